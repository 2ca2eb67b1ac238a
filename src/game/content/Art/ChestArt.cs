/*
 * Draws the chest room's four sprites pixel by pixel and builds the animator controllers for
 * chests and key slots. Register runs each colour function through Paint and hands the results to
 * SpriteLibrary, under a lock because worker threads and scenes may both call it. A colour
 * function starts from clear and lays shapes over one another; a shape is a signed distance,
 * negative inside, so Max intersects, Min joins and subtracting a number grows it. The controllers
 * are independent of the sprites: each is built on first request, then shared, and moves child
 * objects found by path according to an int "state".
 */
using System.Numerics;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;
using static Shellstep.Game.Content.MenuArt;

namespace Shellstep.Game.Content;

/// <summary>
/// The chest room's sprites (a wooden chest in two parts, a gold key, a coin hoard) and animator
/// controllers: chests wiggle and open on their "state", keys pop out of their slots on theirs.
/// </summary>
internal static class ChestArt
{
    public const string BodySprite = "chest-body";
    public const string LidSprite = "chest-lid";
    public const string KeySprite = "chest-key";
    public const string HoardSprite = "chest-hoard";

    public static readonly Color Room = Color.FromHex("#2B2F63");
    public static readonly Color RoomDeep = Color.FromHex("#1C1F45");
    /// <summary>
    /// Translucent black, so a slot darkens whatever lies behind it instead of having a colour of
    /// its own.
    /// </summary>
    public static readonly Color Slot = new(0f, 0f, 0f, 0.28f);

    private static readonly Color Wood = Color.FromHex("#B86B32");
    private static readonly Color WoodDark = Color.FromHex("#8A4A1F");
    private static readonly Color Outline = Color.FromHex("#3E2210");
    /// <summary>
    /// Gold parts are painted twice: TrimDark at full size, then a slightly smaller Trim shape on
    /// top, which leaves the dark tone showing as a shaded edge.
    /// </summary>
    private static readonly Color Trim = Color.FromHex("#FFC83A");
    private static readonly Color TrimDark = Color.FromHex("#D18A12");
    private static readonly Color Gem = Color.FromHex("#4FC3F7");
    private static readonly Color GemDark = Color.FromHex("#1E88C8");

    private static readonly object Gate = new();
    private static bool _registered;

