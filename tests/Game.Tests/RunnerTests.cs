/*
 * Drives the runner mode on a headless host and checks its scoring, speed, gold, panels, steering
 * and saves. Most tests build a RunnerRig, which boots the scene over a temporary data folder;
 * they then set the score or speed directly, place a wave or click a button by its scene path, and
 * step the host so the game reacts. RunnerFlowTests builds its own host instead and goes from the
 * main menu to Exit. User settings and the video length are static, so the rig sets them before
 * loading the scene and resets the settings when disposed.
 */
using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>The runner scene booted headless, with waves placed by hand (the spawner's own timer rests).</summary>
internal sealed class RunnerRig : IDisposable
{
    public readonly TestData Data = new();
    public readonly HeadlessHost Host = new(seed: 3);

    /// <summary>
    /// Takes the raw text of the Infos save, or null for a folder without one. The text has to be
    /// on disk before the scene loads, because the stored best is already in Stats when the
    /// constructor returns.
    /// </summary>
    public RunnerRig(string? infos = null, bool autoWaves = false)
    {
        GameBoot.Setup(Host.Runtime, new BootOptions { DataDir = Data.Dir });
        if (infos != null) Data.Write("Infos", infos);
        UserSettings.Current = new UserSettings { Advertising = false };
        // One second is about 60 frames at the default step, so tests can wait for a whole video
        // within a small frame limit.
        RewardedVideo.Seconds = 1f;
        Host.Load(GameSetting.level_runGame).Step();
        // A float this far below zero does not change when a frame time is added to it, so the
        // count cannot climb to the next wave.
        if (!autoWaves) Spawner.swapnTimeCount = float.MinValue;
    }

    public RunGameController Controller => Host.FindFirst<RunGameController>()!;
    public RGDataManager Stats => RGDataManager.Instance!;
    public RGColliderController Spawner => Host.FindFirst<RGColliderController>()!;
    /// <summary>
    /// Looked up again on each read, and null when the runner is missing or dead, so a test sees
    /// the current runner after a retry or an extra life.
    /// </summary>
    public SceneObject? Runner => RunnerTags.Find(Host.Runtime, RunnerTags.Player) is { IsAlive: true } p ? p : null;
    public SceneObject Panel(string name) => Host.Find("UI/" + name)!;
    public bool Shown(string name) => Panel(name).ActiveSelf;

    /// <summary>
    /// Calls the button directly with no pointer involved. A wrong path fails the test with a null
    /// reference.
    /// </summary>
    public void Click(string path) => Host.Find(path)!.GetComponent<UiButton>()!.Click();

    /// <summary>Puts the runner at slot <paramref name="slot"/>'s height.</summary>
    public void FlyAt(float y) => Runner!.Transform.Position = new Vector3(RunGameController.StartPos.X, y, 0);

    /// <summary>Places a wave and steps until it has gone past the runner.</summary>
    public void Wave(int kind)
    {
        Spawner.Init(kind);
        Host.StepSeconds(3f);
    }

    /// <summary>Flies into an obstacle and waits for the end panel.</summary>
    public void Crash()
    {
        // A wave of kind 1 has its gap in slot 0, so the height of slot 1 leads into an obstacle.
        FlyAt(RunnerScene.SlotHeights[1]);
        Spawner.Init(1);
        Assert.True(Host.StepUntil(() => Controller.RunGameEnd, 600), "the run did not end");
    }

    /// <summary>
    /// A new Profile for each read, so the test does not compare against an instance it made
    /// earlier.
    /// </summary>
    public int StoredCoins() => new Profile().ReadCoins();

    /// <summary>
    /// The settings are static and would otherwise carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        Data.Dispose();
        UserSettings.Reset();
    }
}

