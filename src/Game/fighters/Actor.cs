using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The base of every fighter: facing, walking, jumping, ground detection, the drop shadow while
/// airborne, light hits and knock-downs, getting up, death and revival, and in a LAN match the
/// re-placing for a new round and the round-ready flag. The fighter's origin is at its feet. Its
/// state is split between the flags here and the current state of its animation state machine,
/// which the code only reads (tag and name) and drives through named parameters.
/// <para>
/// Subclasses (the player's controller and the bosses) override the hooks and the virtual
/// operations; they call the base per-frame hook first, then do their own work.
/// </para>
/// </summary>
public class Actor : Component, IStateSource
{
    /// <summary>Network id of the round-ready command.</summary>
    public static readonly int kCmdCmdSendRoundReady = 0x3A0A77D2;

    public const float GroundProbeLength = 0.03f;
    public const float ShadowProbeLength = 100f;
    /// <summary>Extra horizontal speed once the fighter has left the ground.</summary>
    public const float AirborneSpeedBonus = 6f;

    public PVPGameWinner myWinnerTag = PVPGameWinner.PLAYER_1;

    public Transform m_Transform = null!;
    public StateMachine? m_Animator;
    public Body m_Rigidbody = null!;
    public SpriteRenderer m_SpriteRenderer = null!;
    public BoxCollider m_BoxCollider = null!;
    public MyShadow? myShadow;
    /// <summary>The stat record, held by reference (set with the template).</summary>
    public ActorData m_ActorData = new();
    /// <summary>Spawned at every hit taken.</summary>
    public Template? hitEffect;
    public int ID;
    public ActorDirection m_Direction = ActorDirection.Right;
    public bool canControl = true;
    public bool isGround;
    public float moveSpeed = 3f;
    public float jumpSpeed = 6f;
    public bool isFly;
    public bool isBigDamage;
    public bool isDead;
    public float getUpTime = 0.2f;
    public bool canDirection = true;
    public bool canDamage = true;
    public float flySpeed;
    public float flyMaxSpeed;
    public Template? dustBoomFloorTemplate;
    public ParticleEmitter? dustBoomFloor;

    public event ActorBigDamageState? BigDamageStart;
    public event ActorBigDamageState? BigDamageEnd;
    public event OnActorState? OnGetUp;
    /// <summary>Raised before the facing changes, with the facing before the change.</summary>
    public event ActorChangeDirection? OnChangeDirection;

    /// <summary>This player has confirmed the next round (LAN match; kept equal on both machines).</summary>
    public bool isRoundReady;

    public const string DustBoomFloorPath = "Particle/DustBoomFloor";

    // The "Ground" layer's mask, looked up once: the probes below run every step for every fighter.
    private static readonly int GroundMask = Layers.Mask(Tag.Ground);

    private bool _reportedMissingAnimator;
    private Action? _getUp;

    /// <summary>The fighter's animation state machine; looked up again (and logged) when none is kept.</summary>
    public StateMachine animator
    {
        get
        {
            if (m_Animator != null) return m_Animator;
            Log.Warning($"'{Object.Name}' keeps no animation state machine; looking it up");
            _reportedMissingAnimator = true;
            return GetComponent<StateMachine>() ?? throw new InvalidOperationException($"'{Object.Name}' has no animation state machine");
        }
    }

    /// <summary>Facing as a sign: 1 right, -1 left.</summary>
    public int DirectionSign => (int)m_Direction;

    // ---- engine hooks ------------------------------------------------------------

    protected override void OnCreated()
    {
        SetupCollisionLayers(Runtime.Physics);
        m_Transform = Transform;
        m_Animator ??= GetComponent<StateMachine>();
        m_Rigidbody = GetComponent<Body>() ?? throw new InvalidOperationException($"fighter '{Object.Name}' has no body");
        m_SpriteRenderer = GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"fighter '{Object.Name}' has no sprite renderer");
        m_BoxCollider = GetComponent<BoxCollider>() ?? throw new InvalidOperationException($"fighter '{Object.Name}' has no box collider");
        myShadow = FindChild("shadow")?.GetComponent<MyShadow>();

