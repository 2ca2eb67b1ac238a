/*
 * Feeds NaN, infinite, negative and zero values to bodies, colliders, queries and gravity, and
 * checks that each is refused with a single error line. The constructor builds a floor, a falling
 * ball and a static crate. For each name in Cases the test makes one bad call through Apply, then
 * lets the simulation run on and checks that it behaves as if the call had not been made.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using static Shellstep.Platform.Tests.Physics.PhysicsScene;
using P = Shellstep.Platform.Physics.Physics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Physics;

namespace Shellstep.Platform.Tests.Physics;

public sealed class BadInputTests : IDisposable
{
    private readonly EngineFixture _f = Fixture();
    private GameObject _ball = null!;
    private GameObject _box = null!;

    public BadInputTests()
    {
        // Physics settings are static and outlive the fixture, so they are reset both before and
        // after each case.
        P.ResetSettings();
        _f.Load(() =>
        {
            Floor();
            _ball = Ball(new Vector3(0, 3, 0));
            _box = Box(new Vector3(5, 0.5f, 0), Vector3.One, "crate");
        });
        // One step, so that the bad value meets a simulation already running, with the ball in the
        // air.
        _f.Step();
    }

    public void Dispose()
    {
        P.ResetSettings();
        _f.Dispose();
    }

    private static readonly float NaN = float.NaN;
    private static readonly float Inf = float.PositiveInfinity;

    /// <summary>
    /// Each name must have a matching case in Apply, which throws for a name it doesn't know.
    /// </summary>
    public static TheoryData<string> Cases =>
    [
        "velocity NaN", "angular velocity inf", "force NaN", "impulse inf", "torque NaN", "position NaN",
        "mass negative", "box size NaN", "box size negative", "sphere radius negative", "capsule height inf",
        "ray zero direction", "ray NaN origin", "ray NaN length", "overlap NaN centre", "overlap negative radius", "gravity NaN",
    ];

    /// <summary>
    /// Each case makes just one bad call, since the test expects exactly one error line. Setters
    /// have nothing to return and are judged later by the state of the world; queries are checked
    /// here for their empty answer: false, no colliders or a count of 0.
    /// </summary>
    private void Apply(string name)
    {
        var rb = _ball.GetComponent<Rigidbody>()!;
        switch (name)
        {
            case "velocity NaN": rb.velocity = new Vector3(NaN, 0, 0); break;
            case "angular velocity inf": rb.angularVelocity = new Vector3(0, Inf, 0); break;
            case "force NaN": rb.AddForce(new Vector3(0, NaN, 0)); break;
            case "impulse inf": rb.AddForce(new Vector3(Inf, 0, 0), ForceMode.Impulse); break;
            case "torque NaN": rb.AddTorque(new Vector3(NaN, 0, 0), ForceMode.VelocityChange); break;
            case "position NaN": rb.position = new Vector3(NaN, 1, 1); break;
            case "mass negative": rb.mass = -2f; break;
            case "box size NaN": _box.GetComponent<BoxCollider>()!.size = new Vector3(1, NaN, 1); break;
            case "box size negative": _box.GetComponent<BoxCollider>()!.size = new Vector3(1, -1, 1); break;
            case "sphere radius negative": _ball.GetComponent<SphereCollider>()!.radius = -0.5f; break;
            // This uses a new object at x = -5, away from the ball and the crate that the later
            // checks measure.
            case "capsule height inf": Box(new Vector3(-5, 1, 0), Vector3.One, "pole").AddComponent<CapsuleCollider>().height = Inf; break;
            case "ray zero direction": Assert.False(P.Raycast(new Vector3(0, 5, 0), Vector3.Zero, out _)); break;
            case "ray NaN origin": Assert.False(P.Raycast(new Vector3(NaN, 5, 0), -Vector3.UnitY)); break;
            case "ray NaN length": Assert.False(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, NaN)); break;
            case "overlap NaN centre": Assert.Empty(P.OverlapSphere(new Vector3(0, NaN, 0), 1f)); break;
            case "overlap negative radius": Assert.Equal(0, P.OverlapSphereNonAlloc(Vector3.Zero, -1f, new Collider[4])); break;
            case "gravity NaN": P.gravity = new Vector3(0, NaN, 0); break;
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void RefusedWithOneErrorLineAndTheWorldKeepsStepping(string name)
    {
        // Drops whatever the set-up logged, so that only the bad call is counted.
        _f.Log.Clear();
        Apply(name);
        Assert.Single(_f.Log.Messages(LogLevel.Error));

        // Nothing changed: the ball falls and lands as if the call never happened.
        var rb = _ball.GetComponent<Rigidbody>()!;
        Assert.True(Guard.IsFinite(rb.velocity) && Guard.IsFinite(rb.angularVelocity));
        // Falling 2.5 m takes about 0.7 s, so the ball has landed and settled by then.
        _f.StepSeconds(2);
        Assert.InRange(_ball.transform.position.Y, 0.45f, 0.5f);
        // A refused value leaves the old one in place; it is not clamped or made positive.
        Assert.Equal(0.5f, _ball.GetComponent<SphereCollider>()!.radius);
        Assert.Equal(1f, rb.mass);
        Assert.Equal(new Vector3(0, -9.81f, 0), P.gravity);
        Assert.Equal(Vector3.One, _box.GetComponent<BoxCollider>()!.size);
        Assert.True(P.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var hit));
        // The crate is 1 m high with its centre at 0.5, so its top is at 1. This shows that the
        // shape in the physics world is intact too, not just the property.
        Assert.Equal(1f, hit.point.Y, 2);
        // Counted again after the steps: a bad value that had got into the world could raise
        // further errors while it runs.
        Assert.Single(_f.Log.Messages(LogLevel.Error));
    }
}
