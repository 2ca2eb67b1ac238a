/*
 * Steps small scenes in which a foot casts a ray down at the floor and prints marks taken from an
 * object pool, and checks when marks appear, how long they stay and what stops them. The first
 * three tests share a helper that builds a floor, a pool and one foot, then follow the pool's
 * active marks from frame to frame. The last two build their own scenes: a foot over a deadly
 * layer, which can end the run, and the complete player, whose printing must stop once it rolls
 * up.
 */
using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.Player.PlayerKit;

namespace Shellstep.Game.Tests.Player;

/// <summary>Footprints: the printing rhythm, the marks' life in their pool, and the ground check.</summary>
public class FootprintTests
{
    /// <summary>
    /// The height decides whether the foot prints: its ray is 0.35 long, so 0.2 reaches the floor
    /// and 0.5 falls short. The locals are filled inside the scene callback, which has to run
    /// before they are returned. The caller owns the fixture and must dispose it.
    /// </summary>
    private static (EngineFixture F, FootPrinter Foot, ObjectPooler Pool) Foot(float height, int poolSize = 10)
    {
        FootPrinter foot = null!;
        ObjectPooler pool = null!;
        var f = Scene(() =>
        {
            Floor();
            pool = new GameObject("Pool").AddComponent<ObjectPooler>();
            pool.poolSize = poolSize;
            pool.objectTemplates = [FootprintPrefab.Mark()];
            foot = new GameObject("Foot").AddComponent<FootPrinter>();
            foot.transform.position = new Vector3(1, height, 2);
            foot.groundLayer = GameLayers.GroundMask;
            foot.raycastdis = 0.35f;
        });
        return (f, foot, pool);
    }

    [Fact]
    public void AFootOnTheGround_PrintsEveryThreeTenths_OnTheSameSpot_EachMarkWithItsOwnHeading()
    {
        var (f, foot, pool) = Foot(0.2f);
        using var _ = f;
        var shown = new List<(double T, GameObject Mark, float Heading)>();
        var before = new HashSet<GameObject>();
        double t = 0;
        for (int i = 0; i < 60 * 2; i++)
        {
            f.Step();
            t += f.FrameTime;
            // A mark counts as newly shown when it was not active in the previous frame. Comparing
            // with that frame alone, not with every mark seen so far, lets a reused mark be
            // counted again when it comes back out of the pool.
            var now = pool.GetActiveObjects().ToHashSet();
            foreach (var m in now)
                if (!before.Contains(m)) shown.Add((t, m, MathF.Round(m.transform.eulerAngles.Y)));
            before = now;
        }
        // A print every 0.3 s, also once the first marks have gone back to the pool and come out again.
        Assert.True(shown.Count >= 6, $"{shown.Count} marks");
        // The 0.3 s pause can end only on a frame, so the gap may run a frame or two over: 0.3 +
        // 2/60 is about 0.333, just inside the upper limit.
        for (int i = 1; i < shown.Count; i++) Assert.InRange(shown[i].T - shown[i - 1].T, 0.29, 0.34);
        Assert.All(shown, s => Assert.True(Vector3.Distance(new Vector3(1, 0.01f, 2), s.Mark.transform.position) < 1e-3f));
        var headings = shown.Select(s => s.Heading).ToList();
        // Two different headings among the marks are enough, so a repeated heading does not fail
        // the test.
        Assert.True(headings.Distinct().Count() > 1, $"headings {string.Join(", ", headings)}");
        Assert.All(shown, s => Assert.Equal(270f, s.Mark.transform.eulerAngles.X, 1));
        // About four show at once, well within the pool.
        Assert.InRange(pool.GetActiveObjects().Count, 3, 4);
    }

