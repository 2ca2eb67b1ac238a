/*
 * Builds the scrolling row of world cards and hands its parts to the behaviours that run it
 * afterwards; nothing is remembered here between calls. The scroll view and its snapping come
 * first, because a card's tap listener needs the snap object, then the dots, then one card per
 * template. The finished pages go to the returned CurrentItemChange in world order, so an index
 * means the same world in the list, the row and the tap target. Emblem looks can also be made from
 * level file themes, through the same helper the cards use.
 */
using System.Numerics;
using Shellstep.Game.Level;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>
/// The world pages: one card per world of the level files, in a row that pages by swipes. The
/// row is narrower than the screen so the neighbouring cards peek in at the sides; tapping one
/// scrolls to it. The card in view is full size, the others a little smaller.
/// </summary>
internal static class WorldPages
{
    /// <summary>Width of one page of the row (the step between cards).</summary>
    public const float PageWidth = 480f;
    public const float CardWidth = 440f;
    public const float CardHeight = 700f;

    /// <summary>
    /// At 0.82 a card is about 361 wide, so beside a full-size card in the middle (edge at 220) its
    /// near edge lies at 480 - 180 = 300, a gap of about 80.
    /// </summary>
    public static readonly Vector3 SmallScale = new(0.82f, 0.82f, 1f);
    public static readonly Color ClosedTint = new(0.55f, 0.58f, 0.66f, 1f);

