using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Packages.Analytics;
using Shellstep.Platform.Packages.Audio;
using Shellstep.Platform.Packages.Haptics;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.Tests;

/// <summary>A temporary data folder for whole runs through a host session, and the globals a
/// session replaces (log sinks, store, analytics, haptics, audio) put back afterwards.</summary>
internal sealed class HostRunScope : IDisposable
{
    private readonly PrefsStore _previousStore = PlayerPrefs.Store;

    public HostRunScope(string name)
    {
        Dir = Path.Combine(Path.GetTempPath(), $"shellstep-{name}-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; }

    public void Dispose()
    {
        Debug.SetSinks(new ConsoleLogSink());
        PlayerPrefs.Store = _previousStore;
        Analytics.Current = NoAnalytics.Instance;
        Haptics.Current = NoHaptics.Instance;
        Audio.Current = NoAudio.Instance;
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
