/*
 * Checks the battle HUD in a headless game: the bars of players and boss, the combo counter, the
 * floating numbers and the Animation2D frame animation. Each test builds its own host through
 * Hud(), and the HUD is reached through static instances such as UIBarManager.Instance and
 * UICombo.share, which are there once the scene is loaded. Values are pushed in by calling these
 * managers, and time is then advanced by frames or seconds, since trails, flashes, pops and rising
 * numbers change as frames run. Texts, fills, colours and scales are read back between the steps.
 */
using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

public class HudTests
{
    /// <summary>A scene with a camera, the UI root "Canvas" and the battle HUD, loaded and one frame in.</summary>
    private static HeadlessHost Hud(GameMode mode = GameMode.SINGLEPLAYER)
    {
        // The settings are static, so they are put back first. The mode is set after that, as the
        // reset could overwrite it, and before the load, because it decides which bars the scene
        // shows.
        GameSetting.ResetToDefaults();
        GameSetting.gameMode = mode;
        var host = new HeadlessHost(seed: 3);
        HudContent.Register(host.Runtime.Assets);
        host.Scene(GameSetting.level_play, "Hud", rt =>
        {
            // The view is 9 world units high, which makes one unit 80 pixels in a 720 pixel
            // window.
            UiFactory.Camera(rt).HalfHeight = 4.5f;
            var canvas = UiFactory.Canvas();
            HudContent.Build(rt, canvas.Transform);
            rt.Spawn(canvas);
        });
        host.Load(GameSetting.level_play).Step();
        return host;
    }

    private static ActorData Data(int hp, int startHp, int mp, int startMp) => new() { HP = hp, StartHP = startHp, MP = mp, StartMP = startMp };

    [Fact]
    public void APlayerBarShowsTheRecordAndItsTrailCatchesUpAfterAHit()
    {
        var host = Hud();
        var bar = UIBarManager.Instance!.playerBars[0]!;
        var data = Data(500, 500, 120, 300);
        UIBarManager.Instance.PlayerBarsSetData(0, data);
        Assert.Same(data, bar.m_Data);
        Assert.Equal("500/500", bar.hpText!.Text);
        Assert.Equal("120/300", bar.mpText!.Text);
        Assert.Equal(0.4f, bar.mpBar!.FillAmount, 4);
        host.Step();
        Assert.Equal(1f, bar.hpTrail!.FillAmount, 4);

        // CostHP changes the record the bar already holds: 500 - 150 leaves 350, a fill of 0.7.
        // The bar drops to it at the push, before a frame has run, while the trail waits.
        data.CostHP(150);
        UIBarManager.Instance.PlayerBarsSetData(0, data);
        Assert.Equal("350/500", bar.hpText.Text);
        Assert.Equal(0.7f, bar.hpBar!.FillAmount, 4);
        host.StepSeconds(0.2f);
        Assert.Equal(1f, bar.hpTrail.FillAmount, 4);          // holds a moment after the hit
        host.StepSeconds(1.5f);
        Assert.Equal(0.7f, bar.hpTrail.FillAmount, 4);        // then drains down to the value, not past it

        // 350 + 100 is 450 of 500, so the trail jumps from 0.7 to 0.9 without a frame in between.
        data.AddHP(100);
        UIBarManager.Instance.PlayerBarsSetData(0, data);
        Assert.Equal(0.9f, bar.hpTrail.FillAmount, 4);        // a gain moves it up at once
        Assert.Equal("450/500", bar.hpText.Text);
        UIBarManager.Instance.PlayerBarsSetData(0, Data(900, 1000, 320, 300));
        Assert.Equal(("900/1000", "320/300"), (bar.hpText.Text, bar.mpText.Text)); // another full value, a value past full
        // The slots are 0 and 1. Index 2 throws, whereas a slot whose bar is absent in this mode
        // is ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => UIBarManager.Instance.PlayerBarsSetData(2, data));
    }

