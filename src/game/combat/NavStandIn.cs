using System.Numerics;
using Shellstep.Platform.Navigation;

// Stand-in for the platform's navigation components until they land: an agent that walks straight
// to its destination and a surface query that drops the point onto the ground below it. Delete this
// file when the platform provides NavMeshAgent and NavMesh (the names clash on purpose).
namespace Shellstep.Platform;

public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public bool isStopped;
    [NonSerialized] private Vector3 _destination;
    [NonSerialized] private bool _hasPath;

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public float remainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            var d = _destination - transform.position;
            d.Y = 0f;
            return d.Length();
        }
    }

    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasPath = true;
        return true;
    }

    public override void Update()
    {
        if (!_hasPath || isStopped) return;
        var d = _destination - transform.position;
        d.Y = 0f;
        float left = d.Length();
        if (left <= Math.Max(stoppingDistance, 1e-3f)) return;
        transform.position += d / left * Math.Min(left, speed * Time.deltaTime);
    }
}

public static class NavMesh
{
    public const int AllAreas = -1;

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var from = sourcePosition + new Vector3(0f, maxDistance, 0f);
        if (!Physics.Raycast(from, new Vector3(0f, -1f, 0f), out RaycastHit ground, 2f * maxDistance)) return false;
        hit.position = ground.point;
        hit.distance = Vector3.Distance(sourcePosition, ground.point);
        hit.hit = hit.distance <= maxDistance;
        return hit.hit;
    }
}
