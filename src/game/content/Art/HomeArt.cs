using System.Numerics;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;
using static Shellstep.Game.Content.MenuArt;

namespace Shellstep.Game.Content;

/// <summary>
/// The home screen's own drawings: the tab icons, the upgrade card icons, the skins' play-button
/// faces and coins, and a world's emblem painted in its theme colours. Painted once, on first use.
/// </summary>
internal static class HomeArt
{
    public const string TabShop = "menu-tab-shop";
    public const string TabWorlds = "menu-tab-worlds";
    public const string TabSkins = "menu-tab-skins";
    public const string Bullet = "menu-bullet";
    public const string Target = "menu-target";
    public const string Badge = "menu-badge";

    /// <summary>Pixel size of a skin's play-button face: the face is drawn at exactly this size.</summary>
    public static readonly Vector2 PlayFaceSize = new(600f, 190f);

    /// <summary>Pixel size of a skin's coin; coin images scale this to their own size.</summary>
    public const int CoinPixels = 128;

    /// <summary>Registered with the menu sprites, on the first <see cref="MenuArt.Get"/>.</summary>
    internal static void Register()
    {
        Add(TabShop, 128, ShopIcon);
        Add(TabWorlds, 128, WorldsIcon);
        Add(TabSkins, 128, SkinsIcon);
        Add(Bullet, 128, BulletIcon);
        Add(Target, 128, TargetIcon);
        Add(Badge, 64, BadgeIcon);
    }

    private static void Add(string name, int size, Func<Vector2, float, Color> paint)
        => SpriteLibrary.Register(name, Sprite.Create(Paint(name, size, paint), default, name));

    // ---- tab and card icons ----------------------------------------------------------------------

    /// <summary>An upward arrow on a round orange chip: "make it stronger".</summary>
    private static Color ShopIcon(Vector2 p, float px)
    {
        var c = Color.clear;
        c = Over(c, GoldDark, Cover(Circle(p, new Vector2(0f, -0.02f), 0.46f), px));
        c = Over(c, Orange, Cover(Circle(p, Vector2.Zero, 0.44f), px));
        float head = MathF.Max(-(p.Y - 0.02f), (p.Y + MathF.Abs(p.X) * 1.1f - 0.3f) * 0.67f);
        float shaft = RoundBox(p, new Vector2(0f, -0.14f), new Vector2(0.08f, 0.17f), 0.03f);
        c = Over(c, Color.white, Cover(MathF.Min(head, shaft), px));
        return c;
    }

    /// <summary>A ringed planet in the menu's mint and sky.</summary>
    private static Color WorldsIcon(Vector2 p, float px)
    {
        var c = Color.clear;
        var q = Rotate(p, -0.35f);
        float ring = MathF.Abs(new Vector2(q.X, q.Y * 3.2f).Length() - 0.42f) - 0.035f;
        bool behind = q.Y > 0f;
        if (behind) c = Over(c, Ink, Cover(ring, px));
        c = Over(c, Ink, Cover(Circle(p, Vector2.Zero, 0.3f), px));
        c = Over(c, Mint, Cover(Circle(p, Vector2.Zero, 0.27f), px));
        c = Over(c, new Color(1f, 1f, 1f, 0.45f), Cover(Circle(p, new Vector2(-0.09f, 0.1f), 0.09f), px));
        c = Over(c, Sky, Cover(MathF.Max(Circle(p, Vector2.Zero, 0.27f), MathF.Abs(p.Y + 0.06f) - 0.04f), px));
        if (!behind) c = Over(c, Ink, Cover(ring, px));
        return c;
    }

    /// <summary>A painter's palette with three paint spots.</summary>
    private static Color SkinsIcon(Vector2 p, float px)
    {
        var c = Color.clear;
        float body = MathF.Max(Circle(p, Vector2.Zero, 0.42f), -Circle(p, new Vector2(0.2f, -0.2f), 0.12f));
        c = Over(c, Ink, Cover(body, px));
        c = Over(c, CardTint, Cover(body + 0.03f, px));
        c = Over(c, Red, Cover(Circle(p, new Vector2(-0.17f, 0.14f), 0.08f), px));
        c = Over(c, Gold, Cover(Circle(p, new Vector2(0.06f, 0.22f), 0.08f), px));
        c = Over(c, Mint, Cover(Circle(p, new Vector2(-0.2f, -0.1f), 0.08f), px));
        c = Over(c, Sky, Cover(Circle(p, new Vector2(0.22f, 0.06f), 0.07f), px));
        return c;
    }

