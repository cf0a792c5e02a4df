using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Level;

/// <summary>Loads level scenes by level index and moves the level record on.</summary>
public interface IKhcLevelLoadService : IKorConstructible, IKorInitializable, IKorNamable
{
    /// <summary>Loads the first catalogued level scene whose level index is <paramref name="levelIndex"/>, in the background.</summary>
    void LoadLevel(int levelIndex);

    /// <summary>Advances and saves the level record, then loads the level it names.</summary>
    void LoadNextLevel();

    /// <summary>Loads the level the record names now.</summary>
    void RestartLevel();

    /// <summary>The catalogued level scenes, in build order (a level list shows one item per entry).</summary>
    IReadOnlyList<KhcLevelScene> Catalogue { get; }
}