public class RunnerTests
{
    /// <summary>
    /// The rows sit on the edges of the score ranges: 10 still gives kinds 5 to 7 while 11 gives 1
    /// to 4, and 104 still gives the slowing kind 8 while 105 is back to 1 to 4.
    /// </summary>
    [Theory]
    // score, then the kinds allowed and the speed change of one wave
    [InlineData(0, 5, 7, 0.5f)]
    [InlineData(10, 5, 7, 0.5f)]
    [InlineData(11, 1, 4, 0.5f)]
    [InlineData(29, 8, 8, -1f)]
    [InlineData(104, 8, 8, -1f)]
    [InlineData(105, 1, 4, 0.5f)]
    public void EachWaveChoosesItsKindByTheScoreAndChangesTheSpeed(int score, int lowKind, int highKind, float speedChange)
    {
        using var rig = new RunnerRig();
        rig.Stats.passScore = score;
        // Several draws give a kind outside the range a chance to show. The speed is compared with
        // its value just before the call, so the changes add up: from 8, six waves of kind 8 bring
        // it down to 2.
        for (int n = 0; n < 6; n++)
        {
            float before = rig.Controller.rollSpeed;
            int kind = rig.Controller.ControlGameDifficulty();
            Assert.InRange(kind, lowKind, highKind);
            Assert.Equal(before + speedChange, rig.Controller.rollSpeed, 4);
        }
        if (lowKind == 8)
        {
            // a moving obstacle rests the spawner for 4 seconds
            Assert.False(rig.Controller.IsSwapn);
            // The six calls above ran without a step between them, so the rest is counted from
            // here, and 3.9 s and 4.1 s fall on either side of its end.
            rig.Host.StepSeconds(3.9f);
            Assert.False(rig.Controller.IsSwapn);
            rig.Host.StepSeconds(0.2f);
            Assert.True(rig.Controller.IsSwapn);
        }
    }

    /// <summary>
    /// A run under way allocates nothing frame by frame: waves come (their pieces are kept and reused),
    /// gaps score (the "+1", the digits, the best's text), up to the crash. A first run makes what is
    /// made once per process.
    /// </summary>
    [Fact]
    public void ARunUnderWayAllocatesNothingFrameByFrame()
    {
        Run(measure: false);
        var (allocating, frames, score) = Run(measure: true);
        // Without this check, a crash into an early wave would leave few frames to measure and the
        // test would pass without showing anything.
        Assert.True(frames > 200 && score > 0, $"{frames} frames, score {score}: not a run that shows it");
        Assert.True(allocating.Count == 0, "frames that allocated (frame: bytes): " + string.Join(", ", allocating));
    }

    /// <summary>
    /// Flies one run to its crash and returns the frames that allocated, the frame count and the
    /// score. With measure false the list stays empty, and the run serves as a warm-up.
    /// </summary>
    private static (List<string> allocating, int frames, int score) Run(bool measure)
    {
        using var rig = new RunnerRig(autoWaves: true);
        // Two seconds of steps let the scene's start-up allocations happen before measuring
        // begins.
        rig.Host.Step(120);
        var player = rig.Runner!.GetComponent<RGPlayer>()!;
        var allocating = new List<string>(16);
        int frame = 0;
        for (; frame < 6000 && !player.crashed; frame++)
        {
            if (frame % 40 == 0) rig.Host.KeyDown(Key.Up);
            if (frame % 40 == 5) rig.Host.KeyUp(Key.Up);
            // The counter covers the current thread alone. It is read right around Step, so the
            // key changes above and the text built for the list below stay out of the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame of the crash is left out, since the run is no longer under way there.
            if (measure && bytes > 0 && !player.crashed) allocating.Add($"{frame}: {bytes}");
        }
        // Tells a real crash from a loop that ran out at 6000 frames.
        Assert.True(player.crashed, "the runner never crashed");
        return (allocating, frame, rig.Stats.passScore);
    }

    [Fact]
    public void TheSpawnersWavesSpeedTheRunUpByHalfAUnitEachAndOnlyWhileItRuns()
    {
        using var rig = new RunnerRig(autoWaves: true);
        rig.Runner!.SetActive(false); // nothing to crash: the waves just scroll by
        // A wave comes every 1.5 s, so four have come by 6 s. The extra 0.3 s is a margin that
        // stays well short of the fifth at 7.5 s.
        rig.Host.StepSeconds(1.5f * 4 + 0.3f);
        Assert.Equal(4, rig.Controller.waveCount);
        // The hidden runner scores nothing, and at score 0 a wave adds half a unit: 8 + 4 * 0.5 =
        // 10.
        Assert.Equal(8 + 0.5f * 4, rig.Controller.rollSpeed, 4);

        rig.Controller.RunGameEnd = true;
        // Four seconds would have room for two more waves if the spawner were still running.
        rig.Host.StepSeconds(4);
        Assert.Equal(4, rig.Controller.waveCount);
        Assert.Equal(10, rig.Controller.rollSpeed, 4);
    }

