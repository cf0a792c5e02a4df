/*
 * Checks the toolkit's helpers for vectors, transforms, scene objects and layer masks against
 * worked values. The vector cases start from one fixed source vector, many of them as rows of a
 * table; the others build small scenes with Make and compare positions, rotations or found
 * components. Random points are tested by the rule they must keep, not by exact values.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Extensions;

namespace Brevalon.Tests.Toolkit;

public class VectorAndTransformExtTests : GameTest
{
    private static readonly Vector3 Src = new(1, 2, 3);

    /// <summary>
    /// Each result is computed while the table is built, and the member name only labels a failure.
    /// Src is a read-only struct, so rows cannot affect each other. In the XZ rows the 2-vector's Y
    /// goes to Z: (7, 8) turns (1, 2, 3) into (7, 2, 8).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> VectorFamily => new()
    {
        // member, result, expected
        { "SetX", Src.SetX(9), new(9, 2, 3) },
        { "SetNewX", Src.SetNewX(9), new(9, 2, 3) },
        { "SetXZ 2-vector", Src.SetXZ(new Vector2(7, 8)), new(7, 2, 8) },
        { "SetNewYZ floats", Src.SetNewYZ(7, 8), new(1, 7, 8) },
        { "IncreaseXY", Src.IncreaseXY(10, 20), new(11, 22, 3) },
        { "IncreaseNewZ", Src.IncreaseNewZ(1), new(1, 2, 4) },
        { "DecreaseNewY", Src.DecreaseNewY(5), new(1, -3, 3) },
        { "DecreaseXZ 2-vector", Src.DecreaseXZ(new Vector2(1, 1)), new(0, 2, 2) },
        { "ResetXY", Src.ResetXY(), new(0, 0, 3) },
        { "ResetNewZ", Src.ResetNewZ(), new(1, 2, 0) },
        { "ResetYZ", Src.ResetYZ(), new(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(VectorFamily))]
    public void The_vector_family_replaces_adds_subtracts_and_resets_the_named_components(string member, Vector3 result, Vector3 expected)
        => Assert.True(expected == result, $"{member}: {result}, expected {expected}");

    [Fact]
    public void Projections_and_the_4_vector_family_give_2_vectors()
    {
        Assert.Equal([new Vector2(1, 2), new Vector2(1, 2), new Vector2(1, 3), new Vector2(1, 3), new Vector2(2, 3), new Vector2(2, 3)],
            [Src.ToVector2XY(), Src.XY(), Src.ToVector2XZ(), Src.XZ(), Src.ToVector2YZ(), Src.YZ()]);
        Assert.Equal(new Vector2(7, 8), Src.ToVector4XY(7, 8, 9));
        Assert.Equal(new Vector2(5, 2), Src.ToVector4X(5));
        Assert.Equal(new Vector2(1, 2), Src.ToVector4Z(5));
        // Only the first two components survive: X stays 1 and Y becomes 7, while the 8 and the
        // trailing 1 are dropped.
        Assert.Equal(new Vector2(1, 7), Src.ToVector4YZ(new Vector2(7, 8), 1));
        Assert.Equal(new Vector2(1, 2), Src.ToVector4(4));
    }

    [Fact]
    public void A_random_point_between_two_vectors_lies_on_their_segment()
    {
        var max = new Vector3(10, 20, 30);
        for (int i = 0; i < 200; i++)
        {
            var p = KorVector3Util.GetRandomVector3Between(Vector3.Zero, max);
            // The fraction is read back from X and must explain Y and Z too, so drawing each
            // component on its own would fail.
            float t = p.X / 10f;
            Assert.InRange(t, 0f, 1f);
            Assert.True(Vector3.Distance(p, max * t) < 1e-4f, $"{p} is off the segment");
            var padded = KorVector3Util.GetRandomVector3Between(Vector3.Zero, max, 0.1f, 0.2f);
            // Padding of 0.1 and 0.2 narrows the fraction to between 0.1 and 0.8, so X runs from 1
            // to 8, with a little room for float rounding.
            Assert.InRange(padded.X, 1f - 1e-4f, 8f + 1e-4f);
        }
        Assert.Equal(Src, KorVector3Util.GetRandomVector3Between(Src, Src));
    }

    [Fact]
    public void Transform_helpers_chain_and_ResetTransform_takes_a_child_to_the_world_origin()
    {
        var parent = Make("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Make("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 1, 1);
        child.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        child.Transform.LocalScale = new Vector3(3, 3, 3);

        Assert.Same(child.Transform, child.Transform.ResetTransform());
        // Position is reset in world space but rotation and scale locally, so the child still
        // takes on its parent's turn and doubled size.
        Assert.True(child.Transform.Position.Length() < 1e-4f);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);

        var t = Make("t").Transform;
        // The chain goes through (4, 0, 0) and (4, 1, 2) to (3, 1, 2).
        t.SetPositionX(4).IncreasePositionYZ(new Vector2(1, 2)).DecreasePositionX(1);
        Assert.Equal(new Vector3(3, 1, 2), t.Position);
        Assert.Equal([child.Transform], parent.Transform.GetChildren().ToArray());
        t.LocalScale = new Vector3(2, 4, 0);
        // A zero component stays zero instead of becoming infinite.
        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), t.Invert());
        Assert.Same(parent.Transform, child.Transform.GetParentLocalScale());
        Assert.Null(Make("unit").Transform.GetParentLocalScale());
    }

    [Fact]
    public void LookAtY_leans_by_its_own_height_and_does_nothing_for_a_target_straight_above_at_height_0()
    {
        var t = Make("looker").Transform;
        t.LookAtY(new Vector3(0, 50, 0));
        Assert.Equal(Quaternion.Identity, t.Rotation);

        // The lean comes from the looker's own height of 5, not the target's -3: the direction (0,
        // 5, 5) normalises to about 0.71 in both Y and Z.
        t.Position = new Vector3(0, 5, 0);
        t.LookAtY(new Vector3(0, -3, 5));
        var forward = t.Forward;
        Assert.True(forward.Y > 0.6f && forward.Z > 0.6f, $"forward {forward} should lean up and ahead");

        t.Rotation = Quaternion.Identity;
        t.Position = Vector3.Zero;
        // Facing this target is a 90 degree turn, and the fraction 0.5 goes half way.
        t.LookAtY(new Vector3(10, 0, 0), 0.5f);
        Assert.Equal(45f, MathEx.Angle(Quaternion.Identity, t.Rotation), 2);
    }

    [Fact]
    public void Closest_lookups_skip_destroyed_entries_and_keep_the_earlier_of_a_tie()
    {
        UiGroup At(float x)
        {
            var o = Make($"at {x}", typeof(UiGroup));
            o.Transform.Position = new Vector3(x, 0, 0);
            return o.GetComponent<UiGroup>()!;
        }
        var a = At(3);
        var b = At(-3);
        var c = At(1);
        Assert.Same(a, new[] { a, b }.GetClosest(Vector3.Zero));
        Assert.Same(c, new UiGroup?[] { a, null, c }.GetClosest(Vector3.Zero));
        // Distances are taken from a at 3: c is 2 away and b 6. In the next call a itself is in
        // the list and wins at distance 0.
        Assert.Same(c, a.GetSoClosest([b, c]));
        Assert.Same(a, a.GetSoClosest([b, a, c]));
        Assert.Null(a.GetSoClosest([]));
        EngineObject.Destroy(a.SceneObject);
        EngineObject.Destroy(b.SceneObject);
        // Both variables still hold references, so the lookup has to recognise destroyed objects
        // as well as null entries.
        Assert.Null(new[] { a, b }.GetClosest(Vector3.Zero));
        Assert.Null(((UiGroup[]?)null).GetClosest(Vector3.Zero));
    }

    [Fact]
    public void Scene_object_lookups_search_children_then_parents_then_add()
    {
        var root = Make("root", typeof(UiGroup));
        var mid = Make("mid");
        mid.Transform.SetParent(root.Transform, false);
        var leaf = Make("leaf", typeof(Canvas));
        leaf.Transform.SetParent(mid.Transform, false);

        // Canvas sits only on the child, UiGroup only on the parent and LineRenderer nowhere, so
        // each call is settled at a different stage.
        Assert.Same(leaf.GetComponent<Canvas>(), mid.GetComponentAtAnyCost<Canvas>());
        Assert.Same(root.GetComponent<UiGroup>(), mid.GetComponentAtAnyCost<UiGroup>());
        var added = mid.GetComponentAtAnyCost<LineRenderer>();
        Assert.Same(mid, added.SceneObject);
        Assert.True(mid.HasComponent<LineRenderer>());
        Assert.Same(added, mid.GetOrAddComponent<LineRenderer>());
    }

    [Fact]
    public void Layer_masks_test_the_low_five_bits_of_the_layer()
    {
        var mask = new LayerMask(0b10);
        Assert.True(KorLayerMaskExt.Contains(mask, 1));
        // 33 wraps to 33 - 32 = 1, the set bit, while 32 wraps to 0, which is clear.
        Assert.True(KorLayerMaskExt.Contains(mask, 33));
        Assert.False(KorLayerMaskExt.Contains(mask, 32));
    }
}
