namespace Brevalon.Framework.Analytics.Sdk;

/// <summary>The publisher's SDK as the game sees it: a game (level) started and finished. No event properties.</summary>
public interface IOmbrelSdk
{
    void OnGameStarted(string? levelNumber);

    void OnGameFinished(bool levelComplete, float score, string? levelNumber);
}
