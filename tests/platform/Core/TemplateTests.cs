/*
 * Checks how templates are copied: a template's behaviours stay dormant, while its copies run and
 * have their references rewired. A reference to something inside the template must point at the
 * matching part of the copy, and a reference to something outside must stay as it was.
 * BuildTemplate makes a template with both kinds, and the tests compare a copy's Wiring fields
 * with the template's. Probe writes its callbacks to a static journal, which shows what has woken
 * and in what order. One test also covers the copy plans that are prepared per component type in
 * the background.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Core;

public sealed class TemplateTests : IDisposable
{
    private readonly EngineFixture _f = new();

    /// <summary>
    /// The journal is static and xUnit builds a new instance for each test, so clearing it here
    /// keeps one test's entries out of the next.
    /// </summary>
    public TemplateTests() => Probe.Reset();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Holds one field for each case a copy must handle: single references, a list, arrays, plain
    /// values and a field marked as not serialized.
    /// </summary>
    public sealed class Wiring : Behaviour
    {
        public Transform? muzzle;
        public Wiring? partner;
        public GameObject? outside;
        public List<Transform> points = [];
        public Transform[] legs = [];
        public int[] numbers = [];
        public float speed;
        [NonSerialized] public int runtimeCounter;
        /// <summary>
        /// Tells three outcomes apart: -1 if Awake did not run, 0 if it ran before legs was filled,
        /// and 2 if it ran after the two legs were wired.
        /// </summary>
        public int awakeSawLegs = -1;

        public override void Awake() => awakeSawLegs = legs.Length;
    }

    /// <summary>
    /// Returns the outside object too, so a test can check that references to it are kept. The
    /// points list mixes an inner and an outer transform on purpose, so remapping has to be decided
    /// per element.
    /// </summary>
    private static (GameObject Template, GameObject Outside) BuildTemplate()
    {
        var outside = new GameObject("outside");
        var t = GameObject.CreateTemplate("Turret");
        var muzzle = new GameObject("muzzle", t.transform);
        muzzle.transform.localPosition = new Vector3(0, 1, 2);
        var legA = new GameObject("legA", t.transform);
        var legB = new GameObject("legB", t.transform);
        var w = t.AddComponent<Wiring>();
        var other = legA.AddComponent<Wiring>();
        w.muzzle = muzzle.transform;
        w.partner = other;
        w.outside = outside;
        w.points = [legA.transform, outside.transform];
        w.legs = [legA.transform, legB.transform];
        w.numbers = [1, 2, 3];
        w.speed = 4.5f;
        w.runtimeCounter = 99;
        t.AddComponent<Probe>().label = "tpl";
        return (t, outside);
    }

    // Used by the plan-ahead test only, so no other test has made their copy plans.
    public sealed class AheadPart : Behaviour
    {
        public Transform? target;
        public float reach;
    }

    /// <summary>
    /// Has its own type so that no other test has already made its plan when the early copy is
    /// taken.
    /// </summary>
    public sealed class RacedPart : Behaviour
    {
        public Transform? target;
    }

    /// <summary>
    /// Sits on a scene object only, so loading should leave this type without a plan.
    /// </summary>
    public sealed class LivePart : Behaviour
    {
        public float reach;
    }

    [Fact]
    public async Task ATemplatesComponentTypesGetTheirCopyPlansAheadAndCopiesUseThem()
    {
        // Guards the premise: if a plan already existed, the later check would prove nothing about
        // planning ahead.
        Assert.False(TemplateCloner.HasPlan(typeof(AheadPart)));
        GameObject planned = null!, raced = null!;
        _f.Load(() =>
        {
            planned = GameObject.CreateTemplate("Ahead");
            var part = planned.AddComponent<AheadPart>();
            part.target = new GameObject("tip", planned.transform).transform;
            part.reach = 2.5f;
            raced = GameObject.CreateTemplate("Raced");
            raced.AddComponent<RacedPart>().target = new GameObject("tip", raced.transform).transform;
            // Only templates are planned ahead: a scene object is not copied as a rule.
            new GameObject("live").AddComponent<LivePart>().reach = 1f;
        });
        // Copied at once, while the worker may still be compiling its plan: the copy waits for it or makes it.
        var racedCopy = EngineObject.Instantiate(raced);
        // Whichever side made the plan, the copy must point at its own tip and not at the
        // template's.
        Assert.Same(racedCopy.transform.Find("tip"), racedCopy.GetComponent<RacedPart>()!.target);
        // The time limit turns a stuck worker into a failed test instead of a hang.
        await TemplateCloner.PlansAhead.WaitAsync(TimeSpan.FromSeconds(30));
        // Planned without any copy made.
        Assert.True(TemplateCloner.HasPlan(typeof(AheadPart)));
        Assert.False(TemplateCloner.HasPlan(typeof(LivePart)));
        var copy = EngineObject.Instantiate(planned);
        var copied = copy.GetComponent<AheadPart>()!;
        Assert.Equal(2.5f, copied.reach);
        Assert.Same(copy.transform.Find("tip"), copied.target);
    }

    [Fact]
    public void TemplatesNeverRunAndCopiesRemapInternalReferences()
    {
        GameObject template = null!, outside = null!;
        _f.Load(() => (template, outside) = BuildTemplate());
        // Two frames give a behaviour that was wrongly live the chance to write to the journal.
        _f.Step(2);
        Assert.Empty(Probe.Journal); // a template's behaviours are dormant
        Assert.Null(GameObject.Find("Turret"));

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var w = copy.GetComponent<Wiring>()!;
        var src = template.GetComponent<Wiring>()!;

        Assert.Same(copy.transform.Find("muzzle"), w.muzzle);
        // The copy's position (10, 0, 0) plus the muzzle's local (0, 1, 2) gives (10, 1, 2).
        Assert.Equal(new Vector3(10, 1, 2), w.muzzle!.position);
        Assert.Same(copy.transform.Find("legA")!.GetComponent<Wiring>(), w.partner);
        Assert.Same(outside, w.outside); // outside references stay
        Assert.Same(copy.transform.Find("legA"), w.points[0]);
        Assert.Same(outside.transform, w.points[1]);
        // The copy needs its own list, or a change to its points would also change the template's.
        Assert.NotSame(src.points, w.points);
        Assert.Equal(new[] { copy.transform.Find("legA")!, copy.transform.Find("legB")! }, w.legs);
        Assert.NotSame(src.numbers, w.numbers);
        Assert.Equal([1, 2, 3], w.numbers);
        Assert.Equal(4.5f, w.speed);
        Assert.Equal(0, w.runtimeCounter); // runtime-only state is not copied
        Assert.Equal(2, w.awakeSawLegs);   // Awake ran after the fields were wired
        Assert.Equal(["tpl.Awake", "tpl.OnEnable"], Probe.Journal);
    }

    [Fact]
    public void InstantiateAComponentReturnsTheCopysComponentAndKeepsInactiveParts()
    {
        GameObject template = null!;
        _f.Load(() =>
        {
            template = GameObject.CreateTemplate("Bullet");
            var glow = new GameObject("glow", template.transform);
            glow.SetActive(false);
            glow.AddComponent<Probe>().label = "glow";
            template.AddComponent<Wiring>();
        });
        var parent = new GameObject("pool");
        // Passing a component copies its whole object, children included, and returns the matching
        // component of the copy.
        var w = EngineObject.Instantiate(template.GetComponent<Wiring>()!, parent.transform);
        Assert.Same(parent.transform, w.transform.parent);
        Assert.False(w.transform.Find("glow")!.gameObject.activeSelf);
        // The copy is live, but glow was inactive in the template and stays so, which holds back
        // its Awake until it is activated below.
        Assert.Empty(Probe.Journal);
        w.transform.Find("glow")!.gameObject.SetActive(true);
        Assert.Equal(["glow.Awake", "glow.OnEnable"], Probe.Journal);
    }

    [Fact]
    public void ACopyUnderATemplate_IsPartOfIt_StaysDormant_AndCopiesWithIt()
    {
        GameObject pack = null!, template = null!;
        _f.Load(() =>
        {
            (template, _) = BuildTemplate();
            pack = GameObject.CreateTemplate("Pack");
            // The parent is itself a template, so this copy joins it as a dormant part instead of
            // starting to run.
            var nested = EngineObject.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity, pack.transform);
            Assert.True(nested.IsTemplate);
            Assert.Same(pack.transform, nested.transform.parent);
        });
        _f.Step();
        Assert.Empty(Probe.Journal);
        Assert.Null(GameObject.Find("Turret"));

        var copy = EngineObject.Instantiate(pack, new Vector3(0, 0, 10), Quaternion.Identity);
        var turret = copy.transform.Find("Turret")!;
        Assert.False(turret.gameObject.IsTemplate);
        // The pack's copy stands at (0, 0, 10) and the turret keeps its offset of (3, 0, 0) within
        // it.
        Assert.Equal(new Vector3(3, 0, 10), turret.position);
        var w = turret.GetComponent<Wiring>()!;
        Assert.Same(turret.Find("muzzle"), w.muzzle); // references remapped through both copies
        // One pair of entries for two rounds of copying: the nested copy stayed silent and only
        // the final one woke.
        Assert.Equal(["tpl.Awake", "tpl.OnEnable"], Probe.Journal);
    }
}
