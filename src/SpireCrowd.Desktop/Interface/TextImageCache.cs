namespace SpireCrowd.Desktop;

/// <summary>
/// Pictures of texts, so a text with its outline copies costs one quad a frame instead of every glyph several times.
/// A widget's text is pictured once its look has held for <see cref="SettleFrames"/> frames: a count-up changing every
/// frame is drawn glyph by glyph and never fills the cache. Widgets showing the same look share one picture. At most
/// <see cref="maxImages"/> pictures and <see cref="maxTexels"/> pixels are kept; the least recently shown go first,
/// never one shown this frame (a text that finds no room is drawn glyph by glyph). A picture not shown for
/// <see cref="RetireFrames"/> frames is given back when another is made, so a count-down's old numbers hand their
/// textures on to the next instead of the store making one for each.
/// </summary>
public sealed class TextImageCache
{
    public const int SettleFrames = 8;

    public const int RetireFrames = 120;

    private readonly ITextImageStore store;
    private readonly Dictionary<TextLook, TextImage> images;
    private readonly Stack<TextImage> spare;

    public TextImageCache(ITextImageStore store, int maxImages = 128, long maxTexels = 4L << 20)
    {
        this.store = store;
        this.maxImages = maxImages;
        this.maxTexels = maxTexels;
        images = new Dictionary<TextLook, TextImage>(maxImages);
        spare = new Stack<TextImage>(maxImages);
        // Made up front: a text settling in a steady frame allocates nothing.
        for (int i = 0; i < maxImages; i++) spare.Push(new TextImage());
    }

    public int maxImages { get; }

    public long maxTexels { get; }

    public int frame { get; private set; }

    public int count => images.Count;

    public long texels { get; private set; }

    /// <summary>Pictures made since the cache was made (each is one drawing of the text into a texture).</summary>
    public int made { get; private set; }

    public int evicted { get; private set; }

    public void BeginFrame() => frame++;

    public bool Holds(in TextLook look) => images.ContainsKey(look);

    /// <summary>
    /// The picture to show <paramref name="widget"/>'s text from this frame, or null to draw it glyph by glyph. A new
    /// picture comes back with <see cref="TextImage.painted"/> false: the caller draws the text into it.
    /// </summary>
    public TextImage? Take(TextCache widget, in TextLook look, int width, int height)
    {
        if (!widget.hasLook || !widget.look.Equals(look))
        {
            widget.look = look;
            widget.hasLook = true;
            widget.lookSince = frame;
            widget.image = null;
            // A look shown before (a toggle back, or another widget's) is used at once.
            if (images.TryGetValue(look, out var known)) Bind(widget, known);
        }
        var image = widget.image;
        if (image is not null && image.serial == widget.imageSerial)
        {
            image.lastUsed = frame;
            return image;
        }
        widget.image = null;
        if (frame - widget.lookSince < SettleFrames) return null;
        if (images.TryGetValue(look, out image))
        {
            Bind(widget, image);
            image.lastUsed = frame;
            return image;
        }
        if (width <= 0 || height <= 0 || (long)width * height > maxTexels / 4) return null;
        Retire();
        if (!MakeRoom((long)width * height)) return null;
        int texture = store.Create(width, height);
        if (texture < 0) return null;
        image = spare.Count > 0 ? spare.Pop() : new TextImage();
        image.look = look;
        image.width = width;
        image.height = height;
        image.texture = texture;
        image.painted = false;
        image.lastUsed = frame;
        images.Add(look, image);
        texels += (long)width * height;
        made++;
        Bind(widget, image);
        return image;
    }

    private static void Bind(TextCache widget, TextImage image)
    {
        widget.image = image;
        widget.imageSerial = image.serial;
    }

    private void Retire()
    {
        while (true)
        {
            TextImage? stale = null;
            foreach (var image in images.Values)
                if (frame - image.lastUsed > RetireFrames) { stale = image; break; }
            if (stale is null) return;
            Evict(stale);
        }
    }

    private bool MakeRoom(long wanted)
    {
        while (images.Count >= maxImages || texels + wanted > maxTexels)
        {
            TextImage? oldest = null;
            foreach (var image in images.Values)
                if (image.lastUsed < frame && (oldest is null || image.lastUsed < oldest.lastUsed)) oldest = image;
            if (oldest is null) return false;
            Evict(oldest);
        }
        return true;
    }

    private void Evict(TextImage image)
    {
        images.Remove(image.look);
        texels -= (long)image.width * image.height;
        store.Destroy(image.texture);
        image.texture = -1;
        image.serial++;
        image.look = default;
        spare.Push(image);
        evicted++;
    }

    /// <summary>Gives every picture up (the fonts' atlases were rebuilt, or the window is closing).</summary>
    public void Clear()
    {
        while (images.Count > 0)
        {
            foreach (var image in images.Values)
            {
                Evict(image);
                break;
            }
        }
    }
}
