using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The opponent of a single-player match and of the tutorial: a fighter driven by a small decision
/// loop instead of input, guarded at the start of the fight by a shield that soaks up the player's
/// normal attacks until it breaks. Grade, stat record, shield, timing and sounds come with the
/// boss's template; its hits land through <see cref="BossAttack"/> on a child object.
/// </summary>
public class Boss : Actor
{
    public enum BossGrade { Easy = 0, Middle = 1, Hard = 2 }

    /// <summary>Seconds between decisions.</summary>
    public float thinkTime = 1f;
    /// <summary>Distance to the player at or below which the boss attacks instead of approaching.</summary>
    public float dis_atk_min = 2f;
    public BossGrade bossGrade = BossGrade.Easy;
    /// <summary>The boss's picture for the HUD.</summary>
    public Sprite? mIcon;
    /// <summary>The player fighter.</summary>
    public Actor? target;
    /// <summary>Game time of the last decision.</summary>
    public float aiThankLastTime;
    public bool IsShield = true;
    public int ShieldHP = 100;
    public int ShieldStartHP;

    /// <summary>
    /// The boss keeps its footing while one of its own attacks or its skill plays: a light hit
    /// still costs it (or its shield) the damage but neither pushes it back nor cuts the swing.
    /// Without this a player who only stands and taps could keep any boss flinching forever.
    /// Knock-downs always go through.
    /// </summary>
    public bool armouredAttacks = true;

    /// <summary>
    /// Seconds after a light-hit reaction during which further light hits cost the boss (or its
    /// shield) their damage but do not stagger it again: a chain of taps cannot keep it reeling.
    /// </summary>
    public float poiseTime = 0.9f;

    /// <summary>
    /// How many times one knock-down can be prolonged by hits in the air; later hits still do their
    /// damage but the boss keeps falling. Keeps a juggle from holding a boss in the air for good.
    /// </summary>
    public int maxJuggle = 3;

    public SoundClip?[]? airLightSound, airHeavySound, damageSound, bigDamageSound, deadSound, downSound;

    /// <summary>The sprite currently shown by the boss's renderer.</summary>
    public Sprite? idle
    {
        get => m_SpriteRenderer.Sprite;
        set => m_SpriteRenderer.Sprite = value;
    }

    /// <summary>The boss's rigid body.</summary>
    public Body Rigidbody => m_Rigidbody;

    /// <summary>Raised once when the shield breaks (tests and effects).</summary>
    public event Action? ShieldBroken;

    private CanYin? _trail;
    private float _poiseUntil = float.NegativeInfinity;
    private int _juggles;

    // ---- engine hooks ------------------------------------------------------------------

    protected override void OnCreated()
    {
        base.OnCreated();
        _trail = GetComponent<CanYin>();
        BigDamageStart += StartTrail;
        BigDamageEnd += StopTrail;
        BigDamageEnd += Landed;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        // The player is found by its tag unless the boss was handed one.
        if (target == null || !target.IsAlive) target = FindPlayer();
        ShieldStartHP = ShieldHP;
        ShowStats();
        if (target != null) LookAt(target.Transform);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var t = target;
        if (!canControl || isBigDamage || isDead || t == null || t.isDead || !IsPlaying())
        {
            animator.SetBool("move", false);
            return;
        }
        AI();
    }

    /// <summary>Whether the match is being played (not paused, over, or held by the tutorial).</summary>
    private static bool IsPlaying() => MatchState.Current is { } match && match.Status == GameStatus.Game;

    // ---- the decision loop -----------------------------------------------------------------

    /// <summary>One step of the decision loop: approach a distant player, attack a near one.</summary>
    public virtual void AI()
    {
        var t = target;
        if (t == null) return;
        var a = animator;
        float distance = Vector2.Distance(m_Transform.Position2D, t.Transform.Position2D);
        bool think = isAIthank(thinkTime);
        if (distance > dis_atk_min)
        {
            if (think) a.SetBool("move", CanFollow());
            LookAt(t.Transform);
            if (IsCurrentAnimaStateWithTag("move")) SimpleMove();
            return;
        }
        if (!think || !CanAttack()) a.SetBool("move", false);
        else if (IsSkill() && CanUseSkill()) OnSkill();
        else OnAttack();
    }

    private bool isAIthank(float thinkTime)
    {
        float now = Time.Time;
        if (now - aiThankLastTime < thinkTime) return false;
        aiThankLastTime = now;
        return true;
    }

    private bool ByGrade()
    {
        int r = Random.Range(0, 10);
        return bossGrade switch
        {
            BossGrade.Easy => r < 3,
            BossGrade.Middle => r < 6,
            BossGrade.Hard => r < 9,
            _ => false,
        };
    }

    private bool CanAttack() => ByGrade();
    private bool CanFollow() => ByGrade();

    private bool IsSkill()
    {
        float h = m_ActorData.HP, f = m_ActorData.StartHP;
        int r = Random.Range(0, 10);
        if (h > f * 0.5f) return r < 3;
        if (h > f * 0.2f) return r < 6;
        return r < 9;
    }

    private bool CanUseSkill() => m_ActorData.SkillCostMP is { Length: > 0 } cost && m_ActorData.MP >= cost[0];

    /// <summary>Starts the normal attack (the state machine plays it when it can).</summary>
    public void OnAttack()
    {
        if (CanFollow() && target != null) LookAt(target.Transform);
        animator.SetInt("atk", 1);
        Play(airLightSound);
    }

