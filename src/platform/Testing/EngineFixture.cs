using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Testing;

using Physics = Shellstep.Platform.Physics.Physics;

/// <summary>
/// A headless engine for tests: a memory store (or one on a temporary folder), a capture log, a
/// manual pointer, a fixed frame time. Build a scene from code, step frames or seconds, press
/// and release the pointer, press keys, read the store and the log. Dispose restores the globals.
/// </summary>
public sealed class EngineFixture : IDisposable
{
    private readonly ILogSink[] _previousSinks;
    private readonly PrefsStore _previousStore;
    private string? _tempDir;

    public EngineFixture(double frameTime = 1.0 / 60.0, string? dataDir = null, int seed = 0)
    {
        FrameTime = frameTime;
        _previousSinks = Debug.Sinks.ToArray();
        _previousStore = PlayerPrefs.Store;
        Log = new CaptureLogSink();
        Debug.SetSinks(Log);
        Engine = new Engine(new SteppedClock());
        Engine.Input.Source = Pointer;
        Screen.width = 540;
        Screen.height = 960;
        Rng.InitState(seed);
        Physics.ResetSettings();
        LayerMask.ResetNames();
        Application.isQuitRequested = false;
        DataDir = dataDir;
        if (dataDir != null) Application.persistentDataPath = dataDir;
        Store = new PrefsStore(dataDir == null ? null : Path.Combine(dataDir, DataFolder.PrefsFileName));
        PlayerPrefs.Store = Store;
        Engine.FrameEnded += Store.EndOfFrame;
        Engine.SceneUnloading += Store.SaveSoon;
        Engine.SceneLoaded += Store.WaitForSaved;
        Engine.AddSwitchWait(Store.WaitForSaved);
    }

    public Engine Engine { get; }
    public CaptureLogSink Log { get; }
    public ManualInput Pointer { get; } = new();
    public PrefsStore Store { get; }
    public double FrameTime { get; set; }
    public string? DataDir { get; }

    /// <summary>A fresh temporary data folder, removed at dispose.</summary>
    public static EngineFixture WithTempData(double frameTime = 1.0 / 60.0, Action<string>? prepare = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "shellstep-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        prepare?.Invoke(dir);
        var f = new EngineFixture(frameTime, dir) { _tempDir = dir };
        return f;
    }

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it at once.</summary>
    public EngineFixture Load(Action build, string name = "Test", int buildIndex = 0)
    {
        Engine.Scenes.Register(name, buildIndex, build);
        Engine.Scenes.LoadNow(name);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time passed.</summary>
    public void StepSeconds(double seconds)
    {
        double end = Time.timeAsDouble + seconds - 1e-9;
        int guard = 0;
        while (Time.timeAsDouble < end && guard++ < 10_000_000) Engine.Frame(FrameTime);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        double end = Time.timeAsDouble + maxSeconds;
        while (!condition())
        {
            if (Time.timeAsDouble >= end) return false;
            Engine.Frame(FrameTime);
        }
        return true;
    }

    /// <summary>Pointer at fractions of the screen from the top-left, like the input scripts.</summary>
    public static Vector2 ScreenFraction(float x, float y) => new(x * Screen.width, (1f - y) * Screen.height);

    public void PointerDown(float x, float y) => Pointer.Press(ScreenFraction(x, y));

    public void PointerMove(float x, float y) => Pointer.Move(ScreenFraction(x, y));

    public void PointerUp() => Pointer.Release();

    /// <summary>Press and release over two frames at a pixel position.</summary>
    public void Click(Vector2 pixels)
    {
        Pointer.Press(pixels);
        Step();
        Pointer.Release();
        Step();
    }

    /// <summary>Press and release on the centre of the named on-screen object.</summary>
    public bool Tap(string objectName)
    {
        var go = GameObject.Find(objectName);
        if (go == null) return false;
        foreach (var c in go.Components)
        {
            if (c is IScreenPointTarget t && t.TryGetScreenCenter(out var px))
            {
                Click(px);
                return true;
            }
        }
        return false;
    }

    public void PressKey(KeyCode key) => Pointer.PressKey(key);

    public void HoldKey(KeyCode key) => Pointer.HoldKey(key);

    public void ReleaseKey(KeyCode key) => Pointer.ReleaseKey(key);

    /// <summary>Sets the simulated gamepad's left stick (y up).</summary>
    public void SetStick(float x, float y) => Pointer.Stick = new Vector2(x, y);

    public string Dump() => StateDump.Build(Engine, Store);

    public void Dispose()
    {
        Engine.Dispose();
        Store.Dispose();
        PlayerPrefs.Store = _previousStore;
        Debug.SetSinks(_previousSinks);
        if (_tempDir != null)
        {
            try { Directory.Delete(_tempDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
