using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>The battle scene at one stage, booted as the app boots it; the countdown still runs, so the boss is held.</summary>
internal sealed class BossFight : IDisposable
{
    private readonly TestData _data = new();

    public BossFight(int stage, int seed = 3)
    {
        Host = new HeadlessHost(seed) { Render = false };
        GameBoot.Setup(Host.Runtime, new BootOptions { DataDir = _data.Dir, StartScene = GameSetting.level_play, StageId = stage });
        Host.Load(GameSetting.level_play);
        Host.Step(2);
        Boss = Host.Runtime.FindFirst<Boss>()!;
        Player = Host.Runtime.FindFirst<PlayerController>()!;
    }

    public HeadlessHost Host { get; }
    public Boss Boss { get; }
    public PlayerController Player { get; }
    public GameManager Gm => GameManager.share!;

    public void StepToGame() => Assert.True(Host.StepUntil(() => Gm.gameStatus == GameStatus.Game, 600));

    /// <summary>Plays on with the match clock stopped, so long watches are not cut short by the time running out.</summary>
    public void StepToGameWithoutClock()
    {
        StepToGame();
        TimeManager.Instance!.StopTime();
    }

    /// <summary>Launches the boss with a skill-like hit and steps until it is in the air.</summary>
    public void Launch()
    {
        Boss.TakeBigDamage(Player.Transform, 0, new Vector2(2, 10), false, true);
        Host.Step(5);
        Assert.True(Boss.isBigDamage);
    }

    public void Dispose() => _data.Dispose();
}

public class BossTests
{
    [Fact]
    public void EachStageSpawnsItsOwnBossWithItsPictureAndAFullShieldGauge()
    {
        var icons = new HashSet<Sprite>();
        for (int stage = 0; stage < BossContent.Count; stage++)
        {
            using var f = new BossFight(stage);
            var def = BossContent.All[stage];
            Assert.Equal(2001 + stage, f.Boss.ID);
            Assert.Equal(def.Grade, f.Boss.bossGrade);
            Assert.Equal(def.Shield, f.Boss.ShieldStartHP);
            Assert.Equal(def.HP, f.Boss.m_ActorData.StartHP);
            Assert.Same(f.Player, f.Boss.target);
            Assert.Same(f.Boss.mIcon, UIBossBarManager.share!.icon!.Sprite);
            Assert.True(icons.Add(f.Boss.mIcon!));
            Assert.Equal(1f, UIShield.share!.Fill);
            Assert.Equal(0, f.Host.Runtime.Log.ExceptionCount);
        }
        // Grades read from the look: each boss is at least as big as the one before, the last by far the biggest.
        for (int i = 1; i < BossContent.Count; i++) Assert.True(BossContent.All[i].Style.Scale >= BossContent.All[i - 1].Style.Scale);
        Assert.True(BossContent.All[5].Style.Scale > 1.3f * BossContent.All[0].Style.Scale);
    }

    public enum Hit { Light, Heavy }

