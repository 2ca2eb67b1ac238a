using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Shellstep.Platform.Storage;

/// <summary>
/// Reads and writes the prefs file: <c>{"ints": {"key": 1}, "floats": {"key": 2.5}}</c>.
/// JSON has no NaN or infinities, so those floats are written as the strings "NaN", "Infinity"
/// and "-Infinity" and read back from them; every other float is written shortest round-trip.
/// Other top-level members (from a newer version of the game) are kept as they were read and
/// written back after the two tables, so a save does not drop them.
/// </summary>
internal static class PrefsJson
{
    private const string IntsName = "ints";
    private const string FloatsName = "floats";

    public static byte[] Serialize(PrefsSnapshot snapshot)
    {
        var sb = new StringBuilder(64 + 24 * (snapshot.Ints.Length + snapshot.Floats.Length));
        sb.Append("{\"").Append(IntsName).Append("\": {");
        for (var i = 0; i < snapshot.Ints.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            AppendKey(sb, snapshot.Ints[i].Key);
            sb.Append(snapshot.Ints[i].Value.ToString(CultureInfo.InvariantCulture));
        }
        sb.Append("}, \"").Append(FloatsName).Append("\": {");
        for (var i = 0; i < snapshot.Floats.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            AppendKey(sb, snapshot.Floats[i].Key);
            AppendFloat(sb, snapshot.Floats[i].Value);
        }
        sb.Append('}');
        foreach (var (name, raw) in snapshot.Extras)
        {
            sb.Append(", ");
            AppendKey(sb, name);
            sb.Append(raw);
        }
        sb.Append('}');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static void AppendKey(StringBuilder sb, string key)
    {
        // The relaxed encoder keeps non-ASCII keys readable; the file is never embedded in HTML.
        sb.Append('"').Append(JsonEncodedText.Encode(key, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString()).Append("\": ");
    }

    private static void AppendFloat(StringBuilder sb, float value)
    {
        if (float.IsNaN(value)) sb.Append("\"NaN\"");
        else if (float.IsPositiveInfinity(value)) sb.Append("\"Infinity\"");
        else if (float.IsNegativeInfinity(value)) sb.Append("\"-Infinity\"");
        else sb.Append(value.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>Parses the file's bytes; on failure gives a short reason for the log.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, float> floats, out string reason)
        => TryParse(bytes, ints, floats, null, out reason);

    /// <param name="extras">Receives the other top-level members, name and raw JSON, in file order.</param>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, float> floats,
        List<KeyValuePair<string, string>>? extras, out string reason)
    {
        // Editors on Windows like to add a byte-order mark; the reader does not skip it.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.IsEmpty) { reason = "the file is empty"; return false; }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { reason = $"the top level is {Describe(root.ValueKind)}, not an object"; return false; }

            // Unknown top-level members are ignored so a newer file still loads its known tables.
            foreach (var table in root.EnumerateObject())
            {
                if (table.NameEquals(IntsName))
                {
                    if (!ReadTable(table.Value, IntsName, ints, floats, TryReadInt, out reason)) return false;
                }
                else if (table.NameEquals(FloatsName))
                {
                    if (!ReadTable(table.Value, FloatsName, floats, ints, TryReadFloat, out reason)) return false;
                }
                else
                {
                    extras?.Add(new(table.Name, table.Value.GetRawText()));
                }
            }
            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            reason = "it is not valid JSON (" + e.Message + ")";
            return false;
        }
        catch (InvalidOperationException e)
        {
            // Raised while decoding a name or string that is not valid UTF-8.
            reason = "it holds text that is not valid UTF-8 (" + e.Message + ")";
            return false;
        }
    }

    private delegate bool ValueReader<T>(JsonElement element, out T value);

    private static bool ReadTable<T, TOther>(JsonElement table, string tableName, Dictionary<string, T> into, Dictionary<string, TOther> other,
        ValueReader<T> read, out string reason)
    {
        if (table.ValueKind != JsonValueKind.Object) { reason = $"\"{tableName}\" is {Describe(table.ValueKind)}, not an object"; return false; }
        foreach (var entry in table.EnumerateObject())
        {
            if (!read(entry.Value, out var value))
            {
                reason = $"\"{tableName}\".\"{entry.Name}\" holds {Describe(entry.Value)}, which is not a valid {(tableName == IntsName ? "32-bit int" : "float")}";
                return false;
            }
            // A key lives in one table only; a later entry replaces an earlier one, as a write would.
            other.Remove(entry.Name);
            into[entry.Name] = value;
        }
        reason = "";
        return true;
    }

    private static bool TryReadInt(JsonElement e, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out value)) return true;
        // 3.0 is an integral value and counts; 2.5 or 1e10 do not.
        if (e.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    private static bool TryReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                if (!e.TryGetDouble(out var d)) return false;
                value = (float)d;
                return float.IsFinite(value);
            case JsonValueKind.String:
                switch (e.GetString())
                {
                    case "NaN": value = float.NaN; return true;
                    case "Infinity": value = float.PositiveInfinity; return true;
                    case "-Infinity": value = float.NegativeInfinity; return true;
                    default: return false;
                }
            default:
                return false;
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number or JsonValueKind.String => Truncate(e.GetRawText()),
        _ => Describe(e.ValueKind),
    };

    private static string Truncate(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
