/*
 * Loads the shipped levels from the repository content and checks that the toolkit components in
 * them have a visible effect. Each test finds objects by type, name or label text, steps the host
 * and samples alpha, height, rotation or position over time. A change to the level data can
 * therefore break these tests as well as a change to the code.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Game;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Effects;
using Brevalon.Toolkit.Meshes;

namespace Brevalon.Tests.Toolkit;

/// <summary>Where the shipped levels use the toolkit: the pulsing start hint, bobbing snacks, turning decor, the pet and the skyline.</summary>
public sealed class ShippedToolkitUseTests : GameTest
{
    [Fact]
    public void The_start_hint_pulses_while_the_start_screen_shows()
    {
        RepositoryContent.Attach(World).LoadScene("Level1");
        var title = World.FindAll<TextLabel>(includeInactive: true).Single(l => l.Text == "Hold to start");
        Assert.NotNull(title.GetComponent<KorContinuousUiGroupFadeInOutEffect>());
        var alphas = new List<float>();
        // 120 frames is two seconds, time enough for the hint to fade out and come back.
        for (int f = 0; f < 120; f++)
        {
            Host.Step();
            alphas.Add(UiGroup.EffectiveAlpha(title.SceneObject));
        }
        Assert.True(alphas.Min() < 0.05f, $"lowest alpha {alphas.Min()}");
        // Only the second half counts here, so a hint that started bright and merely faded out
        // would not pass.
        Assert.True(alphas.Skip(60).Max() > 0.9f, $"highest alpha {alphas.Skip(60).Max()}");
    }

    [Fact]
    public void Snack_models_bob_over_a_still_trigger_and_the_fan_and_sign_turn()
    {
        RepositoryContent.Attach(World).LoadScene("Level5");
        var snack = World.FindAll<Collectable>()[0];
        // The bounce sits on a child of the snack, so the model moves while the root, which holds
        // the trigger, stays put.
        var model = snack.GetComponentInChildren<KorBounceEffect>()!;
        float root = snack.Transform.Position.Y;
        var heights = new List<float>();
        for (int f = 0; f < 90; f++)
        {
            Host.Step();
            // Measured relative to the root, so that only the model's own movement counts.
            heights.Add(model.Transform.Position.Y - snack.Transform.Position.Y);
        }
        Assert.Equal(root, snack.Transform.Position.Y);
        // The full swing from lowest to highest point, not the distance from a middle height.
        Assert.InRange(heights.Max() - heights.Min(), 0.2f, 0.26f);

        var fan = World.FindObject("Fan")!.GetComponentInChildren<KorContinuousRotater>()!;
        var sign = World.FindObject("Sign")!.GetComponentInChildren<KorContinuousRotater>()!;
        var (fanBefore, signBefore) = (fan.Transform.Rotation, sign.Transform.Rotation);
        // 30 frames is half a second: 51 degrees fits a fan turning at about 102 degrees a second,
        // and 30 degrees a sign turning at 60. Both are compared to the nearest whole degree.
        Host.Step(30);
        Assert.Equal(51f, MathEx.Angle(fanBefore, fan.Transform.Rotation), 0);
        Assert.Equal(30f, MathEx.Angle(signBefore, sign.Transform.Rotation), 0);
    }

    /// <summary>
    /// Walks the pet in a host of its own, so two runs share no world state. The seed is set before
    /// the level loads, so that random draws made during loading repeat as well. It takes 40
    /// samples 15 frames apart, ten seconds in all.
    /// </summary>
    private List<Vector3> PetWalk(int seed)
    {
        using var host = new Brevalon.Engine.HeadlessHost();
        host.World.Random.Reseed(seed);
        RepositoryContent.Attach(host.World).LoadScene("Level5");
        var pet = host.World.FindFirst<WanderingPet>()!;
        var seen = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            host.Step(15);
            seen.Add(pet.Transform.Position);
        }
        return seen;
    }

    [Fact]
    public void The_pet_wanders_between_its_points_the_same_way_for_one_seed()
    {
        var walk = PetWalk(1);
        // Positions must match exactly, so anything in the walk that did not depend on the seed
        // alone would fail here.
        Assert.Equal(walk, PetWalk(1));
        Assert.NotEqual(walk, PetWalk(2));
        // It walks on the floor and gets about: several metres from where it started.
        Assert.All(walk, p => Assert.Equal(0f, p.Y));
        Assert.True(walk.Max(p => Vector3.Distance(p, walk[0])) > 3f);
    }

    [Fact]
    public void The_skyline_is_a_strip_built_from_the_scene_polyline()
    {
        RepositoryContent.Attach(World).LoadScene("Level1");
        var strip = World.FindFirst<KorPolylineStrip>()!;
        var mesh = strip.GetComponent<MeshRenderer>()!.Mesh!;
        // Each box of a strip has 8 vertices, so this asks for at least 20 boxes.
        Assert.True(mesh.VertexCount >= 8 * 20, $"{mesh.VertexCount} vertices");
        Assert.Equal(6f, strip.RightMostPoint);
    }
}
