/*
 * Checks the target folder, then writes each clip of GameSounds.All as a WAV and prints its
 * length, loudness and voice cap.
 */
using System.Globalization;
using Brevalon.Audio;
using Brevalon.Engine;

namespace Brevalon.App;

/// <summary>The <c>sounds</c> command: writes every sound the game makes to a folder as WAV, with its loudness.</summary>
public static class SoundsCommand
{
    public static int Write(string folder, TextWriter stdout, TextWriter stderr)
    {
        // FileTarget looks at the folder a file would go in, so an invented file name makes it
        // test this folder and its parents.
        if (PathChecks.FileTarget(Path.Combine(folder, "x.wav"), "sound folder") is { } problem)
        {
            stderr.WriteLine(problem);
            return ExitCodes.Usage;
        }
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var clip in GameSounds.All)
            {
                var path = Path.Combine(folder, clip.Name + ".wav");
                new WavFile(AudioMixer.SampleRate, clip.Samples).Write(path);
                stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-15} {1,5:0.00} s  {2}  cap {3}", clip.Name, clip.Seconds, Loudness.Measure(clip.Samples), clip.MaxVoices));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Clips written before the failure stay in the folder, their lines already printed.
            stderr.WriteLine($"Could not write the sounds to {folder}: {e.Message}");
            return ExitCodes.Failed;
        }
        return ExitCodes.Ok;
    }
}
