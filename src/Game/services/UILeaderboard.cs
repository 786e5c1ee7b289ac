/*
 * Paints one saved leaderboard at a time into text, row and tab widgets that are filled in from
 * outside the class. Open reuses the live screen or has ServiceScreens build one, settles whether
 * tabs are wanted, and then calls ShowBoard, which reads the board's file and repaints everything.
 * WriteState reports what the last ShowBoard left in boardId and Shown.
 */
using Engine;

namespace Orbek;

/// <summary>
/// The game services' board screen over the current scene: the board's title, its ten ranks
/// with score and date, the player's best highlighted; tabs between the boards when all are
/// shown. A screen of its own: Esc or the close button closes it.
/// </summary>
public sealed class UILeaderboard : Component, IStateSource
{
    public string boardId = VelmoraID.leaderboard_combo_masters;
    public bool allBoards;

    internal UiText? title;
    internal UiText? subtitle;
    internal UiText? empty;
    internal readonly List<(UiImage Back, UiText Rank, UiText Score, UiText Date)> rows = new();
    internal readonly List<(string Id, UiImage Back)> tabs = new();

    /// <summary>The entries shown now.</summary>
    public IReadOnlyList<LeaderboardEntry> Shown { get; private set; } = [];

    /// <summary>Shows board <paramref name="id"/> on the open screen, or opens the screen.</summary>
    public static UILeaderboard? Open(string id, bool allBoards)
    {
        var runtime = Runtime.Current;
        if (runtime == null) return null;
        if (!VelmoraID.IsLeaderboard(id))
        {
            runtime.Log.Error($"there is no leaderboard '{id}' to show");
            return null;
        }
        var screen = runtime.FindFirst<UILeaderboard>() ?? ServiceScreens.Need(ServiceScreens.Leaderboard, "leaderboard screen")(runtime, allBoards);
        // Once tabs are on they stay on: a later request for a single board does not remove them.
        // This must precede ShowBoard, which reads the field to show or hide the tabs.
        screen.allBoards |= allBoards;
        screen.ShowBoard(id);
        return screen;
    }

    public void OnClick_Close() => Runtime.Destroy(Object);

    /// <summary>
    /// The id must be a known board, since Leaderboard.Load throws ArgumentException otherwise;
    /// Open checks it beforehand.
    /// </summary>
    public void ShowBoard(string id)
    {
        boardId = id;
        // Read anew on each call, so a score saved while the screen is open appears only at the
        // next ShowBoard.
        var board = Leaderboard.Load(id);
        Shown = board.Entries;
        if (title != null) title.Text = VelmoraID.TitleOf(id).ToUpperInvariant();
        if (subtitle != null)
            subtitle.Text = board.Best is long best
                ? $"Your best {VelmoraID.UnitOf(id)}: {best}"
                : $"Your {Leaderboard.Capacity} best {VelmoraID.UnitOf(id)}s are kept here";
        // Rows past the last entry are hidden, not cleared: with 3 entries, rows 0 to 2 are filled
        // and the rest switched off.
        for (int i = 0; i < rows.Count; i++)
        {
            var (back, rank, score, date) = rows[i];
            bool has = i < Shown.Count;
            back.Object.SetActive(has);
            if (!has) continue;
            var e = Shown[i];
            // Load sorts highest first, so index 0 is the best score; below it, odd indexes get
            // Panel and even ones PanelRaised.
            bool mine = i == 0;
            back.Color = mine ? Theme.Accent.WithAlpha(0.9f) : i % 2 == 0 ? Theme.PanelRaised : Theme.Panel;
            var ink = mine ? Theme.TextOnAccent : Theme.Text;
            rank.Text = "#" + (i + 1);
            rank.Color = mine ? Theme.TextOnAccent : Theme.TextMuted;
            score.Text = e.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            score.Color = ink;
            date.Text = e.Date.ToString("d MMM yyyy  HH:mm", System.Globalization.CultureInfo.InvariantCulture);
            date.Color = mine ? Theme.TextOnAccent : Theme.TextMuted;
        }
        empty?.Object.SetActive(Shown.Count == 0);
        foreach (var (tabId, back) in tabs)
        {
            back.Object.SetActive(allBoards);
            back.Color = tabId == id ? Theme.Accent : Theme.PanelRaised;
            var label = back.Object.Find("Text")?.GetComponent<UiText>();
            if (label != null) label.Color = tabId == id ? Theme.TextOnAccent : Theme.Text;
        }
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["leaderboardShown"] = boardId;
        // Zero both for a board with no scores yet and for one whose file could not be read.
        state["leaderboardRows"] = Shown.Count;
    }
}
