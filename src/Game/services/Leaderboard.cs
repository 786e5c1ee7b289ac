using System.Globalization;
using System.Xml;
using Engine;

namespace Orbek;

/// <summary>
/// One board of the local game services, kept in the data folder as "Leaderboard_&lt;id&gt;.xml":
/// the <see cref="Capacity"/> best scores, highest first, each with its date; of equal scores
/// the older stays ahead. A file that cannot be read shows as an empty board and is left as it
/// is until a new score has to be saved; it is then kept as "&lt;file&gt;.bad".
/// </summary>
public sealed class Leaderboard
{
    public const int Capacity = 10;
    private const string DateFormat = "yyyy-MM-ddTHH:mm:ss";

    private readonly List<LeaderboardEntry> _entries = new();

    private Leaderboard(string id) => Id = id;

    public string Id { get; }
    public IReadOnlyList<LeaderboardEntry> Entries => _entries;

    /// <summary>Why the file could not be read; null when it was read or did not exist.</summary>
    public string? Problem { get; private set; }

    /// <summary>The highest score, or null on an empty board.</summary>
    public long? Best => _entries.Count > 0 ? _entries[0].Score : null;

    public static string PathOf(string id) => IOUntility.DataPath("Leaderboard_" + id);

    /// <summary>Reads board <paramref name="id"/>; never throws for a bad file (see <see cref="Problem"/>).</summary>
    public static Leaderboard Load(string id, bool log = true)
    {
        if (!VelmoraID.IsLeaderboard(id)) throw new ArgumentException($"there is no leaderboard '{id}'", nameof(id));
        var board = new Leaderboard(id);
        var path = PathOf(id);
        try
        {
            if (!File.Exists(path)) return board;
            var doc = XMLManager.ParseText(path, File.ReadAllText(path));
            var root = doc.DocumentElement;
            if (root == null || root.Name != "Leaderboard")
                throw new DataFileException(path, null, "the root element is not <Leaderboard>");
            foreach (XmlNode node in root.SelectNodes("Entry")!)
            {
                var scoreText = XMLManager.ReadText(node, "score");
                var dateText = XMLManager.ReadText(node, "date");
                if (!long.TryParse(scoreText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score) || score < 0)
                    throw new DataFileException(path, "score", $"'{scoreText}' is not a score");
                if (!DateTime.TryParseExact(dateText, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                    throw new DataFileException(path, "date", $"'{dateText}' is not a date ({DateFormat})");
                board._entries.Add(new LeaderboardEntry(score, date));
            }
            board.Order();
        }
        catch (Exception ex) when (ex is DataFileException or IOException or UnauthorizedAccessException)
        {
            board._entries.Clear();
            board.Problem = ex.Message;
            if (log) Runtime.Current?.Log.Error($"the leaderboard '{id}' cannot be read, it shows empty: {ex.Message}");
        }
        return board;
    }

    /// <summary>
    /// Adds a score made at <paramref name="date"/> and saves the board when the score made it in.
    /// Returns its rank (1 is the best), or 0 when it did not reach the board.
    /// </summary>
    public int Add(long score, DateTime date)
    {
        if (score < 0) throw new ArgumentOutOfRangeException(nameof(score), score, "a score is never negative");
        var entry = new LeaderboardEntry(score, new DateTime(date.Ticks - date.Ticks % TimeSpan.TicksPerSecond, date.Kind));
        int at = 0;
        while (at < _entries.Count && _entries[at].Score >= score) at++;
        if (at >= Capacity) return 0;
        _entries.Insert(at, entry);
        if (_entries.Count > Capacity) _entries.RemoveRange(Capacity, _entries.Count - Capacity);
        Save();
        return at + 1;
    }

    private void Save()
    {
        var path = PathOf(Id);
        if (Problem != null)
        {
            // What could not be read is kept beside the new board rather than overwritten.
            var kept = IOUntility.KeepAsBad(path);
            Runtime.Current?.Log.Error($"the unreadable leaderboard '{Id}' is replaced by a new one" +
                (kept != null ? $"; the old file is kept as '{kept}'" : ""));
            Problem = null;
        }
        var doc = new XmlDocument();
        var root = doc.CreateElement("Leaderboard");
        root.SetAttribute("id", Id);
        doc.AppendChild(root);
        foreach (var e in _entries)
        {
            var node = doc.CreateElement("Entry");
            node.SetAttribute("score", e.Score.ToString(CultureInfo.InvariantCulture));
            node.SetAttribute("date", e.Date.ToString(DateFormat, CultureInfo.InvariantCulture));
            root.AppendChild(node);
        }
        IOUntility.CreateFile(path, doc.OuterXml);
    }

    // Stable: equal scores keep their stored (older first) order.
    private void Order()
    {
        var sorted = _entries.OrderByDescending(e => e.Score).ThenBy(e => e.Date).Take(Capacity).ToList();
        _entries.Clear();
        _entries.AddRange(sorted);
    }
}
