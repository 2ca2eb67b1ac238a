using System.Globalization;
using System.Text;
using System.Text.Json;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Storage;

/// <summary>
/// settings.json: read once, held in memory, written atomically when it changed (at most twice a
/// second while a slider is dragged, and at exit). A broken file is kept aside with one error line
/// and the defaults apply, as for the store. A value of the wrong kind falls back to its default
/// with a warning; volumes are clamped into [0, 1].
/// </summary>
public sealed class SettingsStore
{
    public const double SaveSpacingSeconds = 0.5;

    private readonly string? _path;
    private PlayerSettings _current = PlayerSettings.Defaults;
    private bool _dirty;
    private double _lastSave = double.NegativeInfinity;
    private bool _failureReported;

    /// <param name="filePath">The backing file, or null for settings in memory only (headless runs, tests).</param>
    public SettingsStore(string? filePath)
    {
        if (filePath == null) return;
        var full = Path.GetFullPath(filePath);
        _reading = full;
        _path = AtomicFile.Load(full, "settings", "settings", Parse, () => _current = PlayerSettings.Defaults);
    }

    public string? FilePath => _path;

    public PlayerSettings Current => _current;

    public bool IsDirty => _dirty;

    /// <summary>Raised after every change, with the new settings.</summary>
    public event Action<PlayerSettings>? Changed;

    /// <summary>Replaces the settings; no-op when nothing differs.</summary>
    public void Set(PlayerSettings value)
    {
        ArgumentNullException.ThrowIfNull(value);
        value = Sanitize(value);
        if (value == _current) return;
        _current = value;
        _dirty = true;
        Changed?.Invoke(value);
    }

    public void Update(Func<PlayerSettings, PlayerSettings> change) => Set(change(_current));

    /// <summary>Saves if something changed and the last save is at least <see cref="SaveSpacingSeconds"/> old.</summary>
    public void SaveSoon(double realTime)
    {
        if (!_dirty || realTime - _lastSave < SaveSpacingSeconds) return;
        _lastSave = realTime;
        Save();
    }

    /// <summary>Writes the file now if something changed (exit).</summary>
    public void Save()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_path == null) return;
        try
        {
            AtomicFile.Write(_path, Serialize(_current));
            _failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            if (!_failureReported)
            {
                _failureReported = true;
                Debug.LogError($"settings: cannot save {_path}: {e.Message}; they apply for this session");
            }
        }
    }

    private static PlayerSettings Sanitize(PlayerSettings s) => s with
    {
        MasterVolume = Volume(s.MasterVolume),
        MusicVolume = Volume(s.MusicVolume),
        EffectsVolume = Volume(s.EffectsVolume),
        WindowWidth = s.WindowWidth is > 0 ? s.WindowWidth : null,
        WindowHeight = s.WindowHeight is > 0 ? s.WindowHeight : null,
    };

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    public static byte[] Serialize(PlayerSettings s)
    {
        var sb = new StringBuilder("{\n");
        void Num(string name, float v) => sb.Append("  \"").Append(name).Append("\": ").Append(v.ToString("R", CultureInfo.InvariantCulture)).Append(",\n");
        void Bool(string name, bool v) => sb.Append("  \"").Append(name).Append("\": ").Append(v ? "true" : "false").Append(",\n");
        void Int(string name, int? v) => sb.Append("  \"").Append(name).Append("\": ").Append(v.HasValue ? v.Value.ToString(CultureInfo.InvariantCulture) : "null").Append(",\n");
        Num("masterVolume", s.MasterVolume);
        Num("musicVolume", s.MusicVolume);
        Num("effectsVolume", s.EffectsVolume);
        Bool("mute", s.Mute);
        Bool("hapticCue", s.HapticCue);
        Bool("fullscreen", s.Fullscreen);
        Int("windowWidth", s.WindowWidth);
        Int("windowHeight", s.WindowHeight);
        Int("windowX", s.WindowX);
        Int("windowY", s.WindowY);
        Bool("vsync", s.Vsync);
        sb.Append("  \"showFps\": ").Append(s.ShowFps ? "true" : "false").Append("\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private bool Parse(byte[] bytes, out string reason)
    {
        if (TryParse(bytes, out var s, out reason, out var warnings))
        {
            _current = s;
            foreach (var w in warnings) Debug.LogWarning($"settings: {_reading}: {w}");
            return true;
        }
        return false;
    }

    private string _reading = "";

    /// <summary>The settings a file holds, read without touching it or logging (defaults when it is
    /// missing, unreadable or damaged: the store that opens it later says so and deals with it).</summary>
    public static PlayerSettings Peek(string filePath)
    {
        try
        {
            var info = new FileInfo(filePath);
            if (!info.Exists || info.Length > AtomicFile.MaxFileBytes) return PlayerSettings.Defaults;
            return TryParse(File.ReadAllBytes(filePath), out var s, out _, out _) ? s : PlayerSettings.Defaults;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return PlayerSettings.Defaults;
        }
    }

    /// <summary>Reads a settings file. Fails only for a file that is not a JSON object; single bad
    /// values are reported in <paramref name="warnings"/> and take their defaults.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out PlayerSettings settings, out string reason, out List<string> warnings)
    {
        settings = PlayerSettings.Defaults;
        warnings = [];
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.IsEmpty) { reason = "the file is empty"; return false; }
        try
        {
            var reader = new Utf8JsonReader(bytes);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { reason = "the top level is not an object"; return false; }
            var s = PlayerSettings.Defaults;
            var w = warnings;
            float F(string name, float d) => root.TryGetProperty(name, out var e) ? e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v) ? v : Bad(name, d) : d;
            bool B(string name, bool d) => root.TryGetProperty(name, out var e) ? e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => Bad(name, d) } : d;
            int? I(string name, int? d) => root.TryGetProperty(name, out var e) ? e.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.Number when e.TryGetInt32(out var v) => v,
                _ => Bad(name, d),
            } : d;
            T Bad<T>(string name, T d)
            {
                w.Add($"\"{name}\" holds {root.GetProperty(name).GetRawText()}, which is not usable; using the default");
                return d;
            }
            s = new PlayerSettings
            {
                MasterVolume = F("masterVolume", s.MasterVolume),
                MusicVolume = F("musicVolume", s.MusicVolume),
                EffectsVolume = F("effectsVolume", s.EffectsVolume),
                Mute = B("mute", s.Mute),
                HapticCue = B("hapticCue", s.HapticCue),
                Fullscreen = B("fullscreen", s.Fullscreen),
                WindowWidth = I("windowWidth", s.WindowWidth),
                WindowHeight = I("windowHeight", s.WindowHeight),
                WindowX = I("windowX", s.WindowX),
                WindowY = I("windowY", s.WindowY),
                Vsync = B("vsync", s.Vsync),
                ShowFps = B("showFps", s.ShowFps),
            };
            settings = Sanitize(s);
            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            reason = "it is not valid JSON (" + e.Message + ")";
            return false;
        }
    }
}
