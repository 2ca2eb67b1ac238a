/*
 * Checks world and local poses through a parent chain, and the changes a transform refuses. Each
 * test builds objects in an empty scene, moves them and compares positions or directions within a
 * small tolerance. A refused change must leave the old value in place and write a log line, which
 * the tests look up through the fixture's log.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public TransformTests() => _f.Load(() => { });

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Rotations leave small rounding errors, so points count as equal when less than 0.0001 apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComposesThroughParentsAndUpdatesWhenAnAncestorMoves()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.transform);
        a.transform.position = new Vector3(1, 0, 0);
        a.transform.rotation = Mathx.Euler(0, 90, 0);
        a.transform.localScale = new Vector3(2, 2, 2);
        b.transform.localPosition = new Vector3(0, 0, 1);
        Near(new Vector3(3, 0, 0), b.transform.position); // +Z turned 90° about Y is +X, scaled 2
        Near(new Vector3(1, 0, 0), b.transform.forward);
        a.transform.position = new Vector3(0, 5, 0);
        // Only the parent's position changed, so the child's turned and scaled offset (2, 0, 0) is
        // added to (0, 5, 0).
        Near(new Vector3(2, 5, 0), b.transform.position);
        Near(new Vector3(0, 0, 1), b.transform.InverseTransformPoint(b.transform.TransformPoint(new Vector3(0, 0, 1))));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldPoseOrLocalValues(bool worldPositionStays)
    {
        var p = new GameObject("p");
        p.transform.position = new Vector3(0, 0, 10);
        p.transform.rotation = Mathx.Euler(0, 180, 0);
        var c = new GameObject("c");
        c.transform.position = new Vector3(1, 2, 3);
        // The parent is moved and turned, so the two modes differ: with false, local (1, 2, 3)
        // lands at world (-1, 2, 7).
        c.transform.SetParent(p.transform, worldPositionStays);
        if (worldPositionStays) Near(new Vector3(1, 2, 3), c.transform.position);
        else Near(new Vector3(1, 2, 3), c.transform.localPosition);
    }

    [Fact]
    public void LookAtRotateAroundAndNonFiniteValuesAreRefused()
    {
        var t = new GameObject("t").transform;
        t.LookAt(new Vector3(5, 0, 0));
        Near(new Vector3(1, 0, 0), t.forward);
        t.position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // A quarter turn about +Y takes +X to -Z.
        Near(new Vector3(0, 0, -1), t.position);
        t.position = new Vector3(float.NaN, 0, 0);
        // The NaN write is dropped whole, so the position from the rotation above still stands.
        Near(new Vector3(0, 0, -1), t.position);
        Assert.Equal(1, _f.Log.Count("non-finite"));
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.transform);
        // Accepting this would close a loop, with a and b each the other's parent.
        a.transform.SetParent(b.transform);
        Assert.Null(a.transform.parent);
        Assert.True(_f.Log.Contains("descendant"));
    }
}
