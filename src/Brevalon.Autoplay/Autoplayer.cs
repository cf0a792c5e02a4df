using System.Globalization;
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Game;
using Brevalon.Toolkit.Tutorial;

namespace Brevalon.Autoplay;

/// <summary>
/// Plays the level through the input, as a person would: once the character sits in the current chair it
/// presses on the joystick area, drags sideways (and a little down, so that the shot arms) until the chair
/// faces the next seat and the predicted line lands on it, then lets go. A tutorial overlay's OK (its closing
/// text) it taps after a moment, as a person who has read it would. It is the world's input source, so
/// it plays the same way in the window and headless, and it records what it did in the input-script form.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    /// <summary>How long a person takes to react once seated (the chair's own turn is over by then).</summary>
    public const float ReactionSeconds = 0.7f;

    /// <summary>Heading error, in degrees, at which the drag is at full deflection.</summary>
    private const float FullDeflectionError = 4f;

    /// <summary>Heading error, in degrees, small enough to let go.</summary>
    private const float ReleaseError = 0.3f;

    /// <summary>Snacks more than this many degrees off the heading of a throw's snack line are not on its way.</summary>
    private const float SnackSearchDegrees = 6f;

    private readonly StringWriter? _recording;
    private readonly InputScriptWriter? _script;

    // Found again only when the hierarchy changes (a level load), not every frame.
    private readonly List<IChairController> _seats = new();
    private readonly List<Collectable> _snacks = new();
    private long _version = -1;
    private PlayerControl? _player;
    private Joystick? _pad;
    private Transform? _seatedIn;
    private ChairController? _seatedChair;
    private SnackLine? _snackLine;
    private CountDownTimer? _timer;
    private KorTutorialController? _tutorial;
    private Phase _phase;
    private double _phaseSince;
    private ChairController? _chair;
    private Vector2 _press;
    private float _lastHeading;
    private int _stillFrames;
    private double _okSeenAt = -1;
    private bool _okDown;

    /// <summary>How long a person takes to read a tutorial's closing text before tapping OK.</summary>
    public const float ReadSeconds = 0.5f;
    private float _reaction = ReactionSeconds;
    private float _headingError;
    private int _lostInARow;
    private float _retryPause;

    /// <summary>
    /// How much longer than the last attempt the first chair of a level waits after that level was lost. The
    /// autoplayer plays a level the same way every time, and the figures walk on their own clock, so without it
    /// a level lost to a figure would be lost again on every restart; a person takes the first throw a little
    /// later the next time. The n-th attempt after a loss waits n x 0.37 s more, wrapped within 1.2 s (0.37, 0.74,
    /// 1.11, 0.28, 0.65 ...), so that attempts do not fall back into the same few rhythms.
    /// </summary>
    public const float RetryPauseStep = 0.37f;

    /// <summary>The most an attempt's first chair waits beyond the usual reaction.</summary>
    public const float RetryPauseMax = 1.2f;

    /// <param name="mode">How each chair is played.</param>
    /// <param name="noise">With noise, each throw aims off by a drawn error and each chair waits a drawn reaction time.</param>
    /// <param name="record">Whether to keep what it plays as <see cref="Recording"/> (a replay of a level); a long run leaves it off.</param>
    public Autoplayer(AutoplayMode mode = AutoplayMode.Aim, AimNoise? noise = null, bool record = false)
    {
        Mode = mode;
        Noise = noise;
        if (!record) return;
        _recording = new StringWriter(CultureInfo.InvariantCulture);
        _script = new InputScriptWriter(_recording);
    }

    private enum Phase
    {
        Idle,
        Reacting,
        Aiming,
        LetGo,
    }

    public AutoplayMode Mode { get; }

    /// <summary>With noise, each throw aims off by a drawn error and each chair waits a drawn reaction time;
    /// the let-go comes at the aimed heading whatever the line shows.</summary>
    public AimNoise? Noise { get; }

    /// <summary>Whether the last let-go was forced (the countdown about to end, or a limit reached) rather than aimed.</summary>
    public bool LastReleaseForced { get; private set; }

    /// <summary>Let-goes made because the predicted line landed on the next seat.</summary>
    public int AimedReleases { get; private set; }

    /// <summary>Let-goes made because the countdown was about to end, or (at the limits) because the chair stopped turning.</summary>
    public int ForcedReleases { get; private set; }

    /// <summary>Every pointer event played so far, one a line, readable by <see cref="ScriptedInputSource.Parse"/>; empty unless made to record.</summary>
    public string Recording => _recording?.ToString() ?? string.Empty;

    /// <summary>
    /// Tells the autoplayer how the level it played ended. After a loss the first chair of the next attempt waits
    /// <see cref="RetryPauseStep"/> times the losses in a row longer (wrapped within <see cref="RetryPauseMax"/>), so that a run
    /// does not replay a lost attempt move for move; after a win the next level starts at the usual pace.
    /// </summary>
    public void LevelEnded(bool success)
    {
        _lostInARow = success ? 0 : _lostInARow + 1;
        _retryPause = (RetryPauseStep * _lostInARow) % RetryPauseMax;
    }

    public void Poll(World world)
    {
        var input = world.Input;
        double now = world.Time.RealTimeSinceStart;
        Refresh(world);
        if (AnswerTutorial(world, now)) return;
        var player = _player;
        var chair = player is null ? null : SeatedChair(player);
        if (chair is null || chair != _chair)
        {
            if (input.PointerHeld) Up(world);
            _chair = chair;
            Enter(chair is null ? Phase.Idle : Phase.Reacting, now);
            if (chair is null) return;
            if (Noise is not null)
            {
                _reaction = Noise.NextReactionSeconds();
                _headingError = Noise.NextHeadingError();
            }
            else _reaction = ReactionSeconds;
            // Only the attempt's first chair waits longer: every later throw moves with it.
            _reaction += _retryPause;
            _retryPause = 0f;
        }

        switch (_phase)
        {
            case Phase.Reacting:
                if (Mode == AutoplayMode.NeverTouch || now - _phaseSince < _reaction) return;
                _press = PressPoint(world);
                Down(world, _press);
                _lastHeading = Heading(chair!.Transform);
                _stillFrames = 0;
                Enter(Phase.Aiming, now);
                return;
            case Phase.Aiming:
                Aim(world, chair!, now);
                return;
        }
    }

    // A tap on a tutorial's OK: down once it has been read, up in the next frame. True while it is busy with one.
    private bool AnswerTutorial(World world, double now)
    {
        if (_okDown)
        {
            Up(world);
            _okDown = false;
            return true;
        }
        // An open overlay is an active one; there is at most one in a level.
        var ok = _tutorial is { IsAlive: true } t && t.SceneObject.ActiveInHierarchy ? t.OkButton : null;
        if (ok is null || !ok.IsAlive() || !ok.IsInteractable() || ok.GetComponent<RectTransform>() is null || Mode == AutoplayMode.NeverTouch)
        {
            _okSeenAt = -1;
            return false;
        }
        if (_okSeenAt < 0) _okSeenAt = now;
        if (now - _okSeenAt < ReadSeconds || world.Input.PointerHeld) return true;
        Down(world, ok.GetComponent<RectTransform>()!.ScreenRect.Center);
        _okDown = true;
        _okSeenAt = -1;
        return true;
    }

    private void Aim(World world, ChairController chair, double now)
    {
        float radius = PadRadius(world);
        float heading = Heading(chair.Transform);
        float deflection;
        bool letGo;
        if (Mode == AutoplayMode.Aim)
        {
            var target = NextSeat(_seats, chair);
            if (target is null)
            {
                deflection = 0f;
                letGo = true;
            }
            else
            {
                var from = chair.ShotPoint.Position;
                var to = SeatPointOf(world, target);
                float wanted = (_snackLine is { degrees: not 0f } line ? SnackHeading(_snacks, from, to, line.degrees) : SeatHeading(from, to)) + _headingError;
                float error = MathEx.DeltaAngle(heading, wanted);
                deflection = Math.Clamp(error / FullDeflectionError, -1f, 1f);
                letGo = MathF.Abs(error) < ReleaseError && (Noise is not null || LandsOn(target));
                // A chair that can turn no further towards the aim is let go where it stops.
                if (Noise is not null && !letGo)
                {
                    _stillFrames = MathF.Abs(MathEx.DeltaAngle(_lastHeading, heading)) < 0.01f && MathF.Abs(deflection) > 0.5f ? _stillFrames + 1 : 0;
                    letGo = _stillFrames >= 10;
                }
            }
        }
        else
        {
            deflection = Mode == AutoplayMode.HardLeft ? -1f : 1f;
            _stillFrames = MathF.Abs(MathEx.DeltaAngle(_lastHeading, heading)) < 0.01f ? _stillFrames + 1 : 0;
            letGo = _stillFrames >= 10;
        }
        _lastHeading = heading;
        // Let go in good time before the countdown would do it anyway.
        bool aimed = letGo && Mode == AutoplayMode.Aim;
        var timer = _timer;
        if (timer is not null && timer.StartCountDown && timer.CurrentTime < 0.25f) letGo = true;
        if (letGo)
        {
            if (aimed) AimedReleases++;
            else ForcedReleases++;
            LastReleaseForced = !aimed;
            Up(world);
            Enter(Phase.LetGo, now);
            return;
        }
        Move(world, _press + new Vector2(deflection * radius * 0.9f, -0.2f * radius));
    }

    private void Enter(Phase phase, double now)
    {
        _phase = phase;
        _phaseSince = now;
    }

    /// <summary>What the autoplayer looks at, found again when the hierarchy has changed since the last poll.</summary>
    /// <remarks>
    /// The world's searches by type (the first active player and joystick, the first tutorial, every seat, every
    /// active snack), which it keeps between changes that cannot alter their answers: a landing or a launch moves
    /// the character to another parent, and then only the search for the player is made again.
    /// </remarks>
    private void Refresh(World world)
    {
        long version = world.HierarchyVersion;
        if (version == _version) return;
        _version = version;
        _player = First(world, _players, includeInactive: false);
        _pad = First(world, _pads, includeInactive: false);
        _tutorial = First(world, _tutorials, includeInactive: true);
        _seats.Clear();
        world.FindAll(_seats, includeInactive: true);
        _snacks.Clear();
        world.FindAll(_snacks);
        _seatedIn = null;
        _seatedChair = null;
        _timer = null;
        _snackLine = null;
    }

    private readonly List<PlayerControl> _players = new();
    private readonly List<Joystick> _pads = new();
    private readonly List<KorTutorialController> _tutorials = new();

    private static T? First<T>(World world, List<T> scratch, bool includeInactive) where T : class
    {
        scratch.Clear();
        world.FindAll(scratch, includeInactive);
        var first = scratch.Count > 0 ? scratch[0] : null;
        scratch.Clear();
        return first;
    }

    /// <summary>The chair the character sits in, once it has become current and can still launch.</summary>
    private ChairController? SeatedChair(PlayerControl player)
    {
        if (player.CurrentPlayerStats != PublicHardCodeds.PlayerStatus.Sitting || player.Transform.Parent is null) return null;
        if (!ReferenceEquals(player.Transform.Parent, _seatedIn))
        {
            _seatedIn = player.Transform.Parent;
            _seatedChair = _seatedIn.SceneObject.GetComponentInParent<ChairController>();
            _timer = _seatedChair?.GetComponentInChildren<CountDownTimer>();
            _snackLine = _seatedChair?.GetComponent<SnackLine>();
        }
        var chair = _seatedChair;
        if (chair is null || !chair.IsAlive || !chair.IsCurrentChair || !chair.CanShoot) return null;
        return _timer is null || _timer.StartCountDown ? chair : null;
    }

    /// <summary>The nearest seat ahead (+Z) of <paramref name="chair"/> that has not been used yet.</summary>
    public static IChairController? NextSeat(World world, ChairController chair) => NextSeat(world.FindAll<IChairController>(), chair);

    private static IChairController? NextSeat(IReadOnlyList<IChairController> seats, ChairController chair) => SeatRoute.NextSeat(seats, chair);

    /// <summary>The heading from the shot point <paramref name="from"/> straight at the seat point <paramref name="to"/>.</summary>
    public static float SeatHeading(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * (180f / MathF.PI);

    /// <summary>
    /// The heading through the middle of the snacks still hanging on a throw whose snacks' line is turned
    /// <paramref name="degrees"/> off the line to the seat (a chair's <see cref="SnackLine"/>): those between
    /// the shot point and the seat, within a few degrees of that turned line. It is what a player who wants
    /// every snack aims at; since a throw flies in the upright plane of its heading, the heading from the shot
    /// point to a snack is the one whose arc passes it. The seat's heading when none is left. Allocates nothing.
    /// </summary>
    public static float SnackHeading(IReadOnlyList<Collectable> snacks, Vector3 from, Vector3 to, float degrees)
    {
        float seat = SeatHeading(from, to);
        float sum = 0f;
        int n = 0;
        for (int i = 0; i < snacks.Count; i++)
        {
            var snack = snacks[i];
            if (!snack.IsAlive || snack.IsCollected || !snack.SceneObject.ActiveInHierarchy) continue;
            var p = snack.Transform.Position;
            if (p.Z <= from.Z || p.Z >= to.Z) continue;
            float off = MathEx.DeltaAngle(seat, MathF.Atan2(p.X - from.X, p.Z - from.Z) * (180f / MathF.PI));
            if (MathF.Abs(off - degrees) > SnackSearchDegrees) continue;
            sum += off;
            n++;
        }
        return n == 0 ? seat : seat + sum / n;
    }

    /// <summary>Where the character comes to sit in <paramref name="seat"/>.</summary>
    public static Vector3 SeatPoint(IChairController seat)
    {
        if (seat is Component c && c.GetComponentInChildren<SittingPoint>() is { } point && point is not FinalSittingPoint) return point.Transform.Position;
        return seat.ChairTransform.Position;
    }

    // The sitting point of the seat aimed at, found again only when the seat or the tree or what is active in it
    // changed (a search below the seat each aiming frame otherwise).
    private IChairController? _pointSeat;
    private SittingPoint? _point;
    private long _pointHierarchy = -1, _pointActivation = -1;

    /// <summary><see cref="SeatPoint"/>, with the seat's sitting point kept while it holds.</summary>
    private Vector3 SeatPointOf(World world, IChairController seat)
    {
        long hierarchy = world.HierarchyVersion, activation = world.ActivationVersion;
        if (!ReferenceEquals(seat, _pointSeat) || hierarchy != _pointHierarchy || activation != _pointActivation)
        {
            _pointSeat = seat;
            _pointHierarchy = hierarchy;
            _pointActivation = activation;
            _point = seat is Component c ? c.GetComponentInChildren<SittingPoint>() : null;
        }
        if (_point is { } point && point is not FinalSittingPoint) return point.Transform.Position;
        return seat.ChairTransform.Position;
    }

    /// <summary>The projector marks <paramref name="seat"/> as the landing: the line is cut there and its marker is on.</summary>
    private static bool LandsOn(IChairController seat)
        => seat switch
        {
            ChairController c => c.indicator.IsAlive() && c.indicator!.ActiveSelf,
            FinalSittingPoint s => s.indicator.IsAlive() && s.indicator!.ActiveSelf,
            _ => true,
        };

    private static Vector2 PressPoint(World world) => new(world.Screen.Width * 0.5f, world.Screen.Height * 0.28f);

    private float PadRadius(World world)
    {
        var pad = _pad;
        if (pad.IsAlive() && pad!.background is { } ring)
        {
            float r = ring.ScreenRect.Width * 0.5f;
            if (r > 1f) return r;
        }
        return world.Screen.Width * 0.12f;
    }

    private static float Heading(Transform t) => MathEx.ToEuler(t.Rotation).Y;

    private void Down(World world, Vector2 p)
    {
        world.Input.PointerDown(p);
        _script?.Down(world.Time.RealTimeSinceStart, p, world.Screen);
    }

    private void Move(World world, Vector2 p)
    {
        if (Vector2.DistanceSquared(world.Input.PointerPosition, p) < 0.01f) return;
        world.Input.PointerMove(p);
        _script?.Move(world.Time.RealTimeSinceStart, p, world.Screen);
    }

    private void Up(World world)
    {
        world.Input.PointerUp();
        _script?.Up(world.Time.RealTimeSinceStart);
    }
}
