using System.Numerics;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.App.Levels;

/// <summary>How the releases of one level's sweep ended: green and white releases, and how many of each landed.</summary>
public sealed record SweepTally(string Level, int Green, int GreenLanded, int White, int WhiteLanded)
{
    public double GreenShare => Green == 0 ? 1 : (double)GreenLanded / Green;
    public double WhiteShare => White == 0 ? 0 : (double)WhiteLanded / White;
}

/// <summary>
/// Measures whether the aim line tells the truth: for every throw of a level, the character is seated in
/// the throw's chair, the chair is turned to each heading of its range in turn, the pointer is held (which
/// arms the throw and shows the line) and let go, and the flight is followed until it is seated somewhere
/// or the level is lost. A green release should land in the seat the line marked, a white one nowhere.
/// Each release is a fresh load of the level, played by the real frame loop.
/// </summary>
public sealed class ThrowSweep(string contentRoot)
{
    /// <summary>Degrees between two swept headings.</summary>
    public float Step { get; init; } = 2f;

    /// <summary>How long a flight may take before it counts as not landed.</summary>
    private const double FlightSeconds = 5;

    public SweepTally Sweep(string level)
    {
        int throws = CountChairs(level);
        int green = 0, greenLanded = 0, white = 0, whiteLanded = 0;
        for (int k = 0; k < throws; k++)
        {
            for (float h = -30f; h <= 30f + 1e-3f; h += Step)
            {
                var (wasGreen, landed) = Release(level, k, h);
                if (wasGreen)
                {
                    green++;
                    if (landed) greenLanded++;
                }
                else
                {
                    white++;
                    if (landed) whiteLanded++;
                }
            }
        }
        return new SweepTally(level, green, greenLanded, white, whiteLanded);
    }

