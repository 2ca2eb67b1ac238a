using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Combat.Impacts;

/// <summary>Walks the agent to the ground point under the pointer where the left button is released;
/// once it has arrived it keeps facing the point under the pointer (turning only about the vertical,
/// so that its shots fly level instead of into the floor at its feet).</summary>
public class PlayerMovement : Behaviour
{
    public Camera? Camera;
    public NavMeshAgent? Agent;
    public LayerMask LayerMask;

    private const float MinLookDistance = 0.5f;

    public override void Awake() => Agent = GetComponent<NavMeshAgent>();

    public override void Update()
    {
        if (Camera == null || Agent == null) return;
        if (Input.GetMouseButtonUp(0) && PointerHit(out var hit)) Agent.SetDestination(hit.point);
        if ((Agent.transform.position - Agent.destination).Length() < 0.01f && PointerHit(out var look))
        {
            var at = Agent.transform.position;
            var p = look.point with { Y = at.Y };
            // A pointer on the walker itself gives no direction worth turning to.
            if ((p - at).LengthSquared() > MinLookDistance * MinLookDistance) Agent.transform.LookAt(p);
        }
    }

    private bool PointerHit(out RaycastHit hit) =>
        Physics.Raycast(Camera!.ScreenPointToRay(Input.mousePosition), out hit, float.PositiveInfinity, LayerMask);
}
