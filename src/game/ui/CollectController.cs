using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.UI;

/// <summary>
/// The player's magnet: every coin and health pickup inside its radii gets this object as its
/// target. A target once set is kept, so a pulled coin keeps flying when the player moves away.
/// </summary>
public class CollectController : Behaviour
{
    public static CollectController? instance;
    public float coinsensor;
    public float healthsensor;
    public string[] tags = [];

    // Pickups are triggers (nothing should bump into them), so the query asks for triggers.
    private static readonly Collider[] Found = new Collider[128];
    private static readonly float[] FoundAt = new float[128];

    public override void Awake() => instance = this;

    public override void Update()
    {
        var self = transform;
        // One query out to the larger radius answers both: the nearest come first, so what lies within
        // the smaller one is what a query of that radius alone would find (and a pickup that moved
        // since the last step, whose box in the tree lags behind it, is measured where it is now
        // either way, where the smaller query's box could miss it).
        float reach = MathF.Max(coinsensor, healthsensor);
        if (!(coinsensor >= 0f && healthsensor >= 0f))
        {
            // A radius the query refuses (it says so): each asked on its own, as it always was.
            Pull(Physics.OverlapSphereNonAlloc(self.position, coinsensor, Found, Physics.AllLayers, QueryTriggerInteraction.Collide), float.PositiveInfinity, coins: true, self);
            Pull(Physics.OverlapSphereNonAlloc(self.position, healthsensor, Found, Physics.AllLayers, QueryTriggerInteraction.Collide), float.PositiveInfinity, coins: false, self);
        }
        else
        {
            int n = Physics.OverlapSphereNonAlloc(self.position, reach, Found, FoundAt, Physics.AllLayers, QueryTriggerInteraction.Collide);
            Pull(n, coinsensor, coins: true, self);
            Pull(n, healthsensor, coins: false, self);
        }
        Array.Clear(Found);
    }

    /// <summary>Every coin (or health pickup) among the first <paramref name="n"/> found that lies within
    /// <paramref name="within"/> gets <paramref name="self"/> as its target.</summary>
    private static void Pull(int n, float within, bool coins, Transform self)
    {
        for (int i = 0; i < n; i++)
        {
            if (FoundAt[i] > within) break;
            var go = Found[i].gameObject;
            if (coins)
            {
                if (go.CompareTag("Coin") && go.GetComponent<Coin>() is { } coin) coin.target = self;
            }
            else if (go.CompareTag("health") && go.GetComponent<CollectableObj>() is { } pickup) pickup.target = self;
        }
    }
}
