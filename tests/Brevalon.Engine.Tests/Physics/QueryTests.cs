/*
 * Checks the physics queries (sphere overlap, closest point, ray cast) against small scenes whose
 * answers can be worked out by hand, and also argument errors and layer masks. BuildTable lays out
 * the shared scene of four colliders; a test that needs it calls it first, then asks
 * Engine.Physics and compares names, distances or points. The closest-point theory builds a single
 * collider per row instead, through the small factory methods. Tests that move a collider after
 * creating it run Host.Step before querying by sphere, so the queries are checked against the
 * moved poses.
 */
using System.Numerics;

namespace Brevalon.Engine.Tests.Physics;

public class QueryTests : PhysicsTest
{
    /// <summary>
    /// The two layers only have to differ, so that a mask such as 1 &lt;&lt; SeatLayer picks the
    /// seats and leaves out the wall and the orb.
    /// </summary>
    private const int SeatLayer = 8;
    private const int WallLayer = 2;

    /// <summary>Two seats (one a trigger, one turned 45 degrees) on the seat layer, a wall and an orb on another.</summary>
    private void BuildTable()
    {
        // The creation order here is part of the expected results: overlap queries are compared as
        // "SeatA,SeatB,Wall,Orb", so reordering these calls breaks the rows that find several
        // colliders.
        StaticBox("SeatA", Vector3.Zero, Vector3.One, trigger: true, layer: SeatLayer);
        var seatB = StaticBox("SeatB", new Vector3(5, 0, 0), new Vector3(2, 1, 1), layer: SeatLayer);
        seatB.Transform.EulerAngles = new Vector3(0, 45, 0);
        StaticBox("Wall", new Vector3(0, 0, 5), Vector3.One, layer: WallLayer);
        var orb = new SceneObject(World, "Orb") { Layer = WallLayer };
        orb.Transform.Position = new Vector3(10, 0, 0);
        orb.AddComponent<SphereCollider>().Radius = 1f;
    }

    /// <summary>
    /// Each row is centre, radius, layer mask (~0 is every layer), trigger setting and the names
    /// expected, comma-joined in order. The radii sit close to the limits: from x = 2.6 a radius of
    /// 2 reaches back to 0.6 and just misses SeatA, which ends at 0.5. The orb's top is at y = 1,
    /// so from y = 1.5 the gap is 0.5: 0.6 touches and 0.4 does not.
    /// </summary>
    public static TheoryData<Vector3, float, int, QueryTriggerInteraction, string> SphereCases => new()
    {
        { Vector3.Zero, 0.1f, ~0, QueryTriggerInteraction.UseGlobal, "SeatA" },
        { Vector3.Zero, 0.1f, 1 << WallLayer, QueryTriggerInteraction.UseGlobal, "" },
        { Vector3.Zero, 0.1f, ~0, QueryTriggerInteraction.Ignore, "" },
        // Near the turned seat: inside its axis-aligned bounds' corner but outside the box itself.
        { new Vector3(6.2f, 0, 1.2f), 0.3f, ~0, QueryTriggerInteraction.UseGlobal, "" },
        { new Vector3(2.6f, 0, 0), 2f, ~0, QueryTriggerInteraction.UseGlobal, "SeatB" },
        { new Vector3(10, 1.5f, 0), 0.6f, ~0, QueryTriggerInteraction.UseGlobal, "Orb" },
        { new Vector3(10, 1.5f, 0), 0.4f, ~0, QueryTriggerInteraction.UseGlobal, "" },
        // Everything, in the order the colliders were enabled; then by layer and trigger setting.
        { new Vector3(2.5f, 0, 2.5f), 10f, ~0, QueryTriggerInteraction.UseGlobal, "SeatA,SeatB,Wall,Orb" },
        { new Vector3(2.5f, 0, 2.5f), 10f, 1 << SeatLayer, QueryTriggerInteraction.UseGlobal, "SeatA,SeatB" },
        { new Vector3(2.5f, 0, 2.5f), 10f, 1 << SeatLayer, QueryTriggerInteraction.Ignore, "SeatB" },
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void Sphere_query_finds_exactly_the_colliders_it_touches(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers, string expected)
    {
        BuildTable();
        var found = Engine.Physics.OverlapSphere(center, radius, mask, triggers);
        // Joining the names checks order as well as content, and an empty result joins to the
        // empty string the miss rows expect.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.SceneObject.Name)));

        // Two slots are fewer than the four hits of the largest row, so that row checks that a
        // full buffer keeps the first two hits in the same order and that the returned count stays
        // within the buffer. With no hits, n is 0 and both sides are empty.
        var buffer = new Collider[2];
        int n = Engine.Physics.OverlapSphereNonAlloc(center, radius, buffer, mask, triggers);
        Assert.Equal(found.Take(2), buffer.Take(n));
    }

    [Fact]
    public void Sphere_query_sees_a_static_collider_where_its_transform_moved_and_skips_disabled_ones()
    {
        BuildTable();
        var wall = World.FindObject("Wall")!;
        wall.Transform.Position = new Vector3(0, 0, 50);
        Host.Step();
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(0, 0, 5), 0.5f));
        Assert.Single(Engine.Physics.OverlapSphere(new Vector3(0, 0, 50), 0.5f));

