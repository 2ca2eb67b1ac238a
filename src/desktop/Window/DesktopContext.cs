using Shellstep.Desktop.Audio;
using Shellstep.Platform.Hosting;

namespace Shellstep.Desktop.Window;

/// <summary>What the desktop's parts share during a windowed run.</summary>
internal sealed class DesktopContext(HostSession session, DesktopOptions options, GameWindow window, AudioOutput audio, GameAudio sound) : IDisposable
{
    private readonly List<IDisposable> _owned = [];

    public HostSession Session { get; } = session;
    public DesktopOptions Options { get; } = options;
    public GameWindow Window { get; } = window;
    public AudioOutput Audio { get; } = audio;

    /// <summary>The run's mixer and its outputs.</summary>
    public GameAudio Sound { get; } = sound;

    /// <summary>Disposed with the context, last added first, while the window is still open.</summary>
    public T Own<T>(T item) where T : IDisposable
    {
        _owned.Add(item);
        return item;
    }

    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _owned.Clear();
    }
}
