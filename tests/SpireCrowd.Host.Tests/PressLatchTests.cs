namespace SpireCrowd.Desktop.Tests;

public sealed class PressLatchTests
{
    // Each frame: presses counted since the last frame, then whether the button is down at the poll ('d'/'u').
    // Expected: held ('H') or up ('.') per frame.
    [Theory]
    [InlineData("0u 0u", "..")]
    [InlineData("1d 0d 0d 0u", "HHH.")]
    [InlineData("1u 0u 0u", "H..")]
    [InlineData("2u 0u 0u 0u 0u", "H.H..")]
    [InlineData("1d 1d 0d 0d 0u", "H.HH.")]
    [InlineData("0d 0d 0u", "HH.")]
    [InlineData("9u 0u 0u 0u 0u 0u 0u 0u 0u 0u", "H.H.H.H...")]
    public void Every_press_shows_as_a_held_frame_then_an_up_frame(string frames, string expected)
    {
        var latch = new PressLatch();
        var seen = new System.Text.StringBuilder();
        foreach (var f in frames.Split(' '))
        {
            for (int i = 0; i < f[0] - '0'; i++) latch.Press();
            seen.Append(latch.Next(f[1] == 'd') ? 'H' : '.');
        }
        Assert.Equal(expected, seen.ToString());
    }

    [Fact]
    public void Pressed_marks_only_the_first_held_frame()
    {
        var latch = new PressLatch();
        latch.Press();
        Assert.True(latch.Next(true));
        Assert.True(latch.pressed);
        Assert.True(latch.Next(true));
        Assert.False(latch.pressed);
    }
}
