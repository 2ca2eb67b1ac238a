/*
 * Parses level text into a tree of JNode values. Parse encodes the text as UTF-8, tables where
 * each line starts, and lets ReadValue descend recursively with one reader passed by reference.
 * Faults found by ReadValue come back as an error text with a null node, while syntax faults
 * arrive as JsonException; Parse turns both into a message and a line.
 */
using System.Text;
using System.Text.Json;

namespace Shellstep.Game.Content;

internal enum JKind { Object, Array, String, Number, Bool, Null }

/// <summary>
/// A parsed JSON value that remembers where it stood (its path and line), so a level file's
/// problems can be reported at their place. Built with <see cref="Utf8JsonReader"/>, which keeps
/// byte offsets that map back to lines.
/// </summary>
internal sealed class JNode
{
    /// <summary>
    /// Tells which member holds the value; the others keep their defaults, so Number is 0 on a text
    /// node too.
    /// </summary>
    public JKind Kind;
    public string Path = "";
    public int Line;
    public string? Text;
    public double Number;
    public bool Bool;
    public List<JNode> Items = [];
    /// <summary>
    /// A list keeps the fields in file order.
    /// </summary>
    public List<KeyValuePair<string, JNode>> Fields = [];

    /// <summary>
    /// Null means the key is absent or this is not an object; a field written as null returns a
    /// node of kind Null.
    /// </summary>
    public JNode? this[string key]
    {
        get
        {
            foreach (var kv in Fields)
                if (kv.Key == key) return kv.Value;
            return null;
        }
    }

    public string KindName => Kind switch
    {
        JKind.Object => "an object",
        JKind.Array => "a list",
        JKind.String => "text",
        JKind.Number => "a number",
        JKind.Bool => "true or false",
        _ => "null",
    };

    /// <summary>Parses <paramref name="text"/>; a syntax error comes back as <paramref name="error"/> with its line.</summary>
    public static JNode? Parse(string text, out string? error, out int errorLine)
    {
        error = null;
        errorLine = 0;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the file is empty";
            errorLine = 1;
            return null;
        }
        // Token offsets count bytes, so the line table must be built from the same bytes.
        var bytes = Encoding.UTF8.GetBytes(text);
        var lineStarts = LineStarts(bytes);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            reader.Read();
            var root = ReadValue(ref reader, "", lineStarts, out error);
            // Reading past the root makes the reader check what follows it. After a failure this
            // is skipped, so the reader stays at the fault and the line below is right: for a
            // repeated field, that of the second key.
            if (root != null && reader.Read()) error = "more than one value in the file";
            if (error != null)
            {
                errorLine = LineOf(lineStarts, reader.TokenStartIndex);
                return null;
            }
            return root;
        }
        catch (JsonException e)
        {
            error = FirstSentence(e.Message);
            // LineNumber counts from zero.
            errorLine = (int)(e.LineNumber ?? 0) + 1;
            return null;
        }
    }

    /// <summary>
    /// Cuts off the position that JsonException appends, as its zero-based line would contradict
    /// errorLine.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (i > 0 ? message[..i] : message).TrimEnd(' ', '.');
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so the caller's
    /// next Read reaches the following sibling. A null result means an error, never a JSON null.
    /// </summary>
    private static JNode? ReadValue(ref Utf8JsonReader r, string path, List<long> lines, out string? error)
    {
        error = null;
        var node = new JNode { Path = path, Line = LineOf(lines, r.TokenStartIndex) };
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
                node.Kind = JKind.Object;
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    var key = r.GetString()!;
                    int keyLine = LineOf(lines, r.TokenStartIndex);
                    // Under "a[0]" the key "b" gives "a[0].b"; at the root it is just "b".
                    string childPath = path.Length == 0 ? key : path + "." + key;
                    if (node[key] != null)
                    {
                        error = $"{childPath}: the field is given twice";
                        return null;
                    }
                    r.Read();
                    var child = ReadValue(ref r, childPath, lines, out error);
                    if (child == null) return null;
                    // A value that opens on the line after its key is reported at the key.
                    child.Line = Math.Min(child.Line, keyLine);
                    node.Fields.Add(new(key, child));
                }
                break;
            case JsonTokenType.StartArray:
                node.Kind = JKind.Array;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    var child = ReadValue(ref r, $"{path}[{node.Items.Count}]", lines, out error);
                    if (child == null) return null;
                    node.Items.Add(child);
                }
                break;
            case JsonTokenType.String:
                node.Kind = JKind.String;
                node.Text = r.GetString();
                break;
            case JsonTokenType.Number:
                node.Kind = JKind.Number;
                node.Number = r.GetDouble();
                break;
            case JsonTokenType.True or JsonTokenType.False:
                node.Kind = JKind.Bool;
                node.Bool = r.GetBoolean();
                break;
            default:
                node.Kind = JKind.Null;
                break;
        }
        return node;
    }

    /// <summary>
    /// "a\nbc\n" gives 0, 2, 5. Windows line ends work too, since the carriage return just ends its
    /// line.
    /// </summary>
    private static List<long> LineStarts(byte[] bytes)
    {
        var starts = new List<long> { 0 };
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') starts.Add(i + 1);
        return starts;
    }

    private static int LineOf(List<long> starts, long offset)
    {
        int i = starts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }
}
