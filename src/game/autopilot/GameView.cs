using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Autopilot;

/// <summary>
/// What the automatic player sees of the game, read fresh every frame: the state, the machine and
/// its form, the world's sections with their living bots and roads, enemy shots nearby, the
/// joystick ring and what lies on the ground ahead. It only reads; nothing here writes game state.
/// </summary>
internal sealed class GameView
{
    /// <summary>A road between two sections, where it ends up once it has slid into place.</summary>
    public struct Road
    {
        public MovePlatform? Platform;
        /// <summary>On the section's own floor, in front of the road (and its barrier).</summary>
        public Vector3 Entry;
        /// <summary>On the next section's floor, past the road.</summary>
        public Vector3 Exit;
        public Vector3 Axis;
        public bool Known;

        public readonly bool InPlace => Platform.Exists() && Vector3.DistanceSquared(Platform.transform.localPosition, Platform.toPos) < 0.0025f;
    }

    public enum Ground { Solid, Hole, Deadly }

    private const int GroundMask = (1 << 0) | (1 << GameLayers.Ground);
    private const int WallMask = 1 << GameLayers.Obstacle;
    private const int ShotMask = 1 << GameLayers.EnemyShot;
    private const int DeadlyMask = 1 << 0;

    private readonly Collider[] _shots = new Collider[48];
    private readonly Collider[] _near = new Collider[16];

    private World? _world;
    private Section?[] _sections = [];
    private Road[] _roads = [];

    public GameManager? Manager { get; private set; }
    public GameState State { get; private set; }
    public SpiderController? Spider { get; private set; }

    /// <summary>The form that leads: the ball while rolled up, else the walking body.</summary>
    public Vector3 Position { get; private set; }
    public Vector3 Facing { get; private set; } = Vector3.UnitZ;
    public bool IsBall { get; private set; }

    /// <summary>A ride is carrying the machine.</summary>
    public bool Riding => Spider != null && Spider.movingOnPath;
    public Vector3 BallVelocity { get; private set; }
    public float TurretRange { get; private set; } = 6f;

    public World? World => _world;

    /// <summary>How many worlds the game has (after the tutorial), as the level manager lists them.</summary>
    public int WorldCount => Manager.Exists() && Manager.levelManager.Exists() ? Manager.levelManager.levels.Count : int.MaxValue;
    public int SectionCount => _sections.Length;

    /// <summary>Reads the frame's state; false when there is no game to look at.</summary>
    public bool Refresh()
    {
        Manager = GameManager.instance;
        if (!Manager.Exists())
        {
            Manager = null;
            return false;
        }
        State = Manager.gameState;
        Spider = SpiderController.instance;
        if (Spider.Exists() && Spider.body.Exists() && Spider.fakebody.Exists())
        {
            IsBall = Spider.followbody;
            var lead = IsBall ? Spider.fakebody : Spider.body;
            Position = lead.transform.position;
            var f = Spider.body.transform.forward;
            f.Y = 0f;
            if (f.LengthSquared() > 1e-6f) Facing = Vector3.Normalize(f);
            var rb = Spider.fakebody.GetComponent<Rigidbody>();
            BallVelocity = rb.Exists() ? rb.velocity : Vector3.Zero;
        }
        else Spider = null;

        var fov = FieldOfVIew.instance;
        if (fov.Exists() && fov.viewRadius > 0f) TurretRange = fov.viewRadius;

        var world = World.instance;
        if (!world.Exists()) world = null;
        if (!ReferenceEquals(world, _world)) Adopt(world);
        return true;
    }

    private void Adopt(World? world)
    {
        _world = world;
        int n = world?.sections.Count ?? 0;
        _sections = new Section?[n];
        _roads = new Road[n];
        for (int i = 0; i < n; i++)
        {
            var go = world!.sections[i];
            _sections[i] = go.Exists() ? go.GetComponent<Section>() : null;
        }
        for (int i = 0; i < n; i++) _roads[i] = MeasureRoad(i);
    }

