using SpireCrowd.Platform;

namespace SpireCrowd.Bot;

/// <summary>Presses widgets the way a player does: once it shows, pointer down on the widget's centre, a frame, pointer up, a frame.</summary>
public static class Pointer
{
    public static System.Numerics.Vector2 CentreOf(GameObject widget)
    {
        var graphic = widget.GetComponentInChildren<Graphic>() ?? throw new InvalidOperationException(widget.name + " shows nothing to press");
        return graphic.rectTransform!.GetScreenRect().center;
    }

    public static void Click(this HeadlessHost host, GameObject widget)
    {
        // A player presses what they see: a screen still held back (the battle's outcome before its panel) is waited for.
        for (int i = 0; i < 3 * 60 && !widget.activeInHierarchy; i++) host.Step();
        host.PointerDown(CentreOf(widget));
        host.Step();
        host.PointerUp();
        host.Step();
    }
}
