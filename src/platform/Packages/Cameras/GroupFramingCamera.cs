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
/// in the lower part of a portrait screen.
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
        var aim = sphere.center + ground * lookAhead;
        bool snap = !_placed;
        _placed = true;
        _distance = snap ? wanted : Mathx.Lerp(_distance, wanted, zoomRate * Time.deltaTime);
        var target = aim - Vector3.Transform(Vector3.UnitZ, rotation) * _distance;
        transform.rotation = rotation;
        transform.position = snap ? target : Mathx.Lerp(transform.position, target, followRate * Time.deltaTime);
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
