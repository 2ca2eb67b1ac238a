using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.Autopilot;

/// <summary>
/// An automatic player that plays only through the pointer, as a person would: it holds a finger
/// in the lower middle of the screen and steers the joystick that appears there, lets go to roll
/// into the ball and touches again to stand, and taps the end-of-run buttons. It reads whatever it
/// likes of the game and never writes any of it. The same seed gives the same run: every choice
/// comes from what it sees and the game time.
/// </summary>
public sealed class AutopilotPlayer : IInputSource
{
    // Where the finger goes down to walk: the lower middle of the screen, as fractions from the
    // bottom-left; the others in turn when something covers the first.
    private static readonly Vector2[] PressPoints = [new(0.5f, 0.27f), new(0.5f, 0.2f), new(0.36f, 0.27f), new(0.64f, 0.27f), new(0.5f, 0.36f)];
    private const float StickReach = 0.8f;
    private const float ReactionSeconds = 0.3f;
    private const float TapGapSeconds = 0.8f;
    private const float BallSpeed = 20f;

    private static readonly string[] EndOfRunButtons = ["ClaimButton", "RetryButton", "PlayButton"];

    private readonly GameView _view = new();
    private readonly Finger _finger = new();
    private readonly HomeMenuPilot _home = new();
    private readonly Route _route;
    private readonly HazardSense _hazards;
    private readonly RideSkill _rides;
    private float _beamAhead = float.PositiveInfinity;
    private Vector3 _beamDir;
    private double _beamWaitSince = -1;

    private double _playStart = -1;
    private int _section;
    private int _strafeSign = 1;
    private double _strafeFlipAt;
    private double _rollUntil = double.NegativeInfinity;
    private bool _rolling;
    private string? _seenButton;
    private double _seenAt;
    private double _lastTap = double.NegativeInfinity;
    private bool _tapRelease;
    private double _heldWithoutStick = -1;
    private Vector3 _progressPos;
    private double _progressAt;
    private double _unstickUntil = double.NegativeInfinity;
    private int _unstickTries;

    public AutopilotPlayer(AutopilotMode mode = AutopilotMode.Play)
    {
        Mode = mode;
        _route = new Route(_view);
        _hazards = new HazardSense(_view);
        _rides = new RideSkill(_view);
    }

    public AutopilotMode Mode { get; set; }

    /// <summary>Worlds (after the tutorial) to win before it stops pressing play, at most as many as
    /// the game has (<see cref="int.MaxValue"/>: every world); 0 = never stops.</summary>
    public int WorldsToWin { get; set; } = 1;

    /// <summary>Ask the program to quit once done (headless runs end there instead of idling).</summary>
    public bool QuitWhenDone { get; set; }

    public int TutorialsWon { get; private set; }
    public int WorldsWon { get; private set; }
    public int Retries { get; private set; }
    public int Rolls { get; private set; }
    public int ChestsOpened { get; private set; }
    public int UpgradesBought { get; private set; }
    public int ChestRoomsLeft { get; private set; }
    public bool Done => WorldsToWin > 0 && WorldsWon >= Math.Min(WorldsToWin, _view.WorldCount);

    public void Sample(InputSample sample, double gameTime)
    {
        _finger.BeginFrame();
        if (_tapRelease)
        {
            // The second half of a tap: up where it went down.
            _finger.Up(gameTime);
            _tapRelease = false;
        }
        else if (!_view.Refresh()) _finger.Up(gameTime);
        else if (_view.State == GameState.Play) PlayFrame(gameTime);
        else MenuFrame(gameTime);
        _finger.Write(sample);
    }

    // ---- between runs ---------------------------------------------------------------------------

