namespace Shellstep.Game.Level;

/// <summary>
/// The player's health, as a dead zone sees it: touching one ends the player's game before the run
/// itself is lost. The player's health behaviour implements it.
/// </summary>
public interface IPlayerEndGame
{
    void EndGame();
}
