/*
 * Builds the floors, balls and boxes that physics tests load into a scene, and logs the contacts
 * an object is told about. Each builder places a new object, adds its collider and, when dynamic,
 * a Rigidbody; tests call them inside the fixture's Load and then step the fixture. A
 * ContactRecorder added to an object turns its callbacks into text in order of arrival and keeps
 * details of the latest collision for assertions.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;

namespace Shellstep.Platform.Tests.Physics;

/// <summary>Small builders for physics scenes, and a behaviour that records what it was told.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Frame time for the fixtures made here: at 0.02, one simulated second takes 50 frames.
    /// </summary>
    public const double Step = 0.02;

    /// <summary>A static floor whose top face is at <paramref name="top"/>.</summary>
    public static GameObject Floor(float top = 0f, float width = 20f, string name = "floor")
    {
        var go = new GameObject(name);
        // The box is 1 thick and centred on its object, so a top at 0 needs the centre at -0.5.
        go.transform.position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(width, 1f, width);
        return go;
    }

    public static GameObject Ball(Vector3 position, float radius = 0.5f, string name = "ball", bool dynamic = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        if (dynamic) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>
    /// Static unless asked otherwise, the reverse of Ball: without dynamic: true the box gets no
    /// Rigidbody and stays put.
    /// </summary>
    public static GameObject Box(Vector3 position, Vector3 size, string name = "box", bool dynamic = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        if (dynamic) go.AddComponent<Rigidbody>();
        return go;
    }

    public static EngineFixture Fixture() => new(frameTime: Step);
}

internal sealed class ContactRecorder : Behaviour
{
    public readonly List<string> events = [];
    public readonly List<Collider> entered = [];
    public Vector3 lastNormal;
    public Vector3 lastPoint;
    public int lastContactCount;
    public string? lastOtherTag;
    public Vector3 lastRelativeVelocity;

    public override void OnTriggerEnter(Collider other)
    {
        events.Add("enter " + other.name);
        entered.Add(other);
    }

    public override void OnTriggerExit(Collider other) => events.Add("exit " + other.name);

    public override void OnCollisionEnter(Collision collision)
    {
        events.Add("collide " + collision.gameObject!.name);
        lastOtherTag = collision.gameObject.tag;
        lastContactCount = collision.contactCount;
        // With no contact points, lastNormal and lastPoint keep the values of an earlier
        // collision, so check lastContactCount before reading them.
        if (collision.contactCount > 0)
        {
            lastNormal = collision.GetContact(0).normal;
            lastPoint = collision.GetContact(0).point;
        }
        lastRelativeVelocity = collision.relativeVelocity;
    }

    /// <summary>
    /// Matches the start of the logged text: "enter " counts all trigger entries, while "enter
    /// ball" also counts those of "ball2".
    /// </summary>
    public int Count(string prefix) => events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
