using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>
/// Plays the player's side of a fight through the controller's operations, as the touch controls
/// would: <see cref="Style.Competent"/> closes in, opens with skills when it has the MP, keeps
/// tapping the chain, hits a launched boss again and steps back out of a strike it sees coming;
/// <see cref="Style.Tapper"/> never moves and only taps.
/// </summary>
public sealed class FightBot : Component
{
    public enum Style { Competent, Tapper }

    public PlayerController player = null!;
    public Boss boss = null!;
    public Style style;
    /// <summary>Distance to the boss from which the chain is thrown.</summary>
    public float reach = 1.3f;

    private float _next;

    protected override void OnFrame()
    {
        if (GameManager.share is not { gameStatus: GameStatus.Game } || player.isDead) return;
        float now = Time.Time;
        if (style == Style.Tapper)
        {
            if (now >= _next) { player.BtnPressAttack(); _next = now + 0.2f; }
            return;
        }
        float dx = boss.Transform.Position.X - player.Transform.Position.X, dist = MathF.Abs(dx);
        int toward = dx > 0 ? 1 : -1;
        bool facing = (int)player.m_Direction == toward;
        var machine = boss.animator;
        bool threat = !boss.isBigDamage && (machine.IsTag("atk") || machine.IsTag("skill"))
            && dist < boss.dis_atk_min + 1.2f && machine.NormalizedTime < 0.45f;
        if (threat && !player.IsCurrentAnimaStateWithTag("atk") && !player.IsCurrentAnimaStateWithTag("skill"))
        {
            if (toward > 0) player.MoveFastLeft(); else player.MoveFastRight();
            return;
        }
        if (now < _next) return;
        _next = now + 0.12f;
        if (!facing && dist > 0.3f) { Walk(toward); return; }
        int mp = player.m_ActorData.MP;
        if (!boss.isBigDamage && dist < 2.2f)
        {
            if (mp >= 120) { player.MoveOver(); player.BtnPressSkill3(); return; }
            if (mp >= 90) { player.MoveOver(); player.BtnPressSkill2(); return; }
        }
        if (!boss.isBigDamage && mp >= 60 && dist is > 2.2f and < 6f) { player.MoveOver(); player.BtnPressSkill1(); return; }
        if (dist > reach) { Walk(toward); return; }
        player.MoveOver();
        player.BtnPressAttack();
    }

    private void Walk(int toward)
    {
        if (toward > 0) player.MoveRight(); else player.MoveLeft();
    }
}

public class FightTests
{
    /// <summary>Plays a whole match at <paramref name="stage"/> with <paramref name="style"/>; returns the seconds of play.</summary>
    private static float Play(BossFight f, FightBot.Style? style)
    {
        if (style is FightBot.Style s)
            f.Host.Runtime.CreateObject("Bot").Add(new FightBot { player = f.Player, boss = f.Boss, style = s });
        f.StepToGame();
        long start = f.Host.Frame;
        Assert.True(f.Host.StepUntil(() => f.Gm.gameStatus == GameStatus.GameOver, 60 * 110));
        Assert.Equal(0, f.Host.Runtime.Log.ExceptionCount);
        return (f.Host.Frame - start) / 60f;
    }

    [Fact]
    public void APlayerWhoKnowsTheControlsBeatsTheFirstBossWithHPToSpare()
    {
        using var f = new BossFight(0, seed: 1);
        float seconds = Play(f, FightBot.Style.Competent);
        Assert.Equal(GameResults.Win, f.Gm.gameResults);
        Assert.True(f.Boss.isDead);
        Assert.False(f.Boss.IsShield);
        Assert.InRange(seconds, 25, 65);
        Assert.True(f.Player.m_ActorData.HP > f.Player.m_ActorData.StartHP / 2);
        Assert.Equal(GameStatus.GameOver, f.Gm.gameStatus);
    }

