using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using SpireCrowd.Platform;
using Image = SpireCrowd.Platform.Image;
using Transform = SpireCrowd.Platform.Transform;

namespace SpireCrowd.Desktop;

/// <summary>
/// Draws the top-level canvases back to front over the world: images (plain, nine-sliced, filled across or around),
/// texts with outlines, and buttons' looks (a pressed button dips; a disabled one is greyed by its tint).
/// </summary>
public sealed class InterfaceRenderer : IDisposable
{
    private const float LineSpacing = 1.18f;
    private const float PressedScale = 0.94f;

    private readonly SpriteAtlas atlas;
    private readonly FontLibrary fonts;
    private readonly List<Graphic> graphics = new(256);
    private readonly ConditionalWeakTable<Text, TextCache> texts = new();
    private readonly float[] fanAngles = new float[8];
    private readonly FitLayout fitting = new();
    private readonly Func<float, (float widest, int lines)> fitMeasure;
    private readonly TextImageStore store = new();
    private readonly TextImageCache images;

    public InterfaceRenderer(string assetsFolder, string language)
    {
        atlas = new SpriteAtlas(assetsFolder);
        fonts = new FontLibrary(assetsFolder, language);
        fitMeasure = fitting.Measure;
        images = new TextImageCache(store);
        // Off draws every text glyph by glyph, as before pictures: the window tests compare the two looks.
        picturesOff = Environment.GetEnvironmentVariable(PicturesVariable) == "off";
    }

    /// <summary>"off" draws every text glyph by glyph each frame.</summary>
    public const string PicturesVariable = "SPIRECROWD_TEXT_PICTURES";

    private readonly bool picturesOff;
    private bool sparesMade;

    /// <summary>Makes the spare text-picture textures for an interface drawn at <paramref name="scale"/> pixels per layout unit (once).</summary>
    public void PrepareTextPictures(float scale)
    {
        if (sparesMade || picturesOff) return;
        sparesMade = true;
        store.Prepare(scale);
    }

    public TextImageCache textImages => images;

    public FontLibrary fontLibrary => fonts;

    public int drawnGraphics { get; private set; }

    /// <summary>Stopwatch ticks of the last frame's closing batch flush: the driver's time, where it may wait for the world.</summary>
    public long closingFlushTicks { get; private set; }

    private static TextCache NewCache(Text _)
    {
        BuildCount.Note("text cache");
        return new TextCache();
    }

    /// <summary>
    /// Makes the sprite of every image under <paramref name="roots"/>, shown or not (panels, templates): a shape takes
    /// milliseconds and half a megabyte, which the frame that first shows it must not pay. Every text's cache is made
    /// too, its text read and its faces picked, so a hint or a panel first shown mid-level makes nothing.
    /// </summary>
    public void Prepare(IReadOnlyList<GameObject> roots)
    {
        var found = new List<Image>(256);
        var labels = new List<Text>(256);
        for (int r = 0; r < roots.Count; r++)
        {
            found.Clear();
            roots[r].GetComponentsInChildren(true, found);
            foreach (var image in found) atlas.Get(image.sprite);
            labels.Clear();
            roots[r].GetComponentsInChildren(true, labels);
            foreach (var text in labels)
            {
                var cache = texts.GetValue(text, NewCache);
                if (string.IsNullOrEmpty(text.text)) continue;
                cache.SetText(text.text);
                cache.Resolve(fonts, text.bold);
            }
        }
    }

