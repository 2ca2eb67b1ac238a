using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Analytics;
using Shellstep.Platform.Packages.Audio;
using Shellstep.Platform.Packages.Haptics;
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Hosting;

/// <summary>
/// One run of the program, windowed or headless: log sinks, data folder, persistent store, the
/// engine with its input and scenes. The store saves at the end of every frame that changed it,
/// flushes before every scene load and at disposal.
/// </summary>
public sealed class HostSession : IDisposable
{
    private FileLogSink? _fileLog;
    private DataFolderLock? _folderLock;
    private string? _folderProblem;
    private bool _disposed;

    private HostSession(HostOptions options, IClock clock)
    {
        Options = options;
        Engine = new Engine(clock);
        _mainThread = Environment.CurrentManagedThreadId;
        Current = this;
    }

    private int _mainThread;

    /// <summary>The calling thread runs the frames from now on (a window opened on the main thread
    /// while a worker made the session): a crash there is the main thread's.</summary>
    public void RunsOnThisThread() => _mainThread = Environment.CurrentManagedThreadId;
    private int _crashed;

    /// <summary>Where <see cref="ReportCrash"/> wrote its report; null before a crash or when none could be written.</summary>
    public string? CrashReportPath { get; private set; }

    /// <summary>The session of the run, for a handler of exceptions nobody caught; null between runs.</summary>
    public static HostSession? Current { get; private set; }

    /// <summary>
    /// Deals with an exception nobody handled, once: logs it, saves what can be saved (everything on
    /// the main thread; elsewhere, what the writer already has), writes the crash report into the
    /// data folder and says where it is. Returns the exit code for the crash.
    /// </summary>
    public int ReportCrash(Exception e)
    {
        if (Interlocked.Exchange(ref _crashed, 1) == 1) return CrashReport.ExitCrashed;
        bool main = Environment.CurrentManagedThreadId == _mainThread;
        Debug.LogError($"the game stopped on an error it did not expect: {e.GetType().Name}: {e.Message}");
        try
        {
            if (main)
            {
                Store.Flush();
                UserSettings.Store.Save();
            }
            else Store.WaitForWriter(TimeSpan.FromSeconds(2));
        }
        catch (Exception x)
        {
            Debug.LogError($"saving progress after the crash failed: {x.Message}");
        }
        var path = CrashReportPath = CrashReport.Write(DataDir, e, main ? "main" : Thread.CurrentThread.Name ?? $"thread {Environment.CurrentManagedThreadId}");
        Debug.LogError(path != null ? $"a crash report is in {path}" : "no crash report could be written (neither the data folder nor the temp folder takes files)");
        return CrashReport.ExitCrashed;
    }

    public HostOptions Options { get; }

    public Engine Engine { get; }

    public PrefsStore Store { get; private set; } = null!;

    /// <summary>The data folder in use, or null when progress is kept in memory only.</summary>
    public string? DataDir { get; private set; }

    public ScriptedInput? Script { get; private set; }

    /// <summary>The program's automatic player, offered while registering scenes; it drives the
    /// pointer when the run asks for <see cref="HostOptions.Autopilot"/>.</summary>
    public IInputSource? AutomaticPlayer { get; set; }

    /// <summary>Input comes from a script or the automatic player rather than from a window.</summary>
    public bool InputIsDriven => Script != null || Options.Autopilot;

    /// <summary>Builds a session. Throws <see cref="FormatException"/> for a malformed, missing or
    /// unreadable input script, a log file that cannot be opened, or an output file that is a
    /// folder (before anything runs) and <see cref="ArgumentException"/> for an unknown scene, for a script
    /// together with the automatic player, and for an automatic player the program does not offer.</summary>
    public static HostSession Create(HostOptions options, IClock clock, Action<HostSession> registerScenes)
    {
        CheckConflictsAndOutputs(options);
        ScriptedInput? script = options.InputFile != null ? LoadScript(options.InputFile) : null;

        var s = new HostSession(options, clock) { Script = script };
        try
        {
            s.OpenLog();
        }
        catch
        {
            s.Dispose();
            throw;
        }
        s.OpenStore();
        s.OpenDefaultLog();
        s.OpenPackages();
        Rng.InitState(options.Seed ?? 0);
        if (script != null) s.Engine.Input.Source = script;
        s.Engine.FrameEnded += s.Store.EndOfFrame;
        s.Engine.FrameEnded += s.WatchSaving;
        // A scene change saves progress: the disk works while the next scene is built, and that
        // scene starts only once the save is there.
        s.Engine.SceneUnloading += s.Store.SaveSoon;
        s.Engine.SceneLoaded += s.Store.WaitForSaved;
        // A scene switched in over standing frames waits there, so its first frame does not.
        s.Engine.AddSwitchWait(s.Store.WaitForSaved);
        StateTrace.AttachIfRequested(s.Engine);
        try
        {
            registerScenes(s);
        }
        catch
        {
            // A program may refuse an option only it can check (a world it does not have).
            s.Dispose();
            throw;
        }
        if (options.Autopilot)
        {
            if (s.AutomaticPlayer == null)
            {
                s.Dispose();
                throw new ArgumentException("--autopilot: this program has no automatic player");
            }
            s.Engine.Input.Source = s.AutomaticPlayer;
        }
        var start = options.Scene != null ? s.Engine.Scenes.ByName(options.Scene) : s.Engine.Scenes.ByIndex(0) ?? s.Engine.Scenes.Definitions.FirstOrDefault();
        if (start == null)
        {
            var known = s.Engine.Scenes.Definitions.Select(d => d.Name).ToList();
            s.Dispose();
            throw options.Scene != null ? UnknownScene(options.Scene, known) : new ArgumentException("no scene is registered");
        }
        s.StartScene = start.Name;
        return s;
    }

