using System.Globalization;
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The player's fighter: obeys the commands of its input path (<see cref="PlayerInput"/>: touches,
/// keys and pad, the on-screen walk buttons) with walking, gliding, jumping, the three-step attack
/// chain and the three skills that cost MP, and takes its hits through the actor's one hit
/// skeleton. In a LAN match every machine holds a copy of both player fighters; only the local copy
/// takes input, and every HP and MP change goes through the host, which broadcasts it to all copies.
/// </summary>
public class PlayerController : Actor, IFighterCommands
{
    public const string FireEffect = "Effect/player_skill1_fire";

    // Network ids of the LAN messages (the wire format: net/LanCatalogue).
    public const uint kCmdCmdSendDamageToServer = 0x1FB91072;
    public const uint kCmdCmdBigDamage = 0xB1548F52;
    public const uint kCmdCmdAddMP = 0x7C211247;
    public const uint kCmdCmdCostMP = 0x0C0D4E4D;
    public const uint kRpcRpcSendDmaageToServer = 0x0062B860;
    public const uint kRpcRpcBigDamage = 0x52625C3C;
    public const uint kRpcRpcAddMP = 0x6D1DE431;
    public const uint kRpcRpcCostMP = 0x3AAAB9A3;

    /// <summary>Seconds a swipe walks for.</summary>
    public const float FastMoveTime = 0.3f;

    /// <summary>Footsteps play at most this often while walking.</summary>
    public const float FootstepInterval = 0.5f;

    /// <summary>A walk to the left or right is requested.</summary>
    public bool isPressBtn_Left, isPressBtn_Right;

    /// <summary>The attack chains on the child "attack" (set with the template).</summary>
    public PlayerAttack? playerAttack;

    /// <summary>The gesture recogniser of this fighter (set with the template).</summary>
    public PlayerInput? playerInput;

    /// <summary>Dust at the feet: jumps, landings, stopping.</summary>
    public ParticleEmitter? jumpDustBoom;

    /// <summary>The afterimage trail.</summary>
    public CanYin? mCanYin;

    // Sound sets: one clip of a set, picked at random, plays each time.
    public SoundClip[] airLight = [];
    public SoundClip[] airHeavy = [];
    public SoundClip[] slashSlow = [];
    public SoundClip[] slashFast = [];
    public SoundClip[] jumpUp = [];
    public SoundClip[] jumpFly = [];
    public SoundClip[] jumpDown = [];
    public SoundClip[] deadSound = [];
    public SoundClip[] damageSound = [];
    public SoundClip[] bigDamageSound = [];

    public delegate void MoveEvent();

    /// <summary>Raised when a walk request ends.</summary>
    public event MoveEvent? OnMoveEnd;

    /// <summary>The network id of this copy in a LAN match (named "Player_" + id when it starts).</summary>
    public uint netId;

    private static uint _nextNetId;

    private ActorBigDamageState? _onBigStart, _onBigEnd;
    private bool _reportedNoCost;
    private Action? _moveOver;

    private static bool IsLan => GameSetting.gameMode == GameMode.MULTIPLAYER;

    // ---- lifecycle ---------------------------------------------------------------------

