using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>
/// The real player fighter on a floor, facing a passive target tagged "Boss" (a training fighter
/// with 3000 HP), under a HUD with the walk buttons. The player holds the built-in record:
/// attacks 20/30/50, skills 120/160/220 costing 60/90/120 MP, 10 MP per hit, 2000 HP, 300 MP.
/// </summary>
internal sealed class Duel : IDisposable
{
    public const int SceneIndex = 91;
    public const float PlayerX = -1f;

    private readonly TestDir _data = new();

    /// <param name="targetX">Where the target stands (the player stands at -1, facing right).</param>
    /// <param name="manager">Spawn a game manager (status Game) so the game status rules apply.</param>
    public Duel(float targetX = 0.3f, bool manager = false, bool lan = false)
    {
        Host = TestFloor.Boot(_data.Dir, seed: 5, lan ? GameMode.MULTIPLAYER : GameMode.SINGLEPLAYER);
        UIInputController.share = null;
        Host.Scene(SceneIndex, "Duel", rt =>
        {
            TestFloor.Floor(rt);
            TestFloor.Camera(rt, new Vector3(0, 2.4f, -10));
            var sound = new SceneObject("Audio");
            sound.Add(new AudioManager());
            rt.Spawn(sound);
            if (manager)
            {
                var gm = new SceneObject("GameManager");
                gm.Add(new GameManager());
                rt.Spawn(gm);
            }
            var canvas = UiFactory.Canvas("Canvas");
            HudContent.Build(rt, canvas.Transform);
            TouchControls.Build(canvas.Transform, shown: true);
            rt.Spawn(canvas);

            Player = rt.Instantiate(FighterContent.PlayerTemplate, new Vector3(PlayerX, 0, 0)).GetComponent<PlayerController>()!;
            var target = FighterContent.BuildFighter<TrainingFighter>(rt.Assets, "Target", Tag.Boss, 9000, FighterClips.DummyBossStyle,
                FighterClips.Base(), new ActorData { HP = 3000, MP = 100 });
            target.Transform.LocalPosition = new Vector3(targetX, 0, 0);
            rt.Spawn(target);
            Target = target.GetComponent<TrainingFighter>()!;
        });
        Host.Load(SceneIndex).Step(10); // settle on the floor
        GameManager.share?.SetGameStatus(GameStatus.Game);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PlayerController Player { get; private set; } = null!;
    public TrainingFighter Target { get; private set; } = null!;
    public StateMachine Machine => Player.animator;
    public ActorData Record => Player.m_ActorData;
    /// <summary>Where the body is, counting a move still waiting for the next physics step.</summary>
    public float X => Player.m_Rigidbody.Position.X;

    /// <summary>Window point of a walk button's centre (the headless window is the 1280 x 720 canvas).</summary>
    public Vector2 Button(bool right) => new(TouchControls.Margin + (right ? TouchControls.ButtonSize + TouchControls.Spacing : 0) + TouchControls.ButtonSize / 2,
        720 - TouchControls.Margin - TouchControls.ButtonSize / 2);

    /// <summary>Steps until the player stands idle again.</summary>
    public void StepToIdle() => Assert.True(Host.StepUntil(() => Machine.IsName("idle"), 300));

    public void Dispose()
    {
        MatchNet.Peer = new LocalPeer();
        _data.Dispose();
    }
}

public class PlayerTests
{
    // ---- the attack chain ------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 0, 12, 24 }, "atk1 atk2 atk3 idle")]           // in rhythm
    [InlineData(new[] { 0, 3 }, "atk1 atk2 idle")]                     // an early tap waits for the strike to finish
    [InlineData(new[] { 0, 40 }, "atk1 idle atk1 idle")]               // a late tap starts over
    [InlineData(new[] { 0, 12, 24, 50 }, "atk1 atk2 atk3 idle atk1 idle")] // a tap in attack 3's recovery starts a new chain after it
    public void TapsInRhythmChainTheThreeAttacksAndAQueuedAttackWaitsForTheStrike(int[] taps, string states)
    {
        using var d = new Duel(targetX: 6); // out of reach: nothing interrupts the chain
        var seen = new List<(string state, long frame)>();
        var struck = new List<bool>();   // per attack started: did its strike (hit trigger) come out
        d.Machine.StateChanged += (_, s) =>
        {
            seen.Add((s, d.Host.Frame));
            if (s.StartsWith("atk")) struck.Add(false);
        };
        long start = d.Host.Frame;
        for (int i = 0; i <= 130; i++)
        {
            if (taps.Contains(i)) d.Host.KeyDown(Key.J); else d.Host.KeyUp(Key.J);
            d.Host.Step();
            string now = d.Machine.CurrentStateName;
            if (now.StartsWith("atk") && d.Player.FindChild("attack/" + now)!.ActiveSelf) struck[^1] = true;
        }
        Assert.Equal(states, string.Join(" ", seen.Select(s => s.state)));
        // A chained attack never cuts the strike before it short: every attack started strikes.
        Assert.All(struck, (hit, n) => Assert.True(hit, $"attack {n + 1} was cut before its strike"));
        // and a queued attack does not keep the player waiting: it follows within a third of a second
        for (int i = 1; i < seen.Count; i++)
            if (seen[i].state.StartsWith("atk") && seen[i - 1].state.StartsWith("atk"))
                Assert.InRange(seen[i].frame - seen[i - 1].frame, 1, 20);
        Assert.True(seen[0].frame - start <= 1); // the first tap acts at once
        Assert.Equal(0, d.Machine.GetInt("atk"));
    }

