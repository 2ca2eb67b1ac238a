namespace Shellstep.Platform.Core;

/// <summary>
/// A behaviour type whose Start reads neither the frame's time nor input and needs nothing another
/// Start of its scene makes (it fills a pool, say). When its scene is switched in over standing
/// frames, such Starts run there, in queue order and a slice at a time, so that the scene's first
/// frame does not pay for them. Anywhere else its Start runs as any other.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class StartsAheadAttribute : Attribute
{
}
