using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.Training;

/// <summary>The training ground's control colours: the chosen tab and option stand out in the accent.</summary>
public static class TrainingColors
{
    public static readonly Color TabOn = new(0.1f, 0.78f, 0.95f, 1f);
    public static readonly Color TabOff = new(0.16f, 0.19f, 0.25f, 0.92f);
    public static readonly Color OptionOn = new(1f, 0.62f, 0.18f, 1f);
    public static readonly Color OptionOff = new(0.16f, 0.19f, 0.25f, 0.85f);
}
