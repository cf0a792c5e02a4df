using Brevalon.Engine;

namespace Brevalon.TestSupport;

/// <summary>The repository's own content folder, for tests of the shipped scenes and prefabs.</summary>
public static class RepositoryContent
{
    /// <summary>The content folder the program would find from the test's folder upward.</summary>
    public static string Root() => ContentLocator.Require();

    /// <summary>A scene manager over the shipped content, with every engine and game type registered.</summary>
    public static SceneManager Attach(World world) => world.AddModule(new SceneManager(Root(), GameSession.Registry));

    /// <summary>A headless game session over the shipped content, progress in memory.</summary>
    public static GameSession Start(LogLevel? consoleLogLevel = LogLevel.Error)
        => GameSession.Start(new GameSessionOptions { ContentRoot = Root(), ConsoleLogLevel = consoleLogLevel });
}
