using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Level;

/// <summary>
/// Owns the level record. It has no first-frame step: the level load service constructs it, and only then
/// is <see cref="LevelInfo"/> set.
/// </summary>
public class KhcLevelInfoService : KorGlobalSingletonBase<IKhcLevelInfoService, KhcLevelInfoService>, IKhcLevelInfoService
{
    public KhcLevelInfoEntity? LevelInfo { get; protected set; }

    /// <summary>
    /// Loads the record from "LevelInfo", or creates (0, 0) and saves it when there is none. An unreadable
    /// entry is kept aside and logged, and a fresh record starts. <paramref name="deps"/> is not used.
    /// </summary>
    public void Construct(object?[] deps)
    {
        LevelInfo = KhcStoredRecord.Load<KhcLevelInfoEntity>(KhcPrefKeys.LevelInfo, this);
        if (LevelInfo is null)
        {
            LevelInfo = new KhcLevelInfoEntity { CurrentLevelIndex = 0, FakeLevelIndex = 0 };
            Save();
        }
    }

    /// <summary>
    /// Writes the record. Before it was loaded there is nothing to write: an early quit must not replace the
    /// player's stored progress with an empty entry.
    /// </summary>
    public void Save()
    {
        if (LevelInfo is null)
        {
            Log.Info("The level record was never loaded; the stored \"LevelInfo\" entry is left as it is.", this);
            return;
        }
        KhcPrefKeys.LevelInfo.SetObject(LevelInfo);
    }
}
