/*
 * Turns the bytes of a prefs.json or of a state dump into a name-to-int table. The byte-array
 * reader does the judging and pairs each null with a reason; the path reader only loads the file,
 * answers "missing" itself and hands the rest over. DumpInts gives no reasons: a dump without the
 * expected shape ends in an exception.
 */
using System.Text.Json;

namespace Shellstep.Chaos;

/// <summary>Reads prefs.json the way a checker must: any bytes at all, judged without trusting them.</summary>
internal static class PrefsFile
{
    /// <summary>The int table of a well-formed file; null (with the reason) for anything else.</summary>
    public static Dictionary<string, int>? TryReadInts(byte[] bytes, out string reason)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { reason = "the top level is not an object"; return null; }
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            // An object without "ints" is accepted and gives an empty table, so null is kept for
            // refusals.
            if (root.TryGetProperty("ints", out var t))
            {
                if (t.ValueKind != JsonValueKind.Object) { reason = "\"ints\" is not an object"; return null; }
                foreach (var e in t.EnumerateObject())
                {
                    if (!e.Value.TryGetInt32(out var v)) { reason = $"\"ints\".\"{e.Name}\" is not an int"; return null; }
                    // Assigning by index lets a repeated name through with its last value:
                    // {"a":1,"a":2} gives a = 2.
                    ints[e.Name] = v;
                }
            }
            if (root.TryGetProperty("floats", out var f) && f.ValueKind != JsonValueKind.Object) { reason = "\"floats\" is not an object"; return null; }
            reason = "";
            return ints;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return null;
        }
    }

    public static Dictionary<string, int>? TryReadInts(string path, out string reason)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            reason = "missing";
            return null;
        }
        return TryReadInts(bytes, out reason);
    }

    /// <summary>The ints of a state dump's store.</summary>
    public static Dictionary<string, int> DumpInts(string dumpPath, out JsonElement root)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dumpPath));
        // The clone outlives the document, which is disposed on return; without it the caller
        // could not read root.
        root = doc.RootElement.Clone();
        return root.GetProperty("store").GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32(), StringComparer.Ordinal);
    }
}
