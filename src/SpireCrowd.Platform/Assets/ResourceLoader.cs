namespace SpireCrowd.Platform;

// STUB: replaced by the resources work.
public sealed class ResourceLoader(string folder)
{
    public string Folder => folder;
}
