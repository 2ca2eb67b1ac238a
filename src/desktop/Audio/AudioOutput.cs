using Raylib_cs;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Desktop.Audio;

/// <summary>The audio device, if there is one. Without a device everything here quietly does nothing.</summary>
internal sealed class AudioOutput : IDisposable
{
    private bool _open;

    public bool Available => _open;

    /// <summary>No device: every sound is silent (tests, and machines without sound).</summary>
    public static AudioOutput None => new();

    public static AudioOutput Open()
    {
        var a = new AudioOutput();
        // A machine without sound is normal (servers, CI, virtual displays): say nothing about it.
        AlsaQuiet.Install();
        Window.RaylibLog.BeginCapture(forward: false);
        try
        {
            Raylib.InitAudioDevice();
            a._open = Raylib.IsAudioDeviceReady();
        }
        finally
        {
            var lines = Window.RaylibLog.EndCapture();
            if (!a._open && lines.Count > 0) Debug.Log($"no audio device: {string.Join("; ", lines)}");
        }
        return a;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseAudioDevice();
    }
}
