using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brevalon.Engine.Raylib;

/// <summary>
/// The sound device as an output of the world's mix: a mono 16-bit stream fed from what the mixer made.
/// The mix is made on the game's clock and queued here; whenever the device has played a buffer, the
/// next one is taken from the queue (padded with silence if a long frame left it short). The queue keeps
/// at most a few buffers, so a stall does not turn into lasting lag: the oldest samples are dropped.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioOutput
{
    /// <summary>Samples per device buffer (about 23 ms); the device holds two.</summary>
    public const int BufferFrames = 1024;

    private const int MaxQueued = BufferFrames * 4;

    private readonly AudioStream _stream;
    private readonly short[] _queue = new short[MaxQueued];
    private readonly short[] _chunk = new short[BufferFrames];
    private int _head;
    private int _count;
    private bool _closed;

    private RaylibAudioDevice(AudioStream stream) => _stream = stream;

    /// <summary>Samples dropped because the queue was full, and buffers the device got short.</summary>
    public long Dropped { get; private set; }

    public long Underruns { get; private set; }

    /// <summary>
    /// Opens the default sound device, or returns null with <paramref name="problem"/> saying why (a machine
    /// without sound, a CI box). Neither the audio library's nor the system's own complaints reach the log.
    /// </summary>
    public static RaylibAudioDevice? TryOpen(out string? problem)
    {
        problem = null;
        QuietAlsa();
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                problem = "no sound device could be opened";
                return null;
            }
            RL.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = RL.LoadAudioStream(AudioMixer.SampleRate, 16, 1);
            if (!RL.IsAudioStreamValid(stream))
            {
                RL.CloseAudioDevice();
                problem = "the sound device refused a 44.1 kHz mono stream";
                return null;
            }
            RL.PlayAudioStream(stream);
            return new RaylibAudioDevice(stream);
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_closed) return;
        foreach (float s in samples)
        {
            if (_count == MaxQueued)
            {
                _head = (_head + 1) % MaxQueued;
                _count--;
                Dropped++;
            }
            _queue[(_head + _count) % MaxQueued] = WavFile.ToPcm16(s);
            _count++;
        }
        Pump();
    }

    private void Pump()
    {
        while (RL.IsAudioStreamProcessed(_stream))
        {
            int n = Math.Min(_count, BufferFrames);
            if (n < BufferFrames) Underruns++;
            for (int i = 0; i < n; i++) _chunk[i] = _queue[(_head + i) % MaxQueued];
            Array.Clear(_chunk, n, BufferFrames - n);
            _head = (_head + n) % MaxQueued;
            _count -= n;
            fixed (short* p = _chunk) RL.UpdateAudioStream(_stream, p, BufferFrames);
            if (_count == 0) break;
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }

    // The system's sound library prints its own lines to standard error when there is no card; its error
    // handler is pointed at a function that says nothing. Machines without that library have nothing to quiet.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Silent);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Silent(nint file, int line, nint function, int err, nint format) { }
}
