/*
 * Checks which presets TapticManager plays, how often and when, using a recording device in place
 * of a real one. The device sits in the static Haptics.Current: the constructor installs it and
 * Dispose puts the silent one back, and xUnit makes a new instance per test case, so each starts
 * with an empty record. Repeats are spread over time, so the tests step the engine before reading
 * the record.
 */
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Packages.Haptics;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

public sealed class HapticsTests : IDisposable
{
    private readonly RecordingHaptics _device = new();

    public HapticsTests() => Haptics.Current = _device;

    public void Dispose() => Haptics.Current = NoHaptics.Instance;

    private static void Build() => new GameObject("Taptic").AddComponent<TapticManager>();

    private static TapticManager Taptic => Obj("Taptic").GetComponent<TapticManager>()!;

    /// <summary>
    /// Play times relative to start, rounded to hundredths so that small float errors don't break
    /// an exact comparison.
    /// </summary>
    private float[] Times(float start) => _device.Played.Select(p => MathF.Round(p.Time - start, 2)).ToArray();

    [Fact]
    public void Impact_RepeatsThePresetWithThePause()
    {
        using var f = Bare(Build);
        f.Step();
        float start = Time.time;
        Taptic.Impact(HapticTypes.HeavyImpact, 0.5f, 3);
        // Two seconds leave room for a wrong fourth play at 1.5 to show up.
        f.StepSeconds(2);
        Assert.All(_device.Played, p => Assert.Equal(HapticPreset.HeavyImpact, p.Preset));
        Assert.Equal([0f, 0.5f, 1f], Times(start));
    }

    /// <summary>
    /// Success as a pattern is five light impacts, not the Success preset; the medium and light
    /// types have no pattern and play nothing.
    /// </summary>
    [Theory]
    [InlineData(HapticTypes.Success, HapticPreset.LightImpact, 5)]
    [InlineData(HapticTypes.Failure, HapticPreset.Failure, 1)]
    [InlineData(HapticTypes.MediumImpact, HapticPreset.MediumImpact, 0)]
    [InlineData(HapticTypes.LightImpact, HapticPreset.LightImpact, 0)]
    public void ImpactPattern(HapticTypes type, HapticPreset preset, int count)
    {
        using var f = Bare(Build);
        f.Step();
        Taptic.ImpactPattern(type);
        f.StepSeconds(1);
        Assert.Equal(count, _device.Played.Count);
        Assert.All(_device.Played, p => Assert.Equal(preset, p.Preset));
        // Only the five-play row has a second entry to measure the 0.1 second pause against.
        if (count == 5) Assert.Equal(0.1f, _device.Played[1].Time - _device.Played[0].Time, 3);
    }

    /// <summary>
    /// The value 17 falls back to LightImpact instead of throwing or staying silent.
    /// </summary>
    [Theory]
    [InlineData(HapticTypes.LightImpact, HapticPreset.LightImpact)]
    [InlineData(HapticTypes.MediumImpact, HapticPreset.MediumImpact)]
    [InlineData(HapticTypes.HeavyImpact, HapticPreset.HeavyImpact)]
    [InlineData(HapticTypes.Failure, HapticPreset.Failure)]
    [InlineData(HapticTypes.Success, HapticPreset.Success)]
    [InlineData((HapticTypes)17, HapticPreset.LightImpact)]
    public void OneImpact_PlaysItsOwnPreset(HapticTypes type, HapticPreset preset)
    {
        using var f = Bare(Build);
        f.Step();
        Taptic.Impact(type, 0f, 1);
        f.Step(3);
        Assert.Equal([preset], _device.Played.Select(p => p.Preset));
    }

    [Fact]
    public void UnsupportedDevice_OrNoRepetitions_PlayNothing()
    {
        using var f = Bare(Build);
        f.Step();
        Taptic.Impact(HapticTypes.LightImpact, 0f, 0);
        Taptic.Impact(HapticTypes.LightImpact, 0f, -2);
        // Switched off only now, so the counts of 0 and -2 are tried on a supported device.
        _device.isSupported = false;
        Taptic.Impact(HapticTypes.LightImpact, 0f, 3);
        f.Step(5);
        Assert.Empty(_device.Played);
    }
}
