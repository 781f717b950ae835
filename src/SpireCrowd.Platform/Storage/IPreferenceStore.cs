namespace SpireCrowd.Platform;

// STUB: replaced by the storage work.
public interface IPreferenceStore
{
    void Flush();
}

public sealed class FilePreferenceStore(string folder) : IPreferenceStore
{
    public string Folder => folder;

    public void Flush() { }
}
