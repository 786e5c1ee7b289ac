/*
 * Runs fighters in a headless scene and checks facing, knock-downs, death and revival, walking,
 * slow motion, the camera limits and the stored player record. Each test that needs a scene builds
 * its own Arena, which boots a host on a fresh temporary folder, builds the scene and steps until
 * both fighters stand on the floor. The test then calls a fighter method or presses a key, steps
 * the host by frames or seconds, and reads the state back. The player's record is static and
 * shared, so the fighter and ActorData.PlayerData give the same object. Sixty steps make one
 * second of real time.
 */
using System.Numerics;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>A small arena: a floor whose top is at y = 0, a camera with the follow rule and the two training fighters.</summary>
internal sealed class Arena : IDisposable
{
    public const int SceneIndex = 90;

    public Arena(int seed = 3)
    {
        // Data has a property initializer, so its folder exists before this constructor body
        // passes the path to the boot.
        Host = TestFloor.Boot(Data.Dir, seed);
        FighterContent.Register(Host.Runtime.Assets);
        // Player and Boss are assigned inside this builder, so they can be used only once the
        // scene has been built, which the constructor sees to before it returns.
        Host.Scene(SceneIndex, "Arena", rt =>
        {
            TestFloor.Floor(rt);
            TestFloor.Camera(rt).Object.Add(new MainCamera());
            // The actor core is tested on a plain fighter holding the player's record (the player template has its own controller).
            var player = FighterContent.BuildFighter<TrainingFighter>(rt.Assets, "Player", Tag.Player, FighterContent.PlayerId, FighterClips.PlayerStyle,
                FighterClips.Base(), new ActorData { HP = 2000, MP = 300 }, f => f.usePlayerData = true);
            // The player starts at x = -2 and the boss at x = 2, so each is in front of the other.
            // Tests that expect a push to the left when the boss attacks depend on this order.
            player.Transform.LocalPosition = new Vector3(-2, 0, 0);
            rt.Spawn(player);
            Player = (TrainingFighter)player.GetComponent<Actor>()!;
            Boss = (TrainingFighter)rt.Instantiate(FighterContent.DummyBossTemplate, new Vector3(2, 0, 0)).GetComponent<Actor>()!;
        });
        Host.Load(SceneIndex).Step(10); // settle on the floor
    }

    public TestDir Data { get; } = new();
    public HeadlessHost Host { get; }
    public TrainingFighter Player { get; private set; } = null!;
    public TrainingFighter Boss { get; private set; } = null!;
    public Runtime Runtime => Host.Runtime;

    public void Dispose() => Data.Dispose();
}

internal sealed class TestDir : IDisposable
{
    /// <summary>
    /// The new Guid gives each arena its own folder, so the data files of one test cannot be read
    /// or deleted by another.
    /// </summary>
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "orbek-actor-" + Guid.NewGuid().ToString("N"));
    public TestDir() => Directory.CreateDirectory(Dir);
    /// <summary>
    /// An IOException, such as from a file still open or a folder already gone, is swallowed so
    /// that cleanup cannot fail a test that passed. Other exception types still get through.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }
}

/// <summary>Walks its fighter every frame (what the player's input will do).</summary>
internal sealed class Walker : Component
{
    /// <summary>
    /// The object must also hold an Actor, or the lookup gives null and the frame throws.
    /// </summary>
    protected override void OnFrame() => GetComponent<Actor>()!.SimpleMove();
}

public class ActorTests
{
    [Fact]
    public void FightersStandOnTheFloorFacingEachOther()
    {
        using var arena = new Arena();
        var p = arena.Player;
        Assert.True(p.isGround);
        Assert.Equal(0f, p.Transform.Position.Y, 3);
        Assert.Equal(ActorDirection.Right, p.m_Direction);
        Assert.Equal(ActorDirection.Left, arena.Boss.m_Direction);
        Assert.Equal("idle", p.animator.CurrentStateName);
        // The player fighter holds the shared record read from the data file.
        Assert.Same(ActorData.PlayerData, p.m_ActorData);
        Assert.Equal(2000, p.m_ActorData.StartHP);
        Assert.Equal(5001, p.ID);
        Assert.Equal(Tag.Boss, arena.Boss.Object.Tag);
    }