    /// <summary>
    /// A fight under way allocates nothing, frame by frame, hits included: a whole drawn fight against
    /// the last boss from its 300th frame of play to the frame before the final blow (the result's
    /// sequence starts there), with knock-downs, skills, a health pack taken and the floating numbers.
    /// A first fight runs before it, so what is made once per process (compiled paths, caches) is made.
    /// </summary>
    [Fact]
    public void AFightUnderWayAllocatesNothingFrameByFrame()
    {
        Fight(seed: 5, measure: false);
        var (allocating, hits, packs, skills) = Fight(seed: 7, measure: true);
        Assert.True(hits > 40 && packs > 0 && skills > 0, $"{hits} hits, {packs} packs, {skills} skills: not a fight that shows it");
        Assert.True(allocating.Count == 0, "frames that allocated (frame: bytes): " + string.Join(", ", allocating));
    }

    private static (List<string> allocating, int hits, int packs, int skills) Fight(int seed, bool measure)
    {
        using var f = new BossFight(BossContent.Count - 1, seed);
        f.Host.Render = true;
        f.Host.Runtime.CreateObject("Bot").Add(new FightBot { player = f.Player, boss = f.Boss, style = FightBot.Style.Competent });
        var events = FightEvents.Of(f.Host.Runtime);
        int hits = 0, packs = 0, skills = 0;
        Action<Hit> onHit = _ => hits++;
        Action<StatChange> onHP = c => { if (c.Amount > 0) packs++; };
        Action<StatChange> onMP = c => { if (c.Amount < 0) skills++; };
        events.HitLanded.Add(onHit);
        events.HPChanged.Add(onHP);
        events.MPChanged.Add(onMP);
        f.StepToGame();
        f.Host.Step(300);
        var allocating = new List<string>(16);
        for (int frame = 0; frame < 60 * 120 && f.Gm.gameStatus != GameStatus.GameOver; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (measure && bytes > 0 && f.Gm.gameStatus != GameStatus.GameOver) allocating.Add($"{frame}: {bytes}");
        }
        Assert.Equal(GameStatus.GameOver, f.Gm.gameStatus);
        Assert.Equal(0, f.Host.Runtime.Log.ExceptionCount);
        return (allocating, hits, packs, skills);
    }

    [Theory]
    [InlineData(4, FightBot.Style.Tapper)]   // a hard boss beats a player who only stands and taps
    [InlineData(5, null)]                    // an idle player is beaten by the last boss
    public void StandingStillLoses(int stage, FightBot.Style? style)
    {
        using var f = new BossFight(stage, seed: 2);
        Play(f, style);
        Assert.Equal(GameResults.Lose, f.Gm.gameResults);
        Assert.False(f.Boss.isDead);
        if (stage > 0) Assert.True(f.Player.isDead);
    }