        // No step runs between switching the collider off and the query, so it has to drop out at
        // once.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(0, 0, 50), 0.5f));
        // With the global switch off, a query that leaves its trigger setting at the default
        // passes over triggers. SeatA is one, and the same sphere finds it in the first row of
        // SphereCases.
        Engine.Physics.QueriesHitTriggers = false;
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 0.1f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Two_colliders_of_one_object_follow_its_moves_and_one_switched_off_leaves_the_other_following(int switchedOff)
    {
        var crate = new SceneObject(World, "Crate");
        // The array index matches switchedOff: 0 is the box at the object's origin, 1 the sphere.
        // The sphere's centre is raised by 3, so a 0.1 probe at either spot can meet only one of
        // them.
        var colliders = new Collider[] { crate.AddComponent<BoxCollider>(), crate.AddComponent<SphereCollider>() };
        ((SphereCollider)colliders[1]).Center = new Vector3(0, 3, 0);
        crate.Transform.Position = new Vector3(10, 0, 0);
        Host.Step();
        Assert.Single(Engine.Physics.OverlapSphere(new Vector3(10, 0, 0), 0.1f));
        Assert.Single(Engine.Physics.OverlapSphere(new Vector3(10, 3, 0), 0.1f));

        colliders[switchedOff].Enabled = false;
        crate.Transform.Position = new Vector3(20, 0, 0);
        Host.Step();
        // 1 - switchedOff is the index of the other collider: with 0 off the sphere is kept, with
        // 1 off the box.
        var kept = colliders[1 - switchedOff];
        var at = kept is SphereCollider ? new Vector3(20, 3, 0) : new Vector3(20, 0, 0);
        Assert.Same(kept, Assert.Single(Engine.Physics.OverlapSphere(at, 0.1f)));
        // The switched-off collider's place at the new position must be empty, which shows that
        // moving the object does not bring it back.
        Assert.Empty(Engine.Physics.OverlapSphere(kept is SphereCollider ? new Vector3(20, 0, 0) : new Vector3(20, 3, 0), 0.1f));

        // Back on: it takes its place where the object is now.
        colliders[switchedOff].Enabled = true;
        crate.Transform.Position = new Vector3(30, 0, 0);
        Host.Step();
        Assert.Single(Engine.Physics.OverlapSphere(new Vector3(30, 0, 0), 0.1f));
        Assert.Single(Engine.Physics.OverlapSphere(new Vector3(30, 3, 0), 0.1f));
    }

