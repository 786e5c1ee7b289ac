/*
 * Checks sign-in, score posting and leaderboards behind InitGP, and the UILeaderboard screen that
 * shows them. A score goes through InitGP.PostScore, which keeps it only when signed in, to a
 * Leaderboard stored in one file per board id, and the screen reads the entries back when
 * ShowLeaderboard opens it. The sign-in state is static and outlives a test, so tests set or check
 * it before relying on it. FromMenu drives the running game through clicks and frames, while
 * TestData serves the tests that call the classes directly.
 */
using Engine;
using Orbek;

namespace Game.Tests;

public class GameServicesTests
{
    private const string Combo = VelmoraID.leaderboard_combo_masters;
    private const string Speed = VelmoraID.leaderboard_speed_masters;

    [Fact]
    public void TheFirstRankPressSignsInAndShowsNothingTheSecondShowsTheComboBoard()
    {
        using var g = new FromMenu();
        Assert.False(InitGP.IsSigned); // no sign-in at start
        g.Click("Canvas/Menu/Btn_Rank");
        g.Host.Step();
        Assert.True(InitGP.IsSigned);
        Assert.Null(g.Runtime.FindFirst<UILeaderboard>());

        g.Click("Canvas/Menu/Btn_Rank");
        g.Host.Step();
        var board = g.Runtime.FindFirst<UILeaderboard>()!;
        Assert.Equal(Combo, board.boardId);
        Assert.Equal("COMBO MASTERS", board.title!.Text);
        Assert.Empty(board.Shown);
        Assert.True(board.empty!.Object.ActiveSelf);

        g.Host.Press(Key.Escape); // the board is the screen on top: Escape closes it, the menu stays
        Assert.Null(g.Runtime.FindFirst<UILeaderboard>());
        Assert.Equal(GameSetting.level_main, g.Scene);
    }

    [Fact]
    public void AScorePostedSignedOutIsDroppedAndSignsInTheNextGoesToItsBoard()
    {
        using var data = new TestData();
        InitGP.Reset();
        InitGP.PostScore(30);
        // The dropped score still has an effect: the call itself signs in, so the posts after it
        // are stored.
        Assert.True(InitGP.IsSigned);
        Assert.False(File.Exists(Leaderboard.PathOf(Combo)));

        // Without a board id the score goes to the combo board. Finding 12 alone there also shows
        // that the 30 was not held back and posted after the sign-in.
        InitGP.PostScore(12);
        InitGP.PostScore(250, Speed);
        Assert.Equal([12L], Leaderboard.Load(Combo).Entries.Select(e => e.Score));
        Assert.Equal([250L], Leaderboard.Load(Speed).Entries.Select(e => e.Score));
    }

    [Fact]
    public void ABoardKeepsTheTenBestHighestFirstWithTheOlderOfEqualScoresAhead()
    {
        using var data = new TestData();
        var day = new DateTime(2026, 12, 1, 20, 0, 0);
        var board = Leaderboard.Load(Combo);
        // After ten scores the board is 40, 33, 25, 18, 12, 12, 9, 7, 5, 1. Add returns the place
        // counted from 1, or 0 when the score is not kept. The minutes added to the date are the
        // score's index, which tells equal scores apart.
        int[] scores = [5, 40, 12, 12, 7, 33, 1, 18, 25, 9, 12, 3];
        var ranks = scores.Select((s, i) => board.Add(s, day.AddMinutes(i))).ToList();
        Assert.Equal(1, ranks[1]);  // 40 went straight to the top
        Assert.Equal(7, ranks[10]); // the third 12 goes below the other two, and the 1 drops out
        Assert.Equal(0, ranks[11]); // 3 came when ten better scores were in

        var read = Leaderboard.Load(Combo);
        Assert.Equal([40L, 33, 25, 18, 12, 12, 12, 9, 7, 5], read.Entries.Select(e => e.Score));
        Assert.Equal([day.AddMinutes(2), day.AddMinutes(3), day.AddMinutes(10)], read.Entries.Where(e => e.Score == 12).Select(e => e.Date));
        Assert.Equal(40, read.Best);

        // a score below all ten changes nothing, not even the file
        var before = File.ReadAllText(Leaderboard.PathOf(Combo));
        Assert.Equal(0, read.Add(4, day.AddDays(1)));
        Assert.Equal(before, File.ReadAllText(Leaderboard.PathOf(Combo)));
    }

