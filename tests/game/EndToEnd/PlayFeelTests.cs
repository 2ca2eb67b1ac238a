using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.UI;
using Shellstep.Platform.Testing;

namespace Shellstep.Game.Tests.EndToEnd;

/// <summary>
/// What a newcomer meets in the first minute of the shipped levels, played through the pointer
/// from a fresh data folder: the ball stays in the level it rolls on, a fall ends the run at
/// once.
/// </summary>
public class PlayFeelTests
{
    /// <summary>Where the machine is: the ball while rolled up, else the walking body.</summary>
    private static Vector3 Lead()
    {
        var s = SpiderController.instance!;
        return (s.followbody ? s.fakebody! : s.body!).transform.position;
    }

    private static IEnumerable<Bounds> Floors()
    {
        foreach (var go in World.instance!.sections)
        {
            var section = go.GetComponent<Section>()!;
            foreach (var floor in section.floors) yield return floor.GetComponent<Collider>()!.bounds;
            if (section.nextroad.Exists()) yield return section.nextroad.GetComponent<Collider>()!.bounds;
        }
    }

    /// <summary>Plan distance from <paramref name="p"/> to the nearest floor not above it (0 over
    /// one), and the top of the highest such floor under it (NaN over none).</summary>
    private static (float Outside, float Under) AgainstFloors(Vector3 p)
    {
        float outside = float.MaxValue, under = float.NaN;
        foreach (var b in Floors())
        {
            if (b.max.Y > p.Y + 0.25f) continue;
            float dx = MathF.Max(0f, MathF.Max(b.min.X - p.X, p.X - b.max.X));
            float dz = MathF.Max(0f, MathF.Max(b.min.Z - p.Z, p.Z - b.max.Z));
            float d = MathF.Sqrt(dx * dx + dz * dz);
            outside = MathF.Min(outside, d);
            if (d == 0f && !(b.max.Y <= under)) under = b.max.Y;
        }
        return (outside, under);
    }

    /// <summary>Things the ball is released at: walls, barrier boxes and living soldiers ahead
    /// (the way on is +Z; behind the machine lie the open edges between sections).</summary>
    private static List<Vector3> Targets(Vector3 near)
    {
        var list = new List<Vector3>();
        foreach (var go in SceneManager.GetActiveScene().AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            bool aim = go.name is "Wall" or "Box" || go.CompareTag("enemy");
            if (!aim || go.GetComponent<Collider>() is not { } c) continue;
            var p = c.ClosestPoint(near);
            if (p.Z > near.Z + 0.5f && Vector2.Distance(new(p.X, p.Z), new(near.X, near.Z)) < 14f) list.Add(p);
        }
        return list;
    }

