namespace Shellstep.Platform.Packages.Paths;

/// <summary>What a distance beyond either end of a path means.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Wrap around to the start.</summary>
    Loop = 0,

    /// <summary>Turn back at each end (ping-pong).</summary>
    Reverse = 1,

    /// <summary>Stay at the end.</summary>
    Stop = 2,
}
