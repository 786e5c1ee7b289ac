/*
 * Records a fight on a headless host, plays the recording back on a second host and compares the
 * end states the two runs report. RecordAFight attaches a recorder before the menu loads and
 * scripts the input. PlayBack writes the recorded saves into a new folder, boots there and feeds
 * the frames back one step at a time. Two further tests check how many recordings stay on disk and
 * which line a malformed recording is rejected at.
 */
using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

public class ReplayTests
{
    /// <summary>
    /// A fight reached from the main menu through the loading scene, with uneven frame times as a
    /// window has: keys, a swipe, taps and the pad. The recording is written to the data folder.
    /// </summary>
    private static Replay RecordAFight(string dir, Func<int, float> frameTime)
    {
        var host = new HeadlessHost(seed: 4) { Render = false };
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = dir });
        var recorder = FightRecorder.Record(host.Runtime);
        host.Load(GameSetting.level_main);
        host.Step(25);
        host.Runtime.FindFirst<UIMainMenu>()!.OnClick_QuickBattle();
        Assert.True(host.StepUntil(() => host.Runtime.ActiveSceneIndex == GameSetting.level_play, 600));
        var raw = host.Runtime.RawInput;
        // D is held for frames 41 to 119, and J is down for single frames from 144 on, at
        // multiples of 24. The swipe presses at x 400 on frame 200, moves 50 pixels a frame to x
        // 700 on frame 206 and lifts on 207.
        for (int i = 0; i < 700; i++)
        {
            host.FrameTime = frameTime(i);
            raw.SetKey(Key.D, i is > 40 and < 120);
            raw.SetKey(Key.J, i % 24 == 0 && i > 120);
            raw.PadConnected = i > 300;
            raw.SetPad(PadButton.North, i == 420);
            if (i == 200) host.PointerDown(new Vector2(400, 500));
            if (i is > 200 and <= 206) host.PointerAt(new Vector2(400 + (i - 200) * 50, 500));
            if (i == 207) host.PointerUp();
            host.Step();
        }
        recorder.Finish();
        recorder.Detach();
        Assert.NotNull(recorder.LastWritten);
        return Replay.Parse(File.ReadAllText(recorder.LastWritten!));
    }

    /// <summary>Plays <paramref name="replay"/> on a fresh runtime and copy of its saves; returns the state it ended in.</summary>
    private static string? PlayBack(Replay replay, string dir)
    {
        // The recording used seed 4, so a matching end state has to come from what the replay
        // carries, not from equal host seeds.
        var host = new HeadlessHost(seed: 99) { Render = false };
        FightRecorder.WriteFiles(replay, dir);
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = dir, StageId = replay.StageId, StartScene = GameSetting.level_play });
        var player = FightRecorder.Play(host.Runtime, replay);
        host.Load(GameSetting.level_play);
        // Input and frame time are set before the step that uses them, the same order as in the
        // recording loop.
        foreach (var frame in replay.Frames)
        {
            frame.Apply(host.Runtime);
            host.FrameTime = frame.FrameTime;
            host.Step();
        }
        player.Finish();
        player.Detach();
        return player.PlayedEndState;
    }

    [Fact]
    public void AFightWithUnevenFrameTimesReplaysToTheSameStateAndAChangedInputDoesNot()
    {
        using var recorded = new TestDir();
        using var played = new TestDir();
        using var changed = new TestDir();
        // Most frames last 1/60 s plus up to 2.8 ms: frame 9 has 9 % 7 = 2 and 9 % 5 = 4, giving
        // about 19.5 ms.
        var replay = RecordAFight(recorded.Dir, i => (i % 7) switch { 0 => 0.031f, 3 => 0.0089f, _ => 1f / 60f + i % 5 * 0.0007f });
        // 700 is the length of the scripted loop alone, so the menu and loading steps before it
        // are not in the recording.
        Assert.Equal(700, replay.Frames.Count);
        Assert.Contains("Player HP", replay.EndState);
        Assert.DoesNotContain("Boss2001 HP 1200 ", replay.EndState); // the fight did hurt the boss

        Assert.Equal(replay.EndState, PlayBack(replay, played.Dir));

        // The same fight without its attack key: the comparison sees it.
        for (int i = 0; i < replay.Frames.Count; i++)
            replay.Frames[i] = replay.Frames[i] with { Keys = replay.Frames[i].Keys & ~(1UL << (int)Key.J) };
        // A third folder keeps saves touched by the first playback out of this one.
        Assert.NotEqual(replay.EndState, PlayBack(replay, changed.Dir));
    }

    [Fact]
    public void OnlyTheNewestTwentyRecordingsAreKept()
    {
        using var data = new TestDir();
        var host = new HeadlessHost(seed: 1) { Render = false };
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = data.Dir, StartScene = GameSetting.level_play });
        var recorder = FightRecorder.Record(host.Runtime);
        var written = new List<string>();
        for (int i = 0; i < FightRecorder.Kept + 3; i++)
        {
            host.Load(GameSetting.level_play).Step(2);
            recorder.Finish();
            written.Add(recorder.LastWritten!);
        }
        recorder.Detach();
        var kept = Directory.GetFiles(FightRecorder.Folder).Order(StringComparer.Ordinal).ToList();
        // Three more than Kept were written, so the first three must be gone. Both sides are
        // sorted because GetFiles promises no order.
        Assert.Equal(written.Skip(3).Order(StringComparer.Ordinal), kept);
    }

    [Theory]
    [InlineData("", "line 1")]
    [InlineData("orbek-replay 1\nstage x\n", "line 2")]
    [InlineData("orbek-replay 1\nstage 0\nseed 1\nclock 0 0 0 0 0\n", "line 4")]
    [InlineData("orbek-replay 1\nstage 0\nseed 1\nclock 00000000 00000000 00000000 0 3f800000\ndev 0\nfile ../x.xml AAAA\n", "line 6")]
    [InlineData("orbek-replay 1\nstage 0\nseed 1\nclock 00000000 00000000 00000000 0 3f800000\ndev 0\nend \nframes 2\n3c888889 0 0 00000000 00000000 2 00000000 00000000 00000000 1280 720 -\n", "line 9")]
    public void AFileThatIsNotARecordingNamesTheLine(string text, string line)
    {
        var ex = Assert.Throws<FormatException>(() => Replay.Parse(text));
        Assert.StartsWith(line + ":", ex.Message);
    }
}