    private Road MeasureRoad(int index)
    {
        var section = _sections[index];
        var road = new Road();
        if (section == null || !section.nextroad.Exists()) return road;
        var platform = section.nextroad.GetComponent<MovePlatform>();
        if (platform == null) return road;
        road.Platform = platform;
        var t = platform.transform;
        var parent = t.parent;
        // Before its first frame a road has not recorded where it starts; its place then is the start.
        var final = parent != null ? parent.TransformPoint(platform.toPos) : platform.toPos;
        if (platform.toPos == Vector3.Zero && platform.fromPos == Vector3.Zero) final = t.position;
        var size = t.lossyScale;
        var box = platform.GetComponent<BoxCollider>();
        if (box != null) size = Vector3.Multiply(size, box.size);
        var local = MathF.Abs(size.X) > MathF.Abs(size.Z) ? Vector3.UnitX : Vector3.UnitZ;
        float half = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z)) * 0.5f;
        if (half < 0.5f) half = 2f;
        var axis = Vector3.Transform(local, t.rotation);
        axis.Y = 0f;
        axis = Mathx.Normalize(axis);
        // The road leads on toward the next section.
        var next = index + 1 < _sections.Length && _sections[index + 1] != null ? _sections[index + 1]!.transform.position : final + axis;
        if (Vector3.Dot(next - final, axis) < 0f) axis = -axis;
        float top = final.Y + MathF.Abs(size.Y) * 0.5f;
        var centre = new Vector3(final.X, top, final.Z);
        road.Axis = axis;
        road.Entry = centre - axis * (half + 1.5f);
        road.Exit = centre + axis * (half + 1.5f);
        road.Known = true;
        return road;
    }

    public Road RoadOf(int section) => section >= 0 && section < _roads.Length ? _roads[section] : default;

    /// <summary>Living bots of one section (those that joined its bot sections).</summary>
    public int LivingBots(int section)
    {
        var s = section >= 0 && section < _sections.Length ? _sections[section] : null;
        return s != null ? s.GetBotsCount() : 0;
    }

    /// <summary>The living bot of <paramref name="section"/> nearest to <paramref name="from"/>.</summary>
    public Transform? NearestBot(int section, Vector3 from)
    {
        var s = section >= 0 && section < _sections.Length ? _sections[section] : null;
        if (s == null) return null;
        Transform? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var go in s.botSections)
        {
            if (!go.Exists()) continue;
            var bs = go.GetComponent<BotSection>();
            if (bs == null) continue;
            foreach (var bot in bs.bots)
            {
                if (!bot.Exists() || !bot.gameObject.activeInHierarchy) continue;
                float d = Vector3.DistanceSquared(bot.position, from);
                if (d < bestD)
                {
                    bestD = d;
                    best = bot;
                }
            }
        }
        return best;
    }

    /// <summary>The section whose floor (or road) is under <paramref name="p"/>, or -1.</summary>
    public int SectionUnder(Vector3 p)
    {
        if (!Physics.Raycast(p + Vector3.UnitY * 0.5f, Vector3.down, out var hit, 6f, GroundMask, QueryTriggerInteraction.Ignore)) return -1;
        var section = hit.collider != null ? hit.collider.GetComponentInParent<Section>() : null;
        if (section == null) return -1;
        for (int i = 0; i < _sections.Length; i++)
            if (ReferenceEquals(_sections[i], section)) return i;
        return -1;
    }

    /// <summary>True when the ground under <paramref name="p"/> is this section's road.</summary>
    public bool OnRoad(Vector3 p, int section)
    {
        var road = RoadOf(section);
        if (!road.Platform.Exists()) return false;
        if (!Physics.Raycast(p + Vector3.UnitY * 0.5f, Vector3.down, out var hit, 6f, GroundMask, QueryTriggerInteraction.Ignore)) return false;
        return hit.collider != null && ReferenceEquals(hit.collider.gameObject, road.Platform.gameObject);
    }

    /// <summary>What the ground is like at <paramref name="p"/> for something standing near height <paramref name="level"/>.</summary>
    public Ground ProbeGround(Vector3 p, float level)
    {
        var from = new Vector3(p.X, level + 1.5f, p.Z);
        if (!Physics.Raycast(from, Vector3.down, out var hit, 4f, GroundMask, QueryTriggerInteraction.Ignore)) return Ground.Hole;
        // A step up of more than a knee, or a drop, is no way to walk.
        if (hit.point.Y > level + 0.8f || hit.point.Y < level - 1.6f) return Ground.Hole;
        int n = Physics.OverlapSphereNonAlloc(hit.point + Vector3.UnitY * 0.3f, 0.45f, _near, DeadlyMask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            var go = _near[i].gameObject;
            if (go.CompareTag("gameover") || go.GetComponent<DeadZone>() != null) return Ground.Deadly;
        }
        return Ground.Solid;
    }

    /// <summary>Distance to the first wall along <paramref name="dir"/> within <paramref name="max"/>, or max.</summary>
    public float WallDistance(Vector3 from, Vector3 dir, float max, float height = 0.35f)
    {
        var origin = from + Vector3.UnitY * height;
        return Physics.Raycast(origin, dir, out var hit, max, WallMask, QueryTriggerInteraction.Ignore) ? hit.distance : max;
    }

    /// <summary>The height of the ground under <paramref name="p"/>, or p.Y when there is none.</summary>
    public float GroundHeight(Vector3 p)
    {
        return Physics.Raycast(p + Vector3.UnitY * 0.5f, Vector3.down, out var hit, 8f, GroundMask, QueryTriggerInteraction.Ignore) ? hit.point.Y : p.Y;
    }

    /// <summary>Enemy shots within <paramref name="radius"/>: fills the buffer, returns the count.</summary>
    public int NearShots(Vector3 p, float radius) => Physics.OverlapSphereNonAlloc(p, radius, _shots, ShotMask, QueryTriggerInteraction.Collide);

    public Collider Shot(int i) => _shots[i];

    /// <summary>The joystick's ring centre and radius in pixels while it shows.</summary>
    public bool JoystickRing(out Vector2 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        var pc = PlayerController.instance;
        var stick = pc.Exists() ? pc.joystick : null;
        var ring = stick.Exists() ? stick.background : null;
        if (!ring.Exists() || !ring.gameObject.activeInHierarchy) return false;
        var r = ring.GetScreenRect();
        centre = r.center;
        radius = MathF.Min(r.width, r.height) * 0.5f;
        return radius > 1f;
    }

    /// <summary>True when a press at <paramref name="pixels"/> would land on the machine's joystick
    /// (its area is showing and nothing else is on top there).</summary>
    public static bool JoystickUnder(Vector2 pixels)
    {
        var pc = PlayerController.instance;
        var stick = pc.Exists() ? pc.joystick : null;
        if (!stick.Exists() || !stick.isActiveAndEnabled) return false;
        var hit = EventSystem.current?.Raycast(pixels);
        return hit != null && ReferenceEquals(hit.GetComponentInParent<Joystick>(), stick);
    }

    /// <summary>Whether a press now would stand the machine up (presses too soon after the last are ignored).</summary>
    public bool PressAccepted(double time)
    {
        var s = Spider;
        return s == null || time - s.lastClickTime > s.delayTime + 0.02;
    }

    /// <summary>Seconds since the machine last accepted a press.</summary>
    public double SinceAcceptedPress(double time) => Spider != null ? time - Spider.lastClickTime : double.PositiveInfinity;

    /// <summary>The centre of a named button that is on screen, active and interactable.</summary>
    public static bool ButtonReady(string name, out Vector2 centre)
    {
        centre = default;
        var go = GameObject.Find(name);
        if (go == null || !go.activeInHierarchy) return false;
        var button = go.GetComponent<Button>();
        if (button == null || !button.enabled || !button.IsInteractable()) return false;
        var rt = go.GetComponent<RectTransform>();
        return rt != null && rt.TryGetScreenCenter(out centre);
    }

    public bool InTutorial => Tutorialist.instance.Exists();
}
