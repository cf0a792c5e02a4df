/*
 * Writes each load call down as text in Calls instead of loading anything, so a test can read
 * which calls came and in what order.
 */
using Brevalon.Engine;
using Brevalon.Framework.Level;

namespace Brevalon.Tests.Framework.Level;

/// <summary>Stands in for the level load service on the listener's object: notes the calls it gets.</summary>
public class FakeLevelLoadService : Behaviour, IKhcLevelLoadService
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Stays set after it is thrown, so LoadNextLevel keeps failing until this is null again.
    /// </summary>
    public Exception? FailNextWith { get; set; }

    public bool IsInitialized => true;

    public new string? Name { get; set; }

    public void Construct(object?[] deps) => Calls.Add("Construct");

    public void Initialize() { }

    public void LoadLevel(int levelIndex) => Calls.Add($"LoadLevel {levelIndex}");

    public void LoadNextLevel()
    {
        // Noted before the throw, so a failed call is still listed.
        Calls.Add("LoadNextLevel");
        if (FailNextWith is { } e) throw e;
    }

    public void RestartLevel() => Calls.Add("RestartLevel");

    public List<KhcLevelScene> Scenes { get; } = new();

    public IReadOnlyList<KhcLevelScene> Catalogue => Scenes;
}