    /// <summary>
    /// What the shield makes of a hit: shield left, HP lost, whether it broke, whether the boss ends up
    /// launched (or relaunched), and the shield number shown.
    /// </summary>
    [Theory]
    // a normal attack on a standing shield: shield damage only, a light reaction
    [InlineData(100, false, Hit.Light, 30, false, 70, 0, false, false, "-30")]
    // a normal attack that empties the shield: broken, launched, the whole damage reaches HP
    [InlineData(20, false, Hit.Light, 30, false, 0, 30, true, true, "-30")]
    // a skill ignores the shield entirely
    [InlineData(100, false, Hit.Heavy, 120, true, 100, 120, false, true, null)]
    // attack 3 on a standing shield: shield damage shown as such, only a light reaction, no launch
    [InlineData(100, false, Hit.Heavy, 50, false, 50, 0, false, false, "-50")]
    // attack 3 that empties the shield breaks it once and launches with no damage
    [InlineData(40, false, Hit.Heavy, 50, false, 0, 0, true, true, "-50")]
    // hits that leave exactly nothing of the shield break it too
    [InlineData(30, false, Hit.Light, 30, false, 0, 30, true, true, "-30")]
    [InlineData(50, false, Hit.Heavy, 50, false, 0, 0, true, true, "-50")]
    // attacks 1 and 2 on a launched boss go through a standing shield and relaunch it
    [InlineData(100, true, Hit.Light, 30, false, 100, 30, false, true, null)]
    // attack 3 on a launched boss relaunches it without HP loss and wears the shield down
    [InlineData(100, true, Hit.Heavy, 50, false, 50, 0, false, true, null)]
    public void TheShieldTakesNormalAttacksUntilItBreaks(int shield, bool airborne, Hit hit, int damage, bool breaksShield,
        int shieldLeft, int hpLost, bool broken, bool launched, string? shieldNumber)
    {
        using var f = new BossFight(0);
        var boss = f.Boss;
        boss.ShieldHP = boss.ShieldStartHP = shield;
        if (airborne) f.Launch();
        int hp = boss.m_ActorData.HP;
        int breaks = 0, gaugeBreaks = 0;
        boss.ShieldBroken += () => breaks++;
        UIShield.share!.OnShieldBreak += () => gaugeBreaks++;
        var shown = new List<string>();

        if (hit == Hit.Light) boss.TakeDamage(f.Player.Transform, damage, 4, false, breaksShield);
        else boss.TakeBigDamage(f.Player.Transform, damage, new Vector2(2, 10), false, breaksShield);
        f.Host.Step();
        var numbers = new List<string>();
        foreach (var text in f.Host.Runtime.FindAll<UiText>())
        {
            if (text.Color == HudContent.ShieldTipColor) shown.Add(text.Text);
            if (text.Object.GetComponentInParent<UIFloatingTip>() != null) numbers.Add(text.Text);
        }

        Assert.Equal(shieldLeft, boss.ShieldHP);
        Assert.Equal(hpLost, hp - boss.m_ActorData.HP);
        Assert.Equal(!broken, boss.IsShield);
        Assert.Equal(broken ? 1 : 0, breaks);
        Assert.Equal(broken ? 1 : 0, gaugeBreaks);
        Assert.Equal(launched, boss.isBigDamage);
        if (launched) Assert.True(boss.m_Rigidbody.Velocity.Y > 5 || boss.Transform.Position.Y > 0.1f);
        else Assert.Equal("hit", boss.animator.CurrentStateName);
        if (shieldNumber != null) Assert.Contains(shieldNumber, shown);
        Assert.DoesNotContain("-0", numbers);                         // a change of nothing shows no number
        // the numbers of one blow (a breaking shield's and the HP's) do not cover each other
        var tips = f.Host.Runtime.FindAll<UIFloatingTip>().Select(t => t.Transform.Position).ToList();
        for (int i = 0; i < tips.Count; i++)
            for (int j = i + 1; j < tips.Count; j++) Assert.True(Vector3.Distance(tips[i], tips[j]) > UIFontManager.StackGap / 2);
        Assert.Equal(broken ? 0 : shieldLeft / (float)shield, UIShield.share.Fill, 3);
        Assert.Equal(0, f.Host.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void ABrokenShieldStaysDownAndLaterHitsGoToHP()
    {
        using var f = new BossFight(0);
        var boss = f.Boss;
        boss.ShieldHP = 10;
        boss.TakeDamage(f.Player.Transform, 25, 4, false, false);
        Assert.False(boss.IsShield);
        Assert.True(f.Host.StepUntil(() => !boss.isBigDamage && boss.canControl && boss.animator.IsTag("idle"), 600)); // landed and up again
        Assert.True(UIShield.share!.IsBroken);
        int hp = boss.m_ActorData.HP;
        boss.TakeDamage(f.Player.Transform, 20, 4, false, false);
        Assert.Equal(hp - 20, boss.m_ActorData.HP);
        Assert.Equal(0, boss.ShieldHP);
    }

    /// <summary>The player's own moves against a standing shield: the three attacks wear it down, the skills go through to HP.</summary>
    [Theory]
    [InlineData("atk1", true)]
    [InlineData("atk2", true)]
    [InlineData("atk3", true)]
    [InlineData("skill1", false)]
    [InlineData("skill2", false)]
    [InlineData("skill3", false)]
    public void NormalAttacksHitTheShieldAndSkillsGoThrough(string move, bool onShield)
    {
        using var f = new BossFight(0);
        f.StepToGameWithoutClock();
        var boss = f.Boss;
        boss.ShieldHP = boss.ShieldStartHP = 1000;               // never broken by one hit
        var attack = f.Player.playerAttack!;
        int hp = boss.m_ActorData.HP;
        Action<Actor> land = move switch
        {
            "atk1" => attack.NormalAttack1, "atk2" => attack.NormalAttack2, "atk3" => attack.NormalAttack3,
            "skill1" => attack.SkillAttack, "skill2" => attack.Skill2Attack, _ => attack.Skill3Attack,
        };
        land(boss);
        Assert.True(boss.IsShield);
        if (onShield) Assert.Equal((hp, true), (boss.m_ActorData.HP, boss.ShieldHP < 1000));
        else Assert.Equal((true, 1000), (boss.m_ActorData.HP < hp, boss.ShieldHP));
    }

    [Fact]
    public void TheBossPaysForItsSkill()
    {
        using var f = new BossFight(0);
        f.StepToGameWithoutClock();
        var boss = f.Boss;
        int mp = boss.m_ActorData.MP;
        boss.OnSkill();
        Assert.Equal(mp - boss.m_ActorData.SkillCostMP![0], boss.m_ActorData.MP);
    }

    [Fact]
    public void TheBossKeepsItsFootingWhileItsOwnAttackPlays()
    {
        using var f = new BossFight(0);
        f.StepToGameWithoutClock();
        var boss = f.Boss;
        boss.IsShield = false;
        boss.OnAttack();
        Assert.True(f.Host.StepUntil(() => boss.animator.IsTag("atk"), 60));
        string swing = boss.animator.CurrentStateName;
        int hp = boss.m_ActorData.HP;
        boss.TakeDamage(f.Player.Transform, 20, 4, false, false);
        f.Host.Step();
        Assert.Equal(swing, boss.animator.CurrentStateName);   // the swing goes on
        Assert.Equal(0f, boss.m_Rigidbody.Velocity.X, 3);      // and is not pushed back
        Assert.Equal(hp - 20, boss.m_ActorData.HP);            // but the hit still costs it
    }

    [Fact]
    public void AJuggledBossIsRelaunchedThreeTimesAtMostThenFalls()
    {
        using var f = new BossFight(0);
        f.StepToGameWithoutClock();
        var boss = f.Boss;
        boss.IsShield = false;
        f.Launch();
        int relaunches = 0, hp = boss.m_ActorData.HP;
        for (int hit = 0; hit < 6 && boss.isBigDamage; hit++)
        {
            // each hit meets the boss on its way down
            Assert.True(f.Host.StepUntil(() => boss.m_Rigidbody.Velocity.Y < 0 || !boss.isBigDamage, 600));
            if (!boss.isBigDamage) break;
            boss.TakeDamage(f.Player.Transform, 10, 4, false, false);
            if (boss.m_Rigidbody.Velocity.Y > 5) relaunches++;
        }
        Assert.Equal(3, relaunches);
        Assert.True(hp - boss.m_ActorData.HP >= 40);          // the hits after the third still hurt
        Assert.True(f.Host.StepUntil(() => !boss.isBigDamage, 600)); // and it comes down
    }

    [Fact]
    public void ABeatenBossEndsTheMatchAndIgnoresFurtherHits()
    {
        using var f = new BossFight(0);
        f.StepToGame();
        var boss = f.Boss;
        boss.IsShield = false;
        boss.TakeDamage(f.Player.Transform, boss.m_ActorData.HP, 4, false, false);
        Assert.True(boss.isDead);
        Assert.Equal(GameResults.Win, f.Gm.gameResults);
        Assert.Contains(f.Host.Audio.Events, e => e.Clip == "Sound/Boss2001/dead");
        boss.TakeBigDamage(f.Player.Transform, 50, new Vector2(1, 10), false, true);
        Assert.Equal(0, boss.m_ActorData.HP);
        Assert.False(boss.isBigDamage);
    }

    // ---- the decision loop --------------------------------------------------------------

    /// <summary>Counts decisions (changes of the decision time) and what each one did over <paramref name="seconds"/>.</summary>
    private static (int decisions, int walks, int attacks, int skills) Watch(BossFight f, float seconds)
    {
        var boss = f.Boss;
        int decisions = 0, walks = 0, attacks = 0, skills = 0;
        boss.animator.StateChanged += (_, to) => { if (to == "attack") attacks++; else if (to == "skill") skills++; };
        float last = boss.aiThankLastTime;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            if (boss.aiThankLastTime == last) continue;
            last = boss.aiThankLastTime;
            decisions++;
            if (boss.animator.GetBool("move")) walks++;
        }
        return (decisions, walks, attacks, skills);
    }

    /// <summary>A boss that never gets hurt or hurts, with MP to spare, its player out of the way.</summary>
    private static BossFight Tame(int stage, Boss.BossGrade grade, float reach, int seed = 11, float? thinkTime = null)
    {
        var f = new BossFight(stage, seed);
        if (thinkTime is float t) f.Boss.thinkTime = t;
        f.Player.canDamage = false;
        f.Boss.bossGrade = grade;
        f.Boss.dis_atk_min = reach;
        f.Boss.m_ActorData.StartMP = f.Boss.m_ActorData.MP = 1_000_000;
        return f;
    }

    [Theory]
    [InlineData(Boss.BossGrade.Easy, 0.2, 0.4)]
    [InlineData(Boss.BossGrade.Middle, 0.5, 0.7)]
    [InlineData(Boss.BossGrade.Hard, 0.8, 0.98)]
    public void ADistantPlayerIsFollowedWithTheGradesChance(Boss.BossGrade grade, double low, double high)
    {
        using var f = Tame(0, grade, reach: -1); // never in range: every decision is about walking
        f.StepToGameWithoutClock();
        var (decisions, walks, attacks, _) = Watch(f, 120);
        Assert.InRange(decisions, 145, 151);           // once per 0.8 s think time
        Assert.InRange(walks / (double)decisions, low, high);
        Assert.Equal(0, attacks);
    }

    [Theory]
    // grade, HP share, attack share of decisions, skill share of attacks
    [InlineData(Boss.BossGrade.Easy, 1.0, 0.2, 0.4, 0.15, 0.45)]
    [InlineData(Boss.BossGrade.Hard, 1.0, 0.8, 0.98, 0.15, 0.45)]
    [InlineData(Boss.BossGrade.Hard, 0.5, 0.8, 0.98, 0.45, 0.75)]   // exactly half: the 0.6 chance
    [InlineData(Boss.BossGrade.Hard, 0.2, 0.8, 0.98, 0.8, 0.98)]    // exactly a fifth: the 0.9 chance
    public void ANearPlayerIsAttackedWithTheGradesChanceAndTheSkillComesMoreOftenAsHPFalls(Boss.BossGrade grade, double hpShare,
        double attackLow, double attackHigh, double skillLow, double skillHigh)
    {
        // Always in range, and deciding less often than its longest clip lasts, so every strike starts at once.
        using var f = Tame(1, grade, reach: 100, thinkTime: 1.5f);
        var data = f.Boss.m_ActorData;
        data.HP = (int)(data.StartHP * hpShare);
        f.Boss.canDamage = false;
        f.StepToGameWithoutClock();
        var (decisions, walks, attacks, skills) = Watch(f, 180);
        Assert.Equal(0, walks);                        // in range "move" is always false
        int strikes = attacks + skills;
        Assert.InRange(strikes / (double)decisions, attackLow, attackHigh);
        Assert.InRange(skills / (double)strikes, skillLow, skillHigh);
    }

    [Fact]
    public void TheBossDecidesOnlyWhileTheMatchIsPlayedAndAtMostOncePerThinkTime()
    {
        using var f = Tame(0, Boss.BossGrade.Hard, reach: 100);
        var boss = f.Boss;
        // the countdown: held, however near the player is
        f.Host.Step(120);
        Assert.Equal(GameStatus.GamePause, f.Gm.gameStatus);
        Assert.Equal(0f, boss.aiThankLastTime);
        Assert.Equal("idle", boss.animator.CurrentStateName);

        f.StepToGame();
        var times = new List<float>();
        float last = boss.aiThankLastTime;
        for (int i = 0; i < 600; i++)
        {
            f.Host.Step();
            if (boss.aiThankLastTime != last) times.Add(last = boss.aiThankLastTime);
            Assert.False(boss.animator.GetBool("move"));
        }
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], boss.thinkTime - 1e-4f, boss.thinkTime + 1f / 60 + 1e-4f);

