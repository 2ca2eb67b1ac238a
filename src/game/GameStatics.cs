using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Game.UI;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;

namespace Shellstep.Game;

/// <summary>
/// Every piece of the game's static state that points into a running engine, in one place: the
/// singletons each behaviour sets in Awake, the pools, the coin-label handlers, the sections
/// waiting for late joins, the player links, the start world and the code-built worlds, and the
/// engine statics the game's scenes fill (the render settings' sun, swipe listeners). A process
/// that runs one engine after another (tests, benchmarks) resets them between engines, so the new
/// one starts from nothing. Process-wide art caches (meshes, textures, animator controllers) are
/// not engine state and stay. A test checks that nothing else in the assembly holds an object.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameManager.instance = null;
        LevelManager.startWorld = null;
        CoinManager.ClearUpdateCoinText();

        World.instance = null;
        LevelSlider.instance = null;
        Tutorialist.instance = null;
        BotSection.ClearPendingJoins();

        PlayerController.instance = null;
        FollowPath.instance = null;
        SpiderController.instance = null;
        SphereController.instance = null;
        ShieldTime.instance = null;
        RangeController.instance = null;
        PlayerHealth.instance = null;
        CameraManager.instance = null;

        FieldOfVIew.instance = null;
        ObjectPooler.instance = null;
        ObjectPoolerBullet.instance = null;
        PlayerBulletPool.instance = null;
        ExplosionPool.instance = null;
        Combat.Impacts.ObjectPool.ObjectPools.Clear();
        Combat.Impacts.BulletImpactManager.ResetInstance();

        CollectController.instance = null;
        UpgradeMoment.instance = null;
        SkinManager.instance = null;
        SkinManager.ClearOnChange();
        CurrentItemChange.instance = null;
        PlayerLink.Clear();

        GameTemplates.WorldsOverride = null;

        // Engine statics the game's scenes fill: the look (with its sun light) and swipe listeners.
        RenderSettings.Reset();
        SwipeDetector.ClearSwipeHandlers();
    }
}
