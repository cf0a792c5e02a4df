using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Core;

public class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3> Directions => new()
    {
        // Euler angles -> where +Z (forward) ends up. Left-handed, Y up: +90 about Y faces +X, +90 about X faces down.
        { new Vector3(0, 90, 0), Vector3.UnitX },
        { new Vector3(0, -90, 0), -Vector3.UnitX },
        { new Vector3(90, 0, 0), -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitZ },
        { new Vector3(0, 180, 0), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Euler_angles_turn_forward_the_left_handed_way(Vector3 euler, Vector3 expectedForward)
    {
        var o = new SceneObject(World, "o");
        o.Transform.EulerAngles = euler;
        Near(expectedForward, o.Transform.Forward);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Z first turns up into -X (Z +90 maps +Y to -X); then X +90 leaves -X alone; then Y +90 maps -X to +Z.
        var q = MathEx.Euler(90, 90, 90);
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, q));
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.True(MathEx.Angle(q, manual) < 0.1f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 5)]
    [InlineData(45, 270, 180)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(89.99f, 10, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var back = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Assert.All([back.X, back.Y, back.Z], a => Assert.InRange(a, 0f, 359.9999f));
        Assert.True(MathEx.Angle(MathEx.Euler(x, y, z), MathEx.Euler(back)) < 0.05f, $"{back}");
    }

    [Fact]
    public void Children_follow_their_parent_and_set_parent_keeps_or_drops_world_placement()
    {
        var parent = new SceneObject(World, "p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject(World, "kept");
        kept.Transform.Position = new Vector3(0, 1, 0);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(0, 1, 0), kept.Transform.Position);
        Near(Vector3.One, kept.Transform.LossyScale);

        var local = new SceneObject(World, "local");
        local.Transform.Position = new Vector3(0, 0, 1);
        local.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Local (0,0,1) under a parent turned +90 about Y and scaled 2: 2 units along +X from the parent.
        Near(new Vector3(12, 0, 0), local.Transform.Position);
        Assert.Equal(new[] { kept.Transform, local.Transform }, parent.Transform.Children);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), local.Transform.Position);
        Near(parent.Transform.Forward, local.Transform.Forward);

        local.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(2, 5, 0), local.Transform.Position);
        Assert.Null(local.Transform.Parent);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_upward()
    {
        var o = new SceneObject(World, "o");
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(4, 5, 1));
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), o.Transform.Forward);
        Assert.True(o.Transform.Up.Y > 0);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject(World, "a");
        var b = Child(a, "b");
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
    // Changes (upper case: R root, M mid, L leaf; P position, Q rotation, S scale, W world rotation) and reads
    // (r rotation, p position, m matrix; of root, mid or leaf) on a three-deep chain.
    [Theory]
    [InlineData("RP Lr RQ Lr")]
    [InlineData("MW Lr RQ Mr Lr RP Mr")]
    [InlineData("RP Lp RP RP Mr RQ Lr RS Lm")]
    [InlineData("LW MP Lr RS Lp MW Mr LQ Lm RW Lr")]
    [InlineData("MP Lr MP Lr RQ MW Lp LS Lr RP Lr")]
    [InlineData("MQ Lr RP Lm RQ Mr Lr LS Lm")]
    [InlineData("RQ Lm RP Lr RS Lr MQ Mm Lr")]
    [InlineData("LQ Lr MP Mr RQ Rr Lr RP Lm")]
    [InlineData("RP Lp RQ Lp MS Lr RS Mp Lp")]
    [InlineData("LP Lp RQ Lr RP Lp MQ Lm")]
    public void World_rotation_and_matrix_read_in_any_order_match_a_chain_read_only_once(string script)
    {
        // One chain is read between its changes, its twin gets the same changes and is read once at the
        // end: any cache left stale by a read of the rotation alone, or of the matrix, shows.
        var read = Chain("a");
        var fresh = Chain("b");
        int n = 0;
        foreach (var op in script.Split(' '))
        {
            var t = op[0] switch { 'R' or 'r' => 0, 'M' or 'm' => 1, _ => 2 };
            if (char.IsLower(op[1]))
            {
                if (op[1] == 'r') _ = read[t].Rotation;
                else if (op[1] == 'p') _ = read[t].Position;
                else _ = read[t].LocalToWorldMatrix;
                continue;
            }
            n++;
            foreach (var chain in new[] { read, fresh })
            {
                var x = chain[t];
                switch (op[1])
                {
                    case 'P': x.LocalPosition = new Vector3(n, 2 * n, -n); break;
                    case 'Q': x.LocalRotation = MathEx.Euler(10 * n, 25 * n, 5 * n); break;
                    case 'W': x.Rotation = MathEx.Euler(-7 * n, 40 * n, 3 * n); break;
                    default: x.LocalScale = new Vector3(1 + n, 1, 2); break;
                }
            }
        }
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(fresh[i].Rotation, read[i].Rotation);
            Assert.Equal(fresh[i].Position, read[i].Position);
            Assert.Equal(fresh[i].LocalToWorldMatrix, read[i].LocalToWorldMatrix);
        }
    }

    [Fact]
    public void A_world_position_read_alone_is_bit_for_bit_the_world_matrix_translation()
    {
        // Twins: one has its position read first (without the rest of the matrix), the other its whole matrix.
        // Negative zeros, tiny and huge values, zero and negative scales, under plain and turned, scaled parents.
        float[] values = [0f, -0f, 1e-42f, -1e-42f, 1e-20f, 3.75f, -1234.5678f, 1e30f, -7e37f];
        var random = new Random(18);
        float Pick() => random.Next(3) == 0 ? values[random.Next(values.Length)] : (float)(random.NextDouble() * 200 - 100);
        Vector3 PickVector() => new(Pick(), Pick(), Pick());
        for (int i = 0; i < 400; i++)
        {
            var position = PickVector();
            var rotation = random.Next(4) == 0 ? Quaternion.Identity : MathEx.Euler(PickVector());
            var scale = random.Next(3) == 0 ? new Vector3(values[random.Next(values.Length)], -2f, 0.5f) : PickVector();
            int depth = random.Next(3);
            var parentPosition = PickVector();
            var parentRotation = MathEx.Euler(PickVector());
            var parentScale = random.Next(2) == 0 ? Vector3.One : PickVector();
            Transform Make(string name)
            {
                Transform? parent = null;
                for (int d = 0; d < depth; d++)
                {
                    var p = new SceneObject(World, name + d).Transform;
                    if (parent is not null) p.SetParent(parent, worldPositionStays: false);
                    p.LocalPosition = parentPosition;
                    p.LocalRotation = parentRotation;
                    p.LocalScale = parentScale;
                    parent = p;
                }
                var t = new SceneObject(World, name).Transform;
                if (parent is not null) t.SetParent(parent, worldPositionStays: false);
                t.LocalPosition = position;
                t.LocalRotation = rotation;
                t.LocalScale = scale;
                return t;
            }
            var alone = Make("alone" + i).Position;
            var whole = Make("whole" + i).LocalToWorldMatrix.Translation;
            Assert.True(Bits.Same(whole, alone), $"case {i}: {position} turned {rotation} scaled {scale} at depth {depth}: matrix {whole}, alone {alone}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Holds_rotation_is_true_exactly_when_setting_that_world_rotation_would_leave_the_stored_one_alone(bool parented)
    {
        var o = new SceneObject(World, "o").Transform;
        if (parented)
        {
            var p = new SceneObject(World, "p").Transform;
            p.EulerAngles = new Vector3(10f, 70f, -5f);
            o.SetParent(p, worldPositionStays: false);
        }
        o.Rotation = MathEx.Euler(0f, 33f, 0f);
        // Its own rotation (which may come back a bit off through a parent, more than once), a turn a little
        // on, and the same turn written the other way round (-q).
        int held = 0;
        for (int i = 0; i < 6; i++)
        {
            var w = i switch { < 3 => o.Rotation, 3 => MathEx.Euler(0f, 33.5f, 0f), 4 => Quaternion.Negate(o.Rotation), _ => o.Rotation };
            var before = o.LocalRotation;
            bool holds = o.HoldsRotation(w);
            o.Rotation = w;
            Assert.Equal(Bits.Same(before, o.LocalRotation), holds);
            if (holds) held++;
        }
        Assert.InRange(held, 1, 4);
    }

    [Fact]
    public void A_world_rotation_written_under_a_parent_stores_and_reads_back_what_the_sums_give_bit_for_bit()
    {
        // Objects in step share the worked-out answer of a write; these differ from their neighbours by one bit of
        // the parent's rotation or of the rotation asked for, and each must get its own answer.
        static Quaternion Nudge(Quaternion q) => new(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(q.X) + 1), q.Y, q.Z, q.W);
        var parentTurn = MathEx.Euler(12f, -40f, 3f);
        var asked = MathEx.Euler(20f, 95f, 10f);
        var cases = new (Quaternion Parent, Quaternion Asked)[]
        {
            (parentTurn, asked), (parentTurn, asked), (Nudge(parentTurn), asked), (parentTurn, Nudge(asked)),
            (Quaternion.Identity, asked), (parentTurn, asked), (Nudge(parentTurn), Nudge(asked)),
        };
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < cases.Length; i++)
            {
                var (p, w) = cases[i];
                var parent = new SceneObject(World, $"p{round}.{i}").Transform;
                parent.LocalRotation = p;
                var child = Child(parent.SceneObject, $"c{round}.{i}").Transform;
                var parentNow = parent.Rotation;
                child.Rotation = w;
                var local = Quaternion.Normalize(Quaternion.Inverse(parentNow) * w);
                Assert.True(Bits.Same(local, child.LocalRotation), $"case {i}: stored {child.LocalRotation}, expected {local}");
                var back = Quaternion.Normalize(parentNow * local);
                Assert.True(Bits.Same(back, child.Rotation), $"case {i}: reads back {child.Rotation}, expected {back}");
                // Turning the parent afterwards is seen below.
                parent.LocalRotation = MathEx.Euler(0f, 30f * (i + 1), 0f);
                Assert.True(Bits.Same(Quaternion.Normalize(parent.Rotation * child.LocalRotation), child.Rotation), $"case {i} after the parent turned");
            }
        }
    }

    [Theory]
    [InlineData("RP RQ RS MP MQ MS LP LQ LS")]
    [InlineData("r RP RP m MQ RQ p RS MW LW MP")]
    [InlineData("RP RP RP RQ RQ MS MS RW")]
    public void A_watched_version_is_bumped_by_every_change_that_can_move_it(string script)
    {
        // The leaf's version is asked for after each step; the chain is read (r, p, m: the leaf's rotation, position
        // or matrix) only where the script says, so changes also land on parts not read since their last change.
        var chain = Chain("v");
        var leaf = chain[2];
        int seen = leaf.Version;
        int n = 0;
        foreach (var op in script.Split(' '))
        {
            if (op.Length == 1)
            {
                if (op == "r") _ = leaf.Rotation;
                else if (op == "p") _ = leaf.Position;
                else _ = leaf.LocalToWorldMatrix;
                continue;
            }
            n++;
            var x = chain[op[0] switch { 'R' => 0, 'M' => 1, _ => 2 }];
            switch (op[1])
            {
                case 'P': x.LocalPosition = new Vector3(n, 0, 0); break;
                case 'Q': x.LocalRotation = MathEx.Euler(0, 10 * n, 0); break;
                case 'S': x.LocalScale = new Vector3(1 + n, 1, 1); break;
                default: x.Rotation = MathEx.Euler(5 * n, 0, 0); break;
            }
            int now = leaf.Version;
            Assert.True(now != seen, $"step {n} ({op}) left the leaf's version at {now}");
            seen = now;
        }
        // A moved object's version is watched too once it joins a watched chain.
        var other = new SceneObject(World, "other").Transform;
        other.SetParent(chain[0], worldPositionStays: false);
        int before = other.Version;
        chain[0].LocalPosition = new Vector3(-3, 0, 0);
        Assert.NotEqual(before, other.Version);
    }

    private Transform[] Chain(string name)
    {
        var root = new SceneObject(World, name);
        var mid = Child(root, name + "mid");
        var leaf = Child(mid, name + "leaf");
        return [root.Transform, mid.Transform, leaf.Transform];
    }
}
