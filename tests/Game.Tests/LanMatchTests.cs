using System.Numerics;
using Engine;
using Orbek;
using Orbek.Net;

namespace Game.Tests;

public class LanMatchTests
{
    [Fact]
    public void BothMachinesBuildBothFightersAndPlayTheSameMatch()
    {
        using var p = new LanPair();
        p.StartMatch();
        foreach (bool host in new[] { true, false })
        {
            var gm = LanPair.Gm(p[host]);
            Assert.NotNull(gm.Player1);
            Assert.NotNull(gm.Player2);
            Assert.Same(host ? gm.Player1 : gm.Player2, gm.myLocalPlayer);
            Assert.Equal(2, p[host].Runtime.FindAll<PlayerController>().Count);
        }
        var hostMap = p.HostRun.FindFirst<MapManager>()!;
        var clientMap = p.ClientRun.FindFirst<MapManager>()!;
        Assert.True(p.Until(() => clientMap.currentIndex >= 0, 200));
        Assert.Equal(hostMap.currentIndex, clientMap.currentIndex);

        int before = LanPair.Clock(p.HostRun).time;
        p.Step(51 * 3);
        Assert.True(LanPair.Clock(p.HostRun).time < before);
        Assert.Equal(LanPair.Clock(p.HostRun).time, LanPair.Clock(p.ClientRun).time);
    }

    [Fact]
    public void AClientThatJoinsAfterTheHostStartedFollowsItIntoTheBattleAndSeesItsBackdrop()
    {
        using var p = new LanPair(hostFramesAlone: 30); // 0.6 s alone: within the 2 s of repeated backdrop calls
        Assert.True(p.Until(() => LanPair.Playing(p.HostRun) && LanPair.Playing(p.ClientRun), 3000), "the late client did not reach the battle");
        Assert.Equal(2, p.ClientRun.Runtime.FindAll<PlayerController>().Count);
        Assert.Equal(p.HostRun.FindFirst<MapManager>()!.currentIndex, p.ClientRun.FindFirst<MapManager>()!.currentIndex);
        Assert.True(p.HostRun.FindFirst<MapManager>()!.currentIndex >= 0);
    }

