using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Level;

/// <summary>Owns the level record.</summary>
public interface IKhcLevelInfoService : IKorConstructible, IKorInitializable, IKorNamable
{
    /// <summary>The record; null until <see cref="IKorConstructible.Construct"/> loaded or created it.</summary>
    KhcLevelInfoEntity? LevelInfo { get; }

    /// <summary>Writes the record to the "LevelInfo" entry.</summary>
    void Save();
}
