using System.Buffers;
using System.Text;

namespace Shellstep.Desktop.UI;

/// <summary>
/// A line of text as NUL-terminated UTF-8 for Raylib, in a caller's stack buffer (or a pooled
/// array for very long lines), so drawing and measuring text allocates nothing.
/// </summary>
internal ref struct Utf8Line
{
    public const int StackBytes = 512;

    private byte[]? _rented;

    public Utf8Line(ReadOnlySpan<char> text, Span<byte> stack)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        var buffer = max <= stack.Length ? stack : (_rented = ArrayPool<byte>.Shared.Rent(max));
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        Bytes = buffer[..(n + 1)];
    }

    /// <summary>The encoded line with its terminating zero.</summary>
    public Span<byte> Bytes { get; }

    public void Dispose()
    {
        if (_rented != null) ArrayPool<byte>.Shared.Return(_rented);
        _rented = null;
    }
}