    [Theory]
    [InlineData(true, "The other player left the match.")]
    [InlineData(false, "The host left the match.")]
    public void WhenTheOtherMachineLeavesMidMatchTheMatchEndsHereWithAConnectionLostPanel(bool hostStays, string reason)
    {
        using var p = new LanPair();
        p.StartMatch();
        (hostStays ? p.ClientMatch : p.HostMatch).Leave();
        var stays = hostStays ? p.HostMatch : p.ClientMatch;
        var run = p[hostStays];
        Assert.True(p.Until(() => stays.EndReason != null, 300), "the remaining machine did not notice");
        Assert.Equal(reason, stays.EndReason);
        var dump = new Dictionary<string, object?>();
        stays.WriteState(dump);
        Assert.Equal("Disconnected", dump["connection"]);
        p.Step(2);
        var gm = LanPair.Gm(run);
        Assert.Equal(GameStatus.GameOver, gm.gameStatus);
        Assert.False(gm.Player1!.canControl || gm.Player2!.canControl);
        Assert.False(LanPair.Clock(run).canCountTime);
        Assert.Equal(reason, run.Find("ConnectionLost/Card/Reason")!.GetComponent<UiText>()!.Text);

        // the panel's button leaves for the main menu, the battle code is local again
        p.Do(hostStays, () => run.Find("ConnectionLost/Card/Btn_Menu")!.GetComponent<UiButton>()!.Click());
        Assert.True(p.Until(() => run.Runtime.ActiveSceneIndex == GameSetting.level_main, 600));
        Assert.Null(LanMatch.Of(run.Runtime));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OneLandedHitEarnsItsMPOnceOnBothMachinesAndCountsOnlyOnTheAttackersCombo(bool hostAttacks)
    {
        using var p = new LanPair();
        p.StartMatch();
        foreach (bool host in new[] { true, false })
            foreach (var f in new[] { LanPair.Gm(p[host]).Player1!, LanPair.Gm(p[host]).Player2! })
                f.m_ActorData.MP = 0;
        var run = p[hostAttacks];
        var gm = LanPair.Gm(run);
        var me = gm.myLocalPlayer!;
        var other = hostAttacks ? gm.Player2! : gm.Player1!;
        Assert.True(p.Until(() =>
        {
            float dx = other.Transform.Position.X - me.Transform.Position.X;
            run.KeyUp(Key.A).KeyUp(Key.D);
            if (MathF.Abs(dx) <= 1.2f) return true;
            run.KeyDown(dx < 0 ? Key.A : Key.D);
            return false;
        }, 600), "the attacker did not reach the other fighter");
        p.Step(30); // both machines see both fighters standing where they are
        int hp = other.m_ActorData.HP;
        run.KeyDown(Key.J);
        p.Step();
        run.KeyUp(Key.J);
        Assert.True(p.Until(() => LanPair.Gm(p.HostRun).Player1!.m_ActorData.HP + LanPair.Gm(p.HostRun).Player2!.m_ActorData.HP < 2 * hp, 120), "the hit did not land");
        p.Step(30);

        int gain = me.m_ActorData.addMPValue;
        foreach (bool host in new[] { true, false })
        {
            var g = LanPair.Gm(p[host]);
            var (attacker, target) = hostAttacks ? (g.Player1!, g.Player2!) : (g.Player2!, g.Player1!);
            Assert.True((gain, 0) == (attacker.m_ActorData.MP, target.m_ActorData.MP),
                $"on the {(host ? "host" : "client")}: attacker MP {attacker.m_ActorData.MP}, target MP {target.m_ActorData.MP} (one hit earns {gain})");
            Assert.Equal(host == hostAttacks ? 1 : 0, p[host].FindFirst<UICombo>()!.hitCount);
        }
        // the client neither claims the hit nor tries to claim the host's
        var claims = p.ClientMatch.Session.Stats.Of("CmdAddMP");
        Assert.Equal((0L, 0L), (claims.Sent, claims.Refused));
    }

    // The rule of the single-player fight, on both machines alike: a walk into the other fighter
    // stops where the bodies touch, and two fighters on one spot are parted, each machine moving its own.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LanFightersAreKeptApartAsInTheSinglePlayerFight(bool walkIn)
    {
        using var p = new LanPair();
        p.StartMatch();
        Actor Own(bool host) => host ? LanPair.Gm(p.HostRun).Player1! : LanPair.Gm(p.ClientRun).Player2!;
        float Gap(bool host) { var g = LanPair.Gm(p[host]); return g.Player2!.Transform.Position.X - g.Player1!.Transform.Position.X; }
        var hostOwn = Own(true);
        float touch = (hostOwn.m_BoxCollider.Size.X + Own(false).m_BoxCollider.Size.X) / 2;
        float closest = touch * p.HostRun.FindFirst<FighterSpacing>()!.closest;
        p.Do(true, () => hostOwn.m_Rigidbody.Position = new Vector2(walkIn ? -2 : 0.5f, 0));
        p.Do(false, () => Own(false).m_Rigidbody.Position = new Vector2(walkIn ? 1 : 0.5f, 0));
        p.Step(60);
        if (walkIn)
        {
            p.HostRun.KeyDown(Key.D);
            p.Step(150);                                   // 2.5 s of walking, far more than the 3 units
            Assert.True(hostOwn.animator.GetBool("move"), "the walk is still held");
            p.HostRun.KeyUp(Key.D);
        }
        p.Step(60);                                        // both machines see where both stand
        foreach (bool host in new[] { true, false })
        {
            float gap = Gap(host);
            if (walkIn) Assert.True(MathF.Abs(gap - touch) < 0.1f, $"on the {(host ? "host" : "client")}: {gap} apart, the walk should stop at {touch}");
            else Assert.True(gap >= closest - 0.05f, $"on the {(host ? "host" : "client")}: {gap} apart, at least {closest} wanted");
        }
        Assert.True(MathF.Abs(Gap(true) - Gap(false)) < 0.05f, $"the machines disagree: {Gap(true)} and {Gap(false)}");
        if (walkIn) Assert.Equal(1f, Own(false).Transform.Position.X, 1); // the walk did not shove the other fighter
    }

    public static TheoryData<string> Links => new() { "direct", "relay" };

    [Theory]
    [MemberData(nameof(Links))]
    public void ABestOfThreeEndsTheSameOnBothMachines(string link)
    {
        var relay = link == "relay"
            ? new RelaySettings { LossPercent = 10, DelayMs = 100, JitterMs = 30, DuplicatePercent = 5, ReorderPercent = 5, Seed = 7 }
            : null;
        using var p = new LanPair(relay);
        p.StartMatch();
        // shorter rounds: both machines give both fighters the same smaller record (a KO in the last second is a draw)
        foreach (bool host in new[] { true, false })
            foreach (var f in new[] { LanPair.Gm(p[host]).Player1!, LanPair.Gm(p[host]).Player2! })
                f.m_ActorData.HP = f.m_ActorData.StartHP = 600;
        var script = new ScriptedMatch(p);
        bool[] hostAttacks = [false, true, false]; // the client's hits win round 1, the host's round 2, the client's round 3
        for (int round = 1; round <= 3; round++)
        {
            script.Round(hostAttacks[round - 1], round);
            foreach (bool host in new[] { true, false })
            {
                var gm = LanPair.Gm(p[host]);
                Assert.True((hostAttacks[round - 1] ? PVPGameWinner.PLAYER_1 : PVPGameWinner.PLAYER_2) == gm.gameWinner,
                    $"round {round} on the {(host ? "host" : "client")}: {gm.gameWinner}, HP {gm.Player1!.m_ActorData.HP}/{gm.Player2!.m_ActorData.HP}, clock {LanPair.Clock(p[host]).time}, rtt {p.HostMatch.Session.RoundTripMs}");
            }
            // the client went through the host's HP and MP steps in the host's order (several may land in one
            // of its frames through the relay), and both end the round on the same values
            Assert.True(ScriptedMatch.InOrder(script.Seen[false], script.Seen[true]), "the client saw HP or MP the host never had");
            Assert.True(script.Seen[true][^1] == script.Seen[false][^1],
                $"round {round}: host {string.Join(" ", script.Seen[true].TakeLast(3))} client {string.Join(" ", script.Seen[false].TakeLast(3))} "
                + $"rpc sent {p.HostMatch.Session.Stats.Of("RpcSendDmaageToServer").Sent} received {p.ClientMatch.Session.Stats.Of("RpcSendDmaageToServer").Received} big {p.HostMatch.Session.Stats.Of("RpcBigDamage").Sent}/{p.ClientMatch.Session.Stats.Of("RpcBigDamage").Received} drops {string.Join(",", p.ClientMatch.Session.Stats.DropsByReason())} dropped {p.ClientMatch.Session.Stats.Of("RpcSendDmaageToServer").Dropped} inflight {p.Relay?.InFlight}");
            Assert.True(script.Seen[true].Count > 5, "too few hits landed");
            Assert.Equal(LanPair.Clock(p.HostRun).time, LanPair.Clock(p.ClientRun).time);
            Assert.True(LanPair.Clock(p.HostRun).time < BattleScene.MatchTime);
            if (round < 3) script.NextRound();
        }
        var hostRounds = LanPair.Rounds(p.HostRun);
        var clientRounds = LanPair.Rounds(p.ClientRun);
        Assert.Equal((1, 2), (hostRounds.Player1WinCount, hostRounds.Player2WinCount));
        Assert.Equal((1, 2), (clientRounds.Player1WinCount, clientRounds.Player2WinCount));
        Assert.Equal(GameResults.Lose, hostRounds.finalResult);
        Assert.Equal(GameResults.Win, clientRounds.finalResult);
        Assert.Equal(0, p.HostRun.Runtime.Log.ExceptionCount + p.ClientRun.Runtime.Log.ExceptionCount);
    }
}

/// <summary>A best-of-three between two machines, fought by a script on each machine's keyboard.</summary>
internal sealed class ScriptedMatch(LanPair pair)
{
    /// <summary>HP and MP of Player1 and Player2 each time one changed, as each machine saw them.</summary>
    public readonly Dictionary<bool, List<(int hp1, int mp1, int hp2, int mp2)>> Seen = new() { [true] = [], [false] = [] };

