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

/// <summary>The framing's search over distances finds what trying each distance in turn finds, bit for bit.</summary>
public class AimFramingDistanceTests
{
    // Settings: (min distance, max distance, band bottom, band top, side); odd starts make the steps round.
    public static TheoryData<float, float, float, float, float> Settings => new()
    {
        { 4f, 45f, -0.15f, 0.8f, 0.85f },
        { 4.1f, 45f, -0.15f, 0.8f, 0.85f },
        { 0.3f, 7.9f, -0.6f, 0.05f, 0.4f },
        { 4f, 3f, -0.15f, 0.8f, 0.85f },
        { 4f, 45f, 0.3f, 0.8f, 0.85f },
        { 4f, 45f, -0.15f, -0.05f, 0.85f },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_nearest_fitting_distance_is_the_one_each_step_in_turn_finds(float min, float max, float bottom, float top, float side)
    {
        var framing = new AimFraming { minDistance = min, maxDistance = max, screenBottom = bottom, screenTop = top, screenSide = side };
        var random = new Random(7);
        var points = new Vector3[40];
        int fitted = 0, unfitted = 0;
        for (int round = 0; round < 3000; round++)
        {
            // Clouds from a few metres to well past the farthest distance, some reaching behind the camera's start.
            float spread = 0.5f + 30f * random.NextSingle() * random.NextSingle();
            int n = 1 + random.Next(points.Length);
            for (int i = 0; i < n; i++)
                points[i] = new Vector3(spread * (2f * random.NextSingle() - 1f), spread * (2f * random.NextSingle() - 1f), spread * (2f * random.NextSingle() - 1f));
            float ty = MathF.Tan((20f + 70f * random.NextSingle()) * 0.5f * MathEx.Deg2Rad);
            float tx = ty * (0.4f + 1.5f * random.NextSingle());
            var span = points.AsSpan(0, n);
            var expected = framing.NearestStepByStep(span, tx, ty);
            var found = framing.Nearest(span, tx, ty);
            Assert.True(Bits.Same(expected.Distance, found.Distance) && Bits.Same(expected.Shift, found.Shift),
                $"round {round}: {found} found, {expected} step by step");
            if (expected.Distance < max) fitted++;
            else unfitted++;
        }
        // Both outcomes are met for the settings under which the band can fit at all.
        if (min <= max && bottom <= top) Assert.True(fitted > 0 && unfitted > 0, $"{fitted} fitted, {unfitted} did not");
    }
}