    // ---- which input is accepted when ---------------------------------------------------------

    [Theory]
    //          situation   walk   jump   attack skill
    [InlineData("ground", true, true, true, true)]
    [InlineData("attack", true, false, true, true)]  // a tap during attack 1 queues attack 2
    [InlineData("air", true, false, false, true)]
    [InlineData("knocked", false, false, false, false)]
    [InlineData("paused", false, false, false, false)]
    [InlineData("over", false, false, false, false)]
    public void EachStateAcceptsOnlyItsInputs(string situation, bool walk, bool jump, bool attack, bool skill)
    {
        using var d = new Duel(targetX: 6, manager: true);
        var m = d.Machine;
        switch (situation)
        {
            case "attack": d.Player.BtnPressAttack(); d.Host.Step(3); Assert.True(m.IsName("atk1")); break;
            case "air": d.Player.BtnPressJump(); d.Host.Step(5); Assert.False(d.Player.isGround); break;
            case "knocked": d.Player.TakeBigDamage(d.Target.Transform, 10, new Vector2(1, 10), false, false); d.Host.Step(2); break;
            case "paused": GameManager.share!.SetGameStatus(GameStatus.GamePause); break;
            case "over": GameManager.share!.SetGameStatus(GameStatus.GameOver); break;
        }
        int atkBefore = m.GetInt("atk");

        d.Player.MoveRight();
        d.Host.Step();
        Assert.Equal(walk, m.GetBool("move"));
        d.Player.MoveOver();

        // The rest are read at once, before the machine acts on them.
        m.SetBool("jump", false);
        d.Player.BtnPressJump();
        Assert.Equal(jump, m.GetBool("jump"));

        d.Player.BtnPressAttack();
        Assert.Equal(attack, m.GetInt("atk") != atkBefore);

        int mp = d.Record.MP;
        d.Player.BtnPressSkill1();
        Assert.Equal(skill, m.GetInt("skill") == 1);
        Assert.Equal(skill ? mp - 60 : mp, d.Record.MP);
    }

    // ---- skills and MP ---------------------------------------------------------------------

    [Theory]
    [InlineData(Key.U, 60, 0, true, 0)]       // the price exactly: allowed, MP left at 0
    [InlineData(Key.I, 300, 0, true, 210)]
    [InlineData(Key.O, 119, 0, false, 119)]   // short of 120: refused, nothing paid
    [InlineData(Key.I, 300, 1, false, 300)]   // skill 1 still requested: refused even with MP
    public void ASkillIsPaidWhenRequestedAndRefusedWithoutMpOrWhileAnotherIsPending(Key key, int mp, int pending, bool accepted, int mpAfter)
    {
        using var d = new Duel(targetX: 8);
        d.Record.MP = mp;
        if (pending != 0) d.Machine.SetInt("skill", pending);
        int skill = key == Key.U ? 1 : key == Key.I ? 2 : 3;

        d.Host.KeyDown(key).Step();
        Assert.Equal(accepted ? skill : pending, d.Machine.GetInt("skill"));
        Assert.Equal(mpAfter, d.Record.MP);
        if (!accepted) return;
        Assert.Equal(mpAfter / 300f, UIBarManager.Instance!.playerBars[0]!.mpBar!.FillAmount, 3);

        d.Host.KeyUp(key).Step();
        Assert.Equal("skill" + skill, d.Machine.CurrentStateName);
        d.StepToIdle();
        Assert.Equal(0, d.Machine.GetInt("skill"));
        Assert.Equal(mpAfter, d.Record.MP); // paid once, though it hit nothing
    }