    public string StartScene { get; private set; } = "";

    private readonly List<Task> _startupWork = [];

    /// <summary>
    /// Work the program started on other threads while the host gets ready (opens its window and
    /// audio): <see cref="Begin"/> waits for it before the first scene loads, so no frame does, and
    /// disposing the session waits for it too. The work keeps its own failures for whoever uses its
    /// result; waiting here ignores them.
    /// </summary>
    public void AddStartupWork(Task work) => _startupWork.Add(work);

    private void WaitForStartupWork()
    {
        foreach (var work in _startupWork)
        {
            try { work.Wait(); }
            catch (AggregateException) { }
        }
        _startupWork.Clear();
    }

    /// <summary>Loads the first scene, once the start-up work is done; call after the host has
    /// plugged in its input and drawing.</summary>
    public void Begin()
    {
        WaitForStartupWork();
        Diagnostics.StartupPhases.Mark("startup work");
        Engine.Scenes.LoadNow(StartScene);
    }

    /// <summary>
    /// What <see cref="Create"/> would refuse of <paramref name="options"/> and can be found out
    /// without a session: options that exclude each other, output files that are folders, a log
    /// that cannot be opened, an input script that is missing, unreadable or malformed, and (given
    /// the program's <paramref name="sceneNames"/>) an unknown scene. For a host to call before it
    /// opens anything (a window); throws as <see cref="Create"/> does.
    /// </summary>
    public static void CheckOptions(HostOptions options, IReadOnlyCollection<string>? sceneNames = null)
    {
        CheckConflictsAndOutputs(options);
        if (options.LogFile != null)
        {
            try
            {
                // Opened as the run will open it (for appending, its folder made): the run writes it anyway.
                new FileLogSink(options.LogFile).Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new FormatException($"--log {options.LogFile} cannot be opened ({FileProblem.Describe(e)})", e);
            }
        }
        if (options.InputFile != null) LoadScript(options.InputFile);
        if (options.Scene != null && sceneNames != null && !sceneNames.Contains(options.Scene)) throw UnknownScene(options.Scene, sceneNames);
    }

    private static ArgumentException UnknownScene(string scene, IEnumerable<string> known) =>
        new($"unknown scene '{scene}' (known: {string.Join(", ", known)})");

    private static void CheckConflictsAndOutputs(HostOptions options)
    {
        if (options.Autopilot && options.InputFile != null)
            throw new ArgumentException("--input and --autopilot both drive the pointer; give one of them");
        CheckOutputPath("--dump", options.DumpFile);
        CheckOutputPath("--log", options.LogFile);
        CheckOutputPath("--record", options.RecordFile);
        foreach (var (_, file) in options.Screenshots) CheckOutputPath("--screenshot", file);
    }

    /// <summary>A file the run will write must not be a folder: found now, not after the run.</summary>
    public static void CheckOutputPath(string option, string? path)
    {
        if (path != null && Directory.Exists(path)) throw new FormatException($"{option} {path} is a folder; give a file");
    }

