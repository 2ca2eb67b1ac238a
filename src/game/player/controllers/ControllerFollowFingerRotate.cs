using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.Player;

/// <summary>
/// Dragging the finger turns a pivot (<see cref="center"/>) about one world axis, so that this
/// object, held <see cref="radius"/> from the pivot, swings around it. The axis is chosen by name
/// (<see cref="nameType"/>: "RotateZ", "RotateX" or "RotateY"), the sense by <see cref="charDirect"/>.
/// </summary>
public class ControllerFollowFingerRotate : Behaviour
{
    public Transform? center;
    public float speedRotate = 0.5f;
    public float radius = 5f;
    public int charDirect = 1;
    public RotateDirection rotateType;
    public string nameType = "RotateZ";
    public string ccw = "CCW";
    public Vector2 moveStepUnit = new(10f, 10f);
    public Vector2 moveRange;
    public Vector2 worldStartPos;
    public Vector2 worldDistance;
    public Vector2 deltaSpeed;
    public Vector3 posStart;
    public Vector3 posDistance;
    public Vector3 indicator;

    public override void Start()
    {
        RotateZ();
        CCW();
        if (center != null) transform.SetParent(center);
        moveRange = moveStepUnit * 0.5f;
        deltaSpeed = new Vector2(Screen.width, Screen.width);
    }

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0)) GetDistanceMove();
        if (Input.GetMouseButton(0)) Movement();
    }

    public void RotateZ() => SetAxis("RotateZ", Vector3.UnitY);

    public void RotateX() => SetAxis("RotateX", Vector3.UnitX);

    public void RotateY() => SetAxis("RotateY", Vector3.UnitZ);

    public void CCW()
    {
        charDirect = 1;
        ccw = "CCW";
        ResetTransform();
    }

    public void CW()
    {
        charDirect = -1;
        ccw = "CW";
        ResetTransform();
    }

    public void ResetTransform()
    {
        switch (nameType)
        {
            case "RotateZ": RotateZ(); break;
            case "RotateX": RotateX(); break;
            case "RotateY": RotateY(); break;
        }
    }

    public void GetDistanceMove()
    {
        var pointer = Input.mousePosition;
        posStart = pointer;
        worldStartPos = new Vector2(moveStepUnit.X * pointer.X / deltaSpeed.X, moveStepUnit.Y * pointer.Y / deltaSpeed.Y);
        worldDistance = worldStartPos - new Vector2(indicator.X, indicator.Z);
    }

    public void Movement()
    {
        posDistance = Input.mousePosition - posStart;
        indicator.X = posDistance.X * moveStepUnit.X / deltaSpeed.X + worldStartPos.X - worldDistance.X;
        indicator.Z = posDistance.Y * moveStepUnit.Y / deltaSpeed.Y + worldStartPos.Y - worldDistance.Y;
        RotatingAround(indicator);
    }

    /// <summary>Turns the pivot about the active axis by the drag's x, scaled by the pivot's angle in
    /// the world's xy plane (offset a quarter turn) and the speed and sense.</summary>
    public void RotatingAround(Vector3 _value)
    {
        if (center == null) return;
        var p = center.position;
        float a = MathF.Atan2(p.Y, p.X) * (180f / MathF.PI);
        Vector3 axis;
        switch (nameType)
        {
            case "RotateZ": a += 90f; axis = Vector3.UnitZ; break;
            case "RotateX": a -= 90f; axis = Vector3.UnitY; break;
            case "RotateY": a -= 90f; axis = Vector3.UnitX; break;
            default: return;
        }
        center.localRotation = Mathx.AngleAxis(_value.X * a * speedRotate * charDirect, axis);
    }

    /// <summary>Names the axis, puts this object back on the pivot's origin and holds it out along
    /// <paramref name="offsetAxis"/> (world up for Z, right for X, forward for Y) at the radius.</summary>
    private void SetAxis(string name, Vector3 offsetAxis)
    {
        nameType = name;
        transform.position = Vector3.Zero;
        indicator = Vector3.Zero;
        if (center != null) center.localRotation = Quaternion.Identity;
        transform.position += offsetAxis * radius;
    }
}
