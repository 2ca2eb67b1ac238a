/*
 * Checks a smooth path through given points, queried by distance along it, and the PathCreator
 * component that offers such a path in world space. The tests cover distances beyond the ends,
 * curved and closed paths, edits to a live creator, and paths with too few points. Positions are
 * compared by distance within a tolerance, since a curve is only approximated.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Paths;

namespace Shellstep.Platform.Tests.Packages;

public sealed class PathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(4f, EndOfPathInstruction.Loop, 4f)]
    [InlineData(12f, EndOfPathInstruction.Loop, 2f)]
    [InlineData(12f, EndOfPathInstruction.Reverse, 8f)]
    [InlineData(12f, EndOfPathInstruction.Stop, 10f)]
    [InlineData(25f, EndOfPathInstruction.Reverse, 5f)]
    [InlineData(-3f, EndOfPathInstruction.Loop, 7f)]
    [InlineData(-3f, EndOfPathInstruction.Reverse, 3f)]
    [InlineData(-3f, EndOfPathInstruction.Stop, 0f)]
    public void DistanceBeyondTheEndsFollowsTheEndOption(float distance, EndOfPathInstruction end, float expectedX)
    {
        // Evenly spaced points on a line keep the curve straight, so distance equals X. Loop
        // wraps, 12 to 2 and -3 to 7; Reverse runs back and forth with a period of 20, 12 to 8 and
        // 25 to 5; Stop clamps to 0 and 10.
        var path = new SmoothPath([new Vector3(0, 1, 0), new Vector3(5, 1, 0), new Vector3(10, 1, 0)]);
        Assert.Equal(10f, path.length, 3);
        Near(new Vector3(expectedX, 1, 0), path.GetPointAtDistance(distance, end));
    }

    [Fact]
    public void CurvedPathPassesThroughItsPointsAndFindsClosestDistances()
    {
        Vector3[] pts = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)];
        var path = new SmoothPath(pts);
        // The straight legs add up to 30, and a curve through the same points must be longer.
        Assert.True(path.length > 30f && path.length < 36f, $"length {path.length}");
        // Below zero, so that the first point, at distance 0, also counts as an advance.
        float last = -1f;
        foreach (var p in pts)
        {
            float d = path.GetClosestDistanceAlongPath(p);
            Assert.True(d > last);
            last = d;
            Near(p, path.GetPointAtDistance(d, EndOfPathInstruction.Stop), 0.05f);
        }
        Near(Vector3.UnitX, path.GetDirectionAtDistance(0f), 0.05f);
        Near(Vector3.UnitX, path.GetRotationAtDistance(0f) * Vector3.UnitZ, 0.05f); // facing along the path

        var loop = new SmoothPath(pts, closed: true);
        // Closing adds a leg from the last point back to the first, 10 m in a straight line; the
        // margin allows for the curve changing shape.
        Assert.True(loop.length > path.length + 9f);
        // A full lap wraps around to the first point.
        Near(pts[0], loop.GetPointAtDistance(loop.length, EndOfPathInstruction.Loop));
    }

    [Fact]
    public void PathCreatorFollowsItsTransform()
    {
        using var f = new EngineFixture();
        f.Load(() => { });
        var go = new GameObject("path");
        var creator = go.AddComponent<PathCreator>();
        creator.points.AddRange([Vector3.Zero, new Vector3(0, 0, 10)]);
        // Points are relative to the creator's object, while the path it returns is in world
        // space.
        Near(new Vector3(0, 0, 5), creator.path.GetPointAtDistance(5));
        go.transform.position = new Vector3(3, 0, 0);
        Near(new Vector3(3, 0, 5), creator.path.GetPointAtDistance(5));
        // The list is edited directly, with no call to announce it, so reading the path again has
        // to pick up the change.
        creator.points[1] = new Vector3(0, 0, 20);
        Assert.Equal(20f, creator.path.length, 3);
    }

    [Fact]
    public void DegeneratePathsAnswerWithoutFailing()
    {
        var empty = new SmoothPath([]);
        Assert.Equal(0f, empty.length);
        Assert.Equal(Vector3.Zero, empty.GetPointAtDistance(3f));
        var single = new SmoothPath([new Vector3(1, 2, 3)]);
        // With one point each distance gives that point, even NaN.
        Assert.Equal(new Vector3(1, 2, 3), single.GetPointAtDistance(float.NaN, EndOfPathInstruction.Reverse));
    }
}
