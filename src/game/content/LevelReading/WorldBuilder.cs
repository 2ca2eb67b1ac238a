/*
 * Turns a WorldData into a template tree: a root with World and WorldTheme, and below it one
 * object per section in list order. Build sets up the root and, for a tutorial, the hint boards,
 * then calls BuildSection for each section, which makes the geometry, hazards, pickups, bots and
 * road. Nearly all boxes come from two helpers: Piece makes a visible box with a collider, Trigger
 * an unseen one that only detects. Positions are in section space because objects are parented
 * under the section, which sits at its origin. Bot packs are templates of their own, which the
 * section only refers to. Nothing is validated here; ranges come from WorldFileReader and layout
 * rules from WorldChecks.
 */
using System.Numerics;
using Shellstep.Game.Ambient;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>
/// Builds the dormant world template a level file describes, from the named prefabs: sections
/// in order, their geometry (marked static so it can be merged), spawn points and bot packs, bot
/// section, road with its barrier, pickups, hazards and the tutorial's hints.
/// </summary>
internal static class WorldBuilder
{
    public static GameObject Build(WorldData w)
    {
        // Runs before any piece is made, since the pieces below take their layer from GameLayers.
        GameLayers.Define();
        var root = GameObject.CreateTemplate(w.Name);
        var world = root.AddComponent<World>();
        world.worldname = w.Worldname;
        world.worldidx = w.Worldidx;
        var theme = root.AddComponent<WorldTheme>();
        theme.floorColor = w.Theme.Floor;
        theme.accentColor = w.Theme.Accent;
        theme.fogColor = w.Theme.Fog;
        theme.ambientLight = w.Theme.Ambient;
        theme.fogStart = w.Theme.FogStart;
        theme.fogEnd = w.Theme.FogEnd;
        // Hints hang from the root and not from a section, so their positions count from the
        // level's origin.
        if (w.Tutorial) BuildHints(root, w);

        // List order is the order of play: WorldChecks tests the road of section i against the
        // floors of section i + 1.
        for (int i = 0; i < w.Sections.Count; i++)
            world.sections.Add(BuildSection(root.transform, w, i));
        return root;
    }

    private static readonly Color HintBack = new(0.1f, 0.12f, 0.16f, 0.75f);

    private static void BuildHints(GameObject root, WorldData w)
    {
        // A hint kind absent from the file comes back as null, and Hint then returns an empty
        // object, so all three fields are still set.
        var tutorialist = root.AddComponent<Tutorialist>();
        tutorialist.moveDrag = Hint(root.transform, "MoveDragTip", w.Hints.GetValueOrDefault("drag"));
        tutorialist.RollTip = Hint(root.transform, "RollTip", w.Hints.GetValueOrDefault("roll"));
        tutorialist.ShieldTip = Hint(root.transform, "ShieldTip", w.Hints.GetValueOrDefault("shield"));
    }

    /// <summary>A board standing in the level, tilted toward the camera, with the hint's words.</summary>
    private static GameObject Hint(Transform parent, string name, HintData? hint)
    {
        var go = new GameObject(name, parent);
        if (hint == null) return go;
        go.transform.localPosition = hint.Pos;
        go.transform.localRotation = Mathx.Euler(50f, 0f, 0f);
        // Brings canvas units down to level units: the 700 by 160 board below ends up 7 wide and
        // 1.6 high.
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(700f, 160f);
        go.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        Ui.Image(Ui.Stretched("Back", go.transform), HintBack).raycastTarget = false;
        var textRect = Ui.Stretched("Text", go.transform);
        // Insets the words by 30 at the sides and 16 above and below, which leaves 640 by 128 of
        // the board for text.
        textRect.offsetMin = new Vector2(30f, 16f);
        textRect.offsetMax = new Vector2(-30f, -16f);
        var text = Ui.Text(textRect, hint.Text, 64);
        text.color = Color.white;
        text.raycastTarget = false;
        // A long hint shrinks to fit its board rather than running past it.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 28;
        text.resizeTextMaxSize = 64;
        return go;
    }

