/*
 * Checks the host from its command line to its saved output: parsing options, refusing unusable
 * files, feeding scripted or automatic input, and a complete headless run. Bad text is refused by
 * CommandLine.TryParse with a message, while unusable files and malformed scripts surface as a
 * FormatException from HostSession.Create or ScriptedInput.Parse. The input tests step an
 * EngineFixture by hand and poll Input after every frame. Creating a session may replace the
 * static log sinks, so tests that get a session running restore them in a finally block.
 */
using System.Text.Json;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Input;
using Shellstep.Platform.Storage;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Core;

using Input = Shellstep.Platform.Input.Input;

public sealed class HostTests
{
    /// <summary>
    /// Each row pairs arguments with a part of the message they must give. The frame count has to
    /// fit an int: 215000 s at 0.0001 s is 2,150,000,000 frames, above int.MaxValue
    /// (2,147,483,647). Steps are checked against their own range even when the resulting count
    /// would be small, as with 1 s steps over 900 s.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "-3" }, "--frames")]
    [InlineData(new[] { "--dt", "0" }, "--dt")]
    [InlineData(new[] { "--size", "540x960" }, "unknown option '--size'")] // a window's option: the program adds it
    [InlineData(new[] { "--screenshot", "abc" }, "--screenshot")]
    [InlineData(new[] { "--frames", "2", "--seconds", "1" }, "together")]
    [InlineData(new[] { "--dt", "1e-300", "--seconds", "1" }, "--dt takes seconds from 0.0001 to 0.333 (got '1e-300')")]
    [InlineData(new[] { "--dt", "0.00009" }, "--dt takes")]
    [InlineData(new[] { "--dt", "0.3334" }, "--dt takes")]
    [InlineData(new[] { "--dt", "1", "--seconds", "900" }, "--dt takes")]
    [InlineData(new[] { "--dt", "NaN" }, "--dt takes")]
    [InlineData(new[] { "--dump", "" }, "--dump needs a file (got an empty value)")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder (got an empty value)")]
    [InlineData(new[] { "--input", " " }, "--input needs a file (got an empty value)")]
    [InlineData(new[] { "--dump", "--headless" }, "--dump needs a file (got the option '--headless')")]
    [InlineData(new[] { "--world", "0" }, "--world takes a world number from 1 (got '0')")]
    [InlineData(new[] { "--world", "two" }, "--world takes a world number from 1 (got 'two')")]
    [InlineData(new[] { "--seconds", "1e300" }, "more frames than a run can count")]
    [InlineData(new[] { "--seconds", "215000", "--dt", "0.0001" }, "more frames than a run can count")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds takes")]
    [InlineData(new[] { "--screenshot", "5:" }, "--screenshot takes FRAME:FILE")]
    [InlineData(new[] { "--screenshot", "5: " }, "--screenshot takes FRAME:FILE")]
    public void BadCommandLinesAreRefusedWithAReason(string[] args, string expected)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(expected, error);
        // The reason must fit on one line, whatever the bad value was.
        Assert.DoesNotContain('\n', error!);
    }

    // The ends of each range are accepted: the smallest and largest frame time, the first world,
    // the longest run a frame count can hold.
    [Theory]
    [InlineData("--dt", "0.0001")]
    [InlineData("--dt", "0.3333333333333333")]
    [InlineData("--world", "1")]
    [InlineData("--seconds", "0")]
    [InlineData("--seed", "-5")]
    public void OptionValuesAtTheEndsOfTheirRangesAreAccepted(string option, string value)
    {
        // The parser's own message is passed on, so a failing row shows why the value was refused.
        Assert.True(CommandLine.TryParse([option, value], out _, out var error), error);
    }

    [Fact]
    public void TheLongestCountableRunIsAccepted_AndOneFrameMoreIsNot()
    {
        // At the default 1/60 s: int.MaxValue - 1 frames is the most a run can count.
        double most = (int.MaxValue - 1) / 60.0;
        // The "R" format keeps the double intact through text, and the invariant culture keeps a
        // decimal point on any machine. A rounded or localised number could land on the wrong side
        // of the limit.
        Assert.True(CommandLine.TryParse(["--seconds", most.ToString("R", System.Globalization.CultureInfo.InvariantCulture)], out var o, out _));
        // 2147483646 / 60 is 35791394.1 s. Turning it back into frames must give the same count,
        // without rounding up to one more.
        Assert.Equal(int.MaxValue - 1, RunLimits.For(new HostOptions { Headless = true, Seconds = o.Seconds }).FrameLimit);
        // One more 1/60 s would need int.MaxValue frames, the first count that is refused.
        Assert.False(CommandLine.TryParse(["--seconds", (most + 1.0 / 60).ToString("R", System.Globalization.CultureInfo.InvariantCulture)], out _, out _));
    }

    /// <summary>
    /// The first value picks a case in the switch of the test below, so a new row needs an arm
    /// there unless the default fits. {0} stands for the path that the case produces.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "input-folder", "--input {0} is a folder, not a script file" },
        { "input-missing", "--input {0} does not exist" },
        { "dump-folder", "--dump {0} is a folder; give a file" },
        { "log-folder", "--log {0} is a folder; give a file" },
        { "log-under-a-file", "--log {0} cannot be opened" },
        { "shot-folder", "--screenshot {0} is a folder; give a file" },
        { "record-folder", "--record {0} is a folder; give a file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void FilesTheRunCannotUseAreRefusedBeforeItStarts(string kind, string expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "shellstep-host-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        // Copied to an array before Create runs, so the finally block restores these sinks even if
        // the live collection has changed by then.
        var sinks = Debug.Sinks.ToArray();
        try
        {
            var folder = Path.Combine(dir, "a-folder");
            Directory.CreateDirectory(folder);
            var aFile = Path.Combine(dir, "a-file");
            // An ordinary file that one case uses as if it were a folder, so a log beneath it
            // cannot be opened on any system.
            File.WriteAllText(aFile, "");
            var o = new HostOptions { Headless = true, DataDir = Path.Combine(dir, "data") };
            // Each assignment sets the option and also yields its path for the expected message.
            // "shot-folder" falls to the default arm, because screenshots are a list and are added
            // after the switch.
            string path = kind switch
            {
                "input-folder" => o.InputFile = folder,
                "input-missing" => o.InputFile = Path.Combine(dir, "nothing.jsonl"),
                "dump-folder" => o.DumpFile = folder,
                "log-folder" => o.LogFile = folder,
                "log-under-a-file" => o.LogFile = Path.Combine(aFile, "x.log"),
                "record-folder" => o.RecordFile = folder,
                _ => folder,
            };
            if (kind == "shot-folder") o.Screenshots.Add((3, folder));
            var e = Assert.Throws<FormatException>(() => HostSession.Create(o, new SteppedClock(), s => s.Engine.Scenes.Register("One", 0, () => { })));
            // Only the start is compared, which leaves room for a system-dependent reason after
            // it.
            Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, path), e.Message);
            // The check a host makes before it opens a window says the same.
            var early = Assert.Throws<FormatException>(() => HostSession.CheckOptions(o));
            Assert.Equal(e.Message, early.Message);
            // Refused before the data folder was touched, or with everything it opened let go.
            using var again = DataFolderLock.TryTake(Path.Combine(dir, "data"), out _, out var inUse);
            // inUse would be true if the refused session still held the folder. The lock taken
            // here is released at the end of the try block, before the folder is deleted.
            Assert.False(inUse);
        }
        finally
        {
            Debug.SetSinks(sinks);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AnInputThatCannotBeReadIsRefusedWithTheReason()
    {
        // The two paths below are Linux devices, so on other systems the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // Both paths exist and neither is a folder, so the simpler checks let them through.
        // Reading the first from its start gives an I/O error; the second delivers zero bytes
        // without end or line break, so an unbounded read would never return.
        foreach (var path in new[] { "/proc/self/mem", "/dev/zero" })
        {
            var e = Assert.Throws<FormatException>(() => HostSession.Create(new HostOptions { Headless = true, InputFile = path }, new SteppedClock(), _ => { }));
            Assert.StartsWith($"--input {path} cannot be read (", e.Message);
        }
    }

    [Fact]
    public void AFullCommandLineParses()
    {
        Assert.True(CommandLine.TryParse(
            ["--headless", "--data-dir", "D", "--dt", "0.02", "--seconds", "3", "--seed", "7", "--screenshot", "100:/tmp/a.png", "--world", "2"],
            out var o, out _));
        Assert.True(o.Headless);
        Assert.Equal("D", o.DataDir);
        // 3 s at 0.02 s a frame makes 150 frames, which shows that the parsed step and duration
        // reach RunLimits together.
        Assert.Equal(150, RunLimits.For(o).FrameLimit);
        Assert.Equal((100, "/tmp/a.png"), o.Screenshots.Single());
        Assert.Equal(2, o.World);
    }

    [Theory]
    [InlineData("{\"t\": 1, \"type\": \"jump\"}", 2, "unknown type")]
    [InlineData("{\"type\": \"down\", \"x\": 0.5, \"y\": 0.5}", 2, "\"t\"")]
    [InlineData("{\"t\": 1, \"type\": \"down\", \"x\": 1.5, \"y\": 0.5}", 2, "\"x\"")]
    [InlineData("{\"t\": 1, \"type\": \"key\", \"key\": \"Banana\"}", 2, "unknown key")]
    [InlineData("{\"t\": 1, \"type\": \"tap\"}", 2, "target")]
    [InlineData("not json", 2, "script.jsonl:2")]
    [InlineData("{\"t\": 1, \"type\": \"down\", \"button\": \"middle\"}", 2, "unknown button")]
    [InlineData("{\"t\": 1, \"type\": \"key\", \"key\": \"M\", \"button\": \"right\"}", 2, "down and up lines only")]
    [InlineData("{\"t\": 1, \"type\": \"down\", \"button\": \"right\", \"x\": 0.5, \"y\": 0.5}", 2, "no position")]
    [InlineData("{\"t\": 1, \"type\": \"up\", \"button\": 2}", 2, "\"left\" or \"right\"")]
    public void MalformedInputLinesNameTheirLine(string badLine, int lineNumber, string expected)
    {
        var lines = new[] { "{\"t\": 0, \"type\": \"down\", \"x\": 0.5, \"y\": 0.5}", badLine };
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(lines, "script.jsonl"));
        Assert.Contains($"script.jsonl:{lineNumber}", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void ScriptedPointerAndKeysArriveAtTheirGameTimes()
    {
        using var f = new EngineFixture(frameTime: 0.1);
        f.Load(() => { });
        // At 0.1 s a frame, t 0.2 falls due in frame 2 and t 0.4 in frame 4. The x of 0.25 on a
        // 540 wide screen gives 135, and y 0.0 gives the full height of 960. The release is due
        // with the press but has to wait for frame 3.
        var script = ScriptedInput.Parse([
            "{\"t\": 0.2, \"type\": \"down\", \"x\": 0.25, \"y\": 0.0}",
            "{\"t\": 0.2, \"type\": \"up\"}",
            "{\"t\": 0.4, \"type\": \"key\", \"key\": \"M\"}",
        ]);
        f.Engine.Input.Source = script;
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            f.Step();
            // Polled once after every step, so a press or release flag belongs to the frame just
            // stepped, and one that lasted longer would show up twice.
            if (Input.GetMouseButtonDown(0)) seen.Add($"down@{Time.frameCount}:{Input.mousePosition.X},{Input.mousePosition.Y}");
            if (Input.GetMouseButtonUp(0)) seen.Add($"up@{Time.frameCount}");
            if (Input.GetKeyDown(KeyCode.M)) seen.Add($"M@{Time.frameCount}");
        }
        // a press and release due in one frame are spread over two; y is measured from the top
        Assert.Equal(["down@2:135,960", "up@3", "M@4"], seen);
    }

    [Fact]
    public void ScriptedRightButtonIsHeldBesideThePointerWithoutMovingIt()
    {
        using var f = new EngineFixture(frameTime: 0.1);
        f.Load(() => { });
        // Frame 1 presses the left button. Frame 2 takes the right press, and the right release
        // must wait because that button has already changed. In frame 3 both releases go through,
        // as they concern different buttons.
        var script = ScriptedInput.Parse([
            "{\"t\": 0.1, \"type\": \"down\", \"x\": 0.5, \"y\": 0.5}",
            "{\"t\": 0.2, \"type\": \"down\", \"button\": \"right\"}",
            "{\"t\": 0.2, \"type\": \"up\", \"button\": \"right\"}",
            "{\"t\": 0.2, \"type\": \"up\", \"button\": \"left\"}",
        ]);
        f.Engine.Input.Source = script;
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            f.Step();
            string state = $"{(Input.GetMouseButton(0) ? "L" : "-")}{(Input.GetMouseButton(1) ? "R" : "-")}";
            if (Input.GetMouseButtonDown(1)) state += " Rdown";
            if (Input.GetMouseButtonUp(1)) state += " Rup";
            seen.Add(state);
            // Lines for the right button carry no position, so the pointer must stay where the
            // left press put it: half of 540 and half of 960.
            Assert.Equal(270f, Input.mousePosition.X);
            Assert.Equal(480f, Input.mousePosition.Y);
        }
        // each button changes at most once a frame, and lines are taken in order: the left release
        // waits behind the right one
        Assert.Equal(["L-", "LR Rdown", "-- Rup", "--", "--", "--"], seen);
        Assert.False(Input.GetMouseButton(2));
    }

