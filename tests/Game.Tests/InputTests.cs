/*
 * Checks how touches become fighter actions, through the gesture recogniser PlayerInput and the
 * walk buttons, UIDirectionButton, held by UIInputController. A swipe is sorted by its angle into
 * one of eight sectors, acts at once and opens a half-second sequence of keys; a tap attacks, or
 * joins the sequence if one is open. As frames run, the sequence is compared with the three skill
 * patterns. Each test makes a Rig, whose RecordingPlayer lists the calls in order. Gestures are
 * handed to PlayerInput directly or made with a pointer in the headless window, and Counts tallies
 * the buttons' events.
 */
using System.Numerics;
using Engine;
using Orbek;
using K = Orbek.PlayerInputKey;

namespace Game.Tests;

public class InputTests
{
    /// <summary>A player fighter that only records what the touch controls ask of it.</summary>
    private sealed class RecordingPlayer : PlayerController
    {
        public readonly List<string> Calls = new();

        // Not spawned: a detached transform is enough for turning around.
        public RecordingPlayer() => m_Transform = new SceneObject("fighter").Transform;

        /// <summary>
        /// None of these overrides calls the base method, so the fighter does nothing and only the
        /// request is left in the list, in the order it came.
        /// </summary>
        public override void BtnPressAttack() => Calls.Add(nameof(BtnPressAttack));
        public override void BtnPressJump() => Calls.Add(nameof(BtnPressJump));
        public override void BtnPressSkill1() => Calls.Add(nameof(BtnPressSkill1));
        public override void BtnPressSkill2() => Calls.Add(nameof(BtnPressSkill2));
        public override void BtnPressSkill3() => Calls.Add(nameof(BtnPressSkill3));
        public override void MoveFastLeft() => Calls.Add(nameof(MoveFastLeft));
        public override void MoveFastRight() => Calls.Add(nameof(MoveFastRight));
    }

    /// <summary>
    /// A canvas with the walk controls (shown), an unrelated button "Canvas/Btn" at canvas
    /// (1000, 100)-(1200, 200), and a gesture recogniser for a recording fighter, one frame in.
    /// The headless window is 1280 x 720, so window pixels and canvas units coincide.
    /// </summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new(seed: 1);
        public readonly RecordingPlayer Player = new();
        public readonly PlayerInput Input;

        public Rig()
        {
            GameSetting.ResetToDefaults();
            // This field is static and outlives a host. It is cleared before the load so that a
            // test cannot pick up the buttons of an earlier one.
            UIInputController.share = null;
            // Skills 1 and 2 share their first key and skills 2 and 3 their last, so a match
            // depends on the whole sequence. All three patterns are two keys long, which the
            // key-end counts below rely on.
            Input = new PlayerInput
            {
                playerCntroller = Player,
                skill1Keys = [K.SwipeRight, K.SwipeRight],
                skill2Keys = [K.SwipeRight, K.Tap],
                skill3Keys = [K.SwipeDownRight, K.Tap],
            };
            Host.Scene(1, "Input", rt =>
            {
                var canvas = UiFactory.Canvas();
                UiFactory.Button(canvas, "Btn", UiRect.At(1000, 100, 200, 100), "Other");
                TouchControls.Build(canvas.Transform, shown: true);
                rt.Spawn(canvas);
                var obj = new SceneObject("PlayerInput");
                obj.Add(Input);
                rt.Spawn(obj);
            });
            Host.Load(1).Step();
        }

        public UIDirectionButton Left => UIInputController.share!.btn_left!;
        public UIDirectionButton Right => UIInputController.share!.btn_right!;

        /// <summary>
        /// Degrees run anticlockwise from the right with y pointing up: 90 goes from (400, 300) to
        /// (400, 400) and is an up swipe. The gesture goes straight to the recogniser, so no button
        /// can be in its way.
        /// </summary>
        public void Swipe(float degrees, float length = 100)
        {
            float r = degrees * MathF.PI / 180f;
            Input.On_Swipe(new Gesture(new Vector2(400, 300), new Vector2(400, 300) + length * new Vector2(MathF.Cos(r), MathF.Sin(r)), 0.1f, false));
        }

        public void Tap() => Input.On_Tap(new Gesture(new Vector2(640, 360), new Vector2(640, 360), 0.05f, false));

