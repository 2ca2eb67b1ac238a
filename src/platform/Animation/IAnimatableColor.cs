using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Animation;

/// <summary>A component whose colour clips can key (UI images and texts). Clips bound to "color.r/g/b/a" write through it.</summary>
public interface IAnimatableColor
{
    Color color { get; set; }
}

/// <summary>A component whose alpha clips can key (canvas groups). Clips bound to "alpha" write through it.</summary>
public interface IAnimatableAlpha
{
    float alpha { get; set; }
}