    [Fact]
    public void TwoTouchingGapsOfOneWaveScoreOnePointAndTheNextWaveScoresAgain()
    {
        using var rig = new RunnerRig();
        // kind 7: gaps in slots 0 and 1; the runner flies along the line between them
        rig.FlyAt((RunnerScene.SlotHeights[0] + RunnerScene.SlotHeights[1]) / 2);
        rig.Wave(7);
        Assert.Equal(1, rig.Stats.passScore);
        Assert.False(rig.Controller.RunGameEnd);
        // A second wave of the same kind shows that the one-point limit is lifted between waves
        // and does not last for the run.
        rig.Wave(7);
        Assert.Equal(2, rig.Stats.passScore);
    }

    [Fact]
    public void AGapAndAnObstacleMetTogetherBothCountAndTheRunEndsOnce()
    {
        using var rig = new RunnerRig();
        // kind 1: a gap in slot 0 above obstacles; the runner rides the line between slot 0 and slot 1
        rig.FlyAt((RunnerScene.SlotHeights[0] + RunnerScene.SlotHeights[1]) / 2);
        rig.Spawner.Init(1);
        Assert.True(rig.Host.StepUntil(() => rig.Controller.RunGameEnd, 600));
        Assert.Equal(1, rig.Stats.passScore);
        // The list holds the scores of ended runs, so a single entry shows the end was handled
        // once although a gap was met as well.
        Assert.Equal([1], rig.Stats.scores);
        Assert.True(rig.Shown("End"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 5)]
    [InlineData(19, 5)]
    [InlineData(20, 10)]
    public void GoldIsFiveForEveryTenPoints(int score, int gold)
    {
        using var rig = new RunnerRig();
        // The score climbs point by point with a frame for each value, as in play. For 19, gold
        // becomes 5 at score 10 and must stay there through nine more frames, so a ten is not paid
        // again on later frames.
        for (int s = 0; s <= score; s++) { rig.Stats.passScore = s; rig.Host.Step(); }
        Assert.Equal(gold, rig.Stats.goldnum);
    }

    [Fact]
    public void RetryAddsTheRunsGoldAndStartsAFreshRunWithItsExtraLife()
    {
        using var rig = new RunnerRig("<Infos><Info coin=\"100\" bestScore=\"0\"/></Infos>");
        rig.Stats.passScore = 20;
        // Gold is brought up to date in a step: 20 points become 10 gold, which turns the stored
        // 100 coins into 110 on retry.
        rig.Host.Step();
        // Marks the extra life as used, so that the check after the retry can show it being given
        // back.
        rig.Controller.runGameLifeNotShowSelf = true;
        rig.Crash();
        Assert.True(rig.Shown("End"));
        Assert.Equal(8, rig.Controller.rollSpeed);
        Assert.Equal(20, rig.Stats.bestPassScore);

        rig.Click("UI/End/ButtonManager/RetryButton");
        Assert.Equal(110, rig.StoredCoins());
        Assert.False(rig.Shown("End"));
        Assert.False(rig.Controller.RunGameEnd);
        Assert.False(rig.Controller.runGameLifeNotShowSelf);
        Assert.Equal(0, rig.Stats.passScore);
        rig.Host.Step();
        Assert.Equal(0, rig.Stats.goldnum);
        Assert.NotNull(rig.Runner);
    }

    [Fact]
    public void PauseStopsTheClockAndRestartResetsScoreAndSpeedButAddsNoGold()
    {
        using var rig = new RunnerRig("<Infos><Info coin=\"100\" bestScore=\"0\"/></Infos>");
        rig.Controller.runGameLifeNotShowSelf = true;
        rig.Stats.passScore = 20;
        rig.Controller.rollSpeed = 12;
        int backdrop = rig.Controller.randomMapnum;
        // This step earns 10 gold, so the unchanged 100 coins below show that restarting drops it.
        rig.Host.Step();

        rig.Click("UI/runPauseButton");
        Assert.Equal(0, rig.Host.Runtime.Time.TimeScale);
        Assert.True(rig.Shown("RunGameButtonManager"));
        rig.Click("UI/RunGameButtonManager/runReStartButton");

        Assert.Equal(1, rig.Host.Runtime.Time.TimeScale);
        Assert.False(rig.Shown("RunGameButtonManager"));
        Assert.Equal(0, rig.Stats.passScore);
        Assert.Equal(8, rig.Controller.rollSpeed);
        Assert.Equal(backdrop, rig.Controller.randomMapnum);
        // Unlike a retry after the end, a restart from the pause panel does not give a spent extra
        // life back.
        Assert.True(rig.Controller.runGameLifeNotShowSelf);
        Assert.Equal(100, rig.StoredCoins());
        rig.Host.Step();
        Assert.Equal(0, rig.Stats.goldnum);
    }

    [Fact]
    public void EscPausesAndResumesARun()
    {
        using var rig = new RunnerRig();
        rig.Host.Press(Key.Escape);
        Assert.True(rig.Shown("RunGameButtonManager"));
        Assert.Equal(0, rig.Host.Runtime.Time.TimeScale);
        // The clock stands still here, so this press also shows that Esc is handled at a time
        // scale of zero.
        rig.Host.Press(Key.Escape);
        Assert.False(rig.Shown("RunGameButtonManager"));
        Assert.Equal(1, rig.Host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void HomeLeavesWithTheBestOfTheEndedRunsAndTheBoardGetsIt()
    {
        using var rig = new RunnerRig("<Infos><Info coin=\"0\" bestScore=\"3\"/></Infos>");
        // This run ends at 7, which beats the stored 3 and becomes the best. It is below ten
        // points, so the retry adds no gold.
        rig.Stats.passScore = 7;
        rig.Crash();
        rig.Click("UI/End/ButtonManager/RetryButton");
        rig.Stats.passScore = 10;
        // Passing ten earns 5 gold, and the later step at 12 adds nothing to it.
        rig.Host.Step();
        rig.Stats.passScore = 12; // the interrupted run: its score does not count
        rig.Host.Step();
        rig.Click("UI/runPauseButton");
        rig.Click("UI/RunGameButtonManager/runHomeButton");

        Assert.Equal(7, new Profile().ReadBestScore());
        Assert.Equal(5, rig.StoredCoins()); // the interrupted run's gold goes home with it
        // The pause set the time scale to zero; leaving has to restore it or the next scene would
        // stand still.
        Assert.Equal(1, rig.Host.Runtime.Time.TimeScale);
        Assert.Equal(7L, Leaderboard.Load(VelmoraID.leaderboard_speed_masters).Best);
        // The scene change is checked after further steps, not straight after the click.
        rig.Host.Step(2);
        Assert.Equal(GameSetting.level_loading, rig.Host.Runtime.ActiveSceneIndex);
    }

    [Fact]
    public void AStoredBestIsNeverLoweredByAWeakerSession()
    {
        using var rig = new RunnerRig("<Infos><Info coin=\"0\" bestScore=\"50\"/></Infos>");
        Assert.Equal(50, rig.Stats.bestPassScore);
        rig.Stats.passScore = 7;
        rig.Crash();
        Assert.Equal(50, rig.Stats.bestPassScore);
        rig.Click("UI/End/ButtonManager/ExitButton");
        Assert.Equal(50, new Profile().ReadBestScore());
    }

    [Fact]
    public void AFirstRunShowsNoRecordBanner()
    {
        // No Infos text is passed, so there is no stored best, and even a first point must not
        // count as beating one.
        using var rig = new RunnerRig();
        foreach (int score in new[] { 0, 1, 5 })
        {
            rig.Stats.passScore = score;
            rig.Host.Step();
            Assert.False(rig.Shown("ShowNewRecord"), $"banner at {score} with no record to beat");
            Assert.False(rig.Host.FindFirst<GameRunSocre>()!.IsShaking);
        }
    }

    [Fact]
    public void TheRecordBannerShowsForAMomentWhenTheScorePassesTheStoredBestButNotAfterAnExtraLife()
    {
        using var rig = new RunnerRig("<Infos><Info coin=\"0\" bestScore=\"3\"/></Infos>");
        var score = rig.Host.FindFirst<GameRunSocre>()!;
        // A score equal to the best is a tie, so 3 against 3 must not raise the banner; 4 is the
        // first that does.
        foreach (int tied in new[] { 0, 3 })
        {
            rig.Stats.passScore = tied;
            rig.Host.Step(2);
            Assert.False(rig.Shown("ShowNewRecord"), $"banner at {tied} against a best of 3");
        }
        rig.Stats.passScore = 4;
        rig.Host.Step(2);
        Assert.True(rig.Shown("ShowNewRecord"));
        Assert.True(score.IsShaking);
        rig.Host.StepSeconds(RunGameController.RecordBannerSeconds + 0.1f);
        Assert.False(rig.Shown("ShowNewRecord")); // it would hide the upper gates for the rest of the run
        Assert.False(score.IsShaking);
        Assert.Equal(4, rig.Stats.passScore);

        // With the extra-life flag set, the score drops to 0 for a frame and then jumps to 9. It
        // passes the stored 3 again, and this time the banner must stay hidden.
        rig.Controller.runGameLifeAndOne = true;
        rig.Stats.passScore = 0;
        rig.Host.Step();
        rig.Stats.passScore = 9;
        rig.Host.Step(2);
        Assert.False(rig.Shown("ShowNewRecord"));
    }
}

public class RunnerExtraLifeTests
{
    /// <summary>
    /// Returns a rig whose run has just ended. Score and speed are set before the crash because the
    /// extra life resumes from them. The caller disposes the rig.
    /// </summary>
    private static RunnerRig Ended(int score, float speed)
    {
        var rig = new RunnerRig();
        rig.Stats.passScore = score;
        rig.Controller.rollSpeed = speed;
        rig.Crash();
        return rig;
    }

    [Fact]
    public void AFinishedVideoGivesTheExtraLifeThatGoesOnFromTheCrash()
    {
        using var rig = Ended(score: 14, speed: 13);
        int backdrop = rig.Controller.randomMapnum;
        rig.Click("UI/End/ButtonManager/LifeButton");
        Assert.True(RewardedVideo.isShowing);
        Assert.NotNull(rig.Host.Find("RewardedVideo/Card/Btn_Skip"));

        // The video runs out by itself here: it lasts one second, and 120 frames allow about two.
        Assert.True(rig.Host.StepUntil(() => !RewardedVideo.isShowing, 120));
        Assert.True(rig.Shown("LifePlusOneEnd"));
        Assert.False(rig.Shown("End"));
        rig.Click("UI/LifePlusOneEnd/LifePlusOneEndButton");

        Assert.False(rig.Shown("LifePlusOneEnd"));
        Assert.False(rig.Controller.RunGameEnd);
        // A retry would have put the score back to 0 and the speed to 8; the extra life keeps 14
        // and 13.
        Assert.Equal(14, rig.Stats.passScore);
        // the crash's speed, a wave's worth more than it was set to (the crash wave was placed by hand)
        Assert.Equal(13, rig.Controller.rollSpeed, 3);
        Assert.Equal(backdrop, rig.Controller.randomMapnum);
        Assert.True(rig.Controller.runGameLifeAndOne && rig.Controller.runGameLifeNotShowSelf);
        Assert.NotNull(rig.Runner);

        // the second end: the life button is spent, half transparent and still
        rig.Crash();
        // One more step after the end lets the panel bring its life button up to date.
        rig.Host.Step();
        var life = rig.Host.Find("UI/End/ButtonManager/LifeButton")!;
        Assert.False(life.GetComponent<UiButton>()!.Interactable);
        Assert.Equal(0.5f, life.GetComponent<UiImage>()!.Color.A, 3);
        Assert.False(rig.Panel("End").GetComponent<RGEndManager>()!.IsPlaying);
    }

    public enum Outcome { Skip, Esc, Fail }

    [Theory]
    [InlineData(Outcome.Skip)]
    [InlineData(Outcome.Esc)]
    [InlineData(Outcome.Fail)]
    public void ASkippedOrFailedVideoLeavesTheEndPanelUpAndTheLifeAvailable(Outcome outcome)
    {
        using var rig = Ended(score: 5, speed: 9);
        // Assigned for each outcome, since the flag is static and a Fail case would otherwise make
        // the next one fail too.
        RewardedVideo.FailShows = outcome == Outcome.Fail;
        rig.Click("UI/End/ButtonManager/LifeButton");
        if (outcome == Outcome.Skip) rig.Click("RewardedVideo/Card/Btn_Skip");
        if (outcome == Outcome.Esc) rig.Host.Press(Key.Escape);
        // Gives the closing video time to report back before the panels are checked.
        rig.Host.Step(2);

        Assert.False(RewardedVideo.isShowing);
        Assert.True(rig.Shown("End"));
        Assert.False(rig.Shown("LifePlusOneEnd"));
        Assert.True(rig.Controller.RunGameEnd);
        // The life counts as spent after a finished video, not when the button is clicked.
        Assert.False(rig.Controller.runGameLifeNotShowSelf);
        Assert.True(rig.Host.Find("UI/End/ButtonManager/LifeButton")!.GetComponent<UiButton>()!.Interactable);
        // Skip and Esc leave the same message; a failed show has its own, which tells the two
        // paths apart.
        Assert.True(rig.Host.Runtime.Log.Contains(outcome == Outcome.Fail ? "Video failed to show." : "Video was skipped."));
    }

    [Fact]
    public void WithVideosSwitchedOffTheTipShowsAndLeadsBackToTheEndPanel()
    {
        using var rig = Ended(score: 5, speed: 9);
        // Changed after the rig is built, because its constructor replaces the current settings.
        UserSettings.Current.RewardedVideos = false;
        rig.Click("UI/End/ButtonManager/LifeButton");
        Assert.False(RewardedVideo.isShowing);
        Assert.True(rig.Shown("ADNotFoundTip"));
        rig.Click("UI/ADNotFoundTip/Button");
        Assert.False(rig.Shown("ADNotFoundTip"));
        Assert.True(rig.Shown("End"));
    }
}

public class RunnerSteeringTests
{
    private static Vector2 Canvas(float x, float y) => new(x, y);

    [Fact]
    public void ADragMovesTheRunnerWithThePointerAndAStillOrJitteryTouchDoesNot()
    {
        using var rig = new RunnerRig();
        var host = rig.Host;
        float y0 = rig.Runner!.Transform.Position.Y;

        // pressed without moving: nothing
        host.PointerDown(host.CanvasToWindow(Canvas(640, 400))).Step(10);
        Assert.Equal(y0, rig.Runner.Transform.Position.Y, 4);
        // one pixel a frame (60 px/s) is below the jitter threshold
        for (int i = 1; i <= 10; i++) host.PointerAt(host.CanvasToWindow(Canvas(640, 400 - i))).Step();
        Assert.Equal(y0, rig.Runner.Transform.Position.Y, 4);
        // a real drag upwards: 144 canvas px over 12 frames lifts the runner about two world units
        for (int i = 1; i <= 12; i++) host.PointerAt(host.CanvasToWindow(Canvas(640, 390 - 12 * i))).Step();
        float lifted = rig.Runner.Transform.Position.Y - y0;
        // At 480 / 7 canvas pixels to a world unit, 144 pixels come to 2.1 units. The range leaves
        // room for movement lost at the start of the drag.
        Assert.InRange(lifted, 1.6f, 2.4f);
        // lifting the finger ends the drag: the next movement does nothing until a new press
        host.PointerUp().Step();
        float held = rig.Runner.Transform.Position.Y;
        // 20 pixels a frame is far above the jitter threshold, so the lifted finger is what keeps
        // the runner still.
        for (int i = 1; i <= 5; i++) host.PointerAt(host.CanvasToWindow(Canvas(640, 246 + 20 * i))).Step();
        Assert.Equal(held, rig.Runner.Transform.Position.Y, 4);
    }

    public enum Up { Key, Dpad, Stick }

    [Theory]
    [InlineData(Up.Key)]
    [InlineData(Up.Dpad)]
    [InlineData(Up.Stick)]
    public void HeldUpTheRunnerStopsAtTheTopAndComesDownAtOnce(Up how)
    {
        using var rig = new RunnerRig();
        var raw = rig.Host.Runtime.RawInput;
        // Connected for the keyboard case as well, which shows that an idle pad does not disturb
        // the keys.
        raw.PadConnected = true;
        switch (how)
        {
            case Up.Key: raw.SetKey(Key.W, true); break;
            case Up.Dpad: raw.SetPad(PadButton.DpadUp, true); break;
            default: raw.PadStick = new Vector2(0, -1); break; // the stick's y points down
        }
        // Two seconds is longer than the climb needs, so the input goes on pushing against the
        // top.
        rig.Host.Step(120);
        raw.ReleaseAll();
        Assert.Equal(RGPlayerInput.MaxHeight, rig.Runner!.Transform.Position.Y, 4);
        // If the height had gone on adding up beyond the top, two frames of Down would not be
        // enough to bring the runner below it.
        rig.Host.KeyDown(Key.Down).Step(2).KeyUp(Key.Down);
        Assert.True(rig.Runner.Transform.Position.Y < RGPlayerInput.MaxHeight);
    }
}

public class RunnerDigitsTests
{
    /// <summary>
    /// Short numbers are padded with zeros to three digits, so 47 becomes 0, 4, 7, while 1000 grows
    /// to four.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 0, 0 })]
    [InlineData(47, new[] { 0, 4, 7 })]
    [InlineData(999, new[] { 9, 9, 9 })]
    [InlineData(1000, new[] { 1, 0, 0, 0 })]
    [InlineData(123456, new[] { 1, 2, 3, 4, 5, 6 })]
    public void NumbersGetAsManyDigitsAsTheyNeedFromThreeUp(int n, int[] digits) =>
        Assert.Equal(digits, RunnerDigits.DigitsOf(n));

    [Fact]
    public void AScoreOfAThousandShowsFourDigitSprites()
    {
        using var rig = new RunnerRig();
        // Four different digits, so a wrong order or a repeated sprite would show in the names.
        rig.Stats.passScore = 1234;
        rig.Host.Step();
        var row = rig.Host.Find("UI/RGSocre/GameRunSocre")!;
        // left to right on screen
        var shown = row.Transform.Children.Select(c => c.Object).Where(o => o.ActiveSelf && o.GetComponent<UiImage>() != null)
            .OrderBy(o => o.GetComponent<UiRect>()!.Position.X).Select(o => o.GetComponent<UiImage>()!.Sprite!.Name).ToList();
        Assert.Equal(["UI/num/1", "UI/num/2", "UI/num/3", "UI/num/4"], shown);
    }
}

public class RunnerFlowTests
{
    /// <summary>
    /// From the main menu into the runner, through a few gaps by dragging, a crash, the extra life
    /// through a finished video, a second crash and Exit: the run's gold and its best score are in
    /// the data folder and on the speed board.
    /// </summary>
    [Fact]
    public void ARunFromTheMenuToExitSavesTheGoldTheBestAndTheBoardScore()
    {
        using var data = new TestData();
        var host = new HeadlessHost(seed: 5);
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = data.Dir });
        RewardedVideo.Seconds = 1f;
        host.Load(GameSetting.level_main).Step(30);
        host.Find("Canvas/Menu/Btn_Runner")!.GetComponent<UiButton>()!.Click();
        Assert.True(host.StepUntil(() => host.Runtime.ActiveSceneIndex == GameSetting.level_runGame, 400));
        host.Step();
        var controller = host.FindFirst<RunGameController>()!;
        var stats = RGDataManager.Instance!;
        void Click(string path) => host.Find(path)!.GetComponent<UiButton>()!.Click();
        // This test leaves the advertising setting alone, so a house ad may lie over the end
        // panel. Does nothing when no ad is up.
        void CloseAd() { if (host.Find("HouseAd/Card/Btn_Close") is { } close) close.GetComponent<UiButton>()!.Click(); }

        // steer through gaps with drags until 12 points (past the first gold)
        var runner = () => RunnerTags.Find(host.Runtime, RunnerTags.Player)!;
        while (stats.passScore < 12)
        {
            // Stops with the score reached, so that a steering mistake is not mistaken for a fault
            // in the saving checked later.
            Assert.False(controller.RunGameEnd || controller.dying, $"crashed at {stats.passScore}");
            var x0 = runner().Transform.Position.X;
            // Finds the nearest gap at least 1.6 units ahead; anything closer leaves too little
            // time for a drag.
            var next = host.Runtime.AllObjects().Where(o => o.ActiveInHierarchy && o.CompareTag(RunnerTags.Pass) && o.Transform.Position.X > x0 + 1.6f)
                .OrderBy(o => o.Transform.Position.X).FirstOrDefault();
            if (next == null) { host.Step(5); continue; }
            float wave = next.Transform.Position.X;
            // Gaps of one wave share their x position, so this gathers them and takes the one
            // closest in height, which needs the shortest drag.
            var gap = host.Runtime.AllObjects().Where(o => o.ActiveInHierarchy && o.CompareTag(RunnerTags.Pass) && MathF.Abs(o.Transform.Position.X - wave) < 0.01f)
                .MinBy(o => MathF.Abs(o.Transform.Position.Y - runner().Transform.Position.Y))!;
            // Example: a gap 1.4 units above the runner needs 1.4 * 480 / 7 = 96 pixels.
            float px = (gap.Transform.Position.Y - runner().Transform.Position.Y) * 480 / 7; // canvas pixels of drag
            // Limits the drag to 10 pixels a frame: 96 pixels take 10 frames of 9.6 each. A very
            // short drag still gets two frames.
            int frames = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(px) / 10));
            // The drag is centred on the middle of the canvas: for 96 pixels it runs from y 408 up
            // to 312, as a smaller y is higher.
            host.PointerDown(host.CanvasToWindow(new Vector2(640, 360 + px / 2))).Step();
            for (int i = 1; i <= frames; i++) host.PointerAt(host.CanvasToWindow(new Vector2(640, 360 + px / 2 - px * i / frames))).Step();
            host.PointerUp().Step();
            int score = stats.passScore;
            // Also ends when the runner is dying, so that the check at the top of the loop reports
            // the crash.
            Assert.True(host.StepUntil(() => stats.passScore > score || controller.dying, 240));
            host.Step(20); // clear of the wave before the next drag
        }
        int gold = stats.goldnum;
        // The loop stops at 12 points, past the first ten and short of the second, so the gold is
        // 5.
        Assert.Equal(5, gold);

