/*
 * Plays nothing and keeps the requests in memory: effects pile up in a list, loops stay in a
 * dictionary from start to stop, and only the latest music choice is held.
 */
using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Packages.Audio;

/// <summary>Records what the game asked to hear, with the game time (tests).</summary>
public sealed class RecordingAudio : IAudio
{
    private readonly List<(string Name, float Time)> _played = [];
    private readonly Dictionary<int, string> _loops = [];
    private int _nextLoop;

    public IReadOnlyList<(string Name, float Time)> Played => _played;

    /// <summary>Loops that are running now, by handle.</summary>
    public IReadOnlyDictionary<int, string> Loops => _loops;

    public string? Music { get; private set; }

    /// <summary>
    /// Without a current engine the entry is stamped 0 and Time.time is not read.
    /// </summary>
    public void PlaySound(string name) => _played.Add((name, Engine.Current != null ? Time.time : 0f));

    public int StartLoop(string name)
    {
        // Incrementing first makes the first handle 1, leaving 0 to mean that nothing plays.
        _loops[++_nextLoop] = name;
        return _nextLoop;
    }

    /// <summary>
    /// An unknown or already stopped handle changes nothing.
    /// </summary>
    public void StopLoop(int handle) => _loops.Remove(handle);

    public void PlayMusic(string? name) => Music = string.IsNullOrEmpty(name) ? null : name;

    public int Count(string name) => _played.Count(p => p.Name == name);
}
