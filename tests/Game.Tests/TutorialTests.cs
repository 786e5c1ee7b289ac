/*
 * Plays the tutorial scene frame by frame through a headless host and checks how its GuideManager
 * moves from step to step. Each test makes its own Lesson, which boots the runtime on a fresh
 * TestData directory, loads the scene and offers the input and waiting helpers. Two tests play the
 * lesson to its end, one with keys and one with the pointer; the others go straight to a step,
 * often through ToFirstFreeze or SkipTo, and probe one rule there. A freeze is a time scale of 0,
 * so waits are limited in host frames, which go on while the game clock stands still.
 */
using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>The tutorial scene played through the headless host: keys, mouse gestures and the rules of its steps.</summary>
public class TutorialTests
{
    /// <summary>The tutorial scene loaded and started, with the lesson at its first step.</summary>
    private sealed class Lesson : IDisposable
    {
        public readonly TestData Data = new();
        public readonly HeadlessHost Host = new(seed: 3);

        public Lesson()
        {
            // The data directory must be set before the load, since the scene comes up on this
            // boot. The two frames afterwards let its objects start, so that Guide finds a running
            // manager.
            GameBoot.Setup(Host.Runtime, new BootOptions { DataDir = Data.Dir });
            Host.Load(GameSetting.level_guide).Step(2);
        }

        /// <summary>
        /// Looked up anew on each read and null once the scene has changed, so a condition that may
        /// outlive the tutorial has to test Scene first.
        /// </summary>
        public GuideManager Guide => Host.FindFirst<GuideManager>()!;
        public PlayerController Player => Guide.m_Player!;
        public Boss Boss => Guide.m_Boss!;
        public float TimeScale => Host.Runtime.Time.TimeScale;
        public bool Frozen => TimeScale == 0;
        public int Scene => Host.Runtime.ActiveSceneIndex;

        /// <summary>
        /// Steps the host until the condition holds and fails the test when the frames run out. The
        /// condition may itself press keys and so step the host. The message reads the step with a
        /// null check, because the guide may be gone by then.
        /// </summary>
        public void Until(Func<bool> condition, string what, int frames = 1500)
        {
            if (!Host.StepUntil(condition, frames))
                Assert.Fail($"not reached: {what} (scene {Scene}, step {Host.FindFirst<GuideManager>()?.step}, frozen {Frozen})");
        }

        /// <summary>
        /// The scene is compared first, so Guide is not touched after the lesson has left for the
        /// menu. Waiting for isResetting to end as well means the next input meets fighters already
        /// put back in place.
        /// </summary>
        public void UntilStep(GuideStep step) => Until(() => Scene == GameSetting.level_guide && Guide.step == step && !Guide.isResetting, step.ToString());

        /// <summary>Presses a key for two frames.</summary>
        public void Press(Key key) { Host.KeyDown(key).Step(2); Host.KeyUp(key).Step(); }

        /// <summary>A click in the empty sky right of the tips, away from every button.</summary>
        public void Click() => Host.Tap(new Vector2(1100, 420));

        /// <summary>
        /// Window Y grows downwards: a drag by (0, -220) goes from (640, 470) up to (640, 250).
        /// </summary>
        public void Drag(Vector2 by) => Host.Swipe(new Vector2(640, 470), new Vector2(640, 470) + by, 8);

        /// <summary>Waits out a freeze's cool-down.</summary>
        public void WaitCoolDown() => Until(() => !Guide.isCoolTime, "the cool-down's end", 200);

        public void Dispose()
        {
            // A test may end in the middle of a freeze, so the clock is set running again before
            // the data goes.
            Host.Runtime.Time.TimeScale = 1;
            Data.Dispose();
        }
    }

    /// <summary>
    /// Looks through the whole log of this host, boot and scene loads included, so it belongs at
    /// the end of a test.
    /// </summary>
    private static void NoErrors(Lesson l) =>
        Assert.DoesNotContain(l.Host.Runtime.Log.Entries, e => e.Level >= LogLevel.Error);

