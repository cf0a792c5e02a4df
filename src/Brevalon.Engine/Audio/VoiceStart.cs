namespace Brevalon.Engine;

/// <summary>A voice the mixer started: which clip, at which sample of the mix, on which bus, how loud and how high.</summary>
public readonly record struct VoiceStart(AudioClip Clip, long Sample, AudioBus Bus, float Volume, float Pitch);