    /// <summary>Builds the row into the worlds page; <paramref name="playButton"/> shows only for opened worlds.</summary>
    public static CurrentItemChange Build(Transform page, IReadOnlyList<GameObject> worlds, GameObject playButton)
    {
        var view = Ui.Node("WorldScroll", page, MenuUi.Center, new Vector2(0f, 110f), new Vector2(PageWidth, CardHeight + 100f));
        // Fully transparent: it draws nothing and is there to receive touches over the whole view,
        // including the gaps around the cards.
        var hit = Ui.Image(view, Color.clear);
        hit.raycastTarget = true;
        // Three worlds give a width of 1440. With an empty list Math.Max keeps one page of 480, so
        // the content never has zero width.
        var content = Ui.Node("WorldContent", view.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(PageWidth * Math.Max(1, worlds.Count), CardHeight + 100f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        var snap = view.gameObject.AddComponent<HorizontalScrollSnap>();
        var pages = view.gameObject.AddComponent<CurrentItemChange>();
        pages.condend = content.transform;
        pages.scroll = scroll;
        pages.playbtn = playButton;
        pages.origscale = SmallScale;
        pages.goalscale = Vector3.One;
        // The page number that comes with the event is dropped; CurChange is called without it.
        // The static lambda gets its target as an argument and so captures nothing.
        snap.OnSelectionPageChangedEvent.AddListener(pages, static (p, _) => p.CurChange());

        // Shares the view's centre at 110: half a card (350) plus 30 puts the dots at 490, just
        // above the top edge of a full-size card.
        var dots = Ui.Node("PageDots", page, MenuUi.Center, new Vector2(0f, 110f + CardHeight * 0.5f + 30f), new Vector2(50f * worlds.Count, 30f));
        for (int i = 0; i < worlds.Count; i++)
        {
            // Offsets run 25, 75, 125 in steps of 50, leaving half a step at both ends of the row,
            // whose width is 50 per world.
            var dot = Ui.Node("Dot" + (i + 1), dots.transform, new Vector2(0f, 0.5f), new Vector2(25f + 50f * i, 0f), new Vector2(24f, 24f));
            Ui.Image(dot, Color.white).sprite = SpriteLibrary.Get("circle");
            dot.GetComponent<Image>()!.raycastTarget = false;
        }
        var lit = dots.gameObject.AddComponent<PageDots>();
        lit.pages = snap;
        lit.current = MenuArt.Orange;
        lit.other = new Color(MenuArt.InkSoft.r, MenuArt.InkSoft.g, MenuArt.InkSoft.b, 0.45f);

        var items = new RectTransform[worlds.Count];
        for (int i = 0; i < worlds.Count; i++)
            items[i] = BuildPage(content.transform, worlds[i], i > 0 ? worlds[i - 1] : null, i, snap);
        pages.items = items;
        return pages;
    }

    /// <summary>What the emblem of the world <paramref name="template"/>, page <paramref name="index"/> (from 0), is painted from: its theme's colours.</summary>
    internal static (string Name, Color Floor, Color Accent, Color Fog, int Seed) EmblemLook(GameObject template, int index)
    {
        // A template without a theme still gets an emblem, from the fallback colours. The floor
        // fallback must match the one in BuildPage, or the name band and the picture would
        // disagree.
        var theme = template.GetComponent<WorldTheme>();
        var floor = theme != null ? theme.floorColor : MenuArt.Mint;
        var accent = theme != null ? theme.accentColor : Color.white;
        var fog = theme != null ? theme.fogColor : MenuArt.Sky;
        return Look(floor, accent, fog, index);
    }

    /// <summary>The same from a level file's theme (a world built from it has these colours).</summary>
    internal static (string Name, Color Floor, Color Accent, Color Fog, int Seed) EmblemLook(ThemeData theme, int index)
        => Look(theme.Floor, theme.Accent, theme.Fog, index);

    /// <summary>
    /// Name and seed come from the index alone and count from 1: index 0 gives "world-emblem-1" and
    /// seed 1.
    /// </summary>
    private static (string Name, Color Floor, Color Accent, Color Fog, int Seed) Look(Color floor, Color accent, Color fog, int index)
        => ("world-emblem-" + (index + 1), floor, accent, fog, index + 1);

    internal static Sprite Emblem((string Name, Color Floor, Color Accent, Color Fog, int Seed) look)
        => HomeArt.WorldEmblem(look.Name, look.Floor, look.Accent, look.Fog, look.Seed);

    private static RectTransform BuildPage(Transform content, GameObject template, GameObject? previous, int index, HorizontalScrollSnap snap)
    {
        var world = template.GetComponent<World>();
        var theme = template.GetComponent<WorldTheme>();
        // Page centres lie half a page in: 240, 720, 1200. The page itself stays unscaled, so the
        // step and the tap area don't change with the card's size.
        var rt = Ui.Node("WorldPage" + (index + 1), content, new Vector2(0f, 0.5f), new Vector2(PageWidth * (index + 0.5f), 0f), new Vector2(PageWidth, CardHeight + 100f));
        var hit = Ui.Image(rt, Color.clear);
        var tap = rt.gameObject.AddComponent<Button>();
        tap.targetGraphic = hit;
        tap.transition = Button.Transition.None;
        var pageBehaviour = rt.gameObject.AddComponent<WorldPageOne>();
        int page = index;
        tap.onClick.AddListener(pageBehaviour, p => p.ButtonClick());
        // Added after ButtonClick's listener; it takes the page index from 0, and a tap on any
        // card, locked or not, asks for the scroll.
        tap.onClick.AddListener(snap, s => s.GoToScreen(page));

        var card = MenuUi.Card("Card", rt.transform, MenuUi.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        // The same scale that Build passes as origscale, so a card starts in its resting size.
        card.localScale = SmallScale;
        var floor = theme != null ? theme.floorColor : MenuArt.Mint;
        var band = Ui.Node("Band", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(CardWidth - 40f, 100f));
        MenuUi.Sliced(band, "pill", Color.Lerp(floor, MenuArt.Ink, 0.15f));
        MenuUi.Label("Name", band.transform, MenuUi.Center, new Vector2(0f, 2f), new Vector2(CardWidth - 60f, 100f), template.name.ToUpperInvariant(), 56, Color.white);

        var picture = Ui.Node("Picture", card.transform, MenuUi.Center, new Vector2(0f, 10f), new Vector2(360f, 360f));
        var image = picture.gameObject.AddComponent<Image>();
        image.sprite = Emblem(EmblemLook(template, index));
        image.preserveAspect = true;
        image.raycastTarget = false;
        // Starts tinted as closed, matching NonActiveCol below.
        image.color = ClosedTint;

        var stage = Ui.Node("TopStage", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(CardWidth - 60f, 80f));
        MenuUi.Sliced(stage, "pill", MenuArt.CardTint);
        var stageText = MenuUi.Label("Text", stage.transform, MenuUi.Center, new Vector2(0f, 1f), new Vector2(CardWidth - 80f, 80f), "Top Stage : 0/0", 38, MenuArt.Ink);

        // the lock over the picture, with a word on how to open it
        var lockIcon = Ui.Node("Lock", card.transform, MenuUi.Center, new Vector2(0f, 10f), new Vector2(170f, 170f));
        Ui.Image(lockIcon, new Color(MenuArt.Ink.r, MenuArt.Ink.g, MenuArt.Ink.b, 0.85f)).sprite = SpriteLibrary.Get("circle");
        lockIcon.GetComponent<Image>()!.raycastTarget = false;
        MenuUi.Icon("Padlock", lockIcon.transform, MenuUi.Center, Vector2.Zero, new Vector2(100f, 100f), "lock", Color.white);
        if (previous != null)
        {
            // A child of the lock, so hiding the lock hides this line too. The first world has no
            // previous one and gets no such line.
            var why = Ui.Node("Why", lockIcon.transform, MenuUi.Center, new Vector2(0f, -150f), new Vector2(CardWidth - 50f, 64f));
            MenuUi.Sliced(Ui.Stretched("Back", why.transform), "pill", MenuArt.Ink);
            MenuUi.Label("Text", why.transform, MenuUi.Center, new Vector2(0f, 1f), new Vector2(CardWidth - 70f, 64f), "WIN " + previous.name.ToUpperInvariant() + " TO OPEN", 32, Color.white);
        }

        // The card, not the page around it, is handed over.
        pageBehaviour.worldObject = card.gameObject;
        pageBehaviour.textm = stageText;
        // Holds the number of sections in this world, despite its name; 0 when the template has no
        // World component.
        pageBehaviour.maxworld = world != null ? world.sections.Count : 0;
        pageBehaviour.world = world;
        pageBehaviour.Icon = lockIcon.gameObject;
        // White leaves the picture's own colours unchanged, as the image colour multiplies the
        // sprite.
        pageBehaviour.activeCol = Color.white;
        pageBehaviour.NonActiveCol = ClosedTint;
        pageBehaviour.WorldImg = image;
        // The first world is open from the start: the tutorial leads into it.
        pageBehaviour.isWorldOpened = index == 0;
        return rt;
    }
}