    [Fact]
    public void SetDirectionRaisesOnlyOnARealChangeAndNotWhenLocked()
    {
        using var arena = new Arena();
        var p = arena.Player;
        var seen = new List<ActorDirection>();
        p.OnChangeDirection += d => seen.Add(d);

        p.SetDirection(1);                     // already facing right
        Assert.Empty(seen);
        Assert.Equal(1f, p.Transform.LocalScale.X);

        p.SetDirection(-1);
        Assert.Equal([ActorDirection.Right], seen);  // the facing before the change
        Assert.Equal(ActorDirection.Left, p.m_Direction);
        Assert.Equal(new Vector3(-1, 1, 1), p.Transform.LocalScale);

        p.canDirection = false;
        p.SetDirection(1);
        // The count is still one from the earlier turn, which shows that the locked call raised
        // nothing.
        Assert.Single(seen);
        Assert.Equal(ActorDirection.Left, p.m_Direction);
        Assert.Equal(-1f, p.Transform.LocalScale.X);
    }

    [Fact]
    public void AKnockDownRunsItsPhasesLandsOnceAndGetsUp()
    {
        using var arena = new Arena();
        var p = arena.Player;
        int ends = 0, ups = 0, starts = 0;
        p.BigDamageStart += () => starts++;
        p.BigDamageEnd += () => ends++;
        p.OnGetUp += () => ups++;

        p.TakeBigDamage(arena.Boss.Transform, 10, new Vector2(1, 10), false, true);
        // The phase, the lost control and the launch speed are all read before any step, so the
        // call itself must set them rather than the next frame.
        Assert.Equal(0.1f, p.animator.GetFloat("bigDamage"));
        Assert.False(p.canControl);
        Assert.Equal(new Vector2(-1, 10), p.m_Rigidbody.Velocity);   // away from the boss on the right

        var phases = new List<float>();
        bool shadowOnFloor = false;
        // 240 frames are 4 seconds, enough for the whole cycle of rise, fall, lying and getting
        // up.
        for (int i = 0; i < 240; i++)
        {
            arena.Host.Step();
            float phase = p.animator.GetFloat("bigDamage");
            // A phase is stored only when it differs from the last one, so the list holds the
            // order of phases and not their length. A phase that came back later would appear
            // twice and fail the comparison below.
            if (phases.Count == 0 || phases[^1] != phase) phases.Add(phase);
            if (!p.isGround && p.isBigDamage)
            {
                float vy = p.m_Rigidbody.Velocity.Y;
                // The phase follows vertical speed: above 0 gives 0.1, from 0 down to just above 1
                // - 10 = -9 gives 0.2, and -9 or faster downwards gives 0.3. For example, -5 is
                // 0.2 and -12 is 0.3. The check is limited to airborne frames because 0.4 and 0
                // belong to the floor.
                Assert.Equal(vy > 0 ? 0.1f : vy > 1 - 10 ? 0.2f : 0.3f, phase);
                // While the fighter is more than one unit up, its shadow's world height must be
                // about 0. One such frame is enough, hence the running or.
                if (p.Transform.Position.Y > 1) shadowOnFloor |= MathF.Abs(p.myShadow!.Transform.Position.Y) < 1e-3f;
            }
        }

        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0f], phases);
        Assert.Equal((1, 1, 1), (starts, ends, ups));
        Assert.True(shadowOnFloor);
        Assert.True(p.canControl);
        Assert.Equal(new Vector3(0, 0.01f, 0), p.myShadow!.Transform.LocalPosition); // back under the feet
        // The total covers the whole run, so a second burst of dust would push it past 30.
        Assert.Equal(30, p.dustBoomFloor!.EmittedTotal);
        Assert.Equal("idle", p.animator.CurrentStateName);
        Assert.Equal(1990, p.m_ActorData.HP);
    }

    [Fact]
    public void AHitInTheAirRelaunchesAwayFromTheAttacker()
    {
        using var arena = new Arena();
        var p = arena.Player;
        p.TakeBigDamage(p.Transform, 10, new Vector2(1, 10), false, true);
        // Forty frames are about 0.67 s, and the fighter must still be in flight for the next hit
        // to count as one in the air.
        arena.Host.Step(40);
        Assert.False(p.isGround);
        int starts = 0;
        // Subscribed after the first launch, so the single start counted below belongs to the
        // second hit alone.
        p.BigDamageStart += () => starts++;

        // The attacker stands to the left: the fighter turns to it and flies off to the right.
        var attacker = arena.Runtime.CreateObject("attacker");
        attacker.Transform.Position = new Vector3(p.Transform.Position.X - 1, 0, 0);
        // This is the ordinary damage call, yet in the air it restarts the knock-down: the phase
        // returns to 0.1 and the upward speed to 10.
        p.TakeDamage(attacker.Transform, 25, 4, false, false);

        Assert.Equal(ActorDirection.Left, p.m_Direction);
        Assert.Equal(new Vector2(0.5f, 10), p.m_Rigidbody.Velocity);
        Assert.Equal(10f, p.flyMaxSpeed);
        Assert.Equal(0.1f, p.animator.GetFloat("bigDamage"));
        Assert.Equal(1, starts);
        Assert.False(p.animator.GetBool("damage"));          // no light reaction on top
        Assert.Equal(2000 - 10 - 25, p.m_ActorData.HP);
    }

    [Fact]
    public void AFighterThatLandsDeadStaysDown()
    {
        using var arena = new Arena();
        var b = arena.Boss;
        int ups = 0, ends = 0;
        b.OnGetUp += () => ups++;
        b.BigDamageEnd += () => ends++;
        b.m_ActorData.HP = 5;

        b.TakeBigDamage(arena.Player.Transform, 10, new Vector2(1, 10), false, true);
        Assert.True(b.isDead);
        Assert.Equal(0, b.m_ActorData.HP);
        arena.Host.StepSeconds(6);   // slow motion stretches the fall

        // BigDamageEnd is raised although the fighter never gets up, so a listener must not take
        // it as a sign that the fighter is standing. OnGetUp is the event for that.
        Assert.Equal(1, ends);
        Assert.Equal(0, ups);
        Assert.True(b.isGround);
        Assert.False(b.canControl);
        Assert.Equal("lie", b.animator.CurrentStateName);   // no "dead" trigger: it lies where it fell
        Assert.Equal(0.4f, b.animator.GetFloat("bigDamage"));

        b.TakeDamage(arena.Player.Transform, 10, 4, false, false);  // ignored once dead
        Assert.Equal(Vector2.Zero, b.m_Rigidbody.Velocity);
    }

    [Fact]
    public void OffTheGroundTheFighterWalksAtNine()
    {
        using var arena = new Arena();
        var p = arena.Player;
        p.Object.Add(new Walker());
        // Two frames pass before the start position is taken, so the measured stretch begins with
        // the walk already under way.
        arena.Host.Step(2);
        float x0 = p.Transform.Position.X;
        arena.Host.Step(30);
        // Thirty frames are 0.5 s, so 3 units per second should cover 1.5 units, compared to one
        // decimal.
        Assert.Equal(3f * 0.5f, p.Transform.Position.X - x0, 1);   // 3 units per second on the floor
        Assert.Equal(0f, p.flySpeed);

        p.Jump();
        Assert.True(p.animator.GetBool("jump"));
        arena.Host.Step(3);
        Assert.False(p.isGround);
        // The air speed is added to the walking speed: 3 + 6 = 9 units per second, or 4.5 units
        // over the 30 frames measured below.
        Assert.Equal(6f, p.flySpeed);
        float x1 = p.Transform.Position.X;
        arena.Host.Step(30);
        Assert.False(p.isGround);
        Assert.Equal(9f * 0.5f, p.Transform.Position.X - x1, 1);

        Assert.True(arena.Host.StepUntil(() => p.isGround, 120));
        // One further frame runs after the landing is seen, before the extra speed and the jump
        // flag are expected to be cleared.
        arena.Host.Step();
        Assert.Equal(0f, p.flySpeed);
        Assert.False(p.animator.GetBool("jump"));
    }

    [Fact]
    public void OnReliveRestoresTheFullRecord()
    {
        using var arena = new Arena();
        var b = arena.Boss;
        b.m_ActorData.HP = 20;
        // The boss's MP drops from 200 to 50, so the check after the revival shows that MP is
        // refilled as well as HP.
        b.m_ActorData.CostMP(150);
        b.TakeDamage(arena.Player.Transform, 50, 4, false, false);
        Assert.True(b.isDead);
        arena.Host.StepSeconds(3);
        Assert.Equal("deadLie", b.animator.CurrentStateName);

        b.OnRelive();
        Assert.False(b.isDead);
        Assert.True(b.canControl);
        Assert.Equal((3000, 200), (b.m_ActorData.HP, b.m_ActorData.MP));
        // The record and control are back as soon as OnRelive returns, but the animator needs
        // stepped time to get from lying to idle.
        arena.Host.StepSeconds(1.5f);
        Assert.Equal("idle", b.animator.CurrentStateName);
    }

    [Fact]
    public void DeveloperKeysDriveTheWholeCycleOnEveryFighter()
    {
        using var arena = new Arena();
        DeveloperKeys.Enabled = true;
        // The switch is static and would outlive this test. The using puts it back even when an
        // assertion throws, and because it is declared after the arena it runs before the arena is
        // disposed.
        using var off = new Restore(() => DeveloperKeys.Enabled = false);
        var (p, b) = (arena.Player, arena.Boss);

        arena.Host.Press(Key.D1);
        // One key press must reach both fighters, each losing 10 from its own full HP.
        foreach (var f in (Actor[])[p, b])
        {
            Assert.True(f.isBigDamage);
            Assert.True(f.m_Rigidbody.Velocity.Y > 0);
            Assert.Equal(f.m_ActorData.StartHP - 10, f.m_ActorData.HP);
            Assert.Equal("bigDamageUp", f.animator.CurrentStateName);
        }
        arena.Host.StepSeconds(3);
        Assert.Equal("idle", p.animator.CurrentStateName);

        arena.Host.Press(Key.D2);
        Assert.Equal("hit", p.animator.CurrentStateName);
        // Its own transform is the attacker: not to its right, so it turns left and is pushed right.
        Assert.Equal(ActorDirection.Left, p.m_Direction);
        Assert.InRange(p.m_Rigidbody.Velocity.X, 3f, 4f);

        arena.Host.Press(Key.D3).Step(60);
        Assert.Equal("deadLie", b.animator.CurrentStateName);
        arena.Host.Press(Key.D4).Step(60);
        Assert.Equal("idle", b.animator.CurrentStateName);
    }

    [Fact]
    public void AFatalHitSlowsTimeForOneRealSecond()
    {
        using var arena = new Arena();
        var b = arena.Boss;
        b.m_ActorData.HP = 10;
        // Damage equal to the remaining HP is fatal: 10 - 10 leaves 0, which counts as dead.
        b.TakeDamage(arena.Player.Transform, 10, 4, false, false);

        Assert.True(b.isDead);
        Assert.False(b.canControl);
        Assert.Equal(0.2f, arena.Runtime.Time.TimeScale);
        arena.Host.Step(57);                                      // 0.95 s of real time
        Assert.Equal(0.2f, arena.Runtime.Time.TimeScale);
        // 57 + 6 = 63 frames make 1.05 s, just past the limit. Were the second counted in slowed
        // time, it would last 1 / 0.2 = 5 s, or 300 frames, and this check would fail.
        arena.Host.Step(6);
        Assert.Equal(1f, arena.Runtime.Time.TimeScale);
        arena.Host.Step(90);
        Assert.Equal("deadLie", b.animator.CurrentStateName);
    }

    [Fact]
    public void TheCameraFollowsInsideItsArea()
    {
        using var arena = new Arena();
        var cam = MainCamera.share!;
        cam.target = arena.Player.Transform;
        arena.Player.Object.Add(new Walker());
        var xs = new List<float>();
        // 400 frames are about 6.7 s, or 20 units of unhindered walking at 3 per second, while the
        // camera may move only 1.5 units from -1 to 0.5. That forces it against its right edge.
        for (int i = 0; i < 400; i++)
        {
            arena.Host.Step();
            var c = cam.Transform.Position;
            Assert.InRange(c.X, -1f, 0.5f);
            Assert.InRange(c.Y, 1f, 8f);
            xs.Add(c.X);
        }
        // The comparison is exact, so the camera must come to rest on the limit itself and not
        // merely drift towards it.
        Assert.Equal(0.5f, xs[^1]);
        Assert.Equal(-10f, cam.Transform.Position.Z, 1);
    }
}

