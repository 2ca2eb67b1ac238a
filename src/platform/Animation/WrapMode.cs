namespace Shellstep.Platform.Animation;

/// <summary>What a curve or clip does with times outside its keys.</summary>
public enum WrapMode
{
    /// <summary>Hold the first or last value.</summary>
    Clamp,
    /// <summary>Start again from the first key.</summary>
    Loop,
    /// <summary>Run back and forth.</summary>
    PingPong,
}
