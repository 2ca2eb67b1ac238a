using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Shellstep.Platform.Physics;

/// <summary>A single point at the origin as a convex shape, for point-to-shape distance queries.</summary>
internal readonly struct PointSupport : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result) => result = JVector.Zero;

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
