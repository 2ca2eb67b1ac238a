using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Physics;
using Shellstep.Platform.UI;
using Shellstep.Platform.Testing;

namespace Shellstep.Game.Tests.Player;

/// <summary>A joystick whose axes the test sets directly.</summary>
public sealed class StubStick : Joystick
{
    public void Set(float h, float v) => input = new Vector2(h, v);
}

/// <summary>Test-only enemy: records the damage bullets deal.</summary>
public sealed class DummyTarget : Behaviour, IPlayerBulletTarget
{
    public float taken;

    public void TakeDamage(float damage) => taken += damage;
}

/// <summary>Small scenes for the player's behaviours: a manager object, a floor, enemies, the real player template.</summary>
internal static class PlayerKit
{
    public static void ResetStatics() => GameKit.ResetStatics();

    /// <summary>A bare scene built by <paramref name="build"/> after a game manager object (state Start) and the game's layers.</summary>
    public static EngineFixture Scene(Action build, params (string Key, float Value)[] floats)
    {
        ResetStatics();
        var f = EngineFixture.WithTempData();
        foreach (var (k, v) in floats) f.Store.SetFloat(k, v);
        GameLayers.Define();
        f.Load(() =>
        {
            Manager();
            build();
        });
        return f;
    }

    public static GameManager Manager()
    {
        var go = new GameObject("GameManager");
        var gm = go.AddComponent<GameManager>();
        var panels = go.AddComponent<PanelManager>();
        go.AddComponent<LevelManager>();
        go.AddComponent<CoinManager>();
        go.AddComponent<TapticManager>();
        go.AddComponent<FileManager>();
        panels.hudPanel = new GameObject("HUDPanel");
        var over = new GameObject("GameOverPanel");
        over.SetActive(false);
        panels.gameOverPanel = over;
        return gm;
    }

    public static void Play() => GameManager.instance!.gameState = GameState.Play;

    /// <summary>A static floor whose top is at height <paramref name="top"/>.</summary>
    public static GameObject Floor(float top = 0f, float size = 60f)
    {
        var go = new GameObject("Floor") { layer = GameLayers.Ground };
        go.transform.position = new Vector3(0f, top - 0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return go;
    }

    /// <summary>An enemy stand-in: tagged, on the enemy layer, with a collider and a damage recorder.</summary>
    public static DummyTarget Enemy(Vector3 at, string tag = "enemy")
    {
        var go = new GameObject("Enemy") { tag = tag, layer = GameLayers.Enemy };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.2f, 0.6f);
        return go.AddComponent<DummyTarget>();
    }

    public static GameObject Wall(Vector3 at)
    {
        var go = new GameObject("Wall") { layer = GameLayers.Obstacle };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 3f, 0.3f);
        return go;
    }

    /// <summary>The real player template, placed on the floor.</summary>
    public static GameObject SpawnPlayer(Vector3 at) => EngineObject.Instantiate(PlayerScene.Template(Engine.Current!), at, Quaternion.Identity);
}
