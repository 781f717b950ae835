using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>How a renderer's material colours one draw: base colour, emission and an alpha factor.</summary>
public readonly record struct DrawColor(Color4 color, Color4 emission, float alpha = 1f);