    private void MenuFrame(double time)
    {
        _playStart = -1;
        _rolling = false;
        if (_home.Swiping)
        {
            _home.Swipe(_finger, time);
            return;
        }
        if (_finger.Held)
        {
            _finger.Up(time);
            return;
        }
        if (ChestRoomPilot.InRoom(out var chestButton, out var chestCentre))
        {
            if (chestButton != null) TapAfterReaction(chestButton, chestCentre, time);
            return;
        }
        if (!Done && _home.Next(_finger, time, out var control, out var at))
        {
            if (control != null) TapAfterReaction(control, at, time);
            return;
        }
        foreach (var name in EndOfRunButtons)
        {
            if (!GameView.ButtonReady(name, out var centre)) continue;
            if (name == "PlayButton" && Done)
            {
                if (QuitWhenDone && !Application.isQuitRequested)
                {
                    Debug.Log($"autopilot: done after {WorldsWon} world(s), {Rolls} roll(s), {Retries} retries; quitting");
                    Application.Quit();
                }
                return;
            }
            TapAfterReaction(name, centre, time);
            return;
        }
        _seenButton = null;
    }

    /// <summary>Taps a control once it has been in view for a moment and the last tap is not too recent.</summary>
    private void TapAfterReaction(string name, Vector2 centre, double time)
    {
        if (_seenButton != name)
        {
            _seenButton = name;
            _seenAt = time;
        }
        if (time - _seenAt < ReactionSeconds || time - _lastTap < TapGapSeconds) return;
        Tap(name, centre, time);
    }

    private void Tap(string name, Vector2 centre, double time)
    {
        if (!_finger.Down(centre, time)) return;
        _tapRelease = true;
        _lastTap = time;
        _seenButton = null;
        switch (name)
        {
            case "ClaimButton":
                if (_view.InTutorial) TutorialsWon++;
                else WorldsWon++;
                break;
            case "RetryButton":
                Retries++;
                break;
            case "NoThanksButton":
                ChestRoomsLeft++;
                break;
            default:
                if (name.StartsWith("Chest", StringComparison.Ordinal)) ChestsOpened++;
                else if (name.StartsWith("Buy", StringComparison.Ordinal)) UpgradesBought++;
                break;
        }
        Debug.Log($"autopilot: tap {name} at {time:0.00}s");
    }

    // ---- during a run ---------------------------------------------------------------------------

    private void PlayFrame(double time)
    {
        if (_playStart < 0) BeginRun(time);
        if (Mode == AutopilotMode.Idle)
        {
            _finger.Up(time);
            return;
        }
        if (_view.Spider == null) return;
        _hazards.Refresh(time);
        _rides.Refresh();
        if (_rides.Riding)
        {
            // Carried: the finger is off, so that a touch stands the machine up once the ride ends.
            _finger.Up(time);
            _rolling = false;
            return;
        }

        var pos = _view.Position;
        int under = _view.SectionUnder(pos);
        if (under >= 0) _section = under;

        if (_view.IsBall && !_finger.Held)
        {
            RollOn(time, pos);
            return;
        }
        if (_view.IsBall && !_view.Riding && time - _finger.LastChange > 0.6)
        {
            // The press left the machine rolled up (a ride swallowed it, or it came too soon): lift to press again.
            _finger.Up(time);
            return;
        }
        if (!_finger.Held)
        {
            if (_view.IsBall && !_view.PressAccepted(time)) return;
            Press(time);
            return;
        }
        if (!_view.JoystickRing(out _, out _))
        {
            // The press missed the stick (something covered it, or it was not up yet): lift and try again.
            if (_heldWithoutStick < 0) _heldWithoutStick = time;
            else if (time - _heldWithoutStick > 0.25 && _view.SinceAcceptedPress(time) > 0.6 && _finger.Up(time)) _heldWithoutStick = -1;
            return;
        }
        _heldWithoutStick = -1;

        var dir = Decide(time, pos, out bool mayRoll, out float rollDistance, out int threats, out float soonest);
        if (Mode == AutopilotMode.Play && TryRoll(time, pos, mayRoll, rollDistance, threats, soonest)) return;
        Steer(dir);
        if (Trace && Time.frameCount % 20 == 0) TraceLine(time, pos, dir, threats);
    }

    // SHELLSTEP_AUTOPILOT_TRACE=1 with --log FILE: where it is, where it steers and the bot it is
    // after, three times a second.
    private static readonly bool Trace = Environment.GetEnvironmentVariable("SHELLSTEP_AUTOPILOT_TRACE") != null;

