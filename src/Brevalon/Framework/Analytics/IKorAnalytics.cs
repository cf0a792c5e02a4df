using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Analytics;

/// <summary>
/// The one way the framework reports game events to analytics, so that nothing else knows which SDK
/// receives them. Events are forwarded whether or not the SDK is initialised; the SDK decides.
/// </summary>
public interface IKorAnalytics : IKorInitializable, IKorNamable
{
    /// <summary>Whether the adapter initialises the SDK by itself on its first frame.</summary>
    bool IsAutoInitialized { get; set; }

    /// <summary>The custom user id; null until set.</summary>
    string? UserId { get; set; }

    /// <summary>Sets <see cref="UserId"/> when <paramref name="userId"/> is neither null nor empty, then initialises.</summary>
    void Initialize(string? userId);

    /// <summary>A start progression for "Level-" followed by <paramref name="levelIndex"/>, as passed.</summary>
    void LevelStart(int levelIndex);

    void LevelStart(string? progression);

    /// <summary>A success progression for "Level-" followed by <paramref name="levelIndex"/>, as passed.</summary>
    void LevelSuccess(int levelIndex);

    void LevelSuccess(string? progression);

    /// <summary>A fail progression for "Level-" followed by <paramref name="levelIndex"/>, as passed.</summary>
    void LevelFail(int levelIndex);

    void LevelFail(string? progression);

    void NewAdEvent(KorAdAction adAction, KorAdType adType, string? adProviderName, string? adPlacement);

    void NewAdEvent(KorAdAction adAction, KorAdType adType, string? adProviderName, string? adPlacement, KorAdError noAdReason);

    void NewDesignEvent(string? eventName);

    void NewDesignEvent(string? eventName, float eventValue);

    void NewProgressionEvent(KorAnalyticsProgressionStatus progressionStatus, string? progression);

    void NewProgressionEvent(KorAnalyticsProgressionStatus progressionStatus, string? progression, int score);
}