    private static GameObject BuildSection(Transform worldRoot, WorldData w, int index)
    {
        var s = w.Sections[index];
        // An unnamed section is called by its place, counted from 1: index 0 gives "Section 1".
        // The name is used again in the names of its bot packs.
        var go = new GameObject(s.Name.Length > 0 ? s.Name : $"Section {index + 1}", worldRoot);
        go.transform.localPosition = s.Origin;
        var section = go.AddComponent<Section>();

        var geometry = new GameObject("Geometry", go.transform);
        // Ramps and arcs arrive here already cut into boxes, so section.floors can hold more
        // entries than the file has floors: an arc of 6 segments adds 6. Walls and dead zones are
        // not added to that list.
        foreach (var piece in s.WalkablePieces())
            section.floors.Add(Piece(geometry.transform, "Floor", piece, isStatic: true, GameLayers.Ground));
        foreach (var wall in s.Walls) Piece(geometry.transform, "Wall", wall, isStatic: true, GameLayers.Obstacle);
        foreach (var zone in s.DeadZones)
        {
            // Piece gives the zone a solid collider; it has to become a trigger, or bodies would
            // stand on the zone instead of entering it. No layer is passed, so it stays on layer
            // 0.
            var dz = Piece(geometry.transform, "DeadZone", zone, isStatic: true);
            dz.GetComponent<BoxCollider>()!.isTrigger = true;
            dz.AddComponent<DeadZone>();
            DeadZoneLook.Apply(dz, zone.Size);
        }

        if (s.Lasers.Count + s.LaserGuns.Count > 0)
        {
            var hazards = new GameObject("Lasers", go.transform);
            // WalkablePieces works out ramp and arc boxes anew on each pass, so the list is made
            // once and shared by all lasers and guns. Its boxes are in section space, like the
            // emitter positions they are compared with.
            var ground = s.WalkablePieces().ToList();
            foreach (var l in s.Lasers)
                LaserPrefabs.Sweeper(hazards.transform, l.From, l.To, l.Yaw, LevelGeometry.FloorBelow(ground, l.From, l.From.Y - LaserPrefabs.BeamHeight),
                    l.Length, l.Damage, l.MovementDuration, l.Delay);
            foreach (var g in s.LaserGuns)
                LaserPrefabs.Gun(hazards.transform, g.Muzzle, g.Yaw, LevelGeometry.FloorBelow(ground, g.Muzzle, g.Muzzle.Y - LaserPrefabs.BeamHeight),
                    g.AttackDelay, g.MaxLength, g.Damage);
        }

        if (s.LaserEnemies.Count > 0)
        {
            // Beside the bot packs, not in them: the section does not wait for what cannot be killed.
            var group = new GameObject("LaserEnemies", go.transform);
            // Lifted 0.1 above the position in the file, the same lift that BuildPack gives to
            // bots.
            foreach (var e in s.LaserEnemies)
                LaserEnemyPrefab.Build(group.transform, e.Pos + new Vector3(0f, 0.1f, 0f), e.Yaw, e.Settings, ContentPrefabs.Enemies);
        }

        for (int r = 0; r < s.Rides.Count; r++)
        {
            var ride = s.Rides[r];
            RidePrefabs.Build(go.transform, $"Ride {r + 1}", ride.Door, ride.Points, ride.Speed, ride.End, ride.Exit, ride.StandUp, w.Theme.Wall);
        }

        // Needs a current engine, because the pickup templates are looked up for it; a section
        // without fountains does not touch it.
        foreach (var fountain in s.Fountains)
            FountainPrefab.Build(go.transform, fountain.Pos, fountain.Yaw, fountain.CoinCount, fountain.Delay, PickupTemplates.For(Engine.Current!));

        if (s.Decorations.Count > 0)
        {
            var group = new GameObject("Decorations", go.transform);
            foreach (var d in s.Decorations) Decoration(group.transform, d);
        }

        // Made for each section, even one without packs, since the boss and immediate-win flags
        // live on it. It is both the one entry added to botSections and the selected one.
        var bsObject = new GameObject("BotSection", go.transform);
        var bs = bsObject.AddComponent<BotSection>();
        bs.is_Boss_Bot_Section = s.Boss;
        bs.winImmediate = s.WinImmediate;
        section.botSections.Add(bsObject);
        section.selectedBotSection = bs;

        // Marker and pack are added in the same pass, so botSpawnPositions[p] belongs to
        // botPacks[p]; keep the two lists in step. The yaw is put on the marker only. WorldChecks
        // turns bot offsets by that yaw when it tests where they stand.
        for (int p = 0; p < s.BotPacks.Count; p++)
        {
            var pack = s.BotPacks[p];
            var spawn = new GameObject($"Spawn {p + 1}", go.transform);
            spawn.transform.localPosition = pack.Spawn;
            spawn.transform.localRotation = Mathx.Euler(0f, pack.Yaw, 0f);
            section.botSpawnPositions.Add(spawn);
            section.botPacks.Add(BuildPack($"{w.Name} {go.name} Pack {p + 1}", pack));
        }

        if (s.Coins.Count > 0) Place(go.transform, "Coins", ContentPrefabs.Coin, s.Coins);
        if (s.Health.Count > 0) Place(go.transform, "Pickups", ContentPrefabs.Health, s.Health);
        if (s.ExitDoor != null) Trigger(go.transform, "ExitDoor", s.ExitDoor).tag = "exitdoor";
        if (s.ShieldTip != null) Trigger(go.transform, "ShieldTipZone", s.ShieldTip).AddComponent<ShieldTipper>();
        // Without a road, as in the last section, nextroad is left unset.
        if (s.Road != null) section.nextroad = BuildRoad(go.transform, s.Road, w.Theme);
        return go;
    }

