using System.Globalization;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Ambient;

/// <summary>The frame-rate readout: the mean frame rate over each half second, as "59.87 FPS".</summary>
public class FPSDisplay : Behaviour
{
    public Text? fpsText;
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeLeft;

    public override void Start()
    {
        if (fpsText == null)
        {
            Debug.LogError("Please assign a Text object to display FPS!");
            enabled = false;
            return;
        }
        timeLeft = updateInterval;
    }

    public override void Update()
    {
        timeLeft -= Time.deltaTime;
        // A stopped frame (time scale 0) adds nothing but still counts.
        accum += Time.deltaTime > 0f ? Time.timeScale / Time.deltaTime : 0f;
        frames++;
        if (timeLeft > 0f) return;
        fpsText!.text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", accum / frames);
        timeLeft = updateInterval;
        accum = 0f;
        frames = 0;
    }
}
