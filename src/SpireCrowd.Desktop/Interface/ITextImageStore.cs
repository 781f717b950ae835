namespace SpireCrowd.Desktop;

/// <summary>Where text pictures live: textures handed out by size and given back.</summary>
public interface ITextImageStore
{
    /// <summary>A texture of at least this size; -1 when none can be had.</summary>
    int Create(int width, int height);

    void Destroy(int texture);
}