    protected override void OnCreated()
    {
        base.OnCreated();
        _moveOver = MoveOver; // bound now, not at the first dash
        mCanYin ??= GetComponent<CanYin>();
        // A move cut short (a hit, a knock-down) must not leave the fighter drawn as a blur.
        var machine = m_Animator ?? GetComponent<StateMachine>();
        if (machine != null) machine.StateChanged += (_, _) => { if (m_SpriteRenderer.Material == FighterMaterials.Ghost) SetBlur(false); };
        playerAttack ??= GetComponentInChildren<PlayerAttack>(includeInactive: true);
        playerInput ??= GetComponentInChildren<PlayerInput>(includeInactive: true);
        if (IsLan) m_SpriteRenderer.Color = Color.Grey; // every copy starts grey; the local one turns white
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        BigDamageStart += _onBigStart ??= OnBigDamageStart;
        BigDamageEnd += _onBigEnd ??= OnBigDamageEnd;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        BigDamageStart -= _onBigStart;
        BigDamageEnd -= _onBigEnd;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        // Skill 1's fire is kept and reused as the hit effects are; two burn at once at most.
        var fire = Assets.TryLoad<Template>(FireEffect);
        if (fire != null) EffectPool.Fill(Runtime, fire, 2);
        if (!IsLan)
        {
            TakeRecord(() => ActorData.PlayerData);
            // The shared record carries over from the last fight, so show it at once.
            UpdateBar();
            return;
        }

        if (netId == 0) netId = ++_nextNetId;
        Object.Name = "Player_" + netId.ToString(CultureInfo.InvariantCulture);
        // The LAN record first, so that the game manager shows the right values once both players are known.
        TakeRecord(ActorData.CreateLanPlayerData);
        var events = Events;
        events.Raise(events.LanPlayerJoined, this, "FightEvents.LanPlayerJoined");
        PlaceAtLanStart();
        var sync = GetComponent<ISyncTransform>();
        if (sync != null) sync.SyncEnabled = true;
        if (playerInput != null) playerInput.Enabled = MatchNet.IsLocal(this);
    }

    /// <summary>The network layer's call when this copy turns out to be the one played on this machine.</summary>
    public void OnStartLocalPlayer()
    {
        var shadow = myShadow?.GetComponent<ShadowRenderer>();
        if (shadow != null) shadow.Color = new Color(1f, 0.86f, 0.2f, 0.55f);
        m_SpriteRenderer.Color = Color.White;
        GameSetting.IsServer = MatchNet.IsServer;
    }

    private void TakeRecord(Func<ActorData> read)
    {
        try { m_ActorData = read(); }
        catch (Exception ex) when (ex is DataFileException or InvalidOperationException or System.Xml.XmlException)
        {
            Log.Error($"fighter '{Object.Name}' keeps its built-in values: {ex.Message}");
        }
    }

    // ---- every frame -------------------------------------------------------------------

    protected override void OnFrame()
    {
        base.OnFrame();
        // The input path first, so that a key acts in the frame it goes down. The other player's copy
        // in a LAN match is driven from the other machine, not by this keyboard.
        if (playerInput != null && playerInput.IsActiveAndEnabled && (!IsLan || MatchNet.IsLocal(this))) playerInput.ReadKeys();
        var a = animator;
        if (!canControl)
        {
            a.SetBool("move", false);
            return;
        }
        if (CanControlWithGameStatus()) InputControl();
        else a.SetBool("move", false);
        if (mCanYin != null) mCanYin.isEmit = !a.IsTag("idle");
    }

    private void InputControl()
    {
        if (IsLan && !MatchNet.IsLocal(this)) return;
        var a = animator;
        bool walking = isPressBtn_Left || isPressBtn_Right;
        int held = isPressBtn_Left ? -1 : isPressBtn_Right ? 1 : 0;
        bool attacking = a.IsTag("atk");
        if (!attacking) _walkAtAttack = held;
        if (walking)
        {
            // A skill turns the fighter itself (skill 1 spins round once); a walk still held from a
            // dash must not turn it between the spin's two halves, or the fire would leave backwards.
            // Nor does the walk that was already held when an attack began turn the attack round
            // (it may have been turned to a boss behind); a new press the other way still does.
            if (!a.IsTag("skill") && !(attacking && held == _walkAtAttack)) SetDirection(isPressBtn_Left ? -1f : 1f);
            a.SetBool("move", true);
            bool move = a.IsTag("move");
            if (move || a.IsTag("fly"))
            {
                if (move && jumpFly.Length > 0) AudioManager.share?.PlayRate(jumpFly[0], FootstepInterval);
                SimpleMove();
            }
        }
        else
        {
            if (a.IsTag("move")) jumpDustBoom?.Emit(5);
            a.SetBool("move", false);
        }

        if (isGround || isBigDamage) return;
        if (!walking)
        {
            a.SetBool("fly", false);
            return;
        }
        if (m_Rigidbody.Velocity.Y > jumpSpeed * 0.5f) return; // still rising fast
        // One frame of "fly" starts the glide; it lasts until the feet touch the ground.
        if (!isFly)
        {
            isFly = true;
            Play(jumpFly);
            a.SetBool("fly", true);
        }
        else a.SetBool("fly", false);
    }

