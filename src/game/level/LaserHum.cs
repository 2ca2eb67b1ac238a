using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Packages.Audio;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Level;

/// <summary>A beam's hum: it sounds while the beam shows and the machine is within <see cref="hearing"/>
/// metres, so a world full of lasers is not one drone.</summary>
public class LaserHum : Behaviour
{
    public float hearing = 12f;
    public LineRenderer? beam;

    [NonSerialized] private int _loop;

    public override void Update()
    {
        bool on = beam != null && beam.Exists() && beam.enabled && TryMachine(out var machine)
            && Vector3.DistanceSquared(machine, transform.position) <= hearing * hearing;
        if (on == (_loop != 0)) return;
        if (on) _loop = Audio.StartLoop(Sounds.LaserHum);
        else Stop();
    }

    public override void OnDisable() => Stop();

    /// <summary>Where the machine is: the ball while the walking body trails it, else the body.</summary>
    private static bool TryMachine(out Vector3 position)
    {
        var spider = SpiderController.instance;
        position = default;
        if (!spider.Exists()) return false;
        var lead = spider.followbody ? spider.fakebody : spider.body;
        position = lead.Exists() ? lead.transform.position : spider.transform.position;
        return true;
    }

    private void Stop()
    {
        Audio.StopLoop(_loop);
        _loop = 0;
    }
}
