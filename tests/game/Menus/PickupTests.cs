using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.UI;
using static Shellstep.Game.Tests.GameKit;
using static Shellstep.Game.Tests.Menus.MenuKit;

namespace Shellstep.Game.Tests.Menus;

public sealed class PickupTests : IDisposable
{
    private readonly MenuRecorders _rec = new();

    public void Dispose() => _rec.Dispose();

    /// <summary>
    /// Searches the whole active scene on each call and leaves out destroyed gems, so an empty
    /// result means that no gem is left in flight.
    /// </summary>
    private static List<Gem> Gems() => SceneManager.GetActiveScene().AllObjects()
        .Select(g => g.GetComponent<Gem>()).Where(g => g != null && g.Exists()).Cast<Gem>().ToList();

    [Fact]
    public void CoinWithinTwoUnits_PaysExactlyOneCoin_AfterTheGemsGlide()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step();
        // The coin lies 1.5 units from the player, close enough to be collected in the first step
        // without a visible flight.
        var player = PlayerStandIn.Create(new Vector3(0f, 0f, 4f));
        var coin = DropCoin(new Vector3(1.5f, 0f, 4f));
        f.Step();

        Assert.False(coin.gameObject.activeSelf);
        var gem = Assert.Single(Gems());
        // The coin object is already gone, but the wallet must stay untouched until the gem lands.
        Assert.Equal(0, f.Store.GetInt("Coin", 0));
        float spawned = Time.time;

        Assert.True(f.StepUntil(() => f.Store.GetInt("Coin", 0) == 1, 1));
        // The glide takes about 0.3 s. The upper limit adds two and a half frames, giving roughly
        // 0.342 s, because payment can only happen on a frame boundary.
        Assert.InRange(Time.time - spawned, 0.29f, 0.3f + 2.5f / 60f);
        Assert.Equal(1, Gm.coinManager.levelCoin);
        Assert.Equal("1", Obj("CoinCounter").transform.Find("CoinText")!.gameObject.GetComponent<Text>()!.text);

