using System.Collections;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.UI;

/// <summary>
/// The coin image a picked-up coin becomes: it glides in 0.3 s to the HUD coin icon, and there
/// banks one coin (level count and stored total) and disappears.
/// </summary>
public class Gem : Behaviour
{
    public float radiusSensor = 1f;
    public bool once;
    public GameObject? particle;

    public const float FlightTime = 0.3f;

    // A gem pays one coin however many glides run on it.
    [NonSerialized] private bool _paid;

    private static readonly Collider[] Near = new Collider[16];

    public override void Start() => StartCoroutine(MoveUI());

    public override void Update()
    {
        if (once) return;
        int n = Physics.OverlapSphereNonAlloc(transform.position, radiusSensor, Near, Physics.AllLayers, QueryTriggerInteraction.Collide);
        bool player = false;
        for (int i = 0; i < n; i++) player |= Near[i].gameObject.CompareTag("player");
        Array.Clear(Near, 0, n);
        if (!player) return;
        once = true;
        StartCoroutine(MoveUI());
    }

    public IEnumerator MoveUI()
    {
        var cm = GameManager.instance.Exists() ? GameManager.instance.coinManager : null;
        var start = transform.position;
        var end = cm.Exists() && cm.coinTarget.Exists() ? cm.coinTarget.transform.position : start;
        float i = 0f;
        while (i < FlightTime)
        {
            transform.position = start + (end - start) * Math.Clamp(i / FlightTime, 0f, 1f);
            yield return null;
            i += Time.deltaTime;
        }
        transform.position = end;
        if (_paid) yield break;
        _paid = true;
        Destroy(gameObject);
        if (particle.Exists())
        {
            var fx = Instantiate(particle, end, transform.rotation, transform.parent);
            Destroy(fx, 1f);
        }
        if (cm.Exists()) cm.UpdateCoin(1, true, true);
    }
}