    /// <summary>Starts the skill and pays for it.</summary>
    public void OnSkill()
    {
        if (CanFollow() && target != null) LookAt(target.Transform);
        animator.SetInt("skill", 1);
        SpendMP(m_ActorData.SkillCostMP![0]);
        Play(airHeavySound);
    }

    // ---- hits ---------------------------------------------------------------------------------

    /// <summary>
    /// A light hit. The shield takes it unless it is down or <paramref name="isBreakShield"/> says the
    /// hit goes through; a hit that empties the shield breaks it and knocks the boss into the air
    /// with its whole damage taken from HP. A pending attack of the boss is not cancelled.
    /// </summary>
    public override void TakeDamage(Transform killer, int damageVal, float backStep, bool isStiff, bool isBreakShield)
    {
        if (!CanBeHit) return;
        if (isStiff) Stiff();
        if (isBigDamage)
        {
            TakeBigDamage(killer, damageVal, RelaunchVelocity, isStiff, true);
            return;
        }
        Play(damageSound);
        bool braced = Time.Time < _poiseUntil
            || (armouredAttacks && (IsCurrentAnimaStateWithTag("atk") || IsCurrentAnimaStateWithTag("skill")));
        if (!braced) LookAt(killer);
        SpawnHitEffect();
        if (!braced)
        {
            m_Rigidbody.Velocity = new Vector2(-(int)m_Direction * backStep, 0);
            animator.SetTrigger("damage");
            _poiseUntil = Time.Time + poiseTime;
        }

        if (!IsShield || isBreakShield)
        {
            LoseHP(damageVal);
            if (m_ActorData.HP <= 0 && !isDead) Play(deadSound);
            DieIfBeaten(knockedDown: false);
            return;
        }

        LoseShield(damageVal);
        if (ShieldHP > 0) return;
        BreakShield();
        TakeBigDamage(killer, damageVal, RelaunchVelocity, isStiff, true);
    }

    /// <summary>
    /// A knock-down. A standing shield takes a knock-down that does not go through it as shield damage
    /// with only a light hit reaction (a boss in the air is relaunched, without damage).
    /// </summary>
    public override void TakeBigDamage(Transform killer, int damageVal, Vector2 flyVelocity, bool isStiff, bool isBreakShield)
    {
        if (!CanBeHit) return;
        ResetSkill();
        ResetAttack();
        if (IsShield && !isBreakShield)
        {
            // The drain shows on the gauge and as the shield's number; the light hit below only
            // staggers (a change of 0 shows no number).
            LoseShield(damageVal);
            TakeDamage(killer, 0, 4, false, false);
            if (ShieldHP > 0) return;
            // The light hit above has already broken an empty shield; it breaks only once.
            if (IsShield) BreakShield();
            return;
        }
        Play(bigDamageSound);
        if (isBigDamage && _juggles >= maxJuggle) FallingHit(damageVal);
        else
        {
            if (isBigDamage) _juggles++;
            base.TakeBigDamage(killer, damageVal, flyVelocity, isStiff, isBreakShield);
        }
        if (isDead) Play(deadSound);
    }

    /// <summary>A hit on a boss that has been juggled enough: the damage, but no new launch.</summary>
    private void FallingHit(int damageVal)
    {
        LoseHP(damageVal);
        SpawnHitEffect();
        DieIfBeaten(knockedDown: true);
    }

    private void Landed() => _juggles = 0;

    /// <summary>The shield takes <paramref name="damageVal"/>; its gauge and a floating number show it.</summary>
    private void LoseShield(int damageVal, bool quiet = false)
    {
        ShieldHP -= damageVal;
        RaiseShield(-damageVal, quiet);
    }

    private void RaiseShield(int amount, bool quiet)
    {
        var events = Events;
        events.Raise(events.ShieldChanged, new StatChange(this, amount, ShieldHP, ShieldStartHP, quiet), "FightEvents.ShieldChanged");
    }

    private void BreakShield()
    {
        ShieldHP = 0;
        IsShield = false;
        var events = Events;
        events.Raise(events.ShieldBroken, this, "FightEvents.ShieldBroken");
        var handlers = ShieldBroken;
        if (handlers != null) Runtime.Contain(handlers, "Boss.ShieldBroken");
    }

    /// <summary>Shows the boss's values and its shield as they stand.</summary>
    public override void ShowStats()
    {
        base.ShowStats();
        RaiseShield(0, quiet: true);
    }

    public override void GetUp() => base.GetUp();

    public override void OnGroundFromJump()
    {
        base.OnGroundFromJump();
        Play(downSound);
    }

    /// <summary>Faces left (the tutorial's boss stands on the right).</summary>
    public void ResetDirection() => SetDirection(-1);

    // ---- helpers ------------------------------------------------------------------------------

    private Actor? FindPlayer()
    {
        foreach (var a in Runtime.FindAll<Actor>())
            if (a != this && a.CompareTag(Orbek.Tag.Player)) return a;
        return null;
    }

    private void Play(SoundClip?[]? clips)
    {
        if (clips == null || clips.Length == 0) return;
        AudioManager.share?.PlayOnShoot(clips);
    }

    private void StartTrail() { if (_trail != null) _trail.isEmit = true; }
    private void StopTrail() { if (_trail != null) _trail.isEmit = false; }

    public override void WriteState(IDictionary<string, object?> state)
    {
        base.WriteState(state);
        state["grade"] = bossGrade.ToString();
        state["IsShield"] = IsShield;
        state["ShieldHP"] = ShieldHP;
        state["ShieldStartHP"] = ShieldStartHP;
    }
}
