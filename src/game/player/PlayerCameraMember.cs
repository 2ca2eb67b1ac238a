using Shellstep.Platform.Core;
using Shellstep.Platform.Packages.Cameras;

namespace Shellstep.Game.Player;

/// <summary>
/// Keeps the form of the machine that leads (the ball while the walking body trails it, else the
/// walking body) in the camera's target group, so the rig follows whatever the player sees moving.
/// </summary>
[ExecutionOrder(-50)]
public sealed class PlayerCameraMember : Behaviour
{
    public float weight = 1f;
    public float radius = 4f;

    [NonSerialized] private CameraTargetGroup? _group;
    [NonSerialized] private Transform? _member;

    public override void Start() => _group = GameObject.FindWithTag("gcamera")?.GetComponent<CameraTargetGroup>();

    public override void LateUpdate()
    {
        var spider = SpiderController.instance;
        if (!_group.Exists() || !spider.Exists()) return;
        var lead = spider.followbody ? spider.fakebody : spider.body;
        var t = lead.Exists() ? lead.transform : spider.transform;
        if (t == _member) return;
        if (_member != null) _group.RemoveMember(_member);
        _group.AddMember(t, weight, radius);
        _member = t;
    }

    public override void OnDisable()
    {
        if (_group.Exists() && _member != null) _group.RemoveMember(_member);
        _member = null;
    }
}
