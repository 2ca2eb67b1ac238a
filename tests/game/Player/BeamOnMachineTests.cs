/*
 * Aims a level's damaging beam at the real player machine and compares its health before and after
 * half a second. The same scene serves both cases; the ball case folds the machine up first and
 * then keeps its sphere from rolling out of the beam.
 */
using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using static Shellstep.Game.Tests.Player.PlayerKit;

namespace Shellstep.Game.Tests.Player;

/// <summary>The level's beam against the real machine: its walking body burns, its ball does not.</summary>
public class BeamOnMachineTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ABeamAtItsHeight_BurnsTheWalkingBody_ButStopsHarmlessOnTheBall(bool ball, bool burns)
    {
        GameObject player = null!;
        GameObject beamObject = null!;
        using var f = Scene(() =>
        {
            Floor();
            player = SpawnPlayer(Vector3.Zero);
            beamObject = new GameObject("Beam");
            beamObject.transform.position = new Vector3(-4f, LaserPrefabs.BeamHeight, 0f);
            // The quarter turn about the vertical axis points the beam along positive x, from its
            // place at -4 towards the machine at the origin.
            beamObject.transform.rotation = Platform.Mathematics.Mathx.Euler(0f, 90f, 0f);
            LaserPrefabs.BuildBeam(beamObject, 30, 10f);
        });
        Play();
        var spider = player.GetComponent<SpiderController>()!;
        var health = player.GetComponent<PlayerHealth>()!;
        var sphere = spider.fakebody!.GetComponent<Rigidbody>()!;
        // Lets the machine settle on the floor before its health is noted.
        f.Step(30);
        if (ball)
        {
            spider.SitDown();
            sphere.velocity = Vector3.Zero;
            f.Step(20);
        }
        float before = health.currentHealth;
        for (int i = 0; i < 30; i++)
        {
            if (ball) sphere.velocity = Vector3.Zero;
            f.Step();
        }
        var end = beamObject.GetComponent<LineRenderer>()!.GetPosition(1);
        // Either way the beam ends on the machine, not past it.
        Assert.InRange(end.X, -1.2f, 0f);
        // At 30 damage per second, 30 frames of a sixtieth each cost 15 health, compared to one
        // decimal place.
        if (burns) Assert.Equal(before - 30f * 30f / 60f, health.currentHealth, 1);
        else Assert.Equal(before, health.currentHealth);
    }
}
