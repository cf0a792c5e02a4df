using Brevalon.Autoplay;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>Brings a shipped level, headless, to the situation a frame benchmark measures, and refuses a wrong one.</summary>
public static class LevelFrames
{
    /// <summary>The level and situation, checked: the benchmark fails rather than time the wrong thing.</summary>
    public static GameSession Start(string level, LevelState state) => LevelStates.Start(ContentLocator.Require(), level, state);

    public static GameSession Seated(string level = LevelStates.Heaviest) => Start(level, LevelState.Seated);

    public static GameSession InFlight(string level = LevelStates.Heaviest) => Start(level, LevelState.InFlight);

    public static GameSession EndScreen(string level = LevelStates.Heaviest) => Start(level, LevelState.EndScreen);
}
