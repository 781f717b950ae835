using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>Presses widgets the way a player does: pointer down on the widget's centre, a frame, pointer up, a frame.</summary>
internal static class Pointer
{
    public static System.Numerics.Vector2 CentreOf(GameObject widget)
    {
        var graphic = widget.GetComponentInChildren<Graphic>() ?? throw new InvalidOperationException(widget.name + " shows nothing to press");
        return graphic.rectTransform!.GetScreenRect().center;
    }

    public static void Click(this HeadlessHost host, GameObject widget)
    {
        host.PointerDown(CentreOf(widget));
        host.Step();
        host.PointerUp();
        host.Step();
    }
}
