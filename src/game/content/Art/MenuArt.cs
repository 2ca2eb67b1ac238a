using System.Numerics;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>
/// The menus' palette and the few coloured sprites they need beyond the library's white shapes:
/// a gold coin, the title emblem, a pointing hand, a ray burst and a soft shadow. Registered in the
/// sprite library once, on first use.
/// </summary>
internal static class MenuArt
{
    public static readonly Color Sky = Color.FromHex("#8FD3FF");
    /// <summary>The home screen's sky (the game scene's camera clears to it until a world sets its own).</summary>
    public static readonly Color HomeSky = new(0.78f, 0.9f, 0.95f, 1f);
    public static readonly Color Ink = Color.FromHex("#23324A");
    public static readonly Color InkSoft = Color.FromHex("#5B6B84");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color CardTint = Color.FromHex("#F2F6FB");
    public static readonly Color Orange = Color.FromHex("#FF9A1F");
    public static readonly Color Green = Color.FromHex("#3CCB6B");
    public static readonly Color Red = Color.FromHex("#FF5A5F");
    public static readonly Color Gold = Color.FromHex("#FFC83A");
    public static readonly Color GoldDark = Color.FromHex("#E69A12");
    public static readonly Color Mint = Color.FromHex("#5EE0C0");
    public static readonly Color Shadow = new(0.08f, 0.12f, 0.22f, 0.28f);
    public static readonly Color Scrim = new(0.10f, 0.14f, 0.26f, 0.55f);

    public const string CoinSprite = "menu-coin";
    public const string EmblemSprite = "menu-emblem";
    public const string HandSprite = "menu-hand";
    public const string RaysSprite = "menu-rays";
    public const string ShadowSprite = "menu-shadow";
    /// <summary>The shadow under a pill: all border, so its ends round off as the pill's do.</summary>
    public const string PillShadowSprite = "menu-shadow-pill";

    private static readonly object Gate = new();
    private static bool _registered;

    public static Sprite Get(string name)
    {
        Register();
        return SpriteLibrary.Get(name);
    }

    /// <summary>Paints the sprites once; a caller that comes while another thread paints them waits
    /// until they are all in the library (they may be painted ahead, off the main thread).</summary>
    internal static void Register()
    {
        lock (Gate)
        {
            if (_registered) return;
            SpriteLibrary.Register(CoinSprite, Sprite.Create(Paint(CoinSprite, 128, CoinColor), default, CoinSprite));
            SpriteLibrary.Register(EmblemSprite, Sprite.Create(Paint(EmblemSprite, 256, EmblemColor), default, EmblemSprite));
            SpriteLibrary.Register(HandSprite, Sprite.Create(Paint(HandSprite, 128, HandColor), default, HandSprite));
            SpriteLibrary.Register(RaysSprite, Sprite.Create(Paint(RaysSprite, 256, RaysColor), default, RaysSprite));
            SpriteLibrary.Register(ShadowSprite, Sprite.Create(Paint(ShadowSprite, 64, ShadowColor), new Vector4(28, 28, 28, 28), ShadowSprite));
            SpriteLibrary.Register(PillShadowSprite, Sprite.Create(Paint(PillShadowSprite, 128, ShadowColor), new Vector4(64, 64, 64, 64), PillShadowSprite));
            HomeArt.Register();
            _registered = true;
        }
    }

    // ---- painting: each pixel's colour from a function of the point in [-0.5, 0.5]², y up -------

