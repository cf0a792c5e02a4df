using System.Globalization;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Analytics;

/// <summary>
/// What every analytics adapter shares: initialising itself on its first frame (unless told not to), the
/// user id, and the level shortcuts that turn a level number into a progression text "Level-N".
/// </summary>
/// <remarks>
/// An adapter created on request is initialised by its creation and again by its first frame, so the SDK
/// sees its initialise call twice; an authored one sees it once. SDKs accept the repeat.
/// </remarks>
public abstract class KorAnalyticsBase<TInstance, TConcrete> : KorGlobalSingletonBase<TInstance, TConcrete>, IKorAnalytics
    where TConcrete : KorAnalyticsBase<TInstance, TConcrete>, new()
{
    /// <summary>The progression text of a level is this prefix followed by the level number.</summary>
    protected const string levelPrefix = "Level-";

    [Authored] private bool isAutoInitialized = true;
    private string? userId;

    public virtual bool IsAutoInitialized
    {
        get => isAutoInitialized;
        set => isAutoInitialized = value;
    }

    public virtual string? UserId
    {
        get => userId;
        set => userId = value;
    }

    protected override void Start()
    {
        if (!IsAutoInitialized) return;
        Initialize();
        IsInitialized = true;
    }

    public abstract void NewAdEvent(KorAdAction adAction, KorAdType adType, string? adProviderName, string? adPlacement);

    public abstract void NewAdEvent(KorAdAction adAction, KorAdType adType, string? adProviderName, string? adPlacement, KorAdError noAdReason);

    public abstract void NewDesignEvent(string? eventName);

    public abstract void NewDesignEvent(string? eventName, float eventValue);

    public abstract void NewProgressionEvent(KorAnalyticsProgressionStatus progressionStatus, string? progression);

    public abstract void NewProgressionEvent(KorAnalyticsProgressionStatus progressionStatus, string? progression, int score);

    public virtual void Initialize(string? userId)
    {
        if (!string.IsNullOrEmpty(userId)) UserId = userId;
        Initialize();
    }

    public virtual void LevelFail(int levelIndex) => LevelFail(LevelProgression(levelIndex));

    public virtual void LevelFail(string? progression) => NewProgressionEvent(KorAnalyticsProgressionStatus.Fail, progression);

    public virtual void LevelSuccess(int levelIndex) => LevelSuccess(LevelProgression(levelIndex));

    public virtual void LevelSuccess(string? progression) => NewProgressionEvent(KorAnalyticsProgressionStatus.Success, progression);

    public virtual void LevelStart(int levelIndex) => LevelStart(LevelProgression(levelIndex));

    public virtual void LevelStart(string? progression) => NewProgressionEvent(KorAnalyticsProgressionStatus.Start, progression);

    /// <summary>Decimal, no padding, "-" for negatives, whatever the player's culture: reports must compare across devices.</summary>
    private static string LevelProgression(int levelIndex) => levelPrefix + levelIndex.ToString(CultureInfo.InvariantCulture);
}
