using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Testing;
using Shellstep.Platform.UI;

namespace Shellstep.Platform.Tests.UI;

/// <summary>
/// The pass after LateUpdate lays out only what changed. Each case changes a laid-out UI and runs a
/// frame; every transform (read as it is, without the lazy layout of a rect read) must then stand
/// where a UI built from scratch in the changed state stands after its first frame.
/// </summary>
public sealed class LayoutPassTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public LayoutPassTests()
    {
        Screen.width = 540;
        Screen.height = 960;
        _f.Load(() => { });
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A screen canvas with two panels, rows, icons, and a row that starts hidden.</summary>
    private sealed class Ui
    {
        public required Canvas Canvas;
        public required RectTransform Left, Right, Row, Icon, Hidden, HiddenIcon;

        public IEnumerable<Transform> All => Canvas.GetComponentsInChildren<Transform>(true);

        public static Ui Build(string name, float x = 0f)
        {
            var canvas = UIBuild.Canvas(name);
            var left = UIBuild.Rect("left", canvas, new Vector2(0f, 0.2f), new Vector2(0.5f, 0.8f), new Vector2(x, 0f), new Vector2(-40f, 0f));
            var right = UIBuild.Rect("right", canvas, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-200f, 300f), new Vector2(300f, 400f), new Vector2(1f, 0f));
            var row = UIBuild.Rect("row", left, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -60f), new Vector2(-20f, 100f));
            var icon = UIBuild.Rect("icon", row, Vector2.One, Vector2.One, new Vector2(-30f, -30f), new Vector2(40f, 40f));
            var hidden = UIBuild.Rect("hidden", left, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 80f), new Vector2(0f, 120f));
            var hiddenIcon = UIBuild.Rect("hiddenIcon", hidden, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(50f, 50f));
            hidden.gameObject.SetActive(false);
            return new Ui { Canvas = canvas, Left = left, Right = right, Row = row, Icon = icon, Hidden = hidden, HiddenIcon = hiddenIcon };
        }
    }

    private static void SameAsBuiltFresh(Ui changed, Ui fresh, string because)
    {
        var a = changed.All.ToList();
        var b = fresh.All.ToList();
        Assert.Equal(b.Skip(1).Select(t => t.name), a.Skip(1).Select(t => t.name));
        for (int i = 0; i < a.Count; i++)
        {
            if (i == 0) continue; // the canvases themselves stand at the screen centre both
            var pa = a[i].position;
            var pb = b[i].position;
            Assert.True(Vector3.Distance(pa, pb) < 1e-3f, $"{because}: '{a[i].name}' stands at {pa}, built fresh at {pb}");
            Assert.Equal(b[i].lossyScale, a[i].lossyScale);
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "position", "size", "anchors", "pivot", "offsets", "moved by other code", "moved to the other panel",
        "child added", "child removed", "hidden row shown after its panel changed", "screen resized", "scale changed",
        "canvas re-enabled after changes while off",
    };

    /// <summary>The change, made to a UI laid out before (<paramref name="fresh"/> false) or to one
    /// not laid out yet (true): the same state either way.</summary>
    private static void Change(string change, Ui ui, bool fresh)
    {
        switch (change)
        {
            case "position": ui.Left.anchoredPosition = new Vector2(25f, -15f); break;
            case "size": ui.Left.sizeDelta = new Vector2(60f, -100f); break;
            case "anchors":
                ui.Left.anchorMin = new Vector2(0.1f, 0f);
                ui.Left.anchorMax = new Vector2(0.9f, 0.5f);
                break;
            case "pivot": ui.Row.pivot = new Vector2(0f, 1f); break;
            case "offsets":
                ui.Row.offsetMin = new Vector2(15f, -120f);
                ui.Row.offsetMax = new Vector2(-5f, -10f);
                break;
            case "moved by other code":
                // An animation writing the transform of a placed element moves its anchored position;
                // one not placed yet takes the move as its anchored position.
                if (fresh) ui.Row.anchoredPosition += new Vector2(12f, 7f);
                else ui.Row.transform.localPosition += new Vector3(12f, 7f, 0f);
                break;
            case "moved to the other panel": ui.Row.transform.SetParent(ui.Right.transform, false); break;
            case "child added":
                UIBuild.Rect("added", ui.Row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(30f, 30f));
                break;
            case "child removed": EngineObject.DestroyImmediate(ui.Icon.gameObject); break;
            case "hidden row shown after its panel changed":
                ui.Left.sizeDelta = new Vector2(100f, 200f);
                ui.Hidden.gameObject.SetActive(true);
                break;
            case "screen resized": Screen.width = 960; Screen.height = 540; break;
            case "scale changed": ui.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1f; break;
            case "canvas re-enabled after changes while off":
                ui.Canvas.enabled = false;
                ui.Left.sizeDelta = new Vector2(-100f, 50f);
                ui.Icon.transform.SetParent(ui.Left.transform, false);
                ui.Canvas.enabled = true;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeIsLaidOutAsTheSameUiBuiltInThatState(string change)
    {
        var ui = Ui.Build("changed");
        _f.Step(2);
        Change(change, ui, fresh: false);
        _f.Step();

        var fresh = Ui.Build("fresh");
        Change(change, fresh, fresh: true);
        _f.Step();
        SameAsBuiltFresh(ui, fresh, change);

        // And it stays put: frames without changes leave every transform where it is.
        var before = ui.All.Select(t => t.position).ToList();
        _f.Step(3);
        Assert.Equal(before, ui.All.Select(t => t.position).ToList());
    }

    [Fact]
    public void AnUnchangedUiIsNotLaidOutAgain_OneChangeLaysOutOnlyWhatItMoves()
    {
        var ui = Ui.Build("ui");
        _f.Step(2);
        var module = UIModule.Current!;
        int row = ui.Row.LayoutVersion, icon = ui.Icon.LayoutVersion, right = ui.Right.LayoutVersion;

        // Nothing changed: the pass lays nothing out.
        _f.Step(5);
        Assert.Equal(0, module.LastPassLaidOut);

        // The right panel moves: it alone is laid out (its children and the left side are not touched).
        ui.Right.anchoredPosition += new Vector2(-10f, 0f);
        _f.Step();
        Assert.Equal(1, module.LastPassLaidOut);
        Assert.NotEqual(right, ui.Right.LayoutVersion);
        Assert.Equal((row, icon), (ui.Row.LayoutVersion, ui.Icon.LayoutVersion));

        // The left panel grows: its row stretches with it and the icon at the row's corner moves.
        ui.Left.sizeDelta += new Vector2(40f, 0f);
        _f.Step();
        Assert.NotEqual(row, ui.Row.LayoutVersion);
        Assert.NotEqual(icon, ui.Icon.LayoutVersion);
    }

    /// <summary>Notes where its object stands when it is shown (as a bobbing hand takes its origin).</summary>
    private sealed class NoteShownAt : Behaviour
    {
        public Vector3? shownAt;

        public override void OnEnable() => shownAt = transform.localPosition;
    }

    [Fact]
    public void AHiddenElementKeepsItsPlaceUntilShown_ThenThatFramesPassLaysItOut()
    {
        var ui = Ui.Build("ui");
        _f.Step(2);
        var icon = ui.HiddenIcon;
        var hiddenAt = icon.transform.localPosition;
        var note = icon.gameObject.AddComponent<NoteShownAt>();

        // Its panel grows while it is hidden: nothing under the hidden row moves.
        ui.Left.sizeDelta = new Vector2(200f, 0f);
        _f.Step();
        Assert.Equal(hiddenAt, icon.transform.localPosition);

        ui.Hidden.gameObject.SetActive(true);
        Assert.Equal(hiddenAt, note.shownAt);
        _f.Step();
        var fresh = Ui.Build("fresh");
        Change("hidden row shown after its panel changed", fresh, fresh: true);
        fresh.Left.sizeDelta = new Vector2(200f, 0f);
        _f.Step();
        SameAsBuiltFresh(ui, fresh, "shown after its panel grew");
    }

    [Fact]
    public void ACanvasWithoutARectGetsNone_ElementsUnderPlainObjectsAreLaidOut()
    {
        var go = new GameObject("bare");
        go.AddComponent<Canvas>();
        var holder = new GameObject("holder", go.transform);
        var panel = UIBuild.Rect("panel", holder.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(100f, 50f));
        var child = UIBuild.Rect("child", panel, Vector2.One, Vector2.One, new Vector2(-10f, -10f), new Vector2(20f, 20f));
        _f.Step();
        Assert.Null(go.GetComponent<RectTransform>());
        // The panel has no rect above it: it stands on its own 100 x 50, and the child sits at its corner.
        Assert.Equal(new Vector3(40f, 15f, 0f), child.transform.localPosition);
        panel.sizeDelta = new Vector2(200f, 50f);
        _f.Step();
        Assert.Equal(new Vector3(90f, 15f, 0f), child.transform.localPosition);
    }
}
