using System.Numerics;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

public enum LineTextureMode
{
    /// <summary>The texture spans the whole line once (times the material's texture scale).</summary>
    Stretch,
    /// <summary>The texture repeats once per world unit of line.</summary>
    Tile,
}

/// <summary>
/// A polyline drawn as a camera-facing ribbon with a width and colour ramp from start to end.
/// Its material's texture scale and offset (by property name, e.g. "_MainTex", "_Noise") tile and
/// scroll the texture along the line.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;
    [NonSerialized] private int _version;

    /// <summary>Positions are world points; otherwise they are local to this object.</summary>
    public bool useWorldSpace = true;
    public float startWidth = 1f;
    public float endWidth = 1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public bool loop;
    public LineTextureMode textureMode = LineTextureMode.Stretch;

    /// <summary>Bumped when the positions change.</summary>
    public int Version => _version;

    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
            _version++;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Debug.LogWarning($"LineRenderer '{name}': position index {index} is outside 0..{_count - 1}");
            return;
        }
        if (_positions[index] == position) return;
        _positions[index] = position;
        _version++;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : Vector3.Zero;

    /// <summary>Sets positionCount to the array's length and copies it.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
        _version++;
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>The positions without a copy (in world space when <see cref="useWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    /// <summary>Width at a fraction t of the way along the line.</summary>
    public float WidthAt(float t) => Mathx.Lerp(startWidth, endWidth, t) * widthMultiplier;

    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public override void OnEnable() => RenderWorld.Current.LineRenderers.Add(this);

    public override void OnDisable() => RenderWorld.CurrentOrNull?.LineRenderers.Remove(this);
}
