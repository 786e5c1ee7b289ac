using System.Collections;
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The scripted lesson of the tutorial scene: walking to a mark with the on-screen buttons, the
/// three-hit chain, breaking the practice boss's shield and the three skills, each in two parts.
/// Every step shows one tip, lets through only the input it teaches (gestures, walk buttons and
/// keys), and waits for the fighter event that proves it done. The important moments freeze the
/// game until the player touches the screen again; between the big steps the screen fades, both
/// fighters go back to their places and the boss is restored. At the end the main menu opens.
/// <para>
/// The scene's game manager holds <see cref="GameStatus.GameGuide"/> (or GamePause between steps),
/// never Game, so the practice boss never attacks: it only takes hits, falls and gets up.
/// </para>
/// </summary>
public class GuideManager : Component, IStateSource
{
    public delegate void Method();

    /// <summary>The practice boss: the asset "Boss/Boss" followed by this number.</summary>
    public const string BossPathPrefix = "Boss/Boss";
    public const int BossId = 2001;

    /// <summary>The boss's shield at the first step and after every reset.</summary>
    public const int FirstShieldHP = 50, ResetShieldHP = 100;
    public const int BossHP = 100, BossMP = 100;

    /// <summary>Seconds (counted in frames) after a freeze during which a touch does not unfreeze.</summary>
    public const float CoolTime = 1f;

    /// <summary>Seconds a reset waits before it takes a boss still on its feet for one the blow missed.</summary>
    public const float MissedBlowWait = 2f;

    public const float MaskLessonAlpha = 0.3f, MaskHiddenAlpha = 1f, MaskFade = 0.5f;

    /// <summary>
    /// The lesson's damage of the three attacks: the first two leave the first shield standing and
    /// the third breaks it, so the chain ends with the boss knocked down (it must get up before the
    /// lesson goes on). Shop upgrades play no part, or the shield could break before the third hit.
    /// </summary>
    public static readonly int[] LessonAttackPoints = [10, 15, 25];

    /// <summary>The lesson's damage of the three skills: each knocks the practice boss down, none knocks it out.</summary>
    public static readonly int[] LessonSkillPoints = [20, 25, 30];

    public static GuideManager? share;

    // ---- scene values ----------------------------------------------------------------
    public PlayerController? m_Player;
    public Boss? m_Boss;
    public Vector3 bossSpawnPoint;
    public UIInputController? uiInputController;
    public UIShield? uiShield;
    public PlayerInput? playerInput;
    public UiImage? black_mask;
    public EventCollison? collider_moveStop;
    /// <summary>The post that follows the boss (set to it once the boss is made).</summary>
    public BossGuard? bossGuard;

    public SceneObject? Tip_move, Tip_atk1, Tip_atk2, Tip_atk3, Tip_shield, Tip_shieldBreake;
    public SceneObject? Tip_skill1_move1, Tip_skill1_move2, Tip_skill2_move, Tip_skill2_tap, Tip_skill3_move, Tip_skill3_tap;

    /// <summary>Shown while the game stands frozen (a reminder that a touch, or the skill, goes on).</summary>
    public SceneObject? freezeBadge;
    /// <summary>The badge's text: what ends the freeze.</summary>
    public UiText? freezeText;
    /// <summary>Shown over the veil while the last reset runs: the lesson is over.</summary>
    public SceneObject? finishCard;
    /// <summary>A small reminder of the shield step's goal, once its tip has gone with the first touch.</summary>
    public SceneObject? shieldGoal;
    /// <summary>Shown over the dark veil during a reset, with the caption of the step that just ended.</summary>
    public UiText? resetText;
    public Dictionary<GuideStep, string> resetCaptions = new();

    // ---- state ---------------------------------------------------------------------------
    public Vector2 playerOrginalPos, bossOrginalPos;
    /// <summary>Cool-down accumulated, in frame times.</summary>
    public float timer;
    /// <summary>The frame time measured when created: the cool-down's step per frame.</summary>
    public float deltaTime;
    /// <summary>The skill steps have begun: a touch no longer unfreezes the game.</summary>
    public bool isSkillGuide;
    /// <summary>A freeze's cool-down is running: a touch does not unfreeze yet.</summary>
    public bool isCoolTime;
    /// <summary>The boss has come to rest: the reset routine may go on.</summary>
    public bool canParity;