    // ---- hits ------------------------------------------------------------------------------

    [Fact]
    public void EachAttackOfTheChainLandsOnceWithItsDamageMpComboAndStreak()
    {
        using var d = new Duel(targetX: 0.3f);
        d.Record.MP = 100;
        var attack = d.Player.playerAttack!;
        var events = new List<string>();
        attack.Attack1_HitOnEventHandle += () => events.Add("atk1:" + d.Target.m_ActorData.HP);
        attack.Attack2_HitOnEventHandle += () => events.Add("atk2:" + d.Target.m_ActorData.HP);
        attack.Attack3_HitOnEventHandle += () => events.Add("atk3:" + d.Target.m_ActorData.HP);
        // Streaks are pooled, so count them as they appear rather than by instance.
        var shown = new HashSet<Streak>();
        int streaks = 0;

        for (int i = 0; i <= 90; i++)
        {
            if (i is 0 or 12 or 24) d.Host.KeyDown(Key.J); else d.Host.KeyUp(Key.J);
            d.Host.Step();
            var now = d.Runtime.FindAll<Streak>();
            foreach (var s in now) if (!shown.Contains(s)) streaks++;
            shown = [.. now];
        }

        Assert.Equal(["atk1:2980", "atk2:2950", "atk3:2900"], events);
        Assert.Equal(2900, d.Target.m_ActorData.HP);
        Assert.Equal(130, d.Record.MP);
        Assert.Equal(3, UICombo.share!.GetCombo());
        Assert.Equal(3, streaks);
        Assert.True(d.Target.isBigDamage || !d.Target.canControl); // attack 3 knocks down
        Assert.Equal(0, d.Runtime.Log.ExceptionCount);
    }

    [Theory]
    [InlineData(1, 2.5f, 120)]   // the fire flies ahead
    [InlineData(2, 0.5f, 160)]   // the rising cut, close in
    [InlineData(3, 3.5f, 220)]   // the shockwave runs along the ground
    public void EachSkillHitsOnceThroughItsHitAreaAndKnocksDown(int skill, float targetX, int damage)
    {
        using var d = new Duel(targetX);
        var attack = d.Player.playerAttack!;
        int raised = 0;
        void Count() => raised++;
        if (skill == 1) attack.Skill1_HitOnEventHandle += Count;
        else if (skill == 2) attack.Skill2_HitOnEventHandle += Count;
        else attack.Skill3_HitOnEventHandle += Count;
        int cost = d.Record.SkillCostMP![skill - 1];
        bool launched = false;
        d.Target.BigDamageStart += () => launched = true;

        d.Host.Press(skill == 1 ? Key.U : skill == 2 ? Key.I : Key.O);
        d.Host.Step(70);

        Assert.Equal(1, raised);
        Assert.True(launched);
        Assert.Equal(3000 - damage, d.Target.m_ActorData.HP);
        Assert.Equal(300 - cost + 10, d.Record.MP);
        Assert.Equal(1, UICombo.share!.GetCombo());
        Assert.Equal(ActorDirection.Right, d.Player.m_Direction); // skill 1's whirl turns back round
        if (skill == 1) Assert.Single(d.Host.Audio.Events, e => e.Clip.StartsWith(PlayerSounds.Prefix + "airHeavy"));

        // The fire's handler never hits the player itself.
        attack.SkillAttack(d.Player);
        Assert.Equal(2000, d.Record.HP);
        Assert.Equal(1, UICombo.share.GetCombo());
    }

    [Fact]
    public void AHitWhileKnockedDownRelaunchesThePlayerWithoutTheLightHitSound()
    {
        using var d = new Duel(targetX: 1);
        var p = d.Player;
        int Sounds(string set) => d.Host.Audio.Events.Count(e => e.Clip.StartsWith(PlayerSounds.Prefix + set));

        p.TakeDamage(d.Target.Transform, 100, 4, false, false);
        Assert.Equal(1900, d.Record.HP);
        Assert.Equal(new Vector2(-4, 0), p.m_Rigidbody.Velocity); // pushed away from the attacker on its right
        Assert.Equal(1, Sounds("damage"));
        Assert.Equal(1900 / 2000f, UIBarManager.Instance!.playerBars[0]!.hpBar!.FillAmount, 3);

        p.TakeBigDamage(d.Target.Transform, 50, new Vector2(1, 10), false, false);
        d.Host.Step(3);
        Assert.True(p.isBigDamage && !p.canControl);
        p.TakeDamage(d.Target.Transform, 10, 4, false, false);
        Assert.Equal(new Vector2(-0.5f, 10), p.m_Rigidbody.Velocity);
        Assert.Equal(1840, d.Record.HP);
        Assert.Equal(1, Sounds("damage"));
        Assert.Equal(2, Sounds("bigDamage"));

        // Landed, it gets up and takes commands again.
        Assert.True(d.Host.StepUntil(() => p.canControl, 300));
        Assert.False(p.isBigDamage);
    }

