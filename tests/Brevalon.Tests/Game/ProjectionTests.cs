/*
 * Checks the aiming line of DrawProjection, which samples a ballistic path from the character's
 * position and cuts it at the first sample that lands on a seat. Scene() seats the character on
 * chair A and announces that through EventManager.OnSitDown, which gives the projector its current
 * chair. Tests then move seats or other colliders, step a frame, and read the line, its colour,
 * the seat markers, the pointer and the hit points collected from a static event. Leaving the
 * seat, through EventManager.OnAir, stops the redrawing until the next seating.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Game;

public class ProjectionTests : GameplayTest
{
    private readonly List<Vector3> _hitPoints = new();

    public ProjectionTests() => DrawProjection.OnsetHitPoint += (p, _) => _hitPoints.Add(p);

    /// <summary>Chair A at the origin holding the character, chair B straight ahead at <paramref name="bAt"/>.</summary>
    private (DrawProjection Projector, ChairController A, ChairController B, PlayerControl Player, ChairIndicator Pointer) Scene(Vector3 bAt, int numPoints = 50)
    {
        var projector = MakeProjector();
        projector.numPoints = numPoints;
        var a = MakeSeatChair("A", Vector3.Zero, withSeat: false);
        var b = MakeSeatChair("B", bAt, withSeat: false);
        var player = MakePlayer(new Vector3(0f, SeatHeight, 0f));
        var pointerObj = new SceneObject(World, "Pointer");
        var pointer = pointerObj.AddComponent<ChairIndicator>();
        pointer.objectTargetPointer = Child(pointerObj, "Arrow");
        // The components get a frame to start before the seating and the events below reach them.
        Host.Step();
        player.SitDown(a.SceneObject);
        // SitDown snaps the character to the seat's origin, so the lift to SeatHeight has to come
        // after it. The line starts from this position.
        player.Transform.LocalPosition = new Vector3(0f, SeatHeight, 0f);
        a.IsCurrentChair = true;
        // No step follows, so the first Host.Step in a test is the first frame drawn with a
        // current chair, and _hitPoints is still empty before it.
        EventManager.OnSitDown.Invoke(a);
        return (projector, a, b, player, pointer);
    }

    /// <summary>
    /// The closed form of the flight, p0 + v * t - 4.905 * t * t on Y. For 22 at 45 degrees, v is
    /// 15.56 up and 15.56 ahead, so after 1 s the point is 15.56 ahead and 10.65 up.
    /// </summary>
    private static Vector3 Sample(Vector3 p0, Vector3 v, float t) => p0 + v * t + new Vector3(0f, -9.81f * 0.5f * t * t, 0f);

    [Fact]
    public void Aiming_at_the_next_chair_cuts_the_line_at_the_first_sample_that_touches_it_and_marks_it()
    {
        // 22 at 45 degrees lands 49.3 ahead at the same height; chair B sits there.
        var (projector, a, b, player, pointer) = Scene(new Vector3(0f, 0f, 49.3f));
        Host.Step();

        var line = projector.GetComponent<LineRenderer>()!;
        var v = a.shotPoint!.Up * 22f;
        var p0 = player.Transform.Position;
        int n = line.PositionCount;
        // At least two points are needed, because the sample before the landing is read below.
        Assert.InRange(n, 2, 500);
        var last = line.GetPosition(n - 1);
        // Point 0 is at t = 0 and the samples are 0.1 s apart, so point n - 1 belongs to t = (n -
        // 1) * 0.1.
        Assert.True(Vector3.Distance(Sample(p0, v, (n - 1) * 0.1f), last) < 0.05f, "the last point is the landing sample");
        var cushion = b.GetComponent<BoxCollider>()!;
        // The sample sphere has radius 2. The last point must lie within it of the cushion and the
        // point before must not, which together prove that the cut is at the first touch.
        Assert.True(Vector3.Distance(cushion.ClosestPoint(last), last) <= 2.001f, "its sphere touches chair B");
        Assert.True(Vector3.Distance(cushion.ClosestPoint(line.GetPosition(n - 2)), line.GetPosition(n - 2)) > 2f, "the one before does not");
        Assert.Equal(Color.Green, line.startColor);
        Assert.Equal(Color.Green, line.endColor);
        Assert.True(b.indicator!.ActiveSelf);
        Assert.False(a.indicator!.ActiveSelf); // the current chair is never a landing
        // One frame with a landing reports one hit point, the same as the end of the line.
        Assert.Equal(last, Assert.Single(_hitPoints));
        Assert.Equal(Vector3.Zero, projector.LastContactPos);
        Assert.Equal(last, pointer.Transform.Position);
        Assert.True(pointer.objectTargetPointer!.ActiveSelf);
    }

    [Fact]
    public void Aiming_at_nothing_draws_the_first_samples_in_the_normal_colour_and_clears_every_marker()
    {
        var (projector, a, b, _, pointer) = Scene(new Vector3(0f, 0f, 49.3f));
        Host.Step();
        var landedAt = pointer.Transform.Position;
        b.Transform.Position = new Vector3(30f, 0f, 49.3f); // moved out of the path
        Host.Step();

        var line = projector.GetComponent<LineRenderer>()!;
        // Without a landing the line shows numPoints samples, here the 50 that Scene passes by
        // default.
        Assert.Equal(50, line.PositionCount);
        Assert.Equal(Color.White, line.startColor);
        Assert.False(b.indicator!.ActiveSelf);
        Assert.Equal(landedAt, pointer.Transform.Position); // the pointer stays where it was
        var v = a.shotPoint!.Up * 22f;
        Assert.True(Vector3.Distance(Sample(line.GetPosition(0), v, 4.9f), line.GetPosition(49)) < 0.05f, "the first 5 s of flight");
    }

    [Fact]
    public void A_seat_moved_into_a_still_aim_is_landed_on_in_the_next_frame_and_moved_away_again_is_left()
    {
        // The aim does not move: the line is the same every frame, and only the seat's moves change the answer.
        var (projector, _, b, _, _) = Scene(new Vector3(30f, 0f, 49.3f));
        // Several frames with the same aim come first, so a result kept from an earlier frame
        // would show up as a missed move of the seat.
        Host.Step(3);
        var line = projector.GetComponent<LineRenderer>()!;
        Assert.Equal(Color.White, line.startColor);
        b.Transform.Position = new Vector3(0f, 0f, 49.3f);
        Host.Step();
        Assert.Equal(Color.Green, line.startColor);
        Assert.True(b.indicator!.ActiveSelf);
        int landedAt = line.PositionCount;
        Host.Step(2);
        Assert.Equal(landedAt, line.PositionCount);
        b.Transform.Position = new Vector3(0f, 0f, 60f);
        Host.Step();
        // The path is back at its starting height about 49.3 ahead and drops steeply after that.
        // With the seat at 60 a later landing and no landing are both accepted, but the old one is
        // not.
        Assert.True(line.PositionCount > landedAt || line.startColor == Color.White, "the landing moved on with the seat");
        b.Transform.Position = new Vector3(-30f, 0f, 49.3f);
        Host.Step();
        Assert.Equal(Color.White, line.startColor);
        Assert.False(b.indicator!.ActiveSelf);
    }

    [Fact]
    public void A_still_aim_asks_again_at_every_sample_within_reach_and_samples_on_past_its_last_landing()
    {
        // Something on the seat layer that is not a seat, found before chair B wherever both are touched: over
        // B it hides B, and the line goes on past it to chair C, further and lower. Only it moves: the aim,
        // the seats and so their reaches stay the same.
        var blocker = new SceneObject(World, "Blocker") { Layer = SeatLayer };
        blocker.Transform.Position = new Vector3(40f, 0f, 0f);
        blocker.AddComponent<BoxCollider>().Size = new Vector3(8f, 8f, 8f);
        var (projector, _, b, _, _) = Scene(new Vector3(0f, 0f, 49.3f));
        // C lies on the continued path: at 4.0 s the flight is 62.2 ahead and 16.3 below its
        // start, within the sphere's radius of 2.
        var c = MakeSeatChair("C", new Vector3(0f, -15.5f, 62.2f), withSeat: false);
        Host.Step(2);
        var line = projector.GetComponent<LineRenderer>()!;
        Assert.True(b.indicator!.ActiveSelf);
        int onB = line.PositionCount;
        var landingOnB = line.GetPosition(onB - 1);

        blocker.Transform.Position = new Vector3(0f, 1f, 49.3f);
        Host.Step();
        Assert.Equal(Color.Green, line.startColor);
        Assert.True(c.indicator!.ActiveSelf);
        // The path passes B's place at about 3.2 s and C's at about 4.0 s. At 0.1 s a sample that
        // is some eight points, so more than five proves that the line went on past B.
        Assert.True(line.PositionCount > onB + 5, $"landed on C at point {line.PositionCount}, on B it was {onB}");
        Assert.True(Vector3.Distance(c.Transform.Position, line.GetPosition(line.PositionCount - 1)) < 3f);

        blocker.Transform.Position = new Vector3(40f, 0f, 0f);
        Host.Step();
        Assert.Equal(onB, line.PositionCount);
        // Neither the aim nor B moved, so the same sample must be found again, and the comparison
        // is exact.
        Assert.Equal(landingOnB, line.GetPosition(onB - 1));
        Assert.True(b.indicator.ActiveSelf);
    }

    [Fact]
    public void No_samples_means_an_empty_line_and_no_markers()
    {
        var (projector, _, b, _, _) = Scene(new Vector3(0f, 0f, 49.3f), numPoints: 0);
        // Switched on by hand, so that finding it off afterwards proves the frame cleared it.
        b.indicator!.SetActive(true);
        Host.Step();
        Assert.Equal(0, projector.GetComponent<LineRenderer>()!.PositionCount);
        Assert.False(b.indicator.ActiveSelf);
        Assert.Empty(_hitPoints);
    }

    [Fact]
    public void A_sample_step_of_zero_draws_nothing_instead_of_sampling_forever()
    {
        var (projector, _, b, _, _) = Scene(new Vector3(0f, 0f, 49.3f));
        // A step of zero would leave each sample at t = 0, so time could not carry the path to an
        // end. An empty line and cleared markers are the expected outcome, as with no samples at
        // all.
        projector.timeBetweenPoints = 0f;
        b.indicator!.SetActive(true);
        Host.Step();
        Assert.Equal(0, projector.GetComponent<LineRenderer>()!.PositionCount);
        Assert.False(b.indicator.ActiveSelf);
        Assert.Empty(_hitPoints);
    }

    [Fact]
    public void A_sample_whose_first_collider_is_the_current_chair_does_not_land_even_if_another_seat_is_inside()
    {
        // B stands right beside A: every sphere that touches B touches A first (A was enabled first).
        var (projector, _, b, _, _) = Scene(new Vector3(1.5f, 0f, 0f), numPoints: 1);
        // With 0.5 s between samples the second one would be 7.8 ahead and 6.6 up, out of reach of
        // both chairs, so only the sphere at the start can touch B.
        projector.timeBetweenPoints = 0.5f;
        Host.Step();
        Assert.Equal(1, projector.GetComponent<LineRenderer>()!.PositionCount);
        Assert.False(b.indicator!.ActiveSelf);
        Assert.Empty(_hitPoints);
    }

    [Fact]
    public void In_flight_the_line_keeps_its_shape_and_the_pointer_goes_far_away_until_the_next_landing_point()
    {
        var (projector, a, b, player, pointer) = Scene(new Vector3(0f, 0f, 49.3f));
        Host.Step();
        var line = projector.GetComponent<LineRenderer>()!;
        // Copied to an array, so the comparison after the flight is with the values as they were
        // before it.
        var shape = line.Positions.ToArray();

        EventManager.OnAir.Invoke();
        player.ThrowPlayer(a.shotPoint!.Up * 22f);
        // With no current chair the projector has nothing to aim from, which is why the line keeps
        // its last points during the second of flight below.
        Assert.Null(projector.CurrentChair);
        Assert.Equal(ChairIndicator.FarAway, pointer.Transform.Position);
        Assert.True(pointer.IsPlayerShot);
        Host.StepSeconds(1);
        Assert.Equal(shape, line.Positions.ToArray());
        Assert.Equal(ChairIndicator.FarAway, pointer.Transform.Position);
        Assert.Contains("Cleared Current Chair\n", LogRing.Messages(LogLevel.Info));

        // Seated again: the next frame's landing point brings the pointer back.
        player.SitDown(a.SceneObject);
        player.Transform.LocalPosition = new Vector3(0f, SeatHeight, 0f);
        // Read before OnSitDown is raised and before a step, so it is the character's own seating
        // that resets the flag.
        Assert.False(pointer.IsPlayerShot);
        EventManager.OnSitDown.Invoke(a);
        Host.Step();
        // OnSitDown gave the projector chair A again, and the landing found in this one frame is
        // enough to bring the pointer back.
        Assert.NotEqual(ChairIndicator.FarAway, pointer.Transform.Position);
        Assert.True(b.indicator!.ActiveSelf);
    }

    [Fact]
    public void The_sofa_as_current_seat_lands_at_once_on_itself()
    {
        var projector = MakeProjector();
        var sofa = MakeSofa(new Vector3(0f, 0.5f, 0f));
        var player = MakePlayer(new Vector3(0f, 1.6f, 0f)); // just above the sofa's trigger
        Host.Step();
        // The event alone makes the sofa the current seat; the character is not seated on it and
        // stays where it was made.
        EventManager.OnSitDown.Invoke(sofa);
        Host.Step();
        var line = projector.GetComponent<LineRenderer>()!;
        // Unlike a current chair, a current sofa counts as a landing. The sphere at t = 0 already
        // touches it, so the line is a single point at the character's own position.
        Assert.Equal(1, line.PositionCount);
        Assert.Equal(Color.Green, line.startColor);
        Assert.True(sofa.indicator!.ActiveSelf);
        Assert.Equal(player.Transform.Position, Assert.Single(_hitPoints));
    }
}
