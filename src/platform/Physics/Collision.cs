using System.Numerics;
using Shellstep.Platform.Core;

namespace Shellstep.Platform.Physics;

/// <summary>
/// What a collision-enter callback receives: the other collider and the contact points. The engine
/// reuses one instance for every callback; read it during the call and copy what must be kept.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _contacts = new ContactPoint[4];
    private int _count;

    /// <summary>The other collider.</summary>
    public Collider? collider { get; private set; }

    public GameObject? gameObject => collider?.gameObject;

    public Transform? transform => collider?.transform;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody { get; private set; }

    /// <summary>The other body's velocity minus this one's, just before they touched.</summary>
    public Vector3 relativeVelocity { get; private set; }

    public int contactCount => _count;

    /// <summary>A copy of the contact points (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint[] contacts => _contacts.AsSpan(0, _count).ToArray();

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"{index} of {_count} contacts");
        return _contacts[index];
    }

    /// <summary>Copies the contacts into <paramref name="buffer"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_contacts, buffer, n);
        return n;
    }

    internal void Reset(Collider other, Rigidbody? otherBody, Vector3 relative)
    {
        collider = other;
        rigidbody = otherBody;
        relativeVelocity = relative;
        _count = 0;
    }

    internal void AddContact(in ContactPoint cp)
    {
        if (_count == _contacts.Length) Array.Resize(ref _contacts, _count * 2);
        _contacts[_count++] = cp;
    }
}
