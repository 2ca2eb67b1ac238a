using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Shellstep.Platform.Physics;

/// <summary>
/// Hands the closed-form contacts to the Jitter2 world. <see cref="World.RegisterContact(ulong, ulong, RigidBody, RigidBody, in JVector, in JVector, in JVector, ContactData.SolveMode)"/>
/// looks the pair's arbiter up in the world's sharded table for every point, under a lock, and
/// adds the point under two more. A step on one thread needs none of that: there each pair's
/// arbiter is kept (on the shape of the higher id, or in a table here past its slots) and the
/// point is written into it as <c>RegisterContact</c> writes it. A kept arbiter is used only while
/// the world still holds it for the same pair (a removed one is recycled, and may stand for another
/// pair by then); any other is fetched, or made, through the world as before. A step on worker
/// threads registers through the world.
/// </summary>
internal sealed class ContactRegistrar(World world)
{
    private readonly Dictionary<(ulong, ulong), Arbiter> _arbiters = [];
    private readonly Stack<PrimitiveContacts.KeptPose> _spare = new();

    /// <summary>The step runs on one thread: contacts are written without the world's locks.</summary>
    public bool Direct { get; private set; }

    /// <summary>Counts the steps, so that what was worked out for one step is not taken for the next.</summary>
    public int Step { get; private set; }

    /// <summary>Before each step of the world.</summary>
    public void BeginStep(bool direct)
    {
        Direct = direct;
        Step = Step == int.MaxValue ? 0 : Step + 1;
    }

    public void Add(RigidBodyShape s1, RigidBodyShape s2, in JVector point1, in JVector point2, in JVector normal)
    {
        var b1 = s1.RigidBody!;
        var b2 = s2.RigidBody!;
        if (!Direct)
        {
            world.RegisterContact(s1.ShapeId, s2.ShapeId, b1, b2, point1, point2, normal);
            return;
        }
        var arbiter = ArbiterOf(s1, s2, b1, b2);
        ref var data = ref arbiter.Handle.Data;
        if (!world.PersistentContactManifold) data.UsageMask = 0;
        data.AddContact(point1, point2, normal);
        data.ResetMode(ContactData.SolveMode.None);
    }

    private Arbiter ArbiterOf(RigidBodyShape s1, RigidBodyShape s2, RigidBody b1, RigidBody b2)
    {
        ulong id1 = s1.ShapeId, id2 = s2.ShapeId;
        var kept = (s2 as IColliderShape)?.Kept;
        if (kept != null)
        {
            for (int i = 0; i < kept.ArbiterCount; i++)
            {
                ref var slot = ref kept.Arbiters[i];
                if (slot.Other != id1) continue;
                if (Holds(slot.Arbiter!, id1, id2)) return slot.Arbiter!;
                world.GetOrCreateArbiter(id1, id2, b1, b2, out var again);
                slot.Arbiter = again;
                return again;
            }
        }
        var key = (id1, id2);
        if (!_arbiters.TryGetValue(key, out var arbiter) || !Holds(arbiter, id1, id2))
        {
            world.GetOrCreateArbiter(id1, id2, b1, b2, out arbiter);
            if (kept != null && KeepOn(kept, id1, id2, arbiter)) return arbiter;
            if (_arbiters.Count >= PruneAt) Prune();
            _arbiters[key] = arbiter;
        }
        return arbiter;
    }

    /// <summary>Keeps the arbiter on the shape: in a free slot, or in one whose arbiter is gone.</summary>
    private static bool KeepOn(PrimitiveContacts.KeptPose kept, ulong id1, ulong id2, Arbiter arbiter)
    {
        int free = -1;
        for (int i = 0; i < kept.ArbiterCount && free < 0; i++)
            if (!Holds(kept.Arbiters[i].Arbiter!, kept.Arbiters[i].Other, id2)) free = i;
        if (free < 0)
        {
            if (kept.ArbiterCount == PrimitiveContacts.ArbiterSlots.Length) return false;
            free = kept.ArbiterCount++;
        }
        kept.Arbiters[free] = (id1, arbiter);
        return true;
    }

    /// <summary>The arbiter still stands for the pair: not returned to the world's pool (its handle
    /// is cleared then) and not taken again for another pair.</summary>
    private static bool Holds(Arbiter arbiter, ulong id1, ulong id2)
    {
        if (arbiter.Handle.IsZero) return false;
        ref var data = ref arbiter.Handle.Data;
        return data.Key.Key1 == id1 && data.Key.Key2 == id2;
    }

    /// <summary>How many pairs are kept before the ones whose arbiter is gone are let go.</summary>
    private int PruneAt => Math.Max(1024, 2 * world.RawData.Contacts.Length);

    private void Prune()
    {
        foreach (var kv in _arbiters)
            if (!Holds(kv.Value, kv.Key.Item1, kv.Key.Item2)) _arbiters.Remove(kv.Key);
    }

    /// <summary>A cleared record for a shape met for the first time: one given back by a shape that
    /// left the world, so that copies made and destroyed in play (enemy shots) allocate none.</summary>
    public PrimitiveContacts.KeptPose Spare()
    {
        if (_spare.Count > 0) return _spare.Pop();
        RecordsMade++;
        return new PrimitiveContacts.KeptPose();
    }

    /// <summary>How many shape records were ever made (tests).</summary>
    internal int RecordsMade { get; private set; }

    /// <summary>The shape leaves the world: its record is kept for the next shape.</summary>
    public void Release(RigidBodyShape shape)
    {
        if (shape is not IColliderShape { Kept: { } kept } cs) return;
        cs.Kept = null;
        kept.Clear();
        _spare.Push(kept);
    }

    /// <summary>How many pairs are kept in the table (those of shapes met by more than a shape keeps itself).</summary>
    internal int KeptInTable => _arbiters.Count;
}
