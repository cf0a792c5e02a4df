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