    // ---- walking -------------------------------------------------------------------------------

    [Theory]
    [InlineData("D", 1)]
    [InlineData("A", -1)]
    [InlineData("A+D", -1)]       // A is read after D and wins
    [InlineData("btn_right", 1)]
    [InlineData("btn_left", -1)]
    [InlineData("stick", 1)]      // released by pulling the pad out mid-walk
    [InlineData("dpad", -1)]
    [InlineData("L", 1)]          // walk right bound to L on the controls screen
    public void WalkingWithKeysOrButtonsTurnsMovesAndEndsOnRelease(string how, int direction)
    {
        using var d = new Duel(targetX: 6);
        int ended = 0;
        d.Player.OnMoveEnd += () => ended++;
        var host = d.Host;
        var raw = host.Runtime.RawInput;
        bool button = how.StartsWith("btn"), pad = how is "stick" or "dpad";
        if (button) host.PointerDown(d.Button(how == "btn_right"));
        if (pad) raw.PadConnected = true;
        if (how == "stick") raw.PadStick = new Vector2(0.8f, 0.1f);
        if (how == "dpad") raw.SetPad(PadButton.DpadLeft, true);
        if (how == "L")
        {
            Assert.Null(UserSettings.Current.Bindings.TrySetKey(PlayerAction.WalkRight, Key.L));
            host.KeyDown(Key.L);
        }
        if (how.Contains('D') && !button && !pad) host.KeyDown(Key.D);
        if (how.Contains('A') && !button && !pad) host.KeyDown(Key.A);
        host.Step(31);
        float walked = d.X - Duel.PlayerX;
        Assert.Equal((ActorDirection)direction, d.Player.m_Direction);
        Assert.Equal("walk", d.Machine.CurrentStateName);
        Assert.InRange(walked * direction, 1.3f, 1.6f); // 3 units a second for about half a second

        if (button) host.PointerUp();
        else if (how == "stick") raw.PadConnected = false;
        else if (how == "dpad") raw.SetPad(PadButton.DpadLeft, false);
        else host.KeyUp(Key.A).KeyUp(Key.D).KeyUp(Key.L);
        host.Step(3);
        Assert.Equal(1, ended);
        Assert.False(d.Player.isPressBtn_Left || d.Player.isPressBtn_Right);
        float stopped = d.X;
        host.Step(20);
        Assert.Equal(stopped, d.X, 2);
        Assert.Equal("idle", d.Machine.CurrentStateName);
        Assert.Equal(0, d.Machine.GetInt("atk")); // touching a button is not a tap on the arena
    }

    [Fact]
    public void ASwipeWalksForAThirdOfASecondAndAnUpSwipeJumpsIntoAGlideThatSteers()
    {
        using var d = new Duel(targetX: 8);
        int ended = 0;
        d.Player.OnMoveEnd += () => ended++;
        var host = d.Host;

        host.Swipe(new Vector2(700, 300), new Vector2(900, 300), 4);
        host.Step(30);
        Assert.Equal(1, ended);
        Assert.InRange(d.X - Duel.PlayerX, 0.8f, 1.05f); // 0.3 s at 3 units a second
        Assert.Equal("idle", d.Machine.CurrentStateName);

        // Up: a jump straight up; held right, it turns into a glide once the rise slows, steering at 9.
        host.Swipe(new Vector2(700, 500), new Vector2(700, 300), 4);
        Assert.True(host.StepUntil(() => !d.Player.isGround, 3));
        d.Player.MoveRight();
        Assert.True(host.StepUntil(() => d.Machine.IsName("fly"), 60));
        Assert.True(d.Player.isFly);
        float x0 = d.X;
        host.Step(6);
        Assert.Equal(9f * 6 * host.FrameTime, d.X - x0, 1);
        Assert.True(d.Machine.IsName("fly")); // the one-frame pulse does not end the glide
        Assert.True(host.StepUntil(() => d.Player.isGround, 120));
        host.Step();
        Assert.False(d.Player.isFly);
        Assert.Equal("walk", d.Machine.CurrentStateName);
    }

