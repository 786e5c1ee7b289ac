/*
 * Checks how the game behaves when its window is left, oddly shaped or has a note to show. The
 * pause tests boot a fight on a headless host and watch UIPauseManager, the game status and the
 * time scale together. The letterbox test opens one screen per row through a Session and measures
 * its dark layers in window pixels. The toast test posts notes before and after a scene exists and
 * lets them fade while game time is stopped.
 */
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>
/// Covers what pauses a running fight: losing the focus, the P key and the pad's Start button.
/// </summary>
public class WindowCareTests
{
    /// <summary>
    /// Boots straight into level_play and steps until the status turns to Game, which ends the
    /// countdown, or fails after 600 frames. GameManager.share is read with a null check, as it may
    /// not be there yet. The caller keeps ownership of the data and disposes it after the test.
    /// </summary>
    private static HeadlessHost Fight(TestData data)
    {
        var host = new HeadlessHost(seed: 2) { Render = false };
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = data.Dir, StartScene = GameSetting.level_play });
        host.Load(GameSetting.level_play);
        Assert.True(host.StepUntil(() => GameManager.share?.gameStatus == GameStatus.Game, 600));
        return host;
    }

    [Fact]
    public void AFightPausesWhenTheWindowLosesTheFocusAndNotBeforeItHasBegun()
    {
        // Set up by hand and not through Fight, because the focus has to go while the countdown
        // still runs.
        using var data = new TestData();
        var host = new HeadlessHost(seed: 2) { Render = false };
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = data.Dir, StartScene = GameSetting.level_play });
        host.Load(GameSetting.level_play);
        // During the countdown the fight has not begun: looking away does not pause it.
        host.Runtime.Screen.Focused = false;
        host.Step(5);
        Assert.False(UIPauseManager.share!.IsShown);
        // The focus is not touched again, so the pause must come from the window still being
        // unfocused when the fight begins, not only from the moment of losing it.
        Assert.True(host.StepUntil(() => UIPauseManager.share!.IsShown, 600));
        Assert.Equal(GameStatus.GamePause, GameManager.share!.gameStatus);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);

        // Back in the window, the fight stays paused until the player resumes it.
        host.Runtime.Screen.Focused = true;
        host.Step(10);
        Assert.True(UIPauseManager.share!.IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePauseKeyOrThePadsStartPausesAndResumes(bool pad)
    {
        using var data = new TestData();
        // Written before Fight, whose boot uses this directory.
        data.Write(UserSettings.FileName, "<Settings advertising=\"0\" />"); // no house card at the break
        var host = Fight(data);
        void Press() { if (pad) host.Press(PadButton.Start); else host.Press(Key.P); }
        Press();
        Assert.True(UIPauseManager.share!.IsShown);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        // The second press arrives at time scale 0, so the input must be read even while the game
        // clock stands still.
        Press();
        Assert.False(UIPauseManager.share!.IsShown);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Equal(GameStatus.Game, GameManager.share!.gameStatus);
    }
}

