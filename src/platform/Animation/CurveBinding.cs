namespace Shellstep.Platform.Animation;

/// <summary>What kind of value a clip curve writes.</summary>
public enum CurveTarget
{
    LocalPosition,
    /// <summary>Euler degrees, applied Z, X, then Y like every rotation here.</summary>
    LocalEulerAngles,
    LocalScale,
    /// <summary>The object's active flag (on when the value is not 0).</summary>
    Active,
    /// <summary>A colour property of every material of the renderer (its own instances).</summary>
    MaterialColor,
    /// <summary>The colour of a component implementing <see cref="IAnimatableColor"/>.</summary>
    Color,
    /// <summary>The alpha of a component implementing <see cref="IAnimatableAlpha"/>.</summary>
    Alpha,
    /// <summary>A public float, int or bool field of a component type (bool: on when not 0).</summary>
    Field,
    /// <summary>The enabled flag of a behaviour type.</summary>
    Enabled,
}

/// <summary>One curve of a clip and where it writes: an object under the animator (by path), a property and a channel.</summary>
public sealed class CurveBinding
{
    /// <summary>Slash-separated child names from the animator's object; "" for the object itself.</summary>
    public required string path { get; init; }
    public required CurveTarget target { get; init; }
    /// <summary>x/y/z = 0/1/2 for vectors, r/g/b/a = 0/1/2/3 for colours.</summary>
    public int channel { get; init; }
    /// <summary>The material colour property ("_Color", "_BaseColor", "_EmissionColor") or the field name.</summary>
    public string? propertyName { get; init; }
    /// <summary>Component type for <see cref="CurveTarget.Field"/> and <see cref="CurveTarget.Enabled"/>.</summary>
    public Type? componentType { get; init; }
    public required AnimationCurve curve { get; init; }
}
