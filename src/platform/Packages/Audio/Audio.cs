namespace Shellstep.Platform.Packages.Audio;

/// <summary>The audio the host installed; by default silence.</summary>
public static class Audio
{
    private static IAudio _current = NoAudio.Instance;

    public static IAudio Current
    {
        get => _current;
        set => _current = value ?? NoAudio.Instance;
    }

    /// <summary>The effect every button click plays (the game names it), or null for none.</summary>
    public static string? buttonTapSound { get; set; }

    public static void PlaySound(string name) => _current.PlaySound(name);

    public static int StartLoop(string name) => _current.StartLoop(name);

    public static void StopLoop(int handle)
    {
        if (handle != 0) _current.StopLoop(handle);
    }

    public static void PlayMusic(string? name) => _current.PlayMusic(name);

    internal static void ButtonTapped()
    {
        if (buttonTapSound != null) _current.PlaySound(buttonTapSound);
    }
}

/// <summary>No sound at all.</summary>
public sealed class NoAudio : IAudio
{
    public static readonly NoAudio Instance = new();

    public void PlaySound(string name) { }

    public int StartLoop(string name) => 0;

    public void StopLoop(int handle) { }

    public void PlayMusic(string? name) { }
}
