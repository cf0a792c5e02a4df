/*
 * Converts between mono float samples with labelled markers and the bytes of a WAV file. Write
 * lays down a fixed 44-byte header, the samples, then the cue chunks, whose length the header must
 * already include. WavFileOutput shares WriteHeader, CueChunks and ToPcm16 but streams: it writes
 * the header with zero sizes first and overwrites it on closing. Read walks the chunks by their
 * sizes, gathers cue positions and labels by cue id, and joins the two only at the end, so those
 * chunks may come in either order.
 */
using System.Buffers.Binary;
using System.Text;

namespace Brevalon.Engine;

/// <summary>
/// The WAV files the game writes and reads: 16-bit PCM, mono, with optional cue markers (a <c>cue </c> chunk
/// and their labels in a <c>LIST adtl</c> chunk, which sound editors show as markers and players skip).
/// </summary>
public sealed class WavFile
{
    /// <summary>
    /// Keeps the given array and list without copying them, so later changes by the caller show up
    /// here. Null cues become an empty list; null samples throw.
    /// </summary>
    public WavFile(int sampleRate, float[] samples, IReadOnlyList<WavCue>? cues = null)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate must be positive.");
        SampleRate = sampleRate;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Cues = cues ?? Array.Empty<WavCue>();
    }

    public int SampleRate { get; }

    /// <summary>Mono samples in [-1, 1] (a stereo file is read as the mean of its channels).</summary>
    public float[] Samples { get; }

    public IReadOnlyList<WavCue> Cues { get; }

    public double Seconds => (double)Samples.Length / SampleRate;

    /// <summary>A float sample as 16-bit PCM (clamped, rounded).</summary>
    public static short ToPcm16(float s) => (short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f);

    /// <summary>The 44-byte header of a 16-bit mono PCM file whose data chunk holds <paramref name="dataBytes"/> and whose RIFF size counts <paramref name="extraBytes"/> of chunks after it.</summary>
    internal static void WriteHeader(Span<byte> header, int sampleRate, long dataBytes, long extraBytes)
    {
        Encoding.ASCII.GetBytes("RIFF", header);
        // The RIFF size leaves out its own 8 bytes, hence 36 and not 44. With 100 samples and no
        // cues it is 36 + 200 = 236 for a 244-byte file.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + dataBytes + extraBytes));
        Encoding.ASCII.GetBytes("WAVEfmt ", header[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)sampleRate);
        // Bytes per second: one channel of two bytes, so 48000 Hz gives 96000.
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(sampleRate * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        Encoding.ASCII.GetBytes("data", header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
    }

    /// <summary>The cue and label chunks for <paramref name="cues"/> (empty when there are none).</summary>
    internal static byte[] CueChunks(IReadOnlyList<WavCue> cues)
    {
        if (cues.Count == 0) return [];
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("cue "u8);
        // The point count takes 4 bytes and each point 24, so two cues give a size of 52.
        w.Write(4 + 24 * cues.Count);
        w.Write(cues.Count);
        for (int i = 0; i < cues.Count; i++)
        {
            // A cue point holds an unsigned 32-bit position, so a negative sample becomes 0 and a
            // larger one stops at the maximum.
            uint sample = (uint)Math.Clamp(cues[i].Sample, 0, uint.MaxValue);
            // Ids start at 1 and follow list order; the label loop below repeats them, which is
            // how a label finds its point.
            w.Write(i + 1);
            w.Write(sample);
            w.Write("data"u8);
            w.Write(0);
            w.Write(0);
            w.Write(sample);
        }
        using var labels = new MemoryStream();
        // The stream stays open after its writer is disposed, because its Length is read below.
        using (var lw = new BinaryWriter(labels, Encoding.ASCII, leaveOpen: true))
        {
            lw.Write("adtl"u8);
            for (int i = 0; i < cues.Count; i++)
            {
                var text = Encoding.UTF8.GetBytes(cues[i].Label);
                lw.Write("labl"u8);
                // The size covers the 4-byte id, the text and its terminating zero, but not the
                // padding byte.
                lw.Write(4 + text.Length + 1);
                lw.Write(i + 1);
                lw.Write(text);
                lw.Write((byte)0);
                // Chunks start on even offsets. "step" with its zero is 5 bytes and gets one pad
                // byte; "hit" with its zero is 4 and gets none.
                if ((text.Length + 1) % 2 == 1) lw.Write((byte)0);
            }
        }
        w.Write("LIST"u8);
        w.Write((int)labels.Length);
        w.Write(labels.ToArray());
        w.Flush();
        return ms.ToArray();
    }

    public void Write(string path)
    {
        using var f = File.Create(path);
        var header = new byte[44];
        // Built before the header because the RIFF size includes its length.
        var extra = CueChunks(Cues);
        WriteHeader(header, SampleRate, Samples.Length * 2L, extra.Length);
        f.Write(header);
        var data = new byte[Samples.Length * 2];
        for (int i = 0; i < Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), ToPcm16(Samples[i]));
        f.Write(data);
        f.Write(extra);
    }

    /// <summary>Reads a 16-bit PCM file (mono or stereo) with its cue labels; a <see cref="InvalidDataException"/> names what is wrong.</summary>
    public static WavFile Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> b = bytes;
        // The RIFF size at offset 4 is not checked; the walk below is bounded by the length of the
        // file itself.
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path} is not a WAV file (no RIFF/WAVE header).");
        int rate = 0, channels = 0, bits = 0;
        float[]? samples = null;
        var cuePositions = new Dictionary<int, long>();
        var labels = new Dictionary<int, string>();
        int at = 12;
        while (at + 8 <= b.Length)
        {
            var id = Encoding.ASCII.GetString(b.Slice(at, 4));
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 4)..]);
            int body = at + 8;
            // A chunk that claims more bytes than remain is cut to what is there, so a truncated
            // recording still yields its samples.
            if (body + size > b.Length) size = b.Length - body;
            var chunk = b.Slice(body, size);
            switch (id)
            {
                case "fmt ":
                    if (BinaryPrimitives.ReadUInt16LittleEndian(chunk) != 1) throw new InvalidDataException($"{path} is not PCM.");
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                    rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                    break;
                case "data":
                    // The fmt chunk must come before the data: until it is read, bits is 0 and
                    // this throws.
                    if (bits != 16 || channels is < 1 or > 2) throw new InvalidDataException($"{path}: only 16-bit mono or stereo PCM is read ({bits}-bit, {channels} channels).");
                    // Whole frames only: 7 bytes of stereo hold one 4-byte frame and the rest is
                    // dropped.
                    int frames = size / (2 * channels);
                    samples = new float[frames];
                    for (int i = 0; i < frames; i++)
                    {
                        float sum = 0;
                        // Dividing by 32768 maps the lowest 16-bit value to exactly -1. A stereo
                        // frame of 16384 and 0 sums to 0.5 and averages to 0.25.
                        for (int c = 0; c < channels; c++) sum += BinaryPrimitives.ReadInt16LittleEndian(chunk[((i * channels + c) * 2)..]) / 32768f;
                        samples[i] = sum / channels;
                    }
                    break;
                case "cue ":
                    int n = (int)BinaryPrimitives.ReadUInt32LittleEndian(chunk);
                    // The stated count is also limited by the points that fit in the chunk.
                    for (int i = 0; i < n && 4 + i * 24 + 24 <= chunk.Length; i++)
                    {
                        var point = chunk.Slice(4 + i * 24, 24);
                        // The position is the last field of the point, at byte 20. A repeated id
                        // overwrites the earlier one.
                        cuePositions[(int)BinaryPrimitives.ReadUInt32LittleEndian(point)] = BinaryPrimitives.ReadUInt32LittleEndian(point[20..]);
                    }
                    break;
                case "LIST":
                    if (chunk.Length >= 4 && chunk[..4].SequenceEqual("adtl"u8)) ReadLabels(chunk[4..], labels);
                    break;
            }
            // Skips the pad byte after a chunk of odd size.
            at = body + size + (size & 1);
        }
        if (samples is null || rate == 0) throw new InvalidDataException($"{path} has no fmt or data chunk.");
        // Orders cues by position, then by id for equal positions; a cue without a label gets an
        // empty string.
        var cues = cuePositions.OrderBy(kv => kv.Value).ThenBy(kv => kv.Key)
            .Select(kv => new WavCue(kv.Value, labels.TryGetValue(kv.Key, out var l) ? l : "")).ToArray();
        return new WavFile(rate, samples, cues);
    }

    /// <summary>
    /// Takes the list's contents after "adtl" and fills the dictionary by cue id, the last label
    /// winning for a repeated id. Unlike the outer walk, it stops at an entry that runs past the
    /// end.
    /// </summary>
    private static void ReadLabels(ReadOnlySpan<byte> b, Dictionary<int, string> labels)
    {
        int at = 0;
        while (at + 8 <= b.Length)
        {
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 4)..]);
            if (at + 8 + size > b.Length) break;
            if (b.Slice(at, 4).SequenceEqual("labl"u8) && size >= 4)
            {
                var body = b.Slice(at + 8, size);
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(body);
                var text = body[4..];
                // Text ends at the first zero byte, or at the end of the entry if there is none.
                int nul = text.IndexOf((byte)0);
                labels[name] = Encoding.UTF8.GetString(nul >= 0 ? text[..nul] : text);
            }
            at += 8 + size + (size & 1);
        }
    }
}
