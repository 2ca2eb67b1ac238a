/*
 * Checks when destroyed objects and components stop existing, which hooks run on the way, and what
 * order the remaining roots keep. The tests build a scene through the fixture's Load, ask for a
 * destroy, and step frames, since a plain Destroy is carried out at the end of a frame while
 * DestroyImmediate needs no step. Hooks are read from the journal all probes share, which is reset
 * before each test and again where setup entries would get in the way.
 */
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Core;

public sealed class DestroyTests : IDisposable
{
    private readonly EngineFixture _f = new(frameTime: 0.1);

    public DestroyTests() => Probe.Reset();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameChildrenFirst()
    {
        GameObject parent = null!;
        _f.Load(() =>
        {
            parent = new GameObject("parent");
            parent.AddComponent<Probe>().label = "parent";
            new GameObject("child", parent.transform).AddComponent<Probe>().label = "child";
        });
        _f.Step();
        Probe.Reset();
        EngineObject.Destroy(parent);
        Assert.True(parent.Exists()); // still there until the frame ends
        _f.Step();
        Assert.False(parent.Exists());
        Assert.True(parent.IsDestroyed);
        // The frame's ordinary updates come before the first OnDisable and are skipped; from there
        // to the end the journal must hold these four entries and nothing else.
        var tail = Probe.Journal.SkipWhile(j => !j.EndsWith("OnDisable")).ToList();
        Assert.Equal(["child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy"], tail);
        Assert.Null(GameObject.Find("parent"));
    }

    [Fact]
    public void DisposingTheEngineRetiresEveryObjectOfItsSceneWithoutRunningGameCode()
    {
        GameObject parent = null!, child = null!, asleep = null!, late = null!;
        Probe probe = null!;
        _f.Load(() =>
        {
            parent = new GameObject("parent");
            probe = parent.AddComponent<Probe>();
            probe.label = "parent";
            child = new GameObject("child", parent.transform);
            asleep = new GameObject("asleep");
            asleep.SetActive(false);
        });
        _f.Step();
        late = new GameObject("late");
        // The delay is far from over, so the engine is disposed with this request still waiting.
        EngineObject.Destroy(child, 5f); // pending when the engine ends
        Probe.Reset();
        _f.Engine.Dispose();
        Assert.All(new[] { parent, child, asleep, late }, g => Assert.False(g.Exists()));
        Assert.False(probe.Exists());
        Assert.False(parent.transform.Exists());
        Assert.Empty(Probe.Journal); // no OnDisable or OnDestroy after the run is over
        Assert.Null(Engine.Current);
        _f.Engine.Dispose(); // a second dispose changes nothing
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        GameObject go = null!;
        _f.Load(() => go = new GameObject("x"));
        // Frames last 0.1 s: two steps reach 0.2 s, short of the delay, and the third passes it at
        // 0.3 s.
        EngineObject.Destroy(go, 0.25f);
        _f.Step(2);
        Assert.True(go.Exists());
        _f.Step();
        Assert.False(go.Exists());
    }

    [Fact]
    public void RootsThatComeAndGoLeaveTheOthersInTheirOrder()
    {
        // Many roots, most of them destroyed out of order, some re-parented and back: the scene's
        // roots stay in creation order and each one's sibling index is its place among them.
        var roots = new List<GameObject>();
        _f.Load(() =>
        {
            for (int i = 0; i < 300; i++) roots.Add(new GameObject($"r{i}"));
        });
        var holder = roots[0];
        var gone = new HashSet<int>();
        // Leaves r0, r3 and so on up to r279, 94 roots, and clears the whole end of the list.
        for (int i = 1; i < 300; i++)
            if (i % 3 != 0 || i > 280) gone.Add(i);
        // 37 shares no factor with 300, so each index gets its own remainder and the order is
        // scattered but repeatable: r73 (remainder 1) goes first, then r146 (remainder 2).
        foreach (int i in gone.OrderBy(i => (i * 37) % 300)) EngineObject.Destroy(roots[i]);
        roots[3].transform.SetParent(holder.transform);
        _f.Step();
        var expected = roots.Where((_, i) => !gone.Contains(i) && i != 3).ToList();
        Assert.Equal(expected, _f.Engine.ActiveScene.GetRootGameObjects());
        // A root that comes back joins at the end, not at its old place, so it follows the
        // survivors and precedes the object made after it.
        roots[3].transform.SetParent(null);
        var late = new GameObject("late");
        expected.AddRange([roots[3], late]);
        Assert.Equal(expected, _f.Engine.ActiveScene.GetRootGameObjects());
        for (int i = 0; i < expected.Count; i++) Assert.Equal(i, expected[i].transform.GetSiblingIndex());
    }

    [Fact]
    public void ReferencesToDestroyedThingsCountAsAbsent()
    {
        Probe p = null!;
        _f.Load(() => p = new GameObject("x").AddComponent<Probe>());
        Probe? kept = p;
        EngineObject.DestroyImmediate(p.gameObject);
        Assert.False(kept.Exists());
        Assert.True(kept is not null); // the C# reference is still there; Exists() is the test
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        EngineObject.Destroy(kept); // destroying twice is harmless
        _f.Step();
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        GameObject go = null!;
        _f.Load(() => go = new GameObject("x"));
        var p = go.AddComponent<Probe>();
        EngineObject.Destroy(p);
        _f.Step();
        Assert.False(p.Exists());
        Assert.True(go.Exists());
        Assert.Null(go.GetComponent<Probe>());
    }

    [Fact]
    public void OnDestroyRunsOnlyForObjectsThatAwoke()
    {
        GameObject go = null!;
        _f.Load(() =>
        {
            go = new GameObject("never");
            // Made inactive before the probe is added, so the probe never wakes; the empty journal
            // then shows that neither Awake nor OnDestroy ran.
            go.SetActive(false);
            go.AddComponent<Probe>().label = "never";
        });
        EngineObject.DestroyImmediate(go);
        Assert.Empty(Probe.Journal);
    }
}
