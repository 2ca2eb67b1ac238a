using Shellstep.Game.Core;

namespace Shellstep.Game.Training;

/// <summary>
/// The training ground's hub: it answers "Play" to every behaviour that asks and owns none of the
/// run's managers, so nothing of the game's progress (level-up flag, coins, levels) is touched here.
/// </summary>
public class TrainingGameManager : GameManager
{
    public override void Awake()
    {
        instance = this;
        gameState = GameState.Play;
    }

    public override void Start() { }

    public override void Update() { }
}