    /// <summary>Joystick drag from the screen's centre toward world direction <paramref name="d"/> (+Z is up the screen).</summary>
    private static void Drag(EngineFixture f, Vector3 d)
    {
        var n = Vector2.Normalize(new Vector2(d.X, d.Z));
        f.PointerMove(0.5f + n.X * 0.2f, 0.6f - n.Y * 0.12f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void BallReleasedAtWallsBarriersAndSoldiers_NeverLeavesTheFloorsByMoreThanTwoMetres(int seed)
    {
        // Seeds take turns at the tutorial (a fresh install), world 1 and world 2.
        int world = seed % 3;
        var ints = world == 0 ? [] : new[] { ("tutorialLevel", 1), ("worldIdx", 3), ("lastPlayed", world) };
        using var f = GameKit.StartShipped(null, seed, ints);
        if (world > 0)
        {
            GameKit.PressPlay(f);
            GameKit.Gm.levelManager.WorldIndex = world - 1;
        }
        var rng = new Random(seed);
        int releases = 0;
        // Where the machine last stood over a floor, and that floor's top.
        var inside = Vector3.Zero;
        float insideTop = 0f;
        double leftAt = double.NaN;
        double rolledAt = double.NaN;

        float lastY = 0f, exitY = 0f;
        // The highest floor top under the machine lately: off a higher floor onto a lower one the
        // ball takes a few frames to come down to its hover over the lower one.
        float recentTop = float.NegativeInfinity;
        double recentTopAt = double.NegativeInfinity;

        bool Check()
        {
            var p = Lead();
            if (GameKit.Gm.gameState != GameState.Play)
            {
                // A fall ends the run within 4 s of leaving the floor.
                if (!double.IsNaN(leftAt)) Assert.True(Time.timeAsDouble - leftAt <= 4.0, $"seed {seed}: the run ends {Time.timeAsDouble - leftAt:0.00} s after the machine left the floors");
                return false;
            }
            bool ball = SpiderController.instance!.followbody;
            if (!ball) rolledAt = double.NaN;
            else if (double.IsNaN(rolledAt)) rolledAt = Time.timeAsDouble;
            var (outside, under) = AgainstFloors(p);
            if (outside == 0f)
            {
                inside = p;
                insideTop = under;
                leftAt = double.NaN;
                if (under >= recentTop || Time.timeAsDouble - recentTopAt > 0.3) (recentTop, recentTopAt) = (under, Time.timeAsDouble);
                // Rolled up at the body's height (1.3 m), it settles to hover 1 m up within a
                // few frames; a contact that lifts it shows here.
                if (ball && Time.timeAsDouble - rolledAt > 0.5) Assert.True(p.Y <= recentTop + 1.1f, $"seed {seed}: the ball is lifted to {p.Y:0.00} over a floor at {under:0.00} (lately {recentTop:0.00}), {Time.time:0.00} s");
                lastY = p.Y;
                return true;
            }
            if (double.IsNaN(leftAt))
            {
                // Off the floors: only across an open edge, never over a wall or a barrier.
                leftAt = Time.timeAsDouble;
                exitY = p.Y;
                float low = insideTop + 0.3f;
                bool walled = Physics.Linecast(new Vector3(inside.X, low, inside.Z), new Vector3(p.X, low, p.Z), out var hit, 1 << GameLayers.Obstacle);
                Assert.False(walled, $"seed {seed}: the machine crossed '{hit.collider?.name}' from {inside} to {p}, {Time.time:0.00} s");
            }
            // Over a void it falls: never rising (the walker bobs on its legs at the edge), and
            // 2 m out already dropping.
            if (ball || outside > 0.5f) Assert.True(p.Y <= lastY + 0.002f, $"seed {seed}: the machine rises from {lastY:0.000} to {p.Y:0.000} off the floors at {p}, {Time.time:0.00} s");
            if (outside > 2f)
                Assert.True(p.Y < exitY - 0.01f, $"seed {seed}: the machine is {outside:0.00} m outside the floors at {p} and not falling, {Time.time:0.00} s");
            lastY = p.Y;
            return true;
        }

        bool Hold(double seconds)
        {
            double end = Time.timeAsDouble + seconds;
            while (Time.timeAsDouble < end)
            {
                f.Step();
                if (!Check()) return false;
            }
            return true;
        }

        f.StepSeconds(1.5); // the tutorial starts rolled up, dropping onto its floor 5 m below
        Assert.True(Hold(0.1));
        while (Time.timeAsDouble < 30 && GameKit.Gm.gameState == GameState.Play)
        {
            var at = Lead();
            var targets = Targets(at);
            if (targets.Count == 0) break;
            var target = targets[rng.Next(targets.Count)];
            float releaseAt = 1f + (float)rng.NextDouble() * 2.5f;
            f.PointerDown(0.5f, 0.6f);
            if (!Hold(0.1)) break;
            // Walk at the target until close, then let go facing it.
            double give = Time.timeAsDouble + 2.5;
            bool alive = true;
            while (alive && Time.timeAsDouble < give)
            {
                var to = target - Lead();
                to.Y = 0f;
                if (to.Length() < releaseAt) break;
                Drag(f, to);
                alive = Hold(1.0 / 60.0);
            }
            f.PointerUp();
            releases++;
            if (!alive || !Hold(0.6 + rng.NextDouble() * 1.8)) break;
        }
        // A ball turned back by a soldier may roll off an open edge (the roads have open sides);
        // that is a fall, checked above, and it ends the run early.
        Assert.True(releases >= (double.IsNaN(leftAt) ? 4 : 2), $"seed {seed}: only {releases} releases, {GameKit.Gm.gameState} at {Time.time:0.0} s, machine at {Lead()}, {Targets(Lead()).Count} targets");
    }

    public enum OffTheEdge { Walk, Roll, WalkThenRollUpInTheAir, RollThenStandUpInTheAir }

    /// <summary>The tutorial's start has an open edge behind it (-Z): walk or roll off it.</summary>
    [Theory]
    [InlineData(OffTheEdge.Walk)]
    [InlineData(OffTheEdge.Roll)]
    [InlineData(OffTheEdge.WalkThenRollUpInTheAir)]
    [InlineData(OffTheEdge.RollThenStandUpInTheAir)]
    public void OffAnOpenEdge_TheMachineFallsAndTheRunEndsWithinFourSeconds(OffTheEdge how)
    {
        using var f = GameKit.StartShipped();
        f.StepSeconds(1.5);
        f.PointerDown(0.5f, 0.5f);
        f.StepSeconds(0.6);
        f.PointerMove(0.5f, 0.62f); // drag down the screen: walk toward -Z
        bool roll = how is OffTheEdge.Roll or OffTheEdge.RollThenStandUpInTheAir;
        if (roll)
        {
            f.StepSeconds(0.8); // long enough to face -Z
            f.PointerUp();
        }
        Assert.True(f.StepUntil(() => AgainstFloors(Lead()).Outside > 0f, 10), $"the machine reaches the edge: {Lead()} {SpiderController.instance!.followbody} {SpiderController.instance.body!.transform.forward}");
        double left = Time.timeAsDouble;
        var atEdge = Lead();
        if (how == OffTheEdge.WalkThenRollUpInTheAir) { f.StepSeconds(0.4); f.PointerUp(); }
        if (how == OffTheEdge.RollThenStandUpInTheAir) { f.StepSeconds(0.4); f.PointerDown(0.5f, 0.5f); }

        f.StepSeconds(1.0);
        Assert.Equal(GameState.Play, GameKit.Gm.gameState);
        Assert.True(Lead().Y < atEdge.Y - 3f, $"{how}: a second after the edge the machine is at {Lead()}, from {atEdge}");
        Assert.True(f.StepUntil(() => GameKit.Gm.gameState == GameState.GameOver, 4.0 - (Time.timeAsDouble - left)),
            $"{how}: still {GameKit.Gm.gameState} {Time.timeAsDouble - left:0.00} s after leaving the floor, at {Lead()}");
        f.StepSeconds(1.1);
        Assert.True(GameObject.Find("GameOverPanel") != null, "the game-over panel follows");
    }

    /// <summary>The tutorial's first room has low side walls (0.6 m, lower than the walking body):
    /// a finger held toward one, or toward the corner with the back wall, walks the machine into it
    /// and keeps it pressed there. It stays inside the room, on its floor, at the walls' faces.</summary>
    [Theory]
    [InlineData(0.8f, 0.65f)]
    [InlineData(0.85f, 0.7f)]
    [InlineData(0.9f, 0.75f)]
    [InlineData(0.15f, 0.7f)]
    [InlineData(0.2f, 0.65f)]
    public void InTheTutorial_AFingerHeldTowardALowSideWall_KeepsTheWalkerInsideTheRoom(float x, float y)
    {
        using var f = GameKit.StartShipped(null, 1);
        f.StepSeconds(1.0);
        f.PointerDown(0.5f, 0.7f);
        f.Step();
        f.PointerMove(x, y);
        var body = SpiderController.instance!.body!.transform;
        for (int i = 0; i < 480; i++)
        {
            f.Step();
            var p = body.position;
            Assert.True(GameKit.Gm.gameState == GameState.Play, $"finger at ({x}, {y}): the run ended at frame {i}, the walker at {p}");
            // The room's side walls' inner faces are at x = -5 and 5; the body reaches 0.42 m.
            Assert.True(MathF.Abs(p.X) < 4.75f, $"finger at ({x}, {y}): the walker crossed a side wall to {p} at frame {i}");
            // The floor's top is at -5; the body walks about 1.3 m over it.
            Assert.True(p.Y > -4.5f, $"finger at ({x}, {y}): the walker fell to {p} at frame {i}");
        }
    }

    /// <summary>World 3's Frost Ring has a hole in its middle: walked along the hole's rim, with
    /// the inner feet over the hole, the machine gets on. The feet over nothing used to hold it
    /// back where they last stood, and it stood at the rim for minutes however it was steered.</summary>
    [Theory]
    [InlineData(-5.1f)] // the left half's inner rim is at x -4.75 there
    [InlineData(5.1f)]
    public void InTheFrostRing_AWalkerAlongTheHolesRimGetsOn(float x)
    {
        using var f = GameKit.StartShipped(null, 1, ("tutorialLevel", 1), ("worldIdx", 4), ("lastPlayed", 3));
        GameKit.PressPlay(f);
        GameKit.Gm.levelManager.WorldIndex = 2;
        f.StepSeconds(1.0);
        Assert.Equal("world3", World.instance!.worldname);
        // The turret leaves the ring's bots to themselves: only the walk is under test.
        foreach (var go in SceneManager.GetActiveScene().AllObjects())
            if (go.CompareTag("enemy")) go.SetActive(false);
        var spider = SpiderController.instance!;
        f.PointerDown(0.5f, 0.6f);
        f.Step(3);
        var body = spider.body!.transform;
        body.position = new Vector3(x, 1.3f, 106.5f);
        body.GetComponent<LegController>()!.PlantFeet();
        f.PointerMove(0.5f, 0.48f); // up the screen: +Z
        f.StepSeconds(2.5);
        Assert.Equal(GameState.Play, GameKit.Gm.gameState);
        Assert.True(body.position.Z > 112.5f, $"along the rim from z 106.5 the walker got to {body.position}");
    }

    [Fact]
    public void InTheTutorial_TheRollHintShowsWithinASecondOfTheMarkedSoldiersDeath()
    {
        using var f = GameKit.StartShipped();
        f.StepSeconds(1.5);
        var tips = Tutorialist.instance!;
        var marked = SceneManager.GetActiveScene().AllObjects().Select(g => g.GetComponent<RollTipper>()).Single(t => t != null)!
            .GetComponent<SoldierBase>()!;
        Assert.False(marked is EnemySoldier, "the tutorial marks a plain foot soldier");
        f.PointerDown(0.5f, 0.6f); // stand up and let the turret fire
        Assert.True(f.StepUntil(() => marked.isDie, 20), "the turret kills the marked soldier");
        double died = Time.timeAsDouble;
        Assert.False(tips.RollTip!.activeSelf);
        Assert.True(tips.moveDrag!.activeSelf);
        Assert.True(f.StepUntil(() => tips.RollTip.activeSelf, 1.0), "the roll hint shows");
        Assert.True(Time.timeAsDouble - died <= 1.0);
        Assert.False(tips.moveDrag.activeSelf, "the drag hint gives way to it");
        // Lifting the finger rolls the machine up, and the hint has done its work.
        f.PointerUp();
        f.Step(3);
        Assert.False(tips.RollTip.activeSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(400, 400)]
    public void AfterAHit_TheDamageOverlayTintsTheWholeScreenForFourTenthsOfASecond(int width, int height)
    {
        using var f = GameKit.StartShipped();
        Screen.width = width;
        Screen.height = height;
        f.StepSeconds(1.5);
        var health = PlayerHealth.instance!;
        health.TakeDamage(5f);
        f.Step();
        var overlay = health.DamageUI!;
        Assert.True(overlay.activeInHierarchy);
        var r = overlay.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(r.xMin <= 0.5f && r.yMin <= 0.5f && r.xMax >= width - 0.5f && r.yMax >= height - 0.5f, $"the overlay covers {r} of {width}x{height}");
        f.StepSeconds(0.4 - 2 / 60.0);
        Assert.True(overlay.activeSelf, "still tinted just before 0.4 s");
        f.StepSeconds(3 / 60.0);
        Assert.False(overlay.activeSelf);
    }

    /// <summary>What is drawn at the end of each of the tutorial's first frames: once the level is
    /// in, no home screen over it, no hidden hint or progress bar for a frame, one drag hint.</summary>
    [Fact]
    public void TheTutorialsFirstFramesShowNothingThatIsMeantToBeHidden()
    {
        using var f = GameKit.StartShipped();
        bool levelSeen = false;
        for (int frame = 1; frame <= 40; frame++)
        {
            f.Step();
            var tips = Tutorialist.instance;
            if (!tips.Exists()) continue;
            levelSeen = true;
            string at = $"frame {frame}";
            Assert.False(GameObject.Find("HomePanel") != null, $"{at}: the home screen shows over the tutorial");
            Assert.False(tips.ShieldTip!.activeInHierarchy, $"{at}: the shield hint shows");
            Assert.False(tips.RollTip!.activeInHierarchy, $"{at}: the roll hint shows");
            Assert.False(GameObject.Find("LevelSlider") != null, $"{at}: the progress bar shows");
            var hudTip = GameKit.Obj("HUDPanel").GetComponent<Shellstep.Game.UI.HUDPanel>()!.tip!;
            Assert.False(hudTip.activeInHierarchy && tips.moveDrag!.activeInHierarchy, $"{at}: two drag hints");
        }
        Assert.True(levelSeen);
    }
}
