using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>The runner scene booted headless, with waves placed by hand (the spawner's own timer rests).</summary>
internal sealed class RunnerRig : IDisposable
{
    public readonly TestData Data = new();
    public readonly HeadlessHost Host = new(seed: 3);

    public RunnerRig(string? infos = null, bool autoWaves = false)
    {
        GameBoot.Setup(Host.Runtime, new BootOptions { DataDir = Data.Dir });
        if (infos != null) Data.Write("Infos", infos);
        UserSettings.Current = new UserSettings { Advertising = false };
        RewardedVideo.Seconds = 1f;
        Host.Load(GameSetting.level_runGame).Step();
        if (!autoWaves) Spawner.swapnTimeCount = float.MinValue;
    }

    public RunGameController Controller => Host.FindFirst<RunGameController>()!;
    public RGDataManager Stats => RGDataManager.Instance!;
    public RGColliderController Spawner => Host.FindFirst<RGColliderController>()!;
    public SceneObject? Runner => RunnerTags.Find(Host.Runtime, RunnerTags.Player) is { IsAlive: true } p ? p : null;
    public SceneObject Panel(string name) => Host.Find("UI/" + name)!;
    public bool Shown(string name) => Panel(name).ActiveSelf;

    public void Click(string path) => Host.Find(path)!.GetComponent<UiButton>()!.Click();

    /// <summary>Puts the runner at slot <paramref name="slot"/>'s height.</summary>
    public void FlyAt(float y) => Runner!.Transform.Position = new Vector3(RunGameController.StartPos.X, y, 0);

    /// <summary>Places a wave and steps until it has gone past the runner.</summary>
    public void Wave(int kind)
    {
        Spawner.Init(kind);
        Host.StepSeconds(2.4f);
    }

    /// <summary>Flies into an obstacle and waits for the end panel.</summary>
    public void Crash()
    {
        FlyAt(RunnerScene.SlotHeights[1]);
        Spawner.Init(1);
        Assert.True(Host.StepUntil(() => Controller.RunGameEnd, 600), "the run did not end");
    }

    public int StoredCoins() => new Profile().ReadCoins();

    public void Dispose()
    {
        Data.Dispose();
        UserSettings.Reset();
    }
}

public class RunnerTests
{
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
            rig.Host.StepSeconds(3.9f);
            Assert.False(rig.Controller.IsSwapn);
            rig.Host.StepSeconds(0.2f);
            Assert.True(rig.Controller.IsSwapn);
        }
    }

    [Fact]
    public void TheSpawnersWavesSpeedTheRunUpByHalfAUnitEachAndOnlyWhileItRuns()
    {
        using var rig = new RunnerRig(autoWaves: true);
        rig.Runner!.SetActive(false); // nothing to crash: the waves just scroll by
        rig.Host.StepSeconds(1.5f * 4 + 0.3f);
        Assert.Equal(4, rig.Controller.waveCount);
        Assert.Equal(8 + 0.5f * 4, rig.Controller.rollSpeed, 4);

        rig.Controller.RunGameEnd = true;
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
        rig.Wave(7);
        Assert.Equal(2, rig.Stats.passScore);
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
        for (int s = 0; s <= score; s++) { rig.Stats.passScore = s; rig.Host.Step(); }
        Assert.Equal(gold, rig.Stats.goldnum);
    }

    [Fact]
    public void RetryAddsTheRunsGoldAndStartsAFreshRunWithItsExtraLife()
    {
        using var rig = new RunnerRig("<Infos><Info coin=\"100\" bestScore=\"0\"/></Infos>");
        rig.Stats.passScore = 20;
        rig.Host.Step();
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
        rig.Host.Press(Key.Escape);
        Assert.False(rig.Shown("RunGameButtonManager"));
        Assert.Equal(1, rig.Host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void HomeLeavesWithTheBestOfTheEndedRunsAndTheBoardGetsIt()
    {
        using var rig = new RunnerRig("<Infos><Info coin=\"0\" bestScore=\"3\"/></Infos>");
        rig.Stats.passScore = 7;
        rig.Crash();
        rig.Click("UI/End/ButtonManager/RetryButton");
        rig.Stats.passScore = 10;
        rig.Host.Step();
        rig.Stats.passScore = 12; // the interrupted run: its score does not count
        rig.Host.Step();
        rig.Click("UI/runPauseButton");
        rig.Click("UI/RunGameButtonManager/runHomeButton");

        Assert.Equal(7, new Profile().ReadBestScore());
        Assert.Equal(5, rig.StoredCoins()); // the interrupted run's gold goes home with it
        Assert.Equal(1, rig.Host.Runtime.Time.TimeScale);
        Assert.Equal(7L, Leaderboard.Load(VelmoraID.leaderboard_speed_masters).Best);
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
    public void TheRecordRibbonShowsWhileTheScoreEqualsTheBestAndNeverAfterAnExtraLife()
    {
        using var rig = new RunnerRig();
        Assert.True(rig.Shown("ShowNewRecord")); // best 0, score 0
        rig.Stats.passScore = 1;
        rig.Host.Step();
        Assert.False(rig.Shown("ShowNewRecord"));
        rig.Controller.runGameLifeAndOne = true;
        rig.Stats.passScore = 0;
        rig.Host.Step();
        Assert.False(rig.Shown("ShowNewRecord"));
    }
}
