using System.Collections;
using System.Globalization;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Level;

/// <summary>
/// The HUD's progress bar: one marker per section (numbered, then the boss), a fill that grows at
/// every exit door, and the stage reached stored per world. It builds its markers on the first
/// Play frame that has a world copied in, from that world's section count. It runs after every
/// other behaviour, so a tutorial in the scene hides it first.
/// </summary>
[ExecutionOrder(100)]
public class LevelSlider : Behaviour
{
    public static LevelSlider? instance;
    public Transform? player;
    public Transform? target;
    public Image? fill;
    public Vector3 offset;
    public List<GameObject> LevelTopObjs = [];
    public GameObject? BossWarningUI;
    public GameObject? LevelTopObj;
    public Transform? grabber;
    public int NumLevelTopObj = 3;
    public float totalDistance;
    public RectTransform? iconTransform;
    /// <summary>A particle effect the bar carries as scene data; the bar itself never plays it.</summary>
    public ParticleSystem? winpart;
    public bool setlto;
    public GameObject? bosslto;
    public GameObject? bgg;
    public GameObject? bossUIController;
    public int currentTop;
    public GameObject? clonedWorld;
    public float fillspeed = 30f;

    public override void Awake() => instance = this;

    // Shown with the HUD in a frame before the tutorial's next Update could hide it.
    public override void OnEnable()
    {
        if (Tutorialist.instance.Exists()) gameObject.SetActive(false);
    }

    public override void Update()
    {
        var gm = GameManager.instance;
        if (gm.Exists() && gm.CheckState(GameState.Play) && !setlto && SpawnedWorld() is { } world)
        {
            // The world in play knows its sections from the frame it is copied in, whether or not
            // its own first frame has run yet (the bar may already be showing when play begins).
            NumLevelTopObj = world.sections.Count;
            BuildMarkers();
            setlto = true;
        }
        PlaceIcon();
    }

    /// <summary>The world copied in for this run; none before the level manager has spawned it.</summary>
    private World? SpawnedWorld()
    {
        if (clonedWorld.Exists() && clonedWorld.GetComponent<World>() is { } cloned) return cloned;
        var w = World.instance;
        return w.Exists() && !w.gameObject.IsTemplate ? w : null;
    }

    private void BuildMarkers()
    {
        for (int i = 1; i < NumLevelTopObj; i++)
        {
            if (!LevelTopObj.Exists()) break;
            var marker = Instantiate(LevelTopObj, transform.position, transform.rotation, grabber);
            marker.GetComponent<LevelTop>()?.SetText(i);
            LevelTopObjs.Add(marker);
        }
        if (LevelTopObjs.Count > 0) LevelTopObjs[0].GetComponent<LevelTop>()?.Run();
        if (bosslto.Exists())
        {
            LevelTopObjs.Add(bosslto);
            bosslto.transform.SetParent(grabber, true);
        }
        if (bgg.Exists())
        {
            float? width = NumLevelTopObj switch
            {
                2 => 0.3f,
                3 => 0.5f,
                4 => 0.7f,
                5 => 1.0f,
                6 => 1.2f,
                _ => null,
            };
            if (width.HasValue) bgg.transform.localScale = new Vector3(width.Value, 1f, 1f);
        }
    }

    private void PlaceIcon()
    {
        if (fill == null || iconTransform == null) return;
        var edges = fill.rectTransform.rect;
        float f = Math.Clamp(fill.fillAmount, 0f, 1f);
        var at = iconTransform.anchoredPosition;
        iconTransform.anchoredPosition = new Vector2(edges.xMin + f * (edges.xMax - edges.xMin), at.Y);
    }

    public void UpdateProgress()
    {
        Debug.Log("updating progress");
        if (currentTop < NumLevelTopObj) currentTop++;
        float val = currentTop;
        // The tutorial's exit doors reach a bar it keeps hidden: nobody sees it fill, and a routine
        // cannot run on an inactive object.
        if (isActiveAndEnabled) StartCoroutine(FillSmooth(val));
        // More exit doors than stages would point past the last marker; the bar just stays full.
        if (currentTop < LevelTopObjs.Count) LevelTopObjs[currentTop].GetComponent<LevelTop>()?.Run();
        Debug.Log(currentTop.ToString(CultureInfo.InvariantCulture) + "current op");
        var world = clonedWorld.Exists() ? clonedWorld.GetComponent<World>() : null;
        if (world != null) PlayerPrefs.SetInt("currentlvl" + world.worldname, currentTop);
    }

    public IEnumerator FillSmooth(float val)
    {
        Debug.Log((val / NumLevelTopObj).ToString(CultureInfo.InvariantCulture));
        float current = fill != null ? fill.fillAmount : 0f;
        yield return new WaitForSeconds(0f);
        while (current < val / (NumLevelTopObj - 1))
        {
            current += Time.deltaTime * fillspeed;
            if (fill != null) fill.fillAmount = current - 0.005f;
            yield return null;
        }
        if (current > val && fill != null) fill.fillAmount = val;
        if (currentTop >= NumLevelTopObj - 1 && BossWarningUI.Exists()) BossWarningUI.SetActive(true);
    }
}