    /// <summary>
    /// In turn: no XML at all, another root element, a score that is not a number, a negative score
    /// and a date that does not parse. A single bad entry is enough for the board to count as
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData("not a board <")]
    [InlineData("<Scores />")]
    [InlineData("<Leaderboard><Entry score=\"many\" date=\"2026-12-01T10:00:00\" /></Leaderboard>")]
    [InlineData("<Leaderboard><Entry score=\"-3\" date=\"2026-12-01T10:00:00\" /></Leaderboard>")]
    [InlineData("<Leaderboard><Entry score=\"12\" date=\"yesterday\" /></Leaderboard>")]
    public void ACorruptBoardIsLoggedShownEmptyAndLeftAsItWasUntilANewScoreReplacesIt(string text)
    {
        using var g = new FromMenu();
        var path = Leaderboard.PathOf(Combo);
        File.WriteAllText(path, text);
        var errors = new List<string>();
        // Subscribed before SignIn and ShowLeaderboard, so that an error logged during either is
        // caught.
        g.Runtime.Log.Logged += (level, line) => { if (level >= LogLevel.Error) errors.Add(line); };

        InitGP.SignIn();
        InitGP.ShowLeaderboard(Combo);
        var screen = g.Runtime.FindFirst<UILeaderboard>()!;
        Assert.Empty(screen.Shown);
        Assert.True(screen.empty!.Object.ActiveSelf);
        Assert.Contains(errors, e => e.Contains("cannot be read") && e.Contains(Combo));
        Assert.Equal(text, File.ReadAllText(path));

        // the next score starts a new board; what could not be read is kept beside it
        InitGP.PostScore(12);
        Assert.Equal([12L], Leaderboard.Load(Combo).Entries.Select(e => e.Score));
        Assert.Equal(text, File.ReadAllText(path + ".bad"));
    }

    [Fact]
    public void TheBoardScreenListsTheEntriesWithTheBestHighlightedAndShowsTheAskedBoard()
    {
        using var g = new FromMenu();
        var board = Leaderboard.Load(Speed);
        // Added lowest first, so the order on the screen must come from the scores and not from
        // the order of adding.
        board.Add(120, new DateTime(2026, 12, 20, 18, 4, 0));
        board.Add(340, new DateTime(2026, 12, 22, 9, 30, 0));
        InitGP.SignIn();
        InitGP.ShowLeaderboard(Speed);
        g.Host.Step();

        var screen = g.Runtime.FindFirst<UILeaderboard>()!;
        Assert.Equal(Speed, screen.boardId);
        Assert.Equal("Your best runner score: 340", screen.subtitle!.Text);
        Assert.Equal(["340", "120"], screen.rows.Take(2).Select(r => r.Score.Text));
        Assert.Equal("22 Dec 2026  09:30", screen.rows[0].Date.Text);
        Assert.Equal(Theme.Accent.WithAlpha(0.9f), screen.rows[0].Back.Color);
        Assert.NotEqual(screen.rows[0].Back.Color, screen.rows[1].Back.Color);
        // The screen may hold more rows than there are entries; only those with an entry are
        // active.
        Assert.Equal(2, screen.rows.Count(r => r.Back.Object.ActiveSelf));

        Assert.All(screen.tabs, t => Assert.False(t.Back.Object.ActiveSelf)); // one board: no tabs

        // all the boards: tabs between them, the combo board first
        InitGP.ShowLeaderboard();
        // Asking again while the screen is open switches it to the other board instead of opening
        // a second one.
        Assert.Same(screen, g.Runtime.FindFirst<UILeaderboard>());
        Assert.Equal(Combo, screen.boardId);
        Assert.All(screen.tabs, t => Assert.True(t.Back.Object.ActiveSelf));
        g.Click("Leaderboard/Panel/Tab_" + Speed);
        Assert.Equal(Speed, screen.boardId);
        Assert.Equal(2, screen.Shown.Count);

        g.Click("Leaderboard/Panel/Btn_Close");
        g.Host.Step();
        Assert.Null(g.Runtime.FindFirst<UILeaderboard>());
    }
}
