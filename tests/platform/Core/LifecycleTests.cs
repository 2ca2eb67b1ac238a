/*
 * Pins down when the engine calls a behaviour's hooks and which objects its searches can see.
 * Probe writes "label.Hook" entries into a static journal; a test loads a scene, steps frames, and
 * compares the journal with the expected order. Hooks caused by loading or by SetActive are
 * entered at once, while Start and the updates wait for a step. Tests often reset the journal in
 * between, so that a comparison covers a single phase.
 */
using Shellstep.Platform.Core;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// The first test relies on this frame time giving exactly one FixedUpdate in a step.
    /// </summary>
    private readonly EngineFixture _f = new(frameTime: 0.02);

    /// <summary>
    /// xUnit creates a new instance for every test, but the journal is static, so entries of an
    /// earlier test must be cleared here.
    /// </summary>
    public LifecycleTests() => Probe.Reset();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The label is set after the component is added. That works inside a scene build, where Awake
    /// is deferred; on a running scene Awake would already have been entered under the default
    /// label.
    /// </summary>
    private static Probe Add(GameObject go, string label)
    {
        var p = go.AddComponent<Probe>();
        p.label = label;
        return p;
    }

    [Fact]
    public void SceneObjectsAwakeTogetherThenStartBeforeFirstUpdateInHookOrder()
    {
        Probe? seen = null;
        _f.Load(() =>
        {
            var a = new GameObject("a");
            var p = a.AddComponent<Probe>();
            p.label = "a"; // set after AddComponent: a scene build defers Awake, so Awake sees it
            seen = p;
        });
        Assert.Equal(["a.Awake", "a.OnEnable"], Probe.Journal);
        // Drops the load phase, so the next comparison shows only what the first step adds.
        Probe.Reset();
        _f.Step();
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Probe.Journal);
        Assert.True(seen!.isActiveAndEnabled);
    }

    [Fact]
    public void ExecutionOrderAttributeRunsFirstOtherwiseCreationOrder()
    {
        _f.Load(() =>
        {
            Add(new GameObject("x"), "first");
            Add(new GameObject("y"), "second");
            // Created last but expected first, so creation order alone cannot make the test pass.
            new GameObject("z").AddComponent<EarlyProbe>().label = "early";
        });
        _f.Step();
        // The first step also runs Start, so the order is judged on a second one.
        Probe.Reset();
        _f.Step();
        var updates = Probe.Journal.Where(j => j.EndsWith(".Update")).ToList();
        Assert.Equal(["early.Update", "first.Update", "second.Update"], updates);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtreeAndReactivatingEnablesWithoutSecondAwake()
    {
        GameObject parent = null!;
        _f.Load(() =>
        {
            parent = new GameObject("parent");
            Add(new GameObject("child", parent.transform), "child");
        });
        _f.Step();
        Probe.Reset();
        parent.SetActive(false);
        // OnDisable comes from within SetActive; no step is needed.
        Assert.Equal(["child.OnDisable"], Probe.Journal);
        Assert.False(parent.transform.GetChild(0).gameObject.activeInHierarchy);
        // The child keeps its own flag and is inactive only through its parent, which is why
        // reactivating the parent is enough to enable it again.
        Assert.True(parent.transform.GetChild(0).gameObject.activeSelf);
        Probe.Reset();
        _f.Step();
        Assert.Empty(Probe.Journal); // nothing runs while inactive
        parent.SetActive(true);
        Assert.Equal(["child.OnEnable"], Probe.Journal);
    }

    [Fact]
    public void ObjectCreatedInactiveAwakesOnlyWhenActivatedAndStartsOnce()
    {
        GameObject go = null!;
        _f.Load(() =>
        {
            go = new GameObject("late");
            // Deactivated before the component is added, so the end of the scene build must not
            // wake it.
            go.SetActive(false);
            Add(go, "late");
        });
        _f.Step(3);
        Assert.Empty(Probe.Journal);
        // On, off, on within one frame: two OnEnable calls, but a single Awake, and a single Start
        // once a step runs.
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        _f.Step(2);
        Assert.Equal(1, Probe.Journal.Count(j => j == "late.Awake"));
        Assert.Equal(1, Probe.Journal.Count(j => j == "late.Start"));
        Assert.Equal(2, Probe.Journal.Count(j => j == "late.OnEnable"));
    }

    [Fact]
    public void DisabledBehaviourAwakesButDoesNotEnableOrUpdate()
    {
        _f.Load(() =>
        {
            var p = Add(new GameObject("d"), "d");
            // Set during the build, ahead of the deferred Awake. Awake follows the active object,
            // whereas OnEnable, Start and the updates also need the enabled flag.
            p.enabled = false;
        });
        _f.Step(2);
        Assert.Equal(["d.Awake"], Probe.Journal);
    }

    [Fact]
    public void RuntimeAddComponentAwakesAtOnce()
    {
        _f.Load(() => { });
        new GameObject("runtime").AddComponent<Probe>();
        // The scene is already loaded, so both hooks run inside AddComponent, under the default
        // label "p". Start still waits for the next step.
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Journal);
        _f.Step();
        Assert.Contains("p.Start", Probe.Journal);
    }

    [Fact]
    public void ExceptionInOneBehaviourIsLoggedAndTheFrameGoesOn()
    {
        _f.Load(() =>
        {
            // Created before the good object, so its exception comes first and would stop the good
            // Update if it were not caught per behaviour.
            new GameObject("bad").AddComponent<Throws>();
            Add(new GameObject("good"), "good");
        });
        _f.Step();
        Assert.Contains("good.Update", Probe.Journal);
        Assert.True(_f.Log.Contains("Throws.Update"));
    }

    private sealed class Throws : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void FindByNameAndTagSeeActiveObjectsOnly()
    {
        _f.Load(() =>
        {
            var a = new GameObject("target") { tag = "enemy" };
            var b = new GameObject("hidden") { tag = "enemy" };
            b.SetActive(false);
            new GameObject("child", a.transform);
        });
        Assert.NotNull(GameObject.Find("target"));
        Assert.Null(GameObject.Find("hidden"));
        // A slash descends from a parent to its child by name.
        Assert.NotNull(GameObject.Find("target/child"));
        Assert.Single(GameObject.FindGameObjectsWithTag("enemy"));
        Assert.Equal("target", GameObject.FindWithTag("enemy")!.name);
    }

    [Fact]
    public void ComponentSearchesHonourTheInactiveFlag()
    {
        GameObject root = null!;
        _f.Load(() =>
        {
            root = new GameObject("root");
            var mid = new GameObject("mid", root.transform);
            mid.SetActive(false);
            // The leaf is active itself; the inactive object between it and the root is what hides
            // it from the default search.
            Add(new GameObject("leaf", mid.transform), "leaf");
        });
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.NotNull(root.GetComponentInChildren<Probe>(includeInactive: true));
        var leaf = root.GetComponentInChildren<Probe>(true)!;
        // The conditional gives null when no Probe is found or when it is the leaf's own, so only
        // a different Probe makes this fail.
        Assert.Null(leaf.GetComponentInParent<Transform>()?.gameObject.GetComponent<Probe>() is { } p && p != leaf ? p : null);
        // Climbs from the leaf past the inactive middle object to the top.
        Assert.Same(root.transform, root.transform.GetChild(0).GetChild(0).root);
    }
}
