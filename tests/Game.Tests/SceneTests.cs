/*
 * Drives the game in a headless host, one frame at a time, and checks scene changes, shared
 * component instances and the on-screen log. The tests that boot the real game create a TestData
 * first, since it points the data directory at a temporary folder and resets static settings that
 * Setup then reads or changes. Scenes hand state on through static GameSetting members, so
 * NextSceneId has to be set before the loading scene is loaded. SharedInstanceTests needs none of
 * this: it builds tiny scenes of its own, and a Step after each load lets the new scene settle
 * before the asserts.
 */
using Engine;
using Orbek;

namespace Game.Tests;

public class LoadingSceneTests
{
    /// <summary>
    /// Passes the stage on as BootOptions.StageId. No scene is loaded here; the stage tests assert
    /// straight after this call, so the stage has to be chosen during Setup itself.
    /// </summary>
    private static HeadlessHost Boot(TestData data, int? stage = null)
    {
        var host = new HeadlessHost(seed: 7);
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = data.Dir, StageId = stage });
        return host;
    }

    [Fact]
    public void TheBarClimbsOnePercentPerFrameAndTheNextSceneShowsOnlyAtOneHundred()
    {
        using var data = new TestData();
        var host = Boot(data);
        // With a single tip the text is known whichever one the scene picks, and its & and < >
        // must survive being written to XML and read back. It is registered before the load
        // because the tip is already expected after one frame.
        host.Runtime.Assets.Register("xml/Tips", DefaultData.BuildTips(["Only tip & <one>"]));
        Assert.Equal(GameMode.MULTIPLAYER, GameSetting.gameMode);

        GameSetting.NextSceneId = GameSetting.level_runGame;
        host.Load(GameSetting.level_loading).Step();
        var loading = host.FindFirst<Loading>()!;
        Assert.Equal("Only tip & <one>", loading.text_tip!.Text);
        Assert.False(loading.async!.AllowSceneActivation);

        // One reading per frame. The cap of 500 ends the loop if the bar sticks, and the scene
        // assert below then fails instead of the test hanging.
        var seen = new List<uint>();
        while (host.Runtime.ActiveSceneIndex == GameSetting.level_loading && seen.Count < 500)
        {
            // Checked before the step, while the loading scene is still active. The value 100 can
            // therefore turn up only in the reading taken after the step that changed the scene.
            Assert.True(loading._nowprocess < 100);
            host.Step();
            seen.Add(loading._nowprocess);
            if (loading._nowprocess == 50)
            {
                Assert.Equal(0.9f, loading.async.Progress, 3);   // the load itself was ready long ago
                Assert.Equal("50/%", loading.progressText!.Text);
                Assert.Equal(0.5f, loading.processBar!.FillAmount, 3);
            }
        }

        Assert.Equal(GameSetting.level_runGame, host.Runtime.ActiveSceneIndex);
        Assert.Equal(100u, seen[^1]);
        // one point a frame: about 100 frames from 0 to 100, never a jump
        Assert.InRange(seen.Count, 100, 102);
        // The subtraction is unsigned, so a bar that slips back fails as well: 49 - 50 wraps round
        // to 4294967295, far outside 0 to 1.
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i] - seen[i - 1], 0u, 1u);
        Assert.Equal(GameMode.MULTIPLAYER, GameSetting.gameMode);
    }

    [Fact]
    public void TheLoadingTextCyclesThroughItsDots()
    {
        using var data = new TestData();
        var host = Boot(data);
        GameSetting.NextSceneId = GameSetting.level_main;
        host.Load(GameSetting.level_loading);
        var loading = host.FindFirst<Loading>()!;

        var texts = new List<string>();
        for (int i = 0; i < 72; i++) // 1.2 s: one full cycle (1 s) and the first dot again
        {
            host.Step();
            // A text is kept only when it differs from the one before, which shrinks 72 readings
            // to the few changes. The last entry shows that the cycle resumes at one dot and not
            // at the bare word.
            if (texts.Count == 0 || texts[^1] != loading.loadingText!.Text) texts.Add(loading.loadingText!.Text);
        }
        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading...", "Loading."], texts);
    }

    [Fact]
    public void ABrokenTipsFileCostsTheTipButNotTheSceneChange()
    {
        using var data = new TestData();
        var host = Boot(data);
        // Cut off inside an attribute, so it cannot be parsed as XML.
        host.Runtime.Assets.Register("xml/Tips", "<Infos><Info tip=");
        GameSetting.NextSceneId = GameSetting.level_main;
        host.Load(GameSetting.level_loading);

        // 300 frames leave ample room for a bar that needs about 100.
        Assert.True(host.StepUntil(() => host.Runtime.ActiveSceneIndex == GameSetting.level_main, 300));
        Assert.True(host.Runtime.Log.Contains("xml/Tips"));
    }

    [Theory]
    [InlineData(null, 5, false)]
    [InlineData(0, 0, true)]
    [InlineData(4, 4, false)]
    public void TheStageOptionChoosesAStageAsStageSelectionWould(int? stage, int playId, bool unlocked)
    {
        using var data = new TestData();
        // A value no case expects, so playId has to be written by Setup: even without a stage it
        // must come out as 5 and not stay 2.
        GameSetting.playId = 2;
        Boot(data, stage);
        Assert.Equal(playId, GameSetting.playId);
        if (stage == null) { Assert.Null(GameSetting.currentChallgenLevel); return; }
        var record = GameSetting.currentChallgenLevel!;
        // Stage 4 is taken although its record is still locked, so the option does not depend on
        // progress. Only stage 0 is expected to be unlocked here.
        Assert.Equal((playId, unlocked, 4, true), (record.levelId, record.unLock, record.score, record.isFirstBit));
    }

    [Fact]
    public void AnUnknownStageIsAClearError()
    {
        using var data = new TestData();
        var ex = Assert.Throws<ArgumentException>(() => Boot(data, 9));
        Assert.Contains("9", ex.Message);
        // The message has to list the stages that would have been accepted, not just repeat the
        // refused 9.
        Assert.Contains("0, 1, 2, 3, 4, 5", ex.Message);
    }

    [Fact]
    public void MenuButtonsReachEveryScreenAndComeBack()
    {
        using var data = new TestData();
        var host = Boot(data);
        host.Load(GameSetting.level_main).Step();

        host.Find("Canvas/Menu/Btn_Start")!.GetComponent<UiButton>()!.Click();
        // Stage selection is reached within 60 frames, too few for the loading bar, so this button
        // must go there directly. The runner below goes through the loading scene and gets 300.
        Assert.True(host.StepUntil(() => host.Runtime.ActiveSceneIndex == GameSetting.level_select, 60));
        Assert.Equal(GameMode.SINGLEPLAYER, GameSetting.gameMode);

        host.Find("Canvas/Select/Btn_Back")!.GetComponent<UiButton>()!.Click();
        Assert.True(host.StepUntil(() => host.Runtime.ActiveSceneIndex == GameSetting.level_main, 60));
        host.Find("Canvas/Menu/Btn_Runner")!.GetComponent<UiButton>()!.Click();
        host.Step();
        Assert.Equal(GameSetting.level_loading, host.Runtime.ActiveSceneIndex);
        Assert.True(host.StepUntil(() => host.Runtime.ActiveSceneIndex == GameSetting.level_runGame, 300));
        Assert.Equal(GameMode.SINGLEPLAYER, GameSetting.gameMode);

        // home from the runner's pause menu through the loading scene, then a quick battle on the first stage
        host.Find("UI/runPauseButton")!.GetComponent<UiButton>()!.Click();
        host.Find("UI/RunGameButtonManager/runHomeButton")!.GetComponent<UiButton>()!.Click();
        Assert.True(host.StepUntil(() => host.Runtime.ActiveSceneIndex == GameSetting.level_main, 300));
        host.Find("Canvas/Menu/Btn_Battle")!.GetComponent<UiButton>()!.Click();
        Assert.True(host.StepUntil(() => host.Runtime.ActiveSceneIndex == GameSetting.level_play, 300));
        // Quick battle must set both the id and the record to stage 0, without a visit to stage
        // selection.
        Assert.Equal((0, 0), (GameSetting.playId, GameSetting.currentChallgenLevel!.levelId));
        // Checked once at the end, so an exception logged in any scene of the tour fails the test.
        Assert.Equal(0, host.Runtime.Log.ExceptionCount);
    }
}

