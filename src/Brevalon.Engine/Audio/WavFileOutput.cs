using System.Buffers.Binary;

namespace Brevalon.Engine;

/// <summary>
/// Writes the mix to a WAV file as it is made (16-bit mono PCM), with a cue marker labelled with the clip's
/// name wherever a sound starts. The header's sizes and the markers are written when the output closes;
/// until then the file reads as one with an empty data chunk.
/// </summary>
public sealed class WavFileOutput : IAudioOutput
{
    private readonly FileStream _file;
    private readonly byte[] _buffer = new byte[8192];
    private readonly List<WavCue> _cues = new(256);
    private long _dataBytes;
    private bool _closed;

    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be written.</exception>
    public WavFileOutput(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WavFile.WriteHeader(_buffer, AudioMixer.SampleRate, 0, 0);
        _file.Write(_buffer, 0, 44);
    }

    public string Path { get; }

    public long SamplesWritten => _dataBytes / 2;

    public IReadOnlyList<WavCue> Cues => _cues;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_closed) return;
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, _buffer.Length / 2);
            for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(i * 2), WavFile.ToPcm16(samples[i]));
            _file.Write(_buffer, 0, n * 2);
            _dataBytes += n * 2;
            samples = samples[n..];
        }
    }

    public void Cue(in VoiceStart start)
    {
        if (!_closed) _cues.Add(new WavCue(start.Sample, start.Clip.Name));
    }

    /// <summary>Writes the markers and the final sizes, and closes the file.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        var extra = WavFile.CueChunks(_cues);
        _file.Write(extra);
        var header = new byte[44];
        WavFile.WriteHeader(header, AudioMixer.SampleRate, _dataBytes, extra.Length);
        _file.Seek(0, SeekOrigin.Begin);
        _file.Write(header);
        _file.Dispose();
    }
}
