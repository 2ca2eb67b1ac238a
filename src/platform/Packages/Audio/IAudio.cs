namespace Shellstep.Platform.Packages.Audio;

/// <summary>
/// The game's sound, asked for by name: one-shot effects, held loops (a hum that lasts while its
/// source is on) and one music track at a time. What a name sounds like is the host's business;
/// an unknown name plays nothing.
/// </summary>
public interface IAudio
{
    /// <summary>Starts a one-shot effect and returns at once.</summary>
    void PlaySound(string name);

    /// <summary>Starts a looping effect; returns a handle for <see cref="StopLoop"/> (0 when nothing plays).</summary>
    int StartLoop(string name);

    void StopLoop(int handle);

    /// <summary>Switches the music to this track (a fade); null or empty stops the music.</summary>
    void PlayMusic(string? name);
}
