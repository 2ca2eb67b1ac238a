using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Packages.Audio;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.Level;

/// <summary>
/// The box barrier across a section's exit. Broken by the arriving road: its blocking collider
/// goes, the boxes tumble, and a second later they drop through the ground.
/// </summary>
public class BoxController : Behaviour
{
    public List<Transform> children = [];

    public override void Start()
    {
        children.Clear();
        var kids = transform.Children;
        for (int i = 0; i < kids.Count; i++) children.Add(kids[i]);
    }

    public void AddAffect()
    {
        var own = GetComponent<Collider>();
        if (own != null) own.enabled = false;
        Audio.PlaySound(Sounds.BarrierBreak);
        foreach (var box in children)
        {
            if (!box.Exists() || box.GetComponent<Rigidbody>() != null) continue;
            box.gameObject.AddComponent<Rigidbody>();
        }
        Invoke(nameof(RemoveCol), 1f);
    }

    public void RemoveCol()
    {
        foreach (var box in children)
        {
            var c = box.Exists() ? box.GetComponent<Collider>() : null;
            if (c != null) c.enabled = false;
        }
    }
}
