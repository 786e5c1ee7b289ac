/*
 * Plays matches of the battle scene without a window and checks the countdown, the clock, pausing,
 * the backdrop and LAN rounds. Battle boots the game through GameBoot.Setup, loads the play scene
 * and exposes the game's static singletons; the tests step its host, act through buttons or direct
 * calls, and read state between steps. At 0.02 s a frame, step counts stand for times: 50 steps
 * are one second. GameSetting and MatchNet.Peer are static and outlive a scene, so a LAN test that
 * registers fighters installs its own peer first, and disposing the Battle puts a plain one back.
 */
using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>The battle scene booted as the app boots it, in a temporary data folder.</summary>
internal sealed class Battle : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the folder's path is ready when GameBoot.Setup
    /// needs it.
    /// </summary>
    private readonly TestData _data = new();

    /// <param name="lan">A LAN match: no fighters are spawned; the test registers its own.</param>
    /// <param name="frameTime">0.02 makes one frame one physics step.</param>
    public Battle(bool lan = false, float frameTime = 0.02f, int seed = 3)
    {
        Host = new HeadlessHost(seed, frameTime) { Render = false };
        // The order matters: Setup points the game at the data folder, the LAN mode is put in
        // place after it, and Load comes last so that the battle scene is built with the mode
        // already set.
        GameBoot.Setup(Host.Runtime, new BootOptions { DataDir = _data.Dir, StartScene = lan ? null : GameSetting.level_play });
        if (lan) GameSetting.gameMode = GameMode.MULTIPLAYER;
        Host.Load(GameSetting.level_play);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    /// <summary>
    /// These properties read the static instances at the moment of use, so after a scene change
    /// they give whatever is registered then, not an object kept from before.
    /// </summary>
    public GameManager Gm => GameManager.share!;
    public TimeManager Clock => TimeManager.Instance!;
    public UIScreenMask Mask => UIScreenMask.Instance!;

    /// <summary>
    /// Height of the first curtain, where 1 covers the screen and 0 is fully open.
    /// </summary>
    public float MaskScale => Mask.masks[0].Transform.LocalScale.Y;

    /// <summary>Steps until play begins (curtains open, countdown done).</summary>
    public void StepToGame() => Assert.True(Host.StepUntil(() => Gm.gameStatus == GameStatus.Game, 600));

    /// <summary>
    /// Calls the button component itself, without a pointer, so its place on screen does not
    /// matter. A path that finds nothing ends the test with a null reference.
    /// </summary>
    public void Click(string path) => Host.Find(path)!.GetComponent<UiButton>()!.Click();

    /// <summary>Two fighters of a LAN match: the host's on the left, the joining player's on the right.</summary>
    public (Actor p1, Actor p2) AddLanFighters(LocalPeer peer, bool hostIsLocal)
    {
        // The fighters are created here but not registered. The test hands them to OnPVPAddPlayer
        // itself, which lets it choose the order.
        var p1 = Runtime.Instantiate(FighterContent.PlayerTemplate, new Vector3(-3, 0, 0)).GetComponent<Actor>()!;
        var p2 = Runtime.Instantiate(FighterContent.PlayerTemplate, new Vector3(3, 0, 0)).GetComponent<Actor>()!;
        // The peer is told which fighter belongs to the other phone: with hostIsLocal true that is
        // p2, otherwise p1.
        peer.Remote.Add(hostIsLocal ? p2 : p1);
        return (p1, p2);
    }

    public void Dispose()
    {
        // The peer is static, so without this the next test would inherit this test's IsServer
        // flag and remote fighters.
        MatchNet.Peer = new LocalPeer();
        _data.Dispose();
    }
}

public class MatchTests
{
    /// <summary>
    /// Single throws when no fighter or more than one carries the tag, so a wrong line-up shows up
    /// here and not later as an odd result.
    /// </summary>
    private static Actor Fighter(string tag) =>
        Runtime.Current!.FindAll<Actor>().Single(a => a.CompareTag(tag));

    // ---- a single-player match from start to end ------------------------------------------

