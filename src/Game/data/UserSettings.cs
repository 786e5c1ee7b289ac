using System.Xml;
using Engine;

namespace Orbek;

/// <summary>
/// The player's preferences, kept in the data folder as "Settings.xml": one attribute per field
/// on the root element. A missing file or attribute takes the field's default; a file that cannot
/// be read (not XML, a value that is not of its kind) is logged once, kept beside the new one as
/// "Settings.xml.bad", and every field goes back to its default.
/// <para>To add a field: a property with its default, and one line in <see cref="Fields"/>.</para>
/// </summary>
public sealed class UserSettings
{
    public const string FileName = "Settings";
    public const string RootElement = "Settings";

    /// <summary>Whether the house advertisements are shown at the game's breaks.</summary>
    public bool Advertising { get; set; } = true;

    /// <summary>Whether rewarded videos (the runner's extra life) can be watched; off, none is ever ready.</summary>
    public bool RewardedVideos { get; set; } = true;

    /// <summary>Levels from 0 to 1: everything, the music, the sound effects.</summary>
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The fields as they are stored. Unknown attributes of the file are ignored.</summary>
    public static readonly IReadOnlyList<SettingField> Fields =
    [
        SettingField.Flag("advertising", s => s.Advertising, (s, v) => s.Advertising = v),
        SettingField.Flag("rewardedVideos", s => s.RewardedVideos, (s, v) => s.RewardedVideos = v),
        SettingField.Level("masterVolume", s => s.MasterVolume, (s, v) => s.MasterVolume = v),
        SettingField.Level("musicVolume", s => s.MusicVolume, (s, v) => s.MusicVolume = v),
        SettingField.Level("effectsVolume", s => s.EffectsVolume, (s, v) => s.EffectsVolume = v),
    ];

    private static UserSettings? _current;

    /// <summary>The settings of this run: read from the data folder on first use (defaults when there is none).</summary>
    public static UserSettings Current
    {
        get => _current ??= IOUntility.HasDataDir ? Load() : new UserSettings();
        set => _current = value;
    }

    /// <summary>Raised after <see cref="Save"/> (volumes and switches apply at once).</summary>
    public static event Action<UserSettings>? Changed;

    /// <summary>Forgets the settings read so far (a new run, or a test's fresh data folder).</summary>
    public static void Reset() => _current = null;

    public static string FilePath => IOUntility.DataPath(FileName);

    /// <summary>Reads the settings file; never throws for a bad file (see the class notes).</summary>
    public static UserSettings Load()
    {
        var settings = new UserSettings();
        var path = FilePath;
        string text;
        try
        {
            if (!File.Exists(path)) return settings;
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log($"the settings file '{path}' cannot be read ({ex.Message}); using the defaults");
            return settings;
        }
        try
        {
            var doc = XMLManager.ParseText(path, text);
            var root = doc.DocumentElement;
            if (root == null || root.Name != RootElement)
                throw new DataFileException(path, null, $"the root element is not <{RootElement}>");
            foreach (var field in Fields)
            {
                var value = root.Attributes[field.Name]?.Value;
                if (value == null) continue;
                if (!field.TryRead(settings, value))
                    throw new DataFileException(path, field.Name, $"'{value}' is not {field.Kind}");
            }
            return settings;
        }
        catch (DataFileException ex)
        {
            var kept = IOUntility.KeepAsBad(path);
            Log($"{ex.Message}; using the default settings" + (kept != null ? $" (the file is kept as '{kept}')" : ""));
            return new UserSettings();
        }
    }

    /// <summary>Writes every field to the settings file (atomically) and tells the listeners.</summary>
    public void Save()
    {
        var doc = new XmlDocument();
        var root = doc.CreateElement(RootElement);
        doc.AppendChild(root);
        foreach (var field in Fields) root.SetAttribute(field.Name, field.Write(this));
        IOUntility.CreateFile(FilePath, doc.OuterXml);
        Changed?.Invoke(this);
    }

    /// <summary>Saves, logging a failure instead of throwing (a settings panel goes on either way).</summary>
    public bool TrySave()
    {
        try { Save(); return true; }
        catch (DataFileException ex) { Log($"the settings were not saved: {ex.Message}"); return false; }
    }

    public UserSettings Clone() => (UserSettings)MemberwiseClone();

    /// <summary>The fields as name and stored text, for the dump.</summary>
    public Dictionary<string, object?> Describe()
    {
        var map = new Dictionary<string, object?>();
        foreach (var field in Fields) map[field.Name] = field.Write(this);
        return map;
    }

    private static void Log(string text)
    {
        var log = Runtime.Current?.Log;
        if (log != null) log.Error(text);
        else Console.Error.WriteLine(text);
    }
}
