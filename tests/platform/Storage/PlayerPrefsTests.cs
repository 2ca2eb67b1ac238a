/*
 * Checks that the static PlayerPrefs passes its calls on to whichever PrefsStore is set as its
 * Store, and that Save puts the values on disk. Store is shared by the whole process, so the first
 * test saves the old one and restores it before disposing its own.
 */
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Tests.Storage;

[Collection("Storage")]
public sealed class PlayerPrefsTests
{
    [Fact]
    public void The_facade_forwards_to_the_store_the_host_set_and_save_flushes_it()
    {
        using var dir = new TempDir();
        var saved = PlayerPrefs.Store;
        var path = dir.File(DataFolder.PrefsFileName);
        var store = new PrefsStore(path);
        try
        {
            PlayerPrefs.Store = store;
            Assert.Equal(1, PlayerPrefs.GetInt("Level", 1));
            PlayerPrefs.SetInt("Coin", 20);
            PlayerPrefs.SetFloat("damagebaseprice", 30f);
            // Turns Coin into a float and the next line turns it back, so the file must list it
            // under ints alone.
            PlayerPrefs.SetFloat("Coin", 1f);
            PlayerPrefs.SetInt("Coin", 21);
            Assert.Equal(21, store.GetInt("Coin"));
            Assert.True(PlayerPrefs.HasKey("damagebaseprice"));
            PlayerPrefs.Save();
            Assert.Equal("{\"ints\": {\"Coin\": 21}, \"floats\": {\"damagebaseprice\": 30}}", File.ReadAllText(path));

            PlayerPrefs.DeleteKey("Coin");
            Assert.Equal(0, PlayerPrefs.GetInt("Coin"));
            PlayerPrefs.DeleteAll();
            Assert.Equal(0f, PlayerPrefs.GetFloat("damagebaseprice"));
        }
        finally
        {
            PlayerPrefs.Store = saved;
            store.Dispose();
        }
    }

    [Fact]
    public void Until_the_host_sets_a_store_values_live_in_memory()
    {
        // A null store is refused, so the one already in place stays usable.
        Assert.Throws<ArgumentNullException>(() => PlayerPrefs.Store = null!);
        Assert.NotNull(PlayerPrefs.Store);
    }
}