        dustBoomFloorTemplate ??= Assets.TryLoad<Template>(DustBoomFloorPath);
        if (dustBoomFloorTemplate != null)
        {
            var dust = Instantiate(dustBoomFloorTemplate, Transform.Position, default, Transform);
            dust.Transform.LocalRotation = new Vector3(-90, 0, 0);
            dustBoomFloor = dust.GetComponent<ParticleEmitter>();
        }
        else Log.Warning($"fighter '{Object.Name}': no '{DustBoomFloorPath}' asset, landings raise no dust");

        m_ActorData.StartHP = m_ActorData.HP;
        m_ActorData.StartMP = m_ActorData.MP;
        _getUp = GetUp; // bound now, not at the first knock-down's landing
    }

    protected override void OnEnabled() { }
    protected override void OnDisabled() { }
    protected override void OnStarted()
    {
        if (hitEffect != null) EffectPool.Fill(Runtime, hitEffect, EffectPool.KeptPerHitEffect);
    }

    protected override void OnFrame()
    {
        var input = Input;
        // Developer keys, read by every fighter: only when the run asked for them (--dev).
        if (DeveloperKeys.Enabled)
        {
            if (input.GetKeyDown(Key.D1)) TakeBigDamage(m_Transform, 10, new Vector2(1, 10), false, true);
            if (input.GetKeyDown(Key.D2)) TakeDamage(m_Transform, 10, 4, false, true);
            if (input.GetKeyDown(Key.D3)) OnDead();
            if (input.GetKeyDown(Key.D4)) OnRelive();
        }

        float vy = m_Rigidbody.Velocity.Y;
        if (!isGround)
        {
            if (isBigDamage)
            {
                float phase = vy > 0 ? 0.1f : vy > 1 - flyMaxSpeed ? 0.2f : 0.3f;
                animator.SetFloat("bigDamage", phase);
            }
            var hit = Runtime.Physics.Raycast(m_Transform.Position2D, new Vector2(0, -1), ShadowProbeLength, GroundMask);
            if (hit && hit.Collider!.CompareTag(Tag.Ground)) myShadow?.SetPos(hit.Point);
        }
        else if (isBigDamage && vy == 0)
        {
            animator.SetFloat("bigDamage", 0.4f);
            dustBoomFloor?.Emit(30);
            BigDamageEnd?.Invoke();
            if (!isDead) Invoke(_getUp ??= GetUp, getUpTime);
            isBigDamage = false;
        }
    }

    /// <summary>The ground probe: a short ray down from the feet against the "Ground" layer.</summary>
    protected override void OnPhysicsStep()
    {
        isGround = Runtime.Physics.Raycast(m_Transform.Position2D, new Vector2(0, -1), GroundProbeLength, GroundMask).Hit;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (!contact.Other.CompareTag(Tag.Ground)) return;
        OnGroundFromJump();
        isGround = true;
        isFly = false;
        var a = animator;
        a.SetBool("fly", false);
        flySpeed = 0;
        if (a.GetBool("jump")) a.SetBool("jump", false);
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (!contact.Other.CompareTag(Tag.Ground)) return;
        isGround = false;
        flySpeed = AirborneSpeedBonus;
    }

    // ---- facing and moving ---------------------------------------------------------

    public void LookAt(Transform target) => SetDirection(target.Position.X > m_Transform.Position.X ? 1 : -1);

    public void SetDirection(int d)
    {
        if (!canDirection) return;
        if (d != (int)m_Direction) OnChangeDirection?.Invoke(m_Direction);
        m_Direction = (ActorDirection)d;
        m_Transform.LocalScale = new Vector3(d, 1, 1);
    }

    /// <summary>As <see cref="SetDirection(int)"/>, but the change is judged against the current scale (the player's walking).</summary>
    protected void SetDirection(float x)
    {
        if (!canDirection) return;
        if (x != m_Transform.LocalScale.X) OnChangeDirection?.Invoke(m_Direction);
        m_Direction = x < 0 ? ActorDirection.Left : ActorDirection.Right;
        m_Transform.LocalScale = new Vector3(x, 1, 1);
    }

    /// <summary>Walks one frame's worth in the facing direction (faster once off the ground).</summary>
    public void SimpleMove()
    {
        float dx = (int)m_Direction * Time.DeltaTime * (moveSpeed + flySpeed);
        m_Rigidbody.MovePosition(m_Rigidbody.Position + new Vector2(dx, 0));
    }

    public void MoveForward(float speed) => m_Rigidbody.Velocity = new Vector2((int)m_Direction * speed, m_Rigidbody.Velocity.Y);

    public void StopMove() => m_Rigidbody.Velocity = Vector2.Zero;

    public virtual void Jump()
    {
        if (!isGround || !canControl || IsCurrentAnimaStateWithTag("atk") || IsCurrentAnimaStateWithTag("skill")) return;
        animator.SetBool("jump", true);
        m_Rigidbody.Velocity = new Vector2(m_Rigidbody.Velocity.X, jumpSpeed);
    }

    public void ResetAttack() => animator.SetInt("atk", 0);
    public void ResetSkill() => animator.SetInt("skill", 0);

    /// <summary>true: the whole figure drawn as a flat grey silhouette ("long/ghost"); false: drawn normally in white.</summary>
    public void SetBlur(bool useBlur)
    {
        if (useBlur)
        {
            m_SpriteRenderer.Material = FighterMaterials.Ghost;
            m_SpriteRenderer.Color = Color.Grey;
        }
        else
        {
            m_SpriteRenderer.Material = FighterMaterials.Default;
            m_SpriteRenderer.Color = Color.White;
        }
    }

    public bool IsCurrentAnimaStateWithTag(string tag) => animator.IsTag(tag);
    public bool IsCurrentAnimaStateWithName(string _name) => animator.IsName(_name);

    // ---- hits ------------------------------------------------------------------------

    /// <summary>Whether a hit lands: not on a dead or unbeatable fighter, nor once the match is decided.</summary>
    protected bool CanBeHit => !isDead && canDamage && !MatchState.Decided;

    /// <summary>The launch of a light hit taken while already knocked into the air: fighters can be juggled.</summary>
    public static readonly Vector2 RelaunchVelocity = new(0.5f, 10);

    /// <summary>
    /// A knock-down: launched by <paramref name="flyVelocity"/> (x away from the attacker). Every
    /// fighter's knock-down goes through here; the differences are the hooks <see cref="RouteDamage"/>
    /// (where the HP loss is applied) and <see cref="OnHitTaken"/> (sounds, the blood overlay).
    /// </summary>
    public virtual void TakeBigDamage(Transform killer, int damageVal, Vector2 flyVelocity, bool isStiff, bool isBreakeShield)
    {
        if (!CanBeHit) return;
        ResetSkill();
        ResetAttack();
        LookAt(killer);
        RouteDamage(damageVal, knockDown: true);
        SpawnHitEffect();
        RaiseBigDamageStart();
        flyMaxSpeed = flyVelocity.Y;
        m_Rigidbody.Velocity = new Vector2(-(flyVelocity.X * (int)m_Direction), flyVelocity.Y);
        animator.SetFloat("bigDamage", 0.1f);
        isBigDamage = true;
        canControl = false;
        isGround = false;
        OnHitTaken(new Hit(AttackerOf(killer), this, damageVal, KnockDown: true));
    }

    /// <summary>A light hit pushing the fighter back at <paramref name="backStep"/>; in the air it becomes a relaunch.</summary>
    public virtual void TakeDamage(Transform killer, int damageVal, float backStep, bool isStiff, bool isBreakeShield)
    {
        if (!CanBeHit) return;
        ResetSkill();
        ResetAttack();
        if (isStiff) Stiff();
        if (isBigDamage)
        {
            TakeBigDamage(killer, damageVal, RelaunchVelocity, isStiff, isBreakeShield);
            return;
        }
        LookAt(killer);
        m_Rigidbody.Velocity = new Vector2(-(int)m_Direction * backStep, 0);
        animator.SetTrigger("damage");
        SpawnHitEffect();
        RouteDamage(damageVal, knockDown: false);
        OnHitTaken(new Hit(AttackerOf(killer), this, damageVal, KnockDown: false));
    }

    /// <summary>
    /// Where a hit's HP loss is applied: here, at once (<see cref="OnTakeDamage"/> or
    /// <see cref="OnTakeBigDamage"/>). The LAN player's copies send it through the host instead.
    /// </summary>
    protected virtual void RouteDamage(int damageVal, bool knockDown)
    {
        if (knockDown) OnTakeBigDamage(damageVal);
        else OnTakeDamage(damageVal);
    }

    /// <summary>After a hit has been taken (its HP loss applied or sent on): the fighter's own reaction.</summary>
    protected virtual void OnHitTaken(Hit hit) { }

    /// <summary>A light hit's HP loss (on every copy in a LAN match); beaten so, the fighter dies on the spot.</summary>
    public void OnTakeDamage(int damageVal)
    {
        LoseHP(damageVal);
        DieIfBeaten(knockedDown: false);
    }

    /// <summary>A knock-down's HP loss (on every copy in a LAN match); beaten so, the fighter falls and stays down.</summary>
    public void OnTakeBigDamage(int damageVal)
    {
        LoseHP(damageVal);
        DieIfBeaten(knockedDown: true);
    }

    public void Stiff() => animator.SetBool("stiff", true);

    public virtual void GetUp()
    {
        animator.SetFloat("bigDamage", 0);
        canControl = true;
        OnGetUp?.Invoke();
    }

    public virtual void OnDead()
    {
        var a = animator;
        a.ResetTrigger("relive");
        a.SetTrigger("dead");
    }

    public virtual void OnRelive()
    {
        var a = animator;
        a.SetTrigger("relive");
        a.SetFloat("bigDamage", 0);
        // A blow or skill asked for as the fighter went down is not carried into its new life.
        ResetAttack();
        ResetSkill();
        isDead = false;
        canControl = true;
        m_ActorData.HP = m_ActorData.StartHP;
        m_ActorData.MP = m_ActorData.StartMP;
        ShowStats();
    }

    // ---- death ---------------------------------------------------------------------------

    /// <summary>Dies (<see cref="Die"/>) when the HP is gone and the fighter is not dead already; whether it did.</summary>
    protected bool DieIfBeaten(bool knockedDown)
    {
        if (m_ActorData.HP > 0 || isDead) return false;
        Die(knockedDown);
        return true;
    }

    /// <summary>
    /// The one death of every fighter: it is dead and out of control; <see cref="FightEvents.Died"/>
    /// tells the match (the result), then <see cref="FightEvents.FatalBlow"/> the camera (slow motion)
    /// and the backdrop (it fades to black). Killed by a light hit it plays its death; killed in a
    /// knock-down it gets no "dead" trigger: it lands and stays down.
    /// </summary>
    protected void Die(bool knockedDown)
    {
        isDead = true;
        canControl = false;
        var events = Events;
        events.Raise(events.Died, this, "FightEvents.Died");
        events.Raise(events.FatalBlow, this, "FightEvents.FatalBlow");
        if (!knockedDown) OnDead();
    }

    // ---- values --------------------------------------------------------------------------

    /// <summary>The announcements of this fighter's runtime.</summary>
    public FightEvents Events => FightEvents.Of(Runtime);

    public void LoseHP(int val)
    {
        m_ActorData.CostHP(val);
        RaiseHP(-val);
    }

    public void GainHP(int val)
    {
        m_ActorData.AddHP(val);
        RaiseHP(val);
    }

    public void SpendMP(int val)
    {
        m_ActorData.CostMP(val);
        RaiseMP(-val);
    }

    public void GainMP(int val)
    {
        m_ActorData.AddMP(val);
        RaiseMP(val);
    }

    /// <summary>The MP one landed hit earns (the player's goes through the host in a LAN match).</summary>
    public virtual void AddMP() => GainMP(m_ActorData.addMPValue);

    /// <summary>Shows the fighter's values as they stand (its bars fill, no numbers float).</summary>
    public virtual void ShowStats()
    {
        RaiseHP(0, quiet: true);
        RaiseMP(0, quiet: true);
    }

    private void RaiseHP(int amount, bool quiet = false)
    {
        var events = Events;
        events.Raise(events.HPChanged, new StatChange(this, amount, m_ActorData.HP, m_ActorData.StartHP, quiet), "FightEvents.HPChanged");
    }

    private void RaiseMP(int amount, bool quiet = false)
    {
        var events = Events;
        events.Raise(events.MPChanged, new StatChange(this, amount, m_ActorData.MP, m_ActorData.StartMP, quiet), "FightEvents.MPChanged");
    }

    public virtual void OnGroundFromJump() => myShadow?.Reset();

    /// <summary>A new round of a LAN match: revived at this machine's start position.</summary>
    public virtual void Reborn()
    {
        OnRelive();
        var sync = GetComponent<ISyncTransform>();
        if (sync != null) sync.SyncEnabled = false;
        if (!PlaceAtLanStart()) Log.Warning($"fighter '{Object.Name}': the match has no start positions; reborn where it stands");
        if (sync != null) sync.SyncEnabled = true;
    }

    /// <summary>
    /// Stands the fighter at this machine's LAN start: the host's copies at the first start position
    /// facing right, a client's at the second facing left. False when the match gives no positions
    /// (the facing still changes).
    /// </summary>
    protected bool PlaceAtLanStart()
    {
        bool host = MatchNet.IsServer;
        var starts = MatchState.Current?.StartPositions;
        bool placed = starts is { Count: >= 2 };
        if (placed)
        {
            var p = starts![host ? 0 : 1];
            m_Rigidbody.Position = new Vector2(p.X, p.Y);
        }
        SetDirection(host ? 1 : -1);
        return placed;
    }

    // ---- LAN round handshake -----------------------------------------------------------

    /// <summary>Tells the host this player is (or is not) ready for the next round.</summary>
    public void SetMyRoundReady(bool val)
    {
        if (MatchNet.IsServer) CmdSendRoundReady(val);
        else MatchNet.Peer.SendToServer(this, nameof(CmdSendRoundReady), val);
    }

    /// <summary>Runs on the host: assigns the synchronised flag, which then reaches every machine.</summary>
    public void CmdSendRoundReady(bool val) => MatchNet.Peer.Assign(this, nameof(isRoundReady), val, OnMyRoundReady);

    /// <summary>The synchronised flag changed (on every machine).</summary>
    public void OnMyRoundReady(bool newVal)
    {
        isRoundReady = newVal;
        var events = Events;
        events.Raise(events.RoundReadyChanged, this, "FightEvents.RoundReadyChanged");
    }

    // ---- helpers -------------------------------------------------------------------------

    /// <summary>Fighters pass through each other but stand on the ground and stop at the walls.</summary>
    public static void SetupCollisionLayers(PhysicsWorld physics)
    {
        physics.SetLayerCollision(FighterLayer, FighterLayer, false);
        physics.SetLayerCollision(FighterLayer, Tag.Ground, true);
        physics.SetLayerCollision(FighterLayer, WallLayer, true);
    }

    public const string FighterLayer = "Fighter";
    public const string WallLayer = "Wall";

    /// <summary>Raises <see cref="BigDamageStart"/> and tells the fight the fighter is knocked down.</summary>
    protected void RaiseBigDamageStart()
    {
        BigDamageStart?.Invoke();
        var events = Events;
        events.Raise(events.KnockedDown, this, "FightEvents.KnockedDown");
    }

    /// <summary>The fighter that <paramref name="killer"/> belongs to (null for a hit from nowhere).</summary>
    protected static Actor? AttackerOf(Transform killer) => killer.Object.GetComponent<Actor>();

    /// <summary>The hit effect of every fighter: its figure flashes and <see cref="hitEffect"/> plays one unit above its feet, turned towards the attacker.</summary>
    protected void SpawnHitEffect()
    {
        if (m_SpriteRenderer is IHitFlash figure) figure.Flash();
        if (hitEffect == null) return;
        float turn = m_Direction == ActorDirection.Right ? 180 : 0;
        EffectPool.Spawn(Runtime, hitEffect, m_Transform.Position + new Vector3(0, 1, 0), new Vector3(0, turn, 0));
    }

    public virtual void WriteState(IDictionary<string, object?> state)
    {
        state["ID"] = ID;
        state["HP"] = m_ActorData.HP;
        state["MP"] = m_ActorData.MP;
        state["StartHP"] = m_ActorData.StartHP;
        state["StartMP"] = m_ActorData.StartMP;
        state["isDead"] = isDead;
        state["isGround"] = isGround;
        state["isBigDamage"] = isBigDamage;
        state["canControl"] = canControl;
        state["direction"] = (int)m_Direction;
        var a = m_Animator;
        state["state"] = a?.CurrentStateName ?? "";
        state["tag"] = a?.CurrentTag ?? "";
        if (_reportedMissingAnimator) state["animatorMissing"] = true;
    }
}

/// <summary>A component that synchronises its object's transform over the network (switched off while a fighter is re-placed).</summary>
public interface ISyncTransform
{
    bool SyncEnabled { get; set; }
}
