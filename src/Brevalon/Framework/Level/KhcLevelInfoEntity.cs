namespace Brevalon.Framework.Level;

/// <summary>The level record: stored as <c>{"CurrentLevelIndex":0,"FakeLevelIndex":0}</c> under "LevelInfo".</summary>
public class KhcLevelInfoEntity
{
    /// <summary>
    /// The level to load: compared with a catalogue entry's level index when loading, and used as a position in
    /// the catalogue when choosing the next level.
    /// </summary>
    public int CurrentLevelIndex { get; set; }

    /// <summary>
    /// How many levels the player has moved on from; grows in play and never wraps. Screens show it plus one.
    /// The game's level list sets it to a level the player chooses (see <c>LevelListScreen</c>).
    /// </summary>
    public int FakeLevelIndex { get; set; }
}
