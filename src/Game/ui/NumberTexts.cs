using System.Globalization;

namespace Orbek;

/// <summary>
/// The texts of the numbers the battle shows every few frames (clock, combo count, HP and MP), made
/// once so that a hit or a tick of the clock builds no string.
/// </summary>
public static class NumberTexts
{
    private static readonly string[] Small = Build(1000);

    /// <summary>The decimal text of <paramref name="value"/>; 0 to 999 come from the cache.</summary>
    public static string Of(int value) =>
        (uint)value < (uint)Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] Build(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
