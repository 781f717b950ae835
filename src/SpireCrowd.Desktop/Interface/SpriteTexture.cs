using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>A sprite as the interface renderer draws it: a texture and, for frames, the share of it its border takes.</summary>
public sealed record SpriteTexture(Texture2D texture, bool frame, float borderShare);
