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

    /// <summary>The window: fullscreen (borderless) or a window of this size, placed here (null: centred on the screen).</summary>
    public bool Fullscreen { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public (int X, int Y)? WindowPosition { get; set; }

    /// <summary>The keys and pad buttons of the player's actions (the controls screen edits them).</summary>
    public Bindings Bindings { get; set; } = Bindings.Defaults();

    /// <summary>
    /// The promotion server (the studio's other games): its address and the campaign codes of its
    /// two lists. The default is the local promotion server of tools/PromoServer; with nothing
    /// listening there both lists stay empty.
    /// </summary>
    public string PromotionServer { get; set; } = DefaultPromotionServer;
    public string PromotionWallCampaign { get; set; } = DefaultPromotionWallCampaign;
    public string PromotionFullCampaign { get; set; } = DefaultPromotionFullCampaign;

    /// <summary>Seconds one promotion request (a list or a picture) may take before it is given up.</summary>
    public int PromotionTimeoutSeconds { get; set; } = 4;

    /// <summary>
    /// The package names counted as installed, in the form "a.b,c.d,". The desktop has no query of
    /// installed apps, so it is empty unless set here.
    /// </summary>
    public string InstalledPackages { get; set; } = "";

    /// <summary>
    /// The LAN match: rooms are announced to <see cref="LanBroadcastAddress"/> on
    /// <see cref="LanDiscoveryPort"/>, and a match is played on <see cref="LanPort"/>. The default
    /// address is the local network's limited broadcast; an address in 127.0.0.0/8 (127.255.255.255)
    /// keeps every announcement on this machine, which is what tests and tools use.
    /// </summary>
    public string LanBroadcastAddress { get; set; } = DefaultLanBroadcastAddress;
    public int LanDiscoveryPort { get; set; } = DefaultLanDiscoveryPort;
    public int LanPort { get; set; } = DefaultLanPort;

    public const string DefaultLanBroadcastAddress = "255.255.255.255";
    public const int DefaultLanDiscoveryPort = 47777, DefaultLanPort = 7777;

    public const string DefaultPromotionServer = "http://127.0.0.1:8787";
    public const string DefaultPromotionWallCampaign = "orbek-wall";
    public const string DefaultPromotionFullCampaign = "orbek-full";

    /// <summary>The fields as they are stored. Unknown attributes of the file are ignored.</summary>
    public static readonly IReadOnlyList<SettingField> Fields =
    [
        SettingField.Flag("advertising", s => s.Advertising, (s, v) => s.Advertising = v),
        SettingField.Flag("rewardedVideos", s => s.RewardedVideos, (s, v) => s.RewardedVideos = v),
        SettingField.Level("masterVolume", s => s.MasterVolume, (s, v) => s.MasterVolume = v),
        SettingField.Level("musicVolume", s => s.MusicVolume, (s, v) => s.MusicVolume = v),
        SettingField.Level("effectsVolume", s => s.EffectsVolume, (s, v) => s.EffectsVolume = v),
        SettingField.Flag("fullscreen", s => s.Fullscreen, (s, v) => s.Fullscreen = v),
        SettingField.Number("windowWidth", MinWindowWidth, MaxWindowSide, s => s.WindowWidth, (s, v) => s.WindowWidth = v),
        SettingField.Number("windowHeight", MinWindowHeight, MaxWindowSide, s => s.WindowHeight, (s, v) => s.WindowHeight = v),
        SettingField.Text("windowPosition", s => PositionText(s.WindowPosition), (s, v) => s.WindowPosition = ParsePosition(v),
            v => v.Length == 0 || ParsePosition(v) != null),
        SettingField.Text("promotionServer", s => s.PromotionServer, (s, v) => s.PromotionServer = v, IsWebAddress),
        SettingField.Text("promotionWallCampaign", s => s.PromotionWallCampaign, (s, v) => s.PromotionWallCampaign = v, IsCampaignCode),
        SettingField.Text("promotionFullCampaign", s => s.PromotionFullCampaign, (s, v) => s.PromotionFullCampaign = v, IsCampaignCode),
        SettingField.Number("promotionTimeout", 1, 30, s => s.PromotionTimeoutSeconds, (s, v) => s.PromotionTimeoutSeconds = v),
        SettingField.Text("installedPackages", s => s.InstalledPackages, (s, v) => s.InstalledPackages = v),
        SettingField.Text("lanBroadcastAddress", s => s.LanBroadcastAddress, (s, v) => s.LanBroadcastAddress = v, IsIPv4),
        SettingField.Number("lanDiscoveryPort", 1, 65535, s => s.LanDiscoveryPort, (s, v) => s.LanDiscoveryPort = v),
        SettingField.Number("lanPort", 1, 65535, s => s.LanPort, (s, v) => s.LanPort = v),
        .. Bindings.Fields(),
    ];

    public const int MinWindowWidth = 640, MinWindowHeight = 360, MaxWindowSide = 16384;

    /// <summary>"X,Y" in screen pixels, or "" for a window centred by the system.</summary>
    private static string PositionText((int X, int Y)? position) =>
        position is var (x, y) ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{x},{y}") : "";

    private static (int, int)? ParsePosition(string text)
    {
        var parts = text.Split(',');
        const System.Globalization.NumberStyles style = System.Globalization.NumberStyles.AllowLeadingSign;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length == 2 && int.TryParse(parts[0], style, culture, out var x) && int.TryParse(parts[1], style, culture, out var y) &&
            Math.Abs(x) <= MaxWindowSide * 4 && Math.Abs(y) <= MaxWindowSide * 4)
            return (x, y);
        return null;
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment);

    /// <summary>Four dotted decimal numbers (a host name would need a look-up the lobby never makes).</summary>
    public static bool IsIPv4(string text) =>
        System.Net.IPAddress.TryParse(text, out var a) && a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork
        && text.Count(c => c == '.') == 3;

    private static bool IsCampaignCode(string text) =>
        text.Length is > 0 and <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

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
            if (settings.Bindings.Problem() is string clash) throw new DataFileException(path, null, $"the controls clash: {clash}");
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

    public UserSettings Clone()
    {
        var copy = (UserSettings)MemberwiseClone();
        copy.Bindings = Bindings.Clone();
        return copy;
    }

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
