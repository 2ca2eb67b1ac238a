using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Shellstep.Platform.Physics;

/// <summary>
/// Steps a small throwaway physics world on a worker thread while the program starts: a box floor,
/// a wall and a triangle-mesh ramp with spheres, capsules, boxes and a two-shape body falling onto
/// them, meeting and coming to rest, solved as the game's world is (deterministic order, the
/// closed-form contacts of spheres, capsules and boxes, the general test for the rest), with a few
/// ray casts. The first step of a new scene otherwise did all of that for the first time on the
/// main thread: 10–20 ms of compiling and loading the physics library's code in one frame.
/// <para>
/// The physics library numbers bodies and shapes from one counter for the whole process, and the
/// numbers decide the order contacts are solved in. So the game's world must not take a number
/// while the throwaway one still does: <see cref="PhysicsWorld"/>'s constructor waits for this
/// (<see cref="WaitUntilDone"/>; it has long finished by then). Every run numbers the same
/// throwaway bodies, so the game's numbers are the same in every run.
/// </para>
/// </summary>
public static class PhysicsWarmup
{
    private static readonly Lock Gate = new();
    private static Thread? _worker;

    /// <summary>Starts the work once per process; later calls do nothing.</summary>
    public static void Start()
    {
        lock (Gate)
        {
            if (_worker != null) return;
            _worker = new Thread(Run) { IsBackground = true, Name = "physics warm-up" };
            _worker.Start();
        }
    }

    /// <summary>How long the work took, once it has finished (benchmarks).</summary>
    public static TimeSpan Took { get; private set; }

    /// <summary>What made the work stop early, if anything did (tests).</summary>
    internal static Exception? Failure { get; private set; }

    private static readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Finished once the work has (at once when it was never started): start-up work of a run without a window.</summary>
    public static Task Finished
    {
        get
        {
            lock (Gate) return _worker == null ? Task.CompletedTask : Done.Task;
        }
    }

    /// <summary>Returns once the work has finished, at once when it was never started.</summary>
    public static void WaitUntilDone()
    {
        Thread? w;
        lock (Gate) w = _worker;
        if (w != null && w != Thread.CurrentThread) w.Join();
    }

    private static void Run()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            Rehearse();
        }
        catch (Exception e)
        {
            // Only code was being made ready: a failure here leaves it to be made at its first use.
            Failure = e;
        }
        Took = System.Diagnostics.Stopwatch.GetElapsedTime(t0);
        Done.TrySetResult();
    }

    private static void Rehearse()
    {
        // Its buffers live outside the managed heap: given back at the end, not left to a collection.
        using var world = new World { SolveMode = SolveMode.Deterministic };
        var registrar = new ContactRegistrar(world);
        world.BroadPhaseFilter = new Primitives(registrar);
        world.DynamicTree.Filter = World.DefaultDynamicTreeFilter;

        Static(world, new ColliderBoxShape(null!, 40f, 1f, 40f), new JVector(0f, -0.5f, 0f));
        Static(world, new ColliderBoxShape(null!, 1f, 3f, 10f), new JVector(4f, 1.5f, 0f));
        var ramp = new TriangleMesh([new JVector(-8f, 0.01f, -2f), new JVector(-4f, 1f, -2f), new JVector(-4f, 1f, 2f), new JVector(-8f, 0.01f, 2f)], [0, 1, 2, 0, 2, 3], true);
        var rampBody = world.CreateRigidBody();
        for (int i = 0; i < ramp.Indices.Length; i++) rampBody.AddShape(new ColliderTriangleShape(null!, ramp, i), MassInertiaUpdateMode.Preserve);
        rampBody.MotionType = MotionType.Static;

        var bodies = new List<RigidBody>
        {
            Dynamic(world, new ColliderSphereShape(null!, 0.3f), new JVector(0f, 2f, 0f)),
            Dynamic(world, new ColliderSphereShape(null!, 0.3f), new JVector(0.2f, 3f, 0.1f)),
            Dynamic(world, new ColliderCapsuleShape(null!, 0.4f, 1f), new JVector(2f, 1.5f, 0f)),
            Dynamic(world, new ColliderCapsuleShape(null!, 0.4f, 1f), new JVector(3.4f, 1.2f, 0f)),
            Dynamic(world, new ColliderBoxShape(null!, 0.5f, 0.5f, 0.5f), new JVector(-1f, 1f, 0f)),
            Dynamic(world, new ColliderBoxShape(null!, 0.5f, 0.5f, 0.5f), new JVector(-1f, 1.8f, 0.2f)),
            Dynamic(world, new ColliderSphereShape(null!, 0.3f), new JVector(-6f, 2f, 0f)),
        };
        // A body of two shapes placed off its origin, as a collider under a moved child is.
        var compound = world.CreateRigidBody();
        compound.AddShape(new ColliderShape(null!, new ColliderBoxShape(null!, 0.6f, 0.3f, 0.6f), new JVector(0f, -0.3f, 0f), JMatrix.Identity));
        compound.AddShape(new ColliderShape(null!, new ColliderCapsuleShape(null!, 0.2f, 0.4f), new JVector(0f, 0.4f, 0f), JMatrix.Identity));
        compound.Position = new JVector(1f, 3f, 2f);
        bodies.Add(compound);
        var pusher = Dynamic(world, new ColliderCapsuleShape(null!, 0.3f, 0.8f), new JVector(-3f, 0.8f, 1f));
        pusher.AffectedByGravity = false;
        pusher.MotionType = MotionType.Kinematic;
        pusher.Velocity = new JVector(2f, 0f, 0f);

        for (int step = 0; step < 90; step++)
        {
            registrar.BeginStep(direct: true);
            world.Step(0.02f, false);
            if (step % 15 == 0)
            {
                world.DynamicTree.RayCast(new JVector(0f, 5f, 0f), -JVector.UnitY, null, null, out _, out _, out _);
                world.DynamicTree.RayCast(new JVector(-6f, 5f, 0f), -JVector.UnitY, 10f, null, null, out _, out _, out _);
            }
            if (step == 45)
            {
                bodies[0].Velocity = new JVector(3f, 4f, 0f);
                bodies[4].SetActivationState(true);
            }
        }
        foreach (var b in bodies) world.Remove(b);
        world.Remove(pusher);
        registrar.BeginStep(direct: true);
        world.Step(0.02f, false);
        world.Clear();
    }

    private static void Static(World world, RigidBodyShape shape, JVector position)
    {
        var b = world.CreateRigidBody();
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        b.Position = position;
        b.MotionType = MotionType.Static;
    }

    private static RigidBody Dynamic(World world, RigidBodyShape shape, JVector position)
    {
        var b = world.CreateRigidBody();
        b.AddShape(shape);
        b.Position = position;
        return b;
    }

    /// <summary>The game world's pair filter, without its layers and triggers: spheres, capsules and boxes meet in closed form.</summary>
    private sealed class Primitives(ContactRegistrar registrar) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
            return !PrimitiveContacts.TryCollide(registrar, sa, sb);
        }
    }
}
