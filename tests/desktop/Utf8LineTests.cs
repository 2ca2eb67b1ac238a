/*
 * Checks that Utf8Line yields a text's UTF-8 bytes plus a closing zero, both within and beyond the
 * caller's stack buffer.
 */
using System.Text;
using Shellstep.Desktop.UI;

namespace Shellstep.Desktop.Tests;

public class Utf8LineTests
{
    [Theory]
    [InlineData("", 1)]
    [InlineData("PLAY", 1)]
    [InlineData("Café · 1234 ½", 1)]
    [InlineData("é-line ", 200)] // longer than the stack buffer: a pooled array
    public void EncodesAsUtf8WithATerminatingZero(string part, int repeat)
    {
        // Seven characters repeated 200 times make 1,600 bytes, as é takes two.
        var text = string.Concat(Enumerable.Repeat(part, repeat));
        var line = new Utf8Line(text, stackalloc byte[Utf8Line.StackBytes]);
        try
        {
            var bytes = line.Bytes.ToArray();
            Assert.Equal(0, bytes[^1]);
            Assert.Equal(Encoding.UTF8.GetBytes(text), bytes[..^1]);
        }
        finally
        {
            line.Dispose();
        }
    }
}
