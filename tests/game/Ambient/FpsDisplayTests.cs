/*
 * Tests for the frame-rate readout, first alone on a small canvas and then inside the whole game.
 * Readout builds the canvas and hands back the fixture together with the text, and the caller must
 * dispose the fixture. The tests step frames by hand and compare the text right before and right
 * after a refresh is due. The in-game test also swaps the shared settings store, so it has to put
 * the old one back at the end.
 */
using System.Globalization;
using Shellstep.Game.Ambient;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Storage;
using Shellstep.Platform.Testing;
using Shellstep.Platform.UI;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Ambient;

public class FpsDisplayTests
{
    private static (EngineFixture F, Text Text) Readout()
    {
        // 1/64 s frames add up to half a second exactly, so the refresh frame is exact.
        var f = new EngineFixture(frameTime: 1.0 / 64.0);
        Text? text = null;
        f.Load(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = new GameObject("FPS", canvas.transform);
            go.AddComponent<RectTransform>();
            text = go.AddComponent<Text>();
            go.AddComponent<FPSDisplay>().fpsText = text;
        });
        return (f, text!);
    }

    [Fact]
    public void ItRefreshesEveryHalfSecondWithTheMeanRateAndAStoppedFrameStillCounts()
    {
        var (f, text) = Readout();
        using (f)
        {
            f.Step(31);
            Assert.Equal("", text.text); // still not yet just before half a second
            f.Step();
            Assert.Equal("64.00 FPS", text.text);
            f.Step(16);
            Time.timeScale = 0f;
            // These ten frames raise the frame count but not the clock, so the next refresh is
            // still 16 running frames away.
            f.Step(10); // frames of a stopped clock add nothing and do not bring the refresh nearer
            Time.timeScale = 1f;
            f.Step(15);
            Assert.Equal("64.00 FPS", text.text);
            f.Step();
            // The second window holds 42 frames: 32 at a rate of 64 and ten that add 0, so 2048 /
            // 42 reads "48.76 FPS".
            Assert.Equal((32 * 64f / 42).ToString("F2", CultureInfo.InvariantCulture) + " FPS", text.text);
        }
    }

    [Fact]
    public void WithoutATextItSaysSoAndSwitchesItselfOff()
    {
        using var f = new EngineFixture();
        FPSDisplay? fps = null;
        f.Load(() => fps = new GameObject("FPS").AddComponent<FPSDisplay>());
        f.Step();
        Assert.False(fps!.enabled);
        Assert.Contains("Please assign a Text object to display FPS!", f.Log.Messages(Platform.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void InTheGameF3OrTheSettingShowsTheReadout()
    {
        var saved = UserSettings.Store;
        // The store is static and shared with other tests, hence the restore in the finally block.
        UserSettings.Store = new SettingsStore(null);
        try
        {
            using var f = StartGame(("tutorialLevel", 1));
            f.Step(2);
            Assert.False(Obj("FPSDisplay").activeSelf);
            f.PressKey(KeyCode.F3);
            // Longer than the half-second refresh, so the readout has a number by the time it is
            // checked.
            f.StepSeconds(0.6);
            Assert.True(UserSettings.Current.ShowFps);
            Assert.True(Obj("FPSDisplay").activeSelf);
            Assert.Equal("60.00 FPS", Obj("FPSDisplay").GetComponent<Text>()!.text);
            UserSettings.Update(s => s with { ShowFps = false });
            f.Step();
            Assert.False(Obj("FPSDisplay").activeSelf);
        }
        finally
        {
            UserSettings.Store = saved;
        }
    }
}
