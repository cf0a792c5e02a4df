using System.Globalization;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using R3;

namespace Brevalon.Framework.Screens;

/// <summary>
/// The level-number banner: each time it is enabled it shows "Level {0}" with the displayed level count of
/// the stored level record plus one (so the count keeps rising when the catalogue starts over), and hides
/// again after <see cref="DurationToHide"/> seconds when that is above 0.
/// </summary>
/// <remarks>
/// By default it may not deactivate itself: hidden, it stays active at alpha 0, and shows again when its
/// object (or a parent) is enabled again or <see cref="Show"/> is called. The hide timer is single: a second
/// <see cref="Show"/> replaces a pending one and <see cref="Hide"/> cancels it.
/// </remarks>
public class KhcFakeLevelIndexTextView : KhcBaseView
{
    [Authored]
    private string textFormat = "Level {0}";

    [AuthoredRange(0, 3600)]
    [Authored]
    private float durationToHide;

    [Authored]
    private TextLabel? txtFakeLevelIndex;

    [Authored]
    private bool canChangeVisibilitySelf;

    private readonly SerialDisposable hideDisposable = new();

    /// <summary>Seconds from showing to hiding; 0 or less keeps the banner up.</summary>
    public virtual float DurationToHide
    {
        get => durationToHide;
        set => durationToHide = value;
    }

    /// <summary>Composite format with one placeholder for the displayed level number.</summary>
    public virtual string TextFormat
    {
        get => textFormat;
        set => textFormat = value;
    }

    protected override bool CanChangeVisibilitySelf
    {
        get => canChangeVisibilitySelf;
        set => canChangeVisibilitySelf = value;
    }

    /// <summary>
    /// The displayed level count of the level record as stored (not the copy a running service holds), 0 when
    /// none is stored.
    /// </summary>
    protected virtual int FakeLevelIndex => KhcPrefKeys.LevelInfo.GetObject<KhcLevelInfoEntity>()?.FakeLevelIndex ?? 0;

    protected virtual TextLabel? FakeLevelIndexText
    {
        get => txtFakeLevelIndex;
        set => txtFakeLevelIndex = value;
    }

    // The hide timer ends with the banner's destroy request (its scene unloaded), not a frame later.
    protected override void Awake() => hideDisposable.AddTo(this);

    protected override void OnEnable() => Show();

    protected override void OnDestroy() => UnRegisterEventHandlers();

    /// <summary>Puts <paramref name="value"/> into the banner's text label.</summary>
    public virtual void SetText(string value)
    {
        if (FakeLevelIndexText is { } label)
            label.Text = value;
        else
            Log.Warning($"{nameof(KhcFakeLevelIndexTextView)} on '{SceneObject.GetPath()}' has no text label to show \"{value}\" in.", this);
    }

    /// <summary>Refreshes the text, fades in and, when <see cref="DurationToHide"/> is above 0, arms the hide timer.</summary>
    public override void Show()
    {
        SetText(string.Format(CultureInfo.InvariantCulture, TextFormat, FakeLevelIndex + 1));
        base.Show();
        if (DurationToHide > 0f)
            hideDisposable.Disposable = Observable.Timer(TimeSpan.FromSeconds(DurationToHide)).Subscribe(_ => Hide());
    }

    /// <summary>Fades out and drops a pending hide timer.</summary>
    public override void Hide()
    {
        base.Hide();
        hideDisposable.Disposable = null;
    }

    protected virtual void UnRegisterEventHandlers() => hideDisposable.Dispose();
}
