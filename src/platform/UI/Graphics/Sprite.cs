using System.Numerics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.UI;

/// <summary>
/// A region of a texture drawn by UI images: its pixel rectangle, pivot, 9-slice border (left,
/// bottom, right, top in pixels) and pixels per unit. Sprites are shared assets, never copied.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        this.border = border;
    }

    public string name { get; }
    public Texture2D texture { get; }

    /// <summary>Region of the texture in pixels.</summary>
    public Rect rect { get; }

    /// <summary>Normalised pivot inside <see cref="rect"/>.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>9-slice border in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 border { get; }

    public bool hasBorder => border != Vector4.Zero;

    /// <summary>Region in normalised texture coordinates (0..1, origin bottom-left).</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(name ?? texture.name, texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>A sprite covering the whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default, string? name = null)
        => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, border, name);

    public override string ToString() => $"Sprite {name} {rect.width}x{rect.height}";
}