public class LetterboxTests
{
    // A window of any shape shows the 16:9 canvas in its middle; what darkens the screen must reach
    // over the bands beside it too, or they stay bright around a dimmed middle.
    [Theory]
    [InlineData("settings", 500, 1400)]
    [InlineData("settings", 2400, 400)]
    [InlineData("unlock", 500, 1400)]
    [InlineData("curtains", 500, 1400)]
    [InlineData("curtains", 2400, 400)]
    [InlineData("pause", 500, 1400)]
    [InlineData("fight", 500, 1400)]
    [InlineData("tutorial", 500, 1400)]
    [InlineData("tutorial", 2400, 400)]
    public void WhatDimsTheScreenCoversAVeryTallOrVeryWideWindow(string screen, int width, int height)
    {
        // Pause, fight and curtains share the default scene, level_play; they differ only in what
        // is opened there.
        int scene = screen switch
        {
            "settings" => GameSetting.level_main, "unlock" => GameSetting.level_select, "tutorial" => GameSetting.level_guide,
            _ => GameSetting.level_play,
        };
        using var session = new Session(scene: scene);
        var host = session.Host;
        // In a 500 x 1400 window the canvas is 500 x 281 and leaves bands of about 559 pixels
        // above and below; at 2400 x 400 it is 711 wide, with about 844 on either side. The frame
        // after the change lets the layout follow.
        host.Runtime.Screen.Width = width;
        host.Runtime.Screen.Height = height;
        host.Step();
        // Paths of the layers that must each fill the window on their own. Fight and curtains
        // return early, since they check something else.
        string[] layers;
        switch (screen)
        {
            case "settings":
                session.Tap("Canvas/Menu/Btn_Setting");
                layers = ["Canvas/Setting/Scrim", "Canvas/Dim"];
                break;
            case "unlock":
                session.Tap("Canvas/Select/Stage1");
                layers = ["Canvas/Select/Shop/Dialogue/Scrim", "Canvas/Dim"];
                break;
            case "pause":
                Assert.True(host.StepUntil(() => GameManager.share?.gameStatus == GameStatus.Game, 900));
                host.Press(Key.P);
                layers = ["Overlay/Pause/Scrim"];
                break;
            case "tutorial":
                layers = ["GuideCanvas/BlackMask"];
                break;
            case "fight":
                // The LAN round menu waits below the canvas, where a taller window looks: not drawn.
                Assert.True(host.StepUntil(() => GameManager.share?.gameStatus == GameStatus.Game, 900));
                var roundMenu = host.Runtime.Ui.WindowRectOf(host.Find("Overlay/RoundMenu/Main")!);
                // Passes if the menu has no rectangle at all or its top edge lies at or below the
                // window's lower edge. Being below the canvas is not enough, as the band there is
                // visible.
                Assert.True(roundMenu is not Rect m || m.Y >= height, $"the round menu is drawn at {roundMenu}");
                return;
            default:
                // Closed (as at the start and between LAN rounds): the upper one covers the top half,
                // the lower one the bottom half.
                var mask = UIScreenMask.Instance!;
                // With so short a closing time, three frames are enough to shut the curtains
                // before they are measured.
                mask.CloseScreen(0.01f);
                host.Step(3);
                Assert.True(mask.IsClosed);
                var upper = host.Runtime.Ui.WindowRectOf(host.Find("Overlay/ScreenMask/Upper")!)!.Value;
                var lower = host.Runtime.Ui.WindowRectOf(host.Find("Overlay/ScreenMask/Lower")!)!.Value;
                // For a height of 1400 the upper curtain must span 0 to 700 and the lower one 700
                // to 1400, so together they leave no gap.
                Assert.True(Covers(upper, new Rect(0, 0, width, height / 2f)), $"upper curtain {upper}");
                Assert.True(Covers(lower, new Rect(0, height / 2f, width, height / 2f)), $"lower curtain {lower}");
                return;
        }
        session.Settle();
        var window = new Rect(0, 0, width, height);
        foreach (var path in layers)
        {
            var rect = host.Runtime.Ui.WindowRectOf(host.Find(path)!);
            // A layer that is not drawn has no rectangle and fails here too.
            Assert.True(rect is Rect r && Covers(r, window), $"{path} covers {rect} of a {width} x {height} window");
        }
    }

    /// <summary>
    /// Allows half a pixel on each edge for rounding: a left edge at 0.4 still covers a window that
    /// starts at 0, one at 0.6 does not.
    /// </summary>
    private static bool Covers(Rect outer, Rect inner) =>
        outer.X <= inner.X + 0.5f && outer.Y <= inner.Y + 0.5f &&
        outer.X + outer.Width >= inner.X + inner.Width - 0.5f && outer.Y + outer.Height >= inner.Y + inner.Height - 0.5f;
}

public class ToastTests
{
    [Fact]
    public void ANoteShowsInEveryScenePostedBeforeOrAfterItsPanelAndFadesOnRealTime()
    {
        using var data = new TestData();
        var host = new HeadlessHost(seed: 2) { Render = false };
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = data.Dir });
        Toast.Show("Screenshot saved: /tmp/a.png"); // before any scene: kept for the panel
        host.Load(GameSetting.level_main).Step();
        var toast = host.Runtime.FindFirst<Toast>()!;
        Assert.Equal("Screenshot saved: /tmp/a.png", toast.Showing);
        Assert.True(toast.panel!.ActiveInHierarchy);

        // Game time stopped (a pause) does not hold it: it counts real seconds.
        host.Runtime.Time.TimeScale = 0;
        // Steps just past the time a note is shown, so the check does not fall on the very frame
        // where it ends.
        host.StepSeconds(Toast.ShownSeconds + 0.1f);
        Assert.Null(toast.Showing);
        Assert.False(toast.panel.ActiveInHierarchy);

        // The time scale is still 0: a new note must also appear during a pause, after the last
        // one has gone.
        Toast.Show("Screenshot saved: /tmp/b.png");
        host.Step();
        Assert.Equal("Screenshot saved: /tmp/b.png", toast.Showing);
    }
}
