/*
 * Checks the shake offset that a haptic cue gives frame by frame, and the table that pairs game
 * keys with Raylib keys.
 */
using Shellstep.Desktop.Audio;
using Shellstep.Desktop.Haptics;
using Shellstep.Desktop.Input;
using Shellstep.Platform.Input;

namespace Shellstep.Desktop.Tests;

public class HapticsAndKeysTests
{
    [Fact]
    public void ACueShakesThenSettlesAndStrongerShakesMore()
    {
        // Returns the largest offset seen in the first 25 ms (three steps of 1/120 s), since one
        // sample alone could miss the peak. It then steps half a second on and requires exactly
        // zero, so a cue that never settles fails here.
        float Peak(float strength)
        {
            var cue = new HapticCue(null, enabled: true);
            cue.Play(strength);
            float peak = 0f;
            for (int i = 0; i < 3; i++) peak = MathF.Max(peak, cue.Advance(1 / 120f).Length());
            for (int i = 0; i < 30; i++) cue.Advance(1 / 60f);
            Assert.Equal(0f, cue.Advance(1 / 60f).Length());
            return peak;
        }
        float light = Peak(0.1f), heavy = Peak(1f);
        Assert.True(light > 0f);
        Assert.True(heavy > light);
        Assert.True(heavy <= HapticCue.MaxShakePixels);
    }

    [Fact]
    public void SwitchedOffCuesDoNothing()
    {
        var cue = new HapticCue(null, enabled: false);
        // Switching cues off does not change Supported; only the shake goes away.
        Assert.True(cue.Supported);
        cue.Play(1f);
        Assert.Equal(0f, cue.Advance(1 / 60f).Length());
    }

    [Fact]
    public void TheKeysTheGameUsesAreMappedOnceEach()
    {
        var keys = KeyMap.Pairs.Select(p => p.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Distinct on both sides makes the table one to one: no two game keys may share a Raylib
        // key either.
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(p => p.Raylib).Distinct().Count());
        foreach (var k in new[] { KeyCode.M, KeyCode.Tab, KeyCode.F11, KeyCode.Escape, KeyCode.Space })
            Assert.Contains(k, keys);
        Assert.Equal(Raylib_cs.KeyboardKey.M, KeyMap.Pairs.Single(p => p.Key == KeyCode.M).Raylib);
    }
}