    /// <summary>The step in progress, for the dump and tests.</summary>
    public GuideStep step = GuideStep.Walk;

    /// <summary>The tip on show (null between steps).</summary>
    public SceneObject? shownTip;

    /// <summary>A reset routine is running.</summary>
    public bool isResetting;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private bool _subscribed;
    private bool _lessonRecordSet;

    // Kept handlers, so subscribing and unsubscribing match.
    private PlayerAttack.OnHitOnEvent? _atk1, _atk2, _atk3;
    private OnActorState? _bossGetUp;
    private OnCollison? _moveEnd;
    private ShieldEvent? _shieldBreak;
    private ActorBigDamageState? _lieDown, _ground1, _ground2, _ground3;
    private PlayerController.MoveEvent? _skillMove1, _skill2Move, _skill3Move;
    private PlayerInput.OnRelease? _skill1, _skill2, _skill3;

    private static readonly WaitSeconds WaitPoll = new(0.2f);
    private static readonly WaitSeconds WaitOne = new(1f);
    private static readonly WaitSeconds WaitFade = new(MaskFade);

    private PlayerAttack? Attack => m_Player?.playerAttack;

    // ---- lifecycle -------------------------------------------------------------------

    protected override void OnCreated()
    {
        share = this;
        deltaTime = Time.UnscaledDeltaTime;
        // Headless and first frames may report no time yet; the cool-down must still end.
        if (!(deltaTime > 0)) deltaTime = 1f / 60f;

        var template = Assets.TryLoad<Template>(BossPathPrefix + BossId);
        if (template == null) Log.Error($"the tutorial has no '{BossPathPrefix}{BossId}' asset; there is no practice boss");
        else m_Boss = Instantiate(template, bossSpawnPoint, Vector3.Zero).GetComponent<Boss>();
        if (bossGuard != null) bossGuard.boss = m_Boss?.Transform;
        playerInput ??= m_Player?.playerInput;
    }

    protected override void OnDestroyed()
    {
        if (share == this) share = null;
        if (m_Player != null && m_Player.IsAlive && m_Player.keyGate == AcceptKey) m_Player.keyGate = null;
        if (Time.TimeScale == 0) Time.TimeScale = 1;
    }

    protected override void OnEnabled()
    {
        if (_subscribed) return;
        _subscribed = true;
        if (collider_moveStop != null) collider_moveStop.OnEnter += _moveEnd = PlayerMoveEnd;
        var attack = Attack;
        if (attack != null)
        {
            attack.Attack1_HitOnEventHandle += _atk1 = PlayerAtk1End;
            attack.Attack2_HitOnEventHandle += _atk2 = PlayerAtk2End;
            attack.Attack3_HitOnEventHandle += _atk3 = PlayerAtk3End;
        }
        if (m_Boss != null) m_Boss.OnGetUp += _bossGetUp = OnBossGetUp;
    }

    protected override void OnStarted()
    {
        UICountDown.share?.CloseCountDown();
        SetStatus(GameStatus.GameGuide);

        uiInputController ??= UIInputController.share;
        uiInputController?.Show();
        SetButtons(left: false, right: true);
        if (playerInput != null)
        {
            playerInput.canTap = false;
            playerInput.SetAllNotSwipe();
        }
        if (m_Player != null) m_Player.keyGate = AcceptKey;
        AllowKeys(Key.D);

        if (m_Boss != null)
        {
            m_Boss.ShieldHP = FirstShieldHP;
            m_Boss.ShieldStartHP = FirstShieldHP;
            RestoreBossRecord();
            uiShield?.SetBar(FirstShieldHP, FirstShieldHP);
        }

        if (black_mask != null)
        {
            black_mask.Object.SetActive(true);
            black_mask.Color = black_mask.Color.WithAlpha(MaskHiddenAlpha);
            OpenBlackMask();
        }

        foreach (var tip in AllTips()) tip?.SetActive(false);
        freezeBadge?.SetActive(false);
        shieldGoal?.SetActive(false);
        finishCard?.SetActive(false);
        ShowResetText(null);
        ShowTip(Tip_move, GuideStep.Walk);

        if (m_Player != null) playerOrginalPos = Flat(m_Player.Transform.LocalPosition);
        if (m_Boss != null) bossOrginalPos = Flat(m_Boss.Transform.LocalPosition);
        AdsManager.Show();
    }

