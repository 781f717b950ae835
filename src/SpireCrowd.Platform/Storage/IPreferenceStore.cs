namespace SpireCrowd.Platform;

// STUB: replaced by the storage work.
public interface IPreferenceStore
{
    /// <summary>Writes pending changes now.</summary>
    void Flush();

    /// <summary>Called once at the end of every frame: the writes of one frame become one file write.</summary>
    void EndOfFrame();
}

public sealed class FilePreferenceStore(string folder) : IPreferenceStore
{
    public string Folder => folder;

    public void Flush() { }

    public void EndOfFrame() { }
}
