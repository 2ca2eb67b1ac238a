using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Combat;

/// <summary>
/// The game scene in play with the spawned world taken away, so a test places only the enemies it
/// means to watch; the player machine stands at its spawn point (0, 0, 2).
/// </summary>
internal static class EnemyFight
{
    public static EngineFixture Start(int worldIndex = 0)
    {
        var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        Gm.levelManager.WorldIndex = worldIndex; // after the world pages, which write it every frame on the home screen
        f.Step();
        if (Gm.levelManager.wrld.Exists()) EngineObject.DestroyImmediate(Gm.levelManager.wrld);
        f.Step();
        return f;
    }

    public static EnemyPrefabs Kit(EngineFixture f) => GameTemplates.For(f.Engine).Enemies;

    public static GameObject Soldier(EngineFixture f, SoldierKind kind, Vector3 at)
        => EngineObject.Instantiate(Kit(f).Soldier(kind), at, Mathx.Euler(0f, 180f, 0f));

    /// <summary>A bot section holding <paramref name="bots"/>, as a spawned pack leaves it.</summary>
    public static BotSection Section(params GameObject[] bots)
    {
        var bs = new GameObject("TestBotSection").AddComponent<BotSection>();
        foreach (var b in bots)
        {
            bs.bots.Add(b.transform);
            b.GetComponent<IBotSectionMember>()!.BotSection = bs;
        }
        return bs;
    }

    public static PlayerHealth PlayerHp => PlayerHealth.instance!;

    public static Collider Body => PlayerHp.GetComponentsInChildren<Collider>().First(c => c.CompareTag("body"));
}
