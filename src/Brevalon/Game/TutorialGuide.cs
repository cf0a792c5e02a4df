using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using Brevalon.Toolkit.Tutorial;
using R3;

namespace Brevalon.Game;

/// <summary>
/// Teaches the first shot through the tutorial overlay, the first time the player plays the tutorial level:
/// once the character sits in the first chair it points at the chair and says "Hold", then "Drag sideways to
/// turn the chair", then "Let go when the line turns green", and after the launch shows the closing text with
/// OK. The steps complete from what the player does with the chair (none of them waits for a touch of its
/// own), so whoever plays, a person or the autoplayer, completes them with the same hold, drag and release.
/// </summary>
/// <remarks>
/// <para>Each step after "Hold" starts the chair's countdown from full again, so reading does not cost the
/// shot; a player who never touches the screen is still thrown when it runs out. While the closing text
/// shows, game time stands still (the character hangs in the air), so that the tap on OK cannot come when
/// the character has landed in the next chair and launch it from there; if OK is not pressed within
/// <see cref="closingSeconds"/> (real time), the overlay closes by itself and play goes on.</para>
/// <para>A level that ends with the overlay open (a miss, say) closes it.</para>
/// <para>When the overlay closes, finished or quit, the user record notes that the tutorial was seen and is
/// saved at once; with that note set, the overlay stays closed.</para>
/// </remarks>
public class TutorialGuide : Behaviour
{
    /// <summary>The overlay; inactive until the first chair is ready.</summary>
    public KorTutorialController? tutorial;

    public KorTutorialItem? holdItem;
    public KorTutorialItem? turnItem;
    public KorTutorialItem? releaseItem;

    /// <summary>Kept over the current chair: the steps' target and indicator point.</summary>
    public RectTransform? chairPoint;

    /// <summary>The pointing indicator, pulsed while it shows.</summary>
    public Transform? indicator;

    public string titleText = "How to play";
    public string holdText = "Hold";
    public string turnText = "Drag sideways to turn the chair";
    public string releaseText = "Let go when the line turns green";
    public string closingText = "That's it! Fly from chair\nto chair to the sofa.";

    /// <summary>Degrees the chair must turn while held to complete the turning step.</summary>
    public float turnDegrees = 4f;

    /// <summary>Real seconds the closing text waits for OK before the overlay closes by itself.</summary>
    public float closingSeconds = 6f;

    private readonly List<ChairController> _chairs = new();
    private ChairController? _chair;
    private ChairController? _firstChair;
    private CountDownTimer? _firstTimer;
    private bool _opened;
    private bool _done;
    private bool _frozen;
    private double _frozenAt;
    private float _timeScaleBefore = 1f;
    private float _headingAtTurnStart;
    private KorTutorialItem? _lastRunning;
    private Action? _onAir;
    private readonly CompositeDisposable _subscriptions = new();

    /// <summary>True from the first step until the overlay closes.</summary>
    public bool IsRunning => _opened && !_done;

