using System.Globalization;

namespace Orbek;

/// <summary>One stored field of <see cref="UserSettings"/>: its attribute name and how it is read and written.</summary>
public sealed class SettingField
{
    private readonly Func<UserSettings, string> _write;
    private readonly Func<UserSettings, string, bool> _read;

    public SettingField(string name, string kind, Func<UserSettings, string> write, Func<UserSettings, string, bool> read)
    {
        Name = name; Kind = kind; _write = write; _read = read;
    }

    public string Name { get; }

    /// <summary>What a valid value is, for the error message ("a flag (1 or 0)").</summary>
    public string Kind { get; }

    public string Write(UserSettings settings) => _write(settings);
    public bool TryRead(UserSettings settings, string text) => _read(settings, text);

    /// <summary>A switch stored as "1" or "0".</summary>
    public static SettingField Flag(string name, Func<UserSettings, bool> get, Action<UserSettings, bool> set) =>
        new(name, "a flag (1 or 0)", s => XMLManager.FlagText(get(s)), (s, text) =>
        {
            if (text != "1" && text != "0") return false;
            set(s, text == "1");
            return true;
        });

    /// <summary>
    /// A level from 0 to 1 as decimal text. A number outside the range is refused like any bad
    /// value: a file saying 5 or -2 was edited by hand, and quietly reading it as full or silent
    /// would hide the mistake.
    /// </summary>
    public static SettingField Level(string name, Func<UserSettings, float> get, Action<UserSettings, float> set) =>
        new(name, "a number from 0 to 1", s => get(s).ToString("0.###", CultureInfo.InvariantCulture), (s, text) =>
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v is >= 0f and <= 1f)) return false;
            set(s, v);
            return true;
        });

    /// <summary>A whole number within [min, max].</summary>
    public static SettingField Number(string name, int min, int max, Func<UserSettings, int> get, Action<UserSettings, int> set) =>
        new(name, $"a whole number from {min} to {max}", s => XMLManager.NumberText(get(s)), (s, text) =>
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max) return false;
            set(s, v);
            return true;
        });

    /// <summary>Any text, checked by <paramref name="valid"/> when given.</summary>
    public static SettingField Text(string name, Func<UserSettings, string> get, Action<UserSettings, string> set, Func<string, bool>? valid = null) =>
        new(name, "a valid text", get, (s, text) =>
        {
            if (valid != null && !valid(text)) return false;
            set(s, text);
            return true;
        });
}
