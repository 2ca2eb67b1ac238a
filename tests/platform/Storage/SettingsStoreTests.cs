/*
 * Checks how a settings store loads, holds and writes its JSON file. Each test works in its own
 * temporary folder, changes values through Set or Update, writes with Save or SaveSoon, and then
 * opens a second store on the same path, so that the asserted values come from disk and not from
 * memory. Where log lines matter, a LogCapture is opened before the store, because the file is
 * read, and complained about, in the constructor.
 */
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Tests.Storage;

/// <summary>
/// xUnit runs the classes of one collection one after another. StoreFileTests shares this one, and
/// both touch the process-wide list of log sinks.
/// </summary>
[Collection("Storage")]
public sealed class SettingsStoreTests
{
    [Fact]
    public void SettingsRoundTripAndAMissingFileMeansDefaults()
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.SettingsFileName);
        var store = new SettingsStore(path);
        Assert.Equal(PlayerSettings.Defaults, store.Current);
        // Opening a store on a missing path must not create the file; only a save does.
        Assert.False(File.Exists(path));

        var changed = new List<PlayerSettings>();
        store.Changed += changed.Add;
        var wanted = PlayerSettings.Defaults with { MasterVolume = 0.4f, Mute = true, WindowWidth = 700, WindowHeight = 900, WindowX = -20, WindowY = 40, ShowFps = true, Vsync = false };
        store.Set(wanted);
        store.Set(wanted); // the same again is no change
        Assert.Single(changed);
        store.Save();
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(wanted, new SettingsStore(path).Current);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void ABrokenFileIsKeptAsideWithOneErrorAndDefaultsApply(string content)
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        var path = dir.File(DataFolder.SettingsFileName);
        File.WriteAllText(path, content);
        var store = new SettingsStore(path);
        Assert.Equal(PlayerSettings.Defaults, store.Current);
        Assert.Single(log.Errors(path));
        var aside = Directory.GetFiles(dir.Path, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // The next save writes a good file in its place.
        store.Update(s => s with { EffectsVolume = 0.5f });
        store.Save();
        Assert.Equal(0.5f, new SettingsStore(path).Current.EffectsVolume);
    }

    [Fact]
    public void ABadValueTakesItsDefaultWithAWarningAndVolumesAreClamped()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        var path = dir.File(DataFolder.SettingsFileName);
        // "loud" and 1.5 cannot be used for their members, so those fall back to the defaults,
        // which fits the two warnings counted below. 3 and -1 are numbers out of range and become
        // 1 and 0. The unknown last member does no harm.
        File.WriteAllText(path, """{"masterVolume": "loud", "musicVolume": 3, "effectsVolume": -1, "mute": true, "windowWidth": 1.5, "somethingNewer": 1}""");
        var s = new SettingsStore(path).Current;
        Assert.Equal(PlayerSettings.Defaults.MasterVolume, s.MasterVolume);
        Assert.Equal(1f, s.MusicVolume);
        Assert.Equal(0f, s.EffectsVolume);
        Assert.True(s.Mute);
        Assert.Null(s.WindowWidth);
        Assert.Empty(log.Errors(path));
        Assert.Equal(2, log.Sink.Messages(LogLevel.Warning).Count(m => m.Contains(path, StringComparison.Ordinal)));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void SavesWhileDraggingAreSpacedAndTheLastOneIsNotLost()
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.SettingsFileName);
        var store = new SettingsStore(path);
        store.Update(s => s with { MusicVolume = 0.1f });
        // The first call has no earlier save to keep its distance from, so it writes at once.
        store.SaveSoon(10.0);
        Assert.Equal(0.1f, new SettingsStore(path).Current.MusicVolume);
        store.Update(s => s with { MusicVolume = 0.2f });
        store.SaveSoon(10.0 + SettingsStore.SaveSpacingSeconds - 0.01);
        Assert.Equal(0.1f, new SettingsStore(path).Current.MusicVolume); // still not yet
        // No value changed since the held-back call, so this write shows that the change was
        // remembered. The spacing is inclusive: exactly SaveSpacingSeconds after the first save is
        // late enough.
        store.SaveSoon(10.0 + SettingsStore.SaveSpacingSeconds);
        Assert.Equal(0.2f, new SettingsStore(path).Current.MusicVolume);
        store.Update(s => s with { MusicVolume = 0.3f });
        store.Save(); // exit
        Assert.Equal(0.3f, new SettingsStore(path).Current.MusicVolume);
    }
}