        // Waiting long after the payment would expose a gem that pays twice or is never removed.
        f.StepSeconds(1);
        Assert.Equal(1, f.Store.GetInt("Coin", 0));
        Assert.Equal(1, Gm.coinManager.levelCoin);
        Assert.False(gem.Exists());
        Assert.Empty(Gems());
        Assert.True(player.isActiveAndEnabled);
    }

    [Fact]
    public void Gem_StartsAtTheCoinsScreenPoint_AndEndsOnTheCounterIcon()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step();
        PlayerStandIn.Create(new Vector3(0f, 0f, 4f));
        var coin = DropCoin(new Vector3(1.5f, 0f, 4f));
        f.Step();

        // where the coin was when it turned into the gem (it has moved one step toward the player)
        var gem = Assert.Single(Gems());
        // The inactive coin keeps its last position, so it still tells where the gem should have
        // started. A difference of one screen unit is accepted on each axis.
        var expected = Camera.main!.WorldToScreenPoint(coin.transform.position);
        var start = gem.transform.position;
        Assert.Equal(expected.X, start.X, 1f);
        Assert.Equal(expected.Y, start.Y, 1f);
        Assert.Same(Gm.coinManager.GUI!.transform, gem.transform.parent);

        var icon = Gm.coinManager.coinTarget!.transform.position;
        f.StepSeconds(0.15);
        var mid = gem.transform.position;
        Assert.True(Vector3.Distance(mid, icon) < Vector3.Distance(start, icon));
        // Together with the 0.15 s before it this makes 0.45 s, comfortably past the end of the
        // glide.
        f.StepSeconds(0.3);
        Assert.False(gem.Exists());
    }

    [Fact]
    public void CoinPulledForOneFrame_KeepsFlying_WhenThePlayerMovesAway()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step();
        var player = PlayerStandIn.Create(new Vector3(0f, 0f, 0f), coinsensor: 5f);
        // At 4.5 units the coin is inside the radius of 5 but too far away to be collected in the
        // same step, so it is caught while still in flight.
        var coin = DropCoin(new Vector3(4.5f, 0f, 0f));
        f.Step();
        Assert.Same(player.transform, coin.target);
        // the player walks off at once: the coin is far outside the magnet now
        player.transform.position = new Vector3(-12f, 0f, 0f);
        // The player is now about 16 units away, more than three times the radius. The coin can
        // arrive only if it keeps the target it was given and does not ask the magnet again.
        Assert.True(f.StepUntil(() => !coin.gameObject.activeSelf, 3));
        Assert.True(f.StepUntil(() => f.Store.GetInt("Coin", 0) == 1, 1));
    }

    [Fact]
    public void CoinOutsideTheMagnet_StaysPut_AndAReEnabledCoinForgetsItsTarget()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step();
        var player = PlayerStandIn.Create(Vector3.Zero, coinsensor: 3f);
        var coin = DropCoin(new Vector3(6f, 0f, 0f));
        f.StepSeconds(0.5);
        Assert.Null(coin.target);
        Assert.Equal(new Vector3(6f, 0f, 0f), coin.transform.position);

        // The target is set by hand so that switching the coin off and on has something to clear.
        // A coin that kept it would fly off as soon as it was used again.
        coin.target = player.transform;
        coin.gameObject.SetActive(false);
        coin.gameObject.SetActive(true);
        Assert.Null(coin.target);
    }

    /// <summary>
    /// The radii are tried both ways round and equal, so a magnet that swapped them or used one for
    /// both kinds would fail at least one case.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f)]
    [InlineData(2f, 3f)]
    [InlineData(2.5f, 2.5f)]
    public void TheMagnet_PullsWhatEachOfItsRadiiReaches_CoinsByOneAndHealthByTheOther(float coinsensor, float healthsensor)
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        var player = PlayerStandIn.Create(Vector3.Zero, coinsensor, healthsensor);
        var coins = new List<Coin>();
        var pickups = new List<CollectableObj>();
        // Out along their own directions, from well inside both radii to past both.
        float[] reach = [1.2f, 1.9f, 2.4f, 2.9f, 3.4f, 4.5f];
        for (int i = 0; i < reach.Length; i++)
        {
            // Successive objects are turned half a radian apart, and the health pickups another 3
            // radians, nearly opposite the coins, so that they do not sit on top of each other.
            float a = i * 0.5f;
            coins.Add(DropCoin(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * reach[i]));
            var root = Pickups.AddHealthPickup(null, new Vector3(MathF.Cos(a + 3f), 0f, MathF.Sin(a + 3f)) * reach[i]);
            pickups.Add(root.GetComponentInChildren<CollectableObj>()!);
        }
        // Reached: what a query of each radius alone finds.
        bool Within(Component c, float radius) => Shellstep.Platform.Physics.Physics.OverlapSphere(Vector3.Zero, radius, Shellstep.Platform.Physics.Physics.AllLayers,
            Shellstep.Platform.Physics.QueryTriggerInteraction.Collide).Any(col => col.gameObject == c.gameObject);
        // The expected answers are gathered before the step, because being pulled moves an object.
        // They come from overlap queries and not from distances between centres, since a collider
        // can reach into the sphere while its centre lies outside.
        var coinsReached = coins.Select(c => Within(c, coinsensor)).ToArray();
        var pickupsReached = pickups.Select(p => Within(p, healthsensor)).ToArray();
        f.Step();
        var coinsPulled = coins.Select(c => c.target == player.transform).ToArray();
        var pickupsPulled = pickups.Select(p => p.target == player.transform).ToArray();
        Assert.Equal(coinsReached, coinsPulled);
        Assert.Equal(pickupsReached, pickupsPulled);
        // Guards against an empty success: comparing the arrays would also pass if the magnet and
        // the queries found nothing, or everything, so both outcomes have to occur for both kinds.
        Assert.Contains(true, coinsPulled);
        Assert.Contains(false, coinsPulled);
        Assert.Contains(true, pickupsPulled);
        Assert.Contains(false, pickupsPulled);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TipArrow_ShowsOnlyDuringTheTutorial(int tutorialLevel, bool shown)
    {
        using var f = StartGame(("tutorialLevel", tutorialLevel));
        f.Step();
        // No player exists in this scene, so nothing can pull the coin and only the tutorial
        // setting decides whether its arrow shows.
        var coin = DropCoin(new Vector3(30f, 0f, 0f));
        f.Step();
        Assert.Equal(shown, coin.tiparrow!.activeSelf);
    }

    [Fact]
    public void HealthPickup_ArcsInAndHealsOnce_WithItsAmount()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        var player = PlayerStandIn.Create(new Vector3(0f, 0f, 0f), healthsensor: 4f);
        var root = Pickups.AddHealthPickup(null, new Vector3(3f, 0f, 0f));
        var pickup = root.GetComponentInChildren<CollectableObj>()!;
        Assert.True(pickup.gameObject.CompareTag("health"));
        f.Step();
        Assert.Same(player.transform, pickup.target);

        // it rises toward the curve point before it comes down on the player
        float highest = 0f;
        Assert.True(f.StepUntil(() =>
        {
            // The pickup is destroyed on arrival, so its position may be read only while it still
            // exists. The last height seen before that is enough for the peak.
            if (pickup.Exists()) highest = MathF.Max(highest, pickup.transform.position.Y);
            return !pickup.Exists();
        }, 3));
        Assert.True(highest > 1f);
        // One entry of 40 shows both the amount and that healing happened once; the second look
        // half a second later rules out a late repeat.
        Assert.Equal([40f], player.heals);
        f.StepSeconds(0.5);
        Assert.Equal([40f], player.heals);
    }

    [Fact]
    public void GetQuadraticCurvePoint_IsTheBezierOfThreePoints()
    {
        // The curve is computed from the arguments alone, so an empty scene with one component is
        // enough. At 0.5 the weights are 0.25, 0.5 and 0.25, which gives x = 0.25 * 4 = 1 and y =
        // 0.5 * 4 = 2.
        using var f = Bare(() => new GameObject("p").AddComponent<CollectableObj>());
        var c = Obj("p").GetComponent<CollectableObj>()!;
        var p0 = new Vector3(0f, 0f, 0f);
        var p1 = new Vector3(0f, 4f, 0f);
        var p2 = new Vector3(4f, 0f, 0f);
        Assert.Equal(p0, c.GetQuadraticCurvePoint(0f, p0, p1, p2));
        Assert.Equal(p2, c.GetQuadraticCurvePoint(1f, p0, p1, p2));
        Assert.Equal(new Vector3(1f, 2f, 0f), c.GetQuadraticCurvePoint(0.5f, p0, p1, p2));
    }
}