    protected override void OnFrame()
    {
        EnsureLessonRecord();

        if (isCoolTime)
        {
            timer += deltaTime;
            if (timer > CoolTime)
            {
                timer = 0;
                isCoolTime = false;
            }
        }

        if (!isSkillGuide && (Input.PointerHeld || AnyKeyHeld()))
        {
            if (Time.TimeScale == 0 && !isCoolTime) Time.TimeScale = 1;
            if (Tip_shield != null && Tip_shield.ActiveSelf)
            {
                DestroyTip(ref Tip_shield);
                SetStatus(GameStatus.GameGuide);
            }
        }

        ShowFreezeBadge();
        shieldGoal?.SetActive(step == GuideStep.Shield && Tip_shield == null && !isResetting);
    }

    private void ShowFreezeBadge()
    {
        bool frozen = Time.TimeScale == 0 && !isResetting && step != GuideStep.Done;
        freezeBadge?.SetActive(frozen);
        if (!frozen || freezeText == null) return;
        freezeText.Text = isSkillGuide ? "Finish the move to go on"
            : isCoolTime ? "Well struck!"
            : "Click, or press any key, to go on";
    }

    // ---- buttons of the scene ------------------------------------------------------------

    public void OnClick_BackHome() => OverGuide();

    /// <summary>Freezes the game and starts the cool-down, unless one is already running.</summary>
    public void Pause()
    {
        if (isCoolTime) return;
        Time.TimeScale = 0;
        isCoolTime = true;
        timer = 0;
    }

    public void ReStore() => Time.TimeScale = 1;

    public void OpenBlackMask() => FadeMask(MaskLessonAlpha);

    public void CloseBlackMask() => FadeMask(MaskHiddenAlpha);

    private void FadeMask(float alpha)
    {
        if (black_mask == null) return;
        black_mask.TweenAlpha(alpha, MaskFade).SetLink(black_mask.Object);
    }

    // ---- walk --------------------------------------------------------------------------

    public void PlayerMoveEnd()
    {
        if (Tip_move == null) return;
        if (collider_moveStop != null) Destroy(collider_moveStop.Object, 1f);
        ReleaseButtons();
        m_Player?.MoveOver();
        DestroyTip(ref Tip_move);
        ShowTip(Tip_atk1, GuideStep.Attack1);
        if (playerInput != null) playerInput.canTap = true;
        AllowKeys(Key.J, Key.D);
    }

    // ---- the attack chain ------------------------------------------------------------------

    public void PlayerAtk1End()
    {
        if (Tip_atk1 == null) return;
        Pause();
        DestroyTip(ref Tip_atk1);
        ShowTip(Tip_atk2, GuideStep.Attack2);
    }

    public void PlayerAtk2End()
    {
        if (Tip_atk2 == null || Tip_atk1 != null) return;
        Pause();
        DestroyTip(ref Tip_atk2);
        ShowTip(Tip_atk3, GuideStep.Attack3);
    }

    public void PlayerAtk3End()
    {
        if (Tip_atk3 == null || Tip_atk2 != null) return;
        var attack = Attack;
        if (attack != null)
        {
            attack.Attack1_HitOnEventHandle -= _atk1;
            attack.Attack2_HitOnEventHandle -= _atk2;
            attack.Attack3_HitOnEventHandle -= _atk3;
        }
        Time.TimeScale = 1;
        isCoolTime = false;
        DestroyTip(ref Tip_atk3);
        SetStatus(GameStatus.GamePause);
        UICombo.share?.Close();
        BeginReset(ShowShieldTip);
    }

    /// <summary>The boss gets up for the first time (after the chain knocked it down).</summary>
    public void OnBossGetUp()
    {
        canParity = true;
        if (m_Boss != null) m_Boss.OnGetUp -= _bossGetUp;
        if (collider_moveStop != null && collider_moveStop.IsAlive) collider_moveStop.OnEnter -= _moveEnd;
    }

