/*
 * Parses level text into a WorldData and appends what is wrong with it to the caller's list. Read
 * parses the JSON and hands the root to World, which reads the top-level fields and then each
 * section; a section's entries go through one method per kind, such as Box, Ramp or BotPack. Each
 * of these checks field names with IsObject, reads its fields with the helpers at the end, and
 * returns null when a part it cannot do without is missing, so that the entry is dropped. The
 * theme and the tutorial flag are instance state that section reading depends on, so World sets
 * them first. A result that is not null can still have problems, so the list must be looked at
 * too.
 */
using System.Numerics;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Paths;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>
/// Reads a level file into <see cref="WorldData"/>, collecting every problem instead of stopping
/// at the first: unknown or missing fields, wrong kinds, numbers out of range, colours that do not
/// parse. The checks that need the whole world (boss last, roads joining floors...) are
/// <see cref="WorldChecks"/>.
/// </summary>
internal sealed class WorldFileReader
{
    private readonly string _file;
    /// <summary>
    /// The caller's own list; problems are appended and earlier entries are left alone.
    /// </summary>
    private readonly List<LevelProblem> _problems;
    /// <summary>
    /// The colours that pieces fall back on and that role names resolve to. It holds the default
    /// until World has read the theme, so sections must be read after that.
    /// </summary>
    private ThemeData _theme = DefaultTheme;
    /// <summary>
    /// A copy of the world's tutorial flag for the methods that do not get the WorldData; it has to
    /// be set before sections are read.
    /// </summary>
    private bool _tutorial;

    /// <summary>
    /// Used whole when the theme is missing or not an object, and in parts for hazard, ambient and
    /// the fog distances when a theme leaves them out.
    /// </summary>
    private static readonly ThemeData DefaultTheme = new(
        Color.white, Color.white, Color.white, new Color(0.9f, 0.2f, 0.2f), Color.white, new Color(0.6f, 0.6f, 0.6f), 30f, 90f);

    private WorldFileReader(string file, List<LevelProblem> problems)
    {
        _file = file;
        _problems = problems;
    }

    public static WorldData? Read(string text, string file, List<LevelProblem> problems)
    {
        var root = JNode.Parse(text, out var error, out int line);
        if (root == null)
        {
            problems.Add(new LevelProblem(file, line, "", "not valid JSON: " + error));
            return null;
        }
        return new WorldFileReader(file, problems).World(root);
    }

    private void Problem(JNode at, string message) => _problems.Add(new LevelProblem(_file, at.Line, at.Path, message));

    /// <summary>
    /// An absent field has no line of its own, so the line of the object that lacks it is given.
    /// The path still names the field: "sections[0]" and "road" give "sections[0].road", and at the
    /// root just the key.
    /// </summary>
    private void Missing(JNode obj, string key) =>
        _problems.Add(new LevelProblem(_file, obj.Line, obj.Path.Length == 0 ? key : obj.Path + "." + key, "missing"));

    /// <summary>
    /// False only when the node is not an object. An unknown field is reported but the answer is
    /// still true, so the known fields are read as well. Names must match exactly: "Pos" is
    /// reported as unknown, and "pos" then as missing where it is required.
    /// </summary>
    private bool IsObject(JNode n, params string[] allowed)
    {
        if (n.Kind != JKind.Object)
        {
            Problem(n, $"should be an object, not {n.KindName}");
            return false;
        }
        foreach (var kv in n.Fields)
            if (Array.IndexOf(allowed, kv.Key) < 0) Problem(kv.Value, $"unknown field (known: {string.Join(", ", allowed)})");
        return true;
    }

    private WorldData? World(JNode root)
    {
        if (!IsObject(root, "name", "worldname", "worldidx", "tutorial", "theme", "hints", "sections")) return null;
        var w = new WorldData { File = _file };
        w.Worldname = RequiredText(root, "worldname") ?? "";
        w.Worldidx = RequiredInt(root, "worldidx", 0, 99);
        // The name falls back to worldname when it is absent or, once reported, unusable.
        w.Name = OptionalText(root, "name") ?? w.Worldname;
        // Set before the hints and sections are read, as both report fields that belong only to
        // the tutorial.
        w.Tutorial = _tutorial = OptionalBool(root, "tutorial", false);
        Hints(root, w);
        // Must come before the sections: their default colours and role names are taken from
        // _theme at the moment each piece is read.
        if (root["theme"] is { } theme) _theme = Theme(theme);
        else Missing(root, "theme");
        w.Theme = _theme;
        // A section that is not an object is dropped, so an index in w.Sections can differ from
        // the index in the file. Use the section's Path and Line to point at the file.
        var sections = root["sections"];
        if (sections == null) Missing(root, "sections");
        else if (sections.Kind != JKind.Array) Problem(sections, $"should be a list, not {sections.KindName}");
        else foreach (var s in sections.Items) if (Section(s) is { } sd) w.Sections.Add(sd);
        return w;
    }

