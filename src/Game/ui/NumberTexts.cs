using System.Globalization;

namespace Orbek;

/// <summary>
/// The texts of the numbers the battle shows every few frames (clock, combo count, HP and MP), made
/// once so that a hit or a tick of the clock builds no string.
/// </summary>
public static class NumberTexts
{
    private static readonly string[] Small = Build(1000, "");
    private static readonly string[] Plus = Build(1000, "+"), Minus = Build(1000, "-");

    /// <summary>The decimal text of <paramref name="value"/>; 0 to 999 come from the cache.</summary>
    public static string Of(int value) =>
        (uint)value < (uint)Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"+N" or "-N" (a gain or a loss) for the magnitude <paramref name="value"/>; 0 to 999 come from the cache.</summary>
    public static string Signed(char sign, int value)
    {
        var cache = sign == '+' ? Plus : sign == '-' ? Minus : null;
        return cache != null && (uint)value < (uint)cache.Length ? cache[value] : sign + value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Texts of a prefix and a number ("BEST 12"), 0 to count - 1 made at once, so that showing
    /// a number that keeps changing makes nothing.</summary>
    public sealed class Prefixed(string prefix, int count)
    {
        private readonly string[] _texts = Build(count, prefix);

        public string Of(int value) =>
            (uint)value < (uint)_texts.Length ? _texts[value] : prefix + value.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] Build(int count, string prefix)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