    /// <summary>A brass bullet standing up: harm.</summary>
    private static Color BulletIcon(Vector2 p, float px)
    {
        var c = Color.clear;
        float casing = RoundBox(p, new Vector2(0f, -0.17f), new Vector2(0.15f, 0.22f), 0.03f);
        float nose = MathF.Max((new Vector2(p.X / 0.15f, (p.Y - 0.04f) / 0.34f).Length() - 1f) * 0.15f, -(p.Y - 0.04f));
        c = Over(c, Ink, Cover(MathF.Min(casing, nose) - 0.035f, px));
        c = Over(c, Orange, Cover(nose, px));
        c = Over(c, Gold, Cover(casing, px));
        c = Over(c, GoldDark, Cover(MathF.Max(casing, MathF.Abs(p.Y + 0.3f) - 0.025f), px));
        c = Over(c, new Color(1f, 1f, 1f, 0.5f), Cover(RoundBox(p, new Vector2(-0.07f, -0.12f), new Vector2(0.025f, 0.15f), 0.02f), px));
        return c;
    }

    /// <summary>Rings around a dot: reach.</summary>
    private static Color TargetIcon(Vector2 p, float px)
    {
        var c = Color.clear;
        float r = p.Length();
        c = Over(c, Ink, Cover(r - 0.45f, px));
        c = Over(c, Sky, Cover(r - 0.42f, px));
        c = Over(c, Color.white, Cover(MathF.Abs(r - 0.28f) - 0.04f, px));
        c = Over(c, Color.white, Cover(r - 0.1f, px));
        return c;
    }

    /// <summary>A red dot with a white exclamation mark: something to buy.</summary>
    private static Color BadgeIcon(Vector2 p, float px)
    {
        var c = Color.clear;
        c = Over(c, Color.white, Cover(Circle(p, Vector2.Zero, 0.48f), px));
        c = Over(c, Red, Cover(Circle(p, Vector2.Zero, 0.4f), px));
        c = Over(c, Color.white, Cover(RoundBox(p, new Vector2(0f, 0.07f), new Vector2(0.055f, 0.17f), 0.05f), px));
        c = Over(c, Color.white, Cover(Circle(p, new Vector2(0f, -0.22f), 0.06f), px));
        return c;
    }

    private static Vector2 Rotate(Vector2 p, float radians)
    {
        float cs = MathF.Cos(radians), sn = MathF.Sin(radians);
        return new Vector2(p.X * cs - p.Y * sn, p.X * sn + p.Y * cs);
    }

    // ---- skins -----------------------------------------------------------------------------------