    // ---- LAN ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void InALanMatchHpChangesOnlyThroughTheHostAndOnlyTheLocalCopyTakesKeys(bool host, bool local)
    {
        var peer = new LocalPeer { IsServer = host };
        MatchNet.Peer = peer;
        using var d = new Duel(targetX: 6, lan: true);
        if (!local) peer.Remote.Add(d.Player);
        Assert.Equal(2000, d.Record.HP);

        d.Player.TakeDamage(d.Target.Transform, 100, 4, false, false);
        Assert.Equal(host ? 1900 : 2000, d.Record.HP); // a hit seen only by a client changes nothing

        d.Host.Press(Key.U);
        Assert.Equal(local ? 240 : 300, d.Record.MP); // paid once, through the host
        d.Player.AddMP();
        Assert.Equal(!local ? 300 : host ? 250 : 240, d.Record.MP); // a hit's MP, like its damage, comes from the host's detection
        Assert.Equal(0, d.Runtime.Log.ExceptionCount);
    }

    // ---- a scripted fight through the real gesture recogniser ------------------------------------

    [Fact]
    public void TapsAndSwipesThroughTheRecogniserFightTheTarget()
    {
        using var d = new Duel(targetX: 0.4f);
        var host = d.Host;
        var arena = new Vector2(800, 300);
        // Three taps in rhythm.
        for (int i = 0; i < 3; i++) host.Tap(arena).Step(10);
        d.StepToIdle();
        Assert.Equal(2900, d.Target.m_ActorData.HP);
        host.Step(60); // the target gets up

        // Right, right: skill 1's fire.
        host.Swipe(new Vector2(600, 400), new Vector2(800, 400), 3);
        host.Swipe(new Vector2(600, 400), new Vector2(800, 400), 3);
        Assert.Equal("skill1", d.Machine.CurrentStateName);
        host.Step(80);

        Assert.Equal(2900 - 120, d.Target.m_ActorData.HP);
        Assert.Equal(300 - 60 + 10, d.Record.MP);   // the taps' MP came on a full bar
        Assert.Equal(4, UICombo.share!.GetCombo());
        Assert.Equal(0, d.Runtime.Log.ExceptionCount);
    }

    /// <summary>
    /// Two quick drags towards the target, the second starting <paramref name="gap"/> frames after the
    /// first: skill 1 fires towards the target however soon the second drag follows (the first drag's
    /// dash is still running when the skill spins the fighter round).
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(16)]
    public void AQuickDoubleDragFiresSkillOneTowardsTheTarget(int gap)
    {
        using var d = new Duel(targetX: 4f);
        var host = d.Host;
        const int dragFrames = 6;                               // a drag is down, 6 moves, up
        host.Swipe(new Vector2(500, 400), new Vector2(700, 400), dragFrames);
        host.Step(gap - (dragFrames + 2));
        host.Swipe(new Vector2(500, 400), new Vector2(700, 400), dragFrames);
        PlayerFire? fire = null;
        Assert.True(host.StepUntil(() => (fire = d.Runtime.FindFirst<PlayerFire>()) != null, 90), "no fire");
        Assert.Equal(1, fire!.direction);
        host.Step(60);
        Assert.True(d.Target.m_ActorData.HP < 3000, "the fire missed the target");
        Assert.Equal(ActorDirection.Right, d.Player.m_Direction);
    }

    /// <summary>Skills 2 and 3 drawn with the mouse: a drag towards the target (down and towards it for 3), then a click.</summary>
    [Theory]
    [InlineData(700, 400, "skill2")]
    [InlineData(700, 560, "skill3")]
    public void ADragThenAClickFiresSkillsTwoAndThree(float toX, float toY, string skill)
    {
        using var d = new Duel(targetX: 4f);
        var host = d.Host;
        host.Swipe(new Vector2(500, 400), new Vector2(toX, toY), 6);
        host.Step(4);
        host.Tap(new Vector2(800, 300));
        Assert.True(host.StepUntil(() => d.Machine.IsName(skill), 30), $"no {skill}: {d.Machine.CurrentStateName}");
    }

    [Fact]
    public void ASwitchedOffInputIgnoresDragsAndClicks()
    {
        using var d = new Duel(targetX: 4f);
        var input = d.Player.GetComponent<PlayerInput>() ?? d.Runtime.FindFirst<PlayerInput>()!;
        input.Enabled = false;
        float x = d.X;
        d.Host.Swipe(new Vector2(500, 400), new Vector2(700, 400), 6);
        d.Host.Tap(new Vector2(800, 300));
        d.Host.Step(30);
        Assert.Equal(x, d.X, 3);
        Assert.Equal("idle", d.Machine.CurrentStateName);
    }
}