    internal static Texture2D Paint(string name, int size, Func<Vector2, float, Color> color)
    {
        var tex = new Texture2D(size, size, name);
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.Pixels[y * size + x] = Color32.From(color(new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f), pixel));
        tex.Apply();
        return tex;
    }

    /// <summary>Coverage of a signed distance (negative inside), antialiased over one pixel.</summary>
    internal static float Cover(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    /// <summary>Paints <paramref name="top"/> over <paramref name="under"/> with coverage <paramref name="a"/>.</summary>
    internal static Color Over(Color under, Color top, float a)
    {
        float ta = top.a * a;
        float oa = ta + under.a * (1f - ta);
        if (oa <= 0f) return Color.clear;
        Color c = (top * ta + under * (under.a * (1f - ta))) * (1f / oa);
        c.a = oa;
        return c;
    }

    internal static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    internal static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var d = Vector2.Abs(p - c) - (half - new Vector2(r));
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    }

    private static Color CoinColor(Vector2 p, float px)
    {
        var c = Color.clear;
        c = Over(c, GoldDark, Cover(Circle(p, new Vector2(0f, -0.02f), 0.46f), px));
        c = Over(c, Gold, Cover(Circle(p, new Vector2(0f, 0.01f), 0.44f), px));
        c = Over(c, GoldDark, Cover(MathF.Abs(Circle(p, new Vector2(0f, 0.01f), 0.32f)) - 0.025f, px));
        // an embossed star-less mark: a vertical bar reads as a coin at any size
        c = Over(c, Color.FromHex("#FFE58A"), Cover(RoundBox(p, new Vector2(0f, 0.01f), new Vector2(0.06f, 0.18f), 0.05f), px));
        // shine
        c = Over(c, new Color(1f, 1f, 1f, 0.55f), Cover(MathF.Max(Circle(p, new Vector2(-0.12f, 0.16f), 0.34f), -Circle(p, new Vector2(-0.04f, 0.08f), 0.34f)), px));
        return c;
    }

    /// <summary>A round shell with a turret: the game's emblem above the title.</summary>
    private static Color EmblemColor(Vector2 p, float px)
    {
        var c = Color.clear;
        c = Over(c, Ink, Cover(Circle(p, new Vector2(0f, -0.02f), 0.40f), px));
        c = Over(c, Color.white, Cover(Circle(p, Vector2.Zero, 0.37f), px));
        // the shell: a mint dome over a white belly, with a few plates
        float dome = MathF.Max(Circle(p, Vector2.Zero, 0.37f), -(p.Y + 0.08f));
        c = Over(c, Mint, Cover(dome, px));
        for (int i = -2; i <= 2; i++)
            c = Over(c, new Color(0.14f, 0.2f, 0.29f, 0.22f), Cover(MathF.Max(MathF.Abs(p.X - i * 0.12f) - 0.01f, dome), px));
        c = Over(c, Ink, Cover(MathF.Abs(p.Y + 0.08f) - 0.012f + MathF.Max(0f, Circle(p, Vector2.Zero, 0.37f)) * 100f, px));
        // turret and barrel on top of the dome
        c = Over(c, Ink, Cover(RoundBox(p, new Vector2(0.17f, 0.12f), new Vector2(0.17f, 0.04f), 0.035f), px));
        c = Over(c, Orange, Cover(Circle(p, new Vector2(0f, 0.09f), 0.12f), px));
        c = Over(c, Color.white, Cover(Circle(p, new Vector2(-0.04f, 0.13f), 0.035f), px));
        // two feet peeking out below
        c = Over(c, Ink, Cover(RoundBox(p, new Vector2(-0.14f, -0.25f), new Vector2(0.06f, 0.05f), 0.03f), px));
        c = Over(c, Ink, Cover(RoundBox(p, new Vector2(0.14f, -0.25f), new Vector2(0.06f, 0.05f), 0.03f), px));
        return c;
    }

    private static Color HandColor(Vector2 p, float px)
    {
        var c = Color.clear;
        float finger = RoundBox(p, new Vector2(-0.05f, 0.16f), new Vector2(0.08f, 0.22f), 0.08f);
        float palm = RoundBox(p, new Vector2(0.04f, -0.16f), new Vector2(0.22f, 0.2f), 0.12f);
        float shape = MathF.Min(finger, palm);
        c = Over(c, Ink, Cover(shape - 0.03f, px));
        c = Over(c, Color.white, Cover(shape, px));
        return c;
    }

    private static Color RaysColor(Vector2 p, float px)
    {
        float r = p.Length();
        if (r > 0.5f) return Color.clear;
        float ang = MathF.Atan2(p.Y, p.X);
        float ray = MathF.Cos(ang * 12f) * 0.5f + 0.5f;
        float a = MathF.Pow(ray, 3f) * (1f - r / 0.5f);
        return new Color(1f, 1f, 1f, a * 0.9f);
    }

    private static Color ShadowColor(Vector2 p, float px)
    {
        float d = RoundBox(p, Vector2.Zero, new Vector2(0.5f), 0.45f);
        float a = Math.Clamp(-d / 0.45f, 0f, 1f);
        return new Color(1f, 1f, 1f, a * a);
    }
}