    /// <summary>
    /// Serves both as the allowed field names and as the list of boards a tutorial must have.
    /// WorldBuilder looks the boards up by these same strings.
    /// </summary>
    private static readonly string[] HintKinds = ["drag", "roll", "shield"];

    private void Hints(JNode root, WorldData w)
    {
        var n = root["hints"];
        if (n == null)
        {
            if (w.Tutorial) Missing(root, "hints");
            return;
        }
        // Reported, but the boards are still read so that mistakes inside them show up in the same
        // run.
        if (!w.Tutorial) Problem(n, "only the tutorial has hints");
        if (!IsObject(n, HintKinds)) return;
        foreach (var kind in HintKinds)
        {
            var h = n[kind];
            if (h == null) { Missing(n, kind); continue; }
            if (!IsObject(h, "pos", "text")) continue;
            var pos = RequiredVector(h, "pos");
            var text = RequiredText(h, "text");
            // A board is kept only with both place and words; otherwise its kind stays absent from
            // the dictionary.
            if (pos != null && text != null) w.Hints[kind] = new HintData(pos.Value, text);
        }
    }

    private ThemeData Theme(JNode n)
    {
        if (!IsObject(n, "floor", "accent", "wall", "hazard", "fog", "ambient", "fogStart", "fogEnd")) return DefaultTheme;
        // Read into locals first because accent is also the fallback for wall. These three are
        // required, and each becomes white when missing or unreadable.
        var floor = RequiredColor(n, "floor");
        var accent = RequiredColor(n, "accent");
        var fog = RequiredColor(n, "fog");
        var t = new ThemeData(floor, accent,
            OptionalColor(n, "wall") ?? accent,
            OptionalColor(n, "hazard") ?? DefaultTheme.Hazard,
            fog,
            OptionalColor(n, "ambient") ?? DefaultTheme.Ambient,
            OptionalNumber(n, "fogStart", 0f, 1000f, DefaultTheme.FogStart),
            OptionalNumber(n, "fogEnd", 0f, 5000f, DefaultTheme.FogEnd));
        if (t.FogEnd <= t.FogStart && n["fogEnd"] is { } end) Problem(end, "must be beyond fogStart");
        return t;
    }

    /// <summary>
    /// A new section field has to be added here as well as read in Section, or IsObject reports it
    /// as unknown.
    /// </summary>
    private static readonly string[] SectionKeys =
    [
        "name", "origin", "floors", "ramps", "arcs", "walls", "deadZones", "botPacks", "boss", "winImmediate",
        "coins", "health", "exitDoor", "shieldTip", "road", "lasers", "laserGuns", "laserEnemies", "rides", "coinFountains", "decorations",
    ];

