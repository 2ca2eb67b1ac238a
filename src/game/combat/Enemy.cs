using Shellstep.Platform.Diagnostics;

namespace Shellstep.Game.Combat;

/// <summary>
/// The plain foot soldier: its shots keep their template's damage, health grows 10 per world
/// index, it logs the world index when it starts and drops <see cref="giveCoin"/> coins.
/// </summary>
public class Enemy : SoldierBase
{
    public int giveCoin = 5;

    protected override int HealthPerWorld => 10;

    protected override int CoinCount => giveCoin;

    protected override void OnStarted(int worldIndex) => Debug.Log($"world index{worldIndex}");
}