    // ---- the shield ------------------------------------------------------------------------

    public void ShowShieldTip()
    {
        ShowTip(Tip_shield, GuideStep.Shield);
        GestureOnly(tap: true);
        AllowKeys(Key.J, Key.D);
        if (uiShield != null) uiShield.OnShieldBreak += _shieldBreak ??= OnShieldBreak;
        if (m_Boss != null) m_Boss.BigDamageEnd += _lieDown ??= OnBossLieDown;
    }

    public void OnShieldBreak()
    {
        Pause();
        // The first touch may still be on the shield tip: it is gone either way now.
        DestroyTip(ref Tip_shield);
        ShowTip(Tip_shieldBreake, GuideStep.ShieldDown);
        SetStatus(GameStatus.GamePause);
        AllowKeys();
    }

    public void OnBossLieDown()
    {
        if (Tip_shieldBreake == null || !Tip_shieldBreake.ActiveSelf) return;
        DestroyTip(ref Tip_shieldBreake);
        playerInput?.CanNotControl();
        canParity = true;
        if (uiShield != null) uiShield.OnShieldBreak -= _shieldBreak;
        if (m_Boss != null) m_Boss.BigDamageEnd -= _lieDown;
        BeginReset(ShowSkill1Tip);
    }

    // ---- skill 1: two right swipes ------------------------------------------------------------

    public void ShowSkill1Tip()
    {
        isSkillGuide = true;
        ShowTip(Tip_skill1_move1, GuideStep.Skill1Move);
        SetButtons(left: false, right: false);
        GestureOnly(right: true);
        AllowKeys(Key.U);
        if (m_Player != null) m_Player.OnMoveEnd += _skillMove1 ??= PlayerSkillMove1;
        // Listened from the start too: the skill key, or two swipes quick enough, enter the skill at once.
        if (playerInput != null) playerInput.OnSkill1Release += _skill1 ??= PlayerSkillFinish;
    }

    public void PlayerSkillMove1()
    {
        if (Tip_skill1_move1 == null) return;
        Pause();
        DestroyTip(ref Tip_skill1_move1);
        if (m_Player != null) m_Player.OnMoveEnd -= _skillMove1;
        ShowTip(Tip_skill1_move2, GuideStep.Skill1Second);
        SetSequenceToFirstKey(playerInput?.skill1Keys);
    }

    public void PlayerSkillFinish()
    {
        if (step is not (GuideStep.Skill1Move or GuideStep.Skill1Second)) return;
        DestroyTip(ref Tip_skill1_move1);
        DestroyTip(ref Tip_skill1_move2);
        if (m_Player != null) m_Player.OnMoveEnd -= _skillMove1;
        EnterSkill();
        if (m_Boss != null) m_Boss.BigDamageEnd += _ground1 ??= OnBossLineGroundBySkill1;
        if (playerInput != null) playerInput.OnSkill1Release -= _skill1;
        BeginReset(ShowSkill2Tip);
    }

    public void OnBossLineGroundBySkill1()
    {
        canParity = true;
        if (m_Boss != null) m_Boss.BigDamageEnd -= _ground1;
    }

    // ---- skill 2: a right swipe, then a tap -----------------------------------------------------

    public void ShowSkill2Tip()
    {
        ShowTip(Tip_skill2_move, GuideStep.Skill2Move);
        GestureOnly(right: true);
        SetButtons(left: false, right: false);
        AllowKeys(Key.I);
        if (m_Player != null) m_Player.OnMoveEnd += _skill2Move ??= PlayerSkill2Move;
        if (playerInput != null) playerInput.OnSkill2Release += _skill2 ??= PlayerSkill2Finish;
    }

    public void PlayerSkill2Move()
    {
        if (Tip_skill2_move == null) return;
        Pause();
        DestroyTip(ref Tip_skill2_move);
        ShowTip(Tip_skill2_tap, GuideStep.Skill2Tap);
        GestureOnly(tap: true);
        if (m_Player != null) m_Player.OnMoveEnd -= _skill2Move;
        SetSequenceToFirstKey(playerInput?.skill2Keys);
    }

