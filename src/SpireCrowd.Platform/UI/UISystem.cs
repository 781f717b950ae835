namespace SpireCrowd.Platform;

// STUB: replaced by the interface work (pointer-over-UI, button presses and clicks, canvas scaling).
internal sealed class UISystem
{
    public void ProcessPointer() { }
}