        // paused: no more decisions
        f.Gm.GamePause();
        float paused = boss.aiThankLastTime;
        f.Host.Step(180);
        Assert.Equal(paused, boss.aiThankLastTime);
    }

    [Fact]
    public void AnUnknownGradeNeverFollowsNorAttacksAndItsStrikeAlwaysKnocksDown()
    {
        using var f = Tame(0, (Boss.BossGrade)7, reach: -1);
        f.StepToGame();
        Assert.Equal(0, Watch(f, 10).walks);
        f.Boss.dis_atk_min = 100;
        var (_, _, attacks, skills) = Watch(f, 10);
        Assert.Equal(0, attacks + skills);

        f.Player.canDamage = true;
        var attack = f.Boss.GetComponentInChildren<BossAttack>()!;
        attack.NormalAttack(f.Player);
        Assert.True(f.Player.isBigDamage);
    }

    [Theory]
    [InlineData(Boss.BossGrade.Easy, 0.2, 0.4)]
    [InlineData(Boss.BossGrade.Hard, 0.8, 0.98)]
    public void TheNormalStrikeIsLightWithTheGradesChanceAndFillsTheBossMP(Boss.BossGrade grade, double low, double high)
    {
        using var f = new BossFight(0, seed: 5);
        f.Boss.bossGrade = grade;
        var attack = f.Boss.GetComponentInChildren<BossAttack>()!;
        var data = f.Boss.m_ActorData;
        data.MP = 0;
        int light = 0;
        for (int i = 0; i < 200; i++)
        {
            f.Player.OnRelive();
            f.Player.isBigDamage = false;
            int hp = f.Player.m_ActorData.HP;
            attack.NormalAttack(f.Player);
            int lost = hp - f.Player.m_ActorData.HP;
            if (!f.Player.isBigDamage) { light++; Assert.Equal(data.AttackPoints![0], lost); }
            else Assert.Equal(data.SkillAttackPoints![0], lost);
        }
        Assert.InRange(light / 200.0, low, high);
        Assert.Equal(Math.Min(data.StartMP, 200 * data.addMPValue), data.MP);
    }

    // ---- the 2006 leap -------------------------------------------------------------------

    [Fact]
    public void Boss2006LeapsForwardOnlyDuringItsSkill()
    {
        using var f = new BossFight(5);
        var boss = f.Boss;
        var leap = boss.GetComponent<Boss2006>()!;
        Assert.Same(boss, leap.boss);

        leap.JumpForward();                            // idle: nothing
        Assert.Equal(0f, boss.m_Rigidbody.Velocity.Y);

        float x0 = boss.Transform.Position.X;
        boss.animator.Play("skill");
        float top = 0;
        Assert.True(f.Host.StepUntil(() => { top = MathF.Max(top, boss.Transform.Position.Y); return boss.animator.IsTag("idle"); }, 400));
        // (3, 8) facing left: about 8^2 / (2 g) = 3.3 up and 3 x 16 / g = 4.9 along
        Assert.InRange(top, 2.9f, 3.5f);
        Assert.InRange(x0 - boss.Transform.Position.X, 4.2f, 5.4f);
        Assert.True(boss.isGround);
    }
}
