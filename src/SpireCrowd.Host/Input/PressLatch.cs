namespace SpireCrowd.Desktop;

/// <summary>
/// Turns a button's presses into held frames, so a press and release that fall between two frames still shows as
/// one frame down and one frame up. Presses are counted as they happen (<see cref="Press"/>); each frame
/// <see cref="Next"/> takes the polled state and answers whether the button counts as held this frame.
/// </summary>
public sealed class PressLatch
{
    /// <summary>More quick presses than this within a few frames are one burst, not a queue to replay.</summary>
    public const int MaxQueued = 4;

    private int pending;
    private bool reported;

    public int queued => pending;

    /// <summary>This frame's answer went from up to held.</summary>
    public bool pressed { get; private set; }

    public void Press()
    {
        if (pending < MaxQueued) pending++;
    }

    public void Clear()
    {
        pending = 0;
        reported = false;
        pressed = false;
    }

    /// <summary>Held this frame, given whether the button is down now.</summary>
    public bool Next(bool downNow)
    {
        bool was = reported;
        bool held = Step(downNow);
        pressed = held && !was;
        return held;
    }

    private bool Step(bool downNow)
    {
        if (reported)
        {
            // A new press after the one being shown needs an up frame between them.
            reported = pending == 0 && downNow;
            return reported;
        }
        if (pending > 0)
        {
            pending--;
            reported = true;
            return true;
        }
        reported = downNow;
        return downNow;
    }
}
