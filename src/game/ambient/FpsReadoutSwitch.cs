using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.Ambient;

/// <summary>Shows the FPS readout while the player's setting says so; F3 flips the setting (and it is remembered).</summary>
public class FpsReadoutSwitch : Behaviour
{
    public GameObject? readout;

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F3)) UserSettings.Update(s => s with { ShowFps = !s.ShowFps });
        bool show = UserSettings.Current.ShowFps;
        if (readout.Exists() && readout.activeSelf != show) readout.SetActive(show);
    }
}