        // no more steering: a one-gap wave ends the run
        runner().Transform.Position = new Vector3(RunGameController.StartPos.X, RunnerScene.SlotHeights[1], 0);
        host.FindFirst<RGColliderController>()!.Init(1);
        Assert.True(host.StepUntil(() => controller.RunGameEnd, 600));
        // Two seconds for the end panel, and for an ad if one comes, before anything is clicked.
        host.Step(120);
        CloseAd();
        // Read after the crash and not assumed to be 12, since waves from the running spawner may
        // have added points.
        int crashScore = controller.runGameLifeSorce;
        Click("UI/End/ButtonManager/LifeButton");
        Assert.True(host.StepUntil(() => host.Find("UI/LifePlusOneEnd")!.ActiveSelf, 200));
        Click("UI/LifePlusOneEnd/LifePlusOneEndButton");
        Assert.Equal(crashScore, stats.passScore);

        runner().Transform.Position = new Vector3(RunGameController.StartPos.X, RunnerScene.SlotHeights[1], 0);
        host.FindFirst<RGColliderController>()!.Init(1);
        Assert.True(host.StepUntil(() => controller.RunGameEnd, 600));
        host.Step(120);
        CloseAd();
        Click("UI/End/ButtonManager/ExitButton");
        // Exit reaches the main menu through the loading scene, which is why this waits many
        // frames.
        Assert.True(host.StepUntil(() => host.Runtime.ActiveSceneIndex == GameSetting.level_main, 400));

