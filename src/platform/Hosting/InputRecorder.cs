using System.Globalization;
using System.Numerics;
using System.Text;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Input;

namespace Shellstep.Platform.Hosting;

/// <summary>
/// Writes every input event a run's source gives as an input script (<c>--record</c>): the
/// pointer's down, move and up, keys pressed (key) or held (keydown, keyup), and the gamepad
/// stick, each at the game time of the frame that saw it. Played back with <c>--input</c>, the
/// same seed and the same frame time, the engine sees the same input frame by frame, so the run
/// repeats. Positions are written as the fractions that give back the same pixels exactly;
/// a pointer outside the screen (a drag past the window's edge) is written at the edge. The
/// window's own keys (Escape, Start, F11, F12) are left out.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly IInputSource? _inner;
    private readonly TextWriter _out;
    private readonly StringBuilder _line = new(96);
    private readonly List<KeyCode> _held = [];
    private bool _wasHeld;
    private Vector2 _lastPosition = new(float.NaN);
    private Vector2 _lastStick;
    private bool _failed;

    public InputRecorder(IInputSource? inner, TextWriter output)
    {
        _inner = inner;
        _out = output;
    }

    /// <summary>Records the run's input into <paramref name="path"/>; null (with one error line) when the file cannot be made.</summary>
    public static InputRecorder? ToFile(IInputSource? inner, string path)
    {
        try
        {
            return new InputRecorder(inner, new StreamWriter(path, append: false, new UTF8Encoding(false)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"--record: cannot write '{path}': {e.Message}; the run goes on unrecorded");
            return null;
        }
    }

    public IInputSource? Inner => _inner;

    public void Sample(InputSample sample, double gameTime)
    {
        _inner?.Sample(sample, gameTime);
        if (_failed) return;
        try
        {
            Record(sample, gameTime);
        }
        catch (IOException e)
        {
            _failed = true;
            Debug.LogError($"--record: writing failed: {e.Message}; the rest of the run is not recorded");
        }
    }

    private void Record(InputSample s, double t)
    {
        if (s.Stick != _lastStick)
        {
            _lastStick = s.Stick;
            Begin(t, "stick").Append(", \"x\": ").Append(Num(Math.Clamp(s.Stick.X, -1f, 1f))).Append(", \"y\": ").Append(Num(Math.Clamp(s.Stick.Y, -1f, 1f)));
            End();
        }
        foreach (var k in s.KeysHeld)
        {
            if (_held.Contains(k) || IsHostKey(k)) continue;
            _held.Add(k);
            Key(t, "keydown", k);
        }
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (s.KeysHeld.Contains(_held[i])) continue;
            Key(t, "keyup", _held[i]);
            _held.RemoveAt(i);
        }
        foreach (var k in s.KeysDown)
            if (!s.KeysHeld.Contains(k) && !IsHostKey(k)) Key(t, "key", k);

        var p = s.PointerPosition;
        if (s.PointerHeld != _wasHeld)
        {
            _wasHeld = s.PointerHeld;
            Pointer(t, s.PointerHeld ? "down" : "up", p);
        }
        else if (s.PointerHeld && p != _lastPosition) Pointer(t, "move", p);
        _lastPosition = p;
    }

    /// <summary>Keys the window keeps for itself (pause, fullscreen, screenshot): a replay that paused
    /// by itself would wait for a person to resume it.</summary>
    private static bool IsHostKey(KeyCode k) => k is KeyCode.Escape or KeyCode.GamepadStart or KeyCode.F11 or KeyCode.F12;

    private void Key(double t, string type, KeyCode k)
    {
        Begin(t, type).Append(", \"key\": \"").Append(k.ToString()).Append('"');
        End();
    }

    private void Pointer(double t, string type, Vector2 pixels)
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        double fx = Fraction(pixels.X, w, fromTop: false);
        double fy = Fraction(pixels.Y, h, fromTop: true);
        Begin(t, type).Append(", \"x\": ").Append(Num(fx)).Append(", \"y\": ").Append(Num(fy));
        End();
    }

    /// <summary>The fraction in [0, 1] that the script reader (<see cref="ScriptedInput.ToPixels"/>)
    /// turns back into <paramref name="pixel"/> exactly (searching a few neighbouring doubles), or the
    /// nearest one. <paramref name="fromTop"/>: the fraction counts from the far end (y from the top).</summary>
    internal static double Fraction(float pixel, int size, bool fromTop)
    {
        float Back(double f) => fromTop ? (float)((1.0 - f) * size) : (float)(f * size);
        double guess = fromTop ? 1.0 - pixel / (double)size : pixel / (double)size;
        double f = Math.Clamp(guess, 0.0, 1.0);
        if (Back(f) == pixel) return f;
        double down = f, up = f;
        for (int i = 0; i < 8; i++)
        {
            down = Math.BitDecrement(down);
            up = Math.BitIncrement(up);
            if (up <= 1.0 && Back(up) == pixel) return up;
            if (down >= 0.0 && Back(down) == pixel) return down;
        }
        return f;
    }

    private StringBuilder Begin(double t, string type)
    {
        _line.Clear();
        return _line.Append("{\"t\": ").Append(t.ToString("R", CultureInfo.InvariantCulture)).Append(", \"type\": \"").Append(type).Append('"');
    }

    private void End()
    {
        _line.Append('}');
        _out.WriteLine(_line);
    }

    private static string Num(float v) => ((double)v).ToString("R", CultureInfo.InvariantCulture);

    private static string Num(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        try
        {
            _out.Dispose();
        }
        catch (IOException e)
        {
            Debug.LogError($"--record: finishing the file failed: {e.Message}");
        }
    }
}