public class SharedInstanceTests
{
    /// <summary>
    /// Two empty components, one for each shared-instance base class, so that both lookups are
    /// tested apart from the game's own types.
    /// </summary>
    private sealed class Probe : SingleLeton<Probe>;
    private sealed class OtherProbe : MySingleLeton<OtherProbe>;

    [Fact]
    public void InstanceFindsTheSceneComponentAndIsNullWhenThereIsNone()
    {
        var host = new HeadlessHost()
            .Scene(0, "Empty", _ => { })
            .Scene(1, "WithProbe", rt => { var o = rt.CreateObject("P"); o.AddComponent<Probe>(); o.AddComponent<OtherProbe>(); });
        host.Load(0).Step();
        Assert.Null(Probe.Instance);
        Assert.Null(OtherProbe.Instance);

        host.Load(1).Step();
        var probe = Probe.Instance;
        Assert.NotNull(probe);
        Assert.Same(probe, Probe.GetSingleLeton(null));
        Assert.NotNull(OtherProbe.Instance);

        host.Load(0).Step();
        Assert.Null(Probe.Instance);
        // The probe went with its scene. Handing in the stale reference must give null, not the
        // dead component back.
        Assert.Null(Probe.GetSingleLeton(probe));
    }

    [Fact]
    public void ReloadingASceneWithAKeptObjectLeavesOnlyTheFirst()
    {
        var host = new HeadlessHost()
            .Scene(0, "Menu", rt => rt.CreateObject("Keeper").AddComponent<DontDestoryTools>())
            .Scene(1, "Other", _ => { });
        host.Load(0).Step();
        var first = DontDestoryTools.Instance;
        Assert.NotNull(first);

        // Goes to scene 1 and back to 0. The return runs the Menu builder again, which adds a
        // second Keeper beside the kept one, and the steps give the duplicate time to go.
        for (int scene = 1; scene >= 0; scene--)
        {
            host.Runtime.LoadScene(scene);
            host.Step(2);
        }

        var keepers = host.Runtime.AllObjects().Where(o => o.Name == "Keeper").ToList();
        Assert.Single(keepers);
        // The survivor must be the first object, since references taken before the reload still
        // point to it.
        Assert.Same(first!.Object, keepers[0]);
    }
}

