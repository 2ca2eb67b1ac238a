namespace Shellstep.Game.Core;

/// <summary>What the game is doing now. <see cref="Replay"/> is only a request: it reloads the scene.</summary>
public enum GameState
{
    Start = 0,
    Play = 1,
    GameOver = 2,
    Completed = 3,
    Replay = 4,
    Pause = 5,
}
