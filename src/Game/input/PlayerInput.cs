using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The one input path of the player fighter: every source of play becomes the fighter's commands
/// (<see cref="IFighterCommands"/>) here. Touches: finished gestures (below). Keys and pad buttons:
/// the bindings, read once a frame by the fighter before it moves (<see cref="ReadKeys"/>). The
/// on-screen walk buttons of <see cref="UIInputController"/>. The tutorial narrows all of them
/// (<see cref="keyGate"/>, the swipe and tap switches).
/// <para>
/// Touches in detail. A tap attacks; a swipe dashes or jumps
/// at once and opens a key sequence; swipes and taps entered within half a second of game time
/// from the first key are matched against the three skill patterns, tried in the order 1, 2, 3.
/// The patterns are written for the fighter's facing at the start and are mirrored every time it
/// turns, so a swipe towards the opponent stays one.
/// </para>
/// <para>Enable it only for the fighter controlled on this machine. It listens to the runtime's
/// gesture recogniser and the walk buttons while enabled.</para>
/// </summary>
public class PlayerInput : Component
{
    public delegate void OnRelease();
    public delegate void EventTap();

    /// <summary>cos 22.5°: a swipe within 22.5° of a direction counts as that direction.</summary>
    public const float DirectionCosine = 0.9238795f;

    /// <summary>Seconds of game time, from the first key, in which a whole pattern must be entered.</summary>
    public const float SequenceWindow = 0.5f;

    private static readonly PlayerInputKey[] Contrast =
    {
        PlayerInputKey.SwipeRight, PlayerInputKey.SwipeLeft, PlayerInputKey.SwipeDown, PlayerInputKey.SwipeUp,
        PlayerInputKey.SwipeUpRight, PlayerInputKey.SwipeUpLeft, PlayerInputKey.SwipeDownRight, PlayerInputKey.SwipeDownLeft,
    };

    private static readonly Vector2 Left = new(-1, 0), Right = new(1, 0), Down = new(0, -1), Up = new(0, 1);
    private static readonly Vector2 UpLeft = new(-1, 1), DownLeft = new(-1, -1), UpRight = new(1, 1), DownRight = new(1, -1);

    // The swipe's sectors in the order they are tried, each with the key it adds to the pattern.
    private static readonly (Vector2 Direction, PlayerInputKey Key)[] Sectors =
    [
        (Left, PlayerInputKey.SwipeLeft), (Right, PlayerInputKey.SwipeRight), (Down, PlayerInputKey.SwipeDown), (Up, PlayerInputKey.SwipeUp),
        (UpLeft, PlayerInputKey.SwipeUpLeft), (DownLeft, PlayerInputKey.SwipeDownLeft), (UpRight, PlayerInputKey.SwipeUpRight),
        (DownRight, PlayerInputKey.SwipeDownRight),
    ];

    /// <summary>The fighter that receives the commands.</summary>
    public IFighterCommands? playerCntroller;

    /// <summary>
    /// Asked before a key or pad button acts; the tutorial narrows the keys to those its step
    /// teaches. It is asked with the action's default key (J for the attack...), whatever key or
    /// button the player bound. Null accepts every key.
    /// </summary>
    public Func<Key, bool>? keyGate;

    public List<PlayerInputKey> skill1Keys = new();
    public List<PlayerInputKey> skill2Keys = new();
    public List<PlayerInputKey> skill3Keys = new();

    /// <summary>The keys entered in the current sequence.</summary>
    public List<PlayerInputKey> curKeys = new();

    /// <summary>A swipe opened the current sequence: the next tap is a key, not an attack.</summary>
    public bool isSwipe;
    public bool IsKeying;
    /// <summary>Game seconds since the current sequence began.</summary>
    public float timerCtrl;

    public bool canLeftSwipe = true;
    public bool canRightSwipe = true;
    public bool canUpSwipe = true;
    public bool canDownSwipe = true;
    public bool canUpLeftSwipe = true;
    public bool canUpRightSwipe = true;
    public bool canDownLeftSwipe = true;
    public bool canDowRightSwipe = true;
    public bool canTap = true;