    [Fact]
    public void TheWholeLessonPlaysWithTheKeysTheTipsName()
    {
        using var l = new Lesson();
        Assert.Equal(GuideStep.Walk, l.Guide.step);

        // The key stays down until the step changes, because it is reaching the mark that ends the
        // walk.
        l.Host.KeyDown(Key.D);
        l.UntilStep(GuideStep.Attack1);
        l.Host.KeyUp(Key.D).Step();

        // Each of the first two blows freezes the game on the tip for the next one. Input during
        // the cool-down is ignored, so the loop waits it out before the next J.
        foreach (var next in new[] { GuideStep.Attack2, GuideStep.Attack3 })
        {
            l.Press(Key.J);
            l.UntilStep(next);
            Assert.True(l.Frozen);
            l.WaitCoolDown();
        }
        l.Press(Key.J);
        l.UntilStep(GuideStep.Shield);

        // The condition does the hitting. Press takes three frames, so a blow begun at frame 24
        // ends at frame 27 and the next starts at 36; the gaps let the lesson run on between
        // blows.
        l.Until(() =>
        {
            if (l.Host.Frame % 12 == 0) l.Press(Key.J);
            return l.Guide.step == GuideStep.ShieldDown;
        }, "the shield broken");
        l.WaitCoolDown();
        l.Press(Key.J);

        // Each skill knocks the practice boss down and none knocks it out.
        foreach (var (step, key) in new[] { (GuideStep.Skill1Move, Key.U), (GuideStep.Skill2Move, Key.I), (GuideStep.Skill3Move, Key.O) })
        {
            // UntilStep also waits for the reset after the previous skill, so each key is pressed
            // with the boss ready again.
            l.UntilStep(step);
            l.Press(key);
            l.Until(() => l.Guide.canParity, "the boss down after the skill");
            Assert.False(l.Boss.isDead);
        }
        // The lesson must end without a winner: a knock-out by any of the skills would have set a
        // result.
        Assert.Equal(GameResults.None, GameManager.share!.gameResults);
        l.Until(() => l.Scene == GameSetting.level_main, "the main menu", 2000);
        NoErrors(l);
    }

