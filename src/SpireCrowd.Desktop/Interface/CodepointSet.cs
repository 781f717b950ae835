/*
 * Tests code points against inclusive ranges: the constructor normalises them into two parallel
 * arrays, and Contains binary-searches those.
 */
namespace SpireCrowd.Desktop;

/// <summary>The code points a font maps to glyphs, as sorted, merged ranges.</summary>
public sealed class CodepointSet
{
    private readonly int[] starts;
    private readonly int[] ends;

    public static readonly CodepointSet Empty = new([]);

    public CodepointSet(IEnumerable<(int start, int end)> ranges)
    {
        // Inverted ranges are dropped; sorting by start lets the loop compare with the last merged
        // range only.
        var sorted = ranges.Where(r => r.end >= r.start).OrderBy(r => r.start).ToList();
        var s = new List<int>(sorted.Count);
        var e = new List<int>(sorted.Count);
        foreach (var (a, b) in sorted)
        {
            // Adjacent ranges join too: 127-160 after 32-126 gives 32-160.
            if (s.Count > 0 && a <= e[^1] + 1)
            {
                // A nested range, such as 40-50 in 32-126, must not shorten it.
                if (b > e[^1]) e[^1] = b;
                continue;
            }
            s.Add(a);
            e.Add(b);
        }
        starts = s.ToArray();
        ends = e.ToArray();
    }

    public int rangeCount => starts.Length;

    public bool Contains(int codepoint)
    {
        int lo = 0, hi = starts.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            // Ranges ascend without overlap, so a miss rules out that half.
            if (codepoint < starts[mid]) hi = mid - 1;
            else if (codepoint > ends[mid]) lo = mid + 1;
            else return true;
        }
        return false;
    }
}