    /// <summary>
    /// Each row is the shape's name, the query point and the expected closest point. Outside points
    /// are clamped to the surface: the box has half size 1, so (5, 5, 0) gives (1, 1, 0). Points
    /// inside come back unchanged, as (0.2, 0.3, 0) does. The second capsule row lies over the end
    /// of its core segment, x = 1.5 - 0.5 = 1, so the answer is straight below at y = 10 + 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestCases => new()
    {
        { "box", new Vector3(5, 0, 0), new Vector3(1, 0, 0) },
        { "box", new Vector3(5, 5, 0), new Vector3(1, 1, 0) },
        { "box", new Vector3(0.2f, 0.3f, 0), new Vector3(0.2f, 0.3f, 0) },
        // Turned 90 degrees about Y and scaled (1, 2, 1): local X runs along world Z, half height 1.
        { "turned", new Vector3(10, 0, 5), new Vector3(10, 0, 2) },
        { "turned", new Vector3(10, 5, 0), new Vector3(10, 1, 0) },
        // Radius 0.5 under scale 2.
        { "sphere", new Vector3(0, 5, 3), new Vector3(0, 5, 1) },
        { "sphere", new Vector3(0, 5.5f, 0), new Vector3(0, 5.5f, 0) },
        // Lying along X, radius 0.5, 3 long end to end.
        { "capsule", new Vector3(5, 10, 0), new Vector3(1.5f, 10, 0) },
        { "capsule", new Vector3(1, 12, 0), new Vector3(1, 10.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestCases))]
    public void Closest_point_on_box_sphere_and_capsule(string which, Vector3 point, Vector3 expected)
    {
        // The last arm takes any other name, which in the rows is only "sphere"; a new shape needs
        // its own arm or it is silently tested as the sphere.
        Collider target = which switch
        {
            "box" => StaticBox("Box", Vector3.Zero, new Vector3(2, 2, 2)),
            "turned" => Turned(),
            "capsule" => LyingCapsule(),
            _ => ScaledSphere(),
        };
        // No step has run since the collider was built, so its current position, turn and scale
        // must already count here.
        var p = Engine.Physics.ClosestPoint(point, target);
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"expected {expected}, got {p}");
    }

    private BoxCollider Turned()
    {
        // The scale acts on the local axes: the long side stays 4 (half 2) and the height becomes
        // 1 * 2 (half 1). After the quarter turn the long side lies along world Z, hence the
        // expected z = 2.
        var box = StaticBox("Turned", new Vector3(10, 0, 0), new Vector3(4, 1, 1));
        box.Transform.EulerAngles = new Vector3(0, 90, 0);
        box.Transform.LocalScale = new Vector3(1, 2, 1);
        return box;
    }

    private CapsuleCollider LyingCapsule()
    {
        var o = new SceneObject(World, "Capsule");
        o.Transform.Position = new Vector3(0, 10, 0);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Height = 3f;
        // Direction 0 lays the capsule along X. The radius is left at its default, and the
        // expected points count on that being 0.5.
        capsule.Direction = 0;
        return capsule;
    }

    private SphereCollider ScaledSphere()
    {
        var o = new SceneObject(World, "Sphere");
        o.Transform.Position = new Vector3(0, 5, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        // The radius is left at its default of 0.5, which scale 2 doubles to 1 in the world.
        return o.AddComponent<SphereCollider>();
    }

    [Fact]
    public void Bounds_of_a_turned_box_and_a_ray_cast_against_the_table()
    {
        BuildTable();
        var seatB = World.FindObject("SeatB")!.GetComponent<BoxCollider>()!;
        var b = seatB.Bounds;
        // Half extent of the turned seat on world X: its half sizes 1 and 0.5 projected on the
        // axis, about 0.707 + 0.354 = 1.061. At 45 degrees sine and cosine are equal, so Z has the
        // same value, while the turn about Y leaves the height at 0.5.
        float e = MathF.Cos(MathF.PI / 4f) * 1f + MathF.Sin(MathF.PI / 4f) * 0.5f;
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), b.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(e, 0.5f, e), b.Extents) < 1e-4f, $"extents {b.Extents}");

        Assert.True(Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("SeatA", hit.Collider.SceneObject.Name);
        // The ray starts at x = -5 and meets SeatA's near face at -0.5, so the distance is 4.5 and
        // the normal points back along -X.
        Assert.Equal(4.5f, hit.Distance, 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");

        Assert.True(Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("SeatB", hit.Collider.SceneObject.Name);
        // A reach of 3 ends at x = -2, short of SeatA. The next ray is long enough, but its mask
        // holds only layer 20, where the table has nothing.
        Assert.False(Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 3f));
        Assert.False(Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 100f, 1 << 20));
    }

    [Fact]
    public void Bad_arguments_are_errors_that_name_what_is_wrong()
    {
        var o = new SceneObject(World, "O");
        var rb = o.AddComponent<Rigidbody>();
        var box = o.AddComponent<BoxCollider>();
        var capsule = o.AddComponent<CapsuleCollider>();
        // Each call is wrapped in a delegate so that it throws inside the assertion. The name is
        // the expected ParamName; for property setters that is "value", C#'s implicit setter
        // parameter.
        var cases = new (string Name, Action Act)[]
        {
            ("value", () => rb.Mass = 0f),
            ("value", () => rb.Drag = -1f),
            ("value", () => rb.Velocity = new Vector3(float.NaN, 0, 0)),
            ("value", () => box.Size = new Vector3(-1, 1, 1)),
            ("value", () => capsule.Direction = 3),
            ("radius", () => Engine.Physics.OverlapSphere(Vector3.Zero, -1f)),
            ("direction", () => Engine.Physics.Raycast(Vector3.Zero, Vector3.Zero)),
            ("maxDistance", () => Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, -1f)),
            ("layer1", () => Engine.Physics.IgnoreLayerCollision(32, 0)),
            ("layerNames", () => LayerMask.GetMask("NoSuchLayer")),
            ("value", () => Engine.Physics.Gravity = new Vector3(0, float.PositiveInfinity, 0)),
        };
        foreach (var (name, act) in cases)
        {
            // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, so the cases
            // fix the parameter name but not the exact exception type.
            var ex = Assert.ThrowsAny<ArgumentException>(act);
            Assert.Equal(name, ex.ParamName);
        }
    }

    [Fact]
    public void Layer_masks_by_name_and_number()
    {
        LayerMask.SetLayerName(SeatLayer, "Seat");
        Assert.Equal(SeatLayer, LayerMask.NameToLayer("Seat"));
        Assert.Equal("Seat", LayerMask.LayerToName(SeatLayer));
        Assert.Equal(1 << SeatLayer, LayerMask.GetMask("Seat").Value);
        // Layer 33 counts as layer 1 here, in line with C#'s int shift, which uses only the low
        // five bits of the count: 33 & 31 = 1.
        Assert.True(new LayerMask(1 << 1).Contains(33));
        // A name belongs to one layer: "Seat" is already layer 8, so giving it to 9 throws.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(9, "Seat"));
        // Looking up an unknown name gives -1, whereas GetMask throws for one, as the bad-argument
        // cases check.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
    }
}