    [Fact]
    public void HeadlessRunStopsAtItsFrameLimitAndDumpsState()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shellstep-host-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var o = new HostOptions { Headless = true, Frames = 60, DataDir = dir, DumpFile = Path.Combine(dir, "dump.json") };
            using (var s = HostSession.Create(o, new SteppedClock(), s => s.Engine.Scenes.Register("One", 0, () =>
                   {
                       new GameObject("thing") { tag = "Coin" };
                       PlayerPrefs.SetInt("Coin", 5);
                   })))
            {
                // Runs without a view of its own making; the 60 frame limit ends it, and 0 is the
                // exit code of a normal end.
                Assert.Equal(0, HostLoop.RunHeadless(s));
            }
            // Read after the session has been disposed, so the dump is checked as the finished run
            // leaves it.
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "dump.json")));
            var root = doc.RootElement;
            Assert.Equal(60, root.GetProperty("frame").GetInt32());
            Assert.Equal("One", root.GetProperty("scene").GetString());
            Assert.Equal(5, root.GetProperty("store").GetProperty("ints").GetProperty("Coin").GetInt32());
            // Single also fails on extra objects, so the dump must hold the scene's one object and
            // nothing of the engine's own.
            var obj = root.GetProperty("objects").EnumerateArray().Single();
            Assert.Equal("thing", obj.GetProperty("name").GetString());
            Assert.Equal("Coin", obj.GetProperty("tag").GetString());
            Assert.True(File.Exists(Path.Combine(dir, DataFolder.PrefsFileName)));
        }
        finally
        {
            Debug.SetSinks(new ConsoleLogSink());
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Holds the pointer down at a fixed place whatever the game time. The x value acts as a mark
    /// by which a test recognises whose input arrived.
    /// </summary>
    private sealed class HoldAt(float x) : IInputSource
    {
        public void Sample(InputSample sample, double gameTime)
        {
            sample.PointerHeld = true;
            sample.PointerPosition = new System.Numerics.Vector2(x, 1f);
        }
    }

    [Fact]
    public void TheAutomaticPlayerDrivesTheInputOnlyWhenAskedForAndOffered()
    {
        void Scene(HostSession s) => s.Engine.Scenes.Register("One", 0, () => new GameObject("thing"));
        try
        {
            var pilot = new HoldAt(7f);
            using (var s = HostSession.Create(new HostOptions { Headless = true, Autopilot = true }, new SteppedClock(), s => { Scene(s); s.AutomaticPlayer = pilot; }))
            {
                // The player is already connected when Create returns, before Begin and before any
                // frame.
                Assert.Same(pilot, s.Engine.Input.Source);
                Assert.True(s.InputIsDriven);
                s.Begin();
                // Input is sampled as part of a frame, so one has to run before the held button
                // and its position can be seen.
                s.Engine.Frame(1 / 60.0);
                Assert.True(Input.GetMouseButton(0));
                Assert.Equal(7f, Input.mousePosition.X);
            }
            // Offered but not asked for: the host's own input stays in charge.
            using (var s = HostSession.Create(new HostOptions { Headless = true }, new SteppedClock(), s => { Scene(s); s.AutomaticPlayer = new HoldAt(1f); }))
            {
                Assert.Null(s.Engine.Input.Source);
                Assert.False(s.InputIsDriven);
            }
            // Asked for but not offered, or together with a script: refused before anything runs.
            Assert.Throws<ArgumentException>(() => HostSession.Create(new HostOptions { Headless = true, Autopilot = true }, new SteppedClock(), Scene));
            // Assert.Throws accepts this exact type only, while a missing input file gives a
            // FormatException. The clash of options must therefore be found before the file is
            // looked at.
            Assert.Throws<ArgumentException>(() => HostSession.Create(new HostOptions { Headless = true, Autopilot = true, InputFile = "x.jsonl" }, new SteppedClock(), Scene));
        }
        finally
        {
            Debug.SetSinks(new ConsoleLogSink());
        }
    }
}
