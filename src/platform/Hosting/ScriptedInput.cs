using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Input;

namespace Shellstep.Platform.Hosting;

/// <summary>
/// Input from a script of JSON lines: down, move, up, key (a press), keydown and keyup (a key held
/// in between), stick (the gamepad's left stick, axes in [-1, 1], y up) and tap events at game
/// times. Positions are fractions of the screen from its top-left corner. A down or up with
/// "button": "right" presses or releases the secondary button instead of the pointer (it does not
/// move the pointer). Each button changes state at most once per frame, so a press and release due
/// in the same frame are seen as two frames.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public enum Kind { Down, Move, Up, Key, Tap, KeyDown, KeyUp, Stick }

    public readonly record struct Event(double Time, Kind Type, double X, double Y, KeyCode Key, string? Target, int Line, bool Secondary = false);

    private readonly List<Event> _events;
    private int _next;
    private bool _releasePending;
    private bool _held;
    private bool _secondaryHeld;
    private Vector2 _position;
    private Vector2 _stick;
    private readonly List<KeyCode> _heldKeys = [];

    public ScriptedInput(IEnumerable<Event> events)
    {
        _events = events.OrderBy(e => e.Time).ThenBy(e => e.Line).ToList();
    }

    /// <summary>Finds the screen centre of a named target; the UI provides it. Defaults to active objects implementing <see cref="IScreenPointTarget"/>.</summary>
    public Func<string, Vector2?> ResolveTarget { get; set; } = DefaultResolve;

    public IReadOnlyList<Event> Events => _events;

    /// <summary>The largest script read (about two million events); a device such as /dev/zero never ends.</summary>
    public const int MaxScriptBytes = 128 << 20;

    /// <summary>Reads and parses a script file. Throws <see cref="IOException"/> for a file that
    /// cannot be read or is larger than <see cref="MaxScriptBytes"/>.</summary>
    public static ScriptedInput Load(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = fs.Read(buffer)) > 0)
        {
            if (bytes.Length + n > MaxScriptBytes) throw new IOException($"it is larger than {MaxScriptBytes >> 20} MB");
            bytes.Write(buffer, 0, n);
        }
        bytes.Position = 0;
        using var reader = new StreamReader(bytes);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return Parse(lines, path);
    }

    /// <summary>Parses script lines; throws <see cref="FormatException"/> naming the line for the first bad one.</summary>
    public static ScriptedInput Parse(IEnumerable<string> lines, string source = "input")
    {
        var events = new List<Event>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("//", StringComparison.Ordinal)) continue;
            try
            {
                events.Add(ParseLine(line, n));
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                throw new FormatException($"{source}:{n}: {(e is JsonException j ? NotJson(j) : e.Message)}", e);
            }
        }
        return new ScriptedInput(events);
    }

    /// <summary>The reader's complaint without its own position counting (from 0): where on the line, and its first sentence.</summary>
    private static string NotJson(JsonException e)
    {
        var what = e.Message;
        int stop = what.IndexOf(". ", StringComparison.Ordinal);
        if (stop > 0) what = what[..stop];
        return e.BytePositionInLine is long at ? $"not a JSON line (at character {at + 1}: {what})" : $"not a JSON line ({what})";
    }

    private static Event ParseLine(string line, int n)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("each line must be a JSON object");
        if (!root.TryGetProperty("t", out var tEl) || tEl.ValueKind != JsonValueKind.Number) throw new FormatException("\"t\" (game time in seconds) is missing or not a number");
        double t = tEl.GetDouble();
        if (!double.IsFinite(t) || t < 0) throw new FormatException("\"t\" must be a time of at least 0");
        if (!root.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String) throw new FormatException("\"type\" is missing");
        var type = typeEl.GetString() switch
        {
            "down" => Kind.Down,
            "move" => Kind.Move,
            "up" => Kind.Up,
            "key" => Kind.Key,
            "tap" => Kind.Tap,
            "keydown" => Kind.KeyDown,
            "keyup" => Kind.KeyUp,
            "stick" => Kind.Stick,
            var other => throw new FormatException($"unknown type '{other}' (down, move, up, key, keydown, keyup, stick, tap)"),
        };
        bool secondary = false;
        if (root.TryGetProperty("button", out var bEl))
        {
            if (type is not (Kind.Down or Kind.Up)) throw new FormatException("\"button\" belongs to down and up lines only");
            secondary = bEl.ValueKind == JsonValueKind.String ? bEl.GetString() switch
            {
                "left" => false,
                "right" => true,
                var other => throw new FormatException($"unknown button '{other}' (left, right)"),
            } : throw new FormatException("\"button\" must be \"left\" or \"right\"");
        }
        double x = 0, y = 0;
        if (secondary)
        {
            if (root.TryGetProperty("x", out _) || root.TryGetProperty("y", out _))
                throw new FormatException("a right-button line takes no position (the pointer stays where it is)");
        }
        else if (type is Kind.Down or Kind.Move)
        {
            x = Fraction(root, "x");
            y = Fraction(root, "y");
        }
        else if (type == Kind.Up)
        {
            // An up without a position leaves the pointer where it is (NaN); (0, 0) is the top-left corner.
            bool at = root.TryGetProperty("x", out _);
            x = at ? Fraction(root, "x") : double.NaN;
            y = at ? Fraction(root, "y") : double.NaN;
        }
        else if (type == Kind.Stick)
        {
            x = Axis(root, "x");
            y = Axis(root, "y");
        }
        KeyCode key = KeyCode.None;
        if (type is Kind.Key or Kind.KeyDown or Kind.KeyUp)
        {
            if (!root.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String) throw new FormatException("\"key\" is missing");
            var name = k.GetString()!;
            if (!Enum.TryParse(name, true, out key) || key == KeyCode.None || int.TryParse(name, out _)) throw new FormatException($"unknown key '{name}'");
        }
        string? target = null;
        if (type == Kind.Tap)
        {
            if (!root.TryGetProperty("target", out var tg) || tg.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(tg.GetString()))
                throw new FormatException("\"target\" (the name of a UI object) is missing");
            target = tg.GetString();
        }
        return new Event(t, type, x, y, key, target, n, secondary);
    }

    private static double Fraction(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var el) || el.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" is missing or not a number");
        double v = el.GetDouble();
        if (!double.IsFinite(v) || v < 0 || v > 1) throw new FormatException($"\"{name}\" must be a fraction of the screen in [0, 1] (got {v.ToString(CultureInfo.InvariantCulture)})");
        return v;
    }

    private static float Axis(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var el) || el.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" is missing or not a number");
        double v = el.GetDouble();
        if (!double.IsFinite(v) || v < -1 || v > 1) throw new FormatException($"\"{name}\" must be a stick axis in [-1, 1] (got {v.ToString(CultureInfo.InvariantCulture)})");
        return (float)v;
    }

    /// <summary>Pixels (origin bottom-left) of a position given as fractions from the top-left. Worked
    /// out in double precision, so that a fraction can name every pixel position a pointer reports
    /// (a float fraction cannot: near 0.73 its steps are coarser than the pixel's own).</summary>
    internal static Vector2 ToPixels(double x, double y) => new((float)(x * Screen.width), (float)((1.0 - y) * Screen.height));

    public void Sample(InputSample sample, double gameTime)
    {
        try
        {
            SamplePointerAndKeys(sample, gameTime);
        }
        finally
        {
            sample.KeysHeld.AddRange(_heldKeys);
            sample.Stick = _stick;
        }
    }

    private void SamplePointerAndKeys(InputSample sample, double gameTime)
    {
        if (_releasePending)
        {
            _releasePending = false;
            _held = false;
            sample.PointerHeld = false;
            sample.PointerPosition = _position;
            sample.SecondaryHeld = _secondaryHeld;
            return;
        }
        bool changedHeld = false, changedSecondary = false;
        while (_next < _events.Count && _events[_next].Time <= gameTime + 1e-9)
        {
            var e = _events[_next];
            if (e.Secondary)
            {
                if (changedSecondary) break; // one press or release per frame
                _next++;
                changedSecondary = _secondaryHeld != (e.Type == Kind.Down);
                _secondaryHeld = e.Type == Kind.Down;
                continue;
            }
            bool changesHeld = e.Type is Kind.Down or Kind.Up or Kind.Tap;
            if (changesHeld && changedHeld) break; // one press or release per frame
            _next++;
            switch (e.Type)
            {
                case Kind.Down:
                    _position = ToPixels(e.X, e.Y);
                    changedHeld = !_held;
                    _held = true;
                    break;
                case Kind.Move:
                    _position = ToPixels(e.X, e.Y);
                    break;
                case Kind.Up:
                    if (!double.IsNaN(e.X)) _position = ToPixels(e.X, e.Y);
                    changedHeld = _held;
                    _held = false;
                    break;
                case Kind.Key:
                    sample.KeysDown.Add(e.Key);
                    break;
                case Kind.KeyDown:
                    if (!_heldKeys.Contains(e.Key))
                    {
                        _heldKeys.Add(e.Key);
                        sample.KeysDown.Add(e.Key);
                    }
                    break;
                case Kind.KeyUp:
                    _heldKeys.Remove(e.Key);
                    break;
                case Kind.Stick:
                    _stick = new Vector2((float)e.X, (float)e.Y);
                    break;
                case Kind.Tap:
                    var p = ResolveTarget(e.Target!);
                    if (p == null)
                    {
                        Debug.LogError($"input line {e.Line}: tap target '{e.Target}' is not an active object on screen");
                        break;
                    }
                    _position = p.Value;
                    _held = true;
                    _releasePending = true;
                    changedHeld = true;
                    break;
            }
            if (_releasePending) break;
        }
        sample.PointerHeld = _held;
        sample.PointerPosition = _position;
        sample.SecondaryHeld = _secondaryHeld;
    }

    private static Vector2? DefaultResolve(string name)
    {
        var go = GameObject.Find(name);
        if (go == null) return null;
        foreach (var c in go.Components)
            if (c is IScreenPointTarget t && t.TryGetScreenCenter(out var px)) return px;
        return null;
    }
}
