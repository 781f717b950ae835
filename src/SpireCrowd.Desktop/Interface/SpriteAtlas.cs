/*
 * Turns an interface sprite into a texture the renderer can draw, building each texture once and
 * keeping it until disposal. Get answers repeat requests from a per-sprite memo; otherwise Find
 * chooses between a PNG by name, the shared white pixel and a generated shape. Generated shapes
 * are rasterised in Make, with EdgePixels telling it where supersampling is worthwhile, and Upload
 * hands the pixels to the driver. The shapes and files tables and the white field own the
 * textures, while the memo only points at them. Building and disposing call into raylib, so its
 * window must be open for both.
 */
using Raylib_cs;
using SpireCrowd.Platform;
using Image = Raylib_cs.Image;

namespace SpireCrowd.Desktop;

/// <summary>
/// Textures for the interface's sprites, made on first use: procedural shapes by their kind (anti-aliased by
/// supersampling, with a faint top-to-bottom shade), PNG files from assets/sprites for named sprites, and a plain white
/// square for the rest.
/// </summary>
public sealed unsafe class SpriteAtlas : IDisposable
{
    /// <summary>
    /// Share is the border's whole percentage of the width, and 0 for kinds that are not frames, so
    /// sprites of different sizes but equal proportions use one texture.
    /// </summary>
    private readonly Dictionary<(string kind, int share), SpriteTexture> shapes = new();
    /// <summary>
    /// A name without a PNG is kept here too, mapped to the white texture, so the disk is asked
    /// once per name.
    /// </summary>
    private readonly Dictionary<string, SpriteTexture> files = new();
    private readonly HashSet<string> warned = new();
    /// <summary>
    /// Keyed by object identity, with the kind, size and border seen at the time stored beside the
    /// result so that a changed sprite is noticed.
    /// </summary>
    private readonly Dictionary<Sprite, (string? kind, System.Numerics.Vector2 size, System.Numerics.Vector4 border, SpriteTexture texture)> bySprite =
        new(256, ReferenceEqualityComparer.Instance);
    private readonly string spriteFolder;
    private SpriteTexture? white;

    public SpriteAtlas(string assetsFolder) => spriteFolder = Path.Combine(assetsFolder, "sprites");

    public SpriteTexture Get(Sprite? sprite)
    {
        if (sprite is null) return White();
        // Every image asks every frame: what a sprite resolved to is kept by the sprite itself, while it stays the same.
        if (bySprite.TryGetValue(sprite, out var known) && ReferenceEquals(known.kind, sprite.kind) && known.size == sprite.size && known.border == sprite.border)
            return known.texture;
        var found = Find(sprite);
        // Bounds the memo when sprites keep being created. Clearing it unloads nothing: the next
        // request finds its texture again through the owning tables.
        if (bySprite.Count >= 2048) bySprite.Clear();
        bySprite[sprite] = (sprite.kind, sprite.size, sprite.border, found);
        return found;
    }

    private SpriteTexture Find(Sprite sprite)
    {
        var kind = sprite.kind;
        if (kind is null) return FromFile(sprite.name);
        if (!SpriteShapes.IsKnown(kind))
        {
            // Add returns true only for a kind not seen before, so a missing shape is logged once
            // rather than every frame.
            if (warned.Add(kind)) EngineLog.Warn($"interface: no sprite shape '{kind}'; drawing a rounded panel");
            kind = "rounded";
        }
        if (kind is "square" or "rect" or "white") return White();
        int share = 0;
        if (SpriteShapes.IsFrame(kind))
        {
            // A border of 12 on a width of 40 gives 0.3, so share 30. Without a usable size or
            // border 0.3 is assumed, and the clamp keeps share between 5 and 50.
            float ratio = sprite.size.X > 0f && sprite.border.X > 0f ? sprite.border.X / sprite.size.X : 0.3f;
            share = (int)MathF.Round(Math.Clamp(ratio, 0.05f, 0.5f) * 100f);
        }
        if (shapes.TryGetValue((kind, share), out var found)) return found;
        // Built from the rounded share, not the exact ratio, so the texture matches its key
        // whichever sprite asked first.
        var made = Make(kind, share / 100f);
        BuildCount.Note("sprite");
        shapes[(kind, share)] = made;
        return made;
    }

    private SpriteTexture FromFile(string name)
    {
        if (files.TryGetValue(name, out var t)) return t;
        var path = Path.Combine(spriteFolder, name + ".png");
        SpriteTexture result;
        if (File.Exists(path))
        {
            var tex = Raylib.LoadTexture(path);
            BuildCount.Note("sprite file");
            // Trilinear filtering blends between mipmap levels, so they have to exist before the
            // filter is set.
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            result = new SpriteTexture(tex, false, 0f);
        }
        else
        {
            result = White();
        }
        files[name] = result;
        return result;
    }

