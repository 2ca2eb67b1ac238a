using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Testing;

namespace Shellstep.Game.Tests.Combat;

public class KeepOnScreenTests
{
    /// <summary>A number 1 m either side of its centre, over a point at the left edge, the right
    /// edge, beyond the right edge and in the middle: it ends whole on screen, the middle one unmoved.</summary>
    [Theory]
    [InlineData(-7.5f)]
    [InlineData(7.5f)]
    [InlineData(12f)]
    [InlineData(0f)]
    public void AFloatingNumberIsSlidInsideTheScreen(float x)
    {
        using var f = new EngineFixture();
        Camera cam = null!;
        Transform number = null!;
        f.Load(() =>
        {
            var c = new GameObject("Main Camera") { tag = "MainCamera" };
            cam = c.AddComponent<Camera>();
            cam.fieldOfView = 50f;
            c.transform.position = new Vector3(0f, 10f, -10f);
            c.transform.rotation = Shellstep.Platform.Mathematics.Mathx.Euler(45f, 0f, 0f);
            var n = new GameObject("Number");
            n.transform.position = new Vector3(x, 1f, 2f);
            n.AddComponent<KeepOnScreen>().halfWidth = 1f;
            number = n.transform;
        });
        f.Step();
        var right = cam.transform.right;
        float left = cam.WorldToScreenPoint(number.position - right).X;
        float rightEdge = cam.WorldToScreenPoint(number.position + right).X;
        Assert.True(left >= 0f && rightEdge <= Screen.width, $"{left}..{rightEdge} of {Screen.width}");
        if (x == 0f) Assert.Equal(0f, number.position.X, 3);
    }
}
