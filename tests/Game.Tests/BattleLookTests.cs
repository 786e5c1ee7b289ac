using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>How the battle reads and feels: names on the bars, labels that read, the walk buttons, the framing, the hit-stop and the match's last word.</summary>
public class BattleLookTests
{
    private static Actor Fighter(Battle b, string tag) => b.Runtime.FindAll<Actor>().Single(a => a.CompareTag(tag));

    [Fact]
    public void EveryBossHasItsOwnNameOnTheBarAndEveryHudLabelReadsAgainstItsOutline()
    {
        var names = BossContent.All.Select(d => d.Name).ToList();
        Assert.All(BossContent.All, d => Assert.False(string.IsNullOrWhiteSpace(d.Name) || string.IsNullOrWhiteSpace(d.Title)));
        Assert.Equal(names.Count, names.Distinct().Count());

        using var b = new Battle();
        b.Host.Step(2);
        var bar = UIBossBarManager.share!;
        var boss = Fighter(b, Tag.Boss);
        var def = BossContent.Def(boss.ID);
        Assert.Equal($"{def.Name}  {def.Title}", bar.nameText!.PlainText);
        // the dark copy behind it carries no colour markup (a coloured shadow would blur the title)
        b.Host.Step();
        Assert.Equal(bar.nameText.PlainText, b.Host.Find("Canvas/HUD/BossBar/" + UIFighterBar.NameChild + "Shadow")!.GetComponent<UiText>()!.Text);

        // every label and small number of the HUD (not the dark copies) is ringed, and each of its
        // colours, markup included, stands out 4.5:1 from the ring: it reads on any sky, bar or floor
        var hud = b.Host.Find("Canvas/HUD")!;
        var all = new List<UiText>();
        hud.GetComponentsInChildren(all, includeInactive: true);
        var texts = all.Where(t => t.Color.R + t.Color.G + t.Color.B > 0 && !t.Object.Name.EndsWith("hadow")).ToList();
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            // the big numbers (combo count, floating numbers) keep their drop shadow only: a ring round
            // type that size costs the window a few milliseconds a frame
            if (t.FontSize >= 40)
            {
                Assert.Contains(t.Transform.Parent!.Children, c => c.Object.Name.EndsWith("hadow"));
                continue;
            }
            Assert.True(t.OutlineWidth > 0, $"'{t.Object.Path}' has no outline");
            var colours = Regex.Matches(t.Text, "<color=(#[0-9A-Fa-f]+)>").Select(m => Color.Hex(m.Groups[1].Value)).Append(t.Color);
            foreach (var c in colours)
                Assert.True(Color.Contrast(c, t.OutlineColor) >= 4.5f, $"'{t.Object.Path}' {c} on {t.OutlineColor}: {Color.Contrast(c, t.OutlineColor):F2}");
        }
        // the contrast itself: black on white is 21, a colour on itself 1
        Assert.Equal(21f, Color.Contrast(Color.Black, Color.White), 2);
        Assert.Equal(1f, Color.Contrast(HudArt.HpColor, HudArt.HpColor), 4);
    }

    [Fact]
    public void TheWalkButtonsHideForTheKeysComeBackOnAClickAndFadeUnderAFighter()
    {
        using var b = new Battle();
        b.StepToGame();
        var fade = b.Host.Find("Canvas/TouchControls/Btn_Driection")!.GetComponent<TouchControlsFade>()!;
        var left = fade.images[0];
        b.Host.Step(30);
        Assert.Equal(TouchControlsFade.ShownAlpha, left.Color.A, 3);

        b.Host.Press(Key.J);
        b.Host.Step(30);
        Assert.True(fade.keysInUse);
        Assert.False(left.Enabled);                                    // hidden, catches no click

        b.Host.Tap(b.Host.CanvasToWindow(new Vector2(900, 400)));
        b.Host.Step(30);
        Assert.False(fade.keysInUse);
        Assert.True(left.Enabled);
        Assert.Equal(TouchControlsFade.ShownAlpha, left.Color.A, 3);

        // the floor line lies above the corner...
        var player = Fighter(b, Tag.Player);
        player.canControl = false;
        player.Transform.Position = new Vector3(-7, 0, 0);
        b.Host.Step(40);
        Assert.Equal(TouchControlsFade.ShownAlpha, left.Color.A, 3);
        // ...but in a 4:3 window (the canvas letterboxed) the fighter's feet come over it: the buttons fade down
        b.Runtime.Screen.Height = 960;
        b.Host.Step(40);
        Assert.Equal(TouchControlsFade.CoveredAlpha, left.Color.A, 3);
    }

    [Fact]
    public void TheCameraKeepsBothFightersInViewAndEveryHeadUnderTheBars()
    {
        using var b = new Battle();
        b.StepToGame();
        var camera = b.Runtime.MainCamera!;
        Assert.Equal(CameraFraming.RestHalfHeight, camera.HalfHeight, 1);
        var player = Fighter(b, Tag.Player);
        var boss = Fighter(b, Tag.Boss);
        // the bars' lowest edge on the canvas (the boss's shield gauge)
        float hudBottom = b.Host.Find("Canvas/HUD/BossBar/Shield")!.GetComponent<UiRect>()!.CanvasRect.YMax;

        foreach (var (px, py, bx) in new[] { (-7f, 0f, 7f), (0f, 4.5f, 2f), (-2f, 2.5f, 6.5f) })
        {
            player.canControl = false;
            foreach (var f in new[] { player, boss })
                if (f.Object.TryGetComponent<Body>(out var body)) { body.Type = BodyType.Kinematic; body.Velocity = Vector2.Zero; }
            player.Transform.Position = new Vector3(px, py, 0);
            boss.Transform.Position = new Vector3(bx, 0, 0);
            b.Host.Step(120);
            foreach (var f in new[] { player, boss })
            {
                var p = f.Transform.Position;
                var head = b.Runtime.Ui.WindowToCanvas(camera.WorldToScreen(new Vector2(p.X, p.Y + 2.2f)));
                var feet = b.Runtime.Ui.WindowToCanvas(camera.WorldToScreen(new Vector2(p.X, p.Y)));
                Assert.True(head.Y > hudBottom, $"({px}, {py}) / {bx}: {f.Object.Name}'s head at {head.Y} under the bars' edge {hudBottom}");
                Assert.InRange(feet.X, 0, UiSystem.ReferenceWidth);
                Assert.InRange(feet.Y, 0, UiSystem.ReferenceHeight);
            }
        }
    }

    // The camera asks each figure how far it reaches (the demon's blade raised at the top of its
    // leap rose into the shield bar when every fighter was taken to be 2.5 units tall).
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryBossesAttackAndSkillStayUnderTheBarsFrameByFrame(int stage)
    {
        using var f = new BossFight(stage);
        f.StepToGameWithoutClock();
        var camera = f.Host.Runtime.MainCamera!;
        float hudBottom = f.Host.Find("Canvas/HUD/BossBar/Shield")!.GetComponent<UiRect>()!.CanvasRect.YMax;
        var figure = f.Boss.GetComponent<FigureRenderer>()!;
        foreach (var move in new[] { "attack", "skill" })
        {
            f.Boss.animator.Play(move);
            for (int frame = 0; frame < 150; frame++)
            {
                f.Host.Step();
                var p = f.Boss.Transform.Position;
                var top = f.Host.Runtime.Ui.WindowToCanvas(camera.WorldToScreen(new Vector2(p.X, p.Y + figure.Reach)));
                Assert.True(top.Y > hudBottom, $"{f.Boss.Object.Name} {move} frame {frame} (y {p.Y:F2}): its top at {top.Y:F0} over the bars' edge {hudBottom:F0}");
            }
        }
    }

    public enum Cut { SkillCutsAttack, HitBreaksSwing, KnockDownBreaksBossSwing }

    // A move cut short glides into the next instead of jumping: the first drawn frame of the new
    // clip goes at most part of the way, the blend is over after a few frames, and the clip's own
    // time (what its events and hits run on) is the same as without it.
    [Theory]
    [InlineData(Cut.SkillCutsAttack, 10)]
    [InlineData(Cut.HitBreaksSwing, 14)]
    [InlineData(Cut.KnockDownBreaksBossSwing, 20)]
    public void AMoveCutShortBlendsIntoTheNextOverAFewFrames(Cut cut, int framesIn)
    {
        using var b = new Battle(frameTime: 1 / 60f);
        b.StepToGame();
        var player = Fighter(b, Tag.Player);
        var boss = Fighter(b, Tag.Boss);
        var mover = cut == Cut.KnockDownBreaksBossSwing ? boss : player;
        var other = mover == player ? boss : player;
        mover.canControl = false;
        var figure = mover.GetComponent<FigureRenderer>()!;
        var machine = mover.animator;
        Pose Shown() { b.Host.Step(); return figure.CurrentPose(out _); }

        machine.Play(mover == player ? "atk3" : "attack");
        var last = Shown();
        for (int i = 1; i < framesIn; i++) last = Shown();    // into the swing
        string swing = machine.CurrentStateName;
        if (cut == Cut.SkillCutsAttack) machine.Play("skill1");
        else if (cut == Cut.HitBreaksSwing) mover.TakeDamage(other.Transform, 1, 0, false, false);
        else mover.TakeBigDamage(other.Transform, 1, new Vector2(2, 8), false, true); // a boss's swing shrugs off light blows
        // (a launching blow holds the game a few frames first: the pose holds with it)
        var time = b.Runtime.Time;
        float cutAt = time.Time;
        var first = Shown();
        for (int i = 0; i < 30 && time.Time - cutAt < 0.99f / 60; i++) first = Shown();
        Assert.NotEqual(swing, machine.CurrentStateName);
        var clip = figure.CurrentClip!;
        float raw = Pose.Distance(last, clip.Sample(machine.ClipProgress));
        Assert.True(raw > 60, $"the cut is no jump to speak of ({raw:F0})");
        float step = Pose.Distance(last, first);
        Assert.True(step <= 0.5f * raw, $"the first frame of the new clip jumps {step:F0} of {raw:F0}");
        Assert.True(step >= 0.1f * raw, $"the new move does not show at once ({step:F0} of {raw:F0})");

        // over within the blend's time and a frame (a hit takes its state on the next frame)
        for (int i = 0; i < FigureRenderer.BlendSeconds * 60; i++) Shown();
        Assert.Equal(0, Pose.Distance(figure.CurrentPose(out _), figure.CurrentClip!.Sample(machine.ClipProgress)), 3);
    }

    [Fact]
    public void AHeavyHitHoldsTheGameAMomentAndLeavesAPauseOrASlowMotionAlone()
    {
        using var b = new Battle();
        b.StepToGame();
        var time = b.Runtime.Time;
        var events = FightEvents.Of(b.Runtime);
        var player = Fighter(b, Tag.Player);
        var boss = Fighter(b, Tag.Boss);
        void Land(int damage, bool knockDown = false) => events.Raise(events.HitLanded, new Hit(player, boss, damage, knockDown), "test");

        Land(60);                                                      // a hit that launches nobody: no stop
        Assert.Equal(1f, time.TimeScale);

        Land(50, knockDown: true);
        Assert.Equal(HitStop.StopScale, time.TimeScale);
        b.Host.Step(2);
        Assert.Equal(HitStop.StopScale, time.TimeScale);               // a few frames...
        b.Host.StepSeconds(HitStop.MaxDuration);
        Assert.Equal(1f, time.TimeScale);                              // ...then the game goes on

        // a knock-out's slow motion starting inside the stop keeps its own speed
        Land(200, knockDown: true);
        MainCamera.share!.SlowMotion(0.2f, 0.2f);
        b.Host.StepSeconds(HitStop.MaxDuration);
        Assert.Equal(0.2f, time.TimeScale);

        // a paused game is not woken by a hit, nor by the stop ending
        b.Host.StepSeconds(2);
        time.TimeScale = 0;
        Land(200, knockDown: true);
        b.Host.StepSeconds(HitStop.MaxDuration * 2);
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(0, b.Runtime.Log.ExceptionCount);
    }

    [Theory]
    [InlineData("ko", UIMatchCaption.KnockOut)]
    [InlineData("time", UIMatchCaption.TimeUp)]
    public void AMatchEndsOnItsCaptionAndThenTheResultScreen(string end, string caption)
    {
        using var b = new Battle();
        b.StepToGame();
        var shown = b.Host.Find("Overlay/MatchCaption")!.GetComponent<UIMatchCaption>()!;
        var boss = Fighter(b, Tag.Boss);
        if (end == "ko") boss.TakeDamage(Fighter(b, Tag.Player).Transform, boss.m_ActorData.HP + 1, 2, false, true);
        else
        {
            Fighter(b, Tag.Player).canDamage = false;
            b.Clock.time = 2;
            Assert.True(b.Host.StepUntil(() => b.Gm.gameStatus == GameStatus.GameOver, 51 * 5));
        }
        b.Host.Step();
        Assert.Equal(caption, shown.shown);
        Assert.True(b.Host.Find("Overlay/MatchCaption/Caption")!.ActiveSelf);
        if (end == "ko") Assert.Equal(0.2f, b.Runtime.Time.TimeScale, 3);

        // gone before the result card opens, which still opens on time
        var result = UIGameResult.share!;
        b.Host.StepSeconds(UIGameResult.ShowDelay - 0.1f);
        Assert.False(b.Host.Find("Overlay/MatchCaption/Caption")!.ActiveSelf);
        Assert.Equal(GameResults.None, result.shown);
        b.Host.StepSeconds(0.2f);
        Assert.Equal(end == "ko" ? GameResults.Win : GameResults.Lose, result.shown);
        Assert.Equal(0, b.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void TheContactSheetHoldsEveryFighterInEveryStateAndEveryStrikeFrameByFrame()
    {
        // the strike of a clip is its key farthest from the first: an attack's hit, not its wind-up
        Assert.Equal(PlayerArt.Atk1Strike.Lean, PlayerArt.Atk1.Sample(PlayerArt.Atk1.StrikeTime).Lean, 3);
        Assert.Equal(PlayerArt.Atk3Strike.ArmF, PlayerArt.Atk3.Sample(PlayerArt.Atk3.StrikeTime).ArmF, 3);

        var host = new HeadlessHost(seed: 1);
        ContactSheet.Register(host.Runtime);
        host.Load(ContactSheet.SceneIndex).Step(3);
        var rows = ContactSheet.Rows();
        Assert.Equal(1 + BossContent.Count, rows.Count);
        Assert.Equal(rows.Sum(r => r.Clips.Length), Figures(host).Count);
        Assert.All(BossContent.All, d => Assert.Contains(rows, r => r.Style == d.Style && r.Name == d.Name));
        // no figure reaches into another row (the demon's raised blade did): each row's lowest point
        // lies above the highest of the row under it
        var reach = Figures(host).GroupBy(f => f.Object.Name.Split('_')[0]).Select(row => row.Select(f =>
        {
            var pose = f.CurrentPose(out bool grounded);
            var box = FigureDrawer.Bounds(f.Style!, FigureDrawer.Solve(f.Style!, pose, grounded));
            float y = f.Transform.Position.Y;
            return (low: y + box.Y, high: y + box.YMax);
        }).ToList()).ToList();
        for (int r = 0; r + 1 < reach.Count; r++) Assert.True(reach[r].Min(b => b.low) > reach[r + 1].Max(b => b.high), $"row {r + 1} reaches into row {r}");

        // every attack and skill has its strip, with its hits where the state opens its hit areas
        var strips = ContactSheet.Strips();
        Assert.Equal(6 + 2 * BossContent.Count, strips.Count);
        Assert.All(strips, s => Assert.NotEmpty(s.Hits));
        var atk1 = strips.Single(s => s.Name == "PLAYER" && s.State == "atk1");
        Assert.Equal((0.13f, 0.24f), atk1.Hits.Single());
        var frames = ContactSheet.StripFramesOf(atk1);
        Assert.Contains(8, frames);                                   // 0.13 s: the first frame the cut is live
        Assert.Equal(0, frames[0]);
        Assert.Equal((int)MathF.Round(PlayerContent.Atk1Length * 60), frames[^1]);
        int drawn = 0;
        for (int p = 0; p < ContactSheet.StrikePages; p++)
        {
            host.Load(ContactSheet.StrikeScene + p).Step(2);
            drawn += Figures(host).Count;
        }
        Assert.Equal(strips.Sum(s => ContactSheet.StripFramesOf(s).Count), drawn);
        Assert.Equal(0, host.Runtime.Log.ExceptionCount);

        static List<FigureRenderer> Figures(HeadlessHost host)
        {
            var figures = new List<FigureRenderer>();
            host.Find("Sheet")!.GetComponentsInChildren(figures);
            Assert.All(figures, f => Assert.NotNull(f.Style));
            return figures;
        }
    }

    [Fact]
    public void EveryBlowStrikesOnAFrameItsHitIsLiveWithAWindUpBeforeAndAFollowThroughAfter()
    {
        var strips = ContactSheet.Strips().Where(s => s.Clip.HasStrike).ToList();
        // every attack of the player and of each boss is keyed as a blow (the monk's whirl is not)
        Assert.Equal(6 + BossContent.Count, strips.Count(s => s.State is not "skill" || s.Name == "PLAYER"));
        foreach (var s in strips)
        {
            string name = $"{s.Name} {s.State}";
            float strike = s.Clip.StrikeTime * s.Length;
            // the pose strikes within a frame or so of its hit area switching on, so the blow reads as it
            // lands (a hit live for a long flight, the demon's leap, has its strike somewhere inside)
            Assert.True(s.Hits.Any(w => w.To - w.From > 0.4f ? strike >= w.From && strike <= w.To : MathF.Abs(strike - w.From) <= 1.5f / 60),
                $"{name}: strike at {strike:F3} s, hits {string.Join(", ", s.Hits)}");

            // three frames before it the body is still coming, three frames after it runs on the way it
            // was going (a follow-through), not straight back
            var at = s.Clip.Sample(s.Clip.StrikeTime);
            var before = s.Clip.Sample(s.Clip.StrikeTime - 3f / 60 / s.Length);
            var after = s.Clip.Sample(s.Clip.StrikeTime + 3f / 60 / s.Length);
            Assert.True(Pose.Distance(before, at) > 20, $"{name}: no wind-up before the strike");
            Assert.True(Pose.Distance(at, after) > 3, $"{name}: the strike stops dead");
            Assert.True(Dot(Delta(before, at), Delta(at, after)) > 0, $"{name}: the blow turns back at the strike");
        }

        static float[] Delta(Pose a, Pose b) =>
        [
            100 * (b.BodyX - a.BodyX), 100 * (b.BodyY - a.BodyY), b.Lean - a.Lean, b.ArmF - a.ArmF, b.ElbowF - a.ElbowF,
            b.ArmB - a.ArmB, b.ElbowB - a.ElbowB, b.LegF - a.LegF, b.KneeF - a.KneeF, b.LegB - a.LegB, b.KneeB - a.KneeB, b.Weapon - a.Weapon,
        ];
        static float Dot(float[] a, float[] b) => a.Zip(b, (x, y) => x * y).Sum();

        // a chain flows: attacks 2 and 3 start from the pose the attack before has when the chain moves on
        Assert.Equal(0, Pose.Distance(PlayerArt.Atk1.Sample(PlayerContent.ChainTime), PlayerArt.Atk2.Sample(0)), 3);
        Assert.Equal(0, Pose.Distance(PlayerArt.Atk2.Sample(PlayerContent.ChainTime), PlayerArt.Atk3.Sample(0)), 3);
    }

    [Fact]
    public void EveryBattleMomentOfTheContactSheetPlaysOut()
    {
        using var data = new TestData();
        foreach (var shot in BattleShots.Hud.Concat(BattleShots.Blows))
        {
            try
            {
                var host = BattleShots.Prepare(shot, data.Dir);
                host.Step(3);
                Assert.True(host.Runtime.Log.ExceptionCount == 0, $"'{shot.Name}': {host.Runtime.Log.ExceptionCount} exceptions");
                var caption = host.FindFirst<UIMatchCaption>();
                if (shot.Name is UIMatchCaption.KnockOut or UIMatchCaption.TimeUp) Assert.Equal(shot.Name, caption!.shown);
                if (shot.Name.StartsWith("pause")) Assert.True(UIPauseManager.share!.IsShown);
                if (shot.Lan) Assert.Equal(2, host.Runtime.FindAll<UIPlayerBarManager>().Count(b => b.Object.ActiveInHierarchy));
            }
            finally { MatchNet.Peer = new LocalPeer(); UserSettings.Reset(); }
        }
    }

    [Fact]
    public void AFighterLandingFromAFallIsDrawnSquashedForAMoment()
    {
        using var b = new Battle();
        b.StepToGame();
        var player = Fighter(b, Tag.Player);
        var figure = player.Object.GetComponent<FigureRenderer>()!;
        Assert.Equal(0f, figure.Squash);
        player.Transform.Position = new Vector3(player.Transform.Position.X, 3, 0);
        Assert.True(b.Host.StepUntil(() => figure.Squash > 0, 200));
        Assert.True(player.isGround);
        b.Host.StepSeconds(FigureRenderer.SquashTime + 0.05f);
        Assert.Equal(0f, figure.Squash);
    }
}