    /// <summary>The walk held (-1 left, 1 right, 0 none) when the running attack began.</summary>
    private int _walkAtAttack;

    private bool CanControlWithGameStatus()
    {
        var match = MatchState.Current;
        return match == null || match.Status == GameStatus.Game || match.Status == GameStatus.GameGuide;
    }

    private bool CanUseSkill(int skillIndex)
    {
        if (animator.GetInt("skill") != 0) return false;
        var costs = m_ActorData.SkillCostMP;
        if (costs == null || costs.Length < skillIndex)
        {
            if (!_reportedNoCost) Log.Error($"fighter '{Object.Name}': its record has no price for skill {skillIndex}; skills are refused");
            _reportedNoCost = true;
            return false;
        }
        return m_ActorData.MP >= costs[skillIndex - 1];
    }

    // ---- commands ------------------------------------------------------------------------

    /// <summary>Whether the fighter takes commands at all (<see cref="Actor.canControl"/>).</summary>
    public bool AcceptsCommands => canControl;

    /// <summary>The tutorial's narrowing of the keys: the gate of this fighter's input path (<see cref="PlayerInput.keyGate"/>).</summary>
    public Func<Key, bool>? keyGate
    {
        get => playerInput?.keyGate;
        set
        {
            if (playerInput != null) playerInput.keyGate = value;
            else if (value != null) Log.Warning($"fighter '{Object.Name}' has no input path to narrow");
        }
    }

    /// <summary>Starts attack 1, or queues attack 2 during attack 1 and attack 3 during attack 2. Ground only.</summary>
    public virtual void BtnPressAttack()
    {
        if (!CanControlWithGameStatus() || !canControl || !isGround) return;
        var a = animator;
        a.SetInt("atk", a.IsName("atk1") ? 2 : a.IsName("atk2") ? 3 : 1);
    }

    public virtual void BtnPressJump()
    {
        if (!CanControlWithGameStatus() || !canControl || IsCurrentAnimaStateWithTag("bigDamage")) return;
        Jump();
    }

    public virtual void BtnPressSkill1() => RequestSkill(1);
    public virtual void BtnPressSkill2() => RequestSkill(2);
    public virtual void BtnPressSkill3() => RequestSkill(3);

    /// <summary>Asks for skill <paramref name="n"/> and pays for it at once, whether it hits or not.</summary>
    private void RequestSkill(int n)
    {
        if (!CanControlWithGameStatus() || !canControl || !CanUseSkill(n)) return;
        animator.SetInt("skill", n);
        int cost = m_ActorData.SkillCostMP![n - 1];
        if (IsLan) ThroughHost(nameof(CmdCostMP), nameof(RpcCostMP), cost);
        else LocalCostMP(cost);
    }

    public virtual void MoveLeft() { isPressBtn_Left = true; isPressBtn_Right = false; }
    public virtual void MoveRight() { isPressBtn_Right = true; isPressBtn_Left = false; }

    public virtual void MoveOver()
    {
        isPressBtn_Left = false;
        isPressBtn_Right = false;
        OnMoveEnd?.Invoke();
    }

    /// <summary>A swipe: walk left for <see cref="FastMoveTime"/> seconds.</summary>
    public virtual void MoveFastLeft()
    {
        MoveLeft();
        Invoke(_moveOver ??= MoveOver, FastMoveTime);
    }

