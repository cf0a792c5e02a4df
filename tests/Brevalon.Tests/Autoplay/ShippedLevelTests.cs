/*
 * Plays the shipped levels from start to end with different autoplay modes and judges the run
 * record that LevelRunner returns. Aimed play must win, an untouched chair must lose, and throws
 * at the rotation limits must come to some end. The last test feeds a recorded run back in to show
 * that the outcome depends only on the level and its input.
 */
using Brevalon.Autoplay;

namespace Brevalon.Tests.Autoplay;

public class ShippedLevelTests
{
    private static readonly string Content = RepositoryContent.Root();


    private static LevelRunner Runner() => new(Content);

    public static TheoryData<string> Levels() => new(Runner().LevelNames());

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autoplayer_wins_every_level(string level)
    {
        var run = Runner().Play(level, AutoplayMode.Aim);
        Assert.True(run.Won, $"{level}: {run.Outcome} after {run.Seconds:0.0} s, {run.Launches} launches, at {run.FinalPosition}; {run.Stuck}");
        Assert.Null(run.Stuck);
        // The line told the truth at every chair: each seating was announced to the projector, and every
        // let-go came from a line landing on the next seat, none from the countdown.
        Assert.Equal(run.Launches + 1, run.Seatings);
        // Seats may be announced more often than they are sat on, so this is a lower bound.
        Assert.True(run.Announced >= run.Seatings, $"{run.Announced} seats announced for {run.Seatings} seatings");
        // The pair holds let-gos by a landing line first and by the countdown second; three
        // launches must give (3, 0).
        Assert.Equal((run.Launches, 0), run.Releases);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_player_who_never_touches_the_chair_loses_when_the_countdown_runs_out(string level)
    {
        var run = Runner().Play(level, AutoplayMode.NeverTouch);
        Assert.Equal("failed", run.Outcome);
        Assert.Equal(1, run.Launches);
        // The countdown still launches the character once, but with zero velocity, so it drops.
        Assert.Equal(System.Numerics.Vector3.Zero, run.FirstLaunch);
        Assert.Null(run.Stuck);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_throw_at_either_rotation_limit_ends_in_a_seat_or_a_fail(string level)
    {
        foreach (var mode in new[] { AutoplayMode.HardLeft, AutoplayMode.HardRight })
        {
            var run = Runner().Play(level, mode);
            Assert.Null(run.Stuck);
            // Winning and failing are both accepted here; only a run that reaches no end is
            // rejected.
            Assert.NotEqual("timeout", run.Outcome);
        }
    }

    [Fact]
    public void Replaying_the_recorded_input_gives_the_same_outcome_twice()
    {
        var runner = Runner();
        var played = runner.Play("Level2", AutoplayMode.Aim);
        var first = runner.Replay("Level2", played.Recording);
        var second = runner.Replay("Level2", played.Recording);
        Assert.True(played.Won);
        Assert.Equal((played.Outcome, played.Launches, played.Seconds), (first.Outcome, first.Launches, first.Seconds));
        // The final position is compared between the two replays only, exactly and without
        // tolerance, so any drift between them shows.
        Assert.Equal((first.Outcome, first.Launches, first.Seconds, first.FinalPosition), (second.Outcome, second.Launches, second.Seconds, second.FinalPosition));
    }
}