    private int _frame;

    /// <summary>Plays one round in which <paramref name="hostAttacks"/> picks which machine's player walks up and attacks.</summary>
    public void Round(bool hostAttacks, int round)
    {
        var attacker = pair[hostAttacks];
        Assert.True(pair.Until(() =>
        {
            Drive(attacker, hostAttacks);
            Record(true);
            Record(false);
            return LanPair.Rounds(pair.HostRun).currentRound == round && LanPair.Rounds(pair.ClientRun).currentRound == round;
        }, 8000), $"round {round} did not end on both machines");
        Release(attacker);
        pair.Step(100); // the last remote calls land (through the relay: delay, loss and resends)
        Record(true);
        Record(false);
    }

    /// <summary>Both players press "next round"; the next round starts on both machines (the clock counts again from the start).</summary>
    public void NextRound()
    {
        foreach (bool host in new[] { true, false })
            pair.Do(host, () => pair[host].Find("Overlay/RoundMenu/Main/Btn_Next")!.GetComponent<UiButton>()!.Click());
        Assert.True(pair.Until(() => Reset(pair.HostRun) && Reset(pair.ClientRun), 600), "the round was not reset on both machines: " + Describe(true) + " / " + Describe(false));
        Assert.True(pair.Until(() => LanPair.Clock(pair.HostRun).canCountTime && LanPair.Clock(pair.ClientRun).canCountTime, 1500),
            "the next round did not start on both machines");
        foreach (bool host in new[] { true, false }) Seen[host].Clear();
    }