    /// <summary>A swipe: walk right for <see cref="FastMoveTime"/> seconds.</summary>
    public virtual void MoveFastRight()
    {
        MoveRight();
        Invoke(_moveOver ??= MoveOver, FastMoveTime);
    }

    /// <summary>Faces right (the tutorial starts its lessons so).</summary>
    public void ResetDirection() => SetDirection(1);

    // ---- MP ----------------------------------------------------------------------------

    /// <summary>
    /// The MP one landed hit earns. In a LAN match every machine sees the hit, but only the host's
    /// detection counts, as for the damage: the host's copy broadcasts the gain and every copy applies
    /// it once; a client's copy sends nothing (its command would earn the same hit twice).
    /// </summary>
    public override void AddMP()
    {
        if (!IsLan) LocalAddMP();
        else if (MatchNet.IsServer) MatchNet.Peer.SendToAll(this, nameof(RpcAddMP));
    }

    public void LocalAddMP() => GainMP(m_ActorData.addMPValue);

    public void LocalCostMP(int val) => SpendMP(val);

    /// <summary>Shows the records on the HUD: this one, or in a LAN match both players'.</summary>
    public void UpdateBar()
    {
        if (!IsLan)
        {
            ShowStats();
            return;
        }
        foreach (var fighter in Runtime.FindAll<PlayerController>()) fighter.ShowStats();
    }

    // ---- LAN messages ------------------------------------------------------------------
    // A change is sent to the host as a command; the host's own copy skips the trip and
    // broadcasts the remote call at once. Cmd... runs on the host, Rpc... on every copy.

    private void ThroughHost(string command, string rpc, int val)
    {
        if (MatchNet.IsServer) MatchNet.Peer.SendToAll(this, rpc, val);
        else MatchNet.Peer.SendToServer(this, command, val);
    }

    public void RpcAddMP() => LocalAddMP();

    public void CmdCostMP(int val) => MatchNet.Peer.SendToAll(this, nameof(RpcCostMP), val);
    public void RpcCostMP(int val) => LocalCostMP(val);

    public void CmdSendDamageToServer(int damageVal) => MatchNet.Peer.SendToAll(this, nameof(RpcSendDmaageToServer), damageVal);
    public void RpcSendDmaageToServer(int damageVal) => OnTakeDamage(damageVal);

    public void CmdBigDamage(int val) => MatchNet.Peer.SendToAll(this, nameof(RpcBigDamage), val);
    public void RpcBigDamage(int val) => OnTakeBigDamage(val);

    // ---- jumping and landing -------------------------------------------------------------

    public override void Jump()
    {
        bool allowed = isGround && canControl && !IsCurrentAnimaStateWithTag("atk") && !IsCurrentAnimaStateWithTag("skill");
        base.Jump();
        // Dust and the take-off sound only for a jump that happens.
        if (!allowed) return;
        jumpDustBoom?.Emit(20);
        Play(jumpUp);
    }

    public override void OnGroundFromJump()
    {
        base.OnGroundFromJump();
        jumpDustBoom?.Emit(5);
        Play(jumpDown);
    }

    public override void GetUp() => base.GetUp();

    public override void OnDead()
    {
        base.OnDead();
        Play(deadSound);
    }

    public override void Reborn()
    {
        base.Reborn();
        UpdateBar();
    }

    private void OnBigDamageStart()
    {
        if (mCanYin != null) mCanYin.isEmit = true;
    }

    private void OnBigDamageEnd()
    {
        if (mCanYin != null) mCanYin.isEmit = false;
        canControl = false; // back with GetUp
    }

    // ---- being hit -----------------------------------------------------------------------

