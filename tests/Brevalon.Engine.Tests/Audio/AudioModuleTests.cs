/*
 * Steps a test world frame by frame and checks what its audio module hands to the outputs and how
 * AudioSource components start and stop voices. Plays go from a source, or straight from a test,
 * into the mixer, and the module passes the mixed samples and a cue for each started voice to its
 * outputs. A frame is 1/60 s, or 735 samples, so the expected positions are frame counts times
 * 735. Sounds have to be added to Host.Audio.Clips before a source can find them by name.
 */
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Audio;

/// <summary>The world's sound on the game's clock: outputs, markers, the WAV file, and the playing component.</summary>
public sealed class AudioModuleTests : EngineTest
{
    private sealed class Collect : IAudioOutput
    {
        public List<float> Samples { get; } = new();
        public List<(long Sample, string Clip)> Cues { get; } = new();
        /// <summary>
        /// A span is only a view of the caller's memory and cannot be stored, so its samples are
        /// copied out.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());
        public void Cue(in VoiceStart start) => Cues.Add((start.Sample, start.Clip.Name));
        public void Dispose() { }
    }

    /// <summary>
    /// Fails on each write. It has no Cue method, which compiles because the interface supplies a
    /// default one.
    /// </summary>
    private sealed class Broken : IAudioOutput
    {
        public void Write(ReadOnlySpan<float> samples) => throw new IOException("disk full");
        public void Dispose() { }
    }

    /// <summary>
    /// 4410 samples are 0.1 s, or six frames. The sine starts at zero, so tests compare a sample
    /// further in, not the first.
    /// </summary>
    private AudioClip Blip(string name = "blip") => new(name, Enumerable.Range(0, 4410).Select(i => 0.5f * MathF.Sin(i * 0.1f)).ToArray());

    [Fact]
    public void The_mix_follows_the_frames_and_a_sound_starts_at_the_time_of_the_frame_that_played_it()
    {
        var audio = Host.Audio;
        var output = new Collect();
        audio.AddOutput(output);
        audio.AddOutput(new Broken());
        var blip = Blip();
        audio.Clips.Add(blip);
        var source = Make("Speaker").AddComponent<AudioSource>();
        source.clip = "blip";

        Host.Step(30);
        source.Play(); // after frame 30, whose start mixed up to its time (0.5 s): the sound starts there
        Host.Step(30);

        // 60 frames * 735 samples.
        Assert.Equal(44100, audio.Mixer.SamplesMixed);
        Assert.Equal(44100, output.Samples.Count);
        Assert.Equal([(22050L, "blip")], output.Cues);
        Assert.All(output.Samples.Take(22050), s => Assert.Equal(0f, s));
        Assert.Equal(blip.Samples[100], output.Samples[22050 + 100], 5);
        // The failing output is reported once and dropped, while the one beside it has received
        // the full mix.
        Assert.Single(Errors, e => e.Contains("disk full"));
        Assert.Single(audio.Outputs);
    }

    [Fact]
    public void A_wav_file_of_the_run_holds_the_mix_and_a_marker_for_each_sound()
    {
        var path = Path.Combine(Path.GetTempPath(), "brevalon-audio-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            WriteAndRead(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private void WriteAndRead(string path)
    {
        // The block closes the file before it is read back, and Quit stays inside it because the
        // last frame is mixed at quit and must still reach the file.
        using (var wav = new WavFileOutput(path))
        {
            Host.Audio.AddOutput(wav);
            Host.Audio.Clips.Add(Blip("first"));
            Host.Audio.Clips.Add(Blip("second"));
            Host.Step(6);
            Host.Audio.Mixer.Play(Host.Audio.Clips.Get("first"));
            Host.Step(12);
            Host.Audio.Mixer.Play(Host.Audio.Clips.Get("second"), volume: 0.5f);
            Host.Step(12);
            Host.Quit();
        }

        var read = WavFile.Read(path);
        Assert.Equal(44100, read.SampleRate);
        Assert.Equal(31 * 735, read.Samples.Length); // 30 frames and the last one, mixed at quit
        // The first sound ends after six frames, well before the second starts at frame 18, so the
        // two do not overlap.
        Assert.Equal([new WavCue(6 * 735, "first"), new WavCue(18 * 735, "second")], read.Cues);
        Assert.Equal(0.5f * MathF.Sin(0.1f * 50), read.Samples[6 * 735 + 50], 3);
    }

    [Fact]
    public void Play_on_enable_waits_for_the_object_to_be_shown_and_starts_again_each_time_it_is()
    {
        Host.Audio.Clips.Add(Blip());
        AudioSource Authored(string name)
        {
            // As a scene file makes it: the fields are set before the object comes alive.
            var o = Make(name);
            // Switched off before the component is added, otherwise the source would come alive
            // with no clip name and playOnEnable still unset.
            o.SetActive(false);
            var s = o.AddComponent<AudioSource>();
            s.clip = "blip";
            s.loop = true;
            s.playOnEnable = true;
            o.SetActive(true);
            return s;
        }
        var shown = Authored("Shown");
        var hidden = Authored("Hidden");
        hidden.SceneObject.SetActive(false); // switched off before its first frame ends, as the nap pose is
        Host.Step();
        Assert.True(shown.IsPlaying);
        Assert.False(hidden.IsPlaying);
        // The hidden source never took a voice: playing on enable is settled during the frame, not
        // at SetActive.
        Assert.Equal(1, Host.Audio.Mixer.ActiveVoiceCount);

        hidden.SceneObject.SetActive(true);
        Host.Step();
        Assert.True(hidden.IsPlaying);
        shown.SceneObject.SetActive(false);
        Host.Step(2);
        Assert.False(shown.IsPlaying);
        shown.SceneObject.SetActive(true);
        Host.Step();
        Assert.True(shown.IsPlaying);
        // One voice per source: showing an object again leaves no second voice from its earlier
        // showing.
        Assert.Equal(2, Host.Audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void A_source_naming_an_unknown_sound_says_so_once_and_stays_silent_and_a_loop_ends_with_its_source()
    {
        var early = Make("Early").AddComponent<AudioSource>();
        early.clip = "blip";
        early.Play(); // no sounds set up in this world yet: silent, and nothing to report
        // Must be checked while the world has no clips, since an unknown name is reported once
        // there are some.
        Assert.Empty(Errors);

        Host.Audio.Clips.Add(Blip());
        var wrong = Make("Wrong").AddComponent<AudioSource>();
        wrong.clip = "blop";
        wrong.Play();
        wrong.Play();
        // Two plays of the same wrong name give one report, which names the object, the missing
        // sound and the sound that does exist.
        var error = Assert.Single(Errors);
        Assert.Contains("'Wrong'", error);
        Assert.Contains("'blop'", error);
        Assert.Contains("blip", error);
        Assert.Equal(0, Host.Audio.Mixer.ActiveVoiceCount);

        var looped = Make("Loop").AddComponent<AudioSource>();
        looped.clip = "blip";
        looped.loop = true;
        looped.Play();
        looped.Play();
        // 120 frames are twenty passes of the clip, so the voice is really looping, and the second
        // Play has not left a second voice beside it.
        Host.Step(120);
        Assert.True(looped.IsPlaying);
        Assert.Equal(1, Host.Audio.Mixer.ActiveVoiceCount);
        // A loop has no end of its own, so destroying its object has to stop the voice.
        EngineObject.Destroy(looped.SceneObject);
        Host.Step(2);
        Assert.Equal(0, Host.Audio.Mixer.ActiveVoiceCount);
    }
}
