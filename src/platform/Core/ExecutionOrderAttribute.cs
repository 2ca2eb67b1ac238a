namespace Shellstep.Platform.Core;

/// <summary>
/// Runs a behaviour type's hooks before (negative) or after (positive) the default order 0.
/// Within one order value behaviours run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
