/*
 * Paints white, alpha-shaped sprites on demand and hands them out by name. Get looks in the cache
 * first, then runs the matching maker and stores its sprite, and falls back to the shared blank
 * sprite. Most makers pass a signed distance function to Raster, which turns distances into alpha;
 * the glow computes its alpha directly. Shapes are combined by arithmetic on distances: the
 * minimum of two joins them, and the maximum with a negated one cuts it out. The cache and the set
 * of warned names are shared static state, read and changed under one lock.
 */
using System.Numerics;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.UI;

/// <summary>
/// Named sprites drawn in code (white shapes, tinted by the image colour): panels and pills with
/// 9-slice borders, circles, rings, a soft glow, and icons (coin, heart, cross, arrow, star, shield,
/// key, chest, gem, lock, check, play). Each is made once on first use. An unknown name logs one
/// warning and gives the blank white sprite. <see cref="Register"/> adds or replaces a sprite.
/// </summary>
public static class SpriteLibrary
{
    /// <summary>
    /// Icon outlines are given as fractions of the square, so this sets their sharpness and not
    /// their proportions. At 96 pixels, 0.01 units is about one pixel.
    /// </summary>
    private const int IconSize = 96;
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Makers run only when asked for, so listing a shape here costs no painting. Names are
    /// case-sensitive. The coin is a disc of radius 0.46 with the band from 0.30 to 0.36 cut out:
    /// at radius 0.33 the inner maximum is -0.03, negated to 0.03, which counts as outside and
    /// leaves a transparent groove.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite>> Makers = new(StringComparer.Ordinal)
    {
        ["white"] = () => Blank,
        ["rounded"] = () => Panel("rounded", 64, 20f),
        ["panel"] = () => Panel("panel", 96, 36f),
        ["pill"] = () => Panel("pill", 64, 32f),
        ["circle"] = () => Shape("circle", IconSize, p => Circle(p, 0.46f)),
        ["ring"] = () => Shape("ring", IconSize, p => MathF.Abs(p.Length() - 0.40f) - 0.06f),
        ["glow"] = Glow,
        ["coin"] = () => Shape("coin", IconSize, p => MathF.Max(Circle(p, 0.46f), -MathF.Max(Circle(p, 0.36f), -Circle(p, 0.30f)))),
        ["heart"] = () => Shape("heart", IconSize, Heart),
        ["cross"] = () => Shape("cross", IconSize, p => MathF.Min(Box(p, new Vector2(0.14f, 0.40f)), Box(p, new Vector2(0.40f, 0.14f)))),
        ["arrow"] = () => Shape("arrow", IconSize, Arrow),
        ["star"] = () => Shape("star", IconSize, Star),
        ["shield"] = () => Shape("shield", IconSize, Shield),
        ["key"] = () => Shape("key", IconSize, Key),
        ["chest"] = () => Shape("chest", IconSize, Chest),
        ["gem"] = () => Shape("gem", IconSize, Gem),
        ["lock"] = () => Shape("lock", IconSize, Lock),
        ["check"] = () => Shape("check", IconSize, Check),
        ["play"] = () => Shape("play", IconSize, p => Triangle(p, new Vector2(-0.28f, -0.36f), new Vector2(-0.28f, 0.36f), new Vector2(0.38f, 0f))),
    };

    private static Sprite? _blank;

    /// <summary>The 4x4 white sprite drawn for missing sprites.</summary>
    public static Sprite Blank
    {
        get
        {
            if (_blank != null) return _blank;
            var tex = new Texture2D(4, 4, "white");
            tex.Fill(Color.white);
            // The one-pixel border leaves a 2x2 centre, so the sprite can also be drawn 9-sliced.
            return _blank = Sprite.Create(tex, new Vector4(1, 1, 1, 1), "white");
        }
    }

    public static IEnumerable<string> Names
    {
        get
        {
            // Copies the keys of the built-in makers; names added through Register are not listed,
            // though Has finds them.
            lock (Gate) return [.. Makers.Keys];
        }
    }

    /// <summary>Paints the named sprite afresh, past the cache (tests of the painting).</summary>
    internal static Sprite? Paint(string name)
    {
        Func<Sprite>? make;
        // The lock covers only the lookup, and painting runs outside it. Registered sprites are
        // ignored, an unknown name gives null, and "white" returns the shared Blank.
        lock (Gate) Makers.TryGetValue(name, out make);
        return make?.Invoke();
    }

    public static bool Has(string name)
    {
        lock (Gate) return Cache.ContainsKey(name) || Makers.ContainsKey(name);
    }