    private static ScriptedInput LoadScript(string path)
    {
        if (Directory.Exists(path)) throw new FormatException($"--input {path} is a folder, not a script file");
        if (!File.Exists(path)) throw new FormatException($"--input {path} does not exist");
        try
        {
            return ScriptedInput.Load(path);
        }
        catch (FormatException e)
        {
            // The line at fault, named after the option that gave the file.
            throw new FormatException($"--input {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"--input {path} cannot be read ({FileProblem.Describe(e)})", e);
        }
    }

    private void OpenLog()
    {
        var sinks = new List<ILogSink> { new ConsoleLogSink(LogLevel.Warning), CrashReport.RecentLines };
        if (Options.LogFile != null)
        {
            try
            {
                _fileLog = new FileLogSink(Options.LogFile);
                sinks.Add(_fileLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new FormatException($"--log {Options.LogFile} cannot be opened ({FileProblem.Describe(e)})", e);
            }
        }
        Debug.SetSinks([.. sinks]);
    }

    /// <summary>How many earlier runs' logs stay beside the current one (shellstep.1.log is the last run's).</summary>
    public const int KeptLogs = 3;

    /// <summary>Without --log, warnings and errors go to shellstep.log in the data folder; the
    /// last few runs' logs are kept as shellstep.1.log, .2.log, ... Not in a folder another copy owns.</summary>
    private void OpenDefaultLog()
    {
        if (Options.LogFile != null || DataDir == null || _folderLock == null) return;
        var path = Path.Combine(DataDir, DataFolder.LogFileName);
        try
        {
            RotateLogs(path, KeptLogs);
            _fileLog = new FileLogSink(path, LogLevel.Warning);
            Debug.AddSink(_fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"shellstep: the log {path} cannot be written ({e.Message}); warnings go to the console only");
        }
    }

    /// <summary>shellstep.log becomes shellstep.1.log, that one .2.log, and so on; the oldest goes.</summary>
    internal static void RotateLogs(string path, int keep)
    {
        string Numbered(int n) => Path.ChangeExtension(path, null) + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + Path.GetExtension(path);
        if (!File.Exists(path)) return;
        File.Delete(Numbered(keep));
        for (int n = keep - 1; n >= 1; n--)
            if (File.Exists(Numbered(n))) File.Move(Numbered(n), Numbered(n + 1), overwrite: true);
        File.Move(path, Numbered(1), overwrite: true);
    }

    /// <summary>Why this session's progress is not being saved, in plain words with the folder
    /// or file; null while saving works.</summary>
    public string? SaveProblem => _folderProblem ?? Store.Problem;

    /// <summary>The latest message for the player (a window shows it for a while), or null.</summary>
    public string? Notice { get; private set; }

    /// <summary>Counts the notices posted, so a window can tell a new one from the one it shows.</summary>
    public int NoticeCount { get; private set; }

    private readonly HashSet<string> _announced = new(StringComparer.Ordinal);

    /// <summary>Tells the player once per cause that progress is not being saved.</summary>
    private void WatchSaving()
    {
        var problem = SaveProblem;
        if (problem == null || !_announced.Add(problem)) return;
        PostNotice(_folderProblem == null && Store.IsRetrying
            ? $"Progress is not being saved: {problem}. The game keeps trying."
            : $"Progress will not be saved this session: {problem}.");
    }

    /// <summary>Puts a message in front of the player (a window shows it; every run logs it).</summary>
    public void PostNotice(string text)
    {
        Notice = text;
        NoticeCount++;
        Debug.LogWarning(text);
    }

    private void OpenStore()
    {
        var dir = DataFolder.Resolve(Options.DataDir);
        Application.persistentDataPath = dir;
        var prefs = Path.Combine(dir, DataFolder.PrefsFileName);
        if (!DataFolder.TryEnsure(dir, out var folderFailure))
        {
            _folderProblem = folderFailure;
            Store = new PrefsStore(null);
        }
        else if ((_folderLock = DataFolderLock.TryTake(dir, out var lockFailure, out var inUse)) == null && inUse)
        {
            // Another copy owns the folder: show its progress, write nothing of ours.
            _folderProblem = lockFailure;
            Debug.LogError($"{lockFailure}; this session's progress will not be saved");
            if (Options.ResetProgress) Debug.LogError("--reset-progress: not done while another copy of Shellstep uses the folder");
            Store = new PrefsStore(prefs, _folderProblem);
        }
        else
        {
            // A folder where no lock file can be made still saves if it can; failures show up as the store's own.
            if (_folderLock == null) Debug.LogWarning($"{lockFailure}; going on without it");
            DataDir = dir;
            if (Options.ResetProgress) ProgressReset.Reset(dir);
            Store = new PrefsStore(prefs);
        }
        Store.StartWriter();
        PlayerPrefs.Store = Store;
        // Headless runs keep to the defaults, so a player's settings never change what a run does.
        UserSettings.Store = !Options.Headless && DataDir != null
            ? new SettingsStore(Path.Combine(DataDir, DataFolder.SettingsFileName))
            : new SettingsStore(null);
    }

    /// <summary>Analytics append to analytics.jsonl in the data folder; haptics start as a silent
    /// supported device (the program may replace it: a window's visible and audible cue, or none).</summary>
    private void OpenPackages()
    {
        Analytics.Current = DataDir != null
            ? new JsonLinesAnalytics(Path.Combine(DataDir, DataFolder.AnalyticsFileName))
            : new RecordingAnalytics();
        Haptics.Current = new CallbackHaptics(static _ => { });
        Audio.Current = NoAudio.Instance;
    }

    public string Dump() => StateDump.Build(Engine, Store);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Work still building for this engine must not outlive it (nor run into the next one).
        WaitForStartupWork();
        if (Current == this) Current = null;
        try { Store?.Dispose(); }
        catch (Exception e) { Debug.LogError($"saving progress at exit failed: {e.Message}"); }
        UserSettings.Store.Save();
        _folderLock?.Dispose();
        Engine.Dispose();
        if (_fileLog != null)
        {
            Debug.RemoveSink(_fileLog);
            _fileLog.Dispose();
        }
    }
}