    protected override void Start()
    {
        if (tutorial.IsAlive()) tutorial!.SceneObject.SetActive(false);
        if (!tutorial.IsAlive() || !holdItem.IsAlive() || !turnItem.IsAlive() || !releaseItem.IsAlive())
        {
            Log.Warning($"The tutorial guide '{SceneObject.GetPath()}' is missing its overlay or one of its three items; the tutorial does not run.", this);
            _done = true;
            return;
        }
        holdItem!.Text = holdText;
        turnItem!.Text = turnText;
        releaseItem!.Text = releaseText;
        _onAir = HandleOnAirEvent;
        EventManager.OnAir.AddListener(_onAir);
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => HandleOnLevelEndEvent()).AddTo(_subscriptions);
        KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => HandleOnLevelEndEvent()).AddTo(_subscriptions);
    }

    // The level ended with the overlay still open: it goes, and the tutorial counts as seen only if its steps were done.
    private void HandleOnLevelEndEvent()
    {
        if (!IsRunning) return;
        bool stepsDone = tutorial!.Index >= tutorial.TutorialItemDefinitions.Count;
        if (tutorial.SceneObject.ActiveSelf) tutorial.Close();
        if (stepsDone) Finish();
        else
        {
            _done = true;
            Unfreeze();
        }
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        if (_onAir is not null) EventManager.OnAir.RemoveListener(_onAir);
        Unfreeze();
    }

    protected override void Update()
    {
        if (_done) return;
        if (!_opened)
        {
            if (ReadyChair() is not { } chair) return;
            // Read when the chair is ready, not on the first frame: by then the user record has been loaded.
            if (Seen())
            {
                _done = true;
                return;
            }
            Begin(chair);
            return;
        }
        if (!tutorial!.SceneObject.ActiveSelf)
        {
            Finish();
            return;
        }
        var running = tutorial.CurrentItem is { IsRunning: true } r ? r : null;
        if (!ReferenceEquals(running, _lastRunning))
        {
            _lastRunning = running;
            OnStepStarted(running);
        }
        if (ReferenceEquals(running, holdItem))
        {
            if (World.Input.PointerHeld) holdItem!.Complete();
        }
        else if (ReferenceEquals(running, turnItem) && _chair.IsAlive())
        {
            if (MathF.Abs(MathEx.DeltaAngle(_headingAtTurnStart, Heading(_chair!))) >= turnDegrees) turnItem!.Complete();
        }
        if (!_frozen && tutorial.Index >= tutorial.TutorialItemDefinitions.Count) Freeze();
        if (_frozen && World.Time.RealTimeSinceStart - _frozenAt >= closingSeconds) tutorial.Close();
    }

    protected override void LateUpdate()
    {
        if (!IsRunning) return;
        // Camera moves are done by now: put the points over the chairs where they are drawn this frame.
        if (_chair.IsAlive()) Place(chairPoint, SeatOf(_chair!));
        if (indicator.IsAlive())
        {
            float k = 1f + 0.12f * MathF.Sin((float)World.Time.RealTimeSinceStart * 6f);
            indicator!.LocalScale = new Vector3(k, k, 1f);
        }
    }

    private void Begin(ChairController chair)
    {
        _chair = chair;
        _opened = true;
        tutorial!.SceneObject.SetActive(true);
        tutorial.SetTitleText(titleText);
        tutorial.SetLastInfoText(closingText);
        if (_chair.IsAlive()) Place(chairPoint, SeatOf(_chair!));
        // The chair is waiting: the first step starts now rather than after an OK press, which would launch it.
        tutorial.NextTutorialItem();
    }

    private void OnStepStarted(KorTutorialItem? item)
    {
        if (item is null) return;
        if (!ReferenceEquals(item, holdItem)) Countdown()?.Refill();
        if (ReferenceEquals(item, turnItem) && _chair.IsAlive()) _headingAtTurnStart = Heading(_chair!);
    }

    // The chair launched (by the player, or by its countdown): whatever steps are left are done.
    private void HandleOnAirEvent()
    {
        if (!IsRunning) return;
        for (int guard = 0; guard < 8 && tutorial!.SceneObject.ActiveSelf && tutorial.CurrentItem is { IsRunning: true } item; guard++)
            item.Complete();
        Freeze();
    }

    private void Finish()
    {
        _done = true;
        Unfreeze();
        if (_onAir is not null) EventManager.OnAir.RemoveListener(_onAir);
        var users = KhcUserInfoService.Instance;
        if (users?.UserInfo is { } record)
        {
            record.TutorialSeen = true;
            users.Save();
        }
    }

    private void Freeze()
    {
        if (_frozen) return;
        _frozen = true;
        _frozenAt = World.Time.RealTimeSinceStart;
        _timeScaleBefore = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
    }

    private void Unfreeze()
    {
        if (!_frozen) return;
        _frozen = false;
        // Also when the level goes away with the overlay open: the next level must not start frozen.
        World.Time.TimeScale = _timeScaleBefore;
    }

    // The player has been through the tutorial: the service's record, or the stored one when no service loaded it.
    private static bool Seen()
    {
        if (KhcUserInfoService.Instance?.UserInfo is { } record) return record.TutorialSeen;
        if (!KorPrefs.HasKey(KhcPrefKeys.UserInfo)) return false;
        try
        {
            return KhcPrefKeys.UserInfo.GetObject<KhcUserInfoEntity>() is { TutorialSeen: true };
        }
        catch (System.Text.Json.JsonException)
        {
            return false; // the user service reports an unreadable record; the tutorial just shows
        }
    }

    // The level's first chair (nearest the start), once it is current and counting down. The chairs are looked
    // up once: a per-frame search of the scenes would allocate while the level waits.
    private ChairController? ReadyChair()
    {
        if (!_firstChair.IsAlive())
        {
            _chairs.Clear();
            World.FindAll(_chairs);
            foreach (var c in _chairs)
                if (_firstChair is null || c.Transform.Position.Z < _firstChair.Transform.Position.Z) _firstChair = c;
            if (_firstChair is null) return null;
            _firstTimer = _firstChair.GetComponentInChildren<CountDownTimer>();
        }
        var first = _firstChair!;
        if (!first.IsCurrentChair || !first.CanShoot) return null;
        return _firstTimer is null || _firstTimer.StartCountDown ? first : null;
    }

    private CountDownTimer? Countdown() => _chair.IsAlive() ? _chair!.GetComponentInChildren<CountDownTimer>() : null;

    private static Vector3 SeatOf(ChairController chair)
        => chair.GetComponentInChildren<SittingPoint>() is { } seat ? seat.Transform.Position : chair.Transform.Position;

    private static float Heading(ChairController chair) => MathEx.ToEuler(chair.Transform.Rotation).Y;

    private static void Place(RectTransform? point, Vector3 world)
    {
        if (!point.IsAlive() || Camera.Main is not { } cam) return;
        var screen = cam.WorldToScreenPoint(world);
        if (screen.Z <= 0f) return;
        point!.AnchoredPosition = point.ScreenToAnchoredPosition(new Vector2(screen.X, screen.Y));
    }
}
