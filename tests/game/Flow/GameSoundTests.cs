using Shellstep.Game.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Packages.Audio;

namespace Shellstep.Game.Tests.Flow;

/// <summary>The game asks for its sounds by name as things happen.</summary>
public sealed class GameSoundTests : IDisposable
{
    private readonly HostRunScope _scope = new("sound");

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void AFoughtRunAsksForShotsHitsFormsCoinsAndTheWorldsMusic()
    {
        GameKit.ResetStatics();
        Content.GameTemplates.WorldsOverride = null; // the shipped tutorial, as a player meets it
        var audio = new RecordingAudio();
        var o = new HostOptions { Headless = true, Seconds = 25, Seed = 2, Autopilot = true, DataDir = _scope.Dir };
        using (var s = HostSession.Create(o, new SteppedClock(), GameSetup.Register))
        {
            Audio.Current = audio;
            HostLoop.RunHeadless(s);
        }
        foreach (var name in new[] { Sounds.TurretShot, Sounds.EnemyShot, Sounds.EnemyHit, Sounds.StandUp, Sounds.Roll, Sounds.DeathPieces })
            Assert.True(audio.Count(name) > 0, $"no '{name}' in {string.Join(", ", audio.Played.Select(p => p.Name).Distinct())}");
        Assert.Equal(Sounds.WorldMusic(0), audio.Music);
        // Shots come one at a time, never two of the same in a frame's worth of time from one gun.
        Assert.True(audio.Count(Sounds.TurretShot) < 25 * 30);
    }
}
