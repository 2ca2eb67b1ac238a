using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Physics;

namespace Shellstep.Platform.Hosting;

/// <summary>
/// A per-frame fingerprint of the simulation, for finding where two runs of the same seed and input
/// part ways: at the end of every frame it logs the frame number and a hash of every live object's
/// pose and every physics body's pose and velocities (rounded to 1e-4). With the detail switch it also
/// logs one line per object and body, so the first differing line names the culprit.
/// Turned on by the SHELLSTEP_TRACE_STATE environment variable ("1", or "full" for the detail lines).
/// </summary>
public sealed class StateTrace
{
    public const string EnvironmentVariable = "SHELLSTEP_TRACE_STATE";

    private readonly Engine _engine;
    private readonly bool _detail;

    private StateTrace(Engine engine, bool detail)
    {
        _engine = engine;
        _detail = detail;
    }

    /// <summary>Hooks a trace onto the engine's frame end when the environment asks for one.</summary>
    public static void AttachIfRequested(Engine engine)
    {
        var v = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrEmpty(v) || v == "0") return;
        var trace = new StateTrace(engine, v.Equals("full", StringComparison.OrdinalIgnoreCase));
        engine.FrameEnded += trace.Record;
    }

    private void Record()
    {
        ulong h = Hash(_detail);
        Debug.Log($"state {Time.frameCount} {h:x16}");
    }

    private ulong Hash(bool log)
    {
        var hash = new Fnv();
        var scene = _engine.ActiveScene;
        int n = scene.ObjectCountIncludingDestroyed;
        for (int i = 0; i < n; i++)
        {
            var go = scene.ObjectAt(i);
            if (go.destroyed) continue;
            var t = go.transform;
            hash.Add(go.activeSelf ? 1 : 0);
            hash.Add(t.localPosition);
            hash.Add(t.localRotation);
            if (log) Debug.Log($"obj {Time.frameCount} {i} {Hierarchy.PathOf(go)} {Bits(t.localPosition)} {Bits(t.localRotation)}");
        }
        var physics = _engine.FindModule<PhysicsWorld>();
        if (physics != null)
        {
            var bodies = physics.Bodies;
            for (int i = 0; i < bodies.Count; i++)
            {
                var j = bodies[i].jitter;
                var p = j.Position.ToV();
                var v = j.Velocity.ToV();
                var w = j.AngularVelocity.ToV();
                hash.Add(p);
                hash.Add(v);
                hash.Add(w);
                hash.Add(j.IsActive ? 1 : 0);
                if (log) Debug.Log($"body {Time.frameCount} {i} {Hierarchy.PathOf(bodies[i].frame.gameObject)} {Bits(p)} {Bits(v)} {Bits(w)} {j.IsActive} id={j.RigidBodyId} shapes={string.Join(",", j.Shapes.Select(x => x.ShapeId))} contacts={j.Contacts.Count}");
            }
        }
        return hash.Value;
    }

    private static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8},{BitConverter.SingleToInt32Bits(v.Y):x8},{BitConverter.SingleToInt32Bits(v.Z):x8}";

    private static string Bits(Quaternion q) => $"{BitConverter.SingleToInt32Bits(q.X):x8},{BitConverter.SingleToInt32Bits(q.Y):x8},{BitConverter.SingleToInt32Bits(q.Z):x8},{BitConverter.SingleToInt32Bits(q.W):x8}";

    private struct Fnv
    {
        private ulong _h;

        public Fnv() => _h = 14695981039346656037UL;

        public readonly ulong Value => _h;

        public void Add(long x)
        {
            for (int i = 0; i < 8; i++)
            {
                _h ^= (byte)(x >> (8 * i));
                _h *= 1099511628211UL;
            }
        }

        public void Add(float f) => Add((long)Math.Round(f * 1e4));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Quaternion q)
        {
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }
    }
}
