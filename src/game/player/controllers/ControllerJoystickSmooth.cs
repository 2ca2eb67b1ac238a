/*
 * Reads the stick once per physics step and passes it to the one movement method that
 * controllerDirection selects. Nothing moves without a game manager in the Play state and an
 * assigned joystick. All the methods write the transform directly in world space, and range bounds
 * every mode but Both.
 */
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Player;

/// <summary>
/// Drives this object with the on-screen joystick during play, every physics step: along x only,
/// along z only, freely in the plane (turning toward the stick), or toward one of four edge points
/// at ±<see cref="range"/> on x or z.
/// </summary>
public class ControllerJoystickSmooth : Behaviour
{
    public ControllerDirection controllerDirection;
    public Joystick? joystick;
    public float moveSpeed = 10f;
    public float rotateSpeed = 10f;
    public float range = 5f;

    public override void FixedUpdate()
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.CheckState(GameState.Play) || joystick == null) return;
        float h = joystick.Horizontal, v = joystick.Vertical, dt = Time.fixedDeltaTime;
        switch (controllerDirection)
        {
            case ControllerDirection.Horizontal: MoveHorinzontal(h, dt); break;
            case ControllerDirection.Vertical: MoveVertical(v, dt); break;
            case ControllerDirection.Both: MoveJoystick(h, v, dt); break;
            case ControllerDirection.Line: MoveDefaultDirection(h, v, dt); break;
        }
    }

    /// <summary>The first dynamic joystick in the scene.</summary>
    public void FindJoystick() => joystick = FindObjectOfType<DynamicJoystick>();

    private void MoveHorinzontal(float h, float dt)
    {
        var p = transform.position;
        // The target is only h away, so a slight tilt also slows the object: at speed 10 and a
        // 0.02 s step the limit is 0.2, but h = 0.1 moves it 0.1. Clamping the target makes it
        // stop at the edge.
        var target = p + new Vector3(h, 0f, 0f);
        target.X = Mathx.Clamp(target.X, -range, range);
        transform.position = Mathx.MoveTowards(p, target, moveSpeed * dt);
    }

    private void MoveVertical(float v, float dt)
    {
        var p = transform.position;
        var target = p + new Vector3(0f, 0f, v);
        target.Z = Mathx.Clamp(target.Z, -range, range);
        transform.position = Mathx.MoveTowards(p, target, moveSpeed * dt);
    }

    private void MoveJoystick(float h, float v, float dt)
    {
        var d = new Vector3(h, 0f, v);
        // Dead zone: a nearly centred stick neither turns nor moves the object.
        if (d.Length() <= 0.1f) return;
        transform.rotation = Mathx.Slerp(transform.rotation, Mathx.LookRotation(d), rotateSpeed * dt);
        // The stick vector is not normalised, so speed grows with the tilt.
        transform.position += d * Mathx.Clamp01(moveSpeed * dt);
    }

    private void MoveDefaultDirection(float h, float v, float dt)
    {
        var p = transform.position;
        var target = Vector3.Zero;
        // An edge is chosen only when one axis passes 0.5 and the other stays within it; otherwise
        // the target remains the world origin.
        bool hMid = h > -0.5f && h < 0.5f, vMid = v > -0.5f && v < 0.5f;
        if (v > 0.5f && hMid) target = new Vector3(p.X, p.Y, range);
        else if (v < -0.5f && hMid) target = new Vector3(p.X, p.Y, -range);
        else if (h > 0.5f && vMid) target = new Vector3(range, p.Y, p.Z);
        else if (h < -0.5f && vMid) target = new Vector3(-range, p.Y, p.Z);
        // A stick at rest would otherwise draw the object to the origin.
        if (h == 0f || v == 0f) return;
        // At the edge point itself there is no direction to look in.
        if (target != p) transform.LookAt(target);
        transform.position = Mathx.MoveTowards(p, target, moveSpeed * dt);
    }
}
