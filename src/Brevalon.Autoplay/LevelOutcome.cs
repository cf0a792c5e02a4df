using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brevalon.Autoplay;

/// <summary>How one played level ended, as the program reports it.</summary>
/// <param name="Scene">The level scene's name ("Level1").</param>
/// <param name="LevelIndex">The level number the scene's name carries.</param>
/// <param name="FakeLevelIndex">The level record's displayed level count when the level ended.</param>
/// <param name="Success">True for "success", false for "fail".</param>
/// <param name="Seconds">Game time from the level's start (or its load, when it never started) to its end.</param>
/// <param name="Launches">Throws from a chair during the level.</param>
/// <param name="Collected">Snack items picked up during the level.</param>
public sealed record LevelOutcome(string Scene, int LevelIndex, int FakeLevelIndex, bool Success, double Seconds, int Launches, int Collected)
{
    private static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// One compact JSON object, keys in a fixed order:
    /// <c>{"scene":"Level1","levelIndex":1,"fakeLevelIndex":1,"outcome":"success","seconds":8.4,"launches":3,"collected":2}</c>;
    /// seconds are rounded to tenths.
    /// </summary>
    public string ToJsonLine()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_options))
        {
            w.WriteStartObject();
            w.WriteString("scene", Scene);
            w.WriteNumber("levelIndex", LevelIndex);
            w.WriteNumber("fakeLevelIndex", FakeLevelIndex);
            w.WriteString("outcome", Success ? "success" : "fail");
            w.WriteNumber("seconds", Math.Round(Seconds, 1, MidpointRounding.AwayFromZero));
            w.WriteNumber("launches", Launches);
            w.WriteNumber("collected", Collected);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
