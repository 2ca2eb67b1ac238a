/*
 * Checks PrefsStore, which keeps int and float values in memory and saves them as one JSON file.
 * Setters change the tables in memory, EndOfFrame hands a snapshot to a writer that works in the
 * background, and Flush returns once the write has been tried. Most checks then read the file
 * directly or load it through a second store. The BeforeWrite hook runs ahead of a write and lets
 * tests count writes, slow them down or make them fail. Stores built with a null path live in
 * memory alone.
 */
using System.Text;
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Tests.Storage;

[Collection("Storage")]
public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, since xUnit builds a new instance per test; PrefsPath therefore
    /// starts out with no file.
    /// </summary>
    private readonly TempDir _dir = new();
    private string PrefsPath => _dir.File(DataFolder.PrefsFileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Picked for values that a text format easily loses: minus zero, subnormals such as
    /// float.Epsilon and 1e-38, the extremes, and NaN and the infinities, which JSON numbers cannot
    /// express. The literal 16777217 has no exact float and is already 16777216 when it is stored.
    /// </summary>
    public static TheoryData<float> FloatValues => new()
    {
        0f, -0f, 2.5f, 0.1f, 1f / 3f, -123456.79f, float.MaxValue, float.MinValue, float.Epsilon, 1e-38f, 16777217f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(FloatValues))]
    public void Float_survives_the_file_bit_for_bit(float value)
    {
        using (var store = new PrefsStore(PrefsPath))
        {
            store.SetFloat("f", value);
            store.Flush();
        }
        using var reloaded = new PrefsStore(PrefsPath);
        // Bits are compared because 0 == -0 would hide a lost sign. The default of 99 is not among
        // the values, so a key missing from the file fails the test.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reloaded.GetFloat("f", 99f)));
    }

    // A session starts the writer ahead of the first change: it writes nothing until there is a
    // change, then writes it as a store that started its writer with that change does.
    [Fact]
    public void A_writer_started_ahead_writes_nothing_until_a_change_and_then_the_change()
    {
        using (var store = new PrefsStore(PrefsPath))
        {
            store.StartWriter();
            // The second call shows that starting a running writer is harmless.
            store.StartWriter();
            // Gives the writer thread time to create the file wrongly; without the pause the next
            // check could pass too early.
            Thread.Sleep(50);
            Assert.False(File.Exists(PrefsPath));
            store.SetInt("Coin", 7);
            store.EndOfFrame();
            store.Flush();
            Assert.Equal("{\"ints\": {\"Coin\": 7}, \"floats\": {}}", File.ReadAllText(PrefsPath));
        }
        using var reloaded = new PrefsStore(PrefsPath);
        Assert.Equal(7, reloaded.GetInt("Coin", 0));
        // A store without a path must accept the same calls, although it has nowhere to write.
        using var memory = new PrefsStore(null);
        memory.StartWriter();
        memory.SetInt("Coin", 1);
        memory.Flush();
        Assert.Equal(1, memory.GetInt("Coin", 0));
    }

    [Fact]
    public void Ints_and_awkward_keys_survive_the_file()
    {
        // These keys need JSON escaping or more than one byte per character, or are empty, which
        // is a legal key.
        var keys = new[] { "Coin", "", "with \"quotes\" and \\", "ünïcødé ✓", "line\nbreak", "currentlvlworld1" };
        using (var store = new PrefsStore(PrefsPath))
        {
            // The first two keys get the int extremes and the others minus their index, for
            // example -3 for the fourth, so two mixed-up keys would show.
            for (var i = 0; i < keys.Length; i++) store.SetInt(keys[i], i == 0 ? int.MinValue : i == 1 ? int.MaxValue : -i);
            store.Flush();
        }
        using var reloaded = new PrefsStore(PrefsPath);
        for (var i = 0; i < keys.Length; i++)
            Assert.Equal(i == 0 ? int.MinValue : i == 1 ? int.MaxValue : -i, reloaded.GetInt(keys[i], 12345));
        Assert.Equal(keys.Length, reloaded.Ints.Count);
    }

    [Fact]
    public void Writes_the_exact_file_format_sorted_by_key()
    {
        using var store = new PrefsStore(PrefsPath);
        // Keys go in unsorted on purpose. Sorting is by character code, so Level comes before b
        // because capitals precede small letters; a culture-aware sort would put b first.
        store.SetInt("b", 1);
        store.SetInt("Level", 2);
        store.SetFloat("damage", 2.5f);
        store.SetFloat("baseprice", 30f);
        store.EndOfFrame();
        store.Flush();
        Assert.Equal("{\"ints\": {\"Level\": 2, \"b\": 1}, \"floats\": {\"baseprice\": 30, \"damage\": 2.5}}", File.ReadAllText(PrefsPath));

        store.DeleteAll();
        // No EndOfFrame came before this, so Flush must also pick up changes that were not handed
        // over yet.
        store.Flush();
        Assert.Equal("{\"ints\": {}, \"floats\": {}}", File.ReadAllText(PrefsPath));
        // The temporary file must not stay behind after a successful save.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void A_key_has_one_type_and_the_other_type_reads_the_default()
    {
        using var store = new PrefsStore(PrefsPath);
        Assert.Equal(7, store.GetInt("absent", 7));
        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal(0f, store.GetFloat("absent"));
        Assert.False(store.HasKey("absent"));

        store.SetInt("k", 5);
        // Reading under the other type does not convert: the int 5 is not returned as 5.0, the
        // caller's default is.
        Assert.Equal(1.5f, store.GetFloat("k", 1.5f));
        Assert.Equal(5, store.GetInt("k"));

        store.SetFloat("k", 2.5f); // replaces the int
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(2.5f, store.GetFloat("k"));
        Assert.True(store.HasKey("k"));

        store.SetInt("k", 3); // and back again
        Assert.Equal(9f, store.GetFloat("k", 9f));
        store.Flush();
        Assert.Equal("{\"ints\": {\"k\": 3}, \"floats\": {}}", File.ReadAllText(PrefsPath));

        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        Assert.Equal(4, store.GetInt("k", 4));
    }

    /// <summary>
    /// The flag says whether the change must mark the store dirty, starting from i = 1, f = 2.5,
    /// nan = NaN and zero = 0. Floats have to be compared by bits: with ==, rewriting NaN would
    /// look like a change and -0 over 0 would not. Type counts as well, so the float 1 over the int
    /// 1 is a change.
    /// </summary>
    public static TheoryData<string, Action<PrefsStore>, bool> Changes => new()
    {
        { "same int", s => s.SetInt("i", 1), false },
        { "same float", s => s.SetFloat("f", 2.5f), false },
        { "same NaN", s => s.SetFloat("nan", float.NaN), false },
        { "delete absent key", s => s.DeleteKey("absent"), false },
        { "int over a float key with the same number", s => s.SetInt("f", 2), true },
        { "float over an int key with the same number", s => s.SetFloat("i", 1f), true },
        { "minus zero over zero", s => s.SetFloat("zero", -0f), true },
        { "new int", s => s.SetInt("new", 0), true },
        { "other int", s => s.SetInt("i", 2), true },
        { "delete present key", s => s.DeleteKey("i"), true },
        { "delete all", s => s.DeleteAll(), true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_real_changes_make_the_store_dirty(string name, Action<PrefsStore> change, bool dirty)
    {
        using var store = new PrefsStore(null);
        store.SetInt("i", 1);
        store.SetFloat("f", 2.5f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("zero", 0f);
        // Hands over the starting values, which clears IsDirty even in a store without a file, so
        // what is seen afterwards comes from the change alone.
        store.EndOfFrame();
        Assert.False(store.IsDirty);
        change(store);
        Assert.True(dirty == store.IsDirty, name);
    }

    [Fact]
    public void Deleting_everything_from_an_empty_store_is_not_a_change()
    {
        using var store = new PrefsStore(null);
        store.DeleteAll();
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void End_of_frame_without_changes_allocates_nothing_and_writes_nothing()
    {
        using var store = new PrefsStore(PrefsPath);
        store.SetInt("Coin", 3);
        // Puts the value on disk first, so that the loop below has nothing left to save.
        store.Flush();
        var written = File.GetLastWriteTimeUtc(PrefsPath);
        var writes = 0;
        // Set after the first write, so the count covers just what follows.
        store.BeforeWrite = () => Interlocked.Increment(ref writes);

        // The first call may allocate for reasons such as JIT compilation, which must not be
        // counted.
        store.EndOfFrame(); // warm up
        // Counts the allocations of this thread alone, so work on the writer thread does not
        // affect the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // Storing the value already held must not mark the store dirty; otherwise the
            // EndOfFrame below would build a snapshot on each pass.
            store.SetInt("Coin", 3);
            _ = store.GetInt("Coin");
            _ = store.GetFloat("missing", 1f);
            store.EndOfFrame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        store.Flush();

        Assert.Equal(0, allocated);
        Assert.Equal(0, writes);
        Assert.Equal(written, File.GetLastWriteTimeUtc(PrefsPath));
    }

    [Fact]
    public void Snapshots_arriving_while_the_writer_is_busy_are_coalesced_to_the_newest()
    {
        using var release = new ManualResetEventSlim(false);
        using var entered = new ManualResetEventSlim(false);
        var writes = 0;
        // Declared after the two events, so it is disposed before them and its writer cannot touch
        // an event that is already gone.
        using var store = new PrefsStore(PrefsPath);
        // Runs on the writer thread: it reports that a write has begun, then blocks it until the
        // test lets go. The time limit keeps a broken test from hanging.
        store.BeforeWrite = () =>
        {
            Interlocked.Increment(ref writes);
            entered.Set();
            // A stuck disk: the main thread must not be held up by it.
            Assert.True(release.Wait(TimeSpan.FromSeconds(10)));
        };

        store.SetInt("frame", 0);
        store.EndOfFrame();
        // The writer must already hold frame 0. Without this wait, later frames could replace that
        // snapshot before it was taken and the count would be 1, not 2.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        for (var frame = 1; frame <= 200; frame++)
        {
            store.SetInt("frame", frame);
            store.SetFloat("t", frame * 0.5f);
            store.EndOfFrame();
        }
        Assert.False(release.IsSet); // every frame above ran while the first write was still stuck
        // The writer finishes frame 0 and then finds one waiting snapshot, that of frame 200 with
        // t = 200 * 0.5 = 100; frames 1 to 199 never reach the disk.
        release.Set();
        store.Flush();

        Assert.Equal(2, writes); // the stuck one, then only the newest
        Assert.Equal("{\"ints\": {\"frame\": 200}, \"floats\": {\"t\": 100}}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Many_frames_with_a_slow_disk_end_with_the_newest_values_on_disk()
    {
        var writes = 0;
        using var store = new PrefsStore(PrefsPath);
        // At 5 ms or more per write, the writer falls behind a loop that hardly pauses, so
        // snapshots have to be merged.
        store.BeforeWrite = () => { Interlocked.Increment(ref writes); Thread.Sleep(5); };
        for (var frame = 1; frame <= 300; frame++)
        {
            store.SetInt("frame", frame);
            store.EndOfFrame();
            // A short pause now and then lets the writer run in between, so handovers meet it both
            // idle and busy.
            if (frame % 50 == 0) Thread.Sleep(1);
        }
        store.Flush();
        // The exact count depends on timing. What must hold is at least one write and fewer than
        // the 300 frames.
        Assert.InRange(writes, 1, 299);
        using var reloaded = new PrefsStore(PrefsPath);
        Assert.Equal(300, reloaded.GetInt("frame"));
    }

    [Fact]
    public void Nothing_flushed_is_lost_when_the_process_stops_without_dispose()
    {
        // A leftover temporary file must neither be read as data nor get in the way of the next
        // save.
        File.WriteAllText(PrefsPath + ".tmp", "{half a write from an earlier crash");
        var crashed = new PrefsStore(PrefsPath); // never disposed, like a killed process
        crashed.SetInt("Coin", 40);
        crashed.SetFloat("range", 6.5f);
        crashed.Flush();
        // Stays in memory, as neither EndOfFrame nor Flush follows, so the next store reads 40.
        crashed.SetInt("Coin", 41); // after the flush: may be lost, must not corrupt anything

        using var log = new LogCapture();
        using var next = new PrefsStore(PrefsPath);
        Assert.Equal(40, next.GetInt("Coin"));
        Assert.Equal(6.5f, next.GetFloat("range"));
        Assert.Empty(log.Errors(_dir.Path));
    }

    [Fact]
    public void Dispose_saves_changes_not_yet_handed_over_and_later_changes_still_save()
    {
        var store = new PrefsStore(PrefsPath);
        store.SetInt("Level", 4);
        store.Dispose();
        // Dispose alone must have written the value, since neither EndOfFrame nor Flush was
        // called.
        Assert.Equal(4, new PrefsStore(PrefsPath).GetInt("Level"));

        store.SetInt("Level", 5);
        // There is no Flush after this, yet the next line expects 5 in the file: once disposed,
        // the store must have saved by the time EndOfFrame returns.
        store.EndOfFrame();
        Assert.Equal(5, new PrefsStore(PrefsPath).GetInt("Level"));
    }

    [Fact]
    public void A_memory_only_store_never_touches_the_disk()
    {
        // Listing the folder before and after shows that not even a temporary file was left there.
        var before = Directory.GetFileSystemEntries(_dir.Path);
        using var store = new PrefsStore(null);
        store.SetInt("Coin", 1);
        store.EndOfFrame();
        store.Flush();
        Assert.False(store.IsPersistent);
        Assert.Null(store.FilePath);
        Assert.Equal(1, store.GetInt("Coin"));
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir.Path));
    }

    [Fact]
    public void A_missing_file_is_a_fresh_install_without_errors()
    {
        using var log = new LogCapture();
        using var store = new PrefsStore(PrefsPath);
        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.Empty(store.Ints);
        // A missing file still leaves the store able to save, unlike one that exists but cannot be
        // read.
        Assert.True(store.IsPersistent);
        Assert.Empty(log.Errors(_dir.Path));
        Assert.False(File.Exists(PrefsPath)); // nothing changed, nothing written
    }

    /// <summary>
    /// Each of these must be rejected as a whole, whether the JSON is broken or just a value has
    /// the wrong type or range. 3000000000 exceeds int.MaxValue, 2147483647, and 1e40 exceeds the
    /// largest float, about 3.4e38. The bytes 0xff and 0xfe never occur in UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"ints\": {\"Coin\": 12") },
        { "not JSON", Encoding.UTF8.GetBytes("Coin=12") },
        { "invalid UTF-8 key", [.. "{\"ints\": {\""u8, 0xff, 0xfe, .. "\": 1}}"u8] },
        { "array root", Encoding.UTF8.GetBytes("[1, 2]") },
        { "null root", Encoding.UTF8.GetBytes("null") },
        { "ints not an object", Encoding.UTF8.GetBytes("{\"ints\": [1], \"floats\": {}}") },
        { "string for an int", Encoding.UTF8.GetBytes("{\"ints\": {\"Coin\": \"12\"}, \"floats\": {}}") },
        { "fraction for an int", Encoding.UTF8.GetBytes("{\"ints\": {\"Coin\": 2.5}, \"floats\": {}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"ints\": {\"Coin\": 3000000000}, \"floats\": {}}") },
        { "bool for a float", Encoding.UTF8.GetBytes("{\"ints\": {}, \"floats\": {\"range\": true}}") },
        { "float out of range", Encoding.UTF8.GetBytes("{\"ints\": {}, \"floats\": {\"range\": 1e40}}") },
        { "trailing garbage", Encoding.UTF8.GetBytes("{\"ints\": {}, \"floats\": {}} x") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_reported_once_and_play_starts_from_defaults(string name, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        using var log = new LogCapture();
        using (var store = new PrefsStore(PrefsPath))
        {
            // In the truncated row Coin was readable up to 12, but nothing from a bad file may be
            // used, so the default comes back.
            Assert.Equal(-1, store.GetInt("Coin", -1));
            Assert.Empty(store.Ints);
            Assert.Empty(store.Floats);

            var errors = log.Errors(PrefsPath);
            Assert.True(errors.Length == 1, $"{name}: {string.Join(" | ", errors)}");
            var aside = Assert.Single(Directory.GetFiles(_dir.Path, DataFolder.PrefsFileName + ".corrupt-*"));
            Assert.Matches(@"\.corrupt-\d{8}-\d{6}$", aside);
            // The log line has to name the copy, so that a reader of the log can find the old
            // data.
            Assert.Contains(aside, errors[0]);
            Assert.Equal(content, File.ReadAllBytes(aside));
            // The bad file is moved and not copied, which frees its name for the save below.
            Assert.False(File.Exists(PrefsPath));

            store.SetInt("Coin", 5);
            store.EndOfFrame();
            store.Flush();
        }
        using var reloaded = new PrefsStore(PrefsPath);
        Assert.Equal(5, reloaded.GetInt("Coin"));
        // The log has been open since before the first load, so this also shows that the new file
        // loads without a second error.
        Assert.Single(log.Errors(_dir.Path));
    }

    [Fact]
    public void A_taken_aside_name_gets_a_counter_and_earlier_copies_stay()
    {
        // Names aside carry the time to the second, so the names for now and the next two seconds
        // are all taken in advance. Whichever second the load falls in, its name is in use and a
        // counter has to be added, as in .corrupt-20240101-000000-1.
        var now = DateTime.Now;
        var taken = Enumerable.Range(0, 3).Select(s => $"{PrefsPath}.corrupt-{now.AddSeconds(s):yyyyMMdd-HHmmss}").ToArray();
        foreach (var t in taken) File.WriteAllText(t, "older copy");
        File.WriteAllText(PrefsPath, "{broken");

        using var log = new LogCapture();
        using var store = new PrefsStore(PrefsPath);

        foreach (var t in taken) Assert.Equal("older copy", File.ReadAllText(t));
        // Leaves out the three prepared copies, so exactly one new file must remain.
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, DataFolder.PrefsFileName + ".corrupt-*").Except(taken));
        Assert.Matches(@"\.corrupt-\d{8}-\d{6}-\d+$", aside);
        Assert.Equal("{broken", File.ReadAllText(aside));
        Assert.Single(log.Errors(PrefsPath));
    }

    /// <summary>
    /// The numbers are the values expected for Coin and range, with -1 where the file has none and
    /// the default is read. 3.0 is accepted as an int because it is whole, while 2.5 is rejected
    /// among the bad files; 2.5E+1 loads as 25.
    /// </summary>
    public static TheoryData<string, string, int, float> AcceptedFiles => new()
    {
        { "integral number in ints", "{\"ints\": {\"Coin\": 3.0}, \"floats\": {}}", 3, -1f },
        { "byte-order mark", "\uFEFF{\"ints\": {\"Coin\": 4}, \"floats\": {\"range\": 6}}", 4, 6f },
        { "tables missing", "{}", -1, -1f },
        { "unknown members ignored", "{\"version\": 9, \"ints\": {\"Coin\": 1}, \"floats\": {\"range\": 0.5}, \"strings\": {\"a\": \"b\"}}", 1, 0.5f },
        { "named float", "{\"ints\": {}, \"floats\": {\"range\": \"-Infinity\"}}", -1, float.NegativeInfinity },
        { "whitespace and exponent", "\n {\n\t\"floats\" : { \"range\" : 2.5E+1 } ,\"ints\":{\"Coin\":-7}\n}\n", -7, 25f },
    };

    [Theory]
    [MemberData(nameof(AcceptedFiles))]
    public void Files_written_by_hand_load_when_they_are_well_formed(string name, string content, int coin, float range)
    {
        File.WriteAllText(PrefsPath, content);
        using var log = new LogCapture();
        using var store = new PrefsStore(PrefsPath);
        Assert.True(coin == store.GetInt("Coin", -1), name);
        Assert.True(range.Equals(store.GetFloat("range", -1f)), name);
        Assert.Empty(log.Errors(_dir.Path));
        // The bytes are compared, so a dropped byte-order mark or tidied whitespace would be
        // noticed.
        Assert.Equal(Encoding.UTF8.GetBytes(content), File.ReadAllBytes(PrefsPath)); // loading alone writes nothing
    }

    [Fact]
    public void A_key_in_both_tables_keeps_only_the_later_one()
    {
        File.WriteAllText(PrefsPath, "{\"ints\": {\"k\": 1}, \"floats\": {\"k\": 2.5}}");
        using var store = new PrefsStore(PrefsPath);
        // The float comes later in the file and replaces the int, which keeps the rule of one type
        // per key after loading too.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(2.5f, store.GetFloat("k"));
    }

    [Fact]
    public void An_unreadable_file_is_reported_once_and_never_overwritten()
    {
        // A folder in the file's place cannot be read, even by root.
        Directory.CreateDirectory(PrefsPath);
        // Makes the folder non-empty, and its survival shows that nothing replaced or emptied the
        // folder.
        File.WriteAllText(Path.Combine(PrefsPath, "inside"), "keep");

        using var log = new LogCapture();
        using (var store = new PrefsStore(PrefsPath))
        {
            // The store falls back to memory, so the ten frames and the flush below work but add
            // no further error lines.
            Assert.False(store.IsPersistent);
            Assert.Equal(1, store.GetInt("Level", 1));
            for (var i = 0; i < 10; i++)
            {
                store.SetInt("Level", i);
                store.EndOfFrame();
            }
            store.Flush();
            Assert.Equal(9, store.GetInt("Level"));
        }

        Assert.Single(log.Errors(PrefsPath));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(PrefsPath, "inside")));
        // Content that cannot be read is left where it is; moving aside is for files that were
        // read and found to be bad.
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void Failing_writes_are_reported_once_per_run_of_failures_and_values_stay_in_memory()
    {
        var folder = _dir.File("data");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, DataFolder.PrefsFileName);
        using var log = new LogCapture();
        using var store = new PrefsStore(path);

        Folders.MakeUnwritable(folder);
        for (var frame = 1; frame <= 50; frame++)
        {
            store.SetInt("Coin", frame);
            store.EndOfFrame();
        }
        store.Flush();
        // Tries the failed save again, which must not add a second line while the same run of
        // failures lasts.
        store.Flush();
        Assert.Equal(50, store.GetInt("Coin"));
        Assert.Single(log.Errors(path));
        Assert.False(File.Exists(path));

        // The folder comes back: the next save succeeds, and a later failure is worth a new line.
        Folders.MakeWritable(folder);
        store.Flush(); // retries what failed, without any new change
        Assert.Equal("{\"ints\": {\"Coin\": 50}, \"floats\": {}}", File.ReadAllText(path));

        // The successful save in between ended the first run of failures, so this one adds a
        // second line, making two in all.
        Folders.MakeUnwritable(folder);
        store.SetInt("Coin", 51);
        store.EndOfFrame();
        store.Flush();
        Assert.Equal(2, log.Errors(path).Length);
        Assert.Equal(51, store.GetInt("Coin"));
        // Restored so that disposing the store and the temporary folder is not hindered by the
        // missing rights.
        Folders.MakeWritable(folder);
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_good_file_intact()
    {
        using (var first = new PrefsStore(PrefsPath))
        {
            first.SetInt("Coin", 10);
            first.Flush();
        }
        using var log = new LogCapture();
        using var store = new PrefsStore(PrefsPath);
        // An exception from the hook counts as a failed write: Flush does not throw, the text goes
        // to the log and the file keeps 10.
        store.BeforeWrite = () => throw new IOException("disk full");
        store.SetInt("Coin", 11);
        store.Flush();

        Assert.Single(log.Errors(PrefsPath));
        Assert.Contains("disk full", log.Errors(PrefsPath)[0]);
        Assert.Equal("{\"ints\": {\"Coin\": 10}, \"floats\": {}}", File.ReadAllText(PrefsPath));
        Assert.Equal(11, store.GetInt("Coin"));

        store.BeforeWrite = null;
        // No setter ran since the failure, so the store itself must remember that 11 is still
        // unsaved.
        store.Flush();
        Assert.Equal("{\"ints\": {\"Coin\": 11}, \"floats\": {}}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void State_dump_tables_are_sorted_copies()
    {
        using var store = new PrefsStore(null);
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.SetFloat("z", 0.5f);
        // Taken before c is added. A live view would list three keys below, a copy lists a and b.
        var ints = store.Ints;
        store.SetInt("c", 3);
        Assert.Equal(["a", "b"], ints.Keys);
        Assert.Equal(0.5f, store.Floats["z"]);
    }
}