public class ActorDataTests
{
    [Fact]
    public void ThePlayerRecordIsReadOnceAndReloadedAfterADefeat()
    {
        using var arena = new Arena();
        var d = ActorData.PlayerData;
        Assert.Same(d, arena.Player.m_ActorData);
        Assert.Equal((2000, 2000, 300, 300, 10), (d.HP, d.StartHP, d.MP, d.StartMP, d.addMPValue));
        Assert.Equal([20, 30, 50], d.AttackPoints!);
        Assert.Equal([60, 90, 120], d.SkillCostMP!);

        // Kept as the fight left it: the file is not read again...
        File.Delete(Path.Combine(arena.Data.Dir, "PlayerData.xml"));
        d.CostHP(500);
        Assert.Same(d, ActorData.PlayerData);
        Assert.Equal(1500, d.HP);

        // ...until the player has been beaten.
        d.CostHP(5000);
        // The array is spoiled after the defeat, so the 20 read below shows that the next read of
        // PlayerData refilled this same object in place. The file was deleted above, so the
        // restored values do not come from its old contents.
        d.AttackPoints![0] = 999;
        Assert.Same(d, ActorData.PlayerData);
        Assert.Equal((2000, 20), (d.HP, d.AttackPoints[0]));
    }

    [Fact]
    public void WritingStoresTheFullValuesAndSwapsTheRecord()
    {
        using var arena = new Arena();
        var d = ActorData.PlayerData;
        var upgraded = d.Clone();
        upgraded.CostHP(700);                   // a fight left it hurt
        upgraded.AttackPoints![2] = 80;
        upgraded.addMPValue = 14;
        // The assignment does two things: it writes the record to the data file and makes this
        // object the shared one.
        ActorData.PlayerData = upgraded;
        Assert.Same(upgraded, ActorData.PlayerData);

        var text = File.ReadAllText(Path.Combine(arena.Data.Dir, "PlayerData.xml"));
        // The clone's HP is 2000 - 700 = 1300 at this point, yet the file gets the full 2000, so
        // damage taken in a fight is not saved.
        Assert.Contains("HP=\"2000\"", text);
        Assert.Contains("HeavyHitATK=\"80\"", text);
        Assert.Contains("AddMPSpeed=\"14\"", text);

        // A LAN record ignores the upgrade and the file's HP and MP.
        var lan = ActorData.CreateLanPlayerData();
        Assert.Equal((2000, 2000, 300, 300), (lan.HP, lan.StartHP, lan.MP, lan.StartMP));
        Assert.Equal([20, 30, 50], lan.AttackPoints!);

        // A record without its arrays cannot be saved and leaves the shared one alone.
        Assert.Throws<ArgumentException>(() => ActorData.PlayerData = new ActorData { HP = 1 });
        Assert.Same(upgraded, ActorData.PlayerData);
    }

