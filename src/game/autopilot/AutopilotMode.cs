namespace Shellstep.Game.Autopilot;

/// <summary>How the automatic player plays a run. Every mode presses the end-of-run buttons.</summary>
public enum AutopilotMode
{
    /// <summary>Plays to win: fights section by section, dodges and rolls.</summary>
    Play,

    /// <summary>Never touches the screen during a run (a player who put the phone down): the enemies win.</summary>
    Idle,

    /// <summary>Walks straight at the nearest enemy and stands in its fire: no dodging, no rolling.</summary>
    Reckless,
}
