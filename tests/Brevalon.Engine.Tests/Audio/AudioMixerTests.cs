/*
 * Drives mixers directly, with no game world, by playing hand-made clips and checking the exact
 * samples and voice states that result. The local Mix helper pulls a given number of samples, and
 * consecutive calls on one mixer continue the same stream, so the order and length of the calls
 * set the time at which plays, stops and volume changes land. Two tests run a pair of mixers side
 * by side, one mixing and one advancing, and require them to stay identical. The others use
 * constant-level clips, so an expected output can be worked out as a sum of products of gains.
 */
namespace Brevalon.Engine.Tests.Audio;

/// <summary>What the mixer makes of its voices: the cap per clip, the buses and master, pitch and loops, stops without clicks.</summary>
public sealed class AudioMixerTests
{
    // A clip that holds one level, so that what reaches the output is the product of the gains.
    private static AudioClip Level(string name, float level = 0.25f, int samples = 44100, int maxVoices = 4)
        => new(name, Enumerable.Repeat(level, samples).ToArray(), maxVoices);

    /// <summary>
    /// Moves the mixer on by this many samples as well as returning them, so a call whose result is
    /// dropped is how a test lets time pass.
    /// </summary>
    private static float[] Mix(AudioMixer mixer, int samples)
    {
        var output = new float[samples];
        mixer.Mix(output);
        return output;
    }

