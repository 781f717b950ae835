/*
 * Names four text styles; Normal is 0, the default value.
 */
namespace SpireCrowd.Platform;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