    public event OnRelease? OnSkill1Release;
    public event OnRelease? OnSkill2Release;
    public event OnRelease? OnSkill3Release;
    /// <summary>Declared beside the other two; never raised (skill 1's pattern is matched without it).</summary>
#pragma warning disable CS0067
    public event OnRelease? OnSkill1KeyEnd;
#pragma warning restore CS0067
    /// <summary>Raised in every frame in which the sequence is as long as skill 2's pattern, matching or not.</summary>
    public event OnRelease? OnSkill2KeyEnd;
    public event OnRelease? OnSkill3KeyEnd;
    /// <summary>Raised for every accepted tap, before it is handled.</summary>
    public event EventTap? OnEventTap;

    private Action<Gesture>? _onTap, _onSwipe, _onTapUp;
    private ActorChangeDirection? _onChangeDirection;
    private IFighterCommands? _listenedController;
    private UIInputController? _buttons;
    private UIDirectionButton.RepeatButtonEvent? _onLeft, _onRight, _onOver;

    // ---- lifecycle -------------------------------------------------------------------

    protected override void OnEnabled()
    {
        var gestures = Runtime.Gestures;
        gestures.Tap += _onTap ??= On_Tap;
        gestures.Swipe += _onSwipe ??= On_Swipe;
        gestures.FingerUp += _onTapUp ??= On_TapUp;
        _listenedController = playerCntroller;
        if (_listenedController != null) _listenedController.OnChangeDirection += _onChangeDirection ??= On_ChangeDirection;
        else Log.Warning($"PlayerInput on '{Object.Path}' has no player controller; touches are ignored");
        SubscribeButtons();
    }

    // The walk buttons may have been built after this input came alive.
    protected override void OnStarted() => SubscribeButtons();

    protected override void OnDisabled()
    {
        var gestures = Runtime.Gestures;
        gestures.Tap -= _onTap;
        gestures.Swipe -= _onSwipe;
        gestures.FingerUp -= _onTapUp;
        if (_listenedController != null) _listenedController.OnChangeDirection -= _onChangeDirection;
        _listenedController = null;
        UnsubscribeButtons();
    }

    protected override void OnFrame()
    {
        if (!IsKeying) return;

        if (IsComplete(skill1Keys))
        {
            Fire(1, OnSkill1Release);
            return;
        }
        if (IsPatternLength(skill2Keys))
        {
            Raise(OnSkill2KeyEnd, "PlayerInput.OnSkill2KeyEnd");
            if (IsComplete(skill2Keys)) { Fire(2, OnSkill2Release); return; }
        }
        if (IsPatternLength(skill3Keys))
        {
            Raise(OnSkill3KeyEnd, "PlayerInput.OnSkill3KeyEnd");
            if (IsComplete(skill3Keys)) { Fire(3, OnSkill3Release); return; }
        }

        timerCtrl += Time.DeltaTime;
        if (timerCtrl > SequenceWindow) Reset();
    }

    // ---- gestures --------------------------------------------------------------------

    public void On_Tap(Gesture finger)
    {
        var player = playerCntroller;
        if (finger.IsOverControl || player == null || !player.AcceptsCommands || !canTap) return;
        Raise(OnEventTap);
        if (!isSwipe)
        {
            player.BtnPressAttack();
            return;
        }
        curKeys.Add(PlayerInputKey.Tap);
        IsKeying = true;
    }

    /// <summary>A swipe counts even when it started on an on-screen control.</summary>
    public void On_Swipe(Gesture finger)
    {
        var player = playerCntroller;
        if (player == null || !player.AcceptsCommands) return;
        isSwipe = true;
        IsKeying = true;
        var swipe = finger.Position - finger.StartPosition;

        // Each sector is 45° wide; a swipe exactly on a border matches both neighbours, in this
        // order. A matching direction that is switched off ends the handling there.
        foreach (var (direction, key) in Sectors)
        {
            if (!SwipedInThisDirection(swipe, direction)) continue;
            if (!SwipeAllowed(key)) return;
            switch (key)
            {
                case PlayerInputKey.SwipeLeft or PlayerInputKey.SwipeDownLeft: player.MoveFastLeft(); break;
                case PlayerInputKey.SwipeRight or PlayerInputKey.SwipeDownRight: player.MoveFastRight(); break;
                case PlayerInputKey.SwipeUp or PlayerInputKey.SwipeUpLeft or PlayerInputKey.SwipeUpRight: player.BtnPressJump(); break;
            }
            curKeys.Add(key);
        }
    }

