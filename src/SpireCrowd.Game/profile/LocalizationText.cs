namespace SpireCrowd.Game;

/// <summary>Translates the text widget on its object once, when it starts: the object's name is the key, the scene text the fallback.</summary>
public sealed class LocalizationText : Component
{
    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label == null) return;
        label!.text = Localization.getLocalString(gameObject.name, label.text);
    }
}
