/*
 * Checks when a laser beam's humming loop plays, by putting a recording audio in place of the
 * global one and reading its running loops. Beams are placed relative to the machine's leading
 * part, so the test needs a started game. The hum must follow the beam's distance, its line and
 * its active state.
 */
using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Packages.Audio;
using Shellstep.Platform.Rendering;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Levels;

public sealed class LaserHumTests : IDisposable
{
    private readonly RecordingAudio _audio = new();

    /// <summary>
    /// Audio.Current is shared by the whole process, and xUnit makes a new instance of the class
    /// for each test, so it is set here and put back in Dispose.
    /// </summary>
    public LaserHumTests() => Audio.Current = _audio;

    public void Dispose() => Audio.Current = NoAudio.Instance;

    /// <summary>
    /// Takes the same part that followbody selects; SpiderController.instance must exist, so call
    /// it only after StartGame.
    /// </summary>
    private static Vector3 Machine()
    {
        var s = SpiderController.instance!;
        var lead = s.followbody ? s.fakebody : s.body;
        return lead!.transform.position;
    }

    private static GameObject Beam(Vector3 at)
    {
        var go = new GameObject("Beam");
        go.transform.position = at;
        LaserPrefabs.BuildBeam(go, 30, 5f);
        return go;
    }

    [Fact]
    public void ABeamHumsOnlyWhileItShowsNearTheMachine()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step();
        var near = Beam(Machine() + new Vector3(3f, 0f, 0f));
        // At 60 units this beam is out of earshot, so only the one at 3 units may add a loop.
        Beam(Machine() + new Vector3(60f, 0f, 0f));
        f.Step(3);
        Assert.Equal([Sounds.LaserHum], _audio.Loops.Values);
        // Only the line is switched off and the object stays active, so the hum stops through the
        // frame updates that follow.
        near.GetComponent<LineRenderer>()!.enabled = false;
        f.Step(2);
        Assert.Empty(_audio.Loops);
        near.GetComponent<LineRenderer>()!.enabled = true;
        f.Step(2);
        Assert.Single(_audio.Loops);
        // Deactivating the object must end the loop at once, with no frame stepped in between.
        near.SetActive(false);
        Assert.Empty(_audio.Loops);
    }
}