    [Theory]
    [InlineData("AddHP", 100, 1970, 2000)]
    [InlineData("CostHP", 5000, 2000, 0)]
    [InlineData("AddMP", 999, 100, 300)]
    [InlineData("CostMP", 999, 100, 0)]
    public void ChangesStayInsideZeroAndFull(string op, int val, int start, int expected)
    {
        var d = new ActorData { HP = 2000, MP = 300 };
        // Init must run while HP and MP still hold their full values, 2000 and 300, since these
        // are the upper limits the cases expect. The start value is written only afterwards.
        d.Init(null);
        if (op.EndsWith("HP")) d.HP = start; else d.MP = start;
        switch (op)
        {
            case "AddHP": d.AddHP(val); break;
            case "CostHP": d.CostHP(val); break;
            case "AddMP": d.AddMP(val); break;
            default: d.CostMP(val); break;
        }
        // Each case would leave the range without a limit: 1970 + 100 = 2070 stops at 2000, 2000 -
        // 5000 at 0, 100 + 999 = 1099 at 300, and 100 - 999 at 0.
        Assert.Equal(expected, op.EndsWith("HP") ? d.HP : d.MP);
    }
}

/// <summary>Runs an action when disposed (puts a class-wide switch back).</summary>
internal sealed class Restore(Action undo) : IDisposable
{
    public void Dispose() => undo();
}
