namespace Brevalon.Framework.Foundation;

/// <summary>
/// The framework's preferences entries. The entry key is the member's name ("LevelInfo"), never its
/// number, so the values may not be renamed without migrating stored entries.
/// </summary>
public enum KhcPrefKeys
{
    LevelInfo = 0,
    UserInfo = 1,
    CurrentLevel = 2,
    UnlockedMaxLevel = 3,
}
