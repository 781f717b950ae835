using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// Turns one pointer (held flag and position, sampled once per frame) into both the mouse state and touch 0:
/// began on press, moved while held and moving, stationary while held still, ended on release.
/// Both hosts use it, so scripted input and the real mouse produce the same frames.
/// </summary>
public sealed class PointerTranslator
{
    private bool wasHeld;
    private Vector2 lastPosition;

    public void Fill(InputFrame frame, bool held, Vector2 position)
    {
        frame.touches.Clear();
        frame.mousePosition = position;
        frame.mouseHeld = held;
        frame.mouseDown = held && !wasHeld;
        frame.mouseUp = !held && wasHeld;

        if (held)
        {
            TouchPhase phase = !wasHeld ? TouchPhase.Began
                : Vector2.DistanceSquared(position, lastPosition) > 0.01f ? TouchPhase.Moved
                : TouchPhase.Stationary;
            frame.touches.Add(new Touch(0, position, phase));
        }
        else if (wasHeld)
        {
            frame.touches.Add(new Touch(0, position, TouchPhase.Ended));
        }

        wasHeld = held;
        lastPosition = position;
    }
}
