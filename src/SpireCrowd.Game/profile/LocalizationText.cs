namespace SpireCrowd.Game;

/// <summary>
/// Translates the text widget on its object once, when it wakes: the object's name is the key, the scene text the
/// fallback. Waking is before the first picture of the widget, even of a scene a covering ad keeps from running.
/// </summary>
public sealed class LocalizationText : Component
{
    protected override void Awake()
    {
        var label = GetComponent<Text>();
        if (label == null) return;
        label!.text = Localization.getLocalString(gameObject.name, label.text);
    }
}