public class ErrorDisplayTests
{
    [Fact]
    public void CollectsEverythingButWarningsAndShowsItWhileSwitchedOnInEveryScene()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = data.Dir });
        host.Load(GameSetting.level_main).Step();
        var display = ErrorDisplay.Instance!;
        Assert.False(display.console!.ActiveSelf);

        var log = host.Runtime.Log;
        log.Info("hello");
        log.Warning("ignored");
        log.Error("broken save");
        log.Exception(new InvalidOperationException("boom"), "somewhere");
        // The exact list shows two things: the warning was left out, and each line is its level, a
        // colon and the text. The exception's text also carries its type and the place.
        Assert.Equal(["Log:hello", "Error:broken save", "Exception:InvalidOperationException: boom (in somewhere)"], display.Lines);

        host.Press(Key.F2);
        Assert.True(display.Log);
        Assert.True(display.console.ActiveInHierarchy);
        Assert.Contains("Error:broken save", display.logText!.Text);

        // Changes scene while the console is on, to show that the same display lives on and that
        // no second one is built.
        host.Runtime.LoadScene(GameSetting.level_select);
        host.Step(2);
        Assert.Same(display, ErrorDisplay.Instance);
        Assert.Single(host.Runtime.AllObjects(), o => o.Name == "ErrorDisplay");

        // The button sits below the ErrorDisplay object itself, so its path still works in the new
        // scene.
        host.Find("ErrorDisplay/Console/Btn_Clear")!.GetComponent<UiButton>()!.Click();
        host.Step();
        Assert.Empty(display.Lines);
        Assert.Equal("", display.logText.Text);

        host.Press(Key.F2);
        Assert.False(display.console.ActiveSelf);
    }
}