    /// <summary>
    /// Builds one pack as a separate template, with bots placed relative to the pack's own origin
    /// and not to the section.
    /// </summary>
    private static GameObject BuildPack(string name, BotPackData data)
    {
        var pack = GameObject.CreateTemplate(name);
        pack.AddComponent<BotPack>();
        foreach (var bot in data.Bots)
        {
            // Centres the row on bot.At along X: 3 bots with spacing 2 stand at -2, 0 and 2, and 2
            // bots at -1 and 1. A single bot stands at bot.At itself.
            for (int i = 0; i < bot.Count; i++)
            {
                // A hand above the floor: the turret's line of sight to a soldier ends at its feet.
                var at = bot.At + new Vector3((i - (bot.Count - 1) * 0.5f) * bot.Spacing, 0.1f, 0f);
                var copy = PrefabLibrary.Place(bot.Prefab, pack.transform, at);
                if (bot.RollTipper) copy.AddComponent<RollTipper>();
            }
        }
        return pack;
    }

    private static void Place(Transform section, string group, string prefabName, List<Vector3> points)
    {
        var parent = new GameObject(group, section);
        foreach (var p in points) PrefabLibrary.Place(prefabName, parent.transform, p);
    }

    private static GameObject BuildRoad(Transform section, RoadData data, ThemeData theme)
    {
        // The road is not static because MovePlatform slides it from From to To; merged geometry
        // could not move. It is on the ground layer like the floors.
        var road = Piece(section, "Road", new BoxPiece(data.From, data.Size, Vector3.Zero, theme.Accent), isStatic: false, GameLayers.Ground);
        var move = road.AddComponent<MovePlatform>();
        move.toPos = data.To;
        move.moveSpeed = data.MoveSpeed;
        // The barrier is parented to the section, not to the road, so the road's scale and its
        // slide are not passed on to it.
        if (data.Barrier is { } b) move.haalt = BuildBarrier(section, b, theme);
        return road;
    }

