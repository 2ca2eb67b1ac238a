using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>
/// The row of world pages: opens the first "worldIdx" pages, starts resting on the last chosen one, and
/// every frame makes the page in view the world the level manager will spawn. The page in view
/// grows; the play button shows only while that world is opened, which is also when it becomes
/// "lastPlayed".
/// </summary>
public class CurrentItemChange : Behaviour
{
    public static CurrentItemChange? instance;
    public HorizontalScrollSnap? hss;
    public List<Transform> activePages = [];
    public Transform? condend;
    public Vector3 origscale = Vector3.One;
    public Vector3 goalscale = new(0.2f, 0.2f, 0.2f);
    public int selectedWorldId;
    public GameObject? playbtn;
    public ScrollRect? scroll;
    public RectTransform[] items = [];
    public int lastWorldId;
    public int previosupage;

    public override void Awake() => instance = this;

    public override void Start()
    {
        hss = GetComponent<HorizontalScrollSnap>();
        activePages.Clear();
        if (condend != null)
            for (int i = 0; i < condend.childCount; i++) activePages.Add(condend.GetChild(i));
        int opened = Progress.WorldIdx;
        for (int index = 0; index < opened && index < activePages.Count; index++) Page(index)?.ActivateWorld();

        lastWorldId = Progress.LastPlayed;
        // A world asked for on the command line is where the pages start, opened for this visit.
        if (LevelManager.startWorld is int asked && activePages.Count > 0)
        {
            lastWorldId = Math.Clamp(asked - 1, 0, activePages.Count - 1);
            Page(lastWorldId)?.ActivateWorld();
        }
        // The row opens resting on that page, so the home screen's first picture is the one it keeps.
        if (hss != null) hss.SetPageImmediate(lastWorldId);
        else if (scroll != null && lastWorldId >= 0 && lastWorldId < items.Length && items[lastWorldId].Exists())
            StartCoroutine(scroll.FocusOnItemCoroutine(items[lastWorldId], 1f));
    }

    public override void Update()
    {
        if (hss == null || activePages.Count == 0) return;
        int index = Math.Clamp(hss.CurrentPage, 0, activePages.Count - 1);
        float k = Math.Clamp(Time.deltaTime * 4f, 0f, 1f);
        var shown = Picture(index);
        if (index != previosupage && shown != null)
        {
            var back = Vector3.Lerp(shown.localScale, origscale, k);
            for (int i = 0; i < activePages.Count; i++)
                if (Picture(i) is { } t) t.localScale = back;
        }
        if (shown != null) shown.localScale = Vector3.Lerp(shown.localScale, goalscale, k);

        previosupage = index;
        selectedWorldId = index;
        var gm = GameManager.instance;
        if (gm.Exists() && gm.levelManager.Exists()) gm.levelManager.WorldIndex = index;

        var page = Page(index);
        if (page != null && page.isWorldOpened)
        {
            PlayerPrefs.SetInt("lastPlayed", selectedWorldId);
            if (playbtn.Exists()) playbtn.SetActive(true);
        }
        else if (playbtn.Exists()) playbtn.SetActive(false);
    }

    public void CurChange() => Debug.Log("sss");

    private WorldPageOne? Page(int index) =>
        index >= 0 && index < activePages.Count && activePages[index].Exists() ? activePages[index].gameObject.GetComponent<WorldPageOne>() : null;

    private Transform? Picture(int index) => Page(index) is { worldObject: { } w } && w.Exists() ? w.transform : null;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