    private void TraceLine(double time, Vector3 pos, Vector3 dir, int threats)
    {
        int frontier = -1;
        for (int i = 0; i < _view.SectionCount && frontier < 0; i++)
            if (_view.LivingBots(i) > 0) frontier = i;
        var bot = frontier >= 0 ? _view.NearestBot(frontier, pos) : null;
        string after = bot != null ? $"{bot.name} at {bot.position}" : "none";
        Debug.Log($"autopilot: {time:0.0}s at {pos} section {_section} steering {dir}, {threats} shot(s) coming; next bots in section {frontier}, nearest {after}{(_view.IsBall ? "; rolled up" : "")}");
    }

    private void BeginRun(double time)
    {
        _playStart = time;
        _section = 0;
        _rolling = false;
        _rollUntil = double.NegativeInfinity;
        _strafeFlipAt = time + 2.2;
        _route.Reset();
        _progressAt = time;
        _unstickUntil = double.NegativeInfinity;
        _unstickTries = 0;
    }

    /// <summary>The walking direction for this frame (zero: stand), and whether a fast roll toward the goal would do.</summary>
    private Vector3 Decide(double time, Vector3 pos, out bool mayRoll, out float rollDistance, out int threats, out float soonest)
    {
        mayRoll = false;
        rollDistance = 0f;
        threats = 0;
        soonest = float.PositiveInfinity;
        // A moment to take in the screen; the bots of a section join it half a second after they appear.
        if (time - _playStart < 0.7) return Vector3.Zero;

        int frontier = -1;
        for (int i = 0; i < _view.SectionCount; i++)
            if (_view.LivingBots(i) > 0) { frontier = i; break; }

        Vector3 dir;
        if (frontier < 0) dir = Vector3.Zero;
        else if (RideDoor(pos, frontier, out var door)) dir = Horizontal(door - pos).Length() < 8f ? Flatten(door - pos) : _route.Toward(pos, door, time);
        else if (_section >= frontier) dir = Fight(time, pos, frontier);
        else dir = Travel(pos, frontier, out mayRoll, out rollDistance);
        if (Mode == AutopilotMode.Play && _hazards.Any)
        {
            dir = _hazards.AvoidEnemies(pos, dir);
            _beamAhead = _hazards.BeamAhead(time, pos, dir, 3.5f);
            _beamDir = dir;
            // Out of the beams' way; where the only way is through, it waits for a roll across (not for ever).
            var kept = _hazards.KeepOut(time, pos, dir, _route.Safe);
            if (kept == Vector3.Zero && dir != Vector3.Zero)
            {
                if (_beamWaitSince < 0) _beamWaitSince = time;
                if (time - _beamWaitSince < 3.0) dir = kept;
            }
            else
            {
                dir = kept;
                _beamWaitSince = -1;
            }
        }

        if (Mode == AutopilotMode.Play)
        {
            var dodge = Dodge(pos, out threats, out soonest);
            if (threats > 0) dir = Flatten(dodge * 2f + dir * 0.6f);
        }
        if (dir != Vector3.Zero && Mode == AutopilotMode.Play)
        {
            // A lip between floor pieces or feelers at a bending edge can pin the machine; when it has
            // made no headway for a while it slides off to one side, then the other, for a moment.
            if (Horizontal(pos - _progressPos).LengthSquared() > 0.75f * 0.75f)
            {
                _progressPos = pos;
                _progressAt = time;
                _unstickTries = 0;
            }
            else if (time - _progressAt > 2.0 && time >= _unstickUntil)
            {
                _unstickTries++;
                _unstickUntil = time + 0.6;
                _progressAt = time;
            }
            if (time < _unstickUntil)
            {
                float turn = ((_unstickTries & 1) == 1 ? 1f : -1f) * (40f + 20f * ((_unstickTries - 1) / 2 % 3)) * MathF.PI / 180f;
                dir = Route.Rotate(dir, turn);
            }
            dir = _route.Clear(pos, dir);
        }
        else
        {
            _progressPos = pos;
            _progressAt = time;
        }
        return dir;
    }

