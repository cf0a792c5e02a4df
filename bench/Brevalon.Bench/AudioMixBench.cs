using BenchmarkDotNet.Attributes;
using Brevalon.Audio;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// One frame of sound (735 samples at 60 frames a second) mixed with the voices a busy moment of a level has:
/// the music loop and a handful of effects, some pitched. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBench
{
    private readonly AudioMixer _mixer = new();
    private readonly float[] _frame = new float[735];

    [Params(1, 8)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var clips = GameSounds.All;
        _mixer.Play(clips.Single(c => c.Name == GameSounds.MusicLoop), AudioBus.Music, loop: true);
        var effects = clips.Where(c => c.Name != GameSounds.MusicLoop).ToArray();
        for (int i = 1; i < Voices; i++) _mixer.Play(effects[i % effects.Length], pitch: 1f + 0.1f * i, loop: true);
    }

    [Benchmark]
    public float MixOneFrame()
    {
        _mixer.Mix(_frame);
        return _frame[0];
    }
}
