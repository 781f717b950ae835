namespace SpireCrowd.Desktop.Tests;

public sealed class TextFitTests
{
    private const float Spacing = 1.18f;

    /// <summary>A monospaced stand-in for the layout: every character 0.6 of the size wide, words wrapped greedily, '\n' breaks.</summary>
    private static Func<float, (float, int)> Mono(string text, float boxWidth) => size =>
    {
        float widest = 0f;
        int lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            float line = 0f;
            lines++;
            foreach (var word in paragraph.Split(' '))
            {
                float w = word.Length * 0.6f * size, space = line > 0f ? 0.6f * size : 0f;
                if (line > 0f && line + space + w > boxWidth)
                {
                    widest = MathF.Max(widest, line);
                    lines++;
                    line = w;
                }
                else line += space + w;
            }
            widest = MathF.Max(widest, line);
        }
        return (widest, lines);
    };

    [Theory]
    // text, designed size, box; fitted size
    [InlineData("PLAY", 70f, 600f, 140f, 70f)]                     // fits: untouched
    [InlineData("WEITERMACHEN", 70f, 480f, 140f, 66.67f)]          // one long word: shrunk to the width
    [InlineData("NÄCHSTES LEVEL", 70f, 560f, 140f, 66.67f)]        // two words that would wrap past the height: one line again
    [InlineData("Enjoying\nSpire Crowd?", 64f, 800f, 190f, 64f)]   // two designed lines that fit
    [InlineData("Tippe auf einen Stern zum Bewerten", 44f, 800f, 80f, 39.2f)]    // two lines would not fit the height: one smaller line
    [InlineData("abcdefghijklmnop", 40f, 100f, 50f, 40f * TextFit.MinShare)] // hopeless: the floor
    [InlineData("a b c d e f g h", 40f, 100f, 50f, 21.3f)]         // wrapped into the two lines the box holds
    [InlineData("OK", 66f, 400f, 60f, 66f)]                        // a single line taller than its box keeps its size
    public void A_text_shrinks_to_the_largest_size_that_fits_its_box(string text, float size, float w, float h, float expected)
    {
        float fitted = TextFit.Size(size, w, h, Spacing, Mono(text, w));
        Assert.Equal(expected, fitted, 0.15f);
        if (fitted > size * TextFit.MinShare) Assert.True(TextFit.Fits(fitted, w, h, Spacing, Mono(text, w)));
        Assert.True(fitted <= size);
    }

    [Fact]
    public void Shrinking_never_runs_away_from_a_broken_box()
    {
        Assert.Equal(30f, TextFit.Size(30f, 0f, 10f, Spacing, Mono("x", 0f)));
        Assert.Equal(30f, TextFit.Size(30f, float.NaN, 10f, Spacing, Mono("x", 1f)));
    }
}
