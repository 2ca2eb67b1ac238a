/*
 * Measures the engine without any game content, in two fixtures used one after the other. The
 * first steps 2000 trivial behaviours for frame time and allocation. The second times copying a
 * 50-object template whose components refer to one another across the tree that BuildTemplate
 * makes.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Testing;

namespace Shellstep.Bench;

/// <summary>The frame loop's own cost: many behaviours, steady-state allocation, template copies.</summary>
public sealed class CoreBench : IBenchGroup
{
    public string Name => "core";

    private sealed class Ticker : Behaviour
    {
        public float value;

        public override void Update() => value += Time.deltaTime;
    }

    private sealed class Linked : Behaviour
    {
        public Transform? next;
        public Linked? peer;
        public List<Transform> points = [];
    }

    public void Run(BenchReport report)
    {
        using (var f = new EngineFixture())
        {
            f.Load(() =>
            {
                for (int i = 0; i < 2000; i++) new GameObject("t" + i).AddComponent<Ticker>();
            });
            // Untimed frames, so that the start-up work of the new objects stays out of the steady
            // figures.
            f.Step(200);
            report.Figure("core.frame_2000_behaviours_us", BenchReport.MedianMicroseconds(() => f.Step(), 2000), "us");
            report.Figure("core.alloc_bytes_per_frame", BenchReport.AllocatedBytesPerCall(() => f.Step(), 2000), "bytes");
        }

        using (var f = new EngineFixture())
        {
            GameObject template = null!;
            f.Load(() => template = BuildTemplate(50));
            var copies = new List<GameObject>();
            report.Figure("core.instantiate_50_objects_us", BenchReport.MedianMicroseconds(() =>
            {
                copies.Add(EngineObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity));
                // Clearing runs inside the timed action, but only on every hundredth call: 5 of
                // the 500 samples, too few to move the median.
                if (copies.Count >= 100)
                {
                    foreach (var c in copies) EngineObject.DestroyImmediate(c);
                    copies.Clear();
                }
            }, 500), "us");
        }
    }

    private static GameObject BuildTemplate(int count)
    {
        var root = GameObject.CreateTemplate("Template");
        var all = new List<GameObject> { root };
        for (int i = 1; i < count; i++)
        {
            // Gives each object up to three children: 1 to 3 go under the root, 4 to 6 under
            // object 1.
            var parent = all[(i - 1) / 3].transform;
            all.Add(new GameObject("n" + i, parent));
        }
        for (int i = 0; i < count; i++)
        {
            var l = all[i].AddComponent<Linked>();
            l.next = all[(i + 1) % count].transform;
            l.points = [all[(i * 7) % count].transform, all[(i * 3) % count].transform];
        }
        // Needs its own pass: object 0 looks up the component of object 5, which the loop above
        // had not added yet at that point.
        for (int i = 0; i < count; i++)
            all[i].GetComponent<Linked>()!.peer = all[(i + 5) % count].GetComponent<Linked>();
        return root;
    }
}
