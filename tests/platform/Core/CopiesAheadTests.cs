using System.Numerics;
using System.Text;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Core;

/// <summary>Templates copied before they are asked for, and the copy that then joins the scene.</summary>
public sealed class CopiesAheadTests : IDisposable
{
    private EngineFixture _f = new();

    public CopiesAheadTests() => Probe.Reset();

    public void Dispose() => _f.Dispose();

    public sealed class Part : Behaviour
    {
        public Transform? aim;
        public Part? partner;
        public GameObject? outside;
        public List<Transform> legs = [];
        public float reach;
        [NonSerialized] public int woke;

        public override void Awake() => woke = legs.Count;
    }

    /// <summary>A squad: a root with a part and a probe, two soldiers each with a hidden visor and a
    /// probe, the second soldier hidden itself; references inside and one outside.</summary>
    private static GameObject BuildSquad(GameObject outside, string name = "Squad")
    {
        var t = GameObject.CreateTemplate(name);
        var root = t.AddComponent<Part>();
        t.AddComponent<Probe>().label = "squad";
        for (int i = 0; i < 2; i++)
        {
            var soldier = new GameObject($"soldier{i}", t.transform);
            soldier.transform.localPosition = new Vector3(i * 2f, 0f, 1f);
            soldier.AddComponent<Probe>().label = $"soldier{i}";
            var part = soldier.AddComponent<Part>();
            part.partner = root;
            var visor = new GameObject("visor", soldier.transform);
            visor.AddComponent<Probe>().label = $"visor{i}";
            visor.SetActive(false);
            root.legs.Add(soldier.transform);
            if (i == 1) soldier.SetActive(false);
        }
        root.aim = t.transform.GetChild(0).GetChild(0);
        root.outside = outside;
        root.reach = 3.5f;
        return t;
    }

    /// <summary>Everything a run can tell of a copy: each object in the scene's order with its ids
    /// (counted from a marker made just before the copy), state and fields, the hooks run, and the
    /// update order of the next frame.</summary>
    private static string Describe(GameObject copy, GameObject marker, GameObject outside)
    {
        var sb = new StringBuilder();
        int Id(EngineObject o) => o.InstanceId - marker.InstanceId;
        foreach (var go in SceneManager.GetActiveScene().AllObjects())
        {
            if (!go.transform.IsChildOf(copy.transform)) continue;
            sb.Append($"{go.name} #{Id(go)} active {go.activeSelf}/{go.activeInHierarchy} at {go.transform.position} root {go.transform.GetSiblingIndex()}:");
            foreach (var c in go.Components) sb.Append($" {c.GetType().Name}#{Id(c)}");
            if (go.GetComponent<Part>() is { } p)
                sb.Append($" aim {p.aim?.name} partner {(p.partner == null ? "-" : Id(p.partner))} outside {ReferenceEquals(p.outside, outside)} legs [{string.Join(",", p.legs.Select(l => Id(l)))}] reach {p.reach} woke {p.woke}");
            sb.AppendLine();
        }
        sb.AppendLine(string.Join(" ", Probe.Journal));
        return sb.ToString();
    }

    /// <summary>A scene with an outside object; the squad template is made with it.</summary>
    private (GameObject Template, GameObject Outside) LoadWithSquad()
    {
        GameObject template = null!, outside = null!;
        _f.Load(() =>
        {
            outside = new GameObject("outside");
            template = BuildSquad(outside);
        });
        _f.Step();
        Probe.Reset();
        return (template, outside);
    }

    private string RunOnce(bool ahead)
    {
        _f.Dispose();
        _f = new EngineFixture();
        Probe.Reset();
        var (template, outside) = LoadWithSquad();
        if (ahead)
        {
            _f.Engine.CopiesAhead.Keep("test", [template]);
            Assert.True(_f.StepUntil(() => !_f.Engine.CopiesAhead.Pending, 5));
            Assert.Equal(1, _f.Engine.CopiesAhead.ReadyCount);
            Assert.Empty(Probe.Journal);
        }
        else _f.Step(3);
        var marker = new GameObject("marker");
        var copy = EngineObject.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        Assert.Equal(0, _f.Engine.CopiesAhead.Count);
        _f.Step();
        return Describe(copy, marker, outside);
    }

    [Fact]
    public void ACopyMadeAheadJoinsTheSceneAsACopyMadeAtThatMomentWould()
    {
        var atOnce = RunOnce(ahead: false);
        var ahead = RunOnce(ahead: true);
        Assert.Equal(atOnce, ahead);
        // The description covers what matters: hidden parts stay asleep, references point into the copy.
        Assert.Contains("soldier1 #", atOnce);
        Assert.Contains("active False/False", atOnce);
        Assert.Contains("aim visor partner - outside True legs [", atOnce);
        Assert.Contains("squad.Awake squad.OnEnable soldier0.Awake soldier0.OnEnable squad.Start soldier0.Start squad.FixedUpdate soldier0.FixedUpdate squad.Update", atOnce);
        Assert.DoesNotContain("visor", atOnce.Split('\n')[^2]);
    }

