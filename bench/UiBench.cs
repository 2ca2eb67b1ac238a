using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.UI;
using Shellstep.Platform.Testing;

namespace Shellstep.Bench;

/// <summary>UI costs: a full layout pass after a change at the root, the pass when nothing or one
/// element changed, a pointer hit test, and the allocation of frames while a finger drags a scroll view.</summary>
public sealed class UiBench : IBenchGroup
{
    public string Name => "ui";

    public void Run(BenchReport report)
    {
        using var f = new EngineFixture();
        RectTransform root = null!;
        f.Load(() =>
        {
            var canvas = UIBuild.Canvas("canvas");
            root = UIBuild.Stretch("root", canvas);
            // 50 rows, each a panel with 9 nested icons: 500 elements under the root
            for (int row = 0; row < 50; row++)
            {
                var panel = UIBuild.Rect("row" + row, root, new Vector2(0, row / 50f), new Vector2(1, (row + 1) / 50f), Vector2.Zero, new Vector2(-20, -4));
                panel.gameObject.AddComponent<Image>();
                Component parent = panel;
                for (int i = 0; i < 9; i++)
                {
                    var img = UIBuild.Image($"icon{row}_{i}", parent, new Vector2(10, 0), new Vector2(-20, -2));
                    var rt = img.rectTransform;
                    rt.anchorMin = Vector2.Zero;
                    rt.anchorMax = Vector2.One;
                    parent = img;
                }
            }
        });
        f.Step(10);
        var ui = UIModule.Current!;
        bool wide = false;
        void Full()
        {
            wide = !wide;
            root.sizeDelta = new Vector2(wide ? -40 : 0, 0);
            ui.LayoutAll();
        }
        // The steady state: a few calls run code the runtime has not recompiled yet (several times slower).
        Settle(Full);
        double full = BenchReport.MedianMicroseconds(Full, 2000);
        report.Figure("ui.layout_500_elements_us", full, "us");
        // One icon deep in the tree moved (an animated element): it alone is laid out.
        var icon = root.transform.GetChild(25).GetChild(0).GetChild(0).GetChild(0).GetComponent<RectTransform>()!;
        void OneMoved()
        {
            wide = !wide;
            icon.anchoredPosition = new Vector2(wide ? 14 : 10, 0);
            ui.LayoutAll();
        }
        Settle(OneMoved);
        report.Figure("ui.layout_one_moved_us", BenchReport.MedianMicroseconds(OneMoved, 2000), "us");

        Settle(ui.LayoutAll);
        double unchanged = BenchReport.MedianMicroseconds(ui.LayoutAll, 2000);
        report.Figure("ui.layout_unchanged_us", unchanged, "us");
        // What an unchanged canvas costs against laying all of it out.
        report.Figure("ui.layout_unchanged_over_full", unchanged / full, "x");
        var es = EventSystem.current!;
        var miss = new Vector2(2, 2); // a margin: every element is visited
        var hit = new Vector2(270, 480);
        Settle(() => es.Raycast(miss));
        report.Figure("ui.hit_test_us", BenchReport.MedianMicroseconds(() => es.Raycast(miss), 2000), "us");
        Settle(() => es.Raycast(hit));
        report.Figure("ui.hit_test_topmost_us", BenchReport.MedianMicroseconds(() => es.Raycast(hit), 2000), "us");

        using var g = new EngineFixture();
        g.Load(() =>
        {
            var canvas = UIBuild.Canvas("c");
            var view = UIBuild.Stretch("view", canvas);
            view.gameObject.AddComponent<Image>();
            var content = UIBuild.Rect("content", view, Vector2.Zero, new Vector2(20000, 1000));
            for (int i = 0; i < 40; i++) UIBuild.Button("b" + i, content, new Vector2(-9000 + 450 * i, 0), new Vector2(400, 400));
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.content = content;
            scroll.vertical = false;
        });
        g.Step(10);
        g.Pointer.Press(new Vector2(270, 480));
        g.Step(2);
        int n = 0;
        report.Figure("ui.alloc_bytes_per_frame_dragging", BenchReport.AllocatedBytesPerCall(() =>
        {
            n++;
            g.Pointer.Move(new Vector2(270 + 100 * MathF.Sin(n * 0.05f), 480));
            g.Step();
        }, 2000), "bytes");
    }

    /// <summary>Runs <paramref name="action"/> for half a second of wall time, so what is timed after is steady.</summary>
    private static void Settle(Action action)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 0.5) action();
    }
}
