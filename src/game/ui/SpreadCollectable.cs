/*
 * Creates the burst's coins under its own transform and holds the settings that each UICoin looks
 * up through its parent: target, spread ranges, speeds and start size.
 */
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Audio;

namespace Shellstep.Game.UI;

/// <summary>The reward burst: sprays <see cref="spawnCount"/> + 1 coin images that then home into the target icon. Only visual.</summary>
public class SpreadCollectable : Behaviour
{
    public GameObject? spawnObject;
    public GameObject? targetObject;
    public int spreadRangeX;
    public int spreadRangeY;
    public int speed;
    public int spreadSpeed;
    public float startSize;
    public int spawnCount;

    public override void Awake()
    {
        // The integer range leaves out its upper bound, so speed becomes 8 or 9 and spreadSpeed 2
        // or 3, replacing values set before Awake.
        speed = Rng.Range(8, 10);
        spreadSpeed = Rng.Range(2, 4);
    }

    public void Spawn()
    {
        if (!spawnObject.Exists()) return;
        Audio.PlaySound(Sounds.CoinBurst);
        for (int i = 0; i <= spawnCount; i++) Instantiate(spawnObject, transform.position, Quaternion.Identity, transform);
    }
}
