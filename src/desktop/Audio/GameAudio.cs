using Shellstep.Platform.Frame;
using Shellstep.Platform.Packages.Audio;
using PlatformAudio = Shellstep.Platform.Packages.Audio.Audio;

namespace Shellstep.Desktop.Audio;

/// <summary>
/// The game's audio on the desktop: requests go to the mixer, and at the end of every engine
/// frame the mixer renders that frame's game time worth of samples, to the device (if there is
/// one) and to the <c>--audio-out</c> file (if asked for). Sound therefore follows game time: a
/// headless run writes exactly what a player would have heard, and a stopped game is silent.
/// </summary>
internal sealed class GameAudio : IAudio, IDisposable
{
    private const int MaxBlock = Synth.Rate; // a frame is at most a third of a second

    private readonly float[] _block = new float[MaxBlock];
    private readonly DeviceStream? _device;
    private readonly WavWriter? _file;
    private double _owed;
    private double _lastTime = double.NaN;
    private bool _disposed;

    public GameAudio(Mixer mixer, DeviceStream? device, WavWriter? file)
    {
        Mixer = mixer;
        _device = device is { IsOpen: true } ? device : null;
        _file = file;
    }

    public Mixer Mixer { get; }

    public void PlaySound(string name) => Mixer.Play(name);

    public int StartLoop(string name) => Mixer.StartLoop(name);

    public void StopLoop(int handle) => Mixer.StopLoop(handle);

    public void PlayMusic(string? name) => Mixer.PlayMusic(name);

    /// <summary>Renders <paramref name="gameSeconds"/> of sound; fractions of a sample carry over.</summary>
    public void Advance(double gameSeconds)
    {
        if (_disposed || !(gameSeconds > 0)) return;
        _owed += gameSeconds * Synth.Rate;
        int n = (int)Math.Floor(_owed + 1e-6);
        _owed -= n;
        while (n > 0)
        {
            int k = Math.Min(n, MaxBlock);
            var span = _block.AsSpan(0, k);
            Mixer.Render(span);
            _device?.Push(span);
            _file?.Write(span);
            n -= k;
        }
    }

    /// <summary>Called at the end of every engine frame: renders the game time that passed since the last call.</summary>
    public void EndOfFrame()
    {
        double now = Time.timeAsDouble;
        double last = double.IsNaN(_lastTime) ? 0.0 : _lastTime;
        _lastTime = now;
        Advance(now - last);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(PlatformAudio.Current, this)) PlatformAudio.Current = NoAudio.Instance;
        _file?.Dispose();
        _device?.Dispose();
    }
}
