using System.Numerics;
using Shellstep.Game.Level;
using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>
/// Simple worlds built from code so the whole flow runs before the real level content exists:
/// a row of sections, each a floor, a spawn point, a bot section with one pack of placeholder bots,
/// and a road to the next section; the last section holds the boss.
/// </summary>
public static class TestWorlds
{
    public const float SectionLength = 20f;

    /// <summary>A world template of <paramref name="sectionCount"/> sections (at least 1).</summary>
    public static GameObject BuildWorld(string name, string worldname, int worldidx, int sectionCount, int botsPerPack = 2)
    {
        var root = GameObject.CreateTemplate(name);
        var world = root.AddComponent<World>();
        world.worldname = worldname;
        world.worldidx = worldidx;
        var soldiers = BuildPack(name + " Pack", botsPerPack, boss: false);
        var boss = BuildPack(name + " BossPack", 1, boss: true);
        for (int i = 0; i < sectionCount; i++)
        {
            bool last = i == sectionCount - 1;
            world.sections.Add(BuildSection(root.transform, i, last ? boss : soldiers, last));
        }
        return root;
    }

    /// <summary>The tutorial: a short world with the hint objects of the tutorial.</summary>
    public static GameObject BuildTutorial()
    {
        var root = BuildWorld("Tutorial", "tutorial", 0, 2, botsPerPack: 1);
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

    private static GameObject BuildPack(string name, int bots, bool boss)
    {
        var pack = GameObject.CreateTemplate(name);
        pack.AddComponent<BotPack>();
        for (int i = 0; i < bots; i++)
        {
            var bot = new GameObject(boss ? "Boss" : $"Bot {i + 1}", pack.transform);
            bot.tag = boss ? "enemyboss" : "enemy";
            bot.transform.localPosition = new Vector3((i - (bots - 1) * 0.5f) * 2f, 0f, 0f);
            bot.AddComponent<PlaceholderBot>().boss = boss;
        }
        return pack;
    }
}