        var profile = new Profile();
        // The run ended twice, before and after the extra life, and the higher of the two scores
        // has to be the one saved.
        int best = stats.scores.Max();
        Assert.True(best >= 12);
        // The folder started without coins, so this also shows that the two ends did not pay the
        // gold twice.
        Assert.Equal(gold, profile.ReadCoins());
        Assert.Equal(best, profile.ReadBestScore());
        Assert.Equal(best, Leaderboard.Load(VelmoraID.leaderboard_speed_masters).Best);
        // An exception that was logged during the run would not fail the test by itself, so the
        // count is checked.
        Assert.Equal(0, host.Runtime.Log.ExceptionCount);
    }
}

public class RunnerBrokenSaveTests
{
    [Fact]
    public void ABrokenInfosFileLetsTheRunnerPlayRetryAndGoHomeAndIsLeftAsItWas()
    {
        // The element is cut off before it closes and the best score is not a number, although the
        // coin value still looks readable.
        const string broken = "<Infos><Info coin=\"12\" bestScore=\"x\"";
        using var rig = new RunnerRig(broken);
        Assert.Equal(0, rig.Stats.bestPassScore);
        // Ten points earn 5 gold, so the retry and the exit both come with something to save, and
        // the file must still keep its text.
        rig.Stats.passScore = 10;
        rig.Host.Step();
        rig.Crash();
        rig.Click("UI/End/ButtonManager/RetryButton");
        Assert.False(rig.Controller.RunGameEnd);
        Assert.NotNull(rig.Runner);
        rig.Crash();
        rig.Click("UI/End/ButtonManager/ExitButton");
        rig.Host.Step(2);
        Assert.Equal(GameSetting.level_loading, rig.Host.Runtime.ActiveSceneIndex);
        Assert.Equal(broken, rig.Data.Read("Infos"));
        // The unreadable save is also reported, not silently treated as an empty one.
        Assert.NotEmpty(SaveProblems.Files);
    }
}
