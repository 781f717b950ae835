/*
 * Checks how LoopStream.Copy fills fixed-size audio buffers from a looping clip. The caller owns
 * the position and passes it by ref, so each call carries on where the last one stopped. While
 * lastPass is false the clip wraps and the call returns false; on the last pass it returns true
 * once the clip runs out.
 */
namespace SpireCrowd.Desktop.Tests;

public sealed class LoopStreamTests
{
    [Theory]
    // clip frames, buffer frames, channels, buffers fed
    [InlineData(10, 4, 1, 7)]
    [InlineData(10, 5, 1, 4)]
    [InlineData(3, 8, 1, 3)]
    [InlineData(6, 4, 2, 5)]
    public void Buffers_run_from_the_clips_end_straight_into_its_start(int frames, int buffer, int channels, int buffers)
    {
        var clip = new float[frames * channels];
        // Samples count from 1, so a gap filled with silence could not pass for clip data.
        for (int i = 0; i < clip.Length; i++) clip[i] = i + 1;
        var heard = new List<float>();
        int position = 0;
        var into = new float[buffer * channels];
        for (int b = 0; b < buffers; b++)
        {
            Assert.False(LoopStream.Copy(clip, channels, ref position, into, lastPass: false));
            heard.AddRange(into);
        }
        // The loop played over and over, sample for sample, without a gap at any turn.
        for (int i = 0; i < heard.Count; i++) Assert.Equal(clip[i % clip.Length], heard[i]);
    }

    [Fact]
    public void The_last_pass_ends_at_the_clips_end_and_silence_follows()
    {
        float[] clip = [1, 2, 3, 4, 5];
        int position = 3;
        var into = new float[4];
        Assert.True(LoopStream.Copy(clip, 1, ref position, into, lastPass: true));
        Assert.Equal([4f, 5f, 0f, 0f], into);
        Assert.Equal(0, position);
    }
}