    private string Describe(bool host)
    {
        var gm = LanPair.Gm(pair[host]);
        var m = host ? pair.HostMatch : pair.ClientMatch;
        return $"{m.Session.State} {m.EndReason} resends {m.Session.Resends} rtt {m.Session.RoundTripMs} drops {string.Join(",", m.Session.Stats.DropsByReason())} " + $"{(host ? "host" : "client")} ready {gm.Player1!.isRoundReady}/{gm.Player2!.isRoundReady} time {LanPair.Clock(pair[host]).time} counting {LanPair.Clock(pair[host]).canCountTime}";
    }

    private static bool Reset(HeadlessHost run) => LanPair.Clock(run).time == BattleScene.MatchTime && !LanPair.Clock(run).canCountTime;

    /// <summary>Whether every item of <paramref name="part"/> appears in <paramref name="whole"/>, in the same order.</summary>
    public static bool InOrder<T>(List<T> part, List<T> whole)
    {
        int at = 0;
        foreach (var item in part)
        {
            while (at < whole.Count && !EqualityComparer<T>.Default.Equals(whole[at], item)) at++;
            if (at++ >= whole.Count) return false;
        }
        return true;
    }

    private void Drive(HeadlessHost run, bool host)
    {
        var gm = LanPair.Gm(run);
        var me = gm.myLocalPlayer!;
        var other = host ? gm.Player2! : gm.Player1!;
        float dx = other.Transform.Position.X - me.Transform.Position.X;
        _frame++;
        if (MathF.Abs(dx) > 1.2f)
        {
            run.KeyUp(Key.J);
            run.KeyUp(dx < 0 ? Key.D : Key.A);
            run.KeyDown(dx < 0 ? Key.A : Key.D);
            return;
        }
        run.KeyUp(Key.A).KeyUp(Key.D);
        if (_frame % 12 == 0) run.KeyDown(Key.J);
        else run.KeyUp(Key.J);
    }

