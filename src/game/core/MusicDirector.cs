using Shellstep.Platform.Core;
using Shellstep.Platform.Packages.Audio;

namespace Shellstep.Game.Core;

/// <summary>
/// Picks the music from the game state: the menus' loop on the home screen, the world's own loop
/// during play, and at the end of a run the win or loss jingle as the menus' loop comes back.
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
            // The jingle over the menus' loop fading in, which then runs on through the reload.
            case GameState.Completed:
                Audio.PlaySound(Sounds.LevelComplete);
                Audio.PlayMusic(Sounds.MenuMusic);
                break;
            case GameState.GameOver:
                Audio.PlaySound(Sounds.GameOver);
                Audio.PlayMusic(Sounds.MenuMusic);
                break;
            default:
                Audio.PlayMusic(Sounds.MenuMusic);
                break;
        }
    }
}
