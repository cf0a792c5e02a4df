using System.Numerics;

namespace Brevalon.Engine.Tests.Physics;

/// <summary>A pair resting in a trigger for a long while still notices at once when either side changes.</summary>
public sealed class TriggerRestTests : PhysicsTest
{
    public static TheoryData<string> Changes => new() { "ball moved", "trigger shrunk", "trigger moved" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_long_rest_inside_a_trigger_ends_the_step_after_a_change(string change)
    {
        var zone = StaticBox("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var ball = Ball("Ball", new Vector3(0.5f, 0.5f, 0.5f), radius: 0.25f, kinematic: true);
        Host.Step(300);
        Assert.Equal(["Ball:TriggerEnter:Zone"], Transitions());
        Assert.Contains("Ball:TriggerStay:Zone", Journal());

        // Each change leaves the ball just off a corner of the zone: their bounds still meet, the solids do not.
        switch (change)
        {
            case "ball moved": ball.Transform.Position = new Vector3(1.2f, 1.2f, 1.2f); break;
            case "trigger shrunk": zone.Size = new Vector3(0.6f, 0.6f, 0.6f); break;
            default: zone.Transform.Position = new Vector3(-0.7f, -0.7f, -0.7f); break;
        }
        Host.Step(2);
        Assert.Equal(["Ball:TriggerEnter:Zone", "Ball:TriggerExit:Zone"], Transitions());

        // And back: the pair begins again.
        switch (change)
        {
            case "ball moved": ball.Transform.Position = new Vector3(0.5f, 0.5f, 0.5f); break;
            case "trigger shrunk": zone.Size = new Vector3(2, 2, 2); break;
            default: zone.Transform.Position = Vector3.Zero; break;
        }
        Host.Step(2);
        Assert.Equal(["Ball:TriggerEnter:Zone", "Ball:TriggerExit:Zone", "Ball:TriggerEnter:Zone"], Transitions());
    }
}

/// <summary>A trigger on a parked body keeps what it found among the still static colliders; every change to them still shows the next step.</summary>
public sealed class ParkedTriggerTests : PhysicsTest
{
    public static TheoryData<string> Changes => new() { "static moved in and out", "static settles inside", "static made and destroyed", "static switched off", "body moved away" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_parked_trigger_sees_each_change_of_the_static_colliders_the_step_after(string change)
    {
        // A kinematic seat with a trigger above it, parked over a floor (the floor is inside the trigger).
        var floor = StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var seat = SeatWithZone(new Vector3(0, 0.5f, 0));
        var post = StaticBox("Post", new Vector3(5, 0.5f, 0), new Vector3(0.5f, 1, 0.5f));
        Host.Step(300);
        Assert.Equal(["Zone:TriggerEnter:Floor"], ZoneTransitions());

        string[] expected;
        switch (change)
        {
            case "static moved in and out":
                // Moved in from code after the long rest, kept there a while, moved out again.
                post.Transform.Position = new Vector3(0.5f, 0.5f, 0);
                Host.Step(2);
                Assert.Equal(["Zone:TriggerEnter:Floor", "Zone:TriggerEnter:Post"], ZoneTransitions());
                Host.Step(600);
                post.Transform.Position = new Vector3(5, 0.5f, 0);
                Host.Step(2);
                expected = ["Zone:TriggerEnter:Floor", "Zone:TriggerEnter:Post", "Zone:TriggerExit:Post"];
                break;
            case "static settles inside":
                // A post that moves in steps, then stays inside long enough to count as still again.
                for (int i = 0; i < 20; i++)
                {
                    post.Transform.Position = new Vector3(5 - i * 0.25f, 0.5f, 0);
                    Host.Step(1);
                }
                Host.Step(700);
                Assert.Equal(["Zone:TriggerEnter:Floor", "Zone:TriggerEnter:Post"], ZoneTransitions());
                Assert.Contains("Zone:TriggerStay:Post", Journal().TakeLast(3));
                post.Transform.Position = new Vector3(5, 0.5f, 0);
                Host.Step(2);
                expected = ["Zone:TriggerEnter:Floor", "Zone:TriggerEnter:Post", "Zone:TriggerExit:Post"];
                break;
            case "static made and destroyed":
                var crate = StaticBox("Crate", new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
                Host.Step(2);
                Assert.Equal(["Zone:TriggerEnter:Floor", "Zone:TriggerEnter:Crate"], ZoneTransitions());
                World.Destroy(crate.SceneObject);
                Host.Step(2);
                expected = ["Zone:TriggerEnter:Floor", "Zone:TriggerEnter:Crate", "Zone:TriggerExit:Crate"];
                break;
            case "static switched off":
                floor.Enabled = false;
                Host.Step(2);
                floor.Enabled = true;
                Host.Step(2);
                expected = ["Zone:TriggerEnter:Floor", "Zone:TriggerExit:Floor", "Zone:TriggerEnter:Floor"];
                break;
            default:
                seat.Transform.Position = new Vector3(0, 3, 0);
                Host.Step(2);
                expected = ["Zone:TriggerEnter:Floor", "Zone:TriggerExit:Floor"];
                break;
        }
        Assert.Equal(expected, ZoneTransitions());
    }

    private static string[] ZoneTransitions() => Transitions().Where(e => e.StartsWith("Zone:", StringComparison.Ordinal)).ToArray();
}

/// <summary>A trigger with nothing near it for a long while is passed by; whatever then comes to it is met as before.</summary>
public sealed class QuietTriggerTests : PhysicsTest
{
    [Fact]
    public void A_body_that_comes_to_rest_in_a_quiet_static_trigger_stays_in_it_until_it_leaves()
    {
        StaticBox("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ball = Ball("Ball", new Vector3(-5, 0, 0), radius: 0.25f, kinematic: true);
        Host.Step(120);
        Assert.Empty(Journal());

        // In over twenty steps, then parked inside for five seconds.
        var mover = ball.SceneObject.AddComponent<RigidbodyTests.Mover>();
        mover.Velocity = new Vector3(15, 0, 0);
        Host.Step(20);
        mover.Velocity = Vector3.Zero;
        Host.Step(300);
        Assert.Equal(["Ball:TriggerEnter:Zone"], Transitions());
        Assert.Equal("Ball:TriggerStay:Zone", Journal()[^1]);

        ball.Transform.Position = new Vector3(5, 0, 0);
        Host.Step(2);
        Assert.Equal(["Ball:TriggerEnter:Zone", "Ball:TriggerExit:Zone"], Transitions());
    }

    [Fact]
    public void A_quiet_static_trigger_moved_twice_in_a_short_while_meets_the_resting_body_it_lands_on()
    {
        var zone = StaticBox("Zone", new Vector3(-10, 0, 0), new Vector3(2, 2, 2), trigger: true);
        Ball("Ball", Vector3.Zero, radius: 0.25f, kinematic: true);
        Host.Step(300);
        // A first move that meets nothing, a pause, then onto the parked ball.
        zone.Transform.Position = new Vector3(-5, 0, 0);
        Host.Step(30);
        Assert.Empty(Journal());
        zone.Transform.Position = Vector3.Zero;
        Host.Step(2);
        Assert.Equal(["Ball:TriggerEnter:Zone"], Transitions());
    }

    [Fact]
    public void A_static_moved_into_the_quiet_trigger_of_a_parked_body_is_met_the_step_after()
    {
        // A kinematic seat with a trigger above it and nothing static in reach.
        SeatWithZone(new Vector3(0, 5, 0));
        var post = StaticBox("Post", new Vector3(10, 5, 0), new Vector3(0.5f, 1, 0.5f));
        Host.Step(300);
        Assert.Empty(Journal());

        post.Transform.Position = new Vector3(0.5f, 5, 0);
        Host.Step(2);
        Assert.Equal(["Zone:TriggerEnter:Post"], Transitions().Where(e => e.StartsWith("Zone:", StringComparison.Ordinal)));
        // Kept there long enough to count as still again, then taken away.
        Host.Step(600);
        post.Transform.Position = new Vector3(10, 5, 0);
        Host.Step(2);
        Assert.Equal(["Zone:TriggerEnter:Post", "Zone:TriggerExit:Post"], Transitions().Where(e => e.StartsWith("Zone:", StringComparison.Ordinal)));
    }
}
