using Shellstep.Platform.Core;

namespace Shellstep.Game.Player;

/// <summary>The scene's camera objects; world-space bars and labels face entry 0.</summary>
public class CameraManager : Behaviour
{
    public static CameraManager? instance;
    public List<GameObject> cams = [];

    public override void Awake() => instance = this;
}
