using System.Collections;
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Level;

/// <summary>
/// A fixed laser gun that fires at a steady rhythm: every <see cref="attackDelay"/> seconds it
/// fires a fresh beam from its muzzle, holds it for <see cref="attackDelay"/>, and lets it go a
/// second later; the next beam follows one <see cref="attackDelay"/> after that.
/// </summary>
public class NoMoveGunLaser : Behaviour
{
    public GameObject? FirePoint;
    public Camera? Cam;
    public float MaxLength;
    public GameObject[] beamTemplates = [];
    public Ray RayMouse;
    public Vector3 direction;
    public Quaternion rotation = Quaternion.Identity;
    public float windowDpi;
    public int templateIndex;
    public GameObject? Instance;
    public Tarsk_Laser? LaserScript;
    public Behaviour? LaserScript2;
    public float buttonSaver;
    public int defaultLaserIndex;
    public float attackDelay;

    public override void Start()
    {
        windowDpi = Screen.dpi < 200f ? 1f : Screen.dpi / 200f;
        Counter(0);
        StartCoroutine(Shoot());
    }

    public IEnumerator Shoot()
    {
        while (true)
        {
            yield return new WaitForSeconds(attackDelay);
            if (Instance.Exists()) Destroy(Instance);
            Instance = null;
            LaserScript = null;
            if (FirePoint.Exists() && (uint)defaultLaserIndex < (uint)beamTemplates.Length)
            {
                var muzzle = FirePoint.transform;
                Instance = Instantiate(beamTemplates[defaultLaserIndex], muzzle.position, muzzle.rotation);
                Instance.transform.SetParent(transform, true);
                LaserScript = Instance.GetComponent<Tarsk_Laser>();
                if (LaserScript != null) LaserScript.MaxLength = MaxLength;
            }
            yield return new WaitForSeconds(attackDelay);
            if (Instance.Exists()) Destroy(Instance, 1f);
            yield return null;
        }
    }

    /// <summary>Steps <see cref="templateIndex"/> by <paramref name="count"/>, wrapping at both ends.</summary>
    public void Counter(int count)
    {
        templateIndex += count;
        if (templateIndex > beamTemplates.Length - 1) templateIndex = 0;
        else if (templateIndex < 0) templateIndex = Math.Max(0, beamTemplates.Length - 1);
    }

    /// <summary>Turns <paramref name="obj"/> to face <paramref name="destination"/>.</summary>
    public void RotateToMouseDirection(GameObject obj, Vector3 destination)
    {
        direction = destination - obj.transform.position;
        rotation = Mathx.LookRotation(direction, Vector3.UnitY);
        obj.transform.localRotation = rotation;
    }
}