    public void Draw(int screenHeight)
    {
        fonts.BeginFrame();
        images.BeginFrame();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        int drawn = 0;
        int screenWidth = Raylib.GetScreenWidth();
        var canvases = RenderScene.canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            canvases[c].CollectGraphics(graphics);
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (g == null || g.rectTransform is null) continue;
                var color = g.drawColor;
                if (color.a <= 0.003f) continue;
                if (!Corners(g, screenHeight, screenWidth, g is Text, out var painter)) continue;
                switch (g)
                {
                    case Image image: DrawImage(image, painter, color); break;
                    case Text text: DrawText(text, painter, color); break;
                    default: painter.Quad(atlas.Get(null).texture.Id, 0, 0, 1, 1, 0, 0, 1, 1, ToColor(color)); break;
                }
                drawn++;
            }
        }
        graphics.Clear();
        drawnGraphics = drawn;
        long flushStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        closingFlushTicks = System.Diagnostics.Stopwatch.GetTimestamp() - flushStart;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Where the graphic is drawn; false when it has no area or lies wholly off the screen.</summary>
    private static bool Corners(Graphic g, int screenHeight, int screenWidth, bool text, out QuadPainter painter)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        g.rectTransform!.GetWorldCorners(c);
        var ll = new Vector2(c[0].X, screenHeight - c[0].Y);
        var ul = new Vector2(c[1].X, screenHeight - c[1].Y);
        var lr = new Vector2(c[3].X, screenHeight - c[3].Y);
        painter = new QuadPainter(ll, ul, lr);
        // Panels parked off the screen (slid away, scrolled out) cost nothing. Texts keep room for outlines and
        // overhangs, and everything for a pressed button's dip towards its centre.
        float slack = (text ? painter.height + 8f : 1f) + 0.06f * Math.Max(screenWidth, screenHeight);
        if (OffScreen(painter, slack, screenWidth, screenHeight)) return false;
        var button = PressedButtonOver(g);
        if (button is not null)
        {
            Span<Vector3> b = stackalloc Vector3[4];
            ((RectTransform)button.transform).GetWorldCorners(b);
            var centre = new Vector2((b[0].X + b[2].X) * 0.5f, screenHeight - (b[0].Y + b[2].Y) * 0.5f);
            ll = centre + (ll - centre) * PressedScale;
            ul = centre + (ul - centre) * PressedScale;
            lr = centre + (lr - centre) * PressedScale;
        }
        painter = new QuadPainter(ll, ul, lr);
        return painter.width > 0.01f && painter.height > 0.01f;
    }

    private static bool OffScreen(in QuadPainter p, float slack, int screenWidth, int screenHeight)
    {
        var a = p.At(0f, 0f);
        var b = p.At(1f, 1f);
        var c = p.At(1f, 0f);
        var d = p.At(0f, 1f);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX < -slack || minX > screenWidth + slack || maxY < -slack || minY > screenHeight + slack;
    }

    /// <summary>The pressed button this graphic belongs to (its own object or an ancestor below the canvas), if any.</summary>
    private static Button? PressedButtonOver(Graphic g)
    {
        for (Transform? t = g.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<Canvas>() is not null) return null;
            var b = go.GetComponent<Button>();
            if (b is not null && b.isActiveAndEnabled) return b.state == ButtonState.Pressed && b.transform is RectTransform ? b : null;
        }
        return null;
    }

    private void DrawImage(Image image, QuadPainter p, Color4 color)
    {
        var sprite = image.sprite;
        var tex = atlas.Get(sprite);
        var c = ToColor(color);
        uint id = tex.texture.Id;
        var type = image.type;
        if (type == Image.Type.Simple && tex.frame) type = Image.Type.Sliced;
        if (type == Image.Type.Filled && image.fillAmount <= 0f) return;

        if (type == Image.Type.Simple)
        {
            float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
            if (image.preserveAspect && sprite is not null) FitAspect(p, sprite.aspect, ref u0, ref v0, ref u1, ref v1);
            p.Quad(id, u0, v0, u1, v1, 0f, 0f, 1f, 1f, c);
            return;
        }

        float borderPx = sprite is not null && sprite.border.X > 0f ? sprite.border.X : 24f;
        float scale = image.transform.lossyScale.Y;
        float bu = 0f, bv = 0f;
        if (tex.frame)
        {
            bu = borderPx * scale / p.width;
            bv = borderPx * scale / p.height;
            // Keep the corners round when the rectangle is smaller than two borders.
            float k = MathF.Min(1f, MathF.Min(0.5f / MathF.Max(bu, 1e-4f), 0.5f / MathF.Max(bv, 1e-4f)));
            bu *= k;
            bv *= k;
        }

        if (type == Image.Type.Sliced)
        {
            NineSlice(p, id, tex.borderShare, bu, bv, 0f, 1f, 0f, 1f, c);
            return;
        }

        float amount = image.fillAmount;
        switch (image.fillMethod)
        {
            case Image.FillMethod.Horizontal:
            {
                float a = image.fillOrigin == 1 ? 1f - amount : 0f, b = image.fillOrigin == 1 ? 1f : amount;
                if (tex.frame) NineSlice(p, id, tex.borderShare, bu, bv, a, b, 0f, 1f, c);
                else p.Quad(id, a, 0f, b, 1f, a, 0f, b, 1f, c);
                break;
            }
            case Image.FillMethod.Vertical:
            {
                float a = image.fillOrigin == 1 ? 1f - amount : 0f, b = image.fillOrigin == 1 ? 1f : amount;
                if (tex.frame) NineSlice(p, id, tex.borderShare, bu, bv, 0f, 1f, a, b, c);
                else p.Quad(id, 0f, a, 1f, b, 0f, a, 1f, b, c);
                break;
            }
            default:
                Radial(p, id, image.fillMethod, image.fillOrigin, image.fillClockwise, amount, c);
                break;
        }
    }

    private static void FitAspect(QuadPainter p, float aspect, ref float u0, ref float v0, ref float u1, ref float v1)
    {
        float rectAspect = p.width / p.height;
        if (rectAspect > aspect)
        {
            float w = aspect / rectAspect;
            u0 = (1f - w) * 0.5f;
            u1 = 1f - u0;
        }
        else
        {
            float h = rectAspect / aspect;
            v0 = (1f - h) * 0.5f;
            v1 = 1f - v0;
        }
    }

    /// <summary>Nine cells: borders of bu, bv (rectangle shares) show the texture's outer share; only [ua, ub] x [va, vb] is drawn.</summary>
    private static void NineSlice(QuadPainter p, uint id, float share, float bu, float bv, float ua, float ub, float va, float vb, Color c)
    {
        Span<float> xs = [0f, bu, 1f - bu, 1f];
        Span<float> ys = [0f, bv, 1f - bv, 1f];
        Span<float> ts = [0f, share, 1f - share, 1f];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                float x0 = xs[i], x1 = xs[i + 1], y0 = ys[j], y1 = ys[j + 1];
                if (x1 - x0 <= 1e-5f || y1 - y0 <= 1e-5f) continue;
                float s0 = ts[i], s1 = ts[i + 1], t0 = ts[j], t1 = ts[j + 1];
                Clip(ref x0, ref x1, ref s0, ref s1, ua, ub);
                Clip(ref y0, ref y1, ref t0, ref t1, va, vb);
                if (x1 - x0 <= 1e-5f || y1 - y0 <= 1e-5f) continue;
                p.Quad(id, x0, y0, x1, y1, s0, t0, s1, t1, c);
            }
        }
    }

    private static void Clip(ref float a, ref float b, ref float ta, ref float tb, float lo, float hi)
    {
        float na = MathF.Max(a, lo), nb = MathF.Min(b, hi);
        if (nb <= na)
        {
            b = a;
            return;
        }
        float span = b - a;
        float nta = ta + (tb - ta) * (na - a) / span, ntb = ta + (tb - ta) * (nb - a) / span;
        a = na;
        b = nb;
        ta = nta;
        tb = ntb;
    }

    /// <summary>A radial fill: a fan around the pivot the method and origin give, sweeping the filled share.</summary>
    private void Radial(QuadPainter p, uint id, Image.FillMethod method, int origin, bool clockwise, float amount, Color c)
    {
        Vector2 pivot;
        float lo, range;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                (pivot, lo) = (origin & 3) switch
                {
                    0 => (new Vector2(0f, 0f), 0f),
                    1 => (new Vector2(0f, 1f), 270f),
                    2 => (new Vector2(1f, 1f), 180f),
                    _ => (new Vector2(1f, 0f), 90f),
                };
                range = 90f;
                break;
            case Image.FillMethod.Radial180:
                (pivot, lo) = (origin & 3) switch
                {
                    0 => (new Vector2(0.5f, 0f), 0f),
                    1 => (new Vector2(0f, 0.5f), 270f),
                    2 => (new Vector2(0.5f, 1f), 180f),
                    _ => (new Vector2(1f, 0.5f), 90f),
                };
                range = 180f;
                break;
            default:
                pivot = new Vector2(0.5f, 0.5f);
                lo = (origin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                range = 360f;
                // A full turn starts at the origin edge and goes either way from there.
                float sweepFull = range * amount;
                FanFrom(p, id, pivot, lo, clockwise ? -sweepFull : sweepFull, c);
                return;
        }
        float sweep = range * amount;
        // Clockwise starts at the far end of the quarter or half and turns back towards its start.
        if (clockwise) FanFrom(p, id, pivot, lo + range, -sweep, c);
        else FanFrom(p, id, pivot, lo, sweep, c);
    }

    private void FanFrom(QuadPainter p, uint id, Vector2 pivot, float startDeg, float sweepDeg, Color c)
    {
        if (MathF.Abs(sweepDeg) < 0.01f) return;
        var angles = fanAngles;
        int n = 0;
        angles[n++] = startDeg;
        // The rectangle's corners, where the fan's outline bends, in the order the sweep meets them.
        Span<float> corner = stackalloc float[4];
        int cc = 0;
        ReadOnlySpan<Vector2> cs = [new(1f, 1f), new(0f, 1f), new(0f, 0f), new(1f, 0f)];
        foreach (var k in cs)
        {
            var d = k - pivot;
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float rel = sweepDeg > 0f ? Wrap(a - startDeg) : Wrap(startDeg - a);
            if (rel > 0.001f && rel < MathF.Abs(sweepDeg) - 0.001f) corner[cc++] = rel;
        }
        corner[..cc].Sort();
        for (int i = 0; i < cc; i++) angles[n++] = startDeg + (sweepDeg > 0f ? corner[i] : -corner[i]);
        angles[n++] = startDeg + sweepDeg;
        for (int i = 0; i + 1 < n; i++)
            p.Triangle(id, pivot, Edge(pivot, angles[i]), Edge(pivot, angles[i + 1]), c);
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        return deg < 0f ? deg + 360f : deg;
    }

    /// <summary>Where the ray from the pivot at this angle leaves the unit square.</summary>
    private static Vector2 Edge(Vector2 pivot, float deg)
    {
        float r = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - pivot.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -pivot.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - pivot.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -pivot.Y / d.Y);
        if (t == float.MaxValue) t = 0f;
        return pivot + d * t;
    }

    private void DrawText(Text text, QuadPainter p, Color4 color)
    {
        var s = text.text;
        if (string.IsNullOrEmpty(s)) return;
        var cache = texts.GetValue(text, NewCache);
        // Comparing the reference first keeps the steady case to a pointer check.
        if (!ReferenceEquals(cache.source, s))
        {
            if (cache.source != s) cache.SetText(s);
            else cache.source = s;
        }

        cache.Resolve(fonts, text.bold);
        bool missing = false;
        for (int i = 0; i < cache.length; i++)
        {
            int cp = cache.codepoints[i];
            if (cp > 32 && !cache.faces[i].Has(cp) && cache.faces[i].Want(cp)) missing = true;
        }
        if (missing) cache.layoutWidth = -1f;

        var rt = text.rectTransform!;
        float localHeight = rt.rect.height;
        float scale = localHeight > 0.001f ? p.height / localHeight : text.transform.lossyScale.Y;
        float designed = MathF.Max(1f, text.fontSize * scale);
        float width = p.width;
        if (MathF.Abs(cache.layoutWidth - width) > 0.5f || MathF.Abs(cache.fitFor - designed) > 0.01f)
            Fit(cache, designed, width, p.height);
        float size = cache.layoutSize;
        float baseline = fonts.Primary(text.bold).baselineShare * size;

        float lineHeight = size * LineSpacing;
        float blockHeight = lineHeight * cache.lines.Count;
        float height = p.height;
        int anchor = (int)text.alignment;
        int column = anchor % 3, row = anchor / 3;
        float top = row switch { 0 => 0f, 1 => (height - blockHeight) * 0.5f, _ => height - blockHeight };

        // Text is laid out upright in the widget's box; rotation of labels is not drawn.
        var topLeft = p.At(0f, 1f);
        var bottomRight = p.At(1f, 0f);
        float left = MathF.Min(topLeft.X, bottomRight.X);
        float boxTop = MathF.Min(topLeft.Y, bottomRight.Y);

        var fill = ToColor(color);
        float outline = text.outlineWidth * scale;
        var outlineColor = ToColor(text.outlineColor with { a = text.outlineColor.a * color.a });
        bool bold = text.bold;
        float originX = left, originY = boxTop + top;
        if (outline <= 0.2f) outline = 0f;

        float blockLeft = float.MaxValue, blockRight = float.MinValue;
        for (int l = 0; l < cache.lines.Count; l++)
        {
            float w = cache.lines[l].width, off = ColumnOffset(column, width, w);
            blockLeft = MathF.Min(blockLeft, off);
            blockRight = MathF.Max(blockRight, off + w);
        }
        // Room for the outline, glyphs reaching past their advance or the line, and the bold copy.
        int margin = (int)MathF.Ceiling(outline * 1.25f + size * 0.35f + (bold ? MathF.Max(0.6f, size * 0.03f) : 0f)) + 2;
        float x0 = originX + blockLeft - margin, y0 = originY - margin;
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        int qx = (int)MathF.Round((x0 - ix) * 4f), qy = (int)MathF.Round((y0 - iy) * 4f);
        if (qx == 4) { ix++; qx = 0; }
        if (qy == 4) { iy++; qy = 0; }
        int pw = (int)MathF.Ceiling(blockRight - blockLeft) + 2 * margin + 1, ph = (int)MathF.Ceiling(blockHeight) + 2 * margin + 1;
        var look = new TextLook(s, size, cache.layoutWidth, column, Pack(fill), Pack(outlineColor), outline, bold, qx, qy, fonts.generation);
        var image = picturesOff ? null : images.Take(cache, look, pw, ph);
        if (image is null)
        {
            PaintText(cache, originX, originY, width, column, size, lineHeight, baseline, outline, fill, outlineColor, bold);
            return;
        }
        var target = store[image.texture];
        if (!image.painted)
        {
            Raylib.BeginTextureMode(target);
            // Cleared to the colour drawn first, see-through, so the glyphs' soft edges keep their colour.
            var under = outline > 0f ? outlineColor : fill;
            Raylib.ClearBackground(new Color(under.R, under.G, under.B, (byte)0));
            // Colour blends as on the screen; coverage adds up, so the picture's alpha is what the screen would have let through.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
            float tx = margin - blockLeft + qx * 0.25f, ty = margin + qy * 0.25f;
            PaintText(cache, tx, ty, width, column, size, lineHeight, baseline, outline, fill, outlineColor, bold);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Raylib.EndTextureMode();
            image.painted = true;
        }
        float tw = target.Texture.Width, th = target.Texture.Height;
        float s1 = image.width / tw, tBottom = 1f - image.height / th;
        // Render textures are stored bottom row first: the picture's top is at t = 1.
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(ix, iy);
        Rlgl.TexCoord2f(0f, tBottom); Rlgl.Vertex2f(ix, iy + image.height);
        Rlgl.TexCoord2f(s1, tBottom); Rlgl.Vertex2f(ix + image.width, iy + image.height);
        Rlgl.TexCoord2f(s1, 1f); Rlgl.Vertex2f(ix + image.width, iy);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private static uint Pack(Color c) => (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A;

    private static float ColumnOffset(int column, float width, float lineWidth) =>
        column switch { 0 => 0f, 1 => (width - lineWidth) * 0.5f, _ => width - lineWidth };

    /// <summary>The text's lines with their outline copies, the block's top left at the origin.</summary>
    private static void PaintText(TextCache cache, float originX, float originY, float width, int column, float size, float lineHeight,
        float baseline, float outline, Color fill, Color outlineColor, bool bold)
    {
        for (int l = 0; l < cache.lines.Count; l++)
        {
            var (start, end, w) = cache.lines[l];
            float x = originX + ColumnOffset(column, width, w);
            float y = originY + l * lineHeight + (lineHeight - size) * 0.5f;
            if (outline > 0f)
            {
                // Thin outlines need only the four diagonal copies; thick ones all eight directions to stay round.
                int steps = outline < 2.5f ? 4 : 8;
                for (int k = 0; k < steps; k++)
                {
                    float a = steps == 4 ? (k + 0.5f) * MathF.PI / 2f : k * MathF.PI / 4f;
                    float d = steps == 4 ? outline * 1.2f : outline;
                    DrawLine(cache, start, end, x + MathF.Cos(a) * d, y + MathF.Sin(a) * d + baseline, size, outlineColor, 0f);
                }
            }
            DrawLine(cache, start, end, x, y + baseline, size, fill, 0f);
            // Faces without a bold of their own draw bold text twice, a hair apart.
            if (bold) DrawLine(cache, start, end, x, y + baseline, size, fill, MathF.Max(0.6f, size * 0.03f));
        }
    }

    /// <summary>Lays the text out at the largest size up to the designed one that fits its box (every language, every window).</summary>
    private void Fit(TextCache cache, float designed, float width, float height)
    {
        fitting.Set(cache, width);
        float fitted = TextFit.Size(designed, width, height, LineSpacing, fitMeasure);
        if (cache.layoutSize != fitted) cache.Layout(fitted, width + 0.5f);
        cache.fitFor = designed;
        fitting.Set(null, 0f);
    }

    /// <summary>The layout <see cref="TextFit"/> tries sizes with; one instance and one delegate, so fitting allocates nothing.</summary>
    private sealed class FitLayout
    {
        private TextCache? cache;
        private float width;

        public void Set(TextCache? c, float w) => (cache, width) = (c, w);

        public (float widest, int lines) Measure(float size)
        {
            cache!.Layout(size, width + 0.5f);
            float widest = 0f;
            for (int l = 0; l < cache.lines.Count; l++) widest = MathF.Max(widest, cache.lines[l].width);
            return (widest, cache.lines.Count);
        }
    }

    /// <summary>
    /// One line from its baseline, glyph by glyph in each glyph's own face (a texture switch only where the face
    /// changes). With <paramref name="fakeBoldShift"/> only the glyphs of faces lacking a bold are drawn, shifted by it.
    /// </summary>
    private static void DrawLine(TextCache cache, int start, int end, float x, float baselineY, float size, Color color, float fakeBoldShift)
    {
        FontFace? current = null;
        float tw = 1f, th = 1f;
        for (int i = start; i < end; i++)
        {
            int cp = cache.codepoints[i];
            var face = cache.faces[i];
            float pixels = size * face.sizeFactor;
            float scale = pixels / face.baseSize;
            bool draw = cp > 32 && (fakeBoldShift == 0f || face.fakeBold);
            if (draw && (face.TryGlyph(cp, out var g, out var rec) || face.TryGlyph('?', out g, out rec)))
            {
                if (!ReferenceEquals(face, current))
                {
                    if (current is not null) Rlgl.End();
                    current = face;
                    tw = face.texture.Width;
                    th = face.texture.Height;
                    Rlgl.SetTexture(face.texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                }
                float pad = face.glyphPadding;
                float top = baselineY - face.baselineShare * pixels;
                float dx = x + fakeBoldShift + (g.OffsetX - pad) * scale, dy = top + (g.OffsetY - pad) * scale;
                float dw = (rec.Width + 2f * pad) * scale, dh = (rec.Height + 2f * pad) * scale;
                float s0 = (rec.X - pad) / tw, t0 = (rec.Y - pad) / th;
                float s1 = (rec.X + rec.Width + pad) / tw, t1 = (rec.Y + rec.Height + pad) / th;
                Rlgl.TexCoord2f(s0, t0); Rlgl.Vertex2f(dx, dy);
                Rlgl.TexCoord2f(s0, t1); Rlgl.Vertex2f(dx, dy + dh);
                Rlgl.TexCoord2f(s1, t1); Rlgl.Vertex2f(dx + dw, dy + dh);
                Rlgl.TexCoord2f(s1, t0); Rlgl.Vertex2f(dx + dw, dy);
            }
            x += cache.AdvanceAt(i, size);
        }
        if (current is null) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Color ToColor(Color4 c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    private static byte B(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    public void Dispose()
    {
        images.Clear();
        store.Dispose();
        atlas.Dispose();
        fonts.Dispose();
    }
}
