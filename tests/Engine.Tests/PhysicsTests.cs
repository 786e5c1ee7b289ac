/*
 * Checks the physics world through whole scenes: landing, friction, walking, triggers, raycasts,
 * layers and debug drawing. Ground and Fighter build the usual pieces, Host loads them into a host
 * without rendering, and the test then steps frames and reads body positions and velocities. A
 * Recorder on an object keeps the reports it received, in order, so whole event lists can be
 * compared. Frames last 1/60 s but physics steps 0.02 s, so 60 frames hold 50 steps; the frame
 * counts and tolerances below depend on that.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class PhysicsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Writes every contact and trigger report it receives as "kind:otherTag".</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Kept in order of arrival, so a comparison with a full list also catches repeated or
        /// misplaced reports.
        /// </summary>
        public readonly List<string> Events = new();
        /// <summary>
        /// Holds the newest contact only; tests read it after a single begin, for the normal, point
        /// and collider.
        /// </summary>
        public Contact LastBegin;
        protected internal override void OnContactBegin(Contact c) { Events.Add("begin:" + c.Other.Tag); LastBegin = c; }
        protected internal override void OnContactEnd(Contact c) => Events.Add("end:" + c.Other.Tag);
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Object.Tag);
        protected internal override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.Object.Tag);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Object.Tag);
        public int Count(string e) => Events.Count(x => x == e);
    }

    /// <summary>Walks the way fighters do: one explicit move per frame, from the body's position.</summary>
    private sealed class Walker : Component
    {
        public float Speed;
        protected internal override void OnFrame()
        {
            var body = GetComponent<Body>()!;
            // Position has to include a move still waiting for its step, since some frames have no
            // physics step. Otherwise those frames would be lost: at speed 1.5, 50 moves of 0.025
            // give 1.25 instead of 1.5.
            body.MovePosition(body.Position + new Vector2(Speed * Time.DeltaTime, 0));
        }
    }

    /// <summary>
    /// Fails on purpose, to show that one broken handler does not keep the others from being
    /// called.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void OnContactBegin(Contact c) => throw new InvalidOperationException("handler broke");
    }

    /// <summary>A static ground box whose top face is at <paramref name="top"/>, spanning x0..x1.</summary>
    private static SceneObject Ground(Runtime rt, float x0, float x1, float top = 0, string tag = "Ground", string layer = "Ground")
    {
        var g = rt.CreateObject(tag);
        g.Tag = tag;
        g.Layer = Layers.Get(layer);
        // The box is 1 high, so its centre lies half a unit below the top. For x0 = 0, x1 = 4 and
        // top = 0 the centre is (2, -0.5) and the size 4 x 1.
        g.Transform.LocalPosition = new Vector3((x0 + x1) / 2, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector2(x1 - x0, 1);
        return g;
    }

    /// <summary>A 1 x 2 fighter whose origin is at its feet.</summary>
    private static SceneObject Fighter(Runtime rt, Vector2 feet, string tag = "Player", string layer = "Fighter")
    {
        // Built unattached and spawned last, so that body, collider and recorder enter the world
        // together.
        var f = new SceneObject(tag) { Tag = tag, Layer = Layers.Get(layer) };
        f.Transform.LocalPosition = new Vector3(feet, 0);
        f.AddComponent<Body>();
        var box = f.AddComponent<BoxCollider>();
        box.Size = new Vector2(1, 2);
        // Lifts the 2-high box by half its height, so the object's y is the height of its feet and
        // 0 means standing on a default ground.
        box.Offset = new Vector2(0, 1);
        f.AddComponent<Recorder>();
        return rt.Spawn(f);
    }

    /// <summary>
    /// Loads one scene without drawing. A test that looks at draw commands has to build its own
    /// host.
    /// </summary>
    private static HeadlessHost Host(Action<Runtime> build)
    {
        var host = new HeadlessHost { Render = false };
        return host.Scene(0, "t", build).Load(0);
    }

    /// <summary>
    /// Both lookups need a live object at the path; after a destroy, use a reference taken earlier.
    /// </summary>
    private static Body BodyOf(HeadlessHost host, string path) => host.Find(path)!.GetComponent<Body>()!;
    private static Recorder RecorderOf(HeadlessHost host, string path) => host.Find(path)!.GetComponent<Recorder>()!;

    [Fact]
    public void Launched_fighter_lands_with_vertical_velocity_exactly_zero_and_one_contact_begin()
    {
        var host = Host(rt =>
        {
            Ground(rt, -10, 10).AddComponent<Recorder>();
            Fighter(rt, new Vector2(0, 0.5f)).GetComponent<Body>()!.Velocity = new Vector2(1, 10);
        });
        var body = BodyOf(host, "Player");
        // The height condition rules out the top of the jump, where the velocity may also pass
        // zero: the fighter rises to about 0.5 + 100 / 19.62 = 5.6. The flight takes about 2.1 s,
        // or 126 frames, well under the limit of 300.
        Assert.True(host.StepUntil(() => body.Velocity.Y == 0 && body.Transform.Position.Y < 1, 300));
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // Exact on purpose: gravity must leave no remainder in the velocity of a resting body,
            // not even for one frame.
            Assert.Equal(0f, body.Velocity.Y);
        }
        Assert.Equal(0f, body.Transform.Position.Y, 4);
        Assert.Equal(1f, body.Velocity.X); // sliding along the floor keeps the tangential speed
        // A single begin over two seconds of sliding shows that the contact does not flicker. The
        // ground has no Body, yet its recorder is told as well.
        Assert.Equal(["begin:Ground"], RecorderOf(host, "Player").Events);
        Assert.Equal(["begin:Player"], RecorderOf(host, "Ground").Events);
        var seenByFighter = RecorderOf(host, "Player").LastBegin;
        Assert.Equal(new Vector2(0, 1), seenByFighter.Normal); // from the ground towards the fighter
        Assert.Equal(new Vector2(0, -1), RecorderOf(host, "Ground").LastBegin.Normal);
        Assert.Equal(0f, seenByFighter.Point.Y, 3);
        Assert.Same(body.GetComponent<BoxCollider>(), seenByFighter.Collider);
        Assert.True(host.Runtime.Physics.IsTouching(body.GetComponent<BoxCollider>()!, host.Find("Ground")!.GetComponent<BoxCollider>()!));
    }

    [Fact]
    public void Friction_brings_a_knock_back_slide_to_rest_but_not_in_the_air()
    {
        var host = Host(rt =>
        {
            Ground(rt, -20, 20);
            var f = Fighter(rt, Vector2.Zero);
            f.GetComponent<Body>()!.Friction = 0.5f;
            // Starts high enough to be still in the air when its speed is read: 35 frames of
            // falling take it down only about 1.7 units.
            var flier = Fighter(rt, new Vector2(0, 10), tag: "Flier");
            flier.GetComponent<Body>()!.Friction = 0.5f;
            flier.GetComponent<Body>()!.Velocity = new Vector2(-4, 0);
        });
        var body = BodyOf(host, "Player");
        // Lets the fighter settle into contact first, since friction needs something to press
        // against.
        host.Step(5);
        body.Velocity = new Vector2(4, 0);
        host.Step(30);
        Assert.Equal(-4f, BodyOf(host, "Flier").Velocity.X); // still falling: nothing to brake on
        // Braking at 0.5 * 9.81 = 4.9 units/s² stops a speed of 4 in about 0.82 s, or 49 frames;
        // 120 frames leave ample room.
        host.Step(90);
        Assert.Equal(0f, body.Velocity.X);
        // v² / (2 μ g) = 16 / 9.81 = 1.63, plus half a step of travel at the start speed
        Assert.InRange(body.Transform.Position.X, 1.6f, 1.72f);
    }

    [Fact]
    public void A_fast_fall_onto_the_very_edge_of_a_platform_lands_on_it()
    {
        // 0.02 of the fighter's width over the platform, arriving at about 0.2 units per step: the
        // shallow side overlap must not win over the way it came in (from above).
        var host = Host(rt => { Ground(rt, 0, 4); Fighter(rt, new Vector2(-0.48f, 4)); });
        host.Step(90);
        var body = BodyOf(host, "Player");
        // The right face is at -0.48 + 0.5 = 0.02. Resolved sideways, the fighter would be pushed
        // to x = -0.5 and fall past the platform.
        Assert.Equal(-0.48f, body.Transform.Position.X, 4);
        Assert.Equal(0f, body.Transform.Position.Y, 4);
        Assert.Equal(0f, body.Velocity.Y);
    }

    [Fact]
    public void Walking_chains_explicit_moves_stops_at_a_wall_and_off_a_ledge_ends_the_contact()
    {
        var host = Host(rt =>
        {
            Ground(rt, -10, 4);
            var wall = Ground(rt, 2.5f, 3.5f, top: 3, tag: "Wall", layer: "Default"); // a 1-wide, 4-high block standing at x 2.5..3.5
            // Replaces the 1 x 1 box from the helper. Size and centre must change together: centre
            // y 1 and height 4 give a block from -1 to 3, sunk into the ground so no gap is left
            // at its foot.
            wall.GetComponent<BoxCollider>()!.Size = new Vector2(1, 4);
            wall.Transform.LocalPosition = new Vector3(3, 1, 0);
            Fighter(rt, Vector2.Zero).AddComponent<Walker>().Speed = 3;
        });
        var body = BodyOf(host, "Player");
        var walker = body.GetComponent<Walker>()!;
        walker.Speed = 1.5f;
        host.Step(60);
        walker.Enabled = false;
        // Gives the last requested move a physics step to be carried out in before the position is
        // read.
        host.Step(3);
        Assert.Equal(1.5f, body.Transform.Position.X, 2); // 60 frames of 1/60 s, though only 50 physics steps ran

        walker.Enabled = true;
        walker.Speed = 3;
        host.Step(60);
        // Unhindered, one second at speed 3 would lead from 1.5 to 4.5. The wall's left face is at
        // 2.5 and the fighter is half a unit wide to each side, so it stops at 2.
        Assert.Equal(2f, body.Transform.Position.X, 3); // right face at the wall's left face
        Assert.Equal(0f, body.Transform.Position.Y, 4);
        Assert.Equal(0f, body.Velocity.Y);

        // The other way, off the ledge at x = -10.
        walker.Speed = -6;
        host.StepUntil(() => body.Transform.Position.Y < -1, 600);
        var events = RecorderOf(host, "Player").Events;
        // The order matters: the wall is left as soon as the fighter turns round, the ground only
        // once its box has cleared the ledge.
        Assert.Equal(["begin:Ground", "begin:Wall", "end:Wall", "end:Ground"], events);
        Assert.True(body.Velocity.Y < 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Collision_matrix_decides_whether_a_fighter_stands_on_the_ground(bool collide)
    {
        var host = Host(rt =>
        {
            // Set before either object exists, so the first step already obeys it.
            rt.Physics.SetLayerCollision(Layers.Get("Ghost"), Layers.Get("Ground"), collide);
            Ground(rt, -5, 5);
            Fighter(rt, new Vector2(0, 1), layer: "Ghost");
        });
        // Without a floor, 1.5 s of falling covers about 11 units, so the height check below
        // cannot confuse the two cases.
        host.Step(90);
        var body = BodyOf(host, "Player");
        Assert.Equal(collide, body.Transform.Position.Y > -0.01f);
        Assert.Equal(collide ? ["begin:Ground"] : [], RecorderOf(host, "Player").Events);
        // Asked with the layers swapped: the setting belongs to the pair, whatever the order.
        Assert.Equal(collide, host.Runtime.Physics.GetLayerCollision(Layers.Get("Ground"), Layers.Get("Ghost")));
    }

    [Fact]
    public void Trigger_reports_enter_stay_exit_to_both_sides_with_the_other_tag_and_pushes_nothing()
    {
        var host = Host(rt =>
        {
            var zone = rt.CreateObject("Zone");
            zone.Tag = "Zone";
            // The zone covers x 2.5 to 3.5, and with the fighter's half width on each side the
            // boxes overlap while its x lies between 2 and 4.
            zone.Transform.LocalPosition = new Vector3(3, 1, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector2(1, 4);
            zone.AddComponent<Recorder>();
            var f = Fighter(rt, Vector2.Zero);
            var body = f.GetComponent<Body>()!;
            // There is no ground in this scene; without gravity the speed can change only if the
            // trigger pushes.
            body.GravityScale = 0;
            body.Velocity = new Vector2(5, 0);
        });
        var body = BodyOf(host, "Player");
        // Two seconds at 5 units/s carry the fighter 10 units, well beyond the zone, so the exit
        // has been reported.
        host.Step(120);
        Assert.Equal(new Vector2(5, 0), body.Velocity);

        foreach (var (path, other) in new[] { ("Zone", "Player"), ("Player", "Zone") })
        {
            var events = RecorderOf(host, path).Events;
            Assert.Equal("enter:" + other, events[0]);
            Assert.Equal("exit:" + other, events[^1]);
            // Overlap lasts 2 units at 5 units/s: 20 steps, the first one reported as the enter.
            Assert.InRange(events.Count(e => e == "stay:" + other), 18, 20);
            // Between first and last there may be only stays: a second enter or an early exit
            // would fail here.
            Assert.All(events[1..^1], e => Assert.Equal("stay:" + other, e));
        }
    }

    /// <summary>
    /// The ways a trigger can vanish while something is still inside it, with no movement to end
    /// the overlap.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    public void A_trigger_that_leaves_the_world_reports_exit_once(Removal how)
    {
        var host = Host(rt =>
        {
            var zone = rt.CreateObject("Zone");
            zone.Tag = "Zone";
            zone.Transform.LocalPosition = new Vector3(0, 1, 0);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.AddComponent<Recorder>();
            Ground(rt, -5, 5);
            Fighter(rt, Vector2.Zero);
        });
        host.Step(10);
        // Object and recorder are fetched now, because a lookup by path would not work after the
        // destroy case.
        var zone = host.Find("Zone")!;
        var zoneRecorder = zone.GetComponent<Recorder>()!;
        switch (how)
        {
            case Removal.DisableCollider: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DeactivateObject: zone.SetActive(false); break;
            default: host.Runtime.Destroy(zone); break;
        }
        host.Step(10);
        var player = RecorderOf(host, "Player");
        Assert.Equal(1, player.Count("exit:Zone"));
        Assert.Equal("exit:Zone", player.Events.Last(e => e.EndsWith(":Zone")));
        // With only its collider disabled, the zone's recorder is still active and hears the exit.
        // On a deactivated or destroyed object it gets no call, while the player is told in all
        // three cases.
        Assert.Equal(how == Removal.DisableCollider ? 1 : 0, zoneRecorder.Count("exit:Player"));
        Assert.DoesNotContain(host.Runtime.Physics.Colliders, c => c.Object == zone);
        // The zone is the only collider on the Default layer here, so a ray down through its old
        // place must miss even with triggers included.
        Assert.False(host.Runtime.Physics.Raycast(new Vector2(0, 3), new Vector2(0, -1), 5, "Default", hitTriggers: true).Hit);
    }

    [Fact]
    public void Switching_the_ground_off_ends_the_contact_and_the_fighter_falls()
    {
        var host = Host(rt => { Ground(rt, -5, 5); Fighter(rt, Vector2.Zero); });
        host.Step(10);
        host.Find("Ground")!.GetComponent<BoxCollider>()!.Enabled = false;
        // Half a second of free fall is about 1.2 units, clearly below the checked -0.5.
        host.Step(30);
        Assert.Equal(["begin:Ground", "end:Ground"], RecorderOf(host, "Player").Events);
        Assert.True(BodyOf(host, "Player").Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void A_throwing_contact_handler_is_logged_and_the_step_goes_on()
    {
        var host = Host(rt =>
        {
            Ground(rt, -5, 5).AddComponent<Recorder>();
            var f = Fighter(rt, new Vector2(0, 1));
            // The recorder was added first; put the thrower ahead of a second recorder.
            f.AddComponent<Thrower>();
            // Sits behind the thrower, so it records the begin only if the exception is caught per
            // handler and not around the whole loop.
            f.AddComponent<Recorder>();
        });
        host.Step(90);
        var recorders = new List<Recorder>();
        host.Find("Player")!.GetComponents(recorders);
        // Looks at both recorders of the fighter, the one before and the one after the thrower.
        Assert.All(recorders, r => Assert.Equal(["begin:Ground"], r.Events));
        Assert.Equal(["begin:Player"], RecorderOf(host, "Ground").Events);
        // One landing raises one begin, hence one logged exception; more would mean the contact
        // was reported again.
        Assert.Equal(1, host.Runtime.Log.ExceptionCount);
        Assert.True(host.Runtime.Log.Contains("handler broke"));
        Assert.True(host.Runtime.Log.Contains("OnContactBegin"));
        Assert.Equal(0f, BodyOf(host, "Player").Velocity.Y);
    }

    [Fact]
    public void Kinematic_body_follows_explicit_moves_without_gravity_and_carries_a_dynamic_body()
    {
        var host = Host(rt =>
        {
            var lift = rt.CreateObject("Lift");
            lift.Tag = "Lift";
            // Centre -0.5 with height 1 puts the lift's top face at 0, just below the fighter's
            // start at 0.2.
            lift.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            lift.AddComponent<Body>().Type = BodyType.Kinematic;
            lift.AddComponent<BoxCollider>().Size = new Vector2(4, 1);
            Fighter(rt, new Vector2(0, 0.2f));
        });
        host.Step(30); // the fighter settles on the lift
        var lift = BodyOf(host, "Lift");
        for (int i = 0; i < 60; i++)
        {
            // Chained like the Walker's moves: 60 moves of 0.02 raise the lift by 1.2, from -0.5
            // to 0.7, even though fewer steps than frames run.
            lift.MovePosition(lift.Position + new Vector2(0, 0.02f));
            host.Step();
        }
        // Lets a move that is still waiting take effect before positions are compared.
        host.Step(2);
        Assert.Equal(0f, lift.Transform.Position.X);
        Assert.Equal(0.7f, lift.Transform.Position.Y, 4);
        // Explicit moves must not turn into velocity, or the lift would drift on after the last
        // one.
        Assert.Equal(Vector2.Zero, lift.Velocity);
        var fighter = BodyOf(host, "Player");
        Assert.Equal(1.2f, fighter.Transform.Position.Y, 3); // still standing on the lift's top face
        // No end and no second begin: the fighter stayed in contact during the whole ride.
        Assert.Equal(["begin:Lift"], RecorderOf(host, "Player").Events);
    }

    [Fact]
    public void Dynamic_bodies_land_on_each_other_and_both_hear_of_it()
    {
        var host = Host(rt =>
        {
            Ground(rt, -5, 5);
            Fighter(rt, Vector2.Zero, tag: "Boss");
            var pack = Fighter(rt, new Vector2(0, 3), tag: "Pack");
            pack.GetComponent<BoxCollider>()!.Size = new Vector2(0.5f, 0.5f);
            // Half the box height, so the pack's origin is its underside and its resting height
            // equals the top of the boss, 2.
            pack.GetComponent<BoxCollider>()!.Offset = new Vector2(0, 0.25f);
        });
        host.Step(120);
        // Only membership is checked, because the boss also reports its contact with the ground.
        Assert.Contains("begin:Pack", RecorderOf(host, "Boss").Events);
        Assert.Equal(["begin:Boss"], RecorderOf(host, "Pack").Events);
        Assert.Equal(2f, BodyOf(host, "Pack").Transform.Position.Y, 3); // resting on the boss's head...
        Assert.Equal(0f, BodyOf(host, "Pack").Velocity.Y);
        Assert.Equal(0f, BodyOf(host, "Boss").Transform.Position.Y, 3);  // ...without pressing it into the floor
    }

    [Theory]
    // origin (x, y), direction, distance, layer, triggers, expected distance (null: miss)
    [InlineData(0f, 0f, 0f, -1f, 0.03f, "Ground", false, 0f)]      // the fighter's feet on the floor
    [InlineData(0f, 0.02f, 0f, -1f, 0.03f, "Ground", false, 0.02f)] // just above it
    [InlineData(0f, 0.05f, 0f, -1f, 0.03f, "Ground", false, null)]  // too high for the probe
    [InlineData(0f, 0f, 0f, -1f, 0.03f, "Fighter", false, null)]    // another layer
    [InlineData(0f, 5f, 0f, -1f, 100f, "Ground", false, 5f)]        // the shadow's long ray
    [InlineData(-8f, -0.5f, 1f, 0f, 10f, "Ground", false, 2f)]       // from the side into the wall face
    [InlineData(0f, 3f, 0f, -1f, 10f, "Default", false, null)]      // the trigger is skipped...
    [InlineData(0f, 3f, 0f, -1f, 10f, "Default", true, 1.5f)]       // ...unless asked for
    public void Raycast_hits_the_nearest_box_of_the_layer(float ox, float oy, float dx, float dy, float distance, string layer, bool triggers, float? expected)
    {
        var host = Host(rt =>
        {
            Ground(rt, -6, 6);
            var zone = rt.CreateObject("Zone");
            zone.Transform.LocalPosition = new Vector3(0, 1, 0);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
        });
        // Called right after loading, without a step: the colliders must already be known to
        // queries.
        var hit = host.Runtime.Physics.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), distance, layer, triggers);
        Assert.Equal(expected.HasValue, hit.Hit);
        if (!hit) return;
        Assert.Equal(expected!.Value, hit.Distance, 4);
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        // The distance is measured in world units along the normalized direction, whatever the
        // length of the vector passed in.
        Assert.Equal(new Vector2(ox, oy) + dir * hit.Distance, hit.Point);
        // Holds because each ray runs along an axis and meets the box face head on.
        Assert.Equal(-dir, hit.Normal);
        Assert.Equal(triggers ? "Zone" : "Ground", hit.Collider!.Object.Name);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 2f)]   // facing right: the offset box sits right of the origin
    [InlineData(-1f, -1f, 0f, 1f, 2f)] // facing left (mirrored): the same box on the other side
    public void Collider_bounds_follow_offset_scale_and_mirroring(float facing, float x, float y, float w, float h)
    {
        // The offset is mirrored with the scale but the size stays positive: x spans 0 to 1 facing
        // right and -1 to 0 facing left, with width 1 both times.
        var host = Host(rt =>
        {
            var o = rt.CreateObject("Thing");
            o.Transform.LocalScale = new Vector3(facing, 1, 1);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector2(1, 2);
            box.Offset = new Vector2(0.5f, 1);
        });
        var bounds = host.Find("Thing")!.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(new Rect(x, y, w, h), bounds);
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_clear_error()
    {
        // Box and bodies are not attached to an object, so the checks must work without a world.
        // Assert.Throws wants the exact exception type, so a derived one would fail too.
        var box = new BoxCollider();
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector2(-1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Body().Mass = 0);
        Assert.Throws<ArgumentException>(() => new Body().MovePosition(new Vector2(float.NaN, 0)));
        var host = Host(_ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Physics.SetLayerCollision(32, 0, false));
        // A zero vector has no direction to normalize, so it is refused instead of reported as a
        // miss.
        Assert.Throws<ArgumentException>(() => host.Runtime.Physics.Raycast(Vector2.Zero, Vector2.Zero, 1));
    }

    [Fact]
    public void Debug_switch_outlines_solid_and_trigger_boxes_in_their_own_colours()
    {
        // Uses its own host with rendering left on, since the lines are read from the draw
        // commands.
        var host = new HeadlessHost();
        host.Scene(0, "t", rt =>
        {
            rt.CreateObject("Camera").AddComponent<Camera>();
            rt.CreateObject("Block").AddComponent<BoxCollider>().Size = new Vector2(2, 2);
            var zone = rt.CreateObject("Zone");
            zone.Transform.LocalPosition = new Vector3(3, 0, 0);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
        }).Load(0);
        host.Step();
        Assert.DoesNotContain(host.Graphics.Commands, c => c.Kind == DrawKind.Line);

        host.Runtime.DebugDrawColliders = true;
        host.Step();
        // Grouping by colour separates the two boxes: one group of four edges for the solid block,
        // one for the trigger.
        var groups = host.Graphics.Commands.Where(c => c.Kind == DrawKind.Line).GroupBy(c => c.Color).ToList();
        Assert.Equal(2, groups.Count);
        Assert.All(groups, g => Assert.Equal(4, g.Count()));
        var camera = host.FindFirst<Camera>()!;
        var corner1 = camera.WorldToScreen(new Vector2(-1, -1));
        var corner2 = camera.WorldToScreen(new Vector2(1, 1));
        // Picks the block's group by its top and bottom edges, whose centres lie at the middle of
        // the box; the zone is 3 units to the right.
        var block = groups.Single(g => g.Any(c => MathF.Abs(c.Bounds.Center.X - (corner1.X + corner2.X) / 2) < 1));
        Assert.Equal(MathF.Min(corner1.X, corner2.X), block.Min(c => c.Bounds.X), 0);
        // Screen y points down, so the box's lower world edge has the larger screen Y.
        Assert.Equal(MathF.Max(corner1.Y, corner2.Y), block.Max(c => c.Bounds.YMax), 0);
    }

    [Fact]
    public void Steady_state_steps_allocate_nothing()
    {
        var host = Host(rt =>
        {
            Ground(rt, -200, 200);
            var zone = rt.CreateObject("Zone");
            zone.Transform.LocalPosition = new Vector3(0, 1, 0);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            // Wide enough to hold several resting fighters, so the overlap reports keep running
            // while memory is measured.
            zone.GetComponent<BoxCollider>()!.Size = new Vector2(20, 2);
            for (int i = 0; i < 200; i++)
            {
                var f = new SceneObject("F" + i) { Layer = Layers.Get("Fighter") };
                // A spacing of 1.5 keeps the 1-wide boxes apart, from x = -150 to 148.5. Starting
                // heights of 1, 2 and 3 spread the landings over several steps.
                f.Transform.LocalPosition = new Vector3(-150 + i * 1.5f, 1 + i % 3, 0);
                f.AddComponent<Body>();
                f.AddComponent<BoxCollider>().Offset = new Vector2(0, 0.5f);
                rt.Spawn(f);
            }
        });
        // Warm-up: the highest fall, 3 units, ends after about 47 frames, so landings and the
        // growth of internal lists are over before the count begins.
        host.Step(120);
        // Counts this thread only, so tests running in parallel on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
