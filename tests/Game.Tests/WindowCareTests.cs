using Engine;
using Orbek;

namespace Game.Tests;

public class WindowCareTests
{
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
        using var data = new TestData();
        var host = new HeadlessHost(seed: 2) { Render = false };
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = data.Dir, StartScene = GameSetting.level_play });
        host.Load(GameSetting.level_play);
        // During the countdown the fight has not begun: looking away does not pause it.
        host.Runtime.Screen.Focused = false;
        host.Step(5);
        Assert.False(UIPauseManager.share!.IsShown);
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
        data.Write(UserSettings.FileName, "<Settings advertising=\"0\" />"); // no house card at the break
        var host = Fight(data);
        void Press() { if (pad) host.Press(PadButton.Start); else host.Press(Key.P); }
        Press();
        Assert.True(UIPauseManager.share!.IsShown);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        Press();
        Assert.False(UIPauseManager.share!.IsShown);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Equal(GameStatus.Game, GameManager.share!.gameStatus);
    }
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
        host.StepSeconds(Toast.ShownSeconds + 0.1f);
        Assert.Null(toast.Showing);
        Assert.False(toast.panel.ActiveInHierarchy);

        Toast.Show("Screenshot saved: /tmp/b.png");
        host.Step();
        Assert.Equal("Screenshot saved: /tmp/b.png", toast.Showing);
    }
}
