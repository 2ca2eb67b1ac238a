namespace Shellstep.Platform.Storage;

/// <summary>The player's settings as the game sees them; the host sets <see cref="Store"/> at start-up.</summary>
public static class UserSettings
{
    private static SettingsStore _store = new(null);

    /// <summary>The settings in use; defaults in memory until the host sets a store.</summary>
    public static SettingsStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static PlayerSettings Current => _store.Current;

    public static void Update(Func<PlayerSettings, PlayerSettings> change) => _store.Update(change);
}
