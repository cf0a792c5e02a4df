namespace Brevalon.Audio;

/// <summary>What a <see cref="GameEventSound"/> answers: a game event inside the level, or a level event on the bus.</summary>
public enum GameSoundCue
{
    /// <summary>A chair throws the character (the chair's launch event; louder the faster the throw).</summary>
    Launch,

    /// <summary>The character lands in a seat, a chair's or the sofa's.</summary>
    SitDown,

    /// <summary>The finish reveal at the sofa begins.</summary>
    FinishReached,

    LevelLoad,
    LevelStart,
    LevelSuccess,
    LevelFail,
    LevelRestart,
    LevelLoadNext,
}
