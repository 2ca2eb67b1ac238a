using System.Numerics;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.Autopilot;

/// <summary>
/// How the automatic player uses the level's rides: it knows every door and the exit its ride
/// leads to, walks into a door whose ride brings it nearer the bots still to beat, and keeps its
/// finger off while it is carried (so that it can touch to stand up once the ride is over).
/// </summary>
internal sealed class RideSkill(GameView view)
{
    private World? _world;
    private (Vector3 Door, Collider? Exit, Vector3 ExitAt)[] _rides = [];

    /// <summary>The machine is being carried along a path.</summary>
    public bool Riding => view.Spider != null && view.Spider.movingOnPath;

    public void Refresh()
    {
        var world = view.World;
        if (ReferenceEquals(world, _world)) return;
        _world = world;
        if (world == null)
        {
            _rides = [];
            return;
        }
        var doors = world.GetComponentsInChildren<PiperJump>();
        var rides = new List<(Vector3, Collider?, Vector3)>();
        foreach (var door in doors)
        {
            // The exit of a ride is the exit trigger under the same ride.
            var ride = door.transform.parent;
            Collider? exit = null;
            if (ride != null)
                foreach (var c in ride.GetComponentsInChildren<Collider>())
                    if (c.isTrigger && c.CompareTag("exitdoor")) { exit = c; break; }
            rides.Add((door.transform.position, exit, exit != null ? exit.transform.position : door.transform.position));
        }
        _rides = [.. rides];
    }

    /// <summary>
    /// A door to walk into on the way to <paramref name="goal"/>: one whose ride is not used up and
    /// ends clearly nearer the goal than the machine is now, and that is nearer than the goal.
    /// </summary>
    public bool DoorToward(Vector3 pos, Vector3 goal, out Vector3 door)
    {
        door = default;
        float best = float.PositiveInfinity;
        float direct = AutopilotPlayer.Horizontal(goal - pos).Length();
        foreach (var (at, exit, exitAt) in _rides)
        {
            if (exit == null || !exit.Exists() || !exit.enabled) continue;
            float toDoor = AutopilotPlayer.Horizontal(at - pos).Length();
            float after = AutopilotPlayer.Horizontal(goal - exitAt).Length();
            if (after > direct - 3f || toDoor > direct || toDoor >= best) continue;
            best = toDoor;
            door = at;
        }
        return best < float.PositiveInfinity;
    }
}
