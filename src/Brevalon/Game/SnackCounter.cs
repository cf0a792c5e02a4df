using System.Globalization;
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using R3;

namespace Brevalon.Game;

/// <summary>
/// The on-screen count of this level's snacks: a picked-up snack flies to it (see <see cref="Collectable"/>),
/// and when it arrives the count goes up and the counter pops (grows by <see cref="popScale"/> and settles
/// back over <see cref="popSeconds"/>). It starts at 0 with every level.
/// </summary>
public class SnackCounter : Behaviour
{
    /// <summary>Shows the count.</summary>
    public TextLabel? label;

    /// <summary>What pops and where the snacks fly to (the counter's own object when not set).</summary>
    public RectTransform? target;

    /// <summary>Hidden (alpha 0) until the level starts, so that it is not under the start screen's buttons.</summary>
    public UiGroup? group;

    public float popScale = 1.35f;
    public float popSeconds = 0.25f;

    private static readonly string[] s_numbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private readonly CompositeDisposable _subscriptions = new();
    private int _count;
    private float _popLeft;

    /// <summary>Snacks that have arrived at the counter this level.</summary>
    public int Count => _count;

    /// <summary>The counter's pops so far (one per arrival).</summary>
    public int Pops { get; private set; }

    protected override void Start()
    {
        Show();
        if (group is not null) group.Alpha = 0f;
        KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ =>
        {
            if (group is not null) group.Alpha = 1f;
        }).AddTo(_subscriptions);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();

    /// <summary>The screen point (pixels, origin bottom left) snacks fly to.</summary>
    public Vector2 ScreenPoint => (target ?? GetComponent<RectTransform>())?.ScreenRect.Center ?? Vector2.Zero;

    /// <summary>A snack reached the counter: the count goes up and the counter pops.</summary>
    public void Arrive()
    {
        _count++;
        Pops++;
        _popLeft = popSeconds;
        WakePhase(LifecyclePhase.Update);
        Show();
    }

    protected override void Update()
    {
        // Between pops the counter sleeps in Update; an arrival wakes it.
        if (_popLeft <= 0f)
        {
            SleepPhase(LifecyclePhase.Update);
            return;
        }
        _popLeft = MathF.Max(0f, _popLeft - World.Time.DeltaTime);
        // Up at once, then back down along an ease-out.
        float k = popSeconds > 0f ? _popLeft / popSeconds : 0f;
        float s = 1f + (popScale - 1f) * k * k;
        if ((target ?? GetComponent<RectTransform>()) is { } rect) rect.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private void Show()
    {
        if (label.IsAlive()) label!.Text = _count < s_numbers.Length ? s_numbers[_count] : _count.ToString(CultureInfo.InvariantCulture);
    }
}
