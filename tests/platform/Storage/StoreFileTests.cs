/*
 * Exercises the prefs store, its file writer and the folder lock against real files: links,
 * oversized input, leftovers, unknown members and a folder already in use. Most tests prepare the
 * folder by hand, run a store through the Save helper, and then inspect the raw file or open
 * another store on it. The later tests go one level up and drive whole host sessions, which take
 * the folder, own a store and turn write failures into notices for the player. Those sessions
 * touch the process-wide log sinks, so each such test copies the sinks first and puts them back in
 * a finally block.
 */
using Shellstep.Platform.Hosting;

using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Tests.Storage;

/// <summary>What the store does with the files around prefs.json: links, leftovers, members it does not know, a second process.</summary>
[Collection("Storage")]
public sealed class StoreFileTests : IDisposable
{
    private readonly TempDir _dir = new();
    private string PrefsPath => _dir.File(DataFolder.PrefsFileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Runs one change all the way to disk: set the value, let the frame end hand it over, then
    /// flush. Callers read the file right afterwards, so they depend on Flush not returning before
    /// the write has been tried.
    /// </summary>
    private static void Save(PrefsStore store, string key, int value)
    {
        store.SetInt(key, value);
        store.EndOfFrame();
        store.Flush();
    }

    /// <summary>
    /// Lists entries of every kind, so a leftover folder or link with this ending would be found as
    /// well as a file.
    /// </summary>
    private string[] Temps() => Directory.GetFileSystemEntries(_dir.Path, "*.tmp");

    [Fact]
    public void A_prefs_file_that_is_a_link_is_written_through_and_stays_a_link()
    {
        var real = _dir.File("elsewhere");
        Directory.CreateDirectory(real);
        var target = Path.Combine(real, "mine.json");
        File.WriteAllText(target, "{\"ints\": {\"Coin\": 3}}");
        File.CreateSymbolicLink(PrefsPath, target);

        // The block disposes the store before the file is examined, so a write made on dispose
        // would be seen too.
        using (var store = new PrefsStore(PrefsPath))
        {
            Assert.Equal(3, store.GetInt("Coin"));
            Save(store, "Coin", 4);
        }

        // Replacing the path itself with a new file would save the value but destroy the link. The
        // link must survive and the new value must be in its target.
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        Assert.Contains("\"Coin\": 4", File.ReadAllText(target));
        Assert.Empty(Temps());
        // The write lands in the target's folder, so temporary files could be left there as well
        // as beside the link.
        Assert.Empty(Directory.GetFileSystemEntries(real, "*.tmp"));
        using var reloaded = new PrefsStore(PrefsPath);
        Assert.Equal(4, reloaded.GetInt("Coin"));
    }

    [Fact]
    public void A_link_whose_target_does_not_exist_yet_creates_the_target()
    {
        var target = _dir.File("later.json");
        File.CreateSymbolicLink(PrefsPath, target);
        using (var store = new PrefsStore(PrefsPath)) Save(store, "Level", 2);
        // LinkTarget is null for an ordinary file, so this fails if the store put a file where the
        // link was.
        Assert.True(new FileInfo(PrefsPath).LinkTarget != null);
        Assert.Contains("\"Level\": 2", File.ReadAllText(target));
    }

    [Fact]
    public void A_loop_of_links_fails_the_write_with_a_reason_and_keeps_the_values()
    {
        // The prefs path points to "b" and "b" points back, so following the links never arrives
        // at a file that could be written.
        File.CreateSymbolicLink(PrefsPath, _dir.File("b"));
        File.CreateSymbolicLink(_dir.File("b"), PrefsPath);
        using var log = new LogCapture();
        using var store = new PrefsStore(PrefsPath);
        Save(store, "Coin", 9);
        // A failed write must not cost the player the value: it stays readable in memory while
        // Problem names the path.
        Assert.Equal(9, store.GetInt("Coin"));
        Assert.NotNull(store.Problem);
        Assert.Contains(PrefsPath, store.Problem);
    }

    [Fact]
    public void A_file_past_the_size_limit_or_an_endless_device_is_kept_aside_instead_of_filling_the_memory()
    {
        using var log = new LogCapture();
        if (OperatingSystem.IsLinux())
        {
            // This device yields bytes without end and has no useful length to check beforehand,
            // so the limit has to hold while reading.
            File.CreateSymbolicLink(PrefsPath, "/dev/zero");
            using (var store = new PrefsStore(PrefsPath))
            {
                Assert.Empty(store.Ints);
                // Moving the unreadable entry aside frees the path, so the store can still save
                // and does not turn read-only.
                Assert.True(store.IsPersistent);
            }
            var aside = Assert.Single(Directory.GetFileSystemEntries(_dir.Path, DataFolder.PrefsFileName + ".corrupt-*"));
            // The link itself was renamed. Copying what it points to would never finish.
            Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
            Assert.Contains(log.Errors(PrefsPath), e => e.Contains("larger than 64 MB", StringComparison.Ordinal));
            File.Delete(aside);
        }

        // Exactly at the limit is read; one byte more is not.
        var atLimit = new byte[AtomicFile.MaxFileBytes];
        var json = "{\"ints\": {\"Coin\": 6}}"u8;
        json.CopyTo(atLimit);
        // JSON allows white space after the value, so padding with spaces gives a valid document
        // of exactly MaxFileBytes.
        atLimit.AsSpan(json.Length).Fill((byte)' ');
        File.WriteAllBytes(PrefsPath, atLimit);
        using (var store = new PrefsStore(PrefsPath)) Assert.Equal(6, store.GetInt("Coin"));
        File.WriteAllBytes(PrefsPath, [.. atLimit, (byte)' ']);
        // The fallback of -1 tells a missing key from a stored number. The text is still valid
        // JSON here, so only its size can have caused the refusal.
        using (var store = new PrefsStore(PrefsPath)) Assert.Equal(-1, store.GetInt("Coin", -1));
    }

    [Fact]
    public void A_stale_temporary_folder_does_not_stop_saving_and_stale_temporary_files_are_cleared()
    {
        // Leftovers of killed writers: the fixed name earlier versions used, as a folder, and files
        // of the fresh-name form from another process.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        // This folder has the form of a fresh temporary name but holds a file, so clearing it must
        // not delete recursively.
        var busyFolder = PrefsPath + ".1-1.tmp";
        Directory.CreateDirectory(busyFolder);
        File.WriteAllText(Path.Combine(busyFolder, "not ours"), "keep");
        File.WriteAllText(PrefsPath + ".99999-3.tmp", "{half");
        // Has the same ending but belongs to another target file, so the clearing has to match the
        // prefs file's name as well as ".tmp".
        File.WriteAllText(_dir.File("other.json.99999-3.tmp"), "someone else's");

        using (var store = new PrefsStore(PrefsPath))
        {
            for (var i = 1; i <= 3; i++) Save(store, "Coin", i);
            Assert.Null(store.Problem);
        }

        using var reloaded = new PrefsStore(PrefsPath);
        Assert.Equal(3, reloaded.GetInt("Coin"));
        Assert.False(Directory.Exists(PrefsPath + ".tmp"));           // empty: removed
        Assert.Equal("keep", File.ReadAllText(Path.Combine(busyFolder, "not ours"))); // not empty: left alone
        Assert.False(File.Exists(PrefsPath + ".99999-3.tmp"));
        Assert.True(File.Exists(_dir.File("other.json.99999-3.tmp")));
    }

    [Fact]
    public void The_old_fixed_temporary_name_is_never_followed_into_another_file()
    {
        var victim = _dir.File("victim.txt");
        File.WriteAllText(victim, "precious");
        // A writer that opened the fixed ".tmp" name would follow this link and overwrite the
        // victim's text.
        File.CreateSymbolicLink(PrefsPath + ".tmp", victim);
        using (var store = new PrefsStore(PrefsPath)) Save(store, "Coin", 1);
        Assert.Equal("precious", File.ReadAllText(victim));
    }

    [Fact]
    public void Every_write_uses_a_fresh_temporary_name_beside_the_target()
    {
        var names = new HashSet<string>();
        // Add returns false for a name already in the set, so a single repeat among the 50 fails
        // the test.
        for (var i = 0; i < 50; i++) Assert.True(names.Add(AtomicFile.TempNameFor(PrefsPath)));
        Assert.All(names, n =>
        {
            // The name must stay in the target's folder and keep its prefix and ending, since
            // leftovers are recognised by that form.
            Assert.Equal(_dir.Path, Path.GetDirectoryName(n));
            Assert.StartsWith(DataFolder.PrefsFileName + ".", Path.GetFileName(n));
            Assert.EndsWith(".tmp", n);
        });
    }

    [Fact]
    public void Unknown_top_level_members_are_written_back_unchanged()
    {
        // Chosen so that parsing and writing again would show: 2.50 could come back as 2.5, and
        // the accented letters or escaped quotes could be escaped differently. Only keeping the
        // raw text passes.
        const string strings = "{\"name\": \"Ünï \\\"q\\\"\", \"list\": [1, 2.50, null]}";
        File.WriteAllText(PrefsPath, "{\"version\": 3, \"ints\": {\"Coin\": 1}, \"strings\": " + strings + ", \"floats\": {}}");
        using (var store = new PrefsStore(PrefsPath))
        {
            Save(store, "Coin", 2);
            store.DeleteAll(); // clears the tables, not what this version cannot read
            store.Flush();
        }
        var text = File.ReadAllText(PrefsPath);
        // The store's own two tables come first, then the unknown members in the order they had in
        // the file. That is why "version" moves from first to third place.
        Assert.Equal("{\"ints\": {}, \"floats\": {}, \"version\": 3, \"strings\": " + strings + "}", text);

        using var reloaded = new PrefsStore(PrefsPath);
        // A second load and save shows that the kept members survive being read from the store's
        // own output, not just from the hand-written file.
        Save(reloaded, "Level", 5);
        Assert.Equal("{\"ints\": {\"Level\": 5}, \"floats\": {}, \"version\": 3, \"strings\": " + strings + "}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_file_moved_aside_as_corrupt_leaves_no_unknown_members_behind()
    {
        // "bad" is no integer, so the whole file counts as corrupt. The "strings" member is well
        // formed, but it goes aside with the rest and must not be carried into the new file.
        File.WriteAllText(PrefsPath, "{\"strings\": {\"a\": 1}, \"ints\": {\"Coin\": \"bad\"}}");
        using var log = new LogCapture();
        using var store = new PrefsStore(PrefsPath);
        Save(store, "Coin", 1);
        Assert.Equal("{\"ints\": {\"Coin\": 1}, \"floats\": {}}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void The_folder_lock_admits_one_holder_and_frees_on_dispose()
    {
        using (var first = DataFolderLock.TryTake(_dir.Path, out var failure, out var inUse))
        {
            Assert.NotNull(first);
            Assert.Null(failure);
            Assert.False(inUse);
            // The second attempt comes from the same process, so the lock must also exclude
            // holders within one process. The out variables are reused and now describe this
            // refusal.
            Assert.Null(DataFolderLock.TryTake(_dir.Path, out failure, out inUse));
            Assert.True(inUse);
            Assert.Contains(_dir.Path, failure);
            Assert.Contains("in use", failure);
        }
        // The first holder was disposed at the end of the block above, and that alone must free
        // the folder.
        using var again = DataFolderLock.TryTake(_dir.Path, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_made_is_not_reported_as_in_use()
    {
        Directory.CreateDirectory(_dir.File(DataFolderLock.FileName)); // a folder in the lock file's place
        Assert.Null(DataFolderLock.TryTake(_dir.Path, out var failure, out var inUse));
        // Both failures return null, so inUse is what lets a caller tell another holder from a
        // folder that cannot be locked.
        Assert.False(inUse);
        Assert.Contains(DataFolderLock.FileName, failure);
    }

    [Fact]
    public void A_read_only_store_shows_the_file_and_never_writes_or_moves_it()
    {
        const string content = "{\"ints\": {\"Coin\": 12}, \"floats\": {}}";
        File.WriteAllText(PrefsPath, content);
        // Passing a reason as the second argument makes the store read-only, and the same text
        // comes back as Problem.
        using (var store = new PrefsStore(PrefsPath, "in use elsewhere"))
        {
            Assert.Equal(12, store.GetInt("Coin"));
            Assert.False(store.IsPersistent);
            Assert.Equal("in use elsewhere", store.Problem);
            Save(store, "Coin", 13);
            // Changes still apply in memory, so the game can go on with them; only the file is
            // left as it was.
            Assert.Equal(13, store.GetInt("Coin"));
        }
        Assert.Equal(content, File.ReadAllText(PrefsPath));

        // A normal store would move this broken file aside. A read-only one must not, because the
        // file may belong to a running session.
        File.WriteAllText(PrefsPath, "{broken");
        using (new PrefsStore(PrefsPath, "in use elsewhere")) { }
        Assert.Equal("{broken", File.ReadAllText(PrefsPath));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Builds a headless session on the test's folder with one empty scene. Two calls without a
    /// dispose between them compete for the same folder.
    /// </summary>
    private HostSession Session() => HostSession.Create(new HostOptions { Headless = true, DataDir = _dir.Path }, new SteppedClock(),
        s => s.Engine.Scenes.Register("One", 0, () => { }));

    [Fact]
    public void A_second_session_on_a_folder_in_use_shows_its_progress_saves_nothing_and_says_why()
    {
        // ToArray takes a copy, so later changes to the live sink list do not alter what the
        // finally block restores.
        var sinks = Debug.Sinks.ToArray();
        try
        {
            using (var first = Session())
            {
                Save(first.Store, "Coin", 7);
                Assert.Null(first.SaveProblem);
                // The second session opens and closes while the first is still alive. Its dispose
                // must not free the first one's hold, and the first must still be able to save
                // afterwards.
                using (var second = Session())
                {
                    Assert.Equal(7, second.Store.GetInt("Coin"));
                    Save(second.Store, "Coin", 8);
                    Assert.Contains("in use", second.SaveProblem);
                    Assert.Contains(_dir.Path, second.SaveProblem);
                    // A null DataDir marks the session that did not get the folder.
                    Assert.Null(second.DataDir);
                }
                Save(first.Store, "Level", 2);
            }
            using var third = Session();
            Assert.Null(third.SaveProblem);
            // The 7 comes from the first session. An 8 here would mean the second session had
            // written after all.
            Assert.Equal(7, third.Store.GetInt("Coin"));
            Assert.Equal(2, third.Store.GetInt("Level"));
        }
        finally
        {
            Debug.SetSinks(sinks);
        }
    }

    [Fact]
    public void A_folder_that_stops_taking_writes_is_told_once_per_cause_retried_and_cleared_when_it_works()
    {
        var sinks = Debug.Sinks.ToArray();
        try
        {
            using var s = Session();
            s.Begin();
            s.Engine.Frame(1f / 60f);
            Assert.Null(s.Notice);

            Folders.MakeUnwritable(_dir.Path);
            // Every round stores a different value, so there is something new to write each time.
            // Thirty failures with one cause must still give a single notice.
            for (var i = 1; i <= 30; i++)
            {
                s.Store.SetInt("Coin", i);
                s.Engine.Frame(1f / 60f);
                s.Store.Flush();
            }
            // One more frame after the last flush gives the session a chance to react to that
            // failure before the notices are counted.
            s.Engine.Frame(1f / 60f);
            Assert.Equal(1, s.NoticeCount);
            Assert.Contains(_dir.Path, s.Notice);
            Assert.StartsWith("Progress is not being saved: ", s.Notice);
            Assert.EndsWith("The game keeps trying.", s.Notice);
            Assert.True(s.Store.IsRetrying);

            Folders.MakeWritable(_dir.Path);
            // A new value is set once writing works again; the save that follows clears
            // SaveProblem.
            s.Store.SetInt("Coin", 31);
            s.Engine.Frame(1f / 60f);
            s.Store.Flush();
            Assert.Null(s.SaveProblem);
            // The session is still alive and holds the folder, so the check uses a read-only store
            // that cannot disturb its files.
            using (var reread = new PrefsStore(_dir.File(DataFolder.PrefsFileName), "just looking"))
                Assert.Equal(31, reread.GetInt("Coin"));

            // The same cause again is not told again.
            Folders.MakeUnwritable(_dir.Path);
            s.Store.SetInt("Coin", 32);
            s.Engine.Frame(1f / 60f);
            s.Store.Flush();
            s.Engine.Frame(1f / 60f);
            Assert.NotNull(s.SaveProblem);
            // SaveProblem is set again, but the count stays at 1: the problem is a current state,
            // while the notice is given once per cause.
            Assert.Equal(1, s.NoticeCount);
            // Restores the folder before the session is disposed at the end of the try block and
            // before TempDir removes it.
            Folders.MakeWritable(_dir.Path);
        }
        finally
        {
            Debug.SetSinks(sinks);
        }
    }

    [Fact]
    public void A_session_that_cannot_make_its_folder_says_so_on_the_first_frame()
    {
        var sinks = Debug.Sinks.ToArray();
        var blocked = _dir.File("blocked");
        // A regular file at the path makes creating a folder of that name fail, also when running
        // as root.
        File.WriteAllText(blocked, "in the way");
        try
        {
            using var s = HostSession.Create(new HostOptions { Headless = true, DataDir = blocked }, new SteppedClock(),
                x => x.Engine.Scenes.Register("One", 0, () => { }));
            s.Begin();
            s.Engine.Frame(1f / 60f);
            Assert.Equal(1, s.NoticeCount);
            // Only the start is compared, because the text inside the parentheses can differ
            // between systems.
            Assert.StartsWith($"Progress will not be saved this session: the folder {blocked} cannot be created (", s.Notice);
        }
        finally
        {
            Debug.SetSinks(sinks);
        }
    }
}
