using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.Level;

/// <summary>
/// One playable level: its sections in crossing order, its name for the per-world keys. Runs
/// before other behaviours so that the progress bar, building its markers in its own first Play
/// frame, already sees this world's section count.
/// </summary>
[ExecutionOrder(-100)]
public class World : Behaviour
{
    public List<GameObject> sections = [];
    public Transform? lookTarget;
    public Transform? player;
    public Transform? key;
    public bool changeSection;
    public bool showArrow;
    public int spawnSectionIndex;
    public List<GameObject> arrows = [];
    public GameObject? levelSlider;
    public string worldname = "world1";
    public int worldidx = 1;
    public static World? instance;
    public bool botInitOnce;

    public bool ChangingSection => changeSection;

    public override void Awake() => instance = this;

    /// <summary>The freshly copied world's floors become walkable for the enemies' agents.</summary>
    public override void Start()
    {
        var surface = FindObjectOfType<NavMeshSurface>();
        if (surface != null) surface.BuildNavMesh();
    }

    public override void Update()
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.CheckState(GameState.Play)) return;
        levelSlider = GameObject.FindWithTag("levelslider");
        if (!levelSlider.Exists()) return;
        if (!botInitOnce)
        {
            PlayerPrefs.SetInt("LevelIndex" + worldname, 0);
            botInitOnce = true;
        }
        var bar = levelSlider.GetComponent<LevelSlider>();
        if (bar != null) bar.NumLevelTopObj = sections.Count;
    }

    public System.Collections.IEnumerator ChangeArrow(int _index)
    {
        showArrow = true;
        yield return new WaitForSeconds(0f);
        arrows[_index].SetActive(true);
    }

    public void SelectSection() { }

    public void GetShield() { }

    public int GetBotsCount()
    {
        int count = 0;
        foreach (var s in sections)
        {
            var section = s.Exists() ? s.GetComponent<Section>() : null;
            if (section != null) count += section.GetBotsCount();
        }
        return count;
    }
}
