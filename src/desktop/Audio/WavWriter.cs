/*
 * Converts float samples to 16-bit little-endian PCM behind a 44-byte RIFF header whose size
 * fields depend on a count known only at the end. The constructor writes the header for zero
 * samples, which reserves its space; Write then appends data and counts it. Dispose goes back and
 * overwrites the header using the final count, so the sizes are right only after it has run.
 */
using System.Buffers.Binary;

namespace Shellstep.Desktop.Audio;

/// <summary>Streams mono 16-bit PCM to a .wav file; the header's sizes are filled in when it closes.</summary>
internal sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream _file;
    private readonly byte[] _scratch = new byte[8192];
    private long _samples;
    private bool _closed;

    public WavWriter(string path, int sampleRate)
    {
        SampleRate = sampleRate;
        Path = path;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public string Path { get; }

    public int SampleRate { get; }

    public long Samples => _samples;

    public void Write(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0)
        {
            // The 8192-byte scratch array holds 4096 samples of two bytes, so 10000 samples go out
            // as 4096, 4096 and 1808.
            int n = Math.Min(samples.Length, _scratch.Length / 2);
            for (int i = 0; i < n; i++)
            {
                // Clamping comes before the cast so loud samples saturate instead of wrapping: 1.5
                // becomes 32767 and -1.5 becomes -32767.
                float v = Math.Clamp(samples[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(_scratch.AsSpan(i * 2), (short)MathF.Round(v * 32767f));
            }
            _file.Write(_scratch, 0, n * 2);
            _samples += n;
            samples = samples[n..];
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        long data = _samples * 2;
        // The cap leaves room for the 36 added below, so the RIFF size cannot wrap past 32 bits.
        uint dataBytes = (uint)Math.Min(data, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataBytes);
        _file.Position = 0;
        _file.Write(h);
        // Puts the position back after the samples; from the constructor that is byte 44, where
        // the first sample goes.
        _file.Position = HeaderBytes + data;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        WriteHeader();
        _file.Dispose();
    }
}
