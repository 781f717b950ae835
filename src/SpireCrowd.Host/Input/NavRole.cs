namespace SpireCrowd.Desktop;

/// <summary>What a button is for, to the keyboard.</summary>
public enum NavRole
{
    Other,
    /// <summary>The screen's main button (PLAY, NEXT LEVEL, ...): what Enter presses when nothing has the focus.</summary>
    Main,
    /// <summary>What closes the open panel (the cross, "No, thanks").</summary>
    Back,
    /// <summary>Starts a video or spends gold: pressed only once the player moved the focus onto it.</summary>
    Costly,
}
