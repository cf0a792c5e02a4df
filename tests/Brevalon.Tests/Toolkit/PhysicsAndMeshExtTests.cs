/*
 * Checks the extension methods for colliders, rigid bodies, meshes and textures. Collider and
 * throw tests build real components in the test world and read their state straight after the
 * call, without stepping the host; the mesh and sprite tests work on plain objects.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Extensions;

namespace Brevalon.Tests.Toolkit;

public class PhysicsAndMeshExtTests : GameTest
{
    private BoxCollider Box(string name, Vector3 at, float size = 1f)
    {
        var o = Make(name, typeof(BoxCollider));
        o.Transform.Position = at;
        var box = o.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(size);
        return box;
    }

    [Fact]
    public void Colliding_is_box_overlap_touching_counts_and_empty_arrays_never_collide()
    {
        var a = Box("a", Vector3.Zero);
        // Unit boxes reach 0.5 from their centres, so this one shares the face at x = 0.5 with the
        // first, while the next starts at 2.5 and leaves a gap of 2.
        var touching = Box("touching", new Vector3(1, 0, 0));
        var apart = Box("apart", new Vector3(3, 0, 0));
        Assert.True(a.IsColliding(touching));
        Assert.False(a.IsColliding(apart));
        // One overlapping pair is enough for the array forms, so the box that stands apart does
        // not spoil the result.
        Assert.True(new Collider[] { apart, a }.IsColliding(touching));
        Assert.False(new Collider[] { apart }.IsColliding(new Collider[] { a }));
        Assert.False(Array.Empty<Collider>().IsColliding(Array.Empty<Collider>()));
        a.DisableCollisions();
        Assert.False(a.Enabled);
    }

    [Fact]
    public void ThrowAt_lands_a_body_on_its_target_and_refuses_a_throw_it_cannot_make()
    {
        var body = Make("ball", typeof(SphereCollider), typeof(Rigidbody)).GetComponent<Rigidbody>()!;
        foreach (var (target, angle) in new[] { (new Vector3(6, 0, 8), 45f), (new Vector3(6, 2, 4), 60f), (new Vector3(-5, -3, 0), 30f) })
        {
            // Clears the last throw's velocity so that each case is judged alone. No frame is
            // stepped, so the body still stands at the origin and the targets double as offsets.
            body.ResetVelocity();
            Assert.True(body.ThrowAt(target, angle));
            // Flight time from the horizontal speed; the height at that time must be the target's.
            var v = body.Velocity;
            float horizontal = new Vector2(target.X, target.Z).Length();
            float speed = new Vector2(v.X, v.Z).Length();
            // Vertical over horizontal speed is the tangent of the launch angle.
            Assert.Equal(MathF.Tan(angle * MathEx.Deg2Rad), v.Y / speed, 3);
            float t = horizontal / speed;
            float g = Physics.Gravity.Length();
            Assert.Equal(target.Y, v.Y * t - 0.5f * g * t * t, 2);
        }

        var flat = new Vector3(6, 1, 4);
        // The angles 0, 90 and -20 are refused outright. At 10 degrees the line of aim has risen
        // only about 0.18 after 1 unit, far below the height of 50. The last target lies straight
        // above, with no horizontal distance.
        foreach (var (to, angle) in new[] { (flat, 0f), (flat, 90f), (flat, -20f), (new Vector3(1, 50, 0), 10f), (new Vector3(0, 3, 0), 45f) })
        {
            body.ResetVelocity();
            // Emptied so that the warning found below belongs to this throw and not to an earlier
            // one.
            LogRing.Clear();
            Assert.False(body.ThrowAt(to, angle));
            Assert.Equal(Vector3.Zero, body.Velocity);
            Assert.Contains(Warnings, w => w.Contains("cannot reach"));
        }
        body.Lock();
        Assert.Equal(126, (int)body.Constraints);
    }

    [Fact]
    public void Mesh_extremes_take_the_first_of_a_tie_and_mirror_for_the_other_side()
    {
        var mesh = new Mesh();
        // The second and third vertices tie for the greatest Y, 5, and the earlier one must win.
        mesh.Set([new(0, 1, 0), new(2, 5, 1), new(-1, 5, 0), new(4, -9, 0)], [0, 1, 2]);
        Assert.Equal(new Vector3(2, 5, 1), mesh.GetTopVertex());
        // The bottom is the top vertex with Y negated, not the vertex with the lowest Y, which
        // would be (4, -9, 0). The left one mirrors the right one in X in the same way.
        Assert.Equal(new Vector3(2, -5, 1), mesh.GetBottomVertex());
        Assert.Equal(new Vector3(4, -9, 0), mesh.GetRightVertex());
        Assert.Equal(new Vector3(-4, -9, 0), mesh.GetLeftVertex());
        // With no vertices the search keeps its starting value, negative infinity on the searched
        // axis and zero on the others.
        Assert.Equal(new Vector3(0, float.NegativeInfinity, 0), new Mesh().GetTopVertex());
        Assert.Equal(new Vector3(float.NegativeInfinity, 0, 0), new Mesh().GetRightVertex());
    }

    [Fact]
    public void A_texture_becomes_a_centred_sprite_over_all_of_it()
    {
        var sprite = new Texture2D(64, 32).ConvertToSprite();
        Assert.Equal((new SpriteRect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 100f), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit));
    }
}