        public string Calls => string.Join(",", Player.Calls);
        public string Keys => string.Join(",", Input.curKeys);
    }

    // ---- gesture recogniser --------------------------------------------------------------

    [Theory]
    [InlineData(0, "MoveFastRight", "SwipeRight")]
    [InlineData(20, "MoveFastRight", "SwipeRight")]
    [InlineData(30, "BtnPressJump", "SwipeUpRight")]
    [InlineData(90, "BtnPressJump", "SwipeUp")]
    [InlineData(135, "BtnPressJump", "SwipeUpLeft")]
    [InlineData(-170, "MoveFastLeft", "SwipeLeft")]
    [InlineData(225, "MoveFastLeft", "SwipeDownLeft")]
    [InlineData(270, "", "SwipeDown")]
    [InlineData(-40, "MoveFastRight", "SwipeDownRight")]
    // Exactly on a border both neighbours run, in table order (right before up-right, down before down-right).
    [InlineData(22.5, "MoveFastRight,BtnPressJump", "SwipeRight,SwipeUpRight")]
    [InlineData(-67.5, "MoveFastRight", "SwipeDown,SwipeDownRight")]
    public void ASwipeActsAndAddsTheKeyOfItsSector(double degrees, string calls, string keys)
    {
        // Each sector is 45 degrees wide around its direction: right takes -22.5 to 22.5, so 20 is
        // still right and 30 is up-right. -170 is the same as 190 and falls in the left sector,
        // 157.5 to 202.5. Downward diagonals dash to their side, upward swipes jump, and straight
        // down adds its key without a call, which is why the border at -67.5 gives two keys but
        // one call.
        var rig = new Rig();
        rig.Swipe((float)degrees);
        Assert.Equal(calls, rig.Calls);
        Assert.Equal(keys, rig.Keys);
        Assert.True(rig.Input.IsKeying);
        Assert.True(rig.Input.isSwipe);
    }

    /// <summary>
    /// The steps run at 60 a second: 0.4 s is 24 frames and inside the window, 0.6 s is 36 and past
    /// it. The 3 s case steps 180 frames with the time scale at zero, so the window has not moved
    /// on at all.
    /// </summary>
    [Theory]
    [InlineData(0.4, 1f, true)]
    [InlineData(0.6, 1f, false)]
    [InlineData(3.0, 0f, true)]   // the window is game time: it stands still while the game is frozen
    public void APatternMustBeEnteredWithinHalfASecondOfGameTime(double seconds, float timeScale, bool fires)
    {
        var rig = new Rig();
        int released = 0;
        rig.Input.OnSkill2Release += () => released++;

        rig.Tap();
        Assert.Equal("BtnPressAttack", rig.Calls);      // no swipe before it: a plain attack
        rig.Player.Calls.Clear();

        rig.Host.Runtime.Time.TimeScale = timeScale;
        rig.Swipe(0);
        rig.Host.Step((int)Math.Round(seconds * 60));
        rig.Tap();
        // The tap adds the last key, and this frame lets the pattern be matched, which works even
        // while game time stands still.
        rig.Host.Step();

        Assert.Equal(fires ? "MoveFastRight,BtnPressSkill2" : "MoveFastRight,BtnPressAttack", rig.Calls);
        Assert.Equal(fires ? 1 : 0, released);
        Assert.False(rig.Input.IsKeying);
        Assert.Empty(rig.Input.curKeys);
    }

    [Fact]
    public void PatternsAreTriedInOrderAndTheKeyEndEventsComeEveryFrameOfPatternLength()
    {
        var rig = new Rig();
        int keyEnd2 = 0, keyEnd3 = 0, released3 = 0;
        rig.Input.OnSkill2KeyEnd += () => keyEnd2++;
        rig.Input.OnSkill3KeyEnd += () => keyEnd3++;
        rig.Input.OnSkill3Release += () => throw new InvalidOperationException("tutorial listener fails");
        // The failing listener was added first, so this one counts only if the exception does not
        // stop the listeners after it.
        rig.Input.OnSkill3Release += () => released3++;

        // Two keys matching no pattern: both key-end events every frame until the window closes.
        rig.Swipe(0);
        rig.Swipe(90);
        rig.Host.Step(10);
        Assert.Equal((10, 10), (keyEnd2, keyEnd3));
        // 40 frames have now run, but the window is 30 frames long, so the counts stop at 30.
        rig.Host.Step(30);
        Assert.False(rig.Input.IsKeying);
        Assert.Equal((30, 30), (keyEnd2, keyEnd3));
        Assert.Equal("MoveFastRight,BtnPressJump", rig.Calls);

        // Skill 3 fires even though a listener throws, and only once.
        keyEnd2 = keyEnd3 = 0;
        rig.Player.Calls.Clear();
        rig.Swipe(-45);
        rig.Tap();
        rig.Host.Step(5);
        Assert.Equal("MoveFastRight,BtnPressSkill3", rig.Calls);
        // Five steps give just one event each, because the match in the first frame empties the
        // sequence.
        Assert.Equal((1, 1, 1), (keyEnd2, keyEnd3, released3));
        Assert.True(rig.Host.Runtime.Log.Contains("tutorial listener fails"));

        // Skill 1 comes first and raises no key-end event.
        keyEnd2 = 0;
        rig.Player.Calls.Clear();
        rig.Swipe(0);
        rig.Swipe(0);
        rig.Host.Step();
        Assert.Equal("MoveFastRight,MoveFastRight,BtnPressSkill1", rig.Calls);
        // Skill 1 is two keys long as well, yet its match ends the handling before the key-end
        // events are reached.
        Assert.Equal(0, keyEnd2);
    }

    [Fact]
    public void ADisabledDirectionDoesNothingButStillOpensASequence()
    {
        var rig = new Rig();
        rig.Input.skill1Keys.Clear();          // an empty pattern must not match the empty sequence
        rig.Input.canRightSwipe = false;

        rig.Swipe(22.5f);                      // right matches first and stops the handling: no up-right either
        Assert.Equal("", rig.Calls);
        Assert.Empty(rig.Input.curKeys);
        Assert.True(rig.Input.IsKeying && rig.Input.isSwipe);
        // The sequence is open but empty here, which is when the cleared skill 1 pattern could
        // match it.
        rig.Host.Step(2);
        Assert.Equal("", rig.Calls);

        rig.Tap();                             // within the window: a key, not an attack
        Assert.Equal("", rig.Calls);
        Assert.Equal("Tap", rig.Keys);

        // Reset closes the sequence, so that IsKeying at the end can only come from the second
        // disabled swipe.
        rig.Input.Reset();
        rig.Input.canDowRightSwipe = false;
        rig.Swipe(-45);
        Assert.Equal("", rig.Calls);
        Assert.True(rig.Input.IsKeying);
    }

    [Fact]
    public void TapsAreDroppedWithoutCanTapAndEverythingWithoutControl()
    {
        var rig = new Rig();
        int taps = 0;
        rig.Input.OnEventTap += () => taps++;

        rig.Input.canTap = false;
        rig.Tap();
        rig.Swipe(0);
        rig.Tap();
        Assert.Equal("MoveFastRight", rig.Calls);
        Assert.Equal("SwipeRight", rig.Keys);
        Assert.Equal(0, taps);

        rig.Input.Reset();
        rig.Input.canTap = true;
        // The fighter's flag and the recogniser's CanNotControl each block input alone: first the
        // flag is off, then it is on again with the recogniser blocked. The call list keeps its
        // one entry from before throughout.
        rig.Player.canControl = false;
        rig.Swipe(0);
        rig.Tap();
        Assert.Equal("MoveFastRight", rig.Calls);
        Assert.False(rig.Input.IsKeying || rig.Input.isSwipe);
        Assert.Equal(0, taps);

        rig.Input.CanNotControl();
        rig.Player.canControl = true;
        rig.Swipe(90);
        rig.Tap();
        Assert.Equal("MoveFastRight", rig.Calls);
    }

    [Fact]
    public void TurningAroundMirrorsThePatterns()
    {
        var rig = new Rig();
        var input = rig.Input;
        input.skill1Keys = [K.SwipeRight, K.SwipeDownRight];
        input.skill2Keys = [K.SwipeRight, K.SwipeUpRight, K.Tap];
        input.skill3Keys = [K.SwipeDownRight, K.SwipeDownLeft, K.SwipeUp, K.Tap];

        // The lists are not flipped key by key. Skills 1 and 2 change only their first key and
        // keep the down-right or up-right after it, while skill 3 swaps both of its leading
        // diagonals.
        rig.Player.SetDirection(-1);
        Assert.Equal([K.SwipeLeft, K.SwipeDownRight], input.skill1Keys);
        Assert.Equal([K.SwipeLeft, K.SwipeUpRight, K.Tap], input.skill2Keys);
        Assert.Equal([K.SwipeDownLeft, K.SwipeDownRight, K.SwipeUp, K.Tap], input.skill3Keys);

        // Facing left, the skill is entered with the mirrored swipe.
        rig.Swipe(180);
        rig.Swipe(-45);
        rig.Host.Step();
        Assert.Equal("MoveFastLeft,MoveFastRight,BtnPressSkill1", rig.Calls);

        rig.Player.SetDirection(1);
        Assert.Equal([K.SwipeRight, K.SwipeDownRight], input.skill1Keys);
        Assert.Equal([K.SwipeDownRight, K.SwipeDownLeft, K.SwipeUp, K.Tap], input.skill3Keys);

        // Enum.GetValues returns the values in ascending order and the expected list follows it,
        // so adding or renumbering a key shifts the list. Tap has no side and stays as it is.
        Assert.Equal(
            [K.SwipeRight, K.SwipeLeft, K.SwipeDown, K.SwipeUp, K.SwipeUpRight, K.SwipeUpLeft, K.SwipeDownRight, K.SwipeDownLeft, K.Tap],
            Enum.GetValues<K>().Select(input.GetContrastDirectionKey));
    }

    [Fact]
    public void RealTouchesReachTheFighterExceptTapsOnControlsAndNothingWhileDisabled()
    {
        var rig = new Rig();
        var host = rig.Host;

        host.Tap(new Vector2(640, 300));                       // open arena (the walk-control layout catches nothing)
        host.Tap(new Vector2(1100, 150));                      // on a button: ignored
        host.Swipe(new Vector2(1100, 150), new Vector2(1270, 150));   // starting on a button: still a swipe
        Assert.Equal("BtnPressAttack,MoveFastRight", rig.Calls);

        rig.Input.Enabled = false;
        rig.Input.Reset();
        host.Tap(new Vector2(640, 300));
        // While disabled the recogniser also misses the turn, so its patterns stay as they were
        // for facing right.
        rig.Player.SetDirection(-1);
        Assert.Equal("BtnPressAttack,MoveFastRight", rig.Calls);
        Assert.Equal([K.SwipeRight, K.SwipeRight], rig.Input.skill1Keys);

        rig.Input.Enabled = true;                              // listening again, once
        host.Tap(new Vector2(640, 300));
        Assert.Equal("BtnPressAttack,MoveFastRight,BtnPressAttack", rig.Calls);
    }

    // ---- direction buttons ---------------------------------------------------------------

    private const float ButtonY = 720 - TouchControls.Margin - TouchControls.ButtonSize / 2;
    /// <summary>
    /// The right button's centre lies one whole button, the spacing and half a button past the
    /// margin, hence 1.5 sizes plus the spacing.
    /// </summary>
    private static readonly Vector2 LeftCentre = new(TouchControls.Margin + TouchControls.ButtonSize / 2, ButtonY),
        RightCentre = new(TouchControls.Margin + TouchControls.ButtonSize * 1.5f + TouchControls.Spacing, ButtonY);

    /// <summary>
    /// Counts from the moment it is made, since it subscribes in its constructor. The tuple gives
    /// presses, lifts and exits in that order.
    /// </summary>
    private sealed class Counts
    {
        public int Press, Up, Exit;
        public Counts(UIDirectionButton b) { b.OnPress += () => Press++; b.OnUp += () => Up++; b.OnExit += () => Exit++; }
        public (int, int, int) All => (Press, Up, Exit);
    }

    [Fact]
    public void AHeldButtonRepeatsEveryFrameFromTheSecondAndReleasesOnce()
    {
        var rig = new Rig();
        var host = rig.Host;
        var right = rig.Right;
        var counts = new Counts(right);
        var image = right.Object.GetComponent<UiImage>()!;

        // The frame of the touch changes the look at once but raises no press; the next three
        // frames raise one each.
        host.PointerDown(RightCentre).Step();
        Assert.Equal((0, 0, 0), counts.All);
        Assert.Same(right.PressSprite, image.Sprite);
        Assert.Equal(1.5f, right.Transform.LocalScale.X);
        host.Step(3);
        Assert.Equal((3, 0, 0), counts.All);

        host.Runtime.Time.TimeScale = 0;                       // frozen game: no repeats
        host.Step(3);
        Assert.Equal(3, counts.Press);
        host.Runtime.Time.TimeScale = 1;

        host.PointerUp().Step();                             // the lift comes before the frame's repeat
        host.Step(3);
        Assert.Equal((3, 1, 0), counts.All);
        Assert.Same(right.UpSprite, image.Sprite);
        Assert.Equal(1f, right.Transform.LocalScale.X);
    }

    [Fact]
    public void SlidingFromLeftToRightExitsTheLeftAndRepeatsOnTheRight()
    {
        var rig = new Rig();
        var host = rig.Host;
        var left = new Counts(rig.Left);
        var right = new Counts(rig.Right);

        host.PointerDown(LeftCentre).Step(2);
        host.PointerAt(RightCentre).Step();
        Assert.Equal((1, 0, 1), left.All);
        Assert.False(rig.Left.isDown);
        Assert.Equal(1f, rig.Left.Transform.LocalScale.X);
        // The frame in which the finger arrived counts as the right button's first, so these three
        // give three presses.
        host.Step(3);
        Assert.Equal((1, 0, 1), left.All);
        Assert.Equal((3, 0, 0), right.All);

        host.PointerUp().Step(2);
        Assert.Equal(0, right.Up);                               // the right button never got the down
        Assert.Equal(1, right.Exit);
        Assert.False(rig.Right.isDown);
        Assert.Equal(3, right.Press);
    }

    [Fact]
    public void ADisabledButtonIgnoresTouchesUntilReset()
    {
        var rig = new Rig();
        var host = rig.Host;
        var right = rig.Right;
        var counts = new Counts(right);
        var image = right.Object.GetComponent<UiImage>()!;

        right.Enabled = false;
        host.PointerDown(RightCentre).Step(3);
        host.PointerUp().Step();
        Assert.Equal((0, 0, 0), counts.All);
        Assert.Same(right.UpSprite, image.Sprite);
        Assert.Equal(1f, right.Transform.LocalScale.X);
        Assert.Equal(Color.White, image.Color with { A = 1 });         // the released tint (the opacity is the fade's)

        // Reset also switches the button on again: of the three frames held after it, the last two
        // repeat.
        right.Reset();
        host.PointerDown(RightCentre).Step(3);
        Assert.Equal(2, counts.Press);

        right.Reset();                                           // released silently, even under the finger
        Assert.False(right.isDown);
        Assert.Equal(1f, right.Transform.LocalScale.X);
        Assert.Same(right.UpSprite, image.Sprite);
        // The finger is still down, yet the button stays released: no repeats follow, and the
        // reset raised neither OnUp nor OnExit.
        host.Step(3);
        Assert.Equal((2, 0, 0), counts.All);
    }

    [Fact]
    public void TheControllerFindsItsButtonsAndShowsTheGroup()
    {
        var rig = new Rig();
        var host = rig.Host;
        var controller = UIInputController.share!;
        Assert.Same(host.Find("Canvas/TouchControls/Btn_Driection/btn_left")!.GetComponent<UIDirectionButton>(), controller.btn_left);
        Assert.Same(host.Find("Canvas/TouchControls/Btn_Driection/btn_right")!.GetComponent<UIDirectionButton>(), controller.btn_right);

        controller.Hide();
        var counts = new Counts(rig.Right);
        host.PointerDown(RightCentre).Step(3);
        host.PointerUp().Step();
        Assert.Equal((0, 0, 0), counts.All);
        controller.Show();
        Assert.True(controller.mainGameObj!.ActiveInHierarchy);

        // A controller without the expected children logs the path it could not find, and the
        // frame goes on.
        var bare = new SceneObject("Bare");
        bare.AddComponent<UIInputController>();
        host.Runtime.Spawn(bare);
        host.Step();
        Assert.True(host.Runtime.Log.Contains("no direction button at 'Btn_Driection/btn_left'"));
    }
}