    [Fact]
    public void ACopyMadeAheadTakesNoIdsAndRunsNothingUntilItIsTaken()
    {
        var (template, _) = LoadWithSquad();
        var before = new GameObject("before");
        _f.Engine.CopiesAhead.Keep("test", [template]);
        _f.Engine.CopiesAhead.MakeAll();
        var after = new GameObject("after");
        Assert.Equal(before.InstanceId + 2, after.InstanceId); // an object and its transform, nothing between
        _f.Step(3);
        Assert.Empty(Probe.Journal);
        Assert.Null(GameObject.Find("Squad"));
        Assert.DoesNotContain(SceneManager.GetActiveScene().AllObjects(), g => g.name.StartsWith("soldier", StringComparison.Ordinal));
        // It is the copy made ahead that joins (made before the template changed).
        template.GetComponent<Part>()!.reach = 9f;
        var copy = EngineObject.Instantiate(template);
        Assert.Equal(3.5f, copy.GetComponent<Part>()!.reach);
        Assert.False(copy.IsTemplate);
        Assert.Same(copy, GameObject.Find("Squad"));
        // Its ids are taken now: the next ones after the last object made.
        Assert.Equal(after.InstanceId + 2, copy.InstanceId);
        Assert.Equal(copy.InstanceId + 1, copy.transform.InstanceId);
        // The next copy is made at once again: one copy was asked for.
        var second = EngineObject.Instantiate(template);
        Assert.Equal(9f, second.GetComponent<Part>()!.reach);
    }

    [Fact]
    public void KeepReplacesWhatWasAskedUnderItsKeyAndLeavesOtherKeysAlone()
    {
        var (a, outside) = LoadWithSquad();
        var b = BuildSquad(outside, "B");
        var c = BuildSquad(outside, "C");
        var ahead = _f.Engine.CopiesAhead;
        ahead.Keep("level", [a, b]);
        ahead.Keep("other", [c]);
        ahead.MakeAll();
        Assert.Equal(3, ahead.ReadyCount);

        // Still asked for: kept as made; no longer asked for: dropped; new: to be made.
        ahead.Keep("level", [b, a, a, new GameObject("live")]);
        Assert.Equal(4, ahead.Count);
        Assert.Equal(3, ahead.ReadyCount);
        ahead.Keep("level", [a, a]);
        Assert.Equal(3, ahead.Count);
        Assert.Equal(2, ahead.ReadyCount);
        ahead.MakeAll();
        foreach (var t in new[] { a, b, c }) t.GetComponent<Part>()!.reach = 7f;
        // Two copies of a were asked for, none of b any more, c under the other key.
        Assert.Equal(3.5f, EngineObject.Instantiate(a).GetComponent<Part>()!.reach);
        Assert.Equal(3.5f, EngineObject.Instantiate(a).GetComponent<Part>()!.reach);
        Assert.Equal(7f, EngineObject.Instantiate(a).GetComponent<Part>()!.reach);
        Assert.Equal(7f, EngineObject.Instantiate(b).GetComponent<Part>()!.reach);
        Assert.Equal(3.5f, EngineObject.Instantiate(c).GetComponent<Part>()!.reach);
        Assert.Equal(0, ahead.Count);
    }

    [Fact]
    public void ACopyNotMadeYetIsMadeWhenAskedForAndADestroyedTemplateIsDropped()
    {
        var (template, outside) = LoadWithSquad();
        var gone = BuildSquad(outside, "Gone");
        var ahead = _f.Engine.CopiesAhead;
        ahead.Keep("test", [template, gone]);
        var copy = EngineObject.Instantiate(template); // before any frame made it
        Assert.Same(copy.transform.GetChild(0).GetChild(0), copy.GetComponent<Part>()!.aim);
        Assert.Equal(1, ahead.Count);
        EngineObject.DestroyImmediate(gone);
        _f.Step();
        Assert.Equal(0, ahead.Count);
        Assert.False(ahead.Pending);
    }

    [Fact]
    public void ALargeTemplateIsCopiedOverSeveralSlicesWithoutWakingAnything()
    {
        var (_, outside) = LoadWithSquad();
        var big = GameObject.CreateTemplate("Big");
        for (int i = 0; i < 400; i++) EngineObject.Instantiate(BuildSquad(outside, $"S{i}"), big.transform);
        var ahead = _f.Engine.CopiesAhead;
        ahead.Keep("test", [big]);
        Assert.True(_f.StepUntil(() => !ahead.Pending, 10));
        Assert.Empty(Probe.Journal);
        var copy = EngineObject.Instantiate(big);
        Assert.Equal(400, copy.transform.childCount);
        var last = copy.transform.GetChild(399);
        Assert.Same(last.GetChild(0).GetChild(0), last.GetComponent<Part>()!.aim);
        Assert.Equal(400 * 4, Probe.Journal.Count); // Awake and OnEnable of each squad and of its first soldier
    }

    /// <summary>A scene switched in across frames: what its objects ask for as they wake is made
    /// before its first frame, in standing frames.</summary>
    [Fact]
    public void CopiesAskedForAsASceneWakesAreMadeBeforeItsFirstFrame()
    {
        _f.Engine.BuildScenesAcrossFrames = true;
        GameObject template = null!;
        _f.Load(() => template = BuildSquad(new GameObject("outside")), "Menu", 0);
        _f.Engine.Scenes.Register("Game", 1, () => Parts(template));
        SceneManager.LoadScene("Game");
        int frame = Time.frameCount;
        Asker.ReadyAtFirstUpdate = null;
        for (int i = 0; i < 60 && Asker.ReadyAtFirstUpdate == null; i++) _f.Step();
        Assert.True(Asker.ReadyAtFirstUpdate);
        Assert.Equal(frame + 1, Time.frameCount); // the first frame of the new scene: standing frames did the rest
    }

    private static IEnumerable<string> Parts(GameObject template)
    {
        new GameObject("asker").AddComponent<Asker>().template = template;
        yield return "asker";
    }

    public sealed class Asker : Behaviour
    {
        public static bool? ReadyAtFirstUpdate;
        public GameObject? template;

        public override void Awake() => Engine.Current!.CopiesAhead.Keep("asker", [template!]);

        public override void Update()
        {
            ReadyAtFirstUpdate ??= !Engine.Current!.CopiesAhead.Pending && Engine.Current.CopiesAhead.ReadyCount == 1;
        }
    }
}
