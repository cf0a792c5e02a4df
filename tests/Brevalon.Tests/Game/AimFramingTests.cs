using System.Numerics;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Tests.Game;

/// <summary>The aim's framing holds still while nothing it frames changes, and frames afresh when something does.</summary>
public class AimFramingTests
{
    public static TheoryData<string> Changes => new() { "pitch", "chair turned" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_aim_keeps_its_view_and_a_change_is_framed_afresh_and_undone_exactly(string change)
    {
        using var session = LevelStates.Start(RepositoryContent.Root(), LevelStates.Lightest, LevelState.Seated);
        var world = session.World;
        var framing = world.FindFirst<AimFraming>()!;
        var chair = (ChairController)world.FindFirst<DrawProjection>()!.CurrentChair!;
        var camera = world.FindFirst<Camera>()!.Transform;
        session.Host.Run(240);
        Assert.True(framing.Framing);
        var still = View();
        session.Host.Run(30);
        Assert.Equal(still, View());

        var heading = chair.Transform.Rotation;
        Apply(true);
        session.Host.Run(240);
        Assert.True(framing.Framing);
        Assert.NotEqual(still, View());
        Apply(false);
        session.Host.Run(240);
        Assert.Equal(still, View());

        (Vector3, Quaternion) View() => (camera.Position, camera.Rotation);

        void Apply(bool on)
        {
            switch (change)
            {
                case "pitch": framing.pitch += on ? 10f : -10f; break;
                default: chair.Transform.Rotation = on ? heading * MathEx.Euler(0f, 12f, 0f) : heading; break;
            }
        }
    }
}