    [Fact]
    public void AMatchOpensCountsDownTicksEvery51StepsAndIsLostWhenTheTimeRunsOut()
    {
        using var b = new Battle();
        var host = b.Host;
        Assert.Equal(GameMode.SINGLEPLAYER, GameSetting.gameMode);
        Assert.Equal(1f, b.MaskScale);                      // covered from the start
        host.Step();
        Assert.Equal(GameStatus.GamePause, b.Gm.gameStatus);
        Assert.NotNull(b.Gm.myPlayer);
        Assert.Equal(2, host.Runtime.FindAll<Actor>().Count);
        Assert.NotNull(MapManager.share!.currentBackGround);

        // the curtains open over 0.5 s (25 steps of 0.02)
        int opening = 1;
        // The count starts at 1 because the step taken above already moved the curtains. The range
        // leaves room for rounding around 25 steps.
        while (b.MaskScale > 0) { host.Step(); opening++; }
        Assert.InRange(opening, 24, 27);

        // 3, 2, 1, 0 one second apart, each with its sound, then play
        var countDown = UICountDown.share!;
        var shown = new List<Sprite?>();
        var frames = new List<long>();
        // Collects the countdown pictures as they change, together with the frame of the change,
        // so that both their order and their spacing can be checked after the loop.
        while (b.Gm.gameStatus != GameStatus.Game)
        {
            host.Step();
            var sprite = countDown.mImage!.Sprite;
            // Nothing is recorded while no picture has appeared yet. From then on a picture is
            // added when it differs from the last one, so one that stays up for 50 steps is listed
            // once.
            if (shown.Count == 0 ? sprite != null : sprite != shown[^1]) { shown.Add(sprite); frames.Add(host.Frame); }
            // Ends the test after 12 seconds of game time instead of looping for ever if play does
            // not begin.
            Assert.True(host.Frame < 600);
        }
        Assert.Equal([countDown.numberSprites[3], countDown.numberSprites[2], countDown.numberSprites[1], countDown.numberSprites[0]], shown);
        // One second is 50 steps; one step either way is allowed for the rounding of summed frame
        // times.
        for (int i = 1; i < frames.Count; i++) Assert.InRange(frames[i] - frames[i - 1], 49, 51);
        var sounds = host.Audio.Events.Where(e => e.Clip.StartsWith(Synth.CountDownPrefix)).Select(e => e.Clip).ToList();
        Assert.Equal(["Sound/CountDown3", "Sound/CountDown2", "Sound/CountDown1", "Sound/CountDown0"], sounds);
        Assert.True(host.Find("Overlay/Pause/Btn_Pause")!.ActiveSelf);
        Assert.True(b.Gm.touchController!.ActiveSelf);

        // the clock: 99 shown, one second less every 51 physics steps
        Assert.Equal("99", UITimeManager.share!.timeText!.Text);
        var ticks = new List<long>();
        b.Clock.OnTimeCount += _ => ticks.Add(host.Frame);
        // 154 steps hold three ticks 51 apart as long as the first does not fall on the very first
        // step, which would make room for a fourth at step 154. Three ticks take the display from
        // 99 to 96.
        host.Step(51 * 3 + 1);
        Assert.Equal(3, ticks.Count);
        Assert.Equal([51L, 51L], [ticks[1] - ticks[0], ticks[2] - ticks[1]]);
        Assert.Equal("96", UITimeManager.share.timeText.Text);

        // nobody moves: the time runs out, one tick after 0 shows (the boss still swings, so the player is made unbeatable)
        Fighter(Tag.Player).canDamage = false;
        var seen = new List<int>();
        b.Clock.OnTimeCount += seen.Add;
        // From 96 down to -1 takes 97 ticks, or 97 * 51 = 4947 steps, so the limit of 5100 is
        // enough with little to spare.
        Assert.True(host.StepUntil(() => b.Gm.gameStatus == GameStatus.GameOver, 51 * 100));
        // The last tick hands -1 to its listeners, while the clock's own time stays at 0, as
        // checked below. A listener must therefore cope with a negative value.
        Assert.Equal([1, 0, -1], seen.TakeLast(3));
        Assert.Equal(GameResults.Lose, b.Gm.gameResults);
        Assert.Equal(0, b.Clock.time);
        Assert.False(b.Clock.canCountTime);
        Assert.Contains(host.Audio.Events, e => e.Clip == Synth.TimeUp);
        Assert.Equal(0, host.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void WhenTheClockRunsOutASwingUnderWayHurtsNobody()
    {
        using var b = new Battle();
        b.StepToGame();
        var player = Fighter(Tag.Player);
        var boss = Fighter(Tag.Boss);
        // Puts the clock on its last second, so the next tick ends the match. The 60 steps allowed
        // below cover one interval of 51.
        b.Clock.time = 0;
        Assert.True(b.Host.StepUntil(() => b.Gm.gameStatus == GameStatus.GameOver, 60));
        Assert.Equal(GameResults.Lose, b.Gm.gameResults);

        // the boss's strike, begun with the player square in front of it, lands on nobody
        player.Transform.Position = boss.Transform.Position + new Vector3(-1.2f, 0, 0);
        boss.LookAt(player.Transform);
        // The trigger on the boss's attack counts the hits it reports. Comparing that count before
        // and after shows whether the swing touched anybody, independently of the player's HP.
        var trigger = boss.Object.Transform.Find(BossContent.AttackTriggerPath)!.Object.GetComponent<ActorEventTrigger>()!;
        int hp = player.m_ActorData.HP, reports = trigger.reportCount;
        // Play must return true, otherwise an unchanged count would prove nothing, as no swing
        // would have begun.
        Assert.True(boss.animator.Play("attack"));
        b.Host.Step(60);
        Assert.Equal(reports, trigger.reportCount);
        // nor does a blow dealt straight: the result stands as the clock left it
        player.TakeBigDamage(boss.Transform, hp + 1, new Vector2(2, 10), false, true);
        // One point more than the remaining HP would kill, so unchanged HP means the whole blow
        // was ignored and not merely softened.
        Assert.Equal(hp, player.m_ActorData.HP);
        Assert.False(player.isDead);
        Assert.Equal(GameResults.Lose, b.Gm.gameResults);
        Assert.Equal(0, b.Runtime.Log.ExceptionCount);
    }

    [Theory]
    [InlineData(Tag.Boss, GameResults.Win)]
    [InlineData(Tag.Player, GameResults.Lose)]
    public void AFighterDeathEndsTheMatchWithTheClockStoppedWhereItWas(string dying, GameResults result)
    {
        using var b = new Battle();
        b.StepToGame();
        var results = new List<GameResults>();
        b.Gm.OnChangeResult += results.Add;
        // 107 steps hold two ticks, 99 to 97, and end well before the third is due, so the time
        // read next is not on the edge of a change.
        b.Host.Step(51 * 2 + 5);
        int time = b.Clock.time;
        Assert.Equal(97, time);

        var victim = Fighter(dying);
        var other = Fighter(dying == Tag.Boss ? Tag.Player : Tag.Boss);
        // The death is handled inside this call: the status and the result are checked right after
        // it without a step in between.
        victim.TakeDamage(other.Transform, victim.m_ActorData.HP + 1, 2, false, true);
        Assert.Equal(GameStatus.GameOver, b.Gm.gameStatus);
        // Comparing the whole list also shows that the event was raised once, not merely that the
        // last value is right.
        Assert.Equal([result], results);

        // A clock still running would lose four seconds here and show 93.
        b.Host.Step(51 * 4);
        Assert.Equal(time, b.Clock.time);
        Assert.False(b.Host.Find("Overlay/Pause/Btn_Pause")!.ActiveSelf); // a finished match offers no pause
        // a late hit after the end changes nothing
        other.TakeDamage(victim.Transform, other.m_ActorData.HP + 1, 2, false, true);
        Assert.Equal([result], results);
    }

    [Fact]
    public void PauseStopsTheClockAndTheGameAndResumeRestartsThem()
    {
        using var b = new Battle();
        b.StepToGame();
        // Sixty steps take the clock past one tick and part of the way to the next, so the pause
        // falls in the middle of a second.
        b.Host.Step(60);
        b.Click("Overlay/Pause/Btn_Pause");
        b.Host.Step();
        int time = b.Clock.time;
        Assert.Equal(GameStatus.GamePause, b.Gm.gameStatus);
        Assert.Equal(0f, b.Runtime.Time.TimeScale);
        // the advertisement loaded during the countdown shows over the pause; closing it leaves the game paused
        Assert.Equal(AdState.Shown, AdsManager.share!.State);
        // The advertisement has its own close button. Closing it sends the ad manager back to
        // loading and must not touch the time scale, which the pause still holds at 0.
        b.Click("HouseAd/Card/Btn_Close");
        b.Host.Step();
        Assert.Equal(AdState.Loading, AdsManager.share.State);
        Assert.Equal(0f, b.Runtime.Time.TimeScale);

        // At full speed 300 steps would take five seconds off the clock; with the time scale at 0
        // it must not move.
        b.Host.Step(300);
        Assert.Equal(time, b.Clock.time);
        var panel = b.Host.Find("Overlay/Pause/Panel")!;
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3); // the panel opens on the real clock

        b.Click("Overlay/Pause/Panel/Btn_Resume");
        b.Host.Step(60);
        Assert.Equal(GameStatus.Game, b.Gm.gameStatus);
        Assert.Equal(1f, b.Runtime.Time.TimeScale);
        // The 60 steps since the resume hold one tick but not two, so exactly one second is gone.
        Assert.Equal(time - 1, b.Clock.time);
        Assert.Equal(0f, panel.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Each way out of the pause menu: where the game goes next, and that it never leaves the
    /// game's time stopped behind it (a battle opened after a frozen one would never start).
    /// </summary>
    [Theory]
    [InlineData(false, "Btn_Restart", GameSetting.level_loading, GameSetting.level_play, 1f, false)]
    [InlineData(false, "Btn_Menu", GameSetting.level_loading, GameSetting.level_main, 1f, false)]
    [InlineData(true, "Btn_Menu", GameSetting.level_play, -1, 0f, true)]  // a LAN match asks first
    [InlineData(true, "Btn_Menu Btn_No", GameSetting.level_play, -1, 0f, false)]
    [InlineData(true, "Btn_Menu Btn_Yes", GameSetting.level_lobby, -1, 1f, false)]
    public void ThePauseMenusButtonsLeaveTheWayTheySay(bool lan, string presses, int scene, int next, float timeScale, bool question)
    {
        using var b = new Battle(lan);
        // Marks this phone as the LAN host. It is done after the boot, and Dispose undoes it.
        if (lan) MatchNet.Peer = new LocalPeer { IsServer = true };
        b.Host.Step(5);
        // Pauses by a direct call, because five steps in the curtains are still opening and the
        // pause button comes with the start of play.
        UIPauseManager.share!.Pause();
        b.Host.Step(30);
        // Cleared so that a value found later must have been written by the button. Rows that
        // expect -1 skip that check.
        GameSetting.NextSceneId = -1;
        foreach (var press in presses.Split(' '))
        {
            // The menu and restart buttons sit in the pause panel, the answers in the question's
            // card. "Btn_Menu Btn_No" thus presses Panel/Btn_Menu and then
            // MessagePanel/Card/Btn_No.
            b.Click(press.StartsWith("Btn_Menu") || press.StartsWith("Btn_Restart") ? "Overlay/Pause/Panel/" + press : "Overlay/Pause/MessagePanel/Card/" + press);
            b.Host.Step();
        }
        b.Host.Step();
        Assert.Equal(scene, b.Runtime.ActiveSceneIndex);
        if (next >= 0) Assert.Equal(next, GameSetting.NextSceneId);
        Assert.Equal(timeScale, b.Runtime.Time.TimeScale);
        // The question belongs to the battle scene, so it is looked up only in the rows that stay
        // there.
        if (scene == GameSetting.level_play)
            Assert.Equal(question, b.Host.Find("Overlay/Pause/MessagePanel")!.ActiveSelf);
        Assert.Equal(0, b.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void WithTheSoundSwitchOffAHitPlaysNoEffectAndTheMusicGoesOn()
    {
        using var b = new Battle();
        b.StepToGame();
        UIPauseManager.share!.toggle_sound!.IsOn = false;
        var boss = b.Runtime.FindFirst<Boss>()!;
        var player = b.Runtime.FindFirst<PlayerController>()!;
        // Counted after the switch went off and before the blows, so sounds from the countdown do
        // not matter. Two kinds of hit follow, a big one on the boss and a plain one on the
        // player.
        int before = b.Host.Audio.Events.Count;
        boss.TakeBigDamage(player.Transform, 10, new Vector2(1, 10), false, true);
        player.TakeDamage(boss.Transform, 10, 4, false, false);
        b.Host.Step(30);
        Assert.Equal(before, b.Host.Audio.Events.Count);
        // The music is tracked as a playing loop, apart from the one-shot events counted above.
        Assert.NotEmpty(b.Host.Audio.PlayingLoops);

        UIPauseManager.share.toggle_sound.IsOn = true;       // and on again, the next hit is heard
        boss.TakeBigDamage(player.Transform, 10, new Vector2(1, 10), false, true);
        b.Host.Step();
        Assert.True(b.Host.Audio.Events.Count > before);
    }

    [Fact]
    public void TheSwitchesFlipTheSettingsAndTheMusic()
    {
        using var b = new Battle();
        b.Host.Step();
        var pause = UIPauseManager.share!;
        var bgm = BGMManager.share!;
        // The name is taken before any switch is touched, so the last check can tell the same tune
        // from just any tune.
        string tune = bgm.audioClips[bgm.currentClipIndex].Name;
        Assert.Equal([tune], b.Host.Audio.PlayingLoops);

        // a flip each time, whatever the switch shows
        pause.toggle_sound!.IsOn = false;
        Assert.False(GameSetting.IsSound);
        pause.toggle_sound.IsOn = true;
        Assert.True(GameSetting.IsSound);

        pause.toggle_music!.IsOn = false;
        Assert.False(GameSetting.IsMusic);
        Assert.Empty(b.Host.Audio.PlayingLoops);
        pause.toggle_music.IsOn = true;
        Assert.True(GameSetting.IsMusic);
        Assert.Equal([tune], b.Host.Audio.PlayingLoops); // the same tune again
    }

    [Fact]
    public void AFatalBlowDarkensTheBackdropAndEachBlowRestoresItTwoSecondsLater()
    {
        using var b = new Battle();
        b.Host.Step();
        var map = MapManager.share!;
        var bg = map.currentBackGround!.Find("bg")!;
        // Gathers the backdrop and its direct children that can be tinted. Objects without a
        // tintable component give null, which OfType drops.
        var layers = new[] { bg }.Concat(bg.Transform.Children.Select(c => c.Object)).Select(o => o.GetComponent<ITintable>()).OfType<ITintable>().ToList();
        // The children that cannot be tinted are hidden while the backdrop is dark, so they are
        // checked by their active state and not by colour.
        var decorations = bg.Transform.Children.Select(c => c.Object).Where(o => o.GetComponent<ITintable>() == null).ToList();
        Assert.Equal(4, layers.Count);  // the sky, far, middle and near
        Assert.NotEmpty(decorations);   // the drifting petals

        var shade = new Color(0.3f, 0.3f, 0.4f);
        map.SetBgColor(shade, 2);
        b.Host.Step(50);                                  // 1 s
        // A second blow one second in. It must not push back the first one's end: the backdrop
        // returns at 2 s, not at 3 s.
        map.SetBgColor(shade, 2);
        Assert.All(layers, l => Assert.Equal(shade, l.Color));
        Assert.All(decorations, d => Assert.False(d.ActiveSelf));

        // 50 + 49 = 99 steps are 1.98 s, still dark. The two steps that follow make 2.02 s, just
        // past the end.
        b.Host.Step(49);                                  // just before 2 s after the first blow
        Assert.False(decorations[0].ActiveSelf);
        b.Host.Step(2);
        Assert.All(layers, l => Assert.Equal(Color.White, l.Color));
        Assert.All(decorations, d => Assert.True(d.ActiveSelf));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheKnockOutDarkensTheBackdropButTheFightersDarkEdgesStillReadOnIt(int backdrop)
    {
        using var b = new Battle();
        b.StepToGame();
        var map = MapManager.share!;
        // The map is chosen before its bg is looked up, because currentBackGround changes with it.
        // The colours are then sampled at the same points before and after the blow.
        map.SetMap(backdrop);
        b.Host.Step();
        var bg = map.currentBackGround!.Find("bg")!;
        // What is seen behind a fighter, from the feet to above the head, across the arena.
        var points = (from x in new[] { -5f, -2.5f, 0, 2.5f, 5 } from y in new[] { 0.3f, 1.2f, 2.1f, 3 } select new Vector2(x, y)).ToList();
        var before = points.Select(p => Behind(bg, p)).ToList();

        var boss = b.Runtime.FindAll<Actor>().First(a => a.CompareTag(Tag.Boss));
        var player = b.Runtime.FindAll<Actor>().First(a => a.CompareTag(Tag.Player));
        boss.TakeBigDamage(player.Transform, boss.m_ActorData.HP + 1, new Vector2(3, 9), false, true);
        b.Host.Step();
        var after = points.Select(p => Behind(bg, p)).ToList();

        // Alpha is set to 1 so that the contrast is taken against the solid outline colour, not a
        // see-through one.
        var rim = FigureDrawer.OutlineColor.WithAlpha(1);
        // With 20 points this takes the eleventh value in rising order. A median keeps a few very
        // bright or very dark spots from deciding the result.
        float Median(IEnumerable<float> values) => values.Order().ElementAt(points.Count / 2);
        float contrast = Median(after.Select(c => Color.Contrast(c, rim)));
        // (on black it is 1.07: the player's dark trousers and rim melt into it; the night sky gives 1.28)
        Assert.True(contrast >= 1.2f, $"the figures' rim on the darkened backdrop: {contrast:F2}");
        // Compares each point with itself before the blow. The floor of 0.0001 keeps a black pixel
        // from causing a division by zero.
        float dimmed = Median(after.Zip(before, (a, c) => a.Luminance / MathF.Max(1e-4f, c.Luminance)));
        Assert.True(dimmed <= 0.5f, $"the backdrop keeps {dimmed:P0} of its light: no darkening to speak of");
    }

    // The colour of the backdrop at a world point: its shown layers, front to back, each its picture's pixel times its tint.
    private static Color Behind(SceneObject bg, Vector2 at)
    {
        // Later children are drawn in front, so the list from the sky to the last child is
        // reversed to start at the front. Hidden objects and those without a backdrop picture are
        // left out.
        var layers = new[] { bg }.Concat(bg.Transform.Children.Select(c => c.Object))
            .Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<BackdropRenderer>()).OfType<BackdropRenderer>().Reverse();
        Vector3 sum = Vector3.Zero;
        // The share of light still coming through the layers passed so far. A front pixel of alpha
        // 0.75 adds its colour at 0.75 and leaves 0.25; an opaque one behind it then adds its own
        // at 0.25 and leaves 0.
        float left = 1;
        foreach (var layer in layers)
        {
            // A layer without a sprite of its own takes its picture from Source, and reading Value
            // there must succeed.
            var sprite = layer.Sprite ?? layer.Source!.Value;
            var local = at - new Vector2(layer.Transform.Position.X, layer.Transform.Position.Y);
            // Goes from world units to a picture column, counted from the left edge. With pivot
            // 0.5, a width of 10 units and 100 pixels per unit, a point at the layer's centre
            // falls on column 500.
            int px = (int)((local.X + sprite.Pivot.X * sprite.WorldSize.X) * sprite.PixelsPerUnit);
            // World height grows upwards but picture rows run downwards, hence the subtraction.
            // With pivot 0.5 and a height of 6, a point 1 unit above the centre gives (3 - 1) *
            // 100 = row 200.
            int py = (int)(((1 - sprite.Pivot.Y) * sprite.WorldSize.Y - local.Y) * sprite.PixelsPerUnit);
            // Cast to uint, a negative index becomes a huge number, so one comparison catches both
            // edges. A layer that does not reach the point adds nothing and lets the light
            // through.
            if ((uint)px >= (uint)sprite.Width || (uint)py >= (uint)sprite.Height) continue;
            var c = sprite.Pixels[py * sprite.Width + px] * layer.Color;
            sum += new Vector3(c.R, c.G, c.B) * c.A * left;
            left *= 1 - c.A;
            // Less than one percent of the light is left, too little for the layers behind to
            // change the colour noticeably.
            if (left < 0.01f) break;
        }
        return new Color(sum.X, sum.Y, sum.Z);
    }

    [Fact]
    public void EveryBackdropIsAPaintedSceneWithDecorationsUnderBg()
    {
        using var b = new Battle();
        b.Host.Step();
        var map = MapManager.share!;
        Assert.True(map.backGrounds.Length >= 3);
        Assert.Single(map.backGrounds, g => g.ActiveSelf);
        foreach (var backdrop in map.backGrounds)
        {
            var bg = backdrop.Find("bg")!;
            Assert.NotNull(bg.GetComponent<ITintable>());
            // The three painted layers come first and in this order; decorations may follow them.
            Assert.Equal(["Far", "Middle", "Near"], bg.Transform.Children.Take(3).Select(c => c.Name).ToArray());
        }
        // one painted layer: the sky is opaque, the near layer's floor covers the fighters' feet
        var near = MapArt.Temple.Near.Value;
        // Rows are stored from the top, so this index is the middle pixel of the bottom row.
        Assert.Equal(1f, near.Pixels[(near.Height - 1) * near.Width + near.Width / 2].A, 2);
    }

    // ---- LAN: registration, winners, rounds ---------------------------------------------------

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void TheTwoLanFightersRegisterInEitherOrderAndTheMatchStartsOnce(bool isHost, bool localFirst)
    {
        using var b = new Battle(lan: true);
        var peer = new LocalPeer { IsServer = isHost };
        MatchNet.Peer = peer;
        b.Host.Step();
        int inited = 0;
        b.Gm.onGameInited += () => inited++;
        // Which fighter is remote depends on this phone's role: on the host it is the joining
        // fighter, on the joining phone the host's.
        var (hostFighter, joinFighter) = b.AddLanFighters(peer, hostIsLocal: isHost);
        var local = isHost ? hostFighter : joinFighter;
        var other = isHost ? joinFighter : hostFighter;

        b.Gm.OnPVPAddPlayer(localFirst ? local : other);
        // One fighter is not enough to start. Initialisation comes with the second and, as the
        // count of 1 shows, just once.
        Assert.Equal(0, inited);
        b.Gm.OnPVPAddPlayer(localFirst ? other : local);
        Assert.Equal(1, inited);

        Assert.Same(hostFighter, b.Gm.Player1);
        Assert.Same(joinFighter, b.Gm.Player2);
        Assert.Same(local, b.Gm.myLocalPlayer);
        Assert.Same(other, b.Gm.otherPlayer);
        // The winner tags follow the side, the host on the left being PLAYER_1, and not the order
        // of registration or which phone this is.
        Assert.Equal((PVPGameWinner.PLAYER_1, PVPGameWinner.PLAYER_2), (hostFighter.myWinnerTag, joinFighter.myWinnerTag));
        Assert.True(b.Mask.IsOpen || b.Host.StepUntil(() => b.Mask.IsOpen, 60));
    }

    /// <summary>In a LAN match only the host counts the time; a client's clock moves on the host's ticks alone.</summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void OnlyTheLanHostCountsTheClock(bool isHost, int ticksInFiveSeconds)
    {
        using var b = new Battle(lan: true);
        MatchNet.Peer = new LocalPeer { IsServer = isHost };
        b.Host.Step();
        int start = b.Clock.time;
        // Starts the count directly, without fighters or a countdown, so the role of this phone is
        // what makes the difference between the rows.
        b.Clock.OnStartCount();
        // Five intervals of 51 are 255 steps, so these 260 hold five ticks on the host.
        b.Host.Step(5 * 50 + 10);                        // five seconds and a little of physics steps
        Assert.Equal(start - ticksInFiveSeconds, b.Clock.time);
        b.Clock.RpcCountTime();                          // the host's tick reaches every peer
        Assert.Equal(start - ticksInFiveSeconds - 1, b.Clock.time);
    }

    [Theory]
    [InlineData("time", 2000, 2000, 50, PVPGameWinner.DRAW)]
    [InlineData("time", 1500, 900, 50, PVPGameWinner.PLAYER_1)]
    [InlineData("time", 400, 900, 50, PVPGameWinner.PLAYER_2)]
    [InlineData("p1 dies", 0, 900, 50, PVPGameWinner.PLAYER_2)]
    [InlineData("p2 dies", 900, 0, 50, PVPGameWinner.PLAYER_1)]
    [InlineData("p2 dies", 900, 0, 0, PVPGameWinner.DRAW)]
    public void LanRoundWinners(string end, int hp1, int hp2, int clock, PVPGameWinner expected)
    {
        using var b = new Battle(lan: true);
        var peer = new LocalPeer { IsServer = true };
        MatchNet.Peer = peer;
        // The role is kept in two places, on the peer and in GameSetting, and both have to say the
        // same.
        GameSetting.IsServer = true;
        b.Host.Step();
        var (p1, p2) = b.AddLanFighters(peer, hostIsLocal: true);
        b.Gm.OnPVPAddPlayer(p1);
        b.Gm.OnPVPAddPlayer(p2);
        var winners = new List<PVPGameWinner>();
        b.Gm.onGameOver += winners.Add;

        p1.m_ActorData.HP = hp1;
        p2.m_ActorData.HP = hp2;
        // In the time-over rows the HP decides. In the death rows the survivor wins, except when
        // the clock stands at 0, which makes it a draw.
        b.Clock.time = clock;
        switch (end)
        {
            // The end of the round is called straight, as the clock or a fatal blow would report
            // it, so no fight has to be played.
            case "time": b.Gm.OnTimeOver(); break;
            case "p1 dies": b.Gm.OnActorDead(p1); break;
            default: b.Gm.OnActorDead(p2); break;
        }

        Assert.Equal([expected], winners);
        // Both fighters lose control when the round ends, the winner included.
        Assert.False(p1.canControl || p2.canControl);
        Assert.Equal(GameStatus.GamePause, b.Gm.gameStatus); // a LAN round end leaves the status alone
    }

    /// <summary>
    /// Two wins decide a match, and so does the third round. Without two wins for either side both
    /// phones lose, as after PLAYER_1, DRAW, PLAYER_2; two draws decide it early, since one round
    /// cannot bring two wins.
    /// </summary>
    public static TheoryData<PVPGameWinner[], bool, GameResults, GameResults> Rounds => new()
    {
        // results, decided after the last one, host's result, joining phone's result
        { [PVPGameWinner.PLAYER_1, PVPGameWinner.PLAYER_1], true, GameResults.Win, GameResults.Lose },
        { [PVPGameWinner.PLAYER_1, PVPGameWinner.PLAYER_2, PVPGameWinner.PLAYER_1], true, GameResults.Win, GameResults.Lose },
        { [PVPGameWinner.PLAYER_2, PVPGameWinner.PLAYER_2], true, GameResults.Lose, GameResults.Win },
        { [PVPGameWinner.DRAW, PVPGameWinner.DRAW], true, GameResults.Lose, GameResults.Lose },
        { [PVPGameWinner.PLAYER_1, PVPGameWinner.DRAW, PVPGameWinner.PLAYER_2], true, GameResults.Lose, GameResults.Lose },
        { [PVPGameWinner.PLAYER_2, PVPGameWinner.DRAW], false, GameResults.None, GameResults.None },
        { [PVPGameWinner.PLAYER_1, PVPGameWinner.PLAYER_2], false, GameResults.None, GameResults.None },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void TheRoundControllerDecidesABestOfThree(PVPGameWinner[] results, bool decided, GameResults hostResult, GameResults joinResult)
    {
        // Runs the same rounds once as the host and once as the joining phone, because the final
        // result is stored from this phone's point of view.
        foreach (bool isHost in new[] { true, false })
        {
            using var b = new Battle(lan: true);
            GameSetting.IsServer = isHost;
            b.Host.Step();
            var rounds = RoundController.Instance!;
            for (int i = 0; i < results.Length; i++)
            {
                Assert.False(rounds.isResult());
                // The winner has to be in place before GameOver, which passes the round on to the
                // controller. The check above shows that the match was still open before this
                // round.
                b.Gm.gameWinner = results[i];
                b.Gm.GameOver();
            }
            Assert.Equal(results.Length, rounds.GetCurrentRound);
            Assert.Equal(decided, rounds.isResult());
            Assert.Equal(isHost ? hostResult : joinResult, rounds.finalResult);

            // the strip shows the rounds played from this phone's side, the rest still empty
            var strip = UIRoundResult.Instance!;
            for (int i = 0; i < strip.itemImages.Length; i++)
            {
                // The strip knows win, lose and empty, so a draw shows as lost on both phones.
                // After PLAYER_1, DRAW the host sees win, lose, empty and the other phone lose,
                // lose, empty.
                var expected = i >= results.Length ? strip.isNull
                    : results[i] == (isHost ? PVPGameWinner.PLAYER_1 : PVPGameWinner.PLAYER_2) ? strip.win : strip.lose;
                Assert.Same(expected, strip.itemImages[i].Sprite);
            }
        }
    }

    [Fact]
    public void TheNextRoundStartsOnlyWhenBothPlayersAreReady()
    {
        using var b = new Battle(lan: true);
        var peer = new LocalPeer { IsServer = true };
        MatchNet.Peer = peer;
        GameSetting.IsServer = true;
        b.Host.Step();
        var (p1, p2) = b.AddLanFighters(peer, hostIsLocal: true);
        b.Gm.OnPVPAddPlayer(p1);
        b.Gm.OnPVPAddPlayer(p2);
        b.StepToGame();                                  // curtains, round banner, countdown

        // 256 steps hold five ticks, so the clock stands at 94 when the round ends.
        b.Host.Step(51 * 5 + 1);
        // Moves the host's fighter away from its starting place, so that its return to -3 later
        // shows a real reset.
        p1.Transform.Position = new Vector3(5, 0, 0);
        b.Gm.OnActorDead(p2);                            // round 1 to the host
        var menu = UIRoundMenu.Instance!;
        b.Host.Step(30);
        Assert.Equal(0f, menu.mainObj!.Transform.LocalPosition.Y, 1);
        Assert.True(menu.winObj!.ActiveSelf);

        // It has the keys, NEXT ROUND first: Enter (a pad's A) readies a keyboard player too.
        Assert.Same(menu.mainObj.GetComponent<UiScreen>(), b.Host.Runtime.Ui.TopScreen);
        b.Host.Press(Key.Enter);                         // only this phone is ready
        Assert.True(p1.isRoundReady);
        Assert.True(menu.readyObj!.ActiveSelf);
        // More than two seconds with one player ready: the curtains stay open and the clock stands
        // still.
        b.Host.Step(120);
        Assert.True(b.Mask.IsOpen);
        Assert.Equal(94, b.Clock.time);

        p2.SetMyRoundReady(true);                        // the other player's flag arrives
        Assert.True(b.Host.StepUntil(() => b.Mask.IsClosed, 60));
        // The fighters and the clock are put back behind the closed curtains; two steps are enough
        // for that.
        b.Host.Step(2);
        Assert.Equal(99, b.Clock.time);
        Assert.Equal(-3f, p1.Transform.Position.X, 2);
        Assert.False(p1.isRoundReady);
        Assert.False(p1.isDead || p2.isDead);

        // the curtains open after a second, the banner shows round 2, the countdown runs again
        Assert.True(b.Host.StepUntil(() => b.Mask.IsOpen, 120));
        // The pictures are indexed from 0, so index 1 is round 2.
        Assert.Same(OverlayArt.RoundNumberSprites[1], UICountDown.share!.roundNumber!.Sprite);
        Assert.True(b.Host.StepUntil(() => b.Clock.canCountTime, 600));
        Assert.Equal(0, b.Runtime.Log.ExceptionCount);
    }
}
