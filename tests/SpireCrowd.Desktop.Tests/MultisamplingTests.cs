/*
 * Checks the choice of multisampling from the renderer string through to the command line. The
 * setting has three states: true or false overrides the renderer, while null leaves the choice to
 * it, which means off for a software renderer and on otherwise. OptionsParser produces that
 * setting and GlRenderer.WantsMsaa combines it with the string.
 */
namespace SpireCrowd.Desktop.Tests;

public sealed class MultisamplingTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]  // LLVM alone is not software
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_their_renderer_string(string? renderer, bool software)
    {
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));
    }

    /// <summary>
    /// With nothing forced, a null renderer string gets multisampling, because IsSoftware answers
    /// false for it.
    /// </summary>
    [Theory]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(null, null, true)]
    [InlineData(true, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(false, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Multisampling_follows_the_renderer_unless_forced(bool? asked, string? renderer, bool expected)
    {
        Assert.Equal(expected, GlRenderer.WantsMsaa(asked, renderer));
    }

    /// <summary>
    /// The value may follow as its own argument or after an equals sign, and OFF shows that its
    /// case does not matter.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--msaa", "on" }, true)]
    [InlineData(new[] { "--msaa=OFF" }, false)]
    [InlineData(new[] { "--no-msaa" }, false)]
    public void The_command_line_forces_multisampling_or_leaves_it_to_the_renderer(string[] args, bool? expected)
    {
        var o = OptionsParser.Parse(args).Options!;
        Assert.Equal(expected, o.Msaa);
        // NoMsaa is true only for an explicit off: with no flag, expected is null, and null ==
        // false is false.
        Assert.Equal(expected == false, o.NoMsaa);
    }

    [Theory]
    [InlineData("--msaa=4x")]
    [InlineData("--msaa")]
    public void A_bad_multisampling_value_is_named(string arg)
    {
        // A value other than on or off and a missing value end alike: no options at all, and an
        // error that names the flag.
        var r = OptionsParser.Parse([arg]);
        Assert.Null(r.Options);
        Assert.Contains("--msaa", r.Error);
    }

    [Fact]
    public void The_help_text_tells_both_forms()
    {
        Assert.Contains("--msaa on|off", OptionsParser.Usage);
        Assert.Contains("--no-msaa", OptionsParser.Usage);
    }
}