    /// <summary>
    /// Returns null only if the node is not an object. Broken entries are left out of their lists
    /// while the section itself is kept, so WorldChecks can still test the rest.
    /// </summary>
    private SectionData? Section(JNode n)
    {
        if (!IsObject(n, SectionKeys)) return null;
        var s = new SectionData { Path = n.Path, Line = n.Line };
        s.Name = OptionalText(n, "name") ?? "";
        s.Origin = OptionalVector(n, "origin") ?? Vector3.Zero;
        // The default colour depends on the list an entry is in: floor for floors, wall for walls,
        // hazard for dead zones.
        s.Floors = List(n, "floors", e => Box(e, _theme.Floor));
        s.Ramps = List(n, "ramps", Ramp);
        s.Arcs = List(n, "arcs", Arc);
        s.Walls = List(n, "walls", e => Box(e, _theme.Wall));
        s.DeadZones = List(n, "deadZones", e => Box(e, _theme.Hazard));
        s.BotPacks = List(n, "botPacks", BotPack);
        s.Lasers = List(n, "lasers", SweepLaser);
        s.LaserGuns = List(n, "laserGuns", LaserGun);
        s.LaserEnemies = List(n, "laserEnemies", LaserEnemy);
        s.Rides = List(n, "rides", Ride);
        s.Fountains = List(n, "coinFountains", Fountain);
        s.Decorations = List(n, "decorations", Decoration);
        // Counts the entries in the file, not those that could be read: 2 floors with one broken
        // give DeclaredFloors 2 and Floors.Count 1. Ramps and arcs do not count as floors here.
        s.DeclaredFloors = n["floors"]?.Items.Count ?? 0;
        s.DeclaredPacks = n["botPacks"]?.Items.Count ?? 0;
        s.Boss = OptionalBool(n, "boss", false);
        s.WinImmediate = OptionalBool(n, "winImmediate", false);
        s.Coins = CoinList(n);
        s.Health = PointList(n, "health");
        if (n["exitDoor"] is { } door) s.ExitDoor = Box(door, _theme.Accent);
        if (n["shieldTip"] is { } tip)
        {
            // Outside the tutorial the zone is reported and still read, so its own fields are
            // checked too.
            if (!_tutorial) Problem(tip, "only the tutorial has a shield hint");
            s.ShieldTip = Box(tip, _theme.Accent);
        }
        if (n["road"] is { } road) s.Road = Road(road);
        return s;
    }

    /// <summary>
    /// Reads a list of entries with the given reader. An absent list is simply empty, and an entry
    /// whose reader returns null is skipped because that reader has already reported it. The
    /// readers passed in return classes; one returning Vector3? would make this a list of nullable
    /// points, so plain points go through PointList.
    /// </summary>
    private List<T> List<T>(JNode parent, string key, Func<JNode, T?> item)
    {
        var list = new List<T>();
        var n = parent[key];
        if (n == null) return list;
        if (n.Kind != JKind.Array)
        {
            Problem(n, $"should be a list, not {n.KindName}");
            return list;
        }
        foreach (var e in n.Items)
            if (item(e) is { } v) list.Add(v);
        return list;
    }

    /// <summary>
    /// Skips unreadable points, so the result can be shorter than the list in the file.
    /// </summary>
    private List<Vector3> PointList(JNode parent, string key)
    {
        var points = new List<Vector3>();
        var n = parent[key];
        if (n == null) return points;
        if (n.Kind != JKind.Array) { Problem(n, $"should be a list, not {n.KindName}"); return points; }
        foreach (var e in n.Items)
            if (Vector(e) is { } p) points.Add(p);
        return points;
    }

    private List<Vector3> CoinList(JNode section)
    {
        var coins = new List<Vector3>();
        var n = section["coins"];
        if (n == null) return coins;
        if (n.Kind != JKind.Array)
        {
            Problem(n, $"should be a list, not {n.KindName}");
            return coins;
        }
        foreach (var e in n.Items)
        {
            // The two forms may be mixed in one list: an array is a single coin, an object a row.
            if (e.Kind == JKind.Array)
            {
                if (Vector(e) is { } p) coins.Add(p);
                continue;
            }
            // A row of coins: count coins evenly from one point to the other.
            if (!IsObject(e, "from", "to", "count")) continue;
            var from = RequiredVector(e, "from");
            var to = RequiredVector(e, "to");
            int count = RequiredInt(e, "count", 1, 100);
            if (from == null || to == null || count < 1) continue;
            // Both ends get a coin: 3 coins from x 0 to x 4 lie at 0, 2 and 4. A count of 1 is
            // treated apart because count - 1 would then divide by zero; its coin lies at from.
            for (int i = 0; i < count; i++)
                coins.Add(count == 1 ? from.Value : Vector3.Lerp(from.Value, to.Value, i / (float)(count - 1)));
        }
        return coins;
    }

    /// <summary>
    /// All fields are read before the decision to return null, so one pass reports every bad field
    /// of the box. A colour that is absent or unreadable becomes the default.
    /// </summary>
    private BoxPiece? Box(JNode n, Color defaultColor)
    {
        if (!IsObject(n, "pos", "size", "rot", "color")) return null;
        var pos = RequiredVector(n, "pos");
        var size = RequiredSize(n, "size");
        var rot = OptionalVector(n, "rot") ?? Vector3.Zero;
        var color = PieceColor(n) ?? defaultColor;
        return pos == null || size == null ? null : new BoxPiece(pos.Value, size.Value, rot, color);
    }

