namespace Brevalon.Engine;

/// <summary>A handle to one voice the mixer started; it goes stale when the voice ends.</summary>
public readonly record struct AudioVoice(long Id)
{
    public static readonly AudioVoice None = default;

    public bool IsNone => Id == 0;
}