    private Vector3 Fight(double time, Vector3 pos, int frontier)
    {
        var bot = _view.NearestBot(frontier, pos);
        if (bot == null) return Vector3.Zero;
        var target = bot.position;
        var to = Flatten(target - pos);
        float dist = Horizontal(target - pos).Length();
        var approach = _route.Toward(pos, target, time);
        if (Mode == AutopilotMode.Reckless) return dist > 0.8f ? approach : Vector3.Zero;

        float range = _view.TurretRange;
        if (dist > range * 0.72f || _route.Blocked(pos, target)) return approach;
        if (time >= _strafeFlipAt)
        {
            _strafeSign = -_strafeSign;
            _strafeFlipAt = time + 2.2;
        }
        var side = new Vector3(to.Z, 0f, -to.X) * _strafeSign;
        if (!_route.Safe(pos, side))
        {
            _strafeSign = -_strafeSign;
            _strafeFlipAt = time + 2.2;
            side = -side;
        }
        // Circle the bot just inside the turret's reach: out of its melee, never out of range.
        float radial = dist < range * 0.4f ? -1f : dist > range * 0.6f ? 0.5f : 0f;
        return Flatten(side + to * radial);
    }

    private Vector3 Travel(Vector3 pos, int frontier, out bool mayRoll, out float rollDistance)
    {
        mayRoll = false;
        rollDistance = 0f;
        var road = _view.RoadOf(_section);
        if (!road.Known)
        {
            // No road to follow: make for the bots ahead directly.
            var bot = _view.NearestBot(frontier, pos);
            return bot != null ? _route.Toward(pos, bot.position, 0) : Vector3.Zero;
        }
        var off = Horizontal(pos - road.Entry);
        float along = Vector3.Dot(off, road.Axis);
        float lateral = (off - road.Axis * along).Length();
        Vector3 goal;
        bool onRoad = road.InPlace && along > -1.2f && lateral < 1.6f;
        if (onRoad) goal = road.Exit;
        else
        {
            goal = road.Entry;
            float left = off.Length();
            // Wait in front of the barrier until the road has slid into place.
            if (left < 0.6f) return Vector3.Zero;
        }
        // Along the road straight on: the navigation surface was made before the road slid into
        // place and knows no way along it (its plan from the road's far end leads back).
        var dir = onRoad ? _route.Straight(pos, goal) : _route.Toward(pos, goal, 0);
        float straight = Horizontal(goal - pos).Length();
        mayRoll = straight > 9f && !_route.Blocked(pos, goal);
        rollDistance = straight - 2.5f;
        return dir;
    }

    /// <summary>Steps aside from shots that would hit; counts them and the soonest hit.</summary>
    private Vector3 Dodge(Vector3 pos, out int threats, out float soonest)
    {
        threats = 0;
        soonest = float.PositiveInfinity;
        var away = Vector3.Zero;
        int n = _view.NearShots(pos, 14f);
        for (int i = 0; i < n; i++)
        {
            var shot = _view.Shot(i);
            var rb = shot.attachedRigidbody;
            if (rb == null) continue;
            var v = Horizontal(rb.velocity);
            float vv = v.LengthSquared();
            if (vv < 1f) continue;
            var r = Horizontal(pos - shot.transform.position);
            float tc = Vector3.Dot(r, v) / vv;
            if (tc < 0f || tc > 1.1f) continue;
            var miss = r - v * tc;
            float m = miss.Length();
            if (m > 1.2f) continue;
            threats++;
            soonest = MathF.Min(soonest, tc);
            var side = m > 0.05f ? miss / m : Vector3.Normalize(new Vector3(v.Z, 0f, -v.X));
            away += side * (1.5f - m) * (1.2f - tc);
        }
        return threats > 0 ? Flatten(away) : Vector3.Zero;
    }

    /// <summary>Lets go to roll when shots cannot be stepped away from, or to cross open ground fast.</summary>
    private bool TryRoll(double time, Vector3 pos, bool mayRoll, float rollDistance, int threats, float soonest)
    {
        // Only after the last accepted press is old enough that a touch will stand the machine up again.
        if (_view.SinceAcceptedPress(time) < 0.6 || !_finger.CanChange) return false;
        var facing = _view.Facing;
        double until;
        if (threats >= 2 || (threats == 1 && soonest < 0.2f))
        {
            if (!RollClear(pos, facing, 6.5f)) return false;
            until = time + 0.3;
        }
        else if (Mode == AutopilotMode.Play && _hazards.Any && BeamRoll(time, pos, facing, out until)) { }
        else if (mayRoll && rollDistance > 6f)
        {
            var dir = _route.LastDirection;
            if (Vector3.Dot(dir, facing) < 0.985f || !_route.RollSafe(pos, facing, rollDistance)) return false;
            until = time + Math.Clamp(rollDistance / BallSpeed, 0.2f, 0.8f);
        }
        else return false;
        if (!_finger.Up(time)) return false;
        _rolling = true;
        _rollUntil = until;
        Rolls++;
        return true;
    }

