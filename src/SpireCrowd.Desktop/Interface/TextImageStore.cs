using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// Render textures for text pictures. Sizes are rounded up, and a given-back texture is kept to be handed out again
/// for a picture it fits, so texts that change now and then do not make and drop textures in the driver.
/// </summary>
public sealed class TextImageStore : ITextImageStore, IDisposable
{
    private const int Step = 32;
    private int keptSpare = 24;

    /// <summary>
    /// Textures made at load and kept as spares, by size in the interface's layout units: what its texts take, so a
    /// text pictured in play takes one instead of the driver making it mid-frame.
    /// </summary>
    private static readonly (int width, int height, int count)[] Prepared =
    [
        (128, 128, 24), (192, 192, 8), (256, 192, 8), (512, 192, 4), (512, 256, 4), (1024, 256, 3),
    ];

    /// <summary>Makes the spares for an interface drawn at <paramref name="scale"/> pixels per layout unit.</summary>
    public void Prepare(float scale)
    {
        foreach (var (width, height, n) in Prepared)
        {
            int w = Math.Max(Step, (int)MathF.Ceiling(width * scale / Step) * Step);
            int h = Math.Max(Step, (int)MathF.Ceiling(height * scale / Step) * Step);
            for (int i = 0; i < n; i++)
            {
                var made = Raylib.LoadRenderTexture(w, h);
                if (made.Id == 0) return;
                textures.Add(made);
                inUse.Add(false);
                spareCount++;
                keptSpare = Math.Max(keptSpare, spareCount);
            }
        }
    }

    private readonly List<RenderTexture2D> textures = new(160);
    private readonly List<bool> inUse = new(160);
    private readonly Stack<int> freeSlots = new(160);
    private int spareCount;

    public int Create(int width, int height)
    {
        int w = (width + Step - 1) / Step * Step, h = (height + Step - 1) / Step * Step;
        // The smallest spare it fits in: a roomy one wastes a little texture memory, a new one stalls the frame in the driver.
        int best = -1;
        for (int i = 0; i < textures.Count; i++)
        {
            if (inUse[i] || textures[i].Id == 0) continue;
            var t = textures[i].Texture;
            if (t.Width < w || t.Height < h) continue;
            if (best < 0 || t.Width * t.Height < textures[best].Texture.Width * textures[best].Texture.Height) best = i;
        }
        if (best >= 0)
        {
            inUse[best] = true;
            spareCount--;
            return best;
        }
        var made = Raylib.LoadRenderTexture(w, h);
        BuildCount.Note("text picture");
        if (made.Id == 0) return -1;
        int slot;
        if (freeSlots.Count > 0)
        {
            slot = freeSlots.Pop();
            textures[slot] = made;
            inUse[slot] = true;
        }
        else
        {
            slot = textures.Count;
            textures.Add(made);
            inUse.Add(true);
        }
        return slot;
    }

    public void Destroy(int texture)
    {
        if (texture < 0 || texture >= textures.Count || !inUse[texture]) return;
        inUse[texture] = false;
        if (spareCount < keptSpare)
        {
            spareCount++;
            return;
        }
        Raylib.UnloadRenderTexture(textures[texture]);
        textures[texture] = default;
        freeSlots.Push(texture);
    }

    public RenderTexture2D this[int texture] => textures[texture];

    public void Dispose()
    {
        for (int i = 0; i < textures.Count; i++)
            if (textures[i].Id != 0) Raylib.UnloadRenderTexture(textures[i]);
        textures.Clear();
        inUse.Clear();
    }
}
