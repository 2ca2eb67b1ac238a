using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Game.Tests;

/// <summary>
/// Simple worlds built from code, so tests of the game flow see worlds of a known shape:
/// a row of sections, each a floor, a spawn point, a bot section with one pack of foot soldiers,
/// and a road to the next section; the last section holds the boss.
/// </summary>
public static class TestWorlds
{
    public const float SectionLength = 20f;

    /// <summary>The tutorial and three worlds of 4, 5 and 6 sections.</summary>
    public static (GameObject? Tutorial, IReadOnlyList<GameObject> Levels) Set(EnemyPrefabs kit)
    {
        var pickups = PickupTemplates.For(Engine.Current!);
        return (BuildTutorial(kit, pickups),
            [BuildWorld("World 1", "world1", 1, 4, kit, pickups: pickups), BuildWorld("World 2", "world2", 2, 5, kit, pickups: pickups), BuildWorld("World 3", "world3", 3, 6, kit, pickups: pickups)]);
    }

    /// <summary>A world template of <paramref name="sectionCount"/> sections (at least 1).</summary>
    public static GameObject BuildWorld(string name, string worldname, int worldidx, int sectionCount, EnemyPrefabs kit, int botsPerPack = 2, PickupTemplates? pickups = null)
    {
        var root = GameObject.CreateTemplate(name);
        var world = root.AddComponent<World>();
        world.worldname = worldname;
        world.worldidx = worldidx;
        var soldiers = BuildPack(name + " Pack", botsPerPack, kit);
        var larger = BuildPack(name + " Pack+", botsPerPack + 1, kit);
        var boss = kit.BossPack(name + " BossPack");
        for (int i = 0; i < sectionCount; i++)
        {
            bool last = i == sectionCount - 1;
            var section = BuildSection(root.transform, i, last ? boss : i < 2 ? soldiers : larger, last);
            world.sections.Add(section);
            // a health pickup off to the side of every ordinary section
            if (!last && pickups != null)
                pickups.AddHealthPickup(section.transform, new Vector3(3f, 0f, SectionLength * 0.4f));
        }
        return root;
    }

    /// <summary>The tutorial: a short world with the hint objects of the tutorial.</summary>
    public static GameObject BuildTutorial(EnemyPrefabs kit, PickupTemplates? pickups = null)
    {
        var root = BuildWorld("Tutorial", "tutorial", 0, 2, kit, botsPerPack: 1, pickups);
        var tutorialist = root.AddComponent<Tutorialist>();
        tutorialist.moveDrag = new GameObject("MoveDragTip", root.transform);
        tutorialist.RollTip = new GameObject("RollTip", root.transform);
        tutorialist.ShieldTip = new GameObject("ShieldTip", root.transform);
        var shieldZone = new GameObject("ShieldTipZone", root.transform);
        shieldZone.transform.localPosition = new Vector3(0f, 0f, SectionLength * 0.5f);
        shieldZone.AddComponent<ShieldTipper>();
        return root;
    }

    private static GameObject BuildSection(Transform world, int index, GameObject pack, bool last)
    {
        var go = new GameObject($"Section {index + 1}", world);
        go.transform.localPosition = new Vector3(0f, 0f, index * SectionLength);
        var section = go.AddComponent<Section>();

        var floor = new GameObject("Floor", go.transform);
        section.floors.Add(floor);

        var spawn = new GameObject("SpawnPoint", go.transform);
        spawn.transform.localPosition = new Vector3(0f, 0f, SectionLength * 0.6f);
        section.botSpawnPositions.Add(spawn);
        section.botPacks.Add(pack);

        var bsObject = new GameObject("BotSection", go.transform);
        var bs = bsObject.AddComponent<BotSection>();
        bs.is_Boss_Bot_Section = last;
        section.botSections.Add(bsObject);
        section.selectedBotSection = bs;

        if (!last)
        {
            var road = new GameObject("Road", go.transform);
            road.transform.localPosition = new Vector3(0f, 0f, SectionLength);
            road.AddComponent<MovePlatform>();
            section.nextroad = road;
        }
        return go;
    }

    /// <summary>Grunts and gunners by turns, side by side; they wander around the pack's spot.</summary>
    private static GameObject BuildPack(string name, int bots, EnemyPrefabs kit)
    {
        var pack = GameObject.CreateTemplate(name);
        pack.AddComponent<BotPack>();
        for (int i = 0; i < bots; i++)
        {
            var kind = i % 2 == 0 ? SoldierKind.Grunt : SoldierKind.Gunner;
            // A hand above the floor: the turret's line of sight to a soldier ends at its feet.
            var at = new Vector3((i - (bots - 1) * 0.5f) * 3f, 0.1f, (i % 2) * 1.5f);
            kit.Soldier(kind, pack.transform, pack.transform, at, $"Bot {i + 1}");
        }
        return pack;
    }
}
