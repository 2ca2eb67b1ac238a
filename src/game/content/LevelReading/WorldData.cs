using System.Numerics;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Paths;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>A box of level geometry in its section's space: centre, size, Euler angles (degrees), colour.</summary>
public sealed record BoxPiece(Vector3 Pos, Vector3 Size, Vector3 Rot, Color Color);

/// <summary>A sloped piece whose top runs along the centre line from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed record RampData(Vector3 From, Vector3 To, float Width, float Thickness, Color Color);

/// <summary>A flat curved piece: <see cref="Segments"/> boxes along a circle around <see cref="Center"/>
/// (angles in degrees, 0 toward +Z, 90 toward +X), top at the centre's height.</summary>
public sealed record ArcData(Vector3 Center, float Radius, float FromAngle, float ToAngle, float Width, int Segments, float Thickness, Color Color);

/// <summary><see cref="Count"/> bots of one prefab in a row along the pack's X axis, centred on <see cref="At"/>.</summary>
public sealed record BotData(string Prefab, int Count, Vector3 At, float Spacing, bool RollTipper);

public sealed record BotPackData(Vector3 Spawn, float Yaw, IReadOnlyList<BotData> Bots, string Path);

/// <summary>The box barrier: <see cref="Columns"/> × <see cref="Rows"/> boxes filling <see cref="Size"/> around <see cref="Pos"/>.</summary>
public sealed record BarrierData(Vector3 Pos, Vector3 Size, int Columns, int Rows);

/// <summary>The road to the next section: placed at <see cref="From"/>, slides to <see cref="To"/> (section space).</summary>
public sealed record RoadData(Vector3 Size, Vector3 From, Vector3 To, float MoveSpeed, BarrierData? Barrier, string Path, int Line);

/// <summary>A hint board of the tutorial: where it stands (world space of the level) and what it says.</summary>
public sealed record HintData(Vector3 Pos, string Text);

/// <summary>A laser emitter sliding from <see cref="From"/> to <see cref="To"/> and back, its beam along <see cref="Yaw"/>.</summary>
public sealed record SweepLaserData(Vector3 From, Vector3 To, float Yaw, float Length, int Damage, float MovementDuration, float Delay, string Path, int Line);

/// <summary>A fixed laser gun: beams leave <see cref="Muzzle"/> along <see cref="Yaw"/> at a rhythm of <see cref="AttackDelay"/>.</summary>
public sealed record LaserGunData(Vector3 Muzzle, float Yaw, float AttackDelay, float MaxLength, int Damage, string Path, int Line);

/// <summary>A laser enemy standing at <see cref="Pos"/>, facing <see cref="Yaw"/>.</summary>
public sealed record LaserEnemyData(Vector3 Pos, float Yaw, LaserEnemySettings Settings, string Path, int Line);

/// <summary>
/// A ride: entering <see cref="Door"/> rolls the machine up and carries it along
/// <see cref="Points"/> (none: the path ridden last) at <see cref="Speed"/> until <see cref="Exit"/>.
/// </summary>
public sealed record RideData(BoxPiece Door, IReadOnlyList<Vector3>? Points, float Speed, EndOfPathInstruction End, BoxPiece Exit, BoxPiece? StandUp, string Path, int Line);

/// <summary>A coin fountain: <see cref="CoinCount"/> coins (and 4 more per level reached), <see cref="Delay"/> apart.</summary>
public sealed record FountainData(Vector3 Pos, float Yaw, int CoinCount, float Delay, string Path, int Line);

/// <summary>How a decoration turns: about its own axes at a steady rate, or about the world's at a changing random one.</summary>
public sealed record SpinData(bool X, bool Y, bool Z, bool Random, int Speed, bool Reverse, float MinSpeed, float MaxSpeed, float ChangeInterval);

/// <summary>A piece that is only looked at: a shape, its colour (or a palette to draw from), and how it spins.</summary>
public sealed record DecorationData(PrimitiveType Shape, BoxPiece Box, IReadOnlyList<Color>? Palette, SpinData? Spin);

public sealed record ThemeData(Color Floor, Color Accent, Color Wall, Color Hazard, Color Fog, Color Ambient, float FogStart, float FogEnd);

public sealed class SectionData
{
    public string Name = "";
    public string Path = "";
    public int Line;
    public Vector3 Origin;

    /// <summary>How many floors and packs the file lists, readable or not (a broken entry is
    /// reported once, not again as a section without floor or bots).</summary>
    public int DeclaredFloors;
    public int DeclaredPacks;
    public List<BoxPiece> Floors = [];
    public List<RampData> Ramps = [];
    public List<ArcData> Arcs = [];
    public List<BoxPiece> Walls = [];
    public List<BoxPiece> DeadZones = [];
    public List<SweepLaserData> Lasers = [];
    public List<LaserGunData> LaserGuns = [];
    public List<LaserEnemyData> LaserEnemies = [];
    public List<RideData> Rides = [];
    public List<FountainData> Fountains = [];
    public List<DecorationData> Decorations = [];
    public List<BotPackData> BotPacks = [];
    public bool Boss;
    public bool WinImmediate;
    public List<Vector3> Coins = [];
    public List<Vector3> Health = [];
    public BoxPiece? ExitDoor;
    public BoxPiece? ShieldTip;
    public RoadData? Road;

    /// <summary>Everything that can be walked on, curved and sloped pieces as their boxes.</summary>
    public IEnumerable<BoxPiece> WalkablePieces()
    {
        foreach (var f in Floors) yield return f;
        foreach (var r in Ramps) yield return LevelGeometry.RampBox(r);
        foreach (var a in Arcs)
            foreach (var b in LevelGeometry.ArcBoxes(a)) yield return b;
    }
}

/// <summary>One world as its level file describes it.</summary>
public sealed class WorldData
{
    public string File = "";
    public string Name = "";
    public string Worldname = "";
    public int Worldidx;
    public bool Tutorial;
    public ThemeData Theme = null!;
    public List<SectionData> Sections = [];

    /// <summary>The tutorial's hint boards, by kind ("drag", "roll", "shield").</summary>
    public Dictionary<string, HintData> Hints = [];
}
