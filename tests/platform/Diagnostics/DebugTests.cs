/*
 * Checks which messages reach which log sinks, and that a message no sink wants is not even built.
 * The sink list belongs to the static Debug class, so each test installs its own sinks and Dispose
 * puts the earlier ones back. The last test drives a RecentLogSink directly, without Debug.
 */
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Tests.Diagnostics;

public sealed class DebugTests : IDisposable
{
    /// <summary>
    /// Copied as the test instance is created, before the test body replaces the sinks.
    /// </summary>
    private readonly ILogSink[] _previous = Debug.Sinks.ToArray();

    public void Dispose() => Debug.SetSinks(_previous);

    private int _formatted;

    /// <summary>
    /// Called from inside the interpolated strings, so the counter rises only when a message is
    /// really formatted.
    /// </summary>
    private int Counted()
    {
        _formatted++;
        return 7;
    }

    [Theory]
    [InlineData(LogLevel.Info, 3)]     // every level wanted: every message is built
    [InlineData(LogLevel.Warning, 2)]  // info lines are not built at all
    [InlineData(LogLevel.Error, 1)]
    [InlineData(LogLevel.Off, 0)]
    public void InterpolatedMessagesAreBuiltOnlyForLevelsASinkWants(LogLevel sinkLevel, int expectedBuilt)
    {
        var capture = new CaptureLogSink(sinkLevel);
        Debug.SetSinks(capture);
        Debug.Log($"info {Counted()}");
        Debug.LogWarning($"warning {Counted()}");
        Debug.LogError($"error {Counted()}");
        Assert.Equal(expectedBuilt, _formatted);
        Assert.Equal(expectedBuilt, capture.Lines.Count);
        Assert.All(capture.Lines, l => Assert.EndsWith(" 7", l.Message));
    }

    [Fact]
    public void EachSinkGetsOnlyItsLevelsAndABrokenSinkDoesNotStopTheOthers()
    {
        var all = new CaptureLogSink(LogLevel.Info);
        var errors = new CaptureLogSink(LogLevel.Error);
        // The throwing sink comes first, so an exception that escaped it would keep the other two
        // from getting the line.
        Debug.SetSinks(new ThrowingSink(), all, errors);
        Debug.Log("a");
        Debug.LogWarning("b");
        Debug.LogError("c");
        Assert.Equal(["a", "b", "c"], all.Lines.Select(l => l.Message));
        Assert.Equal(["c"], errors.Lines.Select(l => l.Message));
    }

    private sealed class ThrowingSink : ILogSink
    {
        public LogLevel MinLevel => LogLevel.Info;

        public void Write(LogLevel level, string message) => throw new IOException("disk gone");
    }

    [Fact]
    public void TheRecentLinesKeepTheLastOnesInOrder_AcrossTheWrap()
    {
        var sink = new RecentLogSink(capacity: 4);
        Assert.Empty(sink.Snapshot());
        sink.Write(LogLevel.Info, "a");
        sink.Write(LogLevel.Warning, "b");
        Assert.Equal(["[I] a", "[W] b"], sink.Snapshot());
        sink.Write(LogLevel.Error, "c");
        sink.Write(LogLevel.Info, "d");
        Assert.Equal(["[I] a", "[W] b", "[E] c", "[I] d"], sink.Snapshot()); // exactly full
        sink.Write(LogLevel.Info, "e");
        Assert.Equal(["[W] b", "[E] c", "[I] d", "[I] e"], sink.Snapshot()); // the oldest goes
        // Nine writes go round the four slots more than twice, so the order must hold wherever the
        // wrap falls; n5 to n8 remain.
        for (int i = 0; i < 9; i++) sink.Write(LogLevel.Info, $"n{i}");
        Assert.Equal(["[I] n5", "[I] n6", "[I] n7", "[I] n8"], sink.Snapshot());
    }
}
