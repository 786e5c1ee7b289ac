using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>
/// A floor (top at y = 0), a camera, the battle HUD under "Canvas" and fighters built straight
/// from the fighter builder (plain training fighters, whatever the game's own templates become).
/// </summary>
internal sealed class HitRig : IDisposable
{
    public const int SceneIndex = 91;
    private readonly TestDir _data = new();

    public HitRig(GameMode mode = GameMode.SINGLEPLAYER, Action<Runtime>? build = null)
    {
        Host = TestFloor.Boot(_data.Dir, seed: 5, mode);
        Host.Scene(SceneIndex, "HitRig", rt =>
        {
            Actor.SetupCollisionLayers(rt.Physics);
            SupplyContent.SetupCollisionLayers(rt.Physics);
            TestFloor.Floor(rt);
            TestFloor.Camera(rt);
            var canvas = UiFactory.Canvas();
            HudContent.Build(rt, canvas.Transform);
            rt.Spawn(canvas);
            build?.Invoke(rt);
        });
        Host.Load(SceneIndex).Step(5);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public TrainingFighter Fighter(string name, string tag, float x, int hp = 3000)
    {
        var tree = FighterContent.BuildFighter<TrainingFighter>(Runtime.Assets, name, tag, 9000, FighterClips.DummyBossStyle,
            FighterClips.Base(), new ActorData { HP = hp, MP = 100 });
        tree.Transform.LocalPosition = new Vector3(x, 0, 0);
        Runtime.Spawn(tree);
        return (TrainingFighter)tree.GetComponent<Actor>()!;
    }

    /// <summary>A free-standing hit area (a projectile, say) of <paramref name="size"/> at <paramref name="at"/>.</summary>
    public ActorEventTrigger HitArea(string name, Vector2 at, Vector2 size, TriggerTarget target, Actor? owner, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        obj.Add(new BoxCollider { Size = size });
        var trigger = obj.Add(new ActorEventTrigger { triggerTarget = target, myActor = owner });
        obj.SetActive(active);
        Runtime.Spawn(obj);
        return trigger;
    }

    public void Dispose() => _data.Dispose();
}

public class TriggerTests
{
    [Fact]
    public void AnAttackAreaReportsAnOverlappedTargetOncePerActivation()
    {
        using var rig = new HitRig();
        var player = rig.Fighter("P", Tag.Player, -0.5f);
        var boss = rig.Fighter("B", Tag.Boss, 0.5f);
        var second = rig.Fighter("B2", Tag.Boss, 1.0f);
        rig.Host.Step(5);

        // The attack area as the player's attack clips use it: a child of the fighter, switched on
        // for the active frames, its collider built solid (the trigger makes it a trigger).
        var area = player.Object.CreateChild("atkTrigger");
        area.Transform.LocalPosition = new Vector3(1f, 0.9f, 0);
        area.Add(new BoxCollider { Size = new Vector2(2f, 1f) });
        var trigger = area.Add(new ActorEventTrigger { triggerTarget = TriggerTarget.Boss });
        trigger.SetMyActor(player);
        area.SetActive(false);
        var entered = new List<Actor>();
        int stays = 0, exits = 0;
        trigger.OnEnter += a => entered.Add(a);
        trigger.OnStay += _ => stays++;
        trigger.OnExit += _ => exits++;
        float playerX = player.Transform.Position.X;

        area.SetActive(true);              // both bosses already stand inside it
        rig.Host.Step(30);
        Assert.Equal(2, entered.Count);
        Assert.Contains(boss, entered);
        Assert.Contains(second, entered);
        Assert.Equal(0, stays);            // staying inside reports nobody again
        Assert.Equal(playerX, player.Transform.Position.X, 3);   // the area pushes nothing

        area.SetActive(false);
        rig.Host.Step();
        Assert.Equal(0, exits);            // leaving after the report is not news either
        area.SetActive(true);
        rig.Host.Step(3);
        Assert.Equal(4, entered.Count);    // the next activation may hit each once more

        Assert.Equal(Layers.Get(ActorEventTrigger.HitAreaLayer), area.Layer);
        Assert.True(area.GetComponent<BoxCollider>()!.IsTrigger);
    }

