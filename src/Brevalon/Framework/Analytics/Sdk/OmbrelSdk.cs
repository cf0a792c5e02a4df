namespace Brevalon.Framework.Analytics.Sdk;

/// <summary>
/// Our local publisher SDK: it records every call as one line of <c>publisher.jsonl</c> (see
/// <see cref="JsonLineFile"/>): <c>gameStarted</c> (<c>levelNumber</c>) and <c>gameFinished</c>
/// (<c>levelComplete</c>, <c>score</c>, <c>levelNumber</c>), members in that order after <c>time</c> and <c>call</c>.
/// </summary>
public sealed class OmbrelSdk : IOmbrelSdk
{
    private readonly JsonLineFile _file;

    public OmbrelSdk(JsonLineFile file) => _file = file ?? throw new ArgumentNullException(nameof(file));

    public void OnGameStarted(string? levelNumber) =>
        _file.Append("gameStarted", levelNumber, static (j, level) => j.WriteString("levelNumber", level));

    public void OnGameFinished(bool levelComplete, float score, string? levelNumber) =>
        _file.Append("gameFinished", (levelComplete, score, levelNumber), static (j, s) =>
        {
            j.WriteBoolean("levelComplete", s.levelComplete);
            JsonLineFile.WriteFloat(j, "score", s.score);
            j.WriteString("levelNumber", s.levelNumber);
        });
}