    public void PlayerSkill2Finish()
    {
        if (step is not (GuideStep.Skill2Move or GuideStep.Skill2Tap)) return;
        DestroyTip(ref Tip_skill2_move);
        DestroyTip(ref Tip_skill2_tap);
        if (m_Player != null) m_Player.OnMoveEnd -= _skill2Move;
        EnterSkill();
        if (m_Boss != null) m_Boss.BigDamageEnd += _ground2 ??= OnBossLineGroundBySkill2;
        if (playerInput != null) playerInput.OnSkill2Release -= _skill2;
        BeginReset(ShowSkill3Tip);
    }

    public void OnBossLineGroundBySkill2()
    {
        canParity = true;
        if (m_Boss != null) m_Boss.BigDamageEnd -= _ground2;
    }

    // ---- skill 3: a down-right swipe, then a tap -------------------------------------------------

    public void ShowSkill3Tip()
    {
        ShowTip(Tip_skill3_move, GuideStep.Skill3Move);
        GestureOnly(downRight: true);
        if (m_Player != null) m_Player.OnMoveEnd += _skill3Move ??= PlayerSkill3Move;
        if (playerInput != null) playerInput.OnSkill3Release += _skill3 ??= PlayerSkill3Finish;
        SetStatus(GameStatus.GameGuide);
        SetButtons(left: false, right: false);
        AllowKeys(Key.O);
        SetSequenceToFirstKey(playerInput?.skill3Keys);
    }

    public void PlayerSkill3Move()
    {
        if (Tip_skill3_move == null) return;
        Pause();
        GestureOnly();
        DestroyTip(ref Tip_skill3_move);
        ShowTip(Tip_skill3_tap, GuideStep.Skill3Tap);
        if (m_Player != null) m_Player.OnMoveEnd -= _skill3Move;
        GestureOnly(tap: true);
        SetSequenceToFirstKey(playerInput?.skill3Keys);
    }

    public void PlayerSkill3Finish()
    {
        if (step is not (GuideStep.Skill3Move or GuideStep.Skill3Tap)) return;
        DestroyTip(ref Tip_skill3_move);
        DestroyTip(ref Tip_skill3_tap);
        if (m_Player != null) m_Player.OnMoveEnd -= _skill3Move;
        EnterSkill();
        if (m_Boss != null) m_Boss.BigDamageEnd += _ground3 ??= OnBossLineGroundBySkill3;
        BeginReset(OverGuide, finishing: true);
        if (playerInput != null) playerInput.OnSkill3Release -= _skill3;
    }

    public void OnBossLineGroundBySkill3()
    {
        canParity = true;
        if (m_Boss != null) m_Boss.BigDamageEnd -= _ground3;
    }

    // ---- the end ---------------------------------------------------------------------------

    /// <summary>Fades out and opens the main menu at once; time runs again.</summary>
    public void OverGuide()
    {
        CloseBlackMask();
        step = GuideStep.Done;
        GameSetting.LoadScene(GameSetting.level_main);
        Time.TimeScale = 1;
    }

    // ---- the reset between big steps -----------------------------------------------------------

    private void BeginReset(Method next, bool finishing = false)
    {
        isResetting = true;
        shownTip = null;
        StartRoutine(OnParity(next, finishing));
    }

    /// <summary>
    /// Waits until the boss has come to rest (input taken away meanwhile), fades the screen out,
    /// puts everything back, fades in and runs <paramref name="next"/>.
    /// </summary>
    public IEnumerator OnParity(Method next, bool finishing = false)
    {
        float waited = 0;
        while (!canParity)
        {
            playerInput?.CanNotControl();
            AllowKeys();
            SetStatus(GameStatus.GamePause);
            yield return WaitPoll;
            waited += WaitPoll.Seconds;
            // A blow that missed leaves the boss on its feet, and nothing would ever bring it
            // down: once the move is over the boss is at rest as it stands.
            if (waited >= MissedBlowWait && BossStandsStill()) MissedBlow();
        }
        yield return WaitOne;
        CloseBlackMask();
        if (finishing) finishCard?.SetActive(true);
        else ShowResetText(resetCaptions.GetValueOrDefault(step));
        yield return WaitFade;
        Reset();
        yield return WaitOne;
        // The last reset stays dark with its card until the main menu opens.
        if (!finishing)
        {
            ShowResetText(null);
            OpenBlackMask();
            yield return WaitFade;
        }
        isResetting = false;
        next();
        SetStatus(GameStatus.GameGuide);
        canParity = false;
    }