    /// <summary>Puts the sprites in the sprite library (once), so they can be named like any other; a
    /// caller that comes while another thread paints them waits until they are all there.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_registered) return;
            // The painters work in coordinates centred on the square, with Y upwards, not in
            // pixels, so the size sets the resolution and not the layout.
            foreach (var (name, size, paint) in new (string, int, Func<Vector2, float, Color>)[]
                     { (BodySprite, 256, BodyColor), (LidSprite, 256, LidColor), (KeySprite, 128, KeyColor), (HoardSprite, 256, HoardColor) })
                SpriteLibrary.Register(name, Sprite.Create(Paint(name, size, paint), default, name));
            // Set only after the whole loop, so if painting throws, the flag stays false and the
            // next call starts again.
            _registered = true;
        }
    }

    // The chest: the body fills the lower part of the square, the lid sits on it; drawn in the
    // same square so the two line up when laid over each other.

    private static Color BodyColor(Vector2 p, float px)
    {
        var c = Color.clear;
        // The body spans Y -0.34 to 0.08 and the lid 0.05 to 0.29, so they overlap by 0.03 and
        // leave no gap when closed. Moving either centre or half size must keep that overlap.
        var centre = new Vector2(0f, -0.13f);
        var half = new Vector2(0.43f, 0.21f);
        // The outline is the same box grown by 0.025 on each side and painted first, so only its
        // rim remains visible around the wood.
        c = Over(c, Outline, Cover(RoundBox(p, centre, half + new Vector2(0.025f), 0.06f), px));
        c = Over(c, Wood, Cover(RoundBox(p, centre, half, 0.04f), px));
        // planks
        for (int i = 0; i < 2; i++)
            c = Over(c, WoodDark, Cover(MathF.Max(MathF.Abs(p.Y - (-0.2f + i * 0.13f)) - 0.008f, RoundBox(p, centre, half, 0.04f)), px));
        // gold bands and the lock plate
        foreach (float x in new[] { -0.29f, 0.29f })
        {
            // The bands sit at the same X and have the same widths as those on the lid, so they
            // read as continuous straps; change both painters together.
            c = Over(c, TrimDark, Cover(RoundBox(p, new Vector2(x, -0.13f), new Vector2(0.045f, 0.215f), 0.015f), px));
            // Shifting the light strip left by 0.008 leaves 0.007 of dark edge on the left and
            // 0.023 on the right, which looks like light from the left.
            c = Over(c, Trim, Cover(RoundBox(p, new Vector2(x - 0.008f, -0.13f), new Vector2(0.03f, 0.2f), 0.012f), px));
        }
        c = Over(c, TrimDark, Cover(RoundBox(p, new Vector2(0f, 0.0f), new Vector2(0.085f, 0.1f), 0.03f), px));
        c = Over(c, Trim, Cover(RoundBox(p, new Vector2(0f, 0.005f), new Vector2(0.07f, 0.085f), 0.025f), px));
        // The keyhole joins a disc and a narrow slot with Min; the disc reaches down to -0.002 and
        // the slot up to 0.01, so they merge into one shape.
        c = Over(c, Outline, Cover(MathF.Min(Circle(p, new Vector2(0f, 0.02f), 0.022f), RoundBox(p, new Vector2(0f, -0.025f), new Vector2(0.01f, 0.035f), 0.005f)), px));
        return c;
    }

    private static Color LidColor(Vector2 p, float px)
    {
        var c = Color.clear;
        var centre = new Vector2(0f, 0.17f);
        var half = new Vector2(0.45f, 0.12f);
        c = Over(c, Outline, Cover(RoundBox(p, centre, half + new Vector2(0.025f), 0.11f), px));
        c = Over(c, Wood, Cover(RoundBox(p, centre, half, 0.09f), px));
        // a lighter top for the rounded lid, a gold rim along its lower edge
        c = Over(c, new Color(1f, 1f, 1f, 0.18f), Cover(RoundBox(p, new Vector2(0f, 0.22f), new Vector2(0.38f, 0.04f), 0.04f), px));
        // The rim reaches from 0.04 to 0.09, slightly below and wider than the wood, so it covers
        // the lid's lower edge.
        c = Over(c, TrimDark, Cover(RoundBox(p, new Vector2(0f, 0.065f), new Vector2(0.455f, 0.025f), 0.015f), px));
        c = Over(c, Trim, Cover(RoundBox(p, new Vector2(0f, 0.07f), new Vector2(0.44f, 0.014f), 0.01f), px));
        foreach (float x in new[] { -0.29f, 0.29f })
        {
            c = Over(c, TrimDark, Cover(RoundBox(p, new Vector2(x, 0.17f), new Vector2(0.045f, 0.12f), 0.015f), px));
            c = Over(c, Trim, Cover(RoundBox(p, new Vector2(x - 0.008f, 0.17f), new Vector2(0.03f, 0.11f), 0.012f), px));
        }
        return c;
    }

    private static Color KeyColor(Vector2 p, float px)
    {
        var c = Color.clear;
        var ringAt = new Vector2(-0.2f, 0.02f);
        // Max with the negated inner circle cuts a hole, leaving a band between radius 0.075 and
        // 0.17.
        float ring = MathF.Max(Circle(p, ringAt, 0.17f), -Circle(p, ringAt, 0.075f));
        // The shaft starts at X -0.08, inside the ring's band, which ends at -0.03, but clear of
        // the hole, which ends at -0.125. The two therefore join without filling the hole.
        float shaft = RoundBox(p, new Vector2(0.12f, 0.02f), new Vector2(0.2f, 0.05f), 0.03f);
        float teeth = MathF.Min(RoundBox(p, new Vector2(0.22f, -0.07f), new Vector2(0.035f, 0.07f), 0.015f),
            RoundBox(p, new Vector2(0.3f, -0.05f), new Vector2(0.03f, 0.05f), 0.015f));
        // All parts are joined before colouring, so the outline follows the whole key and no seams
        // show where they meet.
        float shape = MathF.Min(ring, MathF.Min(shaft, teeth));
        c = Over(c, Outline, Cover(shape - 0.03f, px));
        c = Over(c, TrimDark, Cover(shape, px));
        // Adding 0.02 shrinks the shape, and the second term keeps only Y above -0.05. The lower
        // ends of the teeth stay dark as a result.
        c = Over(c, Trim, Cover(MathF.Max(shape + 0.02f, -(p.Y - 0.0f) - 0.05f), px));
        c = Over(c, new Color(1f, 1f, 1f, 0.6f), Cover(Circle(p, ringAt + new Vector2(-0.06f, 0.08f), 0.03f), px));
        return c;
    }

    // Where the heap's coins lie (read once per pixel: kept, not made per pixel).
    private static readonly Vector2[] HoardCoins =
    [
        new(-0.3f, -0.2f), new(-0.1f, -0.17f), new(0.12f, -0.18f), new(0.32f, -0.21f),
        new(-0.2f, -0.05f), new(0.02f, -0.02f), new(0.22f, -0.06f), new(-0.07f, 0.08f), new(0.12f, 0.07f),
    ];

    /// <summary>A heap of coins with a blue gem on top: the best prize.</summary>
    private static Color HoardColor(Vector2 p, float px)
    {
        var c = Color.clear;
        // A large circle whose top is at Y 0.1, cut flat at -0.3, gives a low mound with a level
        // base.
        float heap = MathF.Max(Circle(p, new Vector2(0f, -0.42f), 0.52f), -(p.Y + 0.3f));
        c = Over(c, Outline, Cover(heap - 0.02f, px));
        c = Over(c, TrimDark, Cover(heap, px));
        // coins on the heap, back to front
        foreach (var at in HoardCoins)
        {
            // Each coin is painted over the ones before it, so the order of HoardCoins decides
            // which coins overlap which.
            c = Over(c, TrimDark, Cover(Circle(p, at + new Vector2(0f, -0.012f), 0.1f), px));
            c = Over(c, Trim, Cover(Circle(p, at, 0.09f), px));
            // Abs turns the disc's distance into a distance from its edge, giving a thin engraved
            // ring from radius 0.052 to 0.068.
            c = Over(c, TrimDark, Cover(MathF.Abs(Circle(p, at, 0.06f)) - 0.008f, px));
        }
        // the gem: a diamond with a bright facet
        var g = p - new Vector2(0.02f, 0.24f);
        // The bracket is 0 on the diamond's edge but rises by about 9.5 per unit across it; the
        // factor 0.1 brings that near 1, so the 0.015 outline and the edge smoothing come out at
        // about their intended width.
        float gem = (MathF.Abs(g.X) / 0.14f + MathF.Abs(g.Y) / 0.16f - 1f) * 0.1f;
        c = Over(c, Outline, Cover(gem - 0.015f, px));
        c = Over(c, GemDark, Cover(gem, px));
        // The second term keeps only the half right of the gem's centre, so the left half stays
        // GemDark.
        c = Over(c, Gem, Cover(MathF.Max(gem, -g.X), px));
        c = Over(c, new Color(1f, 1f, 1f, 0.75f), Cover(Circle(p, new Vector2(-0.03f, 0.28f), 0.025f), px));
        // sparkles
        foreach (var s in new[] { new Vector2(-0.3f, 0.18f), new Vector2(0.34f, 0.1f) })
        {
            var d = Vector2.Abs(p - s);
            // Folding by Abs makes one quadrant stand for all four; the Min of a tall and a wide
            // bar then forms a small cross.
            c = Over(c, Color.white, Cover(MathF.Min(MathF.Max(d.X - 0.012f, d.Y - 0.06f), MathF.Max(d.X - 0.06f, d.Y - 0.012f)), px));
        }
        return c;
    }

    // ---- animators ------------------------------------------------------------------------------

    private static AnimatorController? _chest, _key;

    /// <summary>
    /// Int "state" on a chest: 0 rests, 1 wiggles (a hop and a shake), 2 opens (the lid pops up and
    /// tips back, the glow behind swells). An open chest stays open whatever the state says later.
    /// </summary>
    public static AnimatorController Chest() => _chest ??= BuildChest();

    /// <summary>
    /// The curves address "Art", "Art/Lid" and "Art/Glow" below the animated object, so its
    /// children must carry exactly these names. All three clips set the same properties, so no pose
    /// is carried over from the state just left; a property added to one belongs in the others too.
    /// </summary>
    private static AnimatorController BuildChest()
    {
        var c = new AnimatorController("Chest");
        c.AddParameter("state", 0);

        var rest = new AnimationClip("ChestRest");
        Rest(rest);
        var wiggle = new AnimationClip("ChestWiggle") { isLooping = true };
        // The shake dies out by 0.5 s and the last key at 1 s holds still, which puts a pause
        // between loops. The hop and the scale also end at 1 s to stay in step.
        wiggle.AddCurve("Art", CurveTarget.LocalEulerAngles, 2, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.1f, 7f), new Keyframe(0.2f, -7f), new Keyframe(0.3f, 5f),
            new Keyframe(0.4f, -4f), new Keyframe(0.5f, 0f), new Keyframe(1f, 0f)));
        wiggle.AddCurve("Art", CurveTarget.LocalPosition, 1, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.12f, 14f), new Keyframe(0.26f, 0f), new Keyframe(1f, 0f)));
        Scale(wiggle, "Art", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.08f, 1.06f), new Keyframe(0.3f, 1f), new Keyframe(1f, 1f)));
        Scale(wiggle, "Art/Glow", AnimationCurve.Constant(0f, 1f, 0f));
        LidAt(wiggle, 0f, 0f);

        var open = new AnimationClip("ChestOpen");
        // The chest squashes to 0.9, springs to 1.18 and settles at 1.1, a size it keeps because
        // this clip does not loop.
        Scale(open, "Art", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 0.9f), new Keyframe(0.25f, 1.18f), new Keyframe(0.45f, 1.1f)));
        // Pins tilt and height to zero, since a chest may be opened in the middle of a wiggle.
        open.AddCurve("Art", CurveTarget.LocalEulerAngles, 2, AnimationCurve.Constant(0f, 0.45f, 0f));
        open.AddCurve("Art", CurveTarget.LocalPosition, 1, AnimationCurve.Constant(0f, 0.45f, 0f));
        // The lid waits until 0.18 s, after the squash at 0.1 s, then overshoots to 58 and drops
        // back to 50, with its tilt timed alike.
        open.AddCurve("Art/Lid", CurveTarget.LocalPosition, 1, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.18f, 0f), new Keyframe(0.35f, 58f), new Keyframe(0.45f, 50f)));
        open.AddCurve("Art/Lid", CurveTarget.LocalEulerAngles, 2, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.18f, 0f), new Keyframe(0.35f, 24f), new Keyframe(0.45f, 20f)));
        Scale(open, "Art/Glow", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 0f), new Keyframe(0.4f, 1.5f), new Keyframe(0.6f, 1.3f)));

        var sRest = c.AddState("Rest", rest);
        var sWiggle = c.AddState("Wiggle", wiggle);
        var sOpen = c.AddState("Open", open);
        c.defaultState = sRest;
        sRest.AddTransition(sWiggle).AddCondition(AnimatorConditionMode.Equals, 1, "state");
        sWiggle.AddTransition(sRest).AddCondition(AnimatorConditionMode.Equals, 0, "state");
        // Reachable from rest or wiggle alike, and Open gets no transition of its own out; that is
        // what keeps a chest open when "state" returns to 0 or 1.
        c.AddAnyStateTransition(sOpen).AddCondition(AnimatorConditionMode.Equals, 2, "state");
        return c;
    }

    private static void Rest(AnimationClip clip)
    {
        Constant(clip, "Art", CurveTarget.LocalScale, 1f, 0.1f);
        clip.AddCurve("Art", CurveTarget.LocalEulerAngles, 2, AnimationCurve.Constant(0f, 0.1f, 0f));
        clip.AddCurve("Art", CurveTarget.LocalPosition, 1, AnimationCurve.Constant(0f, 0.1f, 0f));
        // Scale 0 hides the glow without deactivating its object.
        Scale(clip, "Art/Glow", AnimationCurve.Constant(0f, 0.1f, 0f));
        LidAt(clip, 0f, 0f);
    }

    private static void LidAt(AnimationClip clip, float y, float angle)
    {
        clip.AddCurve("Art/Lid", CurveTarget.LocalPosition, 1, AnimationCurve.Constant(0f, 0.1f, y));
        clip.AddCurve("Art/Lid", CurveTarget.LocalEulerAngles, 2, AnimationCurve.Constant(0f, 0.1f, angle));
    }

    /// <summary>
    /// Int "state" on a key slot: 0 the key sits in its slot, 1 it jumps up and shrinks away (spent).
    /// </summary>
    public static AnimatorController Key() => _key ??= BuildKey();

    /// <summary>
    /// Needs a child named "Icon". Both transitions start from any state, so unlike a chest a slot
    /// can go back: setting "state" to 0 after 1 shows the key again.
    /// </summary>
    private static AnimatorController BuildKey()
    {
        var c = new AnimatorController("Key");
        c.AddParameter("state", 0);
        var full = new AnimationClip("KeyFull");
        Constant(full, "Icon", CurveTarget.LocalScale, 1f, 0.1f);
        full.AddCurve("Icon", CurveTarget.LocalPosition, 1, AnimationCurve.Constant(0f, 0.1f, 0f));
        var spent = new AnimationClip("KeySpent");
        // The icon swells to 1.35, then shrinks to 0 while still rising, and stays invisible
        // because the clip does not loop.
        Scale(spent, "Icon", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.35f), new Keyframe(0.4f, 0f)));
        spent.AddCurve("Icon", CurveTarget.LocalPosition, 1, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 60f), new Keyframe(0.4f, 90f)));
        var sFull = c.AddState("Full", full);
        var sSpent = c.AddState("Spent", spent);
        c.defaultState = sFull;
        c.AddAnyStateTransition(sFull).AddCondition(AnimatorConditionMode.Equals, 0, "state");
        c.AddAnyStateTransition(sSpent).AddCondition(AnimatorConditionMode.Equals, 1, "state");
        return c;
    }

    /// <summary>
    /// Drives X and Y alike and holds Z at 1, as the art is flat. Y gets a clone so that the two
    /// axes do not share one curve object.
    /// </summary>
    private static void Scale(AnimationClip clip, string path, AnimationCurve curve)
    {
        clip.AddCurve(path, CurveTarget.LocalScale, 0, curve);
        clip.AddCurve(path, CurveTarget.LocalScale, 1, curve.Clone());
        // Z lasts as long as the given curve but at least 0.1 s, so a curve with a single key does
        // not produce a constant of zero length.
        clip.AddCurve(path, CurveTarget.LocalScale, 2, AnimationCurve.Constant(0f, MathF.Max(curve.Duration, 0.1f), 1f));
    }

    private static void Constant(AnimationClip clip, string path, CurveTarget target, float value, float length)
    {
        for (int axis = 0; axis < 3; axis++) clip.AddCurve(path, target, axis, AnimationCurve.Constant(0f, length, value));
    }
}
