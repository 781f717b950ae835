using SpireCrowd.Desktop;

namespace SpireCrowd.Desktop.Tests;

public sealed class WindowFitTests
{
    [Theory]
    // Fits already: left alone.
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(1280, 992, 1280, 1024, 1280, 992)]
    // Too tall: shrunk to the free height under the title bar, the shape kept.
    [InlineData(1080, 1920, 1280, 1024, 558, 992)]
    [InlineData(540, 960, 1920, 900, 488, 868)]
    // Too wide: shrunk to the width.
    [InlineData(1920, 1080, 1280, 1024, 1280, 720)]
    [InlineData(3000, 1000, 1280, 1024, 1280, 426)]
    // An unknown area leaves the size as asked.
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void A_window_is_shrunk_into_the_free_area_keeping_its_aspect(int w, int h, int areaW, int areaH, int fitW, int fitH)
    {
        var (width, height) = WindowFit.Fit(w, h, areaW, areaH);

        Assert.Equal((fitW, fitH), (width, height));
        Assert.True(Math.Abs((double)width / height - (double)w / h) < 0.01, "the shape is kept");
    }
}