    private RampData? Ramp(JNode n)
    {
        if (!IsObject(n, "from", "to", "width", "thickness", "color")) return null;
        var from = RequiredVector(n, "from");
        var to = RequiredVector(n, "to");
        float width = RequiredNumber(n, "width", 0.1f, 100f);
        float thickness = OptionalNumber(n, "thickness", 0.05f, 20f, 0.5f);
        var color = PieceColor(n) ?? _theme.Floor;
        if (from == null || to == null) return null;
        var d = to.Value - from.Value;
        // A ramp this short has no usable direction, so it is dropped rather than only reported.
        if (d.Length() < 0.1f)
        {
            Problem(n, "from and to are the same point");
            return null;
        }
        // The angle against the ground, the same for climbing and falling because Y is taken
        // without its sign. A rise of 1 over a run of 2 gives about 27 degrees and passes; 2 over
        // 2 gives 45 and is reported. Atan2 also copes with a vertical ramp, giving 90. A ramp
        // that is too steep is still returned.
        float slope = MathF.Atan2(MathF.Abs(d.Y), MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathx.Rad2Deg;
        if (slope > 40f) Problem(n, $"slope of {slope:0} degrees is too steep to walk (at most 40)");
        return new RampData(from.Value, to.Value, width, thickness, color);
    }

    private ArcData? Arc(JNode n)
    {
        if (!IsObject(n, "center", "radius", "fromAngle", "toAngle", "width", "segments", "thickness", "color")) return null;
        var center = RequiredVector(n, "center");
        float radius = RequiredNumber(n, "radius", 0.5f, 500f);
        float a0 = RequiredNumber(n, "fromAngle", -720f, 720f);
        float a1 = RequiredNumber(n, "toAngle", -720f, 720f);
        float width = RequiredNumber(n, "width", 0.1f, 100f);
        int segments = OptionalInt(n, "segments", 1, 64, 6);
        float thickness = OptionalNumber(n, "thickness", 0.05f, 20f, 0.5f);
        var color = PieceColor(n) ?? _theme.Floor;
        if (center == null) return null;
        if (MathF.Abs(a1 - a0) < 1f && n["toAngle"] is { } to) Problem(to, "the arc turns by less than a degree");
        if (width >= radius * 2f && n["width"] is { } w) Problem(w, "wider than the arc's diameter");
        return new ArcData(center.Value, radius, a0, a1, width, segments, thickness, color);
    }

    private BotPackData? BotPack(JNode n)
    {
        if (!IsObject(n, "spawn", "yaw", "bots")) return null;
        var spawn = RequiredVector(n, "spawn");
        // A pack faces 180 degrees unless the file says otherwise, and that also turns the offsets
        // of its bots.
        float yaw = OptionalNumber(n, "yaw", -360f, 360f, 180f);
        var bots = new List<BotData>();
        var list = n["bots"];
        if (list == null) Missing(n, "bots");
        else if (list.Kind != JKind.Array) Problem(list, $"should be a list, not {list.KindName}");
        else if (list.Items.Count == 0) Problem(list, "a pack needs at least one bot");
        else foreach (var b in list.Items) if (Bot(b) is { } bd) bots.Add(bd);
        // Only a missing spawn drops the pack. One whose bots were all unreadable is kept with an
        // empty list.
        return spawn == null ? null : new BotPackData(spawn.Value, yaw, bots, n.Path);
    }

    private BotData? Bot(JNode n)
    {
        if (!IsObject(n, "prefab", "count", "at", "spacing", "rollTipper")) return null;
        var prefab = RequiredText(n, "prefab");
        // An unknown name is reported but the bot is kept, so WorldChecks can still test where it
        // stands. The node is there to report on, since its text has just been read.
        if (prefab != null && !PrefabLibrary.Contains(prefab))
            Problem(n["prefab"]!, $"unknown prefab '{prefab}' (known: {string.Join(", ", PrefabLibrary.Names)})");
        int count = OptionalInt(n, "count", 1, 30, 1);
        var at = OptionalVector(n, "at") ?? Vector3.Zero;
        float spacing = OptionalNumber(n, "spacing", 0.5f, 20f, 2f);
        bool tipper = OptionalBool(n, "rollTipper", false);
        // The flag can only be true if the field exists, because the fallback is false.
        if (tipper && !_tutorial) Problem(n["rollTipper"]!, "only the tutorial has a roll hint");
        return prefab == null ? null : new BotData(prefab, count, at, spacing, tipper);
    }

    private SweepLaserData? SweepLaser(JNode n)
    {
        if (!IsObject(n, "from", "to", "yaw", "length", "damage", "movementDuration", "delayBetweenMovements")) return null;
        var from = RequiredVector(n, "from");
        var to = RequiredVector(n, "to");
        float yaw = RequiredNumber(n, "yaw", -360f, 360f);
        float length = RequiredNumber(n, "length", 0.5f, 100f);
        int damage = OptionalInt(n, "damage", 0, 1000, 30);
        float duration = OptionalNumber(n, "movementDuration", 0.1f, 60f, 2f);
        // The field is called delayBetweenMovements in the file and Delay in the data.
        float delay = OptionalNumber(n, "delayBetweenMovements", 0f, 60f, 1f);
        return from == null || to == null ? null : new SweepLaserData(from.Value, to.Value, yaw, length, damage, duration, delay, n.Path, n.Line);
    }

    private LaserGunData? LaserGun(JNode n)
    {
        if (!IsObject(n, "muzzle", "yaw", "attackDelay", "maxLength", "damage")) return null;
        var muzzle = RequiredVector(n, "muzzle");
        float yaw = RequiredNumber(n, "yaw", -360f, 360f);
        float delay = RequiredNumber(n, "attackDelay", 0.1f, 60f);
        float length = RequiredNumber(n, "maxLength", 0.5f, 100f);
        int damage = OptionalInt(n, "damage", 0, 1000, 30);
        return muzzle == null ? null : new LaserGunData(muzzle.Value, yaw, delay, length, damage, n.Path, n.Line);
    }

    private LaserEnemyData? LaserEnemy(JNode n)
    {
        if (!IsObject(n, "pos", "yaw", "attackRange", "sightRange", "speed", "rotationSpeed", "bulletSpeed", "health")) return null;
        var pos = RequiredVector(n, "pos");
        float yaw = OptionalNumber(n, "yaw", -360f, 360f, 180f);
        float attack = RequiredNumber(n, "attackRange", 0.5f, 50f);
        float sight = RequiredNumber(n, "sightRange", 0.5f, 50f);
        float speed = OptionalNumber(n, "speed", 0f, 20f, 2f);
        float turn = OptionalNumber(n, "rotationSpeed", 0.1f, 50f, 4f);
        float bullet = OptionalNumber(n, "bulletSpeed", 0.5f, 50f, 6f);
        float health = OptionalNumber(n, "health", 1f, 100000f, 100f);
        // Equal ranges are accepted; only an attack range greater than the sight range is
        // reported, and the enemy is still returned.
        if (attack > sight && n["attackRange"] is { } a) Problem(a, $"beyond sightRange ({sight}): it would never fire");
        return pos == null ? null : new LaserEnemyData(pos.Value, yaw, new LaserEnemySettings(attack, sight, speed, turn, bullet, health), n.Path, n.Line);
    }

    private FountainData? Fountain(JNode n)
    {
        if (!IsObject(n, "pos", "yaw", "coinCount", "delay")) return null;
        var pos = RequiredVector(n, "pos");
        float yaw = OptionalNumber(n, "yaw", -360f, 360f, 180f);
        // Zero coins is a valid count; a missing one is reported and also read as 0.
        int count = RequiredInt(n, "coinCount", 0, 500);
        float delay = OptionalNumber(n, "delay", 0f, 10f, 0.1f);
        return pos == null ? null : new FountainData(pos.Value, yaw, count, delay, n.Path, n.Line);
    }

    /// <summary>
    /// The shape names a file may use, matched with exact case. The error message lists them in
    /// this order.
    /// </summary>
    private static readonly (string Name, PrimitiveType Type)[] Shapes =
    [
        ("cube", PrimitiveType.Cube), ("sphere", PrimitiveType.Sphere), ("cylinder", PrimitiveType.Cylinder),
        ("capsule", PrimitiveType.Capsule), ("cone", PrimitiveType.Cone), ("torus", PrimitiveType.Torus),
    ];

    private DecorationData? Decoration(JNode n)
    {
        if (!IsObject(n, "shape", "pos", "size", "rot", "color", "colors", "spin", "randomSpin")) return null;
        var shape = PrimitiveType.Cube;
        if (n["shape"] is { } sh)
        {
            // A value that is not text and an unknown name both give -1; the shape then stays a
            // cube while the remaining fields are read.
            int i = sh.Kind == JKind.String ? Array.FindIndex(Shapes, x => x.Name == sh.Text) : -1;
            if (i < 0) Problem(sh, $"should be one of {string.Join(", ", Shapes.Select(x => x.Name))}");
            else shape = Shapes[i].Type;
        }
        var pos = RequiredVector(n, "pos");
        var size = RequiredSize(n, "size");
        var rot = OptionalVector(n, "rot") ?? Vector3.Zero;
        var color = PieceColor(n) ?? _theme.Accent;
        List<Color>? palette = null;
        if (n["colors"] is { } cs)
        {
            // An unreadable colour becomes white instead of being left out, so the palette keeps
            // the length it has in the file.
            if (cs.Kind != JKind.Array || cs.Items.Count == 0) Problem(cs, "should be a list of at least one colour");
            else palette = [.. cs.Items.Select(c => ColorValue(c) ?? Color.white)];
        }
        SpinData? spin = null;
        // With both kinds of spin present neither is read, and the decoration comes out still.
        if (n["spin"] is { } sp && n["randomSpin"] is { } rs) Problem(rs, "a decoration has one spin: spin or randomSpin");
        else if (n["spin"] is { } steady && IsObject(steady, "axes", "speed", "reverse"))
        {
            var (x, y, z) = Axes(steady);
            spin = new SpinData(x, y, z, false, RequiredInt(steady, "speed", -3600, 3600), OptionalBool(steady, "reverse", false), 0f, 0f, 0f);
        }
        else if (n["randomSpin"] is { } random && IsObject(random, "axes", "minSpeed", "maxSpeed", "changeInterval"))
        {
            var (x, y, z) = Axes(random);
            float min = OptionalNumber(random, "minSpeed", 0f, 3600f, 30f);
            float max = OptionalNumber(random, "maxSpeed", 0f, 3600f, 500f);
            if (max < min && random["maxSpeed"] is { } m) Problem(m, "below minSpeed");
            // Speed and reverse are fixed at 0 and false, since WorldBuilder reads them only for a
            // steady spin, just as it reads the last three values only for a random one.
            spin = new SpinData(x, y, z, true, 0, false, min, max, OptionalNumber(random, "changeInterval", 0.1f, 600f, 2f));
        }
        return pos == null || size == null ? null : new DecorationData(shape, new BoxPiece(pos.Value, size.Value, rot, color), palette, spin);
    }

    /// <summary>The axes a spin turns about: "x", "y", "z" or several ("xy").</summary>
    private (bool X, bool Y, bool Z) Axes(JNode spin)
    {
        var text = RequiredText(spin, "axes");
        // Without a usable text the spin is taken to be about y.
        if (text == null) return (false, true, false);
        // Other letters are reported but do not cancel the valid ones: "xq" still turns about x.
        // Order and repeats make no difference.
        if (text.Any(c => c is not ('x' or 'y' or 'z'))) Problem(spin["axes"]!, "should name the axes: x, y, z or several, like \"xz\"");
        return (text.Contains('x'), text.Contains('y'), text.Contains('z'));
    }

    /// <summary>
    /// The order matters: Ride turns the index into the instruction, with 1 as loop, 2 as reverse
    /// and the rest as stop.
    /// </summary>
    private static readonly string[] EndOptions = ["stop", "loop", "reverse"];

    private RideData? Ride(JNode n)
    {
        if (!IsObject(n, "door", "path", "speed", "end", "exit", "standUp")) return null;
        // Reads one of the ride's boxes with the accent colour as default. Null can mean absent or
        // unreadable; absence is reported only for a required box.
        BoxPiece? Trigger(string key, bool required)
        {
            if (n[key] is { } t) return Box(t, _theme.Accent);
            if (required) Missing(n, key);
            return null;
        }
        var door = Trigger("door", true);
        var exit = Trigger("exit", true);
        var standUp = Trigger("standUp", false);
        // Null and an empty list differ: null means the file gives no path and the last one is
        // ridden again, while a path that is present but broken gives a short or empty list and is
        // not mistaken for that.
        List<Vector3>? points = null;
        if (n["path"] is { } p)
        {
            points = PointList(n, "path");
            // Counts the entries in the file, not the points that were read, so a bad point is not
            // reported again as a path that is too short.
            if (p.Kind == JKind.Array && p.Items.Count < 2) Problem(p, "a path needs at least two points");
        }
        float speed = OptionalNumber(n, "speed", 0.5f, 60f, 10f);
        var end = EndOfPathInstruction.Stop;
        if (n["end"] is { } e)
        {
            int i = e.Kind == JKind.String ? Array.IndexOf(EndOptions, e.Text) : -1;
            if (i < 0) Problem(e, $"should be one of {string.Join(", ", EndOptions)}");
            else end = i switch { 1 => EndOfPathInstruction.Loop, 2 => EndOfPathInstruction.Reverse, _ => EndOfPathInstruction.Stop };
        }
        // A ride needs door and exit; a missing or broken standUp box only leaves that part out.
        return door == null || exit == null ? null : new RideData(door, points, speed, end, exit, standUp, n.Path, n.Line);
    }

    private RoadData? Road(JNode n)
    {
        if (!IsObject(n, "size", "from", "to", "moveSpeed", "barrier")) return null;
        var size = RequiredSize(n, "size");
        var from = RequiredVector(n, "from");
        var to = RequiredVector(n, "to");
        float speed = RequiredNumber(n, "moveSpeed", 0.05f, 20f);
        BarrierData? barrier = null;
        // A barrier that cannot be read is reported and left out, but the road is kept.
        if (n["barrier"] is { } b && IsObject(b, "pos", "size", "columns", "rows"))
        {
            var pos = RequiredVector(b, "pos");
            var bsize = RequiredSize(b, "size");
            int cols = OptionalInt(b, "columns", 1, 20, 3);
            int rows = OptionalInt(b, "rows", 1, 10, 2);
            if (pos != null && bsize != null) barrier = new BarrierData(pos.Value, bsize.Value, cols, rows);
        }
        return size == null || from == null || to == null ? null : new RoadData(size.Value, from.Value, to.Value, speed, barrier, n.Path, n.Line);
    }

    // Field readers. A bad or missing value is reported and a harmless stand-in returned, so the
    // rest of the file is still checked.

    private string? RequiredText(JNode obj, string key)
    {
        // Null stands for absent, of another kind, or blank, each with its own report. Text is
        // returned as written, with outer spaces kept.
        var n = obj[key];
        if (n == null) { Missing(obj, key); return null; }
        if (n.Kind != JKind.String) { Problem(n, $"should be text, not {n.KindName}"); return null; }
        if (string.IsNullOrWhiteSpace(n.Text)) { Problem(n, "must not be empty"); return null; }
        return n.Text;
    }

    /// <summary>
    /// Only absence is allowed here; a field that is present must be proper text, as if it were
    /// required.
    /// </summary>
    private string? OptionalText(JNode obj, string key) => obj[key] == null ? null : RequiredText(obj, key);

    private bool OptionalBool(JNode obj, string key, bool fallback)
    {
        var n = obj[key];
        if (n == null) return fallback;
        if (n.Kind != JKind.Bool) { Problem(n, $"should be true or false, not {n.KindName}"); return fallback; }
        return n.Bool;
    }

    private float? Number(JNode n, float min, float max)
    {
        if (n.Kind != JKind.Number) { Problem(n, $"should be a number, not {n.KindName}"); return null; }
        // Both bounds are included. NaN needs the separate test because it is neither below min
        // nor above max, so the comparisons alone would let it through.
        if (!double.IsFinite(n.Number) || n.Number < min || n.Number > max)
        {
            Problem(n, $"{n.Number} is outside [{min}, {max}]");
            return null;
        }
        return (float)n.Number;
    }

    private float RequiredNumber(JNode obj, string key, float min, float max)
    {
        var n = obj[key];
        if (n == null) { Missing(obj, key); return min; }
        return Number(n, min, max) ?? min;
    }

    /// <summary>
    /// An absent field gives the fallback silently and a bad one gives it with a report. The
    /// fallback itself is not compared with the range.
    /// </summary>
    private float OptionalNumber(JNode obj, string key, float min, float max, float fallback) =>
        obj[key] is { } n ? Number(n, min, max) ?? fallback : fallback;

    /// <summary>
    /// The range is tested first, so the cast at the end cannot overflow with int bounds. 2.0
    /// counts as whole; 2.5 is reported and gives null.
    /// </summary>
    private int? Int(JNode n, int min, int max)
    {
        var v = Number(n, min, max);
        if (v == null) return null;
        if (n.Number != Math.Floor(n.Number)) { Problem(n, $"{n.Number} should be a whole number"); return null; }
        return (int)n.Number;
    }

    private int RequiredInt(JNode obj, string key, int min, int max)
    {
        var n = obj[key];
        if (n == null) { Missing(obj, key); return min; }
        return Int(n, min, max) ?? min;
    }

    private int OptionalInt(JNode obj, string key, int min, int max, int fallback) =>
        obj[key] is { } n ? Int(n, min, max) ?? fallback : fallback;

    /// <summary>
    /// The limit in both directions for each number of a vector, which also covers sizes and
    /// rotations because they are read by the same method.
    /// </summary>
    private const float MaxCoordinate = 10000f;

    private Vector3? Vector(JNode n)
    {
        if (n.Kind != JKind.Array || n.Items.Count != 3)
        {
            Problem(n, "should be a list of three numbers [x, y, z]");
            return null;
        }
        // All three are read before the result is decided, so each bad component is reported with
        // its own place.
        var x = Number(n.Items[0], -MaxCoordinate, MaxCoordinate);
        var y = Number(n.Items[1], -MaxCoordinate, MaxCoordinate);
        var z = Number(n.Items[2], -MaxCoordinate, MaxCoordinate);
        return x == null || y == null || z == null ? null : new Vector3(x.Value, y.Value, z.Value);
    }

    private Vector3? RequiredVector(JNode obj, string key)
    {
        var n = obj[key];
        if (n == null) { Missing(obj, key); return null; }
        return Vector(n);
    }

    /// <summary>
    /// Null means absent or unreadable, and callers treat both as the zero vector.
    /// </summary>
    private Vector3? OptionalVector(JNode obj, string key) => obj[key] is { } n ? Vector(n) : null;

    private Vector3? RequiredSize(JNode obj, string key)
    {
        var v = RequiredVector(obj, key);
        // One side of 0 or less rejects the whole size, so the piece that needs it is dropped. The
        // node is there to report on, since a vector was just read from it.
        if (v is { } s && (s.X <= 0 || s.Y <= 0 || s.Z <= 0))
        {
            Problem(obj[key]!, "every side must be greater than 0");
            return null;
        }
        return v;
    }

    private Color? ColorValue(JNode n)
    {
        if (n.Kind != JKind.String) { Problem(n, $"should be a colour like \"#A0E8C8\", not {n.KindName}"); return null; }
        if (!Color.TryFromHex(n.Text, out var c)) { Problem(n, $"'{n.Text}' is not a colour like \"#A0E8C8\""); return null; }
        return c;
    }

    /// <summary>
    /// White stands in for a missing or unreadable colour, so the object that holds it is not
    /// dropped.
    /// </summary>
    private Color RequiredColor(JNode obj, string key)
    {
        var n = obj[key];
        if (n == null) { Missing(obj, key); return Color.white; }
        return ColorValue(n) ?? Color.white;
    }

    private Color? OptionalColor(JNode obj, string key) => obj[key] is { } n ? ColorValue(n) : null;

    /// <summary>A piece's colour: a theme role ("floor", "accent", "wall", "hazard") or a hex colour.</summary>
    private Color? PieceColor(JNode obj)
    {
        var n = obj["color"];
        if (n == null) return null;
        // Roles take the colour that _theme holds now. Other text goes to ColorValue, which
        // reports what it cannot read. Null means absent or unreadable, and the caller then uses
        // its own default.
        return n.Text switch
        {
            "floor" => _theme.Floor,
            "accent" => _theme.Accent,
            "wall" => _theme.Wall,
            "hazard" => _theme.Hazard,
            _ => ColorValue(n),
        };
    }
}
