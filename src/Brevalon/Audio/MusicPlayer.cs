using Brevalon.Engine;

namespace Brevalon.Audio;

/// <summary>
/// The music loop: looped on the music bus, kept alive across level loads so that it runs on without a
/// break from level to level. A second player that arrives while one plays (a scene that has its own)
/// removes itself.
/// </summary>
public class MusicPlayer : AudioSource
{
    protected override void Awake()
    {
        foreach (var other in World.FindAll<MusicPlayer>(includeInactive: true))
        {
            if (other != this && other.IsAlive)
            {
                Destroy(SceneObject);
                return;
            }
        }
        bus = AudioBus.Music;
        loop = true;
        // Kept alive goes by the root: the player leaves whatever it was placed under, alone.
        if (Transform.Parent is not null) Transform.SetParent(null, false);
        KeepAliveAcrossLoads(SceneObject);
    }

    protected override void Start()
    {
        if (IsAlive) Play();
    }
}