    private static GameObject BuildBarrier(Transform section, BarrierData b, ThemeData theme)
    {
        var go = new GameObject("Barrier", section) { layer = GameLayers.Obstacle };
        go.transform.localPosition = b.Pos;
        // One collider spans the whole barrier, in addition to the collider that Piece puts on
        // each box.
        go.AddComponent<BoxCollider>().size = b.Size;
        go.AddComponent<BoxController>();
        // A barrier of 6 by 2 with 3 columns and 2 rows has cells of 2 by 1, with centres at x -2,
        // 0, 2 and y -0.5, 0.5. Columns and rows must be at least 1, which the reader's ranges
        // ensure.
        var cell = new Vector3(b.Size.X / b.Columns, b.Size.Y / b.Rows, b.Size.Z);
        for (int r = 0; r < b.Rows; r++)
            for (int c = 0; c < b.Columns; c++)
            {
                var center = new Vector3(-b.Size.X * 0.5f + cell.X * (c + 0.5f), -b.Size.Y * 0.5f + cell.Y * (r + 0.5f), 0f);
                var color = (r + c) % 2 == 0 ? theme.Accent : theme.Wall;
                // At 0.94 of its cell a box leaves a narrow gap to its neighbours: a cell 2 wide
                // holds a box 1.88 wide.
                Piece(go.transform, "Box", new BoxPiece(center, cell * 0.94f, Vector3.Zero, color), isStatic: false, GameLayers.Obstacle);
            }
        return go;
    }

    /// <summary>A trigger box of the level (doors, hint zones), placed and turned like a piece.</summary>
    internal static GameObject Trigger(Transform parent, string name, BoxPiece box)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = box.Pos;
        go.transform.localRotation = Mathx.Euler(box.Rot);
        var c = go.AddComponent<BoxCollider>();
        // The size goes on the collider and the object's scale stays 1, unlike in Piece, so
        // anything later parented here is not stretched.
        c.size = box.Size;
        c.isTrigger = true;
        return go;
    }

    /// <summary>A shape to look at (no collider); one that never moves nor changes colour joins the merged level geometry.</summary>
    private static void Decoration(Transform parent, DecorationData d)
    {
        var go = new GameObject("Decoration", parent);
        go.transform.localPosition = d.Box.Pos;
        go.transform.localRotation = Mathx.Euler(d.Box.Rot);
        go.transform.localScale = d.Box.Size;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(d.Shape);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = ContentMaterials.Get(d.Box.Color);
        renderer.isStatic = d.Spin == null && d.Palette == null;
        if (d.Palette != null) go.AddComponent<RandomColor>().colors = [.. d.Palette];
        // What follows is only for spinning shapes; a still one is complete at this point.
        if (d.Spin is not { } spin) return;
        if (spin.Random)
        {
            var r = go.AddComponent<RotationRandom>();
            (r.x, r.y, r.z) = (spin.X, spin.Y, spin.Z);
            (r.minSpeed, r.maxSpeed, r.changeInterval) = (spin.MinSpeed, spin.MaxSpeed, spin.ChangeInterval);
        }
        else
        {
            var r = go.AddComponent<Rotation>();
            (r.x, r.y, r.z) = (spin.X, spin.Y, spin.Z);
            (r.speed, r.reverse) = (spin.Speed, spin.Reverse);
        }
    }

    /// <summary>A box with its mesh, material and collider; the unit cube scaled to the piece's size.</summary>
    private static GameObject Piece(Transform parent, string name, BoxPiece box, bool isStatic, int layer = 0)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.transform.localPosition = box.Pos;
        go.transform.localRotation = Mathx.Euler(box.Rot);
        // The scale carries the piece's size for mesh and collider alike, which is why no size is
        // set on the collider below. A child put under a piece would be stretched with it.
        go.transform.localScale = box.Size;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Cube);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = ContentMaterials.Get(box.Color);
        renderer.isStatic = isStatic;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
