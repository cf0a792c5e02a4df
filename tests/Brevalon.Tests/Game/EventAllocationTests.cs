using System.Numerics;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Tests.Game;

/// <summary>
/// What a throw, a landing or a pickup does on the way (raising game events, logging a line, killing a snack's
/// tweens, switching objects on and off) allocates nothing once it has run once, or, for a log line with values
/// in it, only the line. Each case runs its action once to warm it, then counts this thread's allocations
/// around a second run; what the action needs to find in place is made before each run, outside the count.
/// </summary>
public class EventAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public sealed class Listener : Behaviour
    {
        public int airs, seats;

        public void Air() => airs++;

        public void Seat(IChairController c) => seats++;
    }

    private static long Allocated(Action action, Action? before = null)
    {
        before?.Invoke();
        action();
        before?.Invoke();
        long start = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    public static TheoryData<string> Actions =>
        ["game event", "game event with a payload", "game event raised from its own listener", "literal log line", "killing an object's tweens", "switching a parent off and on"];

    [Theory]
    [MemberData(nameof(Actions))]
    public void An_event_path_allocates_nothing_once_warm(string action)
    {
        var listener = new SceneObject(_host.World, "listener").AddComponent<Listener>();
        Action? before = null;
        Action run;
        Func<bool> happened;
        switch (action)
        {
            case "game event":
                EventManager.OnAir.AddListener(listener.Air);
                EventManager.OnAir.AddListener(listener.Air);
                run = EventManager.OnAir.Invoke;
                happened = () => listener.airs == 4;
                break;
            case "game event with a payload":
                EventManager.OnSitDown.AddListener(listener.Seat);
                run = () => EventManager.OnSitDown.Invoke(null!);
                happened = () => listener.seats == 2;
                break;
            case "game event raised from its own listener":
            {
                int calls = 0;
                void Again()
                {
                    if (calls++ % 2 == 0) EventManager.OnFinishReached.Invoke();
                }
                EventManager.OnFinishReached.AddListener(Again);
                EventManager.OnFinishReached.AddListener(listener.Air);
                run = EventManager.OnFinishReached.Invoke;
                // Each raise runs both listeners twice: once inside, once after the inner raise.
                happened = () => listener.airs == 4 && calls == 4;
                break;
            }
            case "literal log line":
            {
                long written = _host.LogRing.Written;
                run = () => debug.Log("Cleared Current Chair");
                happened = () => _host.LogRing.Entries[^1].Message == "Cleared Current Chair\n" && _host.LogRing.Written == written + 2;
                break;
            }
            case "killing an object's tweens":
            {
                var t = listener.Transform;
                int killed = 0;
                before = () =>
                {
                    t.TweenRotate(new Vector3(0f, 90f, 0f), 1f);
                    t.TweenLocalRotate(new Vector3(0f, 45f, 0f), 1f);
                };
                run = () => killed += Tweening.Kill(t);
                happened = () => killed == 4;
                break;
            }
            default:
            {
                var parent = new SceneObject(_host.World, "parent");
                for (int i = 0; i < 5; i++) new SceneObject(_host.World, $"child{i}").Transform.SetParent(parent.Transform);
                var inside = parent.Transform.GetChild(2).SceneObject.AddComponent<Listener>();
                _host.Step();
                run = () =>
                {
                    parent.SetActive(false);
                    parent.SetActive(true);
                };
                happened = () => inside.IsActiveAndEnabled && parent.Transform.GetChild(4).SceneObject.ActiveInHierarchy;
                break;
            }
        }
        long allocated = Allocated(run, before);
        Assert.True(happened(), $"{action} did not run as it should");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_log_line_with_values_is_built_once()
    {
        string name = "Pizza1";
        int count = 3;
        const string expected = "Collected Item Pizza1 Current  Item Count 3\n";
        long line = Allocated(() => _ = new string('x', expected.Length));
        long logged = Allocated(() => debug.Log($"Collected Item {name} Current  Item Count {count}", null));
        Assert.Equal(expected, _host.LogRing.Entries[^1].Message);
        // Only the line, plus at most the one boxed number the runtime's formatting makes while it still runs
        // unoptimised (the tests run it before tiering has promoted it, depending on what ran earlier in the
        // process; a run with ReadyToRun off and tiering held back shows exactly 24 B more). A line built twice
        // (the text, then the text with its line feed) costs a whole line more and fails.
        const int BoxedNumber = 24;
        Assert.InRange(logged, line, line + BoxedNumber);
    }

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }
}
