using System.Collections;
using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.Player;

/// <summary>
/// On a foot: at most every 0.3 s it puts a pooled footprint mark on the ground straight below,
/// each with its own random heading. It also offers a ground check that ends the run over a
/// deadly layer.
/// </summary>
public class FootPrinter : Behaviour
{
    public LayerMask groundLayer;
    public LayerMask stopworking;
    public GameObject? pooledPrint;
    public bool canPlaceFootprint = true;
    public float raycastdis;

    private static readonly WaitForSeconds Cooldown = new(0.3f);

    public override void Update()
    {
        if (canPlaceFootprint) PlaceFootprint();
    }

    public void PlaceFootprint()
    {
        if (!Physics.Raycast(transform.position, Vector3.down, out var hit, raycastdis, groundLayer)) return;
        var pool = ObjectPooler.instance;
        pooledPrint = pool.Exists() ? pool.GetPooledObject() : null;
        if (pooledPrint != null)
        {
            pooledPrint.SetActive(true);
            pooledPrint.transform.position = hit.point + new Vector3(0f, 0.01f, 0f);
            pooledPrint.transform.rotation = Mathx.Euler(-90f, Rng.Range(0, 360), 0f);
        }
        canPlaceFootprint = false;
        // The cooldown of ResetFootprintCooldown, as a reused routine: a footprint every few steps costs nothing.
        RunRoutine(Routines.After(Cooldown, _cooledDown ??= CooledDown));
    }

    [NonSerialized] private Action? _cooledDown;

    private void CooledDown() => canPlaceFootprint = true;

    public IEnumerator ResetFootprintCooldown()
    {
        yield return Cooldown;
        CooledDown();
    }

    /// <summary>Ends the run when ground of a <see cref="stopworking"/> layer lies within a unit below the foot.</summary>
    public void stopWorkin()
    {
        if (!Physics.Raycast(transform.position, Vector3.down, 1f, stopworking)) return;
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        gm.gameState = GameState.GameOver;
        var panels = gm.panelManager;
        if (!panels.Exists()) return;
        panels.StartCoroutine(panels._ChangeState(panels.hudPanel, false, 1f));
        panels.StartCoroutine(panels._ChangeState(panels.gameOverPanel, true, 1f));
    }
}