    [Theory]
    [InlineData(GameMode.SINGLEPLAYER, false, true)]
    [InlineData(GameMode.MULTIPLAYER, true, false)]
    public void TheModeDecidesWhichBarsShow(GameMode mode, bool secondPlayerBar, bool bossBar)
    {
        var host = Hud(mode);
        var manager = UIBarManager.Instance!;
        // In single player the second bar is not in the scene at all, so the lookup gives null.
        // The boss bar is there in both modes and is only switched off.
        Assert.Equal(secondPlayerBar, host.Find("Canvas/HUD/PlayerBar2") != null);
        Assert.Equal(bossBar, host.Find("Canvas/HUD/BossBar")!.ActiveInHierarchy);
        Assert.True(host.Find("Canvas/HUD/PlayerBar1")!.ActiveInHierarchy);

        // Pushing the second player's record is harmless where that bar is gone.
        manager.PlayerBarsSetData(1, Data(2000, 2000, 300, 300));
        if (secondPlayerBar) Assert.Equal("2000/2000", manager.playerBars[1]!.hpText!.Text);
    }

    [Fact]
    public void ABeatenBossFlashesGreyAndGetsTheMarkAndAReviveClearsIt()
    {
        var host = Hud();
        var boss = UIBossBarManager.share!;
        Assert.False(boss.IsBeatenShown);

        var alive = Data(1, 800, 0, 100);
        boss.SetData(alive);
        Assert.Equal(Color.White, boss.icon!.Color);
        Assert.Equal("1/800", boss.hpText!.Text);

        var beaten = Data(0, 800, 0, 100);
        boss.SetData(beaten);
        host.StepSeconds(0.35f);
        Assert.False(boss.IsBeatenShown);                    // still flashing
        Assert.NotEqual(UIBossBarManager.Grey, boss.icon.Color);

        // A revive in the middle of the flash (the tutorial's reset) must not be greyed by it later.
        boss.SetData(alive);
        // One second outlasts the 0.7 s flash, so an ending left over from the interrupted one
        // would have shown by now.
        host.StepSeconds(1f);
        Assert.Equal(Color.White, boss.icon.Color);
        Assert.False(boss.IsBeatenShown);

        boss.SetData(beaten);
        // The pushes come at 0.2, 0.4 and 0.6 s. Had the last one restarted the flash, it would
        // end at 1.3 s and the mark would be missing at 0.75 s.
        for (int i = 0; i < 3; i++) { host.StepSeconds(0.2f); boss.SetData(beaten); }   // more pushes do not put the mark off
        host.StepSeconds(0.15f);                                                          // 0.75 s: past the 7 x 0.1 s flash
        Assert.Equal(UIBossBarManager.Grey, boss.icon.Color);
        Assert.True(boss.IsBeatenShown);
    }

    /// <summary>
    /// After a gap of 2.9 s the second hit joins the first: one run, a count of 2, a best of 2.
    /// After 3.1 s the first run has ended, so there are two runs, and count and best are both 1.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 1, 2, 2)]
    [InlineData(3.1f, 2, 1, 1)]
    public void HitsLessThanThreeSecondsApartMakeOneCombo(float gap, int runs, int lastRun, int best)
    {
        var host = Hud();
        var combo = UICombo.share!;
        int runsSeen = 0;
        combo.AddCombo();
        runsSeen++;
        host.StepSeconds(gap);
        // isHit must be read before the second AddCombo, which would start a new run and set it
        // again.
        if (!combo.isHit) runsSeen++;
        combo.AddCombo();
        Assert.Equal(runs, runsSeen);
        Assert.Equal(lastRun, combo.GetCombo());
        Assert.Equal(lastRun.ToString(), combo._countText!.Text);

        host.StepSeconds(3.2f);
        Assert.False(combo.isHit);
        Assert.Equal(0, combo.hitCount);
        Assert.Equal(best, combo.maxCombo);
        Assert.Equal(Vector3.Zero with { Z = 1 }, combo.Transform.LocalScale);   // hidden again
    }

