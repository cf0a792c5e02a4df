using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Screens;

namespace Brevalon.Autoplay;

/// <summary>
/// The autoplayer's hand on the screens: it presses the start screen, and on an end screen that has finished
/// fading in it taps next after a success and restart after a fail. It plays through the pointer as a person
/// would: timed presses and releases added to the run's input script, so the screens' own input rules
/// (press anywhere, clicks routed to the topmost button) decide what happens.
/// </summary>
/// <remarks>
/// It waits a short, seeded "reaction" time before each tap, so runs with the same seed repeat exactly.
/// Buttons are found by the end screens' authored field names (<c>nextButton</c>, <c>restartButton</c>), the
/// same names scene files use.
/// </remarks>
public sealed class ScreenAutoplayer : WorldModule
{
    private const double HoldSeconds = 0.15;

    private readonly ScriptedInputSource _input;
    private readonly Random _random;
    // The screens and their authored buttons, found again only when the hierarchy changes (a level load),
    // not every frame: a walk of the whole tree twice a frame cost more than the game's own frame.
    private readonly List<KhcStartLevelViewBase> _starts = new();
    private readonly List<KhcEndLevelViewBase> _ends = new();
    private readonly Dictionary<Component, (Button? Preferred, Button? Other)> _buttons = new();
    private long _version = -1;
    private double _busyUntil;
    private Component? _target;
    private double _actAt = -1;

    public ScreenAutoplayer(ScriptedInputSource input, int seed)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _random = new Random(seed);
    }

    /// <summary>Taps made so far (diagnostics and tests).</summary>
    public int Taps { get; private set; }

    protected override void OnEndOfFrame()
    {
        double now = World.Time.RealTimeSinceStart;
        if (now < _busyUntil) return;
        var target = FindTarget(out var where);
        if (target is null)
        {
            _target = null;
            return;
        }
        if (!ReferenceEquals(target, _target))
        {
            // A new screen to answer: look at it for a moment first.
            _target = target;
            _actAt = now + 0.25 + _random.NextDouble() * 0.35;
            return;
        }
        if (now < _actAt) return;
        _input.Down(now, where.X, where.Y).Up(now + HoldSeconds);
        Taps++;
        _busyUntil = now + HoldSeconds + 0.3;
        _target = null;
    }

    /// <summary>The start view or end-screen button to press now, and where on the screen.</summary>
    private Component? FindTarget(out Vector2 where)
    {
        where = default;
        long version = World.HierarchyVersion;
        if (version != _version)
        {
            _version = version;
            // The world's searches, kept between changes that cannot alter them (the character's moves).
            _starts.Clear();
            _ends.Clear();
            World.FindAll(_starts, includeInactive: true);
            World.FindAll(_ends, includeInactive: true);
            _buttons.Clear();
            foreach (var start in _starts)
            {
                if (start is KhcStartLevelButtonView) _buttons[start] = (AuthoredButton(start, "button"), null);
            }
            foreach (var end in _ends)
            {
                _buttons[end] = end is KhcFailLevelView
                    ? (AuthoredButton(end, "restartButton"), AuthoredButton(end, "nextButton"))
                    : (AuthoredButton(end, "nextButton"), AuthoredButton(end, "restartButton"));
            }
        }
        foreach (var start in _starts)
        {
            if (!start.IsAlive || start is KhcStartLevelView { IsInvokedStartLevel: true }) continue;
            if (!Shown(start)) continue;
            if (start is KhcStartLevelButtonView && _buttons[start].Preferred is { } b && b.IsAlive() && Tappable(b))
            {
                where = Centre(b);
                return b;
            }
            if (start is KhcStartLevelView)
            {
                where = new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.6f);
                return start;
            }
        }
        foreach (var end in _ends)
        {
            if (!end.IsAlive || !Shown(end)) continue;
            var (preferred, other) = _buttons[end];
            var button = preferred.IsAlive() ? preferred : other.IsAlive() ? other : null;
            if (button is not null && Tappable(button))
            {
                where = Centre(button);
                return button;
            }
        }
        return null;
    }

    // Shown: active, and its fade-in is over (it catches the pointer only from then on).
    private static bool Shown(KhcBaseView view)
    {
        if (!view.IsActiveAndEnabled) return false;
        var o = view.SceneObject;
        return UiGroup.EffectiveInteractable(o) && UiGroup.EffectiveBlocksRaycasts(o) && UiGroup.EffectiveAlpha(o) >= 0.999f;
    }

    private static bool Tappable(Button b) => b.IsInteractable() && b.GetComponent<RectTransform>() is not null;

    private static Vector2 Centre(Button b) => b.GetComponent<RectTransform>()!.ScreenRect.Center;

    private static Button? AuthoredButton(Component view, string field)
    {
        foreach (var f in AuthoredFields.Of(view.GetType()))
        {
            if (f.Name != field) continue;
            var button = f.GetValue(view) as Button;
            return button.IsAlive() ? button : null;
        }
        return null;
    }
}
