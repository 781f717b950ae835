namespace SpireCrowd.Desktop;

/// <summary>
/// Takes one font out of a TrueType collection (.ttc): raylib reads single fonts only. The chosen font's table
/// directory is moved to the front; its tables keep their offsets, which count from the start of the file.
/// </summary>
public static class FontCollection
{
    public static byte[] Extract(byte[] data, int index)
    {
        if (data.Length < 12 || data[0] != (byte)'t' || data[1] != (byte)'t' || data[2] != (byte)'c' || data[3] != (byte)'f') return data;
        uint count = BigEndian(data, 8);
        if (count == 0) return data;
        if (index < 0 || index >= count) index = 0;
        int offset = (int)BigEndian(data, 12 + 4 * index);
        if (offset < 0 || offset + 12 > data.Length) return data;
        int tables = (data[offset + 4] << 8) | data[offset + 5];
        int directory = 12 + 16 * tables;
        if (offset + directory > data.Length) return data;
        var copy = (byte[])data.Clone();
        Buffer.BlockCopy(data, offset, copy, 0, directory);
        return copy;
    }

    private static uint BigEndian(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
}
