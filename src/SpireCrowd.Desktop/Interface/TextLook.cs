namespace SpireCrowd.Desktop;

/// <summary>
/// Everything a text's picture depends on: the string, its laid-out size and wrapping width, how its lines line up,
/// its colours and outline, its weight, where it falls between pixels (quarters) and the fonts' atlases.
/// </summary>
public readonly record struct TextLook(
    string text, float size, float wrapWidth, int column, uint fill, uint outline, float outlineWidth, bool bold,
    int quarterX, int quarterY, int fonts);
