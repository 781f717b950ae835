namespace SpireCrowd.Platform;

// STUB: replaced by the interface work.
public class RectTransform : Transform
{
}