    [Fact]
    public void Advancing_without_samples_leaves_the_voices_exactly_where_mixing_would()
    {
        // The same plays, stops, duck and volume changes on two mixers; one mixes, the other only advances.
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 5000).Select(i => (i % 97) / 97f - 0.5f).ToArray(), 4);
        var mixed = new AudioMixer();
        var advanced = new AudioMixer();
        // Each step first runs its samples and then applies its action, so the opening 700 samples
        // pass with no voice playing. The uneven lengths make the actions fall at positions that
        // are not multiples of a round block size.
        var steps = new (int Samples, Action<AudioMixer, List<AudioVoice>> Then)[]
        {
            (700, (m, v) => { v.Add(m.Play(ramp, AudioBus.Music, 0.8f, 1.3f, loop: true)); v.Add(m.Play(ramp, pitch: 0.7f)); }),
            (2048, (m, v) => { v.Add(m.Play(ramp, volume: 0.5f, pitch: 2.1f)); m.DuckMusic(0.3f, 0.05); }),
            (3001, (m, v) => { m.Stop(v[0]); m.SetBusVolume(AudioBus.Effects, 0.4f); }),
            (150, (m, v) => v.Add(m.Play(ramp, AudioBus.Music, loop: true))),
            (9000, (m, v) => m.MasterVolume = 0.6f),
        };
        var mixedVoices = new List<AudioVoice>();
        var advancedVoices = new List<AudioVoice>();
        foreach (var (samples, then) in steps)
        {
            Mix(mixed, samples);
            advanced.Advance(samples);
            Assert.Equal(mixed.SamplesMixed, advanced.SamplesMixed);
            Assert.Equal(mixed.ActiveVoiceCount, advanced.ActiveVoiceCount);
            Assert.Equal(mixedVoices.Select(mixed.IsPlaying), advancedVoices.Select(advanced.IsPlaying));
            // The same action runs once per mixer with that mixer's own list, because v[0] must be
            // the handle that this mixer gave out. The lists fill in the same order, which lets
            // the states be compared by index.
            then(mixed, mixedVoices);
            then(advanced, advancedVoices);
        }
        // From here both make the same samples, bit for bit: positions, fades and gains agree.
        Assert.Equal(Mix(mixed, 6000), Mix(advanced, 6000));
    }

    [Fact]
    public async Task A_clip_still_being_made_advances_without_waiting_and_mixes_once_its_samples_are_there()
    {
        var samples = Enumerable.Range(0, 3000).Select(i => (i % 61) / 61f - 0.5f).ToArray();
        var making = new TaskCompletionSource<float[]>();
        // The length is given up front and the samples come from a task that has not finished, so
        // Seconds can already be answered as 3000 / 44100.
        var later = new AudioClip("later", samples.Length, making.Task, 2);
        Assert.Equal(samples.Length / (double)AudioMixer.SampleRate, later.Seconds);
        var advanced = new AudioMixer();
        var voice = advanced.Play(later, AudioBus.Music);
        // Advancing reads no samples: it must not wait for them.
        var advance = Task.Run(() => advanced.Advance(2000));
        // The ten-second delay turns an advance that blocks into a failed assertion rather than a
        // test run that hangs.
        Assert.True(advance == await Task.WhenAny(advance, Task.Delay(TimeSpan.FromSeconds(10))), "advancing waited for the samples");
        Assert.True(advanced.IsPlaying(voice));
        // 2000 + 1500 = 3500 samples, past the clip's 3000, so the voice has ended although no
        // sample exists yet.
        advanced.Advance(1500);
        Assert.False(advanced.IsPlaying(voice));

        // Has to come before the mixing below, which needs the real samples.
        making.SetResult(samples);
        var ready = new AudioClip("ready", samples, 2);
        var mixedLater = new AudioMixer();
        var mixedReady = new AudioMixer();
        mixedLater.Play(later, AudioBus.Music);
        mixedReady.Play(ready, AudioBus.Music);
        // 4000 samples run 1000 past the end of the clip, so the silence after it is compared too.
        Assert.Equal(Mix(mixedReady, 4000), Mix(mixedLater, 4000));

        // Making the clip with a wrong length succeeds; the mismatch is reported when Samples is
        // read.
        var wrong = new AudioClip("wrong", 10, Task.FromResult(new float[9]), 1);
        Assert.Contains("'wrong' was to have 10 samples and was made with 9", Assert.Throws<InvalidOperationException>(() => wrong.Samples).Message);
        Assert.Throws<ArgumentException>(() => new AudioClip("nan later", 2, Task.FromResult(new[] { 0f, float.NaN })).Samples);
    }

    [Fact]
    public void Advancing_agrees_with_mixing_after_every_step_of_a_long_random_run()
    {
        // Plays at their own pitch and at others, loops, stops (fades) and advances of awkward lengths (a sample,
        // a block, a fade, a block and one); after each step both mixers make the next few samples, which shows a
        // position, fade or end that is one sample off.
        var clip = new AudioClip("ramp", Enumerable.Range(0, 1500).Select(i => (i % 89) / 89f - 0.5f).ToArray(), 8);
        var mixed = new AudioMixer();
        var advanced = new AudioMixer();
        var voices = new List<(AudioVoice Mixed, AudioVoice Advanced)>();
        // The fixed seed gives the same plays, stops and lengths on each run, so a failure can be
        // repeated. Changing the number or order of the draws below changes the whole sequence.
        var random = new Random(18);
        int[] lengths = [1, 2, 1023, 1024, 1025, AudioMixer.FadeSamples, AudioMixer.FadeSamples - 1, 1499, 1500, 1501];
        for (int step = 0; step < 400; step++)
        {
            // 0 and 1 play a voice and 2 stops one if there is one; 3 and 4 only let time pass.
            // Voices are never taken off the list, so a stop can also hit one that has already
            // ended, and both mixers must treat that alike.
            switch (random.Next(5))
            {
                case 0 or 1:
                    // Drawn once and given to both mixers. One play in three gets 0.5, 0.87, 1.24
                    // or 1.61; the rest keep pitch 1.
                    float pitch = random.Next(3) == 0 ? 0.5f + random.Next(4) * 0.37f : 1f;
                    bool loop = random.Next(2) == 0;
                    voices.Add((mixed.Play(clip, pitch: pitch, loop: loop), advanced.Play(clip, pitch: pitch, loop: loop)));
                    break;
                case 2 when voices.Count > 0:
                    var (m, a) = voices[random.Next(voices.Count)];
                    mixed.Stop(m);
                    advanced.Stop(a);
                    break;
            }
            int samples = random.Next(2) == 0 ? lengths[random.Next(lengths.Length)] : random.Next(1, 3000);
            Mix(mixed, samples);
            advanced.Advance(samples);
            Assert.Equal(voices.Select(v => mixed.IsPlaying(v.Mixed)), voices.Select(v => advanced.IsPlaying(v.Advanced)));
            // This also moves both mixers on by seven samples, so they stay in step for the next
            // round.
            Assert.Equal(Mix(mixed, 7), Mix(advanced, 7));
        }
    }

    [Fact]
    public void A_burst_of_one_clip_sounds_at_most_its_cap_and_the_newest_voices_survive()
    {
        var mixer = new AudioMixer();
        var burst = Level("burst", 0.1f, maxVoices: 2);
        // ToArray makes the six plays happen here, once and in order; a lazy sequence would play
        // again at each enumeration.
        var voices = Enumerable.Range(0, 6).Select(_ => mixer.Play(burst)).ToArray();

        // Checked before a single sample is mixed: a displaced voice leaves the count at the play
        // that pushes it out, not when its fade ends.
        Assert.Equal(2, mixer.VoicesOf(burst));
        Assert.All(voices[..4], v => Assert.False(mixer.IsPlaying(v)));
        Assert.All(voices[4..], v => Assert.True(mixer.IsPlaying(v)));
        // Once the displaced voices have faded, two voices' worth reaches the output, not six.
        var output = Mix(mixer, AudioMixer.FadeSamples + 100);
        Assert.Equal(0.2f, output[^1], 3);
        Assert.Equal(2, mixer.ActiveVoiceCount);

        // Another clip is not held back by the first one's cap.
        var other = Level("other", 0.1f, maxVoices: 2);
        mixer.Play(other);
        Assert.Equal(0.3f, Mix(mixer, 10)[^1], 3);
    }

    [Fact]
    public void Every_voice_busy_gives_the_oldest_effect_way_and_keeps_the_music()
    {
        var mixer = new AudioMixer();
        var music = mixer.Play(Level("music", 0.01f, maxVoices: 1), AudioBus.Music, loop: true);
        // One clip per voice keeps the cap per clip out of it. With the music this makes MaxVoices
        // + 1 plays, so exactly one voice has to give way, and it is the first effect although the
        // music is older.
        var clips = Enumerable.Range(0, AudioMixer.MaxVoices).Select(i => Level("fx" + i, 0.01f)).ToArray();
        var first = mixer.Play(clips[0]);
        for (int i = 1; i < clips.Length; i++) mixer.Play(clips[i]);

        Assert.True(mixer.IsPlaying(music));
        Assert.False(mixer.IsPlaying(first));
        Assert.Equal(AudioMixer.MaxVoices, mixer.ActiveVoiceCount);
    }

    /// <summary>
    /// Each expected value is 0.25 * 0.8 = 0.2 times the master and the voice's own bus. In the
    /// fifth row that is 0.2 * 0.5 * 0.25 = 0.025; the music volume of 0.5 plays no part for an
    /// effect.
    /// </summary>
    public static TheoryData<float, float, float, bool, AudioBus, float> Volumes => new()
    {
        // master, music, effects, muted, the voice's bus, what a 0.25 voice at volume 0.8 comes out at
        { 1f, 1f, 1f, false, AudioBus.Effects, 0.2f },
        { 0.5f, 1f, 1f, false, AudioBus.Effects, 0.1f },
        { 1f, 0.5f, 1f, false, AudioBus.Effects, 0.2f },
        { 1f, 0.5f, 1f, false, AudioBus.Music, 0.1f },
        { 0.5f, 0.5f, 0.25f, false, AudioBus.Effects, 0.025f },
        { 1f, 1f, 0f, false, AudioBus.Effects, 0f },
        { 1f, 1f, 1f, true, AudioBus.Music, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void The_voice_bus_and_master_volumes_multiply_and_mute_silences(float master, float music, float effects, bool muted, AudioBus bus, float expected)
    {
        var mixer = new AudioMixer { MasterVolume = master, Muted = muted };
        mixer.SetBusVolume(AudioBus.Music, music);
        mixer.SetBusVolume(AudioBus.Effects, effects);
        mixer.Play(Level("level"), bus, volume: 0.8f);
        Mix(mixer, 2048); // volume changes ramp over a block
        Assert.Equal(expected, Mix(mixer, 64)[^1], 4);
    }

    [Fact]
    public void A_duck_lowers_only_the_music_for_its_time_and_lets_it_back_up_gently()
    {
        var mixer = new AudioMixer();
        mixer.Play(Level("music", 0.4f, samples: 441000), AudioBus.Music, loop: true);
        Mix(mixer, 2048);
        mixer.DuckMusic(0.25f, 0.5);
        var ducked = Mix(mixer, 4410); // 0.1 s
        // 0.4 of music times the duck of 0.25.
        Assert.Equal(0.1f, ducked[^1], 3);
        mixer.Play(Level("effect", 0.2f));
        Assert.Equal(0.3f, Mix(mixer, 64)[^1], 3); // effects are not ducked
        // With the 4410 and 64 samples before it this reaches 22114, just past the duck's 22050
        // (0.5 s), so the release below is measured from its start. The effect lasts 44100 samples
        // and sounds to the end of the test.
        Mix(mixer, (int)(0.4 * 44100)); // the duck's end; then 0.3 s back up
        var release = Mix(mixer, (int)(0.35 * 44100));
        // Half way from 0.25 to 1 the duck is 0.625, which gives 0.4 * 0.625 + 0.2 = 0.45.
        Assert.InRange(release[(int)(0.15 * 44100)], 0.4f, 0.5f); // half way back: 0.25 of music and the effect
        Assert.Equal(0.6f, release[^1], 3);
        Assert.Equal(1f, mixer.MusicDuck);
    }

    [Fact]
    public void A_volume_change_ramps_instead_of_jumping()
    {
        var mixer = new AudioMixer();
        mixer.Play(Level("level", 0.5f), loop: true);
        Mix(mixer, 2048);
        mixer.Muted = true;
        var output = Mix(mixer, 1024);
        float largestStep = output.Zip(output.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        // Going from 0.5 to 0 evenly over 1024 samples takes steps of about 0.0005, while a jump
        // would be a single step of 0.5.
        Assert.True(largestStep < 0.01f, $"step {largestStep}");
        Assert.Equal(0f, Mix(mixer, 16)[^1]);
    }

    [Fact]
    public void Pitch_plays_faster_and_a_loop_runs_on_until_stopped_with_a_short_fade()
    {
        var mixer = new AudioMixer();
        var clip = Level("short", 0.5f, samples: 1000);
        var fast = mixer.Play(clip, pitch: 2f);
        var output = Mix(mixer, 600);
        // At pitch 2 the 1000 samples last 500 of output, so 400 is still inside the clip and 550
        // is after it.
        Assert.Equal(0.5f, output[400], 3);
        Assert.Equal(0f, output[550]);
        Assert.False(mixer.IsPlaying(fast));

        var looped = mixer.Play(clip, loop: true);
        // Five times the clip's length, so only a voice that loops can still be playing.
        Mix(mixer, 5000);
        Assert.True(mixer.IsPlaying(looped));
        mixer.Stop(looped);
        var fade = Mix(mixer, AudioMixer.FadeSamples + 10);
        // Half way through the fade about half of the 0.5 level is left.
        Assert.InRange(fade[AudioMixer.FadeSamples / 2], 0.2f, 0.3f);
        Assert.Equal(0f, fade[^1]);
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void A_pile_of_loud_voices_bends_under_full_scale_instead_of_wrapping()
    {
        var mixer = new AudioMixer();
        // Eight separate clips, so no cap drops a voice: the plain sum would be 7.2, far over full
        // scale.
        for (int i = 0; i < 8; i++) mixer.Play(Level("loud" + i, 0.9f));
        var output = Mix(mixer, 256);
        Assert.All(output, s => Assert.InRange(s, 0.9f, 1f));
    }

    [Fact]
    public void Bad_volumes_and_pitches_are_refused_by_name()
    {
        var mixer = new AudioMixer();
        var clip = Level("c");
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.MasterVolume = 1.5f);
        // NaN is neither below 0 nor above 1, so a range check made only of those two comparisons
        // would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.SetBusVolume(AudioBus.Music, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.Play(clip, volume: -0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.Play(clip, pitch: 0f));
        // Assert.Throws wants the exact type, so a bad sample must give ArgumentException itself
        // and not the out-of-range type derived from it.
        Assert.Throws<ArgumentException>(() => new AudioClip("nan", [0f, float.NaN]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("capless", [0f], maxVoices: 0));
    }
}
