/*
 * Plays haptic feedback as timed runs of device presets. A pattern is reduced to a type, a pause
 * and a count, which a coroutine on this behaviour plays pulse by pulse. Support is checked once,
 * before that coroutine starts.
 */
using System.Collections;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Packages.Haptics;

namespace Shellstep.Game.Core;

/// <summary>Turns the game's haptic types into device presets, optionally repeated with a pause.</summary>
public class TapticManager : Behaviour
{
    public void ImpactPattern(HapticTypes type)
    {
        switch (type)
        {
            // Success becomes five light pulses 0.1 s apart; types without a case play nothing
            // here.
            case HapticTypes.Success:
                Impact(HapticTypes.LightImpact, 0.1f, 5);
                break;
            case HapticTypes.Failure:
                Impact(HapticTypes.Failure, 0f, 1);
                break;
        }
    }

    public void Impact(HapticTypes type, float delay, int count)
    {
        if (Haptics.isSupported) StartCoroutine(_Impact(type, delay, count));
    }

    public IEnumerator _Impact(HapticTypes type, float delay, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Haptics.Haptic(GetType(type));
            // The pause also follows the last pulse, and a count of 0 plays nothing.
            yield return new WaitForSeconds(delay);
        }
    }

    public HapticPreset GetType(HapticTypes type) => type switch
    {
        HapticTypes.LightImpact => HapticPreset.LightImpact,
        HapticTypes.MediumImpact => HapticPreset.MediumImpact,
        HapticTypes.HeavyImpact => HapticPreset.HeavyImpact,
        HapticTypes.Failure => HapticPreset.Failure,
        HapticTypes.Success => HapticPreset.Success,
        _ => HapticPreset.LightImpact,
    };
}