    [Fact]
    public void TheWholeLessonPlaysWithMouseGesturesOnly()
    {
        using var l = new Lesson();
        var right = l.Guide.uiInputController!.btn_right!.Object.GetComponent<UiRect>()!;
        var r = right.WindowRect!.Value;
        // Holds the pointer on the centre of the walk button as laid out in the window, and lets
        // go only when the mark is reached.
        l.Host.PointerDown(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        l.UntilStep(GuideStep.Attack1);
        l.Host.PointerUp().Step();

        foreach (var next in new[] { GuideStep.Attack2, GuideStep.Attack3 })
        {
            l.Click();
            l.UntilStep(next);
            Assert.True(l.Frozen);
            l.WaitCoolDown();
        }
        l.Click();
        l.UntilStep(GuideStep.Shield);
        l.Until(() =>
        {
            if (l.Host.Frame % 12 == 0) l.Click();
            return l.Guide.step == GuideStep.ShieldDown;
        }, "the shield broken");
        l.WaitCoolDown();
        l.Click();
        l.UntilStep(GuideStep.Skill1Move);

        // By gesture a skill takes two inputs, where its key takes one: the first opens it, the
        // game freezes, the second completes it. The wait asks for the freeze as well as the step,
        // so the second input cannot come too early.
        l.Drag(new Vector2(220, 0));
        l.Until(() => l.Guide.step == GuideStep.Skill1Second && l.Frozen, "skill 1's second part");
        l.Drag(new Vector2(220, 0));
        l.UntilStep(GuideStep.Skill2Move);

        // The same right drag as for skill 1 now opens skill 2; the current step decides what a
        // gesture means.
        l.Drag(new Vector2(220, 0));
        l.Until(() => l.Guide.step == GuideStep.Skill2Tap && l.Frozen, "skill 2's tap");
        l.Click();
        l.UntilStep(GuideStep.Skill3Move);

        // Equal parts right and down make the diagonal that opens skill 3.
        l.Drag(new Vector2(160, 160));
        l.Until(() => l.Guide.step == GuideStep.Skill3Tap && l.Frozen, "skill 3's tap");
        l.Click();
        l.Until(() => l.Scene == GameSetting.level_main, "the main menu", 2000);
        NoErrors(l);
    }

    /// <summary>Walks to the mark with D and lands the first blow: the game freezes on Attack 2.</summary>
    private static void ToFirstFreeze(Lesson l)
    {
        l.Host.KeyDown(Key.D);
        l.UntilStep(GuideStep.Attack1);
        l.Host.KeyUp(Key.D).Step();
        l.Press(Key.J);
        l.UntilStep(GuideStep.Attack2);
    }

    /// <summary>Ends the walk (its mark goes a second later) and opens a later step at once.</summary>
    private static void SkipTo(Lesson l, Action show)
    {
        l.Guide.PlayerMoveEnd();
        // Seventy frames outlast the second after which the mark goes, at about sixty frames a
        // second, so its removal cannot disturb the step shown next.
        l.Host.Step(70);
        show();
        l.Host.Step();
    }

    private static Dictionary<string, object?> State(GuideManager guide)
    {
        var state = new Dictionary<string, object?>();
        guide.WriteState(state);
        return state;
    }

    [Fact]
    public void ATouchWithinASecondOfAFreezeDoesNotUnfreezeAndOneAfterDoes()
    {
        using var l = new Lesson();
        ToFirstFreeze(l);
        Assert.True(l.Frozen);
        var state = State(l.Guide);
        // The dictionary holds plain objects and the tuple compares them by value, so the step has
        // to be written as the text "Attack2"; the enum member would not match.
        Assert.Equal(("Attack2", "Tip_atk2", true, true), (state["step"], state["tip"], state["frozen"], state["coolDown"]));

        // Twenty frames lie well inside the cool-down. With the three of Press and the forty
        // below, at least 63 pass before the last click, just over the second.
        l.Host.Step(20);
        l.Click();
        l.Press(Key.J);
        Assert.True(l.Frozen);
        // The cool-down is counted in frames (the game clock stands still): about one second of them.
        l.Host.Step(40);
        Assert.False(l.Guide.isCoolTime);
        l.Click();
        Assert.False(l.Frozen);
    }

    [Fact]
    public void DuringTheSkillStepsOnlyEnteringTheSkillUnfreezes()
    {
        using var l = new Lesson();
        SkipTo(l, l.Guide.ShowSkill1Tip);
        l.Drag(new Vector2(220, 0));
        l.Until(() => l.Guide.step == GuideStep.Skill1Second && l.Frozen, "skill 1's second part");
        // Ninety frames take the cool-down out of play: what keeps the game frozen now is the
        // step's own rule.
        l.Host.Step(90);
        l.Click();
        l.Press(Key.J);
        l.Press(Key.K);
        Assert.True(l.Frozen);
        Assert.Equal(GuideStep.Skill1Second, l.Guide.step);

        l.Drag(new Vector2(220, 0));
        Assert.False(l.Frozen);
        Assert.Equal(1, l.Player.animator.GetInt("skill"));
        Assert.True(l.Guide.isResetting);
    }

    [Fact]
    public void DuringSkillOneOnlyARightDragOrUCount()
    {
        using var l = new Lesson();
        SkipTo(l, l.Guide.ShowSkill1Tip);
        // Taken before the wrong inputs, to show below that none of them started a skill and spent
        // MP.
        int mp = l.Player.m_ActorData.MP;
        l.Drag(new Vector2(0, -220));                 // up: would jump
        l.Drag(new Vector2(-220, 0));                 // left: would dash back
        foreach (var key in new[] { Key.I, Key.O, Key.J, Key.K, Key.A, Key.D }) l.Press(key);
        l.Host.Step(30);

        Assert.Equal(GuideStep.Skill1Move, l.Guide.step);
        Assert.False(l.Frozen);
        Assert.Equal(mp, l.Player.m_ActorData.MP);
        Assert.Equal(TutorialScene.PlayerStart.X, l.Player.Transform.Position.X, 2);
        Assert.Equal(0, l.Player.Transform.Position.Y, 2);
        Assert.Equal("idle", l.Player.animator.CurrentTag);

        // The right key still works after all the refused ones, which shows that they were
        // filtered and that input as a whole was not dead.
        l.Press(Key.U);
        Assert.Equal(1, l.Player.animator.GetInt("skill"));
        Assert.True(l.Guide.isResetting);
    }

    [Fact]
    public void ALateOrEarlyBlowOfTheChainKeepsTheLessonOnItsStep()
    {
        using var l = new Lesson();
        // The guide's callbacks are called directly, out of their order, so no animation has to be
        // timed. A callback that does not belong to the current step must leave step, tip and
        // status alone.
        l.Guide.PlayerAtk2End();                       // the second blow before the first
        Assert.Equal(GuideStep.Walk, l.Guide.step);
        ToFirstFreeze(l);
        l.Guide.PlayerAtk3End();                       // the third blow while the second tip shows
        l.Guide.PlayerAtk1End();                       // the first again
        Assert.Equal(GuideStep.Attack2, l.Guide.step);
        Assert.Same(l.Guide.Tip_atk2, l.Guide.shownTip);
        Assert.False(l.Guide.isResetting);
        Assert.Equal(GameStatus.GameGuide, GameManager.share!.gameStatus);
    }

    [Fact]
    public void TheShieldHasFiftyPointsAtFirstAndAHundredAfterEveryReset()
    {
        using var l = new Lesson();
        Assert.Equal((50, 50), (l.Boss.ShieldHP, l.Boss.ShieldStartHP));
        // The bar shows the share left, 50 of 50 here and 100 of 100 after the reset, so it is
        // full both times although the points differ.
        Assert.Equal(1f, l.Guide.uiShield!.Fill, 3);

        // Spoils shield, health and position, so that the checks after Reset cannot pass on values
        // that were never touched.
        l.Boss.ShieldHP = 5;
        l.Boss.m_ActorData.HP = 7;
        l.Player.Transform.Position = new Vector3(0.5f, 0, 0);
        l.Guide.Reset();
        Assert.Equal((100, 100, true), (l.Boss.ShieldHP, l.Boss.ShieldStartHP, l.Boss.IsShield));
        Assert.Equal(1f, l.Guide.uiShield.Fill, 3);
        Assert.Equal(GuideManager.BossHP, l.Boss.m_ActorData.HP);
        Assert.Equal(TutorialScene.PlayerStart.X, l.Player.m_Rigidbody.Position.X, 3);
    }

    [Fact]
    public void ThePracticeBossNeverAttacksEvenNextToThePlayer()
    {
        using var l = new Lesson();
        // Puts the player 0.9 units left of the boss, then samples the boss's animation tag in
        // each of 600 frames, so that even a short attack would be caught. The unchanged HP is a
        // second, independent check.
        l.Player.m_Rigidbody.Position = new Vector2(TutorialScene.BossStart.X - 0.9f, 0);
        int hp = l.Player.m_ActorData.HP;
        var seen = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            l.Host.Step();
            seen.Add(l.Boss.animator.CurrentTag);
        }
        Assert.DoesNotContain("atk", seen);
        Assert.DoesNotContain("skill", seen);
        Assert.Equal(hp, l.Player.m_ActorData.HP);
    }

