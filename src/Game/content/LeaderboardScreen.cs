/*
 * Builds the whole board screen in one call and hands its UILeaderboard back to the caller. Build
 * creates the component early, fills its tabs, title, subtitle, rows and empty notice with
 * references to the widgets, and spawns the canvas last. Texts that depend on scores start blank
 * here.
 */
using Engine;

namespace Orbek;

/// <summary>Builds the board screen: a scrim, a panel with tabs, title, ten rows and a close button.</summary>
public static class LeaderboardScreen
{
    public const int SortOrder = 900;
    private const float Width = 760, Height = 640, RowHeight = 40, RowGap = 4;

    public static UILeaderboard Build(Runtime runtime, bool allBoards)
    {
        var canvas = UiFactory.Canvas("Leaderboard", SortOrder);
        UiFactory.Panel(canvas, "Scrim", UiRect.Fill(-Theme.PastTheCanvas), Theme.Scrim, 0);
        // Created before the buttons because the tab and close handlers below are bound to it.
        var screen = canvas.Add(new UILeaderboard { allBoards = allBoards });
        var panel = UiFactory.Panel(canvas, "Panel", UiRect.Centered(0, 0, Width, Height)).Object;

        // The 80 is the two side margins and the 16 one gap between tabs. With two boards each tab
        // is (760 - 80 - 16) / 2 = 332 wide, and the second ends at 720, the right margin.
        float tabW = (Width - 80 - 16) / VelmoraID.Leaderboards.Count;
        for (int i = 0; i < VelmoraID.Leaderboards.Count; i++)
        {
            // A local per pass, so each tab's handler keeps its own board; capturing i would give
            // them all its final value.
            var id = VelmoraID.Leaderboards[i];
            var tab = UiFactory.Button(panel, "Tab_" + id, UiRect.At(40 + i * (tabW + 16), 24, tabW, 44), VelmoraID.TitleOf(id),
                () => screen.ShowBoard(id), ButtonStyle.Secondary, Theme.SmallSize);
            screen.tabs.Add((id, tab.Object.GetComponent<UiImage>()!));
        }

        screen.title = UiFactory.Label(panel, "Title", UiRect.At(UiAnchor.Top, 0, 84, Width - 80, 52), "", Theme.HeadingSize, Theme.Accent);
        screen.subtitle = UiFactory.Label(panel, "Subtitle", UiRect.At(UiAnchor.Top, 0, 136, Width - 80, 30), "", Theme.SmallSize, Theme.TextMuted);

        // Each row takes 44 units, gap included, so row index 3 starts at 132 inside this node.
        var list = UiFactory.Node(panel, "Rows", UiRect.At(40, 178, Width - 80, Leaderboard.Capacity * (RowHeight + RowGap)));
        for (int i = 0; i < Leaderboard.Capacity; i++)
        {
            var back = UiFactory.Panel(list, "Row" + (i + 1), UiRect.At(0, i * (RowHeight + RowGap), Width - 80, RowHeight), Theme.PanelRaised, 8);
            back.BlocksPointer = false;
            var rank = UiFactory.Label(back.Object, "Rank", UiRect.At(16, 0, 70, RowHeight), "", Theme.SmallSize, Theme.TextMuted, HorizontalAlignment.Left);
            var score = UiFactory.Label(back.Object, "Score", UiRect.At(96, 0, 200, RowHeight), "", Theme.BodySize, Theme.Text, HorizontalAlignment.Left);
            var date = UiFactory.Label(back.Object, "Date", UiRect.At(UiAnchor.TopRight, -16, 0, 300, RowHeight), "", Theme.SmallSize,
                Theme.TextMuted, HorizontalAlignment.Right);
            screen.rows.Add((back, rank, score, date));
        }
        screen.empty = UiFactory.Label(list, "Empty", UiRect.At(UiAnchor.Top, 0, 120, Width - 120, 80),
            "No scores yet.", Theme.BodySize, Theme.TextMuted);

        var close = UiFactory.Button(panel, "Btn_Close", UiRect.At(UiAnchor.Bottom, 0, -24, 260, 56), "CLOSE", screen.OnClick_Close, ButtonStyle.Primary);
        canvas.Add(new UiScreen { BackButton = close, DefaultFocus = close.Object });
        runtime.Spawn(canvas);
        return screen;
    }
}
