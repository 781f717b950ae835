namespace SpireCrowd.Desktop;

/// <summary>
/// A text widget's string as code points and its lines for the last width and size, kept until the string, the width
/// or the size changes, so steady frames lay out nothing.
/// </summary>
public sealed class TextCache
{
    public string? source;
    public int[] codepoints = [];
    public int length;
    public bool cjk;
    /// <summary>The face drawing each code point, chosen for the text's weight.</summary>
    public FontFace[] faces = [];
    public bool resolved, resolvedBold;

    public float layoutWidth = -1f, layoutSize = -1f;

    /// <summary>The designed size the layout was fitted for; the layout's own size may be smaller (<see cref="TextFit"/>).</summary>
    public float fitFor = -1f;
    public readonly List<(int start, int end, float width)> lines = new(4);

    /// <summary>The look last drawn and the frame it began (<see cref="TextImageCache"/>), and its picture if it has one.</summary>
    public TextLook look;
    public bool hasLook;
    public int lookSince;
    public TextImage? image;
    public int imageSerial;

    public void SetText(string text)
    {
        source = text;
        length = 0;
        cjk = false;
        resolved = false;
        if (codepoints.Length < text.Length) codepoints = new int[Math.Max(8, text.Length)];
        foreach (var rune in text.EnumerateRunes())
        {
            codepoints[length++] = rune.Value;
            if (FontLibrary.IsCjk(rune.Value)) cjk = true;
        }
        layoutWidth = -1f;
    }

    /// <summary>Picks each code point's face (again when the weight changes).</summary>
    public void Resolve(FontLibrary fonts, bool bold)
    {
        if (resolved && resolvedBold == bold) return;
        if (faces.Length < codepoints.Length) faces = new FontFace[codepoints.Length];
        for (int i = 0; i < length; i++) faces[i] = fonts.FaceFor(codepoints[i], bold);
        resolved = true;
        resolvedBold = bold;
        layoutWidth = -1f;
    }

    /// <summary>A glyph's advance in pixels at this text size, in its own face.</summary>
    public float AdvanceAt(int i, float size)
    {
        var f = faces[i];
        return Advance(f, codepoints[i]) * size * f.sizeFactor / f.baseSize;
    }

    /// <summary>Breaks the text into lines no wider than <paramref name="width"/> pixels (a word longer than that stands alone).</summary>
    public void Layout(float size, float width)
    {
        layoutWidth = width;
        layoutSize = size;
        lines.Clear();
        int lineStart = 0, lastBreak = -1;
        float x = 0f, widthAtBreak = 0f;
        for (int i = 0; i < length; i++)
        {
            int c = codepoints[i];
            if (c == '\n')
            {
                lines.Add((lineStart, i, x));
                lineStart = i + 1;
                lastBreak = -1;
                x = 0f;
                continue;
            }
            float advance = AdvanceAt(i, size);
            bool breakable = c == ' ' || FontLibrary.IsCjk(c);
            if (x + advance > width && i > lineStart && width > 0f)
            {
                if (c == ' ')
                {
                    lines.Add((lineStart, i, x));
                    lineStart = i + 1;
                    lastBreak = -1;
                    x = 0f;
                    continue;
                }
                if (lastBreak > lineStart)
                {
                    lines.Add((lineStart, lastBreak, widthAtBreak));
                    int next = codepoints[lastBreak] == ' ' ? lastBreak + 1 : lastBreak;
                    x = Measure(next, i, size);
                    lineStart = next;
                    lastBreak = -1;
                }
                else if (FontLibrary.IsCjk(c))
                {
                    lines.Add((lineStart, i, x));
                    lineStart = i;
                    x = 0f;
                }
            }
            if (breakable)
            {
                lastBreak = i;
                widthAtBreak = x;
            }
            x += advance;
        }
        lines.Add((lineStart, length, x));
        // Trailing spaces do not count towards a line's width.
        for (int l = 0; l < lines.Count; l++)
        {
            var (s, e, w) = lines[l];
            while (e > s && codepoints[e - 1] == ' ')
            {
                e--;
                w -= AdvanceAt(e, size);
            }
            lines[l] = (s, e, MathF.Max(0f, w));
        }
    }

    private float Measure(int from, int to, float size)
    {
        float w = 0f;
        for (int i = from; i < to; i++) w += AdvanceAt(i, size);
        return w;
    }

    public static float Advance(FontFace f, int c)
    {
        if (!f.TryGlyph(c, out var g, out var rec))
        {
            if (!f.TryGlyph('?', out g, out rec)) return f.baseSize * 0.5f;
        }
        float a = g.AdvanceX != 0 ? g.AdvanceX : rec.Width;
        // The built-in font leaves no room between glyphs.
        return f.isDefault ? a + f.baseSize / 10f : a;
    }
}