    [Fact]
    public void TheBackButtonLeavesAFrozenLessonForTheMenuWithTimeRunning()
    {
        using var l = new Lesson();
        ToFirstFreeze(l);
        Assert.True(l.Frozen);
        l.Host.Find("GuideCanvas/Btn_Back")!.GetComponent<UiButton>()!.Click();
        // The click comes at time scale 0. The limit of 30 frames fails a change of scene that
        // waits on the stopped game clock.
        l.Until(() => l.Scene == GameSetting.level_main, "the main menu", 30);
        Assert.Equal(1f, l.TimeScale);
    }

    [Fact]
    public void ASkillThatMissesStillEndsItsStep()
    {
        using var l = new Lesson();
        SkipTo(l, l.Guide.ShowSkill2Tip);
        // From far away the rising cut reaches nothing.
        l.Player.m_Rigidbody.Position = new Vector2(-6, 0);
        l.Press(Key.I);
        // The step moves on although the boss was not hit, so its end cannot hang on a hit;
        // otherwise a miss would leave the player stuck.
        l.UntilStep(GuideStep.Skill3Move);
        Assert.False(l.Boss.isBigDamage);
    }

    [Fact]
    public void HoldingTheWalkKeyNeverTakesTheFighterPastTheBoss()
    {
        using var l = new Lesson();
        l.Host.KeyDown(Key.D);
        l.UntilStep(GuideStep.Attack1);
        l.Host.Step(300);                              // the mark is long gone; D is still held
        // The fighter must stop more than 0.5 units short of the boss, yet near enough for the J
        // below to land, since only a blow brings Attack2.
        Assert.True(l.Player.Transform.Position.X < l.Boss.Transform.Position.X - 0.5f);
        l.Host.KeyUp(Key.D).Step();
        l.Press(Key.J);
        l.UntilStep(GuideStep.Attack2);
    }
}
