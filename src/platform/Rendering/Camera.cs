using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>
/// A view of the world. Camera space is left-handed like the world: +X right, +Y up, +Z along the
/// view. <see cref="projectionMatrix"/> maps it to clip space with NDC x to the right, y up and
/// z from −1 (near) to +1 (far), so a point with positive camera-space x lands on the right half of
/// the screen with no mirroring; front faces (clockwise in the world) stay clockwise on screen.
/// Matrices use the System.Numerics row-vector convention (<c>clip = Vector4.Transform(v, M)</c>):
/// their memory layout is what OpenGL reads as column-major.
/// Screen points are pixels with the origin at the bottom-left; viewport points are fractions.
/// </summary>
public sealed class Camera : Behaviour, ISetMember
{
    [NonSerialized] private int _setIndex = -1;
    private float _aspect = -1f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public bool orthographic;

    /// <summary>Half the view's height in world units, when <see cref="orthographic"/>.</summary>
    public float orthographicSize = 5f;

    /// <summary>Cameras draw in ascending depth; higher draws on top.</summary>
    public float depth;

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;

    int ISetMember.SetIndex { get => _setIndex; set => _setIndex = value; }

    public int pixelWidth => Math.Max(1, Screen.width);
    public int pixelHeight => Math.Max(1, Screen.height);

    /// <summary>Width over height: the screen's unless set (<see cref="ResetAspect"/> returns to the screen's).</summary>
    public float aspect
    {
        get => _aspect > 0f ? _aspect : (float)pixelWidth / pixelHeight;
        set => _aspect = value > 0f && float.IsFinite(value) ? value : -1f;
    }

    public void ResetAspect() => _aspect = -1f;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera (by creation); null if none.</summary>
    public static Camera? main
    {
        get
        {
            var world = RenderWorld.CurrentOrNull;
            if (world == null) return null;
            var cams = world.Cameras.AsSpan();
            Camera? tagged = null, any = null;
            foreach (var c in cams)
            {
                if (any == null || c.InstanceId < any.InstanceId) any = c;
                if (c.CompareTag("MainCamera") && (tagged == null || c.InstanceId < tagged.InstanceId)) tagged = c;
            }
            return tagged ?? any;
        }
    }

    public override void OnEnable() => RenderWorld.Current.Cameras.Add(this);

    public override void OnDisable() => RenderWorld.CurrentOrNull?.Cameras.Remove(this);

    // ---- matrices ---------------------------------------------------------------------------

    /// <summary>World to camera space (the camera's pose without scale, inverted).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
        }
    }

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        }
    }

    /// <summary>Camera space to clip space (see the class notes for the conventions).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = MathF.Max(farClipPlane, nearClipPlane + 1e-3f);
            if (orthographic)
            {
                float h = MathF.Max(1e-6f, orthographicSize), w = h * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float k = 1f / MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
            return new Matrix4x4(
                k / aspect, 0, 0, 0,
                0, k, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    // ---- points -----------------------------------------------------------------------------

    /// <summary>Viewport fractions (0..1 from the bottom-left); z is the distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(c, 1f), projectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, c.Z);
    }

    /// <summary>Pixels from the bottom-left; z is the distance along the view (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z along the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Vector3.Transform(ViewportToCamera(viewport), cameraToWorldMatrix);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => ScreenToViewport(screen);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a pixel (z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewport(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var toWorld = cameraToWorldMatrix;
        var near = ViewportToCamera(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var origin = Vector3.Transform(near, toWorld);
        if (orthographic) return new Ray(origin, transform.forward);
        return new Ray(origin, Vector3.TransformNormal(near, toWorld));
    }

    private Vector3 ScreenToViewport(Vector3 s) => new(s.X / pixelWidth, s.Y / pixelHeight, s.Z);

    private Vector3 ViewportToCamera(Vector3 v)
    {
        float halfH = orthographic ? orthographicSize : v.Z * MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        float halfW = halfH * aspect;
        return new Vector3((v.X * 2f - 1f) * halfW, (v.Y * 2f - 1f) * halfH, v.Z);
    }
}
