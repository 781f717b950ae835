using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// What the pointer is over, as found at the input phase of this frame. A widget is under the pointer when it has an
/// enabled graphic with <see cref="Graphic.raycastTarget"/> set, on an active object below an enabled canvas, whose
/// rectangle holds the point, at any alpha. Canvases with a higher sorting order lie on top; within a canvas, children
/// lie on top of their parent and later siblings on top of earlier ones.
/// </summary>
public static class EventSystem
{
    /// <summary>Whether the mouse is over a widget.</summary>
    public static bool IsPointerOverGameObject() => Runtime.Current.ui.IsPointerOver(-1);

    /// <summary>Whether the touch with this finger id is over a widget; a negative id means the mouse.</summary>
    public static bool IsPointerOverGameObject(int pointerId) => Runtime.Current.ui.IsPointerOver(pointerId);

    /// <summary>The topmost pointer target at a screen point right now (laid out as of now, not as of the input phase).</summary>
    public static Graphic? RaycastTopmost(Vector2 screen) => Runtime.Current.ui.Raycast(screen, layOut: true);

    /// <summary>The button the pointer holds down, if any.</summary>
    public static Button? pressedButton => Runtime.Current.ui.PressedButton;
}
