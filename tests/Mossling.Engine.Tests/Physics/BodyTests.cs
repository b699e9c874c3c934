/*
 * Exercises the 2D physics in a headless host, where bodies fall, are pushed, cross triggers and
 * are found by rays. World builds a scene with a floor, a moving body and, if asked, a trigger
 * zone; the body carries a ContactLog, which turns collision and trigger callbacks into lines.
 * Most tests then set a velocity or force, advance the host, and compare positions and the log.
 * Physics runs in steps of 0.02 s that do not match the frame length, so the expected counts and
 * tolerances come from that step.
 */
using System.Numerics;
using Mossling.Engine.Graphics;
using Mossling.Engine.Hosting;
using Mossling.Engine.Physics;
using Xunit;

namespace Mossling.Engine.Tests.Physics;

/// <summary>Counts what the physics tells its object, as "Enter Ground", "Stay Zone", "Exit Zone".</summary>
public sealed class ContactLog : Component, ICollisionHandler2D, ITriggerHandler2D
{
    public List<string> Lines { get; } = new(64);

    /// <summary>Only counts, without writing lines, for measuring the physics alone.</summary>
    public bool Quiet { get; set; }

    /// <summary>
    /// Goes up in quiet mode too, so a test can tell that contacts are still reported while no
    /// lines are written.
    /// </summary>
    public int Events { get; private set; }

    public void OnCollisionEnter2D(Collider2D other) => Note("Enter ", other);

    public void OnCollisionExit2D(Collider2D other) => Note("Exit ", other);

    public void OnTriggerEnter2D(Collider2D other) => Note("Enter ", other);

    public void OnTriggerStay2D(Collider2D other) => Note("Stay ", other);

    public void OnTriggerExit2D(Collider2D other) => Note("Exit ", other);

    private void Note(string what, Collider2D other)
    {
        Events++;
        if (!Quiet)
        {
            // Joining the two strings allocates, which is why Quiet has to skip it while
            // allocations are being measured.
            Lines.Add(what + other.Name);
        }
    }

    public int Count(string line) => Lines.Count(l => l == line);
}

public sealed class BodyTests
{
    /// <summary>A floor whose top is at y = 0, a one-unit box body standing on it, and optionally a trigger zone.</summary>
    private static (HeadlessHost Host, Rigidbody2D Body, ContactLog Log) World(Vector2 bodyAt, float frameSeconds = 1f / 60f, Vector2? zoneAt = null, Vector2? zoneSize = null)
    {
        // Both are filled in by the scene callback, so Open must have run it before returning; the
        // tuple at the end relies on that.
        Rigidbody2D? body = null;
        ContactLog? log = null;
        HeadlessHost host = TestWorld.Open(_ =>
        {
            var floor = new GameObject("Ground");
            // The box is 1 high and centred at -0.5, which puts its top at 0. A body of height 1
            // therefore rests with its centre at 0.5, the height the tests expect.
            floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent(new BoxCollider2D { Size = new Vector2(100f, 1f) });
            if (zoneAt is Vector2 at)
            {
                var zone = new GameObject("Zone");
                zone.Transform.LocalPosition = new Vector3(at, 0f);
                zone.AddComponent(new BoxCollider2D { Size = zoneSize ?? Vector2.One, IsTrigger = true });
            }
            var thing = new GameObject("Thing");
            thing.Transform.LocalPosition = new Vector3(bodyAt, 0f);
            body = thing.AddComponent(new Rigidbody2D());
            thing.AddComponent(new BoxCollider2D { Size = Vector2.One });
            log = thing.AddComponent(new ContactLog());
        }, frameSeconds);
        return (host, body!, log!);
    }