    private static void Release(HeadlessHost run) => run.KeyUp(Key.A).KeyUp(Key.D).KeyUp(Key.J);

    private void Record(bool host)
    {
        var gm = LanPair.Gm(pair[host]);
        var a = gm.Player1!.m_ActorData;
        var b = gm.Player2!.m_ActorData;
        var now = (a.HP, a.MP, b.HP, b.MP);
        var list = Seen[host];
        if (list.Count == 0 || list[^1] != now) list.Add(now);
    }
}

public class SyncTranformTests
{
    [Fact]
    public void TheOwnersAnimatorParametersDriveTheOtherMachinesCopy()
    {
        using var p = new LanPair();
        p.StartMatch();
        var copy = LanPair.Gm(p.HostRun).Player2!;          // the client's fighter, as the host sees it
        p.ClientRun.KeyDown(Key.J);
        p.Step();
        p.ClientRun.KeyUp(Key.J);
        Assert.True(p.Until(() => copy.IsCurrentAnimaStateWithName("atk1"), 30), $"the host's copy is in {copy.animator.CurrentStateName}");
        p.ClientRun.KeyDown(Key.A);
        Assert.True(p.Until(() => copy.animator.GetBool("move"), 60));
        p.ClientRun.KeyUp(Key.A);
        Assert.True(p.Until(() => !copy.animator.GetBool("move"), 60));
    }

    [Fact]
    public void ABlowTakenAndClearedBeforeTheOtherMachinesNextFrameStillPlaysOnItsCopy()
    {
        using var p = new LanPair();
        p.StartMatch();
        var owner = LanPair.Gm(p.ClientRun).Player2!;
        var copy = LanPair.Gm(p.HostRun).Player2!;
        // the client runs on while the host is held up: the blow's request and its clearing reach the host together
        p.ClientRun.KeyDown(Key.J);
        p.ClientRun.Step();
        p.ClientRun.KeyUp(Key.J);
        p.ClientRun.Step(3);
        Assert.True(owner.IsCurrentAnimaStateWithName("atk1") && owner.animator.GetInt("atk") == 0, $"the owner is in {owner.animator.CurrentStateName}");
        Assert.True(p.Until(() => copy.IsCurrentAnimaStateWithName("atk1"), 30), $"the host's copy is in {copy.animator.CurrentStateName}");
        Assert.True(p.Until(() => copy.IsCurrentAnimaStateWithName("idle"), 120), "the copy's blow never ended");
        Assert.Equal(0, copy.animator.GetInt("atk")); // no second blow left waiting
    }

    [Fact]
    public void AGlideStartedAndClearedBeforeTheOtherMachinesNextFrameStillGlidesOnItsCopy()
    {
        using var p = new LanPair();
        p.StartMatch();
        var owner = LanPair.Gm(p.ClientRun).Player2!;
        var copy = LanPair.Gm(p.HostRun).Player2!;
        // the client jumps and holds a walk until its glide has begun and its one-frame "fly" is
        // cleared, while the host is held up: both reports reach the host together
        p.ClientRun.KeyDown(Key.K);
        p.ClientRun.Step();
        p.ClientRun.KeyUp(Key.K).KeyDown(Key.A);
        int frames = 0;
        while (!owner.IsCurrentAnimaStateWithName("fly") && frames++ < 120) p.ClientRun.Step();
        p.ClientRun.Step(2);
        Assert.True(owner.IsCurrentAnimaStateWithName("fly") && !owner.animator.GetBool("fly"), $"the owner is in {owner.animator.CurrentStateName}");
        Assert.True(p.Until(() => copy.IsCurrentAnimaStateWithName("fly"), 30), $"the host's copy is in {copy.animator.CurrentStateName}");
        p.ClientRun.KeyUp(Key.A);
        Assert.True(p.Until(() => copy.IsCurrentAnimaStateWithName("idle"), 180), $"the copy's glide never ended ({copy.animator.CurrentStateName})");
        Assert.False(copy.animator.GetBool("fly")); // no glide left waiting for the next jump
    }

