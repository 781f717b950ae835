/*
 * Checks that `ReplayNativeHost` hands out recorded answers in order and describes the first call
 * that departs from the recording.
 */
using SpireCrowd.Desktop;

namespace SpireCrowd.Desktop.Tests.Replay;

public sealed class ReplayNativeHostTests
{
    [Fact]
    public void Calls_get_the_recorded_answers_in_order_and_the_first_call_out_of_order_is_kept()
    {
        int frame = 3;
        // Each entry holds the side (true for ads, false for native), the code and the answer. The
        // frame is read through the lambda.
        var host = new ReplayNativeHost([new(false, 119, "de_DE"), new(true, 106, "true"), new(true, 104, "")], () => frame);

        Assert.Equal("de_DE", host.InvokeNative(119, ""));
        Assert.Equal("true", host.InvokeAds(106, ""));
        Assert.Null(host.divergence);

        // The same code on the other side is not the recorded call; nor is a call after the last one.
        Assert.Equal("", host.InvokeNative(104, ""));
        // Later mismatches happen in frame 9, yet the message must still name frame 3.
        frame = 9;
        Assert.Equal("", host.InvokeAds(104, "x"));
        Assert.Equal("", host.InvokeAds(101, ""));
        Assert.Equal("frame 3: the game called native code 104 where the recording answered ads code 104", host.divergence);

        var empty = new ReplayNativeHost([], () => 1);
        empty.InvokeAds(101, "");
        Assert.Equal("frame 1: the game called ads code 101 where the recording holds no more calls", empty.divergence);
    }
}
