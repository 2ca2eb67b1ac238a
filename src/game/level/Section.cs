/*
 * Spawns a room's bot packs and later releases the road onward. The first Update in Play starts
 * the spawn coroutine, which hands each pack's bots to the selected bot section. When that section
 * empties it calls MovePlatform, and after a short wait the road is flagged to slide.
 */
using System.Collections;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Level;

/// <summary>
/// One room of a world: spawns its bot packs on the first Play frame and opens the road to the
/// next section when its bot section is cleared.
/// </summary>
public class Section : Behaviour
{
    public List<GameObject> botSections = [];
    public List<GameObject> botSpawnPositions = [];
    public List<GameObject> botPacks = [];
    public ParticleSystem? particle;
    public BotSection? selectedBotSection;
    public World? world;
    public bool changeScale;
    public Coroutine? spawnRoutine;
    public List<GameObject> floors = [];
    public bool setPosSpider;
    public bool is_opened_next_bridge;
    public GameObject? botPack;
    public GameObject? nextroad;

    public override void Awake() => world = GetComponentInParent<World>();

    public override void Update()
    {
        var gm = GameManager.instance;
        // setPosSpider is the latch that keeps later Play frames from spawning the packs again.
        if (!gm.Exists() || !gm.CheckState(GameState.Play) || setPosSpider) return;
        spawnRoutine = StartCoroutine(_SpawnBots());
        setPosSpider = true;
    }

    public Transform GetFloor(int index) => floors[index].transform;

    /// <summary>
    /// Neither reads nor sets the setPosSpider latch, so each call spawns another full set of
    /// packs.
    /// </summary>
    public void SpawnBots() => spawnRoutine = StartCoroutine(_SpawnBots());

    public int GetBotsCount()
    {
        int count = 0;
        foreach (var b in botSections)
        {
            var bs = b.Exists() ? b.GetComponent<BotSection>() : null;
            // Counts joined bots only; a pack spawned less than half a second ago is not in the
            // sum yet.
            if (bs != null) count += bs.GetBotsCount();
        }
        return count;
    }

    /// <summary>Stills <see cref="particle"/>: its start speed becomes the constant 0.</summary>
    public void DecreaseParticleSpeed()
    {
        if (particle.Exists()) particle.main.startSpeed = 0f;
        changeScale = true;
    }

    public void MovePlatform() => StartCoroutine(OpenNextSection());

    public IEnumerator _SpawnBots()
    {
        for (int i = 0; i < botPacks.Count; i++)
        {
            // Packs and positions pair by index, so botSpawnPositions needs at least as many
            // entries as botPacks.
            var at = botSpawnPositions[i].transform;
            botPack = Instantiate(botPacks[i], at.position, at.rotation);
            var pack = botPack.GetComponent<BotPack>();
            // The pack's Awake has already filled its bots list during the copy; they join the
            // section 0.5 s later.
            if (pack != null && selectedBotSection != null) selectedBotSection.AddBots(pack.bots, 0.5f, 1);
        }
        yield return new WaitForSeconds(0f);
    }

    public IEnumerator OpenNextSection()
    {
        yield return new WaitForSeconds(0.3f);
        if (!nextroad.Exists()) yield break;
        var road = nextroad.GetComponent<MovePlatform>();
        // Only raises a flag: the road's own Update sees it, starts the slide and clears it.
        if (road != null) road.activatePlatform = true;
    }
}
