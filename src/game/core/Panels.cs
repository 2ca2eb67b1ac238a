namespace Shellstep.Game.Core;

/// <summary>The five screens the panel switcher knows.</summary>
public enum Panels
{
    HomePanel = 0,
    HUDPanel = 1,
    LevelCompletePanel = 2,
    GameOverPanel = 3,
    ChestPanel = 4,
}
