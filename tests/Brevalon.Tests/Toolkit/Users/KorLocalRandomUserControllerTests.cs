/*
 * Checks the routine that picks random avatars from a local list: how often it picks, how it is
 * cancelled, what an empty list does, and that the world's seed decides the result. Controller
 * makes a component with the given avatars, StartRoutine runs its coroutine up to the first wait,
 * and Host.Step then moves it on by frames.
 */
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Users;

namespace Brevalon.Tests.Toolkit.Users;

public class KorLocalRandomUserControllerTests : GameTest
{
    private KorLocalRandomUserController Controller(params string[] avatars)
    {
        var c = Make("Avatars", typeof(KorLocalRandomUserController)).GetComponent<KorLocalRandomUserController>()!;
        c.avatars.AddRange(avatars);
        return c;
    }

    [Theory]
    [InlineData(1f, 150, 3)]  // at once, then after 1 s and 2 s of the 2.5 s run
    [InlineData(0.5f, 60, 3)]
    [InlineData(-1f, 10, 11)] // no timed wait: one pick a frame, never two in one frame
    public void Picks_come_at_once_and_then_once_per_wait(float waitSeconds, int frames, int expected)
    {
        var c = Controller("avatars/a.png", "avatars/b.png");
        var got = new List<string>();

        c.StartRoutine(c.GetRandomUserPictureCoroutine(got.Add, null, waitSeconds));
        // No frame has been stepped yet, so the first pick must happen inside StartRoutine.
        Assert.Single(got);
        Host.Step(frames);

        Assert.Equal(expected, got.Count);
        Assert.All(got, a => Assert.Contains(a, c.avatars));
    }

    [Fact]
    public void The_cancel_flag_ends_the_routine_and_a_new_start_clears_it()
    {
        var c = Controller("avatars/a.png");
        int picks = 0;
        var routine = c.StartRoutine(c.GetRandomUserPictureCoroutine(_ => picks++, null, -1f));
        Host.Step(3);
        c.IsGetRandomUserPictureCoroutineCancelled = true;
        Host.Step(3);

        // One pick at the start and one in each of three frames make 4; the three frames after the
        // flag add none.
        Assert.Equal(4, picks);
        Assert.False(routine.IsRunning);

        c.StartRoutine(c.GetRandomUserPictureCoroutine(_ => picks++, null, -1f));
        Assert.False(c.IsGetRandomUserPictureCoroutineCancelled);
        Assert.Equal(5, picks);
    }

    [Fact]
    public void An_empty_list_warns_with_the_object_and_picks_nothing()
    {
        var c = Controller();
        int picks = 0;

        var routine = c.StartRoutine(c.GetRandomUserPictureCoroutine(_ => picks++, null, 1f));
        Host.Step(2);

        Assert.Equal(0, picks);
        Assert.False(routine.IsRunning);
        // The match is case-sensitive, so the second check is met by the object's name and not by
        // the phrase in the first.
        Assert.Contains(Warnings, w => w.Contains("has no avatars") && w.Contains("Avatars"));
    }

    [Fact]
    public void Picks_and_names_follow_the_worlds_seed()
    {
        var c = Controller("a", "b", "c", "d", "e", "f", "g", "h");
        List<string> Run(int seed)
        {
            World.Random.Reseed(seed);
            var got = new List<string>();
            var r = c.StartRoutine(c.GetRandomUserPictureCoroutine(got.Add, null, -1f));
            Host.Step(20);
            c.IsGetRandomUserPictureCoroutineCancelled = true;
            // This frame lets the routine see the flag and end. The next start clears the flag, so
            // a routine still running would go on drawing and disturb the next run's sequence.
            Host.Step();
            got.Add(new KorRandomUserNameGenerator().Execute());
            return got;
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }
}