    [Fact]
    public void TheOwnerReportsPositionOnlyPastTheThresholdButScaleAndVelocityEveryStepAndTheHostSendsNothing()
    {
        using var p = new LanPair();
        p.StartMatch();
        var clientGm = LanPair.Gm(p.ClientRun);
        var mine = clientGm.myLocalPlayer!;
        var sync = mine.GetComponent<SyncTranform>()!;
        var stats = p.ClientMatch.Session.Stats;
        p.Step(20); // standing: the first report has gone
        long pos = stats.Of("CmdProvidePositionToServer").Sent, scale = stats.Of("CmdProvideScaleToServer").Sent;
        long vel = stats.Of("CmdProvideVelocityToServer").Sent;

        p.Step(10);
        Assert.Equal(pos, stats.Of("CmdProvidePositionToServer").Sent);
        Assert.Equal(scale + 10, stats.Of("CmdProvideScaleToServer").Sent);
        Assert.Equal(vel + 10, stats.Of("CmdProvideVelocityToServer").Sent);

        // a step of exactly the threshold is not reported, a larger one is (a threshold and points that floats hold exactly)
        sync.threshold = 0.25f;
        p.Do(false, () => mine.m_Rigidbody.Position = new(1, 0));
        p.Step(2);
        pos = stats.Of("CmdProvidePositionToServer").Sent;
        Assert.Equal(1f, sync.lastPos.X);
        p.Do(false, () => mine.m_Rigidbody.Position = new(1.25f, 0));
        p.Step(2);
        Assert.Equal(pos, stats.Of("CmdProvidePositionToServer").Sent);
        p.Do(false, () => mine.m_Rigidbody.Position = new(1.375f, 0));
        p.Step(2);
        Assert.Equal(pos + 1, stats.Of("CmdProvidePositionToServer").Sent);

        // the host's own fighter only assigns its variables: no command leaves the host
        Assert.Equal(0, p.HostMatch.Session.Stats.Of("CmdProvideScaleToServer").Sent);
        Assert.True(p.HostMatch.Session.Stats.Of("State").Sent > 0);
    }

    [Fact]
    public void AChangeOfFacingShowsAtOnceOnTheOtherMachineWhileThePositionGlides()
    {
        using var p = new LanPair();
        p.StartMatch();
        var host = LanPair.Gm(p.HostRun).myLocalPlayer!;
        var copy = LanPair.Gm(p.ClientRun).Player1!;
        p.Step(20);
        float from = copy.Transform.Position.X;
        p.Do(true, () =>
        {
            host.SetDirection(-(int)host.m_Direction);
            host.m_Rigidbody.Position = new(host.m_Rigidbody.Position.X + 2, host.m_Rigidbody.Position.Y);
        });
        p.Step(4); // the report, the state delta and a frame of easing
        Assert.Equal(host.Transform.LocalScale, copy.Transform.LocalScale);
        float x = copy.Transform.Position.X;
        Assert.True(x > from && x < from + 2 - 0.5f, $"the copy jumped or stood: {from} -> {x}");
        Assert.True(p.Until(() => MathF.Abs(copy.Transform.Position.X - host.Transform.Position.X) < 0.05f, 200));
    }
}
