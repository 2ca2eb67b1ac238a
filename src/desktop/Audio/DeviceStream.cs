using Raylib_cs;

namespace Shellstep.Desktop.Audio;

/// <summary>
/// Plays the mix on the audio device: the mixed samples of each frame queue here and go to a
/// Raylib stream whenever it has played a buffer. Too little queued plays silence (a pause, a
/// slow frame); too much drops the oldest so the sound never lags far behind the picture.
/// </summary>
internal sealed unsafe class DeviceStream : IDisposable
{
    public const int BufferFrames = 1024;
    private const int MaxQueued = Synth.Rate / 5;

    private readonly float[] _queue = new float[MaxQueued + Synth.Rate / 2];
    private readonly float[] _block = new float[BufferFrames];
    private int _queued;
    private AudioStream _stream;
    private bool _open;

    public DeviceStream(AudioOutput device)
    {
        if (!device.Available) return;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(Synth.Rate, 32, 1);
        _open = Raylib.IsAudioStreamValid(_stream);
        if (_open) Raylib.PlayAudioStream(_stream);
    }

    public bool IsOpen => _open;

    public void Push(ReadOnlySpan<float> samples)
    {
        if (!_open) return;
        if (samples.Length > _queue.Length) samples = samples[^_queue.Length..];
        int overflow = _queued + samples.Length - MaxQueued;
        if (overflow > 0)
        {
            int drop = Math.Min(overflow, _queued);
            _queue.AsSpan(drop, _queued - drop).CopyTo(_queue);
            _queued -= drop;
        }
        samples.CopyTo(_queue.AsSpan(_queued));
        _queued += samples.Length;
        Feed();
    }

    private void Feed()
    {
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            int n = Math.Min(_queued, BufferFrames);
            _queue.AsSpan(0, n).CopyTo(_block);
            _block.AsSpan(n).Clear();
            _queue.AsSpan(n, _queued - n).CopyTo(_queue);
            _queued -= n;
            fixed (float* p = _block) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
    }
}