    [Fact]
    public void AMark_ShownAtZero_IsStillThereJustBeforeASecond_GoneAfter_AndHandedOutAgain()
    {
        var (f, foot, pool) = Foot(0.2f, poolSize: 1);
        using var _ = f;
        // The foot prints on the first frame, so the times below count from here: the mark is out
        // at 0.95 s and back at 1.05 s.
        f.Step();
        var mark = Assert.Single(pool.GetActiveObjects());
        f.StepSeconds(0.95);
        Assert.True(mark.activeSelf);
        // The only mark is out: the foot found no free one, yet still paused.
        Assert.False(foot.canPlaceFootprint && pool.GetPooledObject() == null);
        f.StepSeconds(0.1);
        Assert.False(mark.activeSelf);
        Assert.Same(mark, pool.GetPooledObject());
        // One full pause is enough for the foot to try again. The lookup in the line above must
        // therefore leave the mark free for the foot to take.
        f.StepSeconds(0.3);
        Assert.True(mark.activeSelf);
    }

    [Fact]
    public void WithThePoolOut_TheFootStillPauses_AndInTheAirItNeitherPrintsNorPauses()
    {
        var (f, foot, pool) = Foot(0.2f, poolSize: 0);
        using var _ = f;
        // An empty pool has nothing to hand out, yet the attempt still starts the pause, so the
        // foot does not search the pool again on the next frame.
        f.Step();
        Assert.False(foot.canPlaceFootprint);
        Assert.Null(foot.pooledPrint);

        var (g, high, pool2) = Foot(0.5f);
        using var __ = g;
        // Thirty frames are about half a second, longer than one pause, so a print or a pause
        // started in the air would have had time to happen.
        g.Step(30);
        Assert.True(high.canPlaceFootprint);
        Assert.Empty(pool2.GetActiveObjects());
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.1f, false)]
    public void StopWorkin_OverADeadlyLayerWithinAUnit_EndsTheRun(float height, bool ends)
    {
        FootPrinter foot = null!;
        using var f = Scene(() =>
        {
            var deadly = new GameObject("Lava") { layer = GameLayers.Obstacle };
            // The box is 1 high and centred at -0.5, so its top lies at 0 and the foot's height
            // equals its distance: 0.9 is within one unit, 1.1 is not.
            deadly.transform.position = new Vector3(0, -0.5f, 0);
            deadly.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            foot = new GameObject("Foot").AddComponent<FootPrinter>();
            foot.transform.position = new Vector3(0, height, 0);
            foot.stopworking = 1 << GameLayers.Obstacle;
        });
        Play();
        f.Step();
        foot.stopWorkin();
        Assert.Equal(ends ? GameState.GameOver : GameState.Play, GameManager.instance!.gameState);
        // The state changes at once but the panel follows about a second later: still hidden at
        // 0.95 s, shown at 1.05 s. When the run goes on, the HUD stays up instead.
        f.StepSeconds(0.95);
        Assert.False(GameManager.instance.panelManager.gameOverPanel!.activeSelf);
        f.StepSeconds(0.1);
        Assert.Equal(ends, GameManager.instance.panelManager.gameOverPanel!.activeSelf);
        Assert.Equal(!ends, GameManager.instance.panelManager.hudPanel!.activeSelf);
    }

    [Fact]
    public void TheMachine_PrintsWithTwoDiagonalFeet_AndNotAsABall()
    {
        GameObject player = null!;
        using var f = Scene(() =>
        {
            Floor();
            player = SpawnPlayer(Vector3.Zero);
        });
        Play();
        var printers = player.GetComponentsInChildren<FootPrinter>();
        Assert.Equal(["ToeFL", "ToeRR"], printers.Select(p => p.name).Order());
        var pool = player.GetComponentInChildren<ObjectPooler>()!;
        f.StepSeconds(2);
        Assert.NotEmpty(pool.GetActiveObjects());
        Assert.All(pool.GetActiveObjects(), m => Assert.Equal(0.01f, m.transform.position.Y, 2));

        player.GetComponent<SpiderController>()!.SitDown();
        // Two seconds outlast the one-second life of a mark, so those printed while walking are
        // gone and an empty pool proves that the ball added none.
        f.StepSeconds(2);
        Assert.Empty(pool.GetActiveObjects());
    }
}