    public static TheoryData<GameMode, TriggerTarget, string?, string[], bool> Targets => new()
    {
        // mode, whom the trigger targets, its owner, the fighters reported, "myActor == null" logged
        { GameMode.SINGLEPLAYER, TriggerTarget.Boss, "P1", ["B"], false },
        { GameMode.SINGLEPLAYER, TriggerTarget.Player, "B", ["P1", "P2"], false },
        { GameMode.SINGLEPLAYER, TriggerTarget.Player, "P1", ["P2"], false },  // the player's own fire
        { GameMode.MULTIPLAYER, TriggerTarget.Boss, "P1", ["P2"], false },     // LAN: players hit players
        { GameMode.MULTIPLAYER, TriggerTarget.Player, null, [], true },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void ATriggerReportsTheFightersOfItsTargetTagButNeverItsOwner(GameMode mode, TriggerTarget target, string? owner,
        string[] expected, bool logsMissingOwner)
    {
        using var rig = new HitRig(mode);
        var fighters = new Dictionary<string, Actor>
        {
            ["P1"] = rig.Fighter("P1", Tag.Player, -0.6f),
            ["P2"] = rig.Fighter("P2", Tag.Player, 0f),
            ["B"] = rig.Fighter("B", Tag.Boss, 0.6f),
        };
        // Tagged like a boss but no fighter: ignored without complaint.
        var decoy = new SceneObject("Decoy") { Tag = Tag.Boss, Layer = Layers.Get(Actor.FighterLayer) };
        decoy.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0);
        decoy.Add(new BoxCollider { Size = new Vector2(0.4f, 0.4f), IsTrigger = true });
        rig.Runtime.Spawn(decoy);
        rig.Host.Step(3);
        rig.Runtime.Log.Clear();

        var trigger = rig.HitArea("Fire", new Vector2(0, 0.9f), new Vector2(3, 1), target, owner == null ? null : fighters[owner]);
        var reported = new List<string>();
        trigger.OnEnter += a => reported.Add(a.Object.Name);
        rig.Host.Step(10);

        Assert.Equal(expected.OrderBy(n => n), reported.OrderBy(n => n));
        Assert.Equal(logsMissingOwner, rig.Runtime.Log.Entries.Any(e => e.Text == "myActor == null"));
    }

    [Fact]
    public void ACollisionEventFiresWhenAContactWithItsTagBegins()
    {
        using var rig = new HitRig();
        var mark = new SceneObject("Mark");
        mark.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        mark.Add(new BoxCollider { Size = new Vector2(0.4f, 0.5f) });
        var ev = mark.Add(new EventCollison { m_Tag = Tag.Player });
        int raised = 0;
        ev.OnEnter += () => raised++;
        rig.Runtime.Spawn(mark);
        var player = rig.Fighter("P", Tag.Player, -2f);
        var boss = rig.Fighter("B", Tag.Boss, 2f);
        // A trigger overlapping the mark is no physical contact.
        rig.HitArea("Area", new Vector2(0, 0.25f), new Vector2(1, 1), TriggerTarget.Player, null);
        rig.Host.Step(5);

        for (int i = 0; i < 90; i++)
        {
            player.m_Rigidbody.Velocity = new Vector2(3, player.m_Rigidbody.Velocity.Y);
            boss.m_Rigidbody.Velocity = new Vector2(-3, boss.m_Rigidbody.Velocity.Y);
            rig.Host.Step();
        }
        Assert.Equal(1, raised);            // pressing on against the mark is one contact; the boss counts not

        player.m_Rigidbody.Position = new Vector2(-3, 0);
        rig.Host.Step(3);
        player.m_Rigidbody.Position = new Vector2(-0.6f, 0);
        rig.Host.Step(3);
        Assert.Equal(2, raised);
    }
}

public class UIShieldTests
{
    [Fact]
    public void TheGaugeFollowsTheShieldPointsAndItsTrailCatchesUp()
    {
        using var rig = new HitRig();
        var shield = UIShield.share!;
        Assert.Same(shield, rig.Host.Find("Canvas/HUD/BossBar/Shield")!.GetComponent<UIShield>());

        shield.SetBar(100, 100);
        Assert.Equal(1f, shield.Fill, 4);
        Assert.Equal(0f, shield.cracks!.Color.A);
        shield.SetBar(70, 100);
        Assert.Equal(0.7f, shield.Fill, 4);
        Assert.True(shield.cracks.Color.A > 0);      // a worn shield shows cracks
        rig.Host.StepSeconds(0.1f);
        Assert.Equal(1f, shield.trail!.FillAmount, 4);
        rig.Host.StepSeconds(1f);
        Assert.Equal(0.7f, shield.trail.FillAmount, 4);

        shield.SetBar(-10, 100);                     // a blow past 0 shows empty, not less
        Assert.Equal(0f, shield.Fill);
        shield.SetBar(40, 0);                        // no full value: refused, the gauge keeps what it shows
        Assert.Equal(0f, shield.Fill);
        Assert.Contains(rig.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("SetBar"));
    }

    [Fact]
    public void ABreakFlashesThenStaysGreyUnderTheMarkUntilReset()
    {
        using var rig = new HitRig();
        var shield = UIShield.share!;
        int breaks = 0;
        shield.OnShieldBreak += () => breaks++;
        shield.SetBar(30, 100);

        shield.Breake();
        Assert.Equal(1, breaks);
        Assert.Equal(0f, shield.Fill);
        Assert.False(shield.wrong!.ActiveSelf);      // the mark waits for the blink
        rig.Host.StepSeconds(0.35f);
        Assert.False(shield.IsBroken);
        rig.Host.StepSeconds(0.5f);
        Assert.True(shield.IsBroken);
        Assert.Equal(UIShield.Grey, shield.Icon!.Color);
        Assert.True(shield.wrong.ActiveSelf);

        shield.Reset();
        Assert.Equal(1f, shield.Fill);
        Assert.Equal(Color.White, shield.Icon.Color);
        Assert.False(shield.wrong.ActiveSelf);

        // A reset in the middle of a blink is not greyed later by the blink's end.
        shield.Breake();
        rig.Host.StepSeconds(0.2f);
        shield.Reset();
        rig.Host.StepSeconds(1f);
        Assert.Equal(Color.White, shield.Icon.Color);
        Assert.False(shield.wrong.ActiveSelf);
        Assert.Equal(2, breaks);
    }
}
