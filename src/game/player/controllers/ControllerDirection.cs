namespace Shellstep.Game.Player;

/// <summary>Which axes a controller moves along: x only, z only, both, or toward one of four edge points.</summary>
public enum ControllerDirection
{
    Horizontal = 0,
    Vertical = 1,
    Both = 2,
    Line = 3,
}

/// <summary>The axis a finger-rotate controller turns its pivot about.</summary>
public enum RotateDirection
{
    RotateZ = 0,
    RotateY = 1,
    RotateX = 2,
}
