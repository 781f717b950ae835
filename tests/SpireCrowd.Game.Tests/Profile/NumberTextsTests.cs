using System.Globalization;
using SpireCrowd.Game;

namespace SpireCrowd.Game.Tests.Profile;

/// <summary>The made-once number texts read exactly as formatting the number would.</summary>
public sealed class NumberTextsTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]       // a midpoint goes to the even number, as "N0" does
    [InlineData(3.5f)]
    [InlineData(117.16f)]
    [InlineData(484.49997f)]
    [InlineData(1234.5f)]
    [InlineData(1999.6f)]    // rounds past the made numbers
    [InlineData(25519.408f)] // a boss's life, beyond them
    [InlineData(250000.7f)]
    [InlineData(-0.4f)]
    [InlineData(-3f)]
    public void A_life_reads_as_its_N0_text_in_the_current_culture(float life)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A culture change (here: dots between the digit groups) makes the texts again.
            var dotted = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            dotted.NumberFormat.NumberGroupSeparator = ".";
            foreach (var culture in new[] { CultureInfo.InvariantCulture, dotted })
            {
                CultureInfo.CurrentCulture = culture;
                NumberTexts.PrepareGrouped(2000);
                Assert.Equal(life.ToString("N0", CultureInfo.CurrentCulture), NumberTexts.Grouped(life));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(116)]
    [InlineData(NumberTexts.Limit)]
    [InlineData(NumberTexts.Limit + 1)]
    [InlineData(-5)]
    public void A_count_reads_as_its_plain_digits_and_a_made_one_is_the_same_string_each_time(int count)
    {
        NumberTexts.PreparePlain(200);
        Assert.Equal(count.ToString(CultureInfo.InvariantCulture), NumberTexts.Plain(count));
        if (count is >= 0 and <= 200) Assert.Same(NumberTexts.Plain(count), NumberTexts.Plain(count));
    }
}
