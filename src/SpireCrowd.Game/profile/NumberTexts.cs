using System.Globalization;

namespace SpireCrowd.Game;

/// <summary>
/// The texts of small whole numbers, made once: a counter or a life bar that changes every few frames then sets a
/// string it already has instead of formatting a new one.
/// </summary>
internal static class NumberTexts
{
    /// <summary>Plain numbers kept made; larger ones are formatted when shown.</summary>
    public const int Limit = 10_000;

    /// <summary>Grouped numbers that may be made ahead (a boss's life); larger ones are formatted when shown.</summary>
    public const int GroupedLimit = 50_000;

    private static readonly string[] plain = new string[Limit + 1];
    private static string[] grouped = [];
    private static CultureInfo? groupedCulture;

    /// <summary><paramref name="value"/> in plain digits, as <see cref="int.ToString(IFormatProvider)"/> with the invariant culture.</summary>
    public static string Plain(int value)
    {
        if ((uint)value > Limit) return value.ToString(CultureInfo.InvariantCulture);
        return plain[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Makes the plain texts of 0 to <paramref name="max"/> now.</summary>
    public static void PreparePlain(int max)
    {
        for (int i = Math.Min(max, Limit); i >= 0; i--) plain[i] ??= i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary><paramref name="value"/> with the current culture's digit groups ("N0").</summary>
    public static string Grouped(int value)
    {
        var culture = CultureInfo.CurrentCulture;
        if ((uint)value < (uint)grouped.Length && ReferenceEquals(culture, groupedCulture)) return grouped[value];
        return value.ToString("N0", culture);
    }

    /// <summary>Makes the grouped texts of 0 to <paramref name="max"/> in the current culture now.</summary>
    public static void PrepareGrouped(int max)
    {
        var culture = CultureInfo.CurrentCulture;
        int count = Math.Min(Math.Max(max, 0), GroupedLimit) + 1;
        if (ReferenceEquals(culture, groupedCulture) && grouped.Length >= count) return;
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString("N0", culture);
        grouped = texts;
        groupedCulture = culture;
    }

    /// <summary>
    /// A life as a bar shows it: <paramref name="value"/> rounded half to even with digit groups, the same
    /// text as <c>value.ToString("N0")</c>.
    /// </summary>
    public static string Grouped(float value)
    {
        double rounded = Math.Round((double)value, MidpointRounding.ToEven);
        return value >= 0f && rounded <= GroupedLimit ? Grouped((int)rounded) : value.ToString("N0", CultureInfo.CurrentCulture);
    }
}
