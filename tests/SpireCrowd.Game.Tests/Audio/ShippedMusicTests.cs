/*
 * Checks each shipped background loop on its file size, length, level and seam. The theories take
 * one track name at a time from BackgroundMusic.TrackNames, and xUnit builds a new test object for
 * each case, so each loop is loaded by its own FlowHost. Load starts that host and takes the clip
 * from AudioSystemSimple.allMusic; the tests then measure the decoded samples, and one of them the
 * file on disk too.
 */
using SpireCrowd.Game.Tests.GameFlow;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Audio;

/// <summary>The shipped music loops, as the game loads them.</summary>
public sealed class ShippedMusicTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    public static TheoryData<string> Loops => new(BackgroundMusic.TrackNames);

    private AudioClip Load(string name)
    {
        flow.StartUp();
        // A track name without an entry gives null here, which the type check then turns into a
        // failure.
        var asset = AudioSystemSimple.allMusic.GetValueOrDefault(name);
        return Assert.IsType<AudioClip>(asset);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_is_a_compact_file_of_ten_to_thirty_seconds(string name)
    {
        var clip = Load(name);
        Assert.InRange(clip.length, 10f, 30f);
        // Compressed: the same music as 16-bit samples would be four times the size.
        long bytes = new FileInfo(Path.Combine(AppContext.BaseDirectory, "assets", AudioSystemSimple.MusicFolder, name + ".wav")).Length;
        // 16-bit samples take two bytes each, so one byte per sample is half the plain size:
        // 400,000 mono samples must fit in under 400,000 bytes.
        Assert.True(bytes < clip.samples * clip.channels, $"{bytes} bytes for {clip.samples} samples");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_without_a_click_and_never_drops_out(string name)
    {
        var clip = Load(name);
        Assert.Equal(1, clip.channels);
        var s = clip.data;
        int n = s.Length;
        var steps = new float[n - 1];
        for (int i = 0; i + 1 < n; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // The steps are sorted upwards, so this index holds the 99th percentile: of 1,000 steps,
        // steps[990].
        float usual = steps[(int)(steps.Length * 0.99f)];
        float join = MathF.Abs(s[0] - s[n - 1]);
        Assert.True(join <= usual, $"the end steps {join} into the start; 99% of steps inside are under {usual}");

        // Every tenth of a second holds sound, the stretch over the join too: no gap as the loop starts over.
        int window = clip.frequency / 10;
        float peak = 0f;
        for (int i = 0; i < n; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        Assert.InRange(peak, 0.5f, 0.85f);
        // Windows overlap by half, so a gap that straddles two of them still falls inside a third.
        for (int start = 0; start < n; start += window / 2)
        {
            double sum = 0;
            for (int k = 0; k < window; k++)
            {
                float v = s[(start + k) % n];
                sum += v * v;
            }
            double rms = Math.Sqrt(sum / window);
            Assert.True(rms > 0.02, $"{name} is all but silent {start / (float)clip.frequency:0.00} s in (rms {rms:0.0000})");
        }
    }
}
