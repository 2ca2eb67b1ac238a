using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;
using static Shellstep.Platform.Tests.Physics.PhysicsScene;

namespace Shellstep.Platform.Tests.Physics;

public sealed class PhysicsWarmupTests
{
    /// <summary>Balls, a capsule and boxes thrown together onto a floor and against a wall; where each ended up.</summary>
    private static string Pile()
    {
        using var f = Fixture();
        var moved = new List<GameObject>();
        f.Load(() =>
        {
            Floor();
            Box(new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 6f), "wall");
            for (int i = 0; i < 4; i++) moved.Add(Ball(new Vector3(0.3f * i, 1f + 0.8f * i, 0.1f * i), 0.3f, "ball" + i));
            moved.Add(Box(new Vector3(-1f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), "crate", dynamic: true));
            moved.Add(Box(new Vector3(-0.9f, 2f, 0.1f), new Vector3(0.5f, 0.5f, 0.5f), "crate2", dynamic: true));
            var capsule = new GameObject("capsule");
            capsule.transform.position = new Vector3(1.5f, 2f, 0f);
            capsule.AddComponent<CapsuleCollider>();
            capsule.AddComponent<Rigidbody>().velocity = new Vector3(4f, 0f, 0f);
            moved.Add(capsule);
        });
        f.StepSeconds(2);
        return string.Join(" ", moved.Select(m => $"{m.name}={m.transform.position.X:R},{m.transform.position.Y:R},{m.transform.position.Z:R}"));
    }

    [Fact]
    public void TheThrowawayWorldRunsToTheEndAndTheGameWorldWaitsForItAndPlaysAsWithoutIt()
    {
        var without = Pile();
        PhysicsWarmup.Start();
        // The next world is made at once: its constructor must wait until the throwaway one is done.
        using (var f = Fixture())
        {
            f.Load(() => Floor());
            f.Step(1);
            Assert.True(PhysicsWarmup.Took > TimeSpan.Zero, "the game's world was made while the throwaway one still ran");
        }
        Assert.Null(PhysicsWarmup.Failure);
        // The throwaway bodies took numbers from the library's counter: the same pile still lands the same.
        Assert.Equal(without, Pile());
    }
}
