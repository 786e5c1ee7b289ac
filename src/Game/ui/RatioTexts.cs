using System.Globalization;

namespace Orbek;

/// <summary>
/// The "value/full" texts of one bar, all made when the full value is first seen (a few thousand
/// short strings), so that a hit shows its new value without building a string.
/// </summary>
public sealed class RatioTexts
{
    private const int MaxCached = 20000;
    private string[] _texts = [];
    private int _full = -1;

    public string Of(int value, int full)
    {
        if (full != _full) Build(full);
        return (uint)value < (uint)_texts.Length ? _texts[value] : Make(value, full);
    }

    private void Build(int full)
    {
        _full = full;
        _texts = full is >= 0 and <= MaxCached ? new string[full + 1] : [];
        for (int v = 0; v < _texts.Length; v++) _texts[v] = Make(v, full);
    }

    private static string Make(int value, int full) =>
        value.ToString(CultureInfo.InvariantCulture) + "/" + full.ToString(CultureInfo.InvariantCulture);
}
