/*
 * Shows and flips two flags of the shared GameUser profile. Enabling the panel redraws both
 * switches from the profile; after that each handler flips its own flag first and then redraws
 * only its own pair of objects.
 */
namespace SpireCrowd.Game;

/// <summary>The settings panel: sound and vibration switches, kept in the profile (stored with its next save).</summary>
public sealed class Settings : Component
{
    public GameObject? soundOnGo;
    public GameObject? soundOffGo;
    public GameObject? vibrationOnGo;
    public GameObject? vibrationOffGo;

    protected override void OnEnable()
    {
        ShowSound();
        ShowVibration();
    }

    public void OnClose()
    {
        AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f);
        gameObject.SetActive(false);
    }

    public void OnSwitchSound()
    {
        AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f);
        GameUser.Instance.music = !GameUser.Instance.music;
        ShowSound();
    }

    public void OnSwitchVibration()
    {
        AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f);
        GameUser.Instance.vibration = !GameUser.Instance.vibration;
        ShowVibration();
    }

    private void ShowSound() => ShowSwitch(soundOnGo, soundOffGo, GameUser.Instance.music);

    private void ShowVibration() => ShowSwitch(vibrationOnGo, vibrationOffGo, GameUser.Instance.vibration);

    /// <summary>
    /// Exactly one object of an assigned pair is active: with on false, onGo is hidden and offGo
    /// shown. Either may be unassigned; the other still follows the flag.
    /// </summary>
    private static void ShowSwitch(GameObject? onGo, GameObject? offGo, bool on)
    {
        if (onGo) onGo!.SetActive(on);
        if (offGo) offGo!.SetActive(!on);
    }
}