    private bool SwipeAllowed(PlayerInputKey key) => key switch
    {
        PlayerInputKey.SwipeLeft => canLeftSwipe,
        PlayerInputKey.SwipeRight => canRightSwipe,
        PlayerInputKey.SwipeDown => canDownSwipe,
        PlayerInputKey.SwipeUp => canUpSwipe,
        PlayerInputKey.SwipeUpLeft => canUpLeftSwipe,
        PlayerInputKey.SwipeDownLeft => canDownLeftSwipe,
        PlayerInputKey.SwipeUpRight => canUpRightSwipe,
        _ => canDowRightSwipe,
    };

    /// <summary>The finger left the screen: nothing to do (taps and swipes arrive on their own).</summary>
    public void On_TapUp(Gesture finger) { }

    /// <summary>The fighter turned around: mirror the patterns (the argument is not needed).</summary>
    public void On_ChangeDirection(ActorDirection direction)
    {
        SwapKeys(skill1Keys, PlayerInputKey.SwipeLeft, PlayerInputKey.SwipeRight);
        SwapKeys(skill2Keys, PlayerInputKey.SwipeLeft, PlayerInputKey.SwipeRight);
        SwapKeys(skill3Keys, PlayerInputKey.SwipeLeft, PlayerInputKey.SwipeRight);
        SwapKeys(skill3Keys, PlayerInputKey.SwipeDownRight, PlayerInputKey.SwipeDownLeft);
    }

    // ---- keys and pad buttons --------------------------------------------------------

    /// <summary>
    /// The keys and pad buttons of the bindings (by default J attacks, K jumps, D and A walk, A
    /// winning when both are held, U, I and O are the skills, Q and E dash); see <see cref="BoundControls"/>.
    /// The fighter calls this once a frame before it moves, so a key acts in the frame it goes
    /// down. An action refused by <see cref="keyGate"/> does nothing.
    /// </summary>
    public void ReadKeys()
    {
        var player = playerCntroller;
        if (player == null) return;
        var input = Input;
        if (Pressed(input, PlayerAction.Attack)) player.BtnPressAttack();
        if (Pressed(input, PlayerAction.Jump)) player.BtnPressJump();
        if (Held(input, PlayerAction.WalkRight)) player.MoveRight();
        if (Held(input, PlayerAction.WalkLeft)) player.MoveLeft();
        if ((BoundControls.Released(input, PlayerAction.WalkLeft) && Accepts(PlayerAction.WalkLeft)) ||
            (BoundControls.Released(input, PlayerAction.WalkRight) && Accepts(PlayerAction.WalkRight))) player.MoveOver();
        if (Pressed(input, PlayerAction.DashLeft)) player.MoveFastLeft();
        if (Pressed(input, PlayerAction.DashRight)) player.MoveFastRight();
        // A skill key is the skill's whole pattern at once, so listeners of a released skill hear the keyboard too.
        if (Pressed(input, PlayerAction.Skill1)) ReleaseSkill(1);
        if (Pressed(input, PlayerAction.Skill2)) ReleaseSkill(2);
        if (Pressed(input, PlayerAction.Skill3)) ReleaseSkill(3);
    }

    private bool Accepts(PlayerAction action) => keyGate == null || keyGate(Bindings.DefaultKeyOf(action));

    private bool Pressed(Input input, PlayerAction action) => BoundControls.Pressed(input, action) && Accepts(action);

    private bool Held(Input input, PlayerAction action) => BoundControls.Held(input, action) && Accepts(action);

    // ---- the on-screen walk buttons ----------------------------------------------------

    private void SubscribeButtons()
    {
        var controller = UIInputController.share;
        if (controller == null || controller == _buttons) return;
        UnsubscribeButtons();
        _buttons = controller;
        _onLeft ??= WalkLeft;
        _onRight ??= WalkRight;
        _onOver ??= WalkOver;
        Subscribe(controller.btn_left, _onLeft);
        Subscribe(controller.btn_right, _onRight);
    }

    private void Subscribe(UIDirectionButton? button, UIDirectionButton.RepeatButtonEvent press)
    {
        if (button == null) return;
        button.OnPress += press;
        button.OnUp += _onOver;
        button.OnExit += _onOver;
    }

    private void UnsubscribeButtons()
    {
        var controller = _buttons;
        _buttons = null;
        if (controller == null) return;
        Unsubscribe(controller.btn_left, _onLeft);
        Unsubscribe(controller.btn_right, _onRight);
    }