    /// <summary>
    /// The LAN routing of a hit's HP loss: only the host's copy acts, broadcasting the loss so that
    /// every copy applies it once (<see cref="RpcSendDmaageToServer"/>, <see cref="RpcBigDamage"/>);
    /// a client's copy changes no HP here. Offline the loss is applied at once.
    /// </summary>
    protected override void RouteDamage(int damageVal, bool knockDown)
    {
        if (!IsLan) base.RouteDamage(damageVal, knockDown);
        else if (!MatchNet.IsServer) return;
        else if (knockDown) ThroughHost(nameof(CmdBigDamage), nameof(RpcBigDamage), damageVal);
        else ThroughHost(nameof(CmdSendDamageToServer), nameof(RpcSendDmaageToServer), damageVal);
    }

    /// <summary>
    /// The player's reaction to a hit: its sound, and the blood overlay on the machine that feels it
    /// (a light hit on the local copy only, a knock-down on every copy).
    /// </summary>
    protected override void OnHitTaken(Hit hit)
    {
        if (hit.KnockDown)
        {
            Play(bigDamageSound);
            if (m_ActorData.HP <= 0) Play(deadSound);
        }
        else if (!isBigDamage) Play(damageSound);
        if (hit.KnockDown || !IsLan || MatchNet.IsLocal(this))
        {
            var events = Events;
            events.Raise(events.Hurt, hit, "FightEvents.Hurt");
        }
    }

    // ---- clip events ---------------------------------------------------------------------

    public void OnEvent_PlaySlashSlowSound() => Play(slashSlow);
    public void OnEvent_PlaySlashFastSound() => Play(slashFast);
    public void OnEvent_PlayAirLightSound() => Play(airLight);
    public void OnEvent_PlayAirHeavySound() => Play(airHeavy);

    /// <summary>Skill 1 spins the fighter round: each call turns it the other way.</summary>
    public void OnEvent_Skill1_TurnDirection() => SetDirection(m_Direction == ActorDirection.Left ? 1 : -1);

    /// <summary>Skill 3's slam: a burst of dust where the blade meets the ground.</summary>
    public void OnEvent_Skill3_Slam()
    {
        jumpDustBoom?.Emit(30);
        dustBoomFloor?.Emit(20);
        Play(jumpDown);
    }

    /// <summary>Skill 1 lets loose its fire: it sets off the way the fighter faces and hits through <see cref="PlayerAttack.SkillAttack"/>.</summary>
    public void OnEvent_Skill1_SpwanFire()
    {
        var template = Assets.TryLoad<Template>(FireEffect);
        if (template == null)
        {
            Log.Error($"fighter '{Object.Name}': no '{FireEffect}' asset; skill 1 has no fire");
            return;
        }
        var fire = EffectPool.Spawn(Runtime, template, Transform.Position, Vector3.Zero);
        fire.Transform.LocalScale = new Vector3(1, Random.Range(1f, 1.5f), 1);
        fire.Find("dust")?.GetComponent<ParticleEmitter>()?.Emit(10);
        var flight = fire.GetComponent<PlayerFire>();
        if (flight != null) flight.direction = DirectionSign;
        var trigger = fire.GetComponentInChildren<ActorEventTrigger>(includeInactive: true);
        if (trigger == null)
        {
            Log.Error($"'{FireEffect}' has no hit area; skill 1 hits nothing");
            return;
        }
        trigger.myActor = this;
        // Set rather than added to: a reused fire keeps the handler of its last flight.
        if (playerAttack != null) trigger.OnEnter = playerAttack.SkillAttackHandler;
    }

    private void Play(SoundClip[] clips)
    {
        if (clips.Length > 0) AudioManager.share?.PlayOnShoot(clips);
    }

    public override void WriteState(IDictionary<string, object?> state)
    {
        base.WriteState(state);
        state["atk"] = m_Animator?.GetInt("atk") ?? 0;
        state["skill"] = m_Animator?.GetInt("skill") ?? 0;
        state["left"] = isPressBtn_Left;
        state["right"] = isPressBtn_Right;
        state["isFly"] = isFly;
    }
}