    /// <summary>A ride's door, in the section of the bots still to beat, that brings the machine nearer them (on the way there the roads lead).</summary>
    private bool RideDoor(Vector3 pos, int frontier, out Vector3 door)
    {
        door = default;
        if (_section < frontier) return false;
        var bot = _view.NearestBot(frontier, pos);
        return bot != null && _rides.DoorToward(pos, bot.position, out door);
    }

    /// <summary>A roll's way is clear for the whole ball: its skirt is wider than one probe, so the ground to either side must be safe too.</summary>
    private bool RollClear(Vector3 pos, Vector3 dir, float distance)
    {
        var side = new Vector3(dir.Z, 0f, -dir.X) * 0.45f;
        // Rolled up where it stands, the skirt already reaches a little farther than the body did.
        float level = _view.GroundHeight(pos);
        var at = new Vector3(pos.X, level, pos.Z);
        for (int k = 0; k < 4; k++)
        {
            var around = at + Route.Rotate(dir, k * MathF.PI / 2f) * 0.45f;
            if (_view.ProbeGround(around, level) != GameView.Ground.Solid) return false;
        }
        return _route.RollSafe(pos, dir, distance) && _route.RollSafe(pos + side, dir, distance) && _route.RollSafe(pos - side, dir, distance);
    }

    /// <summary>A roll across a beam that lies across the only way on (the ball does not burn).</summary>
    private bool BeamRoll(double time, Vector3 pos, Vector3 facing, out double until)
    {
        until = 0;
        if (_beamAhead > 3f || Vector3.Dot(_beamDir, facing) < 0.9f) return false;
        // Past every beam in the way and a little beyond, on ground all the way (a road still
        // sliding in is no way yet).
        float across = _hazards.FarSide(time, pos, facing, 10f) + 2f;
        if (across < 2.5f) return false;
        if (!RollClear(pos, facing, across)) return false;
        until = time + across / BallSpeed;
        return true;
    }

    /// <summary>While rolled up: touch again when the roll has done its job or the way ahead ends.</summary>
    private void RollOn(double time, Vector3 pos)
    {
        if (!_view.PressAccepted(time)) return;
        var v = Horizontal(_view.BallVelocity);
        float speed = v.Length();
        bool stand = !_rolling || time >= _rollUntil;
        if (!stand && speed > 1f) stand = !_route.RollSafe(pos, v / speed, MathF.Max(2f, speed * 0.2f));
        // Still in a beam's way: the ball rolls on while the way ahead is clear.
        if (stand && _rolling && speed > 1f && _hazards.Threatened(time, pos, 1.2f, 0.15f) && _route.RollSafe(pos, v / speed, 3f)) stand = false;
        if (!stand) return;
        Press(time);
    }

    /// <summary>Puts the finger down where the joystick will take it.</summary>
    private void Press(double time)
    {
        var at = Screen(PressPoints[0]);
        foreach (var p in PressPoints)
        {
            var px = Screen(p);
            if (!GameView.JoystickUnder(px)) continue;
            at = px;
            break;
        }
        if (!_finger.Down(at, time)) return;
        _rolling = false;
        _heldWithoutStick = -1;
    }

    private void Steer(Vector3 dir)
    {
        if (!_view.JoystickRing(out var centre, out float radius))
        {
            centre = _finger.Position;
            radius = 60f;
        }
        _finger.Move(centre + new Vector2(dir.X, dir.Z) * (radius * StickReach));
    }

    private static Vector2 Screen(Vector2 fraction) => new(fraction.X * Platform.Input.Screen.width, fraction.Y * Platform.Input.Screen.height);

    internal static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    internal static Vector3 Flatten(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-4f ? v / l : Vector3.Zero;
    }
}