    /// <summary>Stands still and presses J every <paramref name="every"/> frames until the match ends.</summary>
    private static (GameResults result, int bossHp, int timeLeft) StandAndPress(int seed, int every)
    {
        using var f = new BossFight(0, seed);
        f.StepToGame();
        for (int frame = 0; f.Gm.gameStatus != GameStatus.GameOver; frame++)
        {
            Assert.True(frame < 60 * 110);
            if (frame % every == 0) f.Host.KeyDown(Key.J); else f.Host.KeyUp(Key.J);
            f.Host.Step();
        }
        return (f.Gm.gameResults, f.Boss.m_ActorData.HP, TimeManager.Instance!.time);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void PressingFasterThanTheChainIsNoWorseThanPressingInRhythm(int seed)
    {
        var rhythm = StandAndPress(seed, 12);
        Assert.Equal(GameResults.Win, rhythm.result); // the first boss walks into a chain thrown in rhythm
        foreach (int every in new[] { 4, 7, 10 })
        {
            var fast = StandAndPress(seed, every);
            Assert.Equal(rhythm.result, fast.result);
            Assert.True(fast.timeLeft >= rhythm.timeLeft - 3, $"every {every} frames: {fast.timeLeft} s left, in rhythm {rhythm.timeLeft} s");
        }
    }

    [Fact]
    public void AWalkIntoAStandingBossStopsWhereTheBodiesTouchAndDoesNotShoveIt()
    {
        using var f = new BossFight(0, seed: 3);
        f.StepToGameWithoutClock();
        f.Boss.canControl = false;
        f.Boss.m_Rigidbody.Position = new System.Numerics.Vector2(2, 0);
        f.Player.m_Rigidbody.Position = new System.Numerics.Vector2(-1, 0);
        f.Host.Step(2);
        f.Host.KeyDown(Key.D);
        f.Host.Step(150); // 2.5 s of walking: far more than the 2.2 units to the boss
        float px = f.Player.Transform.Position.X, bx = f.Boss.Transform.Position.X;
        float touch = (f.Player.m_BoxCollider.Size.X + f.Boss.m_BoxCollider.Size.X) / 2;
        Assert.True(MathF.Abs(bx - 2) < 0.01f, $"the boss was shoved to {bx}");
        Assert.True(MathF.Abs(bx - px - touch) < 0.06f, $"player at {px}, boss at {bx}: the walk should stop {touch} short of it");
        Assert.True(f.Player.animator.GetBool("move"), "the walk is still held");
    }

    [Fact]
    public void AnAttackWithTheBossCloseBehindTurnsToItAndAHeldWalkDoesNotTurnTheStrikeAway()
    {
        using var f = new BossFight(0, seed: 3);
        f.StepToGameWithoutClock();
        f.Boss.canControl = false;
        f.Boss.m_Rigidbody.Position = new System.Numerics.Vector2(-0.3f, 0); // left of the player, nearly on top of it
        f.Player.m_Rigidbody.Position = new System.Numerics.Vector2(0, 0);
        f.Host.KeyDown(Key.D);           // walking away from it, to the right
        f.Host.Step(2);
        int landed = 0;
        FightEvents.Of(f.Host.Runtime).HitLanded.Add(h => { if (h.Attacker == f.Player) landed++; });
        f.Host.KeyDown(Key.J);
        f.Host.Step();
        f.Host.KeyUp(Key.J);
        Assert.True(f.Host.StepUntil(() => landed > 0, 40), "the strike went into the air"); // D still held
        Assert.Equal(ActorDirection.Left, f.Player.m_Direction);
        Assert.Equal("atk1", f.Player.animator.CurrentStateName);
    }

    [Theory]
    [InlineData(7.1f, 7.1f, 1)]    // one spot at the right wall: the player is pushed off it, towards the middle
    [InlineData(-7.1f, -7.1f, -1)] // and at the left wall
    [InlineData(0f, 0.05f, 1)]     // nearly one spot in the middle: apart again, each keeping its side
    public void FightersOnTheGroundArePushedApartAndTheBossStaysInFrontOfThePlayer(float playerX, float bossX, int facing)
    {
        using var f = new BossFight(0, seed: 3);
        f.StepToGameWithoutClock();
        f.Boss.canControl = false;
        f.Player.SetDirection(facing);
        f.Player.m_Rigidbody.Position = new System.Numerics.Vector2(playerX, 0);
        f.Boss.m_Rigidbody.Position = new System.Numerics.Vector2(bossX, 0);
        f.Host.Step(3);
        float px = f.Player.Transform.Position.X, bx = f.Boss.Transform.Position.X;
        float gap = (f.Player.m_BoxCollider.Size.X + f.Boss.m_BoxCollider.Size.X) / 2 * f.Host.Runtime.FindFirst<FighterSpacing>()!.closest;
        Assert.True(gap > 0.1f);
        Assert.True(MathF.Abs(bx - px) >= gap - 0.01f, $"player at {px}, boss at {bx}");
        Assert.Equal(facing, MathF.Sign(bx - px));
        Assert.InRange(px, -BattleScene.ArenaHalfWidth, BattleScene.ArenaHalfWidth);
        Assert.InRange(bx, -BattleScene.ArenaHalfWidth, BattleScene.ArenaHalfWidth);
    }
}
