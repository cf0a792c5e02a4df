using System.Numerics;
using Brevalon.Framework.Level;

namespace Brevalon.Framework.Foundation;

/// <summary>
/// The level lifecycle on <see cref="KorMessageBus"/>: OnLoad, OnStart, then OnSuccess or OnFail (each
/// followed at once by OnEnd), then OnRestart or OnLoadNext, then OnUnLoad of the old level and OnLoad of
/// the new one. Publish and subscribe with the nested class itself, never a base class.
/// </summary>
public static class KhcLevelEvents
{
    /// <summary>A catalogued level scene finished loading.</summary>
    public class OnLoad : KhcLevelEventBase
    {
        public KhcLevelScene? LevelScene { get; set; }
    }

    /// <summary>The player started the level.</summary>
    public class OnStart : KhcLevelEventBase
    {
    }

    /// <summary>The level is won.</summary>
    public class OnSuccess : KhcLevelEventBase
    {
        /// <summary>Where the success screen plays its celebration; absent means where the effect stands.</summary>
        public Vector3? EffectsPlayerPosition { get; set; }
    }

    /// <summary>The level is lost.</summary>
    public class OnFail : KhcLevelEventBase
    {
    }

    /// <summary>The player asked to replay the level.</summary>
    public class OnRestart : KhcLevelEventBase
    {
    }

    /// <summary>The player asked for the next level.</summary>
    public class OnLoadNext : KhcLevelEventBase
    {
    }

    /// <summary>Published once after each OnSuccess and each OnFail, within their delivery.</summary>
    public class OnEnd : KhcLevelEventBase
    {
    }

    /// <summary>A catalogued level scene was unloaded.</summary>
    public class OnUnLoad : KhcLevelEventBase
    {
        public KhcLevelScene? LevelScene { get; set; }
    }
}