    private void Unsubscribe(UIDirectionButton? button, UIDirectionButton.RepeatButtonEvent? press)
    {
        if (button == null) return;
        button.OnPress -= press;
        button.OnUp -= _onOver;
        button.OnExit -= _onOver;
    }

    private void WalkLeft() => playerCntroller?.MoveLeft();
    private void WalkRight() => playerCntroller?.MoveRight();
    private void WalkOver() => playerCntroller?.MoveOver();

    // ---- operations ------------------------------------------------------------------

    /// <summary>Skill <paramref name="n"/> (1 to 3) asked for at once, as its whole pattern would (a skill key); the sequence ends.</summary>
    public void ReleaseSkill(int n)
    {
        if (n is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(n), n, "the skills are 1, 2 and 3");
        Fire(n, n == 1 ? OnSkill1Release : n == 2 ? OnSkill2Release : OnSkill3Release);
    }

    /// <summary>Ends the current sequence.</summary>
    public void Reset()
    {
        timerCtrl = 0;
        isSwipe = false;
        IsKeying = false;
        curKeys.Clear();
    }

    public void SetAllNotSwipe()
    {
        canLeftSwipe = canRightSwipe = canUpSwipe = canDownSwipe = false;
        canUpLeftSwipe = canUpRightSwipe = canDownLeftSwipe = canDowRightSwipe = false;
    }

    /// <summary>Takes all gesture input away: every swipe direction and taps.</summary>
    public void CanNotControl()
    {
        SetAllNotSwipe();
        canTap = false;
    }

    /// <summary>The mirrored key: left and right, up and down, and the diagonals swap; a tap stays a tap.</summary>
    public PlayerInputKey GetContrastDirectionKey(PlayerInputKey key)
    {
        int i = (int)key;
        return i >= 0 && i < Contrast.Length ? Contrast[i] : key;
    }

    /// <summary>Replaces the current sequence with the two keys.</summary>
    public void ChangeCurrentKey(PlayerInputKey key1, PlayerInputKey key2)
    {
        curKeys.Clear();
        curKeys.Add(key1);
        curKeys.Add(key2);
    }

    /// <summary>Whether the first <c>b.Count</c> keys of <paramref name="a"/> are those of <paramref name="b"/> (false when <paramref name="a"/> is shorter).</summary>
    public bool IsEqualLists(List<PlayerInputKey> a, List<PlayerInputKey> b)
    {
        if (a.Count < b.Count) return false;
        for (int i = 0; i < b.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>Whether the two vectors are at most 22.5° apart (a zero vector is in no direction).</summary>
    public bool SwipedInThisDirection(Vector2 swipe, Vector2 direction)
    {
        if (swipe == Vector2.Zero || direction == Vector2.Zero) return false;
        return Vector2.Dot(Vector2.Normalize(swipe), Vector2.Normalize(direction)) >= DirectionCosine;
    }

    // ---- helpers ---------------------------------------------------------------------

    // An empty pattern is a pattern not set up: it would otherwise match the empty sequence that a
    // swipe in a disabled direction opens, and fire the skill without any key.
    private bool IsPatternLength(List<PlayerInputKey> pattern) => pattern.Count > 0 && curKeys.Count == pattern.Count;

    private bool IsComplete(List<PlayerInputKey> pattern) => IsPatternLength(pattern) && IsEqualLists(curKeys, pattern);

    private void Fire(int skill, OnRelease? released)
    {
        // The sequence ends even when the skill or a listener fails, so it cannot fire again next frame.
        try
        {
            var player = playerCntroller;
            if (player != null)
            {
                if (skill == 1) player.BtnPressSkill1();
                else if (skill == 2) player.BtnPressSkill2();
                else player.BtnPressSkill3();
            }
            Raise(released, skill == 1 ? "PlayerInput.OnSkill1Release" : skill == 2 ? "PlayerInput.OnSkill2Release" : "PlayerInput.OnSkill3Release");
        }
        finally { Reset(); }
    }

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    private void Raise(OnRelease? handler, string where) => Handlers.Raise(Runtime, handler, static h => h(), where);

    private void Raise(EventTap? handler) => Handlers.Raise(Runtime, handler, static h => h(), "PlayerInput.OnEventTap");

    private static void SwapKeys(List<PlayerInputKey> keys, PlayerInputKey a, PlayerInputKey b)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == a) keys[i] = b;
            else if (keys[i] == b) keys[i] = a;
        }
    }
}