    /// <summary>Both fighters back at their places facing each other, the boss whole again behind a full shield.</summary>
    public void Reset()
    {
        if (m_Player != null)
        {
            m_Player.m_Rigidbody.Position = playerOrginalPos;
            m_Player.m_Rigidbody.Velocity = Vector2.Zero;
            m_Player.ResetDirection();
            // Every skill step starts with MP for its skill.
            m_Player.m_ActorData.MP = m_Player.m_ActorData.StartMP;
            m_Player.UpdateBar();
        }
        if (m_Boss != null)
        {
            m_Boss.m_Rigidbody.Position = bossOrginalPos;
            m_Boss.m_Rigidbody.Velocity = Vector2.Zero;
            m_Boss.ShieldHP = ResetShieldHP;
            // The gauge shows the shield against its full value: a full one again.
            m_Boss.ShieldStartHP = ResetShieldHP;
            m_Boss.IsShield = true;
            uiShield?.Reset();
            m_Boss.OnRelive();
            RestoreBossRecord();
            m_Boss.ResetDirection();
        }
        ReleaseButtons();
    }

    // ---- helpers -------------------------------------------------------------------------------

    private void ShowResetText(string? text)
    {
        if (resetText == null) return;
        resetText.Object.SetActive(!string.IsNullOrEmpty(text));
        if (string.IsNullOrEmpty(text)) return;
        resetText.Text = text;
        resetText.Color = resetText.Color.WithAlpha(0);
        resetText.TweenAlpha(1, MaskFade).SetLink(resetText.Object);
    }

    /// <summary>The boss is on its feet, not thrown, and the fighter's move is over.</summary>
    private bool BossStandsStill()
    {
        var boss = m_Boss;
        if (boss == null || !boss.IsAlive) return true;
        if (boss.isBigDamage || !boss.isGround) return false;
        var player = m_Player;
        return player == null || !player.IsAlive || (!player.IsCurrentAnimaStateWithTag("skill") && player.animator.GetInt("skill") == 0);
    }

    private void MissedBlow()
    {
        canParity = true;
        if (m_Boss == null) return;
        m_Boss.BigDamageEnd -= _ground1;
        m_Boss.BigDamageEnd -= _ground2;
        m_Boss.BigDamageEnd -= _ground3;
        m_Boss.OnGetUp -= _bossGetUp;
    }

    private void RestoreBossRecord()
    {
        var data = m_Boss!.m_ActorData;
        data.HP = BossHP;
        data.MP = BossMP;
        data.Init(m_Boss);
        UIBossBarManager.share?.SetData(data);
    }

    /// <summary>
    /// The fighter plays the lesson with a record of its own: full HP and MP and the lesson's attack
    /// values, so neither the shared record nor upgrades bought in the shop change the lesson. Taken
    /// once the fighter has started (it reads the shared record then).
    /// </summary>
    private void EnsureLessonRecord()
    {
        if (_lessonRecordSet || m_Player == null || !m_Player.IsAlive) return;
        _lessonRecordSet = true;
        ActorData source;
        try { source = ActorData.PlayerData; }
        catch (Exception ex) when (ex is DataFileException or InvalidOperationException or System.Xml.XmlException or FormatException)
        {
            Log.Warning($"the tutorial plays with the fighter's built-in values: {ex.Message}");
            source = m_Player.m_ActorData;
        }
        var record = source.Clone();
        if (record.StartHP <= 0) record.StartHP = 2000;
        if (record.SkillCostMP is not { Length: >= 3 }) record.SkillCostMP = [60, 90, 120];
        record.StartMP = Math.Max(record.StartMP, record.SkillCostMP.Max());
        record.AttackPoints = [.. LessonAttackPoints];
        record.SkillAttackPoints = [.. LessonSkillPoints];
        record.HP = record.StartHP;
        record.MP = record.StartMP;
        m_Player.m_ActorData = record;
        m_Player.UpdateBar();
    }