    private SpriteTexture White()
    {
        if (white is not null) return white;
        white = Upload(new byte[] { 255, 255, 255, 255 }, 1, false, 0f);
        return white;
    }

    private static SpriteTexture Make(string kind, float share)
    {
        bool frame = SpriteShapes.IsFrame(kind);
        int size = frame ? 128 : 256;
        const int Samples = 4;
        var pixels = new byte[size * size * 4];
        // Frames are squares whose corner radius is their border share of the side (0.5 makes a pill).
        float radius = share * 2f;
        // Shape space runs from -1 to 1, a side of 2, which is why the radius is twice the share:
        // 0.3 becomes 0.6.
        bool[] edge = EdgePixels(kind, frame, radius, size);
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                // Image rows go top-down; shapes are y up.
                float y0 = 1f - 2f * (py + 0.5f) / size;
                float x0 = 2f * (px + 0.5f) / size - 1f;
                float alpha;
                // A kind that supplies its own alpha skips the inside test and the sampling
                // altogether.
                var soft = SpriteShapes.SoftAlpha(kind, x0, y0);
                if (soft is float a)
                {
                    alpha = a;
                }
                else if (!edge[py * size + px])
                {
                    // Wholly inside or outside: the samples would all agree.
                    alpha = (frame ? SpriteShapes.RoundedInside(x0, y0, radius) : SpriteShapes.Inside(kind, x0, y0)) ? 1f : 0f;
                }
                else
                {
                    int hits = 0;
                    for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = 2f * (px + (sx + 0.5f) / Samples) / size - 1f;
                        float y = 1f - 2f * (py + (sy + 0.5f) / Samples) / size;
                        bool inside = frame ? SpriteShapes.RoundedInside(x, y, radius) : SpriteShapes.Inside(kind, x, y);
                        if (inside) hits++;
                    }
                    // Coverage out of 16 samples: 8 hits give 0.5, stored as 128 after rounding.
                    alpha = hits / (float)(Samples * Samples);
                }
                // A faint shade from top to bottom gives flat colours a little body.
                float shade = kind is "glow" or "shadow" or "soft" or "gradient" ? 1f : 1f - 0.1f * (1f - y0) * 0.5f;
                // Brightness falls from about 255 in the top row to 229 in the bottom one; alpha
                // is unaffected.
                int i = (py * size + px) * 4;
                byte v = (byte)(255f * shade);
                pixels[i] = v;
                pixels[i + 1] = v;
                pixels[i + 2] = v;
                pixels[i + 3] = (byte)(255f * alpha + 0.5f);
            }
        }
        return Upload(pixels, size, frame, share);
    }

    /// <summary>
    /// Pixels the shape's outline may cross: their corners disagree, or a neighbour's do (so a point or a thin part
    /// between corners is not lost). Only these are supersampled, which makes a shape a matter of milliseconds.
    /// </summary>
    private static bool[] EdgePixels(string kind, bool frame, float radius, int size)
    {
        // Corners are shared between neighbouring pixels, so 128 pixels need 129 corners per axis.
        int n = size + 1;
        var corner = new bool[n * n];
        for (int cy = 0; cy < n; cy++)
        {
            float y = 1f - 2f * cy / size;
            for (int cx = 0; cx < n; cx++)
            {
                float x = 2f * cx / size - 1f;
                corner[cy * n + cx] = frame ? SpriteShapes.RoundedInside(x, y, radius) : SpriteShapes.Inside(kind, x, y);
            }
        }
        var mixed = new bool[size * size];
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            bool c = corner[py * n + px];
            mixed[py * size + px] = corner[py * n + px + 1] != c || corner[(py + 1) * n + px] != c || corner[(py + 1) * n + px + 1] != c;
        }
        var edge = new bool[size * size];
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            if (!mixed[py * size + px]) continue;
            for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = px + dx, y = py + dy;
                // Marks the mixed pixel and its eight neighbours, dropping those beyond the image
                // border.
                if (x >= 0 && y >= 0 && x < size && y < size) edge[y * size + x] = true;
            }
        }
        return edge;
    }

    private static SpriteTexture Upload(byte[] pixels, int size, bool frame, float share)
    {
        // A single pixel has no smaller levels, so only larger images go through the mipmap chain.
        if (size > 1) return new SpriteTexture(MipChain.Upload(pixels, size, size, PixelFormat.UncompressedR8G8B8A8), frame, share);
        Texture2D tex;
        // The array must stay pinned until raylib has read it through the raw pointer.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        return new SpriteTexture(tex, frame, share);
    }

    public void Dispose()
    {
        foreach (var s in shapes.Values) Raylib.UnloadTexture(s.texture);
        // Names without a PNG share the white texture, so it is skipped here and unloaded once
        // below.
        foreach (var s in files.Values)
            if (!ReferenceEquals(s, white)) Raylib.UnloadTexture(s.texture);
        if (white is not null) Raylib.UnloadTexture(white.texture);
        shapes.Clear();
        files.Clear();
    }
}
