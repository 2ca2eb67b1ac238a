/*
 * Builds an indented JSON snapshot of the running engine and writes it to disk. Build walks the
 * engine's active scene and the preference store, lets registered contributors add their own
 * properties between the two, and returns the text. TryWrite is a separate step that takes any
 * text, so the caller joins the two. The contributor list is static, so it outlives a single run
 * until ClearContributors empties it.
 */
using System.Numerics;
using System.Text.Json;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Hosting;

/// <summary>The run's state as JSON: frame, time, scene, store, every scene object, plus contributors.</summary>
public static class StateDump
{
    private static IStateDumpContributor[] _contributors = [];

    /// <summary>
    /// Replaces the array instead of changing it, so a Build already looping over the old one is
    /// undisturbed. Adding the same contributor twice makes it write twice.
    /// </summary>
    public static void AddContributor(IStateDumpContributor c) => _contributors = [.. _contributors, c];

    public static void ClearContributors() => _contributors = [];

    public static string Build(Engine engine, PrefsStore store)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream, before
        // the bytes are read below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", Time.frameCount);
            w.WriteNumber("time", Math.Round(Time.timeAsDouble, 6));
            w.WriteString("scene", engine.ActiveScene.name);
            w.WriteStartObject("store");
            w.WriteStartObject("ints");
            foreach (var kv in store.Ints) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in store.Floats)
            {
                // JSON has no NaN or infinity and WriteNumber throws on them, so such values are
                // written as strings.
                if (float.IsFinite(kv.Value)) w.WriteNumber(kv.Key, kv.Value);
                else w.WriteString(kv.Key, kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteEndObject();
            foreach (var c in _contributors)
            {
                // A contributor writes straight into the root object, so it must use named
                // properties and close whatever it opens. An exception is logged and the next
                // contributor still runs.
                try { c.Write(w); }
                catch (Exception e) { Debug.LogError($"state dump: {c.GetType().Name} failed: {e.Message}"); }
            }
            w.WriteStartArray("objects");
            foreach (var go in engine.ActiveScene.AllObjects())
            {
                w.WriteStartObject();
                w.WriteString("name", go.name);
                w.WriteString("path", Hierarchy.PathOf(go));
                w.WriteString("tag", go.tag);
                w.WriteBoolean("active", go.activeInHierarchy);
                WriteVector(w, "position", go.transform.position);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    public static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(v.X, 4));
        w.WriteNumberValue(Math.Round(v.Y, 4));
        w.WriteNumberValue(Math.Round(v.Z, 4));
        w.WriteEndArray();
    }

    /// <summary>Writes atomically so a reader never sees half a dump.</summary>
    public static bool TryWrite(string path, string json)
    {
        // Only I/O and access errors become false; others, such as the ArgumentException for an
        // empty path, reach the caller.
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The temporary file sits beside the target, so the move stays within one directory
            // and replaces an older dump.
            var tmp = full + ".tmp";
            File.WriteAllText(tmp, json);
            File.Move(tmp, full, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"could not write the dump to '{path}': {e.Message}");
            return false;
        }
    }
}
