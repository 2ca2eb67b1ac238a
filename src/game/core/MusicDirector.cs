using Shellstep.Platform.Core;
using Shellstep.Platform.Packages.Audio;

namespace Shellstep.Game.Core;

/// <summary>
/// Picks the music from the game state: the menus' loop on the home screen, the world's own loop
/// during play, and at the end of a run silence under the win or loss jingle.
/// </summary>
public class MusicDirector : Behaviour
{
    [NonSerialized] private GameState? _state;

    public override void Update()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        var state = gm.gameState;
        if (state == _state) return;
        _state = state;
        switch (state)
        {
            case GameState.Play:
                int world = gm.levelManager.Exists() ? gm.levelManager.WorldIndex : 0;
                Audio.PlayMusic(Sounds.WorldMusic(world));
                break;
            case GameState.Completed:
                Audio.PlayMusic(null);
                Audio.PlaySound(Sounds.LevelComplete);
                break;
            case GameState.GameOver:
                Audio.PlayMusic(null);
                Audio.PlaySound(Sounds.GameOver);
                break;
            default:
                Audio.PlayMusic(Sounds.MenuMusic);
                break;
        }
    }
}
