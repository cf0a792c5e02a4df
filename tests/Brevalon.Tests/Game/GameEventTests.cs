/*
 * Exercises the static EventManager events, the debug.Log wrapper and one animation parameter name
 * on a HeadlessHost made anew for each test. The events are static, so registrations are not tied
 * to a scene object's life; constructing a host is what empties them, and that keeps one test's
 * listeners out of the next. Listener records the calls it receives and Seat is a bare argument to
 * pass through OnSitDown.
 */
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Tests.Game;

public class GameEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public sealed class Listener : Behaviour
    {
        public int airs;
        public readonly List<IChairController> seats = new();

        public void Air() => airs++;

        public void Seat(IChairController c) => seats.Add(c);
    }

    private sealed class Seat : IChairController
    {
        public bool IsCurrentChair { get; set; }
        public Transform ChairTransform { get; set; } = null!;
        public Transform ShootPointTransform { get; set; } = null!;
        public void SetIndicatorStatus(bool stat) { }
    }

    [Fact]
    public void Events_call_in_order_twice_for_a_double_registration_and_once_after_one_removal()
    {
        var order = new List<string>();
        Action a = () => order.Add("a"), b = () => order.Add("b");
        EventManager.OnAir.Invoke(); // nobody listening: nothing happens
        EventManager.OnAir.AddListener(a);
        EventManager.OnAir.AddListener(b);
        EventManager.OnAir.AddListener(a);
        EventManager.OnAir.Invoke();
        // With a, b, a registered, one removal leaves a before b, so it is the later of the two a
        // registrations that goes. The first Invoke adds a, b, a and the second adds a, b.
        EventManager.OnAir.RemoveListener(a);
        EventManager.OnAir.Invoke();
        Assert.Equal(["a", "b", "a", "a", "b"], order);
    }

    [Fact]
    public void Registrations_outlive_a_level_and_a_destroyed_listener_is_skipped()
    {
        var oldLevel = new SceneObject(_host.World, "old").AddComponent<Listener>();
        EventManager.OnSitDown.AddListener(oldLevel.Seat);
        EngineObject.Destroy(oldLevel.SceneObject);
        // The step lets the destruction run its course before the next level's listener registers.
        _host.Step();
        var newLevel = new SceneObject(_host.World, "new").AddComponent<Listener>();
        EventManager.OnSitDown.AddListener(newLevel.Seat);
        var seat = new Seat();
        EventManager.OnSitDown.Invoke(seat);
        Assert.Empty(oldLevel.seats);
        Assert.Equal([seat], newLevel.seats);
        // The destroyed listener's registration still counts; Invoke passes over it without
        // removing it.
        Assert.Equal(2, EventManager.OnSitDown.ListenerCount);
    }

    [Fact]
    public void A_new_world_starts_with_no_listeners()
    {
        EventManager.OnFinishReached.AddListener(() => { });
        // The first host is still alive here, so the count drops to zero through construction of
        // the second, not through disposal.
        using var next = new HeadlessHost();
        Assert.Equal(0, EventManager.OnFinishReached.ListenerCount);
    }

    [Theory]
    [InlineData("Fired SitDown Event", "Fired SitDown Event\n")]
    [InlineData("ends\n", "ends\n\n")]
    [InlineData("<color=red> There is no joystick in Game</color>", "<color=red> There is no joystick in Game</color>\n")]
    public void The_logging_wrapper_writes_verbatim_with_one_line_feed_appended(string message, string written)
    {
        debug.Log(message);
        // The newest entry is last in the ring, hence the index from the end.
        Assert.Equal(written, _host.LogRing.Entries[^1].Message);
        Assert.Equal(LogLevel.Info, _host.LogRing.Entries[^1].Level);
    }

    [Fact]
    public void Animation_parameters_are_addressed_by_member_name()
        => Assert.Equal("Jump", PublicHardCodeds.EnPlayerAnimParams.Jump.ToString());

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }
}
