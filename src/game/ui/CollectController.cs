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

    public override void Awake() => instance = this;

    public override void Update()
    {
        var self = transform;
        int n = Physics.OverlapSphereNonAlloc(self.position, coinsensor, Found, Physics.AllLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            var go = Found[i].gameObject;
            if (go.CompareTag("Coin") && go.GetComponent<Coin>() is { } coin) coin.target = self;
        }
        n = Physics.OverlapSphereNonAlloc(self.position, healthsensor, Found, Physics.AllLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            var go = Found[i].gameObject;
            if (go.CompareTag("health") && go.GetComponent<CollectableObj>() is { } pickup) pickup.target = self;
        }
        Array.Clear(Found);
    }
}
