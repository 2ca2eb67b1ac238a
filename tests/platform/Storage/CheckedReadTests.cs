/*
 * Checks reads from the preferences store that are held to limits: a value outside them, or not
 * finite, is replaced by the caller's default and reported as a warning. Each test fills a
 * PrefsStore made for it, reads through GetIntWithin or GetFloatWithin and, except in the facade
 * test, counts the warnings captured for that key. The last test goes through the static
 * PlayerPrefs, so it swaps the store in and puts the previous one back.
 */
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Tests.Storage;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because the store
/// behind PlayerPrefs is shared by the whole process.
/// </summary>
[Collection("Storage")]
public sealed class CheckedReadTests
{
    /// <summary>
    /// The key is matched with its quotes, so a longer key containing the same text is not counted.
    /// </summary>
    private static string[] Warnings(LogCapture log, string key) =>
        log.Sink.Messages(LogLevel.Warning).Where(m => m.Contains($"\"{key}\"", StringComparison.Ordinal)).ToArray();

    // Limits [1, 5], default 3: the ends themselves are usable, one step past them is not.
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(5, 5, false)]
    [InlineData(0, 3, true)]
    [InlineData(6, 3, true)]
    [InlineData(int.MinValue, 3, true)]
    [InlineData(int.MaxValue, 3, true)]
    public void An_int_outside_its_limits_reads_as_the_default_with_a_warning(int stored, int read, bool warned)
    {
        using var log = new LogCapture();
        using var store = new PrefsStore(null);
        store.SetInt("checked-int", stored);
        // The arguments after the key are the default, the minimum and the maximum.
        Assert.Equal(read, store.GetIntWithin("checked-int", 3, 1, 5));
        Assert.Equal(warned ? 1 : 0, Warnings(log, "checked-int").Length);
        // The stored value itself is left alone: the check is the reader's, not a rewrite.
        Assert.Equal(stored, store.GetInt("checked-int"));
    }

    /// <summary>
    /// 2.0000002f is the next float above 2, so the limits are tested at the smallest possible
    /// step. NaN needs a check of its own, since it compares as neither below the minimum nor above
    /// the maximum.
    /// </summary>
    [Theory]
    [InlineData(-2f, -2f, false)]
    [InlineData(2f, 2f, false)]
    [InlineData(2.0000002f, 0.5f, true)]
    [InlineData(-2.0000002f, 0.5f, true)]
    [InlineData(float.NaN, 0.5f, true)]
    [InlineData(float.PositiveInfinity, 0.5f, true)]
    [InlineData(float.NegativeInfinity, 0.5f, true)]
    [InlineData(1e30f, 0.5f, true)]
    public void A_float_that_is_not_finite_or_outside_its_limits_reads_as_the_default(float stored, float read, bool warned)
    {
        using var log = new LogCapture();
        using var store = new PrefsStore(null);
        store.SetFloat("checked-float", stored);
        Assert.Equal(read, store.GetFloatWithin("checked-float", 0.5f, -2f, 2f));
        Assert.Equal(warned ? 1 : 0, Warnings(log, "checked-float").Length);
    }

    [Fact]
    public void Absent_keys_and_keys_of_the_other_type_read_the_default_silently()
    {
        using var log = new LogCapture();
        using var store = new PrefsStore(null);
        store.SetFloat("typed", 2f);
        // The stored 2 would fit the limits, but it was written as a float, so the int read treats
        // the key as absent: default 4, no warning.
        Assert.Equal(4, store.GetIntWithin("typed", 4, 0, 10));
        Assert.Equal(4, store.GetIntWithin("missing", 4, 0, 10));
        Assert.Equal(0.25f, store.GetFloatWithin("missing", 0.25f, 0f, 1f));
        Assert.Empty(Warnings(log, "typed"));
        Assert.Empty(Warnings(log, "missing"));
    }

    [Fact]
    public void A_bad_value_read_every_frame_warns_once_and_again_only_after_a_new_write()
    {
        using var log = new LogCapture();
        using var store = new PrefsStore(null);
        store.SetFloat("range", float.NaN);
        // The bad value gives the default on all 100 reads, but the warning belongs to the write,
        // not to the read.
        for (var i = 0; i < 100; i++) Assert.Equal(0f, store.GetFloatWithin("range", 0f, 0f, 10f));
        Assert.Single(Warnings(log, "range"));
        Assert.Contains("NaN", Warnings(log, "range")[0]);

        store.SetFloat("range", 3f); // a good value read quietly
        Assert.Equal(3f, store.GetFloatWithin("range", 0f, 0f, 10f));
        store.SetFloat("range", 1e30f);
        store.GetFloatWithin("range", 0f, 0f, 10f);
        store.GetFloatWithin("range", 0f, 0f, 10f);
        // One warning for NaN and one for 1e30; the good 3 in between adds none, nor does the
        // repeated read.
        Assert.Equal(2, Warnings(log, "range").Length);
    }

    [Fact]
    public void The_facade_reads_checked_values_from_the_store_in_use()
    {
        var saved = PlayerPrefs.Store;
        using var store = new PrefsStore(null);
        try
        {
            PlayerPrefs.Store = store;
            store.SetInt("Coin", 99);
            store.SetFloat("damage", -1e30f);
            // 99 is above the limit of 10 and reads as 0; the next line widens the limit to 100
            // and gets the stored 99, so the limits belong to the call and not to the key.
            Assert.Equal(0, PlayerPrefs.GetIntWithin("Coin", 0, 0, 10));
            Assert.Equal(99, PlayerPrefs.GetIntWithin("Coin", 0, 0, 100));
            Assert.Equal(10f, PlayerPrefs.GetFloatWithin("damage", 10f, 10f, 1000f));
        }
        finally
        {
            // Runs even when an assertion fails. The local store is disposed after this block, so
            // PlayerPrefs is not left pointing at a disposed store.
            PlayerPrefs.Store = saved;
        }
    }
}
