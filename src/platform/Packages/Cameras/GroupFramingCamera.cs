using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Packages.Cameras;

/// <summary>
/// A camera rig that frames a <see cref="CameraTargetGroup"/>: it looks down at a fixed pitch and
/// yaw, backs off far enough that the group's bounding sphere fits the narrower side of the view,
/// and follows smoothly. <see cref="lookAhead"/> shifts the aim along the ground so the group sits
/// in the lower part of a portrait screen, as far as every member (with its radius) still fits the
/// view: a member behind or beside the group pulls the aim back or the rig out.
/// </summary>
public sealed class GroupFramingCamera : Behaviour
{
    public CameraTargetGroup? targetGroup;
    public float pitch = 55f;
    public float yaw;
    public float minDistance = 20f;
    public float maxDistance = 45f;
    /// <summary>Fraction of the half view the group's radius may fill.</summary>
    public float framing = 0.8f;
    public float lookAhead = 3f;
    public float followRate = 4f;
    public float zoomRate = 2f;

    [NonSerialized] private float _distance;
    [NonSerialized] private bool _placed;

    public override void OnEnable() => _placed = false;

    public override void LateUpdate()
    {
        if (!targetGroup.Exists()) return;
        var sphere = targetGroup.BoundingSphere;
        var cam = GetComponent<Camera>();
        float wanted = DistanceFor(sphere.radius, cam);
        var rotation = Mathx.Euler(pitch, yaw, 0f);
        var ground = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, yaw, 0f));
        var aim = FitMembers(sphere.center, ground, rotation, cam, ref wanted);
        bool snap = !_placed;
        _placed = true;
        _distance = snap ? wanted : Mathx.Lerp(_distance, wanted, zoomRate * Time.deltaTime);
        var target = aim - Vector3.Transform(Vector3.UnitZ, rotation) * _distance;
        transform.rotation = rotation;
        transform.position = snap ? target : Mathx.Lerp(transform.position, target, followRate * Time.deltaTime);
    }

    /// <summary>Fraction of the half view a member's edge may reach when it is fitted in.</summary>
    public float memberMargin = 0.9f;

    private const float ShiftStep = 0.5f;

    /// <summary>The aim, from <see cref="lookAhead"/> ahead of the group back to as far behind it
    /// as needed, and the distance, grown as needed, at which every live member fits the view.</summary>
    private Vector3 FitMembers(Vector3 center, Vector3 ground, Quaternion rotation, Camera? cam, ref float distance)
    {
        float vfov = (cam?.fieldOfView ?? 60f) * Mathx.Deg2Rad;
        float aspect = cam?.aspect ?? (Screen.width / (float)Math.Max(1, Screen.height));
        float tanV = MathF.Tan(vfov * 0.5f) * memberMargin;
        float tanH = tanV * aspect;
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        GatherLive();
        float shift = lookAhead;
        float lowest = -MathF.Abs(lookAhead) - maxDistance * 0.5f;
        for (int i = 0; i < 64; i++)
        {
            var aim = center + ground * shift;
            int off = Offside(aim - fwd * distance, fwd, up, right, tanH, tanV);
            if (off == 0) return aim;
            // Someone below the bottom edge (behind the group): look further back, while that
            // keeps the rest in; otherwise back off.
            if (off == -1 && shift - ShiftStep >= lowest) { shift -= ShiftStep; continue; }
            if (off == 1 && shift + ShiftStep <= lookAhead) { shift += ShiftStep; continue; }
            if (distance >= maxDistance) return aim;
            distance = MathF.Min(maxDistance, distance * 1.06f);
        }
        return center + ground * shift;
    }

    // The live members' places and radii, read once per frame: the fit tries up to 64 aims and
    // distances, each against every member (a crowd of hundreds is engaged at once).
    [NonSerialized] private Vector3[] _livePositions = [];
    [NonSerialized] private float[] _liveRadii = [];
    [NonSerialized] private int _liveCount;

    private void GatherLive()
    {
        var members = targetGroup!.members;
        if (_livePositions.Length < members.Count)
        {
            int size = Math.Max(members.Count, _livePositions.Length * 2);
            _livePositions = new Vector3[size];
            _liveRadii = new float[size];
        }
        _liveCount = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (!m.target.Exists() || !m.target.gameObject.activeInHierarchy || m.weight <= 0f) continue;
            _livePositions[_liveCount] = m.target.position;
            _liveRadii[_liveCount] = MathF.Max(0f, m.radius);
            _liveCount++;
        }
    }

    /// <summary>0 when every live member fits; -1 when one sticks out below (only), 1 above (only),
    /// 2 when members stick out on both sides or at the side.</summary>
    private int Offside(Vector3 eye, Vector3 fwd, Vector3 up, Vector3 right, float tanH, float tanV)
    {
        bool below = false, above = false, side = false;
        for (int i = 0; i < _liveCount; i++)
        {
            var v = _livePositions[i] - eye;
            float z = Vector3.Dot(v, fwd);
            float r = _liveRadii[i];
            if (z <= r) { side = true; continue; }
            float y = Vector3.Dot(v, up), x = Vector3.Dot(v, right);
            if (MathF.Abs(x) + r > z * tanH) side = true;
            if (y - r < -z * tanV) below = true;
            if (y + r > z * tanV) above = true;
        }
        if (side || (below && above)) return 2;
        return below ? -1 : above ? 1 : 0;
    }

    /// <summary>Snaps to the framing at once (after a teleport or a scene start).</summary>
    public void Snap() => _placed = false;

    private float DistanceFor(float radius, Camera? cam)
    {
        float vfov = (cam?.fieldOfView ?? 60f) * Mathx.Deg2Rad;
        float aspect = cam?.aspect ?? (Screen.width / (float)Math.Max(1, Screen.height));
        float halfV = MathF.Tan(vfov * 0.5f);
        float halfNarrow = MathF.Min(halfV, halfV * aspect);
        float d = radius / MathF.Max(1e-3f, halfNarrow * framing);
        return Math.Clamp(d, minDistance, MathF.Max(minDistance, maxDistance));
    }
}
