using System.Globalization;
using System.Text.Json;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Packages.Analytics;
using Shellstep.Platform.Packages.Haptics;

namespace Shellstep.Platform.Tests.Packages;

public sealed class AnalyticsTests
{
    [Fact]
    public void JsonLinesSinkAppendsOneValidObjectPerEvent()
    {
        using var f = EngineFixture.WithTempData();
        // Nothing in the test creates the "sub" folder; the sink has to.
        var path = Path.Combine(f.DataDir!, "sub", "analytics.jsonl");
        var when = new DateTimeOffset(2025, 3, 4, 5, 6, 7, 890, TimeSpan.FromHours(2));
        var sink = new JsonLinesAnalytics(path, () => when);
        sink.GameStarted("2");
        // The quotes in the level name would break the line as JSON if they were not escaped.
        sink.GameFinished("level \"3\"", true, 0f);
        new JsonLinesAnalytics(path, () => when).GameFinished("2", false, 0f); // a later session appends

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal("game_started", docs[0].GetProperty("event").GetString());
        Assert.Equal("2", docs[0].GetProperty("level").GetString());
        Assert.False(docs[0].TryGetProperty("completed", out _));
        Assert.Equal("level \"3\"", docs[1].GetProperty("level").GetString());
        Assert.True(docs[1].GetProperty("completed").GetBoolean());
        Assert.Equal(0, docs[1].GetProperty("score").GetDouble());
        Assert.False(docs[2].GetProperty("completed").GetBoolean());
        var time = DateTimeOffset.Parse(docs[0].GetProperty("time").GetString()!, CultureInfo.InvariantCulture);
        // DateTimeOffset equality compares instants, so the text may use another offset, but the
        // 890 ms must survive.
        Assert.Equal(when, time);
    }

    [Fact]
    public void UnwritableSinkLogsOnceAndNeverThrows()
    {
        using var f = EngineFixture.WithTempData();
        var sink = new JsonLinesAnalytics(f.DataDir!); // a folder, not a file
        sink.GameStarted("1");
        sink.GameFinished("1", false, 0f);
        // Two events failed to write, yet only the first is reported.
        Assert.Equal(1, f.Log.Count("analytics: cannot write"));
    }

    [Fact]
    public void RecordingPackagesKeepWhatTheGameSent()
    {
        var analytics = new RecordingAnalytics();
        Analytics.Current = analytics;
        var haptics = new RecordingHaptics(supported: false);
        Haptics.Current = haptics;
        try
        {
            Analytics.GameStarted("0");
            Analytics.GameFinished("0", true, 0f);
            Assert.Equal([new AnalyticsEvent("game_started", "0", false, 0f), new AnalyticsEvent("game_finished", "0", true, 0f)], analytics.Events);
            Assert.False(Haptics.isSupported);
            Haptics.Haptic(HapticPreset.Success);
            // The call is recorded even though the device claims no haptics support.
            Assert.Equal(HapticPreset.Success, Assert.Single(haptics.Played).Preset);
        }
        finally
        {
            // Current is static and would leak the recorder into later tests. Assigning null
            // brings back the NoAnalytics default, as the last assertion shows.
            Analytics.Current = null!;
            Haptics.Current = null!;
        }
        Assert.IsType<NoAnalytics>(Analytics.Current);
    }
}