    [Fact]
    public void A_falling_body_lands_on_the_floor_touches_it_once_and_leaves_it_when_pushed_up()
    {
        var (host, body, log) = World(new Vector2(0f, 3f));
        using HeadlessHost _ = host;

        // The fall is 2.5 units, which takes about 0.7 s at 9.81, so 2 s leaves plenty of time to
        // come to rest.
        host.Advance(2f);

        // Resting with its bottom on the floor's top, still and touching.
        Assert.Equal(0.5f, body.Position.Y, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
        Assert.Equal(["Enter Ground"], log.Lines);

        // An impulse changes the velocity at once, before another step has run. Rising at 6 units
        // a second, the body is back after about 1.2 s, within the 2 s advanced below.
        body.AddForce(new Vector2(0f, 6f), ForceMode2D.Impulse);
        Assert.Equal(6f, body.Velocity.Y, 3);
        host.Advance(0.1f);
        Assert.Equal(["Enter Ground", "Exit Ground"], log.Lines);
        host.Advance(2f);
        Assert.Equal(["Enter Ground", "Exit Ground", "Enter Ground"], log.Lines);
        Assert.Equal(0.5f, body.Position.Y, 3);
    }

    [Fact]
    public void A_force_acts_through_one_step_and_gravity_follows_the_bodys_scale()
    {
        // Starting 50 units up keeps the floor out of the test.
        var (host, body, _) = World(new Vector2(0f, 50f));
        using HeadlessHost _ = host;
        body.GravityScale = 0f;
        body.Mass = 2f;

        body.AddForce(new Vector2(500f, 0f));
        host.Advance(0.1f);
        // 500 N on 2 kg for one step of 0.02 s: 5 units a second, and nothing more after it.
        Assert.Equal(5f, body.Velocity.X, 3);
        // A negative scale pulls upwards: half of 9.81 for one second gives about 4.9 units a
        // second. X staying at 5 meanwhile shows that the force was used up in its one step.
        body.GravityScale = -0.5f;
        host.Advance(1f);
        Assert.Equal(5f, body.Velocity.X, 3);
        Assert.Equal(9.81f * 0.5f, body.Velocity.Y, 2);
    }

    [Fact]
    public void A_body_crossing_a_trigger_enters_it_once_stays_while_inside_and_exits_once()
    {
        // Body and zone are each 1 wide, so they overlap while the body's centre goes from -1 to
        // 1. At 2 units a second that lasts from 1 s to 2 s, and 3 s covers the whole crossing.
        var (host, body, log) = World(new Vector2(-3f, 0.5f), zoneAt: new Vector2(0f, 0.5f));
        using HeadlessHost _ = host;
        body.Velocity = new Vector2(2f, 0f);

        host.Advance(3f);

        Assert.Equal(1, log.Count("Enter Zone"));
        Assert.Equal(1, log.Count("Exit Zone"));
        // Overlapping for 2 units at 2 units a second: about fifty steps inside.
        Assert.InRange(log.Count("Stay Zone"), 45, 52);
        Assert.True(log.Lines.IndexOf("Enter Zone") < log.Lines.IndexOf("Exit Zone"));
    }

    [Fact]
    public void Moving_the_transform_carries_the_body_there_and_a_hidden_body_stops()
    {
        var (host, body, log) = World(new Vector2(0f, 0.5f), zoneAt: new Vector2(5f, 0.5f));
        using HeadlessHost _ = host;
        host.Advance(0.5f);

        // The transform is written here and the body read below, so the new place has to reach the
        // physics, which must then also notice the zone it landed in.
        body.Transform.Position = new Vector3(5f, 0.5f, 0f);
        host.Advance(0.1f);
        Assert.Equal(5f, body.Position.X, 3);
        Assert.Equal(1, log.Count("Enter Zone"));

        body.GameObject.SetActive(false);
        host.Advance(1f);
        Assert.Equal(5f, body.Transform.Position.X, 3);
        // Nothing is told to an object that is not running.
        Assert.Equal(0, log.Count("Exit Zone"));
        body.GameObject.SetActive(true);
        host.Advance(0.1f);
        // A second Enter without an Exit between them: the contact is forgotten when the object is
        // switched off, and found anew when it returns.
        Assert.Equal(2, log.Count("Enter Zone"));
    }

    /// <summary>
    /// A step is 0.02 s, so the two shorter frames sometimes have no step to run, and the frame of
    /// 1/30 s sometimes has two.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    public void A_body_is_drawn_between_its_steps_so_it_moves_evenly_at_any_frame_rate(float frame)
    {
        var (host, body, _) = World(new Vector2(0f, 0.5f), frameSeconds: frame);
        using HeadlessHost _ = host;
        host.Advance(0.5f);
        body.Velocity = new Vector2(3f, 0f);
        // Gives the new speed time to show in the drawn position, so that the first move measured
        // is already a steady one.
        host.Advance(0.2f);

        var moves = new List<float>();
        float last = body.Transform.Position.X;
        for (int i = 0; i < 60; i++)
        {
            host.Frame();
            float x = body.Transform.Position.X;
            moves.Add(x - last);
            last = x;
        }

        // Every frame moves the drawn body by its own share of the run, never by whole steps or not at all.
        Assert.All(moves, m => Assert.Equal(3f * frame, m, 3));
        // Drawn no more than one step behind the physics.
        Assert.InRange(body.Position.X - body.Transform.Position.X, 0f, 3f * 0.02f + 1e-4f);
    }

    [Fact]
    public void Stepping_bodies_and_reporting_their_contacts_allocates_nothing()
    {
        var (host, body, log) = World(new Vector2(-3f, 3f), zoneAt: new Vector2(0f, 0.5f), zoneSize: new Vector2(2f, 3f));
        using HeadlessHost _ = host;
        // These rounds come before measuring so that whatever is set up or grown on first use is
        // already there. They also prove that the floor and the zone really report, since
        // measuring a silent world would prove nothing.
        for (int i = 0; i < 100; i++)
        {
            Bounce(i);
        }
        Assert.Contains("Enter Ground", log.Lines);
        Assert.Contains("Stay Zone", log.Lines);
        log.Quiet = true;
        int events = log.Events;

        // Counts this thread's allocations alone, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            Bounce(i);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Ten bounces through the zone and onto the floor, each told over several steps.
        Assert.InRange(log.Events - events, 100, 2000);

        void Bounce(int frame)
        {
            // Relaunches the body every 60 frames, one second here, which gives ten launches in
            // 600 frames. From x = -3 at 2 units a second it begins to overlap the zone at x =
            // -1.5, after 0.75 s, and so is inside before it is sent back.
            if (frame % 60 == 0)
            {
                body.Position = new Vector2(-3f, 0.5f);
                body.Velocity = new Vector2(2f, 5f);
            }
            host.Frame();
        }
    }

    /// <summary>
    /// The ray starts at z = -10 and reaches 10 units. A target at z = 0 is exactly 10 away and
    /// still counts, one at 0.5 is just out of reach, and one at -2 is hit after 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(0.5f, 10.5f, false)]
    [InlineData(-2f, 8f, true)]
    public void A_view_ray_finds_a_shape_on_its_layer_within_its_reach(float z, float distance, bool found)
    {
        using HeadlessHost host = TestWorld.Empty();
        Physics2D physics = host.Engine.Physics;
        int layer = physics.NameToLayer("Targets");
        var target = new GameObject("Target");
        target.Transform.LocalPosition = new Vector3(1f, 1f, z);
        target.AddComponent(new CircleCollider2D { Radius = 1f, Layer = layer });
        // Lies in front of the target, 5 units from the ray's start, but on another layer. The
        // masked ray must pass through it, while the ray without a mask at the end must stop at
        // it.
        var other = new GameObject("Other");
        other.Transform.LocalPosition = new Vector3(1f, 1f, -5f);
        other.AddComponent(new CircleCollider2D { Radius = 1f });
        host.Frame();

        var ray = new Ray(new Vector3(1.5f, 1.2f, -10f), Vector3.UnitZ);
        RaycastHit2D hit = physics.GetRayIntersection(ray, 10f, physics.GetMask("Targets"));

        Assert.Equal(found, hit.Hit);
        if (found)
        {
            Assert.Same(target, hit.Collider!.GameObject);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(new Vector2(1.5f, 1.2f), hit.Point);
        }
        Assert.Same(other, physics.GetRayIntersection(ray).Collider!.GameObject);
    }
}