    /// <summary>The skill has been entered: time runs and no more gestures count until the next step.</summary>
    private void EnterSkill()
    {
        Time.TimeScale = 1;
        isCoolTime = false;
        timer = 0;
        playerInput?.CanNotControl();
        AllowKeys();
    }

    /// <summary>
    /// The swipe already made counts as the pattern's first key even if its half-second window has
    /// passed; the game stays frozen while the rest is entered (the window does not run then).
    /// </summary>
    private void SetSequenceToFirstKey(List<PlayerInputKey>? pattern)
    {
        var input = playerInput;
        if (input == null || pattern == null || pattern.Count == 0) return;
        input.Reset();
        input.curKeys.Add(pattern[0]);
        input.isSwipe = true;
        input.IsKeying = true;
    }

    /// <summary>No gesture input except the ones named.</summary>
    private void GestureOnly(bool tap = false, bool right = false, bool downRight = false)
    {
        var input = playerInput;
        if (input == null) return;
        input.CanNotControl();
        input.canTap = tap;
        input.canRightSwipe = right;
        input.canDowRightSwipe = downRight;
    }

    private void SetButtons(bool left, bool right)
    {
        var ui = uiInputController;
        SetButton(ui?.btn_left, left);
        SetButton(ui?.btn_right, right);
    }

    /// <summary>A button switched off also looks it: faded.</summary>
    private static void SetButton(UIDirectionButton? button, bool on)
    {
        if (button == null) return;
        button.Enabled = on;
        var image = button.GetComponent<UiImage>();
        if (image != null) image.Color = image.Color.WithAlpha(on ? 1f : 0.3f);
    }

    /// <summary>Both walk buttons released; the left one stays off (the lesson never walks left).</summary>
    private void ReleaseButtons()
    {
        var ui = uiInputController;
        ui?.btn_left?.Reset();
        ui?.btn_right?.Reset();
        SetButton(ui?.btn_left, false);
    }

    /// <summary>The keys the step accepts; every other fighter key does nothing.</summary>
    private void AllowKeys(params Key[] keys)
    {
        Array.Clear(_keys);
        foreach (var k in keys) _keys[(int)k] = true;
    }

    /// <summary>The fighter's key gate while the lesson runs.</summary>
    public bool AcceptKey(Key key) => key > Key.None && key < Key.Count && _keys[(int)key];

    private bool AnyKeyHeld()
    {
        var input = Input;
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (input.GetKey(k)) return true;
        return false;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private void SetStatus(GameStatus status) => GameManager.share?.SetGameStatus(status);

    private void ShowTip(SceneObject? tip, GuideStep s)
    {
        step = s;
        shownTip = tip;
        if (tip == null) return;
        tip.SetActive(true);
        tip.GetComponent<GuideTip>()?.Pop();
    }

    private void DestroyTip(ref SceneObject? tip)
    {
        if (tip == null) return;
        if (shownTip == tip) shownTip = null;
        tip.SetActive(false);
        Destroy(tip);
        tip = null;
    }

    private IEnumerable<SceneObject?> AllTips() =>
    [
        Tip_move, Tip_atk1, Tip_atk2, Tip_atk3, Tip_shield, Tip_shieldBreake,
        Tip_skill1_move1, Tip_skill1_move2, Tip_skill2_move, Tip_skill2_tap, Tip_skill3_move, Tip_skill3_tap,
    ];

    public void WriteState(IDictionary<string, object?> state)
    {
        state["step"] = step.ToString();
        state["tip"] = shownTip?.Name ?? "";
        state["frozen"] = Time.TimeScale == 0;
        state["coolDown"] = isCoolTime;
        state["coolTimer"] = timer;
        state["shieldHP"] = m_Boss?.ShieldHP ?? 0;
        state["resetting"] = isResetting;
        state["canParity"] = canParity;
        state["skillGuide"] = isSkillGuide;
    }
}