    [Fact]
    public void TheCounterShowsPopsBackToSizeAndReportsTheRunningBest()
    {
        var host = Hud();
        var combo = UICombo.share!;
        Assert.Equal(0f, combo.Transform.LocalScale.X);
        combo.SetMaxCombe(3);
        for (int i = 0; i < 5; i++) { combo.AddCombo(); host.Step(2); }   // faster than a pop lasts
        host.StepSeconds(0.5f);
        Assert.Equal(1f, combo.Transform.LocalScale.X, 3);
        Assert.Equal(Vector3.One, combo.popTarget!.LocalScale);             // quick pops leave no drift
        Assert.Equal(5, combo.GetMaxCombo());                                // the running run counts, and is kept
        Assert.Equal(5, combo.maxCombo);

        combo.Close();
        // About a second has passed since the last hit, too little for the three second limit to
        // clear the count, so the 5 checked below tests Close alone.
        host.StepSeconds(0.5f);
        Assert.Equal(0f, combo.Transform.LocalScale.X, 3);
        Assert.Equal(5, combo.hitCount);                                      // closing keeps the count

        var state = new Dictionary<string, object?>();
        combo.WriteState(state);
        Assert.Equal(5, state["combo"]);
    }

    /// <summary>
    /// Pairs each operation with the name its copy must carry. The method is looked up by
    /// reflection, so nameof keeps the string in step with a rename.
    /// </summary>
    public static TheoryData<string, string> Tips => new()
    {
        { nameof(UIFontManager.ShowBossCostHPTip), HudContent.BossCostHPTemplate },
        { nameof(UIFontManager.ShowBossCostShieldHP), HudContent.BossCostShieldHPTemplate },
        { nameof(UIFontManager.ShowPlayerCostHP), HudContent.PlayerCostHPTemplate },
        { nameof(UIFontManager.ShowAddHP), HudContent.AddHPTemplate },
    };

    [Theory]
    [MemberData(nameof(Tips))]
    public void AFloatingNumberAppearsOverTheFighterRisesFadesAndGoes(string operation, string template)
    {
        var host = Hud();
        var fonts = UIFontManager.share!;
        string text = operation == nameof(UIFontManager.ShowAddHP) ? "+40" : "-25";
        var pos = new Vector3(1.5f, 0.2f, 0);
        var show = typeof(UIFontManager).GetMethod(operation, [typeof(string), typeof(Vector3)])!;
        var tip = (SceneObject)show.Invoke(fonts, [text, pos])!;

        Assert.Equal(template, tip.Name);
        Assert.Equal(0, tip.Transform.SiblingIndex);                         // behind the rest of the HUD
        Assert.Equal("Canvas", tip.Transform.Parent!.Name);
        // The number starts one world unit above the given position, 0.2 + 1 = 1.2, converted from
        // the world to the window and then to the canvas, whose units the tip's position is in.
        var expected = host.Runtime.Ui.WindowToCanvas(host.Runtime.MainCamera!.WorldToScreen(new Vector2(1.5f, 1.2f)));
        Assert.Equal(expected.X, tip.Transform.LocalPosition.X, 2);
        Assert.Equal(expected.Y, tip.Transform.LocalPosition.Y, 2);
        var texts = new List<UiText>();
        tip.GetComponentsInChildren(texts);
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.Equal(text, t.Text));

        host.StepSeconds(0.6f);
        var main = tip.Find("Text")!.GetComponent<UiText>()!;
        Assert.True(tip.Transform.LocalPosition.Y < expected.Y - 40);           // risen (the canvas's y is down)
        Assert.InRange(main.Color.A, 0.01f, 0.99f);                           // fading
        Assert.False(tip.GetComponent<UiRect>()!.CanvasRect.Width <= 0);

