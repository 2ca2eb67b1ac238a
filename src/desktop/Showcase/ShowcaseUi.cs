/*
 * Builds two canvases in code: a screen canvas holding the controls and a small world-space one
 * that needs the camera passed to Build. Element places a box at an anchor point, Label stretches
 * text over its parent, and Filled makes a centred, partly filled image; Build composes the screen
 * from these and then calls BuildWorldBar. The sprites are made first because several elements
 * share them. After the build only FillCycle, a behaviour on the radial image, keeps changing the
 * picture from this code.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;

namespace Shellstep.Desktop.Showcase;

/// <summary>
/// The UI half of the showcase on a 1080×1920 reference canvas: a sliced rounded panel with a
/// title, horizontal, vertical and radial fills, a pill button with its label, a joystick ring
/// with its knob, a clipped scroll view, a canvas group at half alpha and a world-space bar
/// above the red cube.
/// </summary>
internal static class ShowcaseUi
{
    public static void Build(Camera camera)
    {
        // The 24-pixel slice borders equal the corner radius, so the curves stay inside the corner
        // slices and only the 16-pixel middle of the 64-pixel texture stretches.
        var panel = Sprite.Create(RoundedRect(64, 24), new Vector4(24, 24, 24, 24), "Panel");
        var white = Sprite.Create(TextureGenerators.Solid(4, Color.white), default, "White");
        var ring = Sprite.Create(TextureGenerators.Ring(128, 0.12f), default, "Ring");
        var dot = Sprite.Create(TextureGenerators.SoftDot(64, 0.8f), default, "Knob");

        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        // Positions and sizes on this canvas are in units of this reference resolution, not window
        // pixels.
        canvasGo.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        canvasGo.AddComponent<RectTransform>();
        var root = canvasGo.transform;

        // Title panel, top: sliced rounded rectangle with text.
        var top = Element("TitlePanel", root, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1000, 180), new Vector2(0.5f, 1f));
        // With anchor and pivot both at the top, the offset of -40 is the gap above the panel. It
        // covers 40 to 220 units below the canvas top, the fills cover 250 to 470 and the coin
        // counter starts at 500, so a taller block means moving those beneath it.
        var topImage = top.AddComponent<Image>();
        topImage.sprite = panel;
        topImage.type = Image.Type.Sliced;
        topImage.color = new Color(1f, 1f, 1f, 0.92f);
        Label("Title", top.transform, "SHELLSTEP SHOWCASE", 64, new Color(0.15f, 0.2f, 0.3f), TextAnchor.MiddleCenter);

        // Fills: horizontal bar, vertical bar, radial 360 and radial 90.
        var fills = Element("Fills", root, new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(1000, 220), new Vector2(0.5f, 1f));
        var bg = fills.AddComponent<Image>();
        bg.sprite = panel;
        bg.type = Image.Type.Sliced;
        bg.color = new Color(0.1f, 0.12f, 0.2f, 0.7f);
        Filled("HorizontalFill", fills.transform, white, new Vector2(-280, 40), new Vector2(380, 50), Image.FillMethod.Horizontal, 0.7f, new Color(0.3f, 0.9f, 0.4f));
        // Despite its name this bar fills horizontally, but from the right edge: 0.35 of 380 units
        // covers the rightmost 133.
        Filled("VerticalFill", fills.transform, white, new Vector2(-280, -45), new Vector2(380, 50), Image.FillMethod.Horizontal, 0.35f, new Color(1f, 0.6f, 0.2f)).fillOrigin = (int)Image.OriginHorizontal.Right;
        Filled("Vertical", fills.transform, white, new Vector2(0, 0), new Vector2(60, 170), Image.FillMethod.Vertical, 0.6f, new Color(0.3f, 0.7f, 1f));
        // The 0.65 here is also the midpoint FillCycle swings around, so the first frame fits the
        // animation.
        var radial = Filled("RadialFill", fills.transform, dot, new Vector2(190, 0), new Vector2(170, 170), Image.FillMethod.Radial360, 0.65f, new Color(1f, 0.85f, 0.2f));
        radial.gameObject.AddComponent<FillCycle>();
        Filled("Radial90", fills.transform, white, new Vector2(390, 0), new Vector2(150, 150), Image.FillMethod.Radial90, 0.5f, new Color(1f, 0.3f, 0.5f));

        // Pill button with a label.
        var button = Element("PlayButton", root, new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(560, 170), new Vector2(0.5f, 0.5f));
        var bimg = button.AddComponent<Image>();
        // A radius of 63 in a 128-pixel texture leaves a 2-pixel band between the borders for
        // slicing to stretch, while the ends stay almost semicircular.
        bimg.sprite = Sprite.Create(RoundedRect(128, 63), new Vector4(63, 63, 63, 63), "Pill");
        bimg.type = Image.Type.Sliced;
        bimg.color = new Color(0.2f, 0.75f, 0.35f);
        var b = button.AddComponent<Button>();
        b.targetGraphic = bimg;
        Label("Label", button.transform, "PLAY", 80, Color.white, TextAnchor.MiddleCenter);

        // Joystick ring with its knob, bottom left.
        var joy = Element("JoystickRing", root, new Vector2(0f, 0f), new Vector2(230, 460), new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        var jr = joy.AddComponent<Image>();
        jr.sprite = ring;
        jr.color = new Color(1f, 1f, 1f, 0.8f);
        // The knob sits off centre as if pushed up and right. Its offset is about 64 units and its
        // radius 65, so it reaches 129 and stays inside the ring's outer radius of 150.
        var knob = Element("Knob", joy.transform, new Vector2(0.5f, 0.5f), new Vector2(50, 40), new Vector2(130, 130), new Vector2(0.5f, 0.5f));
        var ki = knob.AddComponent<Image>();
        ki.sprite = dot;
        ki.color = new Color(1f, 1f, 1f, 0.9f);

        // Scroll view, bottom right: the content is taller than the viewport and is clipped.
        var scroll = Element("ScrollView", root, new Vector2(1f, 0f), new Vector2(-260, 480), new Vector2(420, 360), new Vector2(0.5f, 0.5f));
        var sImg = scroll.AddComponent<Image>();
        sImg.sprite = panel;
        sImg.type = Image.Type.Sliced;
        sImg.color = new Color(0.1f, 0.12f, 0.2f, 0.75f);
        // The zero position and size are placeholders: the stretched anchors and offsets set next
        // decide the rectangle.
        var viewport = Element("Viewport", scroll.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var vrt = viewport.GetComponent<RectTransform>()!;
        vrt.anchorMin = Vector2.Zero;
        vrt.anchorMax = Vector2.One;
        // Offsets are measured from the anchors, so they follow them. An inset of 16 on each side
        // turns 420×360 into a 388×328 viewport, and 388 is the content width used below.
        vrt.offsetMin = new Vector2(16, 16);
        vrt.offsetMax = new Vector2(-16, -16);
        viewport.AddComponent<RectMask2D>();
        // Six items at a pitch of 110 make 660 units against 328 visible. Starting 60 units up
        // puts the top of the first item outside the viewport, so clipping shows without any
        // scrolling.
        var content = Element("Content", viewport.transform, new Vector2(0.5f, 1f), new Vector2(0, 60), new Vector2(388, 6 * 110), new Vector2(0.5f, 1f));
        var sr = scroll.AddComponent<ScrollRect>();
        sr.viewport = vrt;
        sr.content = content.GetComponent<RectTransform>();
        sr.horizontal = false;
        for (int i = 0; i < 6; i++)
        {
            // Items of 96 units at a pitch of 110 leave gaps of 14. The last one spans 560 to 656
            // below the content's top, just inside its 660; changing the count means changing the
            // content height and the colour divisor too.
            var item = Element("Item" + i, content.transform, new Vector2(0.5f, 1f), new Vector2(0, -10 - i * 110), new Vector2(368, 96), new Vector2(0.5f, 1f));
            var ii = item.AddComponent<Image>();
            ii.sprite = panel;
            ii.type = Image.Type.Sliced;
            // Dividing by 5f, one less than the item count, runs the blend from exactly 0 to
            // exactly 1; an integer 5 would give 0 for the first five items.
            ii.color = Color.Lerp(new Color(0.55f, 0.85f, 1f), new Color(1f, 0.7f, 0.85f), i / 5f);
            Label("Text", item.transform, "Item " + (i + 1), 44, new Color(0.1f, 0.1f, 0.15f), TextAnchor.MiddleCenter);
        }

        // A canvas group at half alpha: the coin counter top right.
        var coins = Element("CoinCounter", root, new Vector2(1f, 1f), new Vector2(-40, -500), new Vector2(360, 110), new Vector2(1f, 1f));
        // The group's alpha covers its children as well, so the coin and the number fade along
        // with the opaque background.
        coins.AddComponent<CanvasGroup>().alpha = 0.5f;
        var ci = coins.AddComponent<Image>();
        ci.sprite = panel;
        ci.type = Image.Type.Sliced;
        ci.color = new Color(0.1f, 0.1f, 0.1f, 1f);
        var coin = Element("Coin", coins.transform, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(80, 80), new Vector2(0.5f, 0.5f));
        var coinImg = coin.AddComponent<Image>();
        coinImg.sprite = dot;
        coinImg.color = new Color(1f, 0.8f, 0.1f);
        // The label fills its parent, so pulling the right edge in by 24 units gives the
        // right-aligned digits a margin.
        Label("Count", coins.transform, "1234", 64, Color.white, TextAnchor.MiddleRight).GetComponent<RectTransform>()!.offsetMax = new Vector2(-24, 0);

        BuildWorldBar(camera, white);
    }

    /// <summary>A health bar in the world above the red cube.</summary>
    private static void BuildWorldBar(Camera camera, Sprite white)
    {
        var go = new GameObject("RedCubeBar");
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = camera;
        var rt = go.AddComponent<RectTransform>();
        // Scaled by 0.01 below, 120×16 units become 1.2×0.16 in the world. The red cube's top is
        // at y = 1, so a bar centred at 1.35 floats about 0.27 above it; move the two together.
        rt.sizeDelta = new Vector2(120, 16);
        go.transform.position = new Vector3(3f, 1.35f, 6f);
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var back = Element("Back", go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 16), new Vector2(0.5f, 0.5f));
        back.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);
        // Two units smaller than the backing on each side, which leaves a dark border around the
        // fill.
        Filled("Health", go.transform, white, Vector2.Zero, new Vector2(116, 12), Image.FillMethod.Horizontal, 0.6f, new Color(1f, 0.25f, 0.25f));
    }

    /// <summary>
    /// Both anchors share one point, so the size is the element's own and does not follow the
    /// parent's; the position runs from that point to the pivot.
    /// </summary>
    private static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// Stretched over the whole parent with no margins, so the alignment works within the parent's
    /// box. It takes no raycasts, which leaves presses on a button's caption to the button.
    /// </summary>
    private static GameObject Label(string name, Transform parent, string text, int size, Color color, TextAnchor alignment)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = FontStyle.Bold;
        t.raycastTarget = false;
        return go;
    }

    /// <summary>
    /// Returns the image rather than its object so callers can adjust the fill further, as the bar
    /// with a right-hand origin does.
    /// </summary>
    private static Image Filled(string name, Transform parent, Sprite sprite, Vector2 position, Vector2 size, Image.FillMethod method, float amount, Color color)
    {
        var go = Element(name, parent, new Vector2(0.5f, 0.5f), position, size, new Vector2(0.5f, 0.5f));
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        img.color = color;
        return img;
    }

    /// <summary>A white rounded rectangle with soft edges, for 9-slicing.</summary>
    internal static Texture2D RoundedRect(int size, int radius)
    {
        var t = new Texture2D(size, size, "Rounded") { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The nearest point of the rectangle inset by the radius. Along straight edges
                // only one axis differs, at corners both do, which gives the round shape. The
                // radius must not exceed half the size, or Math.Clamp throws because its minimum
                // passes its maximum.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius);
                float cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                // Coverage falls from 1 to 0 across one pixel around the radius. For size 64 and
                // radius 24, the corner pixel is about 33.2 away and gets 0, while the middle of
                // an edge is 23.5 away and gets 1.
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>Sweeps a radial fill so the screenshot and the window show it moving.</summary>
    private sealed class FillCycle : Behaviour
    {
        public override void Update()
        {
            // The fill swings between 0.35 and 0.95, and one cycle takes 2π / 1.5, about 4.2
            // seconds.
            var img = GetComponent<Image>();
            if (img != null) img.fillAmount = 0.65f + 0.3f * MathF.Sin(Time.time * 1.5f);
        }
    }
}