    /// <summary>The named sprite; the blank sprite (and one warning per name) when unknown.</summary>
    public static Sprite Get(string name)
    {
        lock (Gate)
        {
            // The cache comes before the makers, so a registered sprite wins over a built-in one
            // of the same name. A null name is looked up as the empty string.
            if (Cache.TryGetValue(name ?? "", out var s)) return s;
            if (name != null && Makers.TryGetValue(name, out var make))
            {
                // Painting happens while the lock is held, so two threads asking for the same name
                // cannot both build it.
                s = make();
                Cache[name] = s;
                return s;
            }
            // Add returns true only for a name not yet in the set, which limits the warning to
            // one. The blank is not cached under the unknown name, so a later Register still takes
            // effect.
            if (Warned.Add(name ?? "")) Debug.LogWarning($"sprite '{name}' does not exist; drawing a blank one");
            return Blank;
        }
    }

    public static void Register(string name, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        lock (Gate)
        {
            // Changes only what later Get calls return; images that already hold the earlier
            // sprite keep it.
            Cache[name] = sprite;
            Warned.Remove(name);
        }
    }

    // ---- rasterising ------------------------------------------------------------------------

    /// <summary>Fills a square texture from a signed distance (negative inside) over [-0.5, 0.5]²,
    /// antialiased over about one pixel.</summary>
    private static Texture2D Raster(string name, int size, Func<Vector2, float> sdf)
    {
        var tex = new Texture2D(size, size, name);
        var px = tex.Pixels;
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples at pixel centres, which keeps the shape symmetric: at size 96, x runs
                // from about -0.495 to 0.495. Row 0 is the bottom.
                var p = new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f);
                // Dividing by the pixel size turns the distance into pixels. An outline through
                // the pixel's centre gives alpha 0.5, half a pixel inside gives 1 and half a pixel
                // outside gives 0.
                float a = Math.Clamp(0.5f - sdf(p) / pixel, 0f, 1f);
                px[y * size + x] = Color32.From(new Color(1f, 1f, 1f, a));
            }
        }
        tex.Apply();
        return tex;
    }

    private static Sprite Shape(string name, int size, Func<Vector2, float> sdf) => Sprite.Create(Raster(name, size, sdf), default, name);

    /// <summary>A rounded rectangle of corner radius r pixels with a matching 9-slice border.</summary>
    private static Sprite Panel(string name, int size, float radiusPixels)
    {
        float r = radiusPixels / size;
        // The box is inset by half a pixel, so its straight edges pass through the centres of the
        // outermost pixels, which get about half alpha.
        var tex = Raster(name, size, p => RoundBox(p, new Vector2(0.5f - 0.5f / size), r));
        // The border must cover the whole corner, or slicing would stretch the curve. "rounded"
        // has 20-pixel corners in 64 pixels, leaving a 24-pixel middle to stretch.
        float b = MathF.Ceiling(radiusPixels);
        return Sprite.Create(tex, new Vector4(b, b, b, b), name);
    }

    private static Sprite Glow()
    {
        const int size = 128;
        var tex = new Texture2D(size, size, "glow");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f);
                float d = Math.Clamp(p.Length() / 0.5f, 0f, 1f);
                // Squaring makes the falloff steep near the centre and gentle at the rim: alpha is
                // 1 at the centre, 0.25 halfway out and 0 from radius 0.5, so the corners stay
                // empty.
                float a = (1f - d) * (1f - d);
                tex.Pixels[y * size + x] = Color32.From(new Color(1f, 1f, 1f, a));
            }
        }
        tex.Apply();
        return Sprite.Create(tex, default, "glow");
    }

    // ---- distance functions (y up, shape units: the square is [-0.5, 0.5]) ------------------

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        // The first term is the distance from outside, the second the negative depth inside; one
        // of them is always zero. With half size (0.14, 0.40), the point (0.17, 0.44) gives 0.05
        // and the centre gives -0.14.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>
    /// Shrinks the box by r and grows it back by r, which rounds the corners while the outer size
    /// stays at half.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 half, float r) => Box(p, half - new Vector2(r)) - r;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // Projects p onto the line and clamps to its ends, which gives round caps. The ends must
        // differ, or this divides zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => Polygon(p, [a, b, c]);

    // The distance functions run once per pixel: their corner lists live on the stack (a list on the
    // heap per pixel was most of a menu build's garbage, 0.8 MB for one 96-pixel icon).

    /// <summary>Signed distance to a simple polygon (even-odd inside test).</summary>
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        // The edge runs from v[i] to v[j], and j starts at the last corner to close the outline.
        // Corners must follow the outline in order, in either direction, with no two neighbours
        // equal.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            // Keeps squared distances so that one square root at the end is enough.
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips for each edge that a ray from p towards +X crosses: all three true for a
            // rising edge, all false for a falling one. The mixed >= and < tests count a corner at
            // the ray's height once, not twice.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    private static float Heart(Vector2 p)
    {
        float lobes = MathF.Min(Circle(p - new Vector2(-0.17f, 0.12f), 0.2f), Circle(p - new Vector2(0.17f, 0.12f), 0.2f));
        // The upper corners at x = ±0.355 fall just within the lobes, whose outline is at about
        // ±0.357 at that height, so the sides join without a step.
        float point = Triangle(p, new Vector2(-0.355f, 0.05f), new Vector2(0.355f, 0.05f), new Vector2(0f, -0.4f));
        return MathF.Min(lobes, point);
    }

    private static float Arrow(Vector2 p)
    {
        float shaft = Box(p - new Vector2(-0.1f, 0f), new Vector2(0.25f, 0.09f));
        // The head starts at x = 0.1 and the shaft ends at 0.15; the overlap prevents a seam.
        float head = Triangle(p, new Vector2(0.1f, -0.3f), new Vector2(0.1f, 0.3f), new Vector2(0.42f, 0f));
        return MathF.Min(shaft, head);
    }

    private static float Star(Vector2 p)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, alternating tips and notches. Lowering by
            // 0.03 balances the star in its square: the top tip is at 0.43 and the lowest tips
            // near -0.40.
            float ang = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.46f : 0.19f;
            v[i] = new Vector2(MathF.Cos(ang) * r, MathF.Sin(ang) * r - 0.03f);
        }
        return Polygon(p, v);
    }

    private static float Shield(Vector2 p)
        => Polygon(p, [new(-0.36f, 0.38f), new(0.36f, 0.38f), new(0.34f, 0.0f), new(0.18f, -0.28f), new(0f, -0.42f), new(-0.18f, -0.28f), new(-0.34f, 0.0f)]);

    private static float Key(Vector2 p)
    {
        float bow = MathF.Max(Circle(p - new Vector2(-0.22f, 0.1f), 0.18f), -Circle(p - new Vector2(-0.22f, 0.1f), 0.08f));
        // The blade starts at x = -0.08, inside the bow's rim but clear of its hole, which ends at
        // -0.14.
        float blade = Box(p - new Vector2(0.12f, 0.1f), new Vector2(0.2f, 0.05f));
        float tooth1 = Box(p - new Vector2(0.22f, -0.0f), new Vector2(0.04f, 0.08f));
        float tooth2 = Box(p - new Vector2(0.3f, -0.0f), new Vector2(0.03f, 0.06f));
        return MathF.Min(MathF.Min(bow, blade), MathF.Min(tooth1, tooth2));
    }

    private static float Chest(Vector2 p)
    {
        float body = RoundBox(p - new Vector2(0f, -0.12f), new Vector2(0.42f, 0.22f), 0.04f);
        float lid = RoundBox(p - new Vector2(0f, 0.2f), new Vector2(0.42f, 0.14f), 0.1f);
        float gap = Box(p - new Vector2(0f, 0.085f), new Vector2(0.5f, 0.018f));
        float latch = Box(p - new Vector2(0f, 0.06f), new Vector2(0.06f, 0.08f));
        // The gap is wider than the chest, so it cuts through both sides. The latch is joined
        // after the cut and therefore bridges the gap intact.
        return MathF.Min(MathF.Max(MathF.Min(body, lid), -gap), latch);
    }

    private static float Gem(Vector2 p)
        => Polygon(p, [new(-0.22f, 0.3f), new(0.22f, 0.3f), new(0.42f, 0.08f), new(0f, -0.42f), new(-0.42f, 0.08f)]);

    private static float Lock(Vector2 p)
    {
        float body = RoundBox(p - new Vector2(0f, -0.14f), new Vector2(0.32f, 0.26f), 0.06f);
        float shackle = MathF.Max(MathF.Abs(Circle(p - new Vector2(0f, 0.14f), 0.2f)) - 0.06f, -p.Y + 0.12f);
        // The legs match the shackle's thickness, 0.14 to 0.26 from the middle, and reach from y =
        // 0.04 to 0.16, tying the half ring, cut off below 0.12, to the body.
        float legs = MathF.Min(Box(p - new Vector2(-0.2f, 0.1f), new Vector2(0.06f, 0.06f)), Box(p - new Vector2(0.2f, 0.1f), new Vector2(0.06f, 0.06f)));
        float hole = Circle(p - new Vector2(0f, -0.12f), 0.06f);
        return MathF.Max(MathF.Min(MathF.Min(body, shackle), legs), -hole);
    }

    /// <summary>
    /// Both strokes share the corner (-0.08, -0.24), where their round caps merge into a smooth
    /// joint.
    /// </summary>
    private static float Check(Vector2 p)
        => MathF.Min(Segment(p, new Vector2(-0.3f, 0.0f), new Vector2(-0.08f, -0.24f), 0.08f), Segment(p, new Vector2(-0.08f, -0.24f), new Vector2(0.32f, 0.26f), 0.08f));
}
