using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// The keys pressed since the last frame, from raylib's key queue, which keeps a tap whose press and release fell
/// between two frames (its down state does not). The only reader of that queue.
/// </summary>
public sealed class KeyTaps
{
    private readonly KeyboardKey[] taps = new KeyboardKey[16];
    private int count;

    public int Count => count;

    public KeyboardKey this[int i] => taps[i];

    public void Collect()
    {
        count = 0;
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
            if (count < taps.Length) taps[count++] = (KeyboardKey)key;
    }

    public bool Has(KeyboardKey key)
    {
        for (int i = 0; i < count; i++)
            if (taps[i] == key) return true;
        return false;
    }
}
