using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

public class SupplyTests
{
    private static int Packs(Runtime rt) => rt.FindAll<Supplies>().Count;

    public static TheoryData<GameMode, int[]> Drops => new()
    {
        { GameMode.SINGLEPLAYER, [90, 60, 30, 0] },
        { GameMode.MULTIPLAYER, [] },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void PacksDropOnTheClocksThirtySecondMarks(GameMode mode, int[] expected)
    {
        TimeManager clock = null!;
        using var rig = new HitRig(mode, rt =>
        {
            // As in the battle scene: a single-player clock sleeps until the match is built.
            var clockObj = new SceneObject("TimeManager");
            clock = clockObj.Add(new TimeManager { time = 99 });
            clockObj.SetActive(false);
            rt.Spawn(clockObj);
            var gm = new SceneObject("GameManager");
            gm.Add(new GameManager { timeManager = clock });
            rt.Spawn(gm);
            rt.Spawn(SupplyContent.BuildManager(rt));
        });
        clock.Object.SetActive(true);

        var dropped = new List<int>();
        while (clock.time > 0 || dropped.Count < expected.Length && clock.canCountTime)
        {
            int before = Packs(rig.Runtime);
            clock.OnCountTime();
            rig.Host.Step();
            if (Packs(rig.Runtime) > before) dropped.Add(clock.time);
            if (clock.time == 0) { clock.OnCountTime(); rig.Host.Step(); break; }   // the tick that ends the match
        }
        Assert.Equal(expected, dropped);
        Assert.Equal(expected.Length, Packs(rig.Runtime));
    }

    [Fact]
    public void APackFallsFromAboveTheOriginAndStaysUntilAFighterTouchesIt()
    {
        using var rig = new HitRig();
        var player = rig.Fighter("P", Tag.Player, -4f, hp: 2000);
        var boss = rig.Fighter("B", Tag.Boss, 4f);
        rig.Runtime.Spawn(SupplyContent.BuildManager(rig.Runtime));
        rig.Host.Step(3);

        var pack = SupplyManager.share!.SpawnOne()!;
        rig.Host.Step();
        Assert.Equal(0f, pack.Transform.Position.X, 3);
        Assert.True(pack.Transform.Position.Y > BattleScene.CameraRest.Y + BattleScene.CameraHalfHeight);  // out of sight
        Assert.True(rig.Host.StepUntil(() => pack.GetComponent<Supplies>()!.landed, 600));
        rig.Host.StepSeconds(10);                 // nobody comes: it waits on the floor
        Assert.True(InPlay(pack));
        Assert.Equal(0f, pack.Transform.Position.Y, 2);

        player.m_ActorData.CostHP(1500);
        player.m_Rigidbody.Position = new Vector2(-1.2f, 0);
        for (int i = 0; i < 60 && InPlay(pack); i++)
        {
            player.m_Rigidbody.Velocity = new Vector2(3, 0);
            rig.Host.Step();
        }
        Assert.False(InPlay(pack));
        Assert.Equal(600, player.m_ActorData.HP);
        Assert.Equal(3000, boss.m_ActorData.HP);

        // The taken pack is kept: the next drop is the same object, back up in the sky and falling anew.
        player.m_Rigidbody.Position = new Vector2(-4f, 0);
        rig.Host.Step();
        var again = SupplyManager.share!.SpawnOne()!;
        Assert.Same(pack, again);
        rig.Host.Step();
        var supplies = again.GetComponent<Supplies>()!;
        Assert.False(supplies.landed || supplies.taken);
        Assert.True(again.Transform.Position.Y > BattleScene.CameraRest.Y + BattleScene.CameraHalfHeight);
        Assert.True(again.Find(Supplies.ArtChild + "/" + Supplies.ParachuteChild)!.ActiveSelf);
        Assert.True(rig.Host.StepUntil(() => supplies.landed, 600));
        Assert.Equal(0f, again.Transform.Position.X, 2);
    }

    private static bool InPlay(SceneObject pack) => pack.IsAlive && pack.ActiveSelf;

    [Fact]
    public void ATakerGainsTheHpUpToItsFullAndTheGainPopsUpOverIt()
    {
        using var rig = new HitRig();
        var boss = rig.Fighter("B", Tag.Boss, 0f);
        var player = rig.Fighter("P", Tag.Player, 0f, hp: 2000);   // both stand where the pack comes down
        var manager = rig.Runtime.Spawn(SupplyContent.BuildManager(rig.Runtime)).GetComponent<SupplyManager>()!;
        rig.Host.Step(3);
        boss.m_ActorData.CostHP(40);
        player.m_ActorData.CostHP(500);
        var wall = new SceneObject("Wall") { Tag = "Untagged", Layer = Layers.Get(Actor.WallLayer) };
        wall.Transform.LocalPosition = new Vector3(0.5f, 3f, 0);
        wall.Add(new BoxCollider { Size = new Vector2(0.2f, 0.5f) });   // brushed on the way down: no pickup
        rig.Runtime.Spawn(wall);

        var pack = manager.SpawnOne()!;
        Assert.True(rig.Host.StepUntil(() => !InPlay(pack), 600));
        rig.Host.Step();

        // One pack, one taker: whoever it reached first gains (the boss only its missing 40, up to its full 3000).
        int bossGain = boss.m_ActorData.HP - 2960, playerGain = player.m_ActorData.HP - 1500;
        Assert.True((bossGain, playerGain) is (40, 0) or (0, 100), $"boss +{bossGain}, player +{playerGain}");
        var taker = bossGain > 0 ? (Actor)boss : player;
        // the taker's bar shows the new HP (a pack that changed the record behind the HUD's back left a
        // boss bar 100 HP short for the rest of the fight)
        UIFighterBar bar = taker == boss ? UIBossBarManager.share! : UIBarManager.Instance!.playerBars[0]!;
        Assert.Equal($"{taker.m_ActorData.HP}/{taker.m_ActorData.StartHP}", bar.hpText!.Text);
        var tip = Assert.Single(rig.Runtime.FindAll<UIFloatingTip>()).Object;
        Assert.Equal("+100", tip.GetComponentInChildren<UiText>()!.Text);
        var over = rig.Runtime.Ui.WindowToCanvas(rig.Runtime.MainCamera!.WorldToScreen(taker.Transform.Position2D + new Vector2(0, 1)));
        Assert.True(MathF.Abs(over.X - tip.Transform.LocalPosition.X) < 8, $"tip at {tip.Transform.LocalPosition}, taker at {over}");
    }
}