        host.StepSeconds(0.5f);
        Assert.False(tip.ActiveInHierarchy);

        // The next number of the kind reuses the copy: placed anew, with its text, opaque and rising again.
        var again = (SceneObject)show.Invoke(fonts, ["-7", new Vector3(-2f, 0.5f, 0)])!;
        Assert.Same(tip, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(0, again.Transform.SiblingIndex);
        var expectedAgain = host.Runtime.Ui.WindowToCanvas(host.Runtime.MainCamera!.WorldToScreen(new Vector2(-2f, 1.5f)));
        Assert.Equal(expectedAgain.X, again.Transform.LocalPosition.X, 2);
        Assert.All(texts, t => Assert.Equal("-7", t.Text));
        // One frame is enough to show a fresh start: a fade or rise carried on from the first use
        // would leave the number transparent or more than 10 units up.
        host.Step();
        Assert.True(main.Color.A > 0.99f);
        Assert.InRange(again.Transform.LocalPosition.Y, expectedAgain.Y - 10, expectedAgain.Y);
        host.StepSeconds(1.1f);
        Assert.False(again.ActiveInHierarchy);
    }

    [Fact]
    public void ANumberWithoutATemplateIsLoggedAndSkipped()
    {
        var host = Hud();
        var fonts = UIFontManager.share!;
        fonts.bossCostHP = null;
        Assert.Null(fonts.ShowBossCostHPTip("-9", Vector2.Zero));
        Assert.True(host.Runtime.Log.Contains("-9"));
        host.Step();
    }

    [Fact]
    public void TheHudNeverCatchesThePointer()
    {
        var host = Hud(GameMode.MULTIPLAYER);
        UIBarManager.Instance!.PlayerBarsSetData(0, Data(100, 200, 10, 20));
        UICombo.share!.AddCombo();
        UIFontManager.share!.ShowPlayerCostHP("-5", Vector2.Zero);
        // Multiplayer has the second player's bar but hides the boss bar, so that one is switched
        // on by hand to have both under the grid.
        UIBossBarManager.share?.Object.SetActive(true);
        host.Step(10);
        // Probes every 20 units, edges included: 65 x 37 = 2405 points.
        for (int x = 0; x <= 1280; x += 20)
            for (int y = 0; y <= 720; y += 20)
                Assert.Null(host.Runtime.Ui.HitTest(new Vector2(x, y)));
    }

    /// <summary>
    /// With loop 1 the object goes after one round; -1 repeats without end, even though useDestroy
    /// is set.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    public void AFrameAnimationRunsItsLoopsThenStopsOrGoesOn(int loop, bool destroyed)
    {
        var host = Hud();
        var frames = new List<Sprite>();
        for (int i = 0; i < 4; i++) frames.Add(new Sprite("f" + i, 1, 1, [Color.White]));
        var obj = host.Runtime.CreateObject("Deco");
        var renderer = obj.Add(new SpriteRenderer { Sprite = frames[0] });
        // At 10 images a second each stays for 0.1 s, so 600 steps, 10 s at 60 a second, leave
        // room for far more than 20 changes.
        var anim = obj.Add(new Animation2D { loop = loop, useDestroy = true, fps = 10 });
        anim.sprite.AddRange(frames);

        // Lists changes of image only. The renderer starts on f0, so a single loop gives f1, f2,
        // f3 and the return to f0.
        var shown = new List<string>();
        for (int i = 0; i < 600 && obj.IsAlive; i++)
        {
            host.Step();
            // The last frame is put up in the same frame as the object is destroyed (at its end).
            if (renderer.Sprite!.Name != (shown.Count > 0 ? shown[^1] : "f0")) shown.Add(renderer.Sprite.Name);
        }
        Assert.Equal(destroyed, !obj.IsAlive);
        if (destroyed) Assert.Equal(["f1", "f2", "f3", "f0"], shown);
        else Assert.True(shown.Count > 20 && anim.isPlaying);
    }
}