    /// <summary>
    /// The narrowest green band of the level's throws, in degrees of heading: for each throw the chair is
    /// turned across its range in quarter degrees, one frame each, and the longest run of headings whose line
    /// is green is its band. With <see cref="ChairController.rotationSpeed"/> degrees a frame at full drag
    /// (60 frames a second), it says how long a full drag stays on green. The band returned is the one a full
    /// drag crosses in the least time, with its chair's turn rate.
    /// </summary>
    public (float Degrees, float TurnDegreesPerSecond) NarrowestBand(string level)
    {
        int throws = CountChairs(level);
        float narrowest = float.PositiveInfinity, rate = 0f;
        for (int k = 0; k < throws; k++)
        {
            using var run = new Run(contentRoot, level);
            var world = run.World;
            var chair = world.FindAll<ChairController>()[k];
            var player = world.FindFirst<PlayerControl>()!;
            chair.GetComponentInChildren<SittingPoint>()!.Catch(player.GetComponent<Collider>()!);
            run.Host.Run(42);
            run.Input.Hold(new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.28f));
            run.Host.Run(2);
            var projector = world.FindFirst<DrawProjection>()!;
            var line = projector.GetComponent<LineRenderer>()!;
            var timer = chair.GetComponentInChildren<CountDownTimer>();
            float best = 0f, current = 0f;
            int frame = 0;
            for (float h = -30f; h <= 30f + 1e-3f; h += 0.25f)
            {
                // The chair must not throw by itself while it is being turned.
                if (timer is not null && frame++ % 30 == 0) timer.StartCountDown = true;
                chair.Transform.Rotation = ChairController.RotationLimiter(MathEx.Euler(0f, h, 0f), chair.rotationlimit);
                run.Host.Run(1);
                bool green = line.startColor == projector.aimedColor;
                current = green ? current + 0.25f : 0f;
                best = Math.Max(best, current);
            }
            // Chairs may turn at different speeds (one throwing into a narrower seat turns slower): the
            // narrowest band is the one a full drag crosses soonest.
            float r = chair.rotationSpeed * 60f;
            if (rate == 0f || best / r < narrowest / rate)
            {
                narrowest = best;
                rate = r;
            }
        }
        return (narrowest, rate);
    }

    private int CountChairs(string level)
    {
        using var run = new Run(contentRoot, level);
        return run.World.FindAll<ChairController>().Length;
    }

    /// <summary>One release from chair <paramref name="throwIndex"/> at <paramref name="heading"/>: whether the line was green and whether the character landed where it said (a white one: anywhere).</summary>
    public (bool Green, bool Landed) Release(string level, int throwIndex, float heading)
    {
        using var run = new Run(contentRoot, level);
        var world = run.World;
        var chair = world.FindAll<ChairController>()[throwIndex];
        var player = world.FindFirst<PlayerControl>()!;
        var body = player.GetComponent<Collider>()!;
        chair.GetComponentInChildren<SittingPoint>()!.Catch(body);
        // The chair's own turn and the seating pose are over, the chair is current and counting down.
        run.Host.Run(42);
        chair.Transform.Rotation = ChairController.RotationLimiter(MathEx.Euler(0f, heading, 0f), chair.rotationlimit);
        run.Input.Hold(new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.28f));
        run.Host.Run(2);
        var projector = world.FindFirst<DrawProjection>()!;
        var line = projector.GetComponent<LineRenderer>()!;
        IChairController? marked = null;
        if (line.startColor == projector.aimedColor && line.PositionCount > 0)
        {
            // The seat the line ends at (an earlier frame may have left another seat's marker on).
            var end = line.GetPosition(line.PositionCount - 1);
            float best = float.PositiveInfinity;
            foreach (var seat in world.FindAll<IChairController>())
            {
                if (seat.IsCurrentChair || !MarkerOn(seat)) continue;
                float d = Vector3.DistanceSquared(seat.ChairTransform.Position, end);
                if (d < best)
                {
                    best = d;
                    marked = seat;
                }
            }
        }
        run.Input.Release();
        IChairController? landedIn = null;
        var manager = world.FindFirst<GameManager>();
        run.Host.RunUntil(() =>
        {
            if (player.CurrentPlayerStats == PublicHardCodeds.PlayerStatus.Sitting && player.Transform.Parent is { } parent
                && parent.SceneObject.GetComponentInParent<IChairController>() is { } seat && !ReferenceEquals(seat, chair))
            {
                landedIn = seat;
                return true;
            }
            return manager is not null && manager.IsGameFinished;
        }, (int)(FlightSeconds * 60) + 2);
        var result = marked is null ? (false, landedIn is not null) : (true, ReferenceEquals(landedIn, marked));
        if (Environment.GetEnvironmentVariable("SWEEP_DEBUG") is not null && result.Item1 != result.Item2)
            Console.Error.WriteLine($"{level} throw {throwIndex + 1} heading {heading}: green={result.Item1} landed={landedIn?.ChairTransform.SceneObject.Name} player at {player.Transform.Position} fail={manager?.IsGameFinished}");
        return result;
    }

    private static bool MarkerOn(IChairController seat) => seat switch
    {
        ChairController c => c.indicator.IsAlive() && c.indicator!.ActiveSelf,
        FinalSittingPoint s => s.indicator.IsAlive() && s.indicator!.ActiveSelf,
        _ => false,
    };

    /// <summary>A level loaded headless and started, with a pointer the sweep holds and lets go.</summary>
    private sealed class Run : IDisposable
    {
        private readonly GameSession _session;

        public Run(string contentRoot, string level)
        {
            _session = GameSession.Start(new GameSessionOptions { ContentRoot = contentRoot, ConsoleLogLevel = LogLevel.Error });
            // A player who has been through the tutorial: its closing text would stop the flight being timed.
            _session.Store.SetString("UserInfo", "{\"UserName\":\"You\",\"TutorialSeen\":true}");
            _session.Scenes.LoadScene(level);
            Host.Input = Input;
            World.AddModule(new LevelAutoStart()).StartSoon();
            Host.Run(3);
        }

        public IGameHost Host => _session.Host;

        public World World => _session.World;

        public HeldPointer Input { get; } = new();

        public void Dispose() => _session.Dispose();
    }

    /// <summary>An input source with one pointer that is pressed at a point, held still, and let go.</summary>
    public sealed class HeldPointer : IInputSource
    {
        private Vector2? _press;
        private bool _release;

        public void Hold(Vector2 at) => _press = at;

        public void Release() => _release = true;

        public void Poll(World world)
        {
            if (_press is { } p)
            {
                world.Input.PointerDown(p);
                _press = null;
            }
            else if (_release)
            {
                world.Input.PointerUp();
                _release = false;
            }
        }
    }
}