    /// <summary>A play-button face: a pill of <paramref name="face"/> with a darker rim below, a shine
    /// band on top and an optional pattern, at <see cref="PlayFaceSize"/> pixels.</summary>
    public static Sprite PlayFace(string name, Color face, Color rim, int pattern)
    {
        int w = (int)PlayFaceSize.X, h = (int)PlayFaceSize.Y;
        var tex = new Texture2D(w, h, name);
        float px = 1f;
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        float radius = h * 0.5f - 2f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                float outer = RoundBox(p, Vector2.Zero, new Vector2(w * 0.5f - 2f, h * 0.5f - 2f), radius);
                float top = RoundBox(p, new Vector2(0f, 6f), new Vector2(w * 0.5f - 2f, h * 0.5f - 8f), radius - 6f);
                var c = Over(Color.clear, rim, Cover(outer, px));
                var f = face;
                if (pattern == 1 && ((int)MathF.Floor((p.X + p.Y) / 26f) & 1) == 0) f = Color.Lerp(face, Color.white, 0.16f);
                if (pattern == 2)
                {
                    var cell = new Vector2(Mathx.Repeat(p.X, 44f) - 22f, Mathx.Repeat(p.Y + 11f, 44f) - 22f);
                    if (cell.Length() < 7f) f = Color.Lerp(face, Gold, 0.55f);
                }
                c = Over(c, f, Cover(top, px));
                float shine = RoundBox(p, new Vector2(0f, h * 0.2f), new Vector2(w * 0.5f - 30f, h * 0.14f), h * 0.14f);
                c = Over(c, new Color(1f, 1f, 1f, 0.22f), Cover(shine, px));
                tex.Pixels[y * w + x] = Color32.From(c);
            }
        tex.Apply();
        return Sprite.Create(tex, default, name);
    }

    /// <summary>A coin of <see cref="CoinPixels"/> pixels: rim, face, inner ring, a mark and a shine.</summary>
    public static Sprite Coin(string name, Color face, Color rim, Color mark)
    {
        var tex = Paint(name, CoinPixels, (p, px) =>
        {
            var c = Color.clear;
            c = Over(c, rim, Cover(Circle(p, new Vector2(0f, -0.02f), 0.46f), px));
            c = Over(c, face, Cover(Circle(p, new Vector2(0f, 0.01f), 0.44f), px));
            c = Over(c, rim, Cover(MathF.Abs(Circle(p, new Vector2(0f, 0.01f), 0.32f)) - 0.025f, px));
            c = Over(c, mark, Cover(RoundBox(p, new Vector2(0f, 0.01f), new Vector2(0.06f, 0.18f), 0.05f), px));
            c = Over(c, new Color(1f, 1f, 1f, 0.55f), Cover(MathF.Max(Circle(p, new Vector2(-0.12f, 0.16f), 0.34f), -Circle(p, new Vector2(-0.04f, 0.08f), 0.34f)), px));
            return c;
        });
        return Sprite.Create(tex, default, name);
    }

    // ---- worlds ----------------------------------------------------------------------------------

    /// <summary>
    /// A world's emblem: a round window onto its sky, an island of its floor with a road of its
    /// accent and a few pillars, framed by a ring. Painted white-ish so the page can tint it: the
    /// picture shows its real colours only once the world is opened.
    /// </summary>
    public static Sprite WorldEmblem(string name, Color floor, Color accent, Color fog, int seed)
        => Painted.GetOrAdd($"{name}|{floor}|{accent}|{fog}|{seed}", _ => new Lazy<Sprite>(() => PaintEmblem(name, floor, accent, fog, seed))).Value;

    /// <summary>Pictures painted from colours, kept for the process: a scene reload reuses them. Each
    /// is painted once: a caller that asks while another thread paints it waits for that one.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Sprite>> Painted = new(StringComparer.Ordinal);

    private static Sprite PaintEmblem(string name, Color floor, Color accent, Color fog, int seed)
    {
        var side = Color.Lerp(floor, Ink, 0.35f);
        var tex = Paint(name, 256, (p, px) =>
        {
            var c = Color.clear;
            float disc = Circle(p, Vector2.Zero, 0.47f);
            c = Over(c, Ink, Cover(disc, px));
            c = Over(c, Color.Lerp(fog, Sky, 0.35f), Cover(disc + 0.03f, px));
            // the island: a flattened diamond with a darker side below
            var q = new Vector2(p.X, (p.Y + 0.06f) * 1.9f);
            float top = MathF.Abs(q.X) + MathF.Abs(q.Y) - 0.36f;
            var qs = new Vector2(p.X, (p.Y + 0.12f) * 1.9f);
            float under = MathF.Abs(qs.X) + MathF.Abs(qs.Y) - 0.36f;
            c = Over(c, side, Cover(MathF.Max(MathF.Min(top, under), disc + 0.03f), px));
            c = Over(c, floor, Cover(top, px));
            // the road across the island
            var r = Rotate(new Vector2(p.X, (p.Y + 0.06f) * 1.9f), 0.785f);
            c = Over(c, accent, Cover(MathF.Max(MathF.Abs(r.Y) - 0.035f, top + 0.03f), px));
            // pillars, placed by the world's number
            for (int i = 0; i < 3; i++)
            {
                float a = seed * 1.7f + i * 2.1f;
                var at = new Vector2(MathF.Cos(a) * 0.17f, -0.06f + MathF.Sin(a) * 0.07f);
                float pillar = RoundBox(p, at + new Vector2(0f, 0.05f), new Vector2(0.028f, 0.06f), 0.01f);
                c = Over(c, Ink, Cover(pillar - 0.012f, px));
                c = Over(c, Color.Lerp(accent, Color.white, 0.4f), Cover(pillar, px));
            }
            // a little sun
            c = Over(c, new Color(1f, 1f, 1f, 0.8f), Cover(Circle(p, new Vector2(0.2f, 0.24f), 0.06f), px));
            c = Over(c, Color.white, Cover(MathF.Abs(disc + 0.015f) - 0.012f, px));
            return c;
        });
        return Sprite.Create(tex, default, name);
    }
}
