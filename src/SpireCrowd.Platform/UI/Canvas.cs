namespace SpireCrowd.Platform;

// STUB: replaced by the interface work.
public sealed class Canvas : Component
{
}
