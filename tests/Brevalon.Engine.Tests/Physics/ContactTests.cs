/*
 * Checks which trigger and collision calls behaviours receive, in what order, and what the bodies
 * do meanwhile. A test builds a small scene with the PhysicsTest helpers, steps the host, then
 * compares the lines that ContactJournal components wrote, in the form "Owner:Call:Other". The
 * journal's entries are static and shared by both sides of a contact, so a test clears them when
 * it wants only what follows. Balls made by the helper already carry a journal, while static boxes
 * need one added. A second class replaces the journal with behaviours that override a single call,
 * to check how calls are selected.
 */
using System.Numerics;

namespace Brevalon.Engine.Tests.Physics;

public class ContactTests : PhysicsTest
{
    /// <summary>
    /// Feeds two theories with different meanings: whether the crossing body is kinematic, and
    /// whether the ball inside the trigger keeps moving.
    /// </summary>
    public static TheoryData<bool> Crossers => new() { false, true };

    [Theory]
    [MemberData(nameof(Crossers))]
    public void Body_crossing_a_static_trigger_gets_one_enter_then_stays_then_one_exit_on_both_sides(bool kinematic)
    {
        var gate = StaticBox("Gate", new Vector3(3, 0, 0), new Vector3(1, 2, 2), trigger: true);
        gate.SceneObject.AddComponent<ContactJournal>();
        var ball = Ball("Ball", Vector3.Zero, radius: 0.25f, kinematic: kinematic, gravity: false);
        // A kinematic body is carried by the Mover component and a dynamic one by its own
        // velocity. Both go at 5 units per second, so the same expectations fit both.
        if (kinematic) ball.SceneObject.AddComponent<RigidbodyTests.Mover>().Velocity = new Vector3(5, 0, 0);
        else ball.Velocity = new Vector3(5, 0, 0);

        // 120 steps are 2 s, which takes the ball from x 0 to x 10, well past the gate's far face
        // at 3.5.
        Host.Step(120);
        Assert.Equal(["Gate:TriggerEnter:Ball", "Ball:TriggerEnter:Gate", "Gate:TriggerExit:Ball", "Ball:TriggerExit:Gate"], Transitions());
        // Inside for (1 + 2 × 0.25) units at 5 u/s: 0.3 s, about 18 steps, each side called once per step.
        int stays = Journal("TriggerStay").Length / 2;
        Assert.InRange(stays, 16, 19);
        // A trigger pushes nothing.
        Assert.Equal(10f, ball.Transform.Position.X, 0.01f);
        if (!kinematic) Assert.Equal(5f, ball.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Static_colliders_do_not_trigger_and_a_trigger_on_a_body_finds_static_ones()
    {
        var zone = StaticBox("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.SceneObject.AddComponent<ContactJournal>();
        StaticBox("Crate", Vector3.Zero, Vector3.One);
        // The zone and the crate overlap completely, but neither has a rigidbody, so no pair is
        // reported.
        Host.Step(3);
        Assert.Empty(Journal());

        // A trigger carried by a body reports the static crate it overlaps.
        var probe = new SceneObject(World, "Probe");
        probe.AddComponent<SphereCollider>().IsTrigger = true;
        probe.AddComponent<Rigidbody>().UseGravity = false;
        probe.AddComponent<ContactJournal>();
        Host.Step();
        Assert.Contains("Probe:TriggerEnter:Crate", Journal());
        // The zone is a trigger too: two triggers report each other once one of them belongs to a
        // body.
        Assert.Contains("Probe:TriggerEnter:Zone", Journal());
    }

    [Theory]
    [MemberData(nameof(Crossers))]
    public void Disabling_a_trigger_fires_exit_once_and_stops_reporting_and_enabling_it_enters_again(bool ballMoving)
    {
        var seat = StaticBox("Seat", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        seat.SceneObject.AddComponent<ContactJournal>();
        var ball = Ball("Ball", Vector3.Zero, kinematic: true);
        // A body that keeps moving inside meets the still trigger from its own side.
        if (ballMoving) ball.SceneObject.AddComponent<RigidbodyTests.Mover>().Velocity = new Vector3(0.01f, 0, 0);
        Host.Step(2);
        Assert.Equal(["Seat:TriggerEnter:Ball", "Ball:TriggerEnter:Seat"], Transitions());

        ContactJournal.Entries.Clear();
        seat.Enabled = false;
        Host.Step(5);
        // Compared with the whole journal, not just the transitions, so a stay or a second exit in
        // any of the five steps would fail here.
        Assert.Equal(["Seat:TriggerExit:Ball", "Ball:TriggerExit:Seat"], Journal());

        ContactJournal.Entries.Clear();
        seat.Enabled = true;
        Host.Step();
        Assert.Equal(["Seat:TriggerEnter:Ball", "Ball:TriggerEnter:Seat"], Journal());
    }

    [Fact]
    public void Destroying_a_body_inside_a_trigger_fires_exit_on_the_trigger_side_only()
    {
        var seat = StaticBox("Seat", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        seat.SceneObject.AddComponent<ContactJournal>();
        var ball = Ball("Ball", Vector3.Zero, kinematic: true);
        Host.Step();
        ContactJournal.Entries.Clear();
        // The ball's journal goes with its object, which leaves the seat as the only side able to
        // hear the exit.
        EngineObject.Destroy(ball.SceneObject);
        Host.Step(3);
        Assert.Equal(["Seat:TriggerExit:Ball"], Journal());
    }

    [Fact]
    public void Collider_on_a_child_of_a_body_reports_to_the_child_and_to_the_body_object()
    {
        var floor = StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var body = new SceneObject(World, "Body");
        body.Transform.Position = new Vector3(0, 2, 0);
        body.AddComponent<Rigidbody>();
        // The body has no collider of its own, so its entry can only come through the foot's
        // collider being attached to its rigidbody.
        body.AddComponent<ContactJournal>();
        var foot = Child(body, "Foot");
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        foot.AddComponent<ContactJournal>();

        Host.Step(90);
        Assert.Contains("Foot:CollisionEnter:Floor", Journal());
        Assert.Contains("Body:CollisionEnter:Floor", Journal());
        // The foot's box rests on the floor: the body sits 0.5 + 0.1 above the top face.
        Assert.Equal(0.6f, body.Transform.Position.Y, 0.03f);
        Assert.Equal(0.1f, foot.Transform.Position.Y, 0.03f);
        Assert.Same(body.GetComponent<Rigidbody>(), foot.GetComponent<BoxCollider>()!.AttachedRigidbody);
        _ = floor;
    }

    [Fact]
    public void Exception_in_a_contact_call_is_logged_and_other_behaviours_still_get_theirs()
    {
        var seat = StaticBox("Seat", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // Added ahead of the journal on the same object: if its exception ended the round of
        // calls, the seat's own entry would be missing.
        seat.SceneObject.AddComponent<Thrower>();
        seat.SceneObject.AddComponent<ContactJournal>();
        Ball("Ball", Vector3.Zero, kinematic: true);
        Host.Step(2);
        Assert.Contains("Seat:TriggerEnter:Ball", Journal());
        // Two steps but a single error, because enter is called once for a lasting pair.
        var error = Assert.Single(Errors);
        Assert.Contains("OnTriggerEnter of Thrower on 'Seat'", error);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_meets_dynamic_bodies_but_makes_no_contacts_with_static_ones()
    {
        // A kinematic walker resting 1 cm above a static floor, then pushed by its transform into a floating ball.
        var floor = StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 4));
        floor.SceneObject.AddComponent<ContactJournal>();
        var walker = Ball("Walker", new Vector3(0, 0.51f, 0), kinematic: true, gravity: false);
        walker.SceneObject.AddComponent<RigidbodyTests.Mover>().Velocity = new Vector3(3, 0, 0);
        var ball = Ball("Ball", new Vector3(2, 0.6f, 0), radius: 0.3f, gravity: false);
        // 60 steps at 3 units per second carry the walker to x 3. It meets the ball at about x
        // 1.2, where the centres are 0.5 + 0.3 apart.
        Host.Step(60);

        // The floor has a journal as well, so this rules out a call on either side.
        Assert.DoesNotContain(Journal(), e => e.Contains("Floor", StringComparison.Ordinal));
        Assert.Contains("Walker:CollisionEnter:Ball", Journal());
        Assert.Contains("Ball:CollisionEnter:Walker", Journal());
        // The kinematic walker is not held up by the ball: it pushes it along.
        Assert.Equal(3f, walker.Transform.Position.X, 0.05f);
        Assert.True(ball.Transform.Position.X > 3f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Ignored_layer_pair_passes_through_and_reports_nothing()
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 3);
        PhysicsModule.IgnoreLayerCollision(3, 5);
        // Asked in the opposite order to the one it was set in: the pair of layers has no
        // direction.
        Assert.True(PhysicsModule.GetIgnoreLayerCollision(5, 3));
        var ball = Ball("Ball", new Vector3(0, 2, 0), layer: 5);
        Host.Step(60);
        // A ball held up by the floor would rest near y 0.5.
        Assert.True(ball.Transform.Position.Y < -1f, $"ball stopped at {ball.Transform.Position}");
        Assert.Empty(Journal());
    }

    [Fact]
    public void Seat_that_takes_a_flying_body_in_its_trigger_call_holds_it_while_the_chair_turns()
    {
        // The seat pattern: on entry the seat parents the body to itself, snaps it, makes it kinematic and
        // closes (disables its own trigger); the chair then turns and the seated body goes with it.
        var chair = new SceneObject(World, "Chair");
        chair.Transform.Position = new Vector3(5, 0, 0);
        var seatObject = Child(chair, "Seat");
        seatObject.Transform.LocalPosition = new Vector3(0, 1, 1);
        var seatBox = seatObject.AddComponent<BoxCollider>();
        seatBox.IsTrigger = true;
        seatObject.AddComponent<Seat>();
        seatObject.AddComponent<ContactJournal>();
        var ball = Ball("Ball", new Vector3(0, 1, 1), radius: 0.25f, gravity: false);
        // The seat is 5 units away, so at 10 units per second the ball gets there in about half of
        // the 60 steps.
        ball.Velocity = new Vector3(10, 0, 0);

        Host.Step(60);
        Assert.Same(seatObject.Transform, ball.Transform.Parent);
        Assert.True(ball.IsKinematic);
        Assert.False(seatBox.Enabled);
        // The seat disables its trigger inside its own enter call, yet the ball still gets its
        // enter, and both exits follow after that.
        Assert.Equal(["Seat:TriggerEnter:Ball", "Ball:TriggerEnter:Seat", "Seat:TriggerExit:Ball", "Ball:TriggerExit:Seat"], Transitions());

        // Turning the offset (0, 1, 1) about Y shifts the seat by about 1.4 units, far more than
        // the tolerance below, so a body left behind would show.
        chair.Transform.EulerAngles = new Vector3(0, 90, 0);
        Host.Step(2);
        Assert.True(Vector3.Distance(seatObject.Transform.Position, ball.Position) < 1e-3f, $"body at {ball.Position}, seat at {seatObject.Transform.Position}");
        Assert.Empty(Errors);
    }

    public sealed class Seat : Behaviour
    {
        protected override void OnTriggerEnter(Collider other)
        {
            // Needs a collider that belongs to a rigidbody; the ball's does.
            var body = other.AttachedRigidbody!;
            // Parent first, then zero the local position: the zero is meant relative to the seat,
            // and in the other order it would refer to the old parent.
            other.Transform.SetParent(Transform);
            other.Transform.LocalPosition = Vector3.Zero;
            body.IsKinematic = true;
            // Drops the flight speed of 10, so that none of it is left on the seated body.
            body.Velocity = Vector3.Zero;
            // Ends the pair that is being reported right now, which is where the exits in the test
            // come from.
            GetComponent<BoxCollider>()!.Enabled = false;
        }
    }

    public sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}

/// <summary>Only the contact calls a behaviour overrides are made on it; an override from a base class counts.</summary>
public sealed class ContactCallSelectionTests : PhysicsTest
{
    [Fact]
    public void Each_behaviour_gets_the_trigger_calls_it_overrides_and_no_other()
    {
        var zone = StaticBox("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var enters = zone.SceneObject.AddComponent<EnterOnly>();
        var stays = zone.SceneObject.AddComponent<StayFromBase>();
        var ball = Ball("Ball", new Vector3(0, 0, 0), radius: 0.25f, kinematic: true);
        Host.Step(5);
        // Far outside the zone, whose face is at x 1. No behaviour here overrides exit, so the
        // move must add nothing to either list.
        ball.Transform.Position = new Vector3(5, 0, 0);
        Host.Step(2);
        Assert.Equal(["Enter:Ball"], enters.Calls);
        // Five steps inside give at least three stays; the margin leaves room for the step that
        // reports the enter.
        Assert.True(stays.Calls.Count >= 3, string.Join(",", stays.Calls));
        Assert.All(stays.Calls, c => Assert.Equal("Stay:Ball", c));
    }

    [Fact]
    public void A_behaviour_added_while_a_pair_lasts_gets_its_calls_from_then_on()
    {
        StaticBox("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // Built by hand because the Ball helper adds a journal, which would already be listening
        // for stays.
        var ball = new SceneObject(World, "Ball");
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        ball.AddComponent<RigidbodyTests.Mover>().Velocity = new Vector3(0.01f, 0, 0);
        Host.Step(3);
        // Nothing on either object listened for stays so far; one added now hears them.
        var stays = ball.AddComponent<StayCounter>();
        Host.Step(2);
        // Exactly one call per step since it was added, with nothing made up for the three steps
        // before.
        Assert.Equal(["Stay:Zone", "Stay:Zone"], stays.Calls);
    }

    private sealed class EnterOnly : Behaviour
    {
        public readonly List<string> Calls = new();

        protected override void OnTriggerEnter(Collider other) => Calls.Add("Enter:" + other.SceneObject.Name);
    }

    private class StayCounter : Behaviour
    {
        public readonly List<string> Calls = new();

        protected override void OnTriggerStay(Collider other) => Calls.Add("Stay:" + other.SceneObject.Name);
    }

    /// <summary>
    /// Declares nothing itself, so it gets stays only if the search for overrides also looks at
    /// base classes.
    /// </summary>
    private sealed class StayFromBase : StayCounter
    {
    }
}
