/*
 * Pins down the conventions of MathX that other code relies on: angles in degrees, +Z forward, +X
 * right, and negative pitch looking up.
 */
using System.Numerics;
using Timberline.Core.Mathematics;

namespace Timberline.Tests.Runtime;

public class MathTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void YawNinetyTurnsForwardIntoRight() => Near(Vector3.UnitX, MathX.Rotate(MathX.Euler(0, 90, 0), Vector3.UnitZ));

    [Fact]
    public void PitchSignConvention()
    {
        // The sine of 30 degrees is 0.5, so 0.49 leaves room for rounding.
        Assert.True(MathX.Rotate(MathX.Euler(-30, 0, 0), Vector3.UnitZ).Y > 0.49f, "a negative X angle raises the forward axis");
        Assert.True(MathX.Rotate(MathX.Euler(30, 0, 0), Vector3.UnitZ).Y < -0.49f);
    }

    /// <summary>
    /// Rotations are compared, not angles, because different triples can describe the same
    /// rotation: 350 and -10 are equal.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(45, 270, 0)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.01f);
    }

    /// <summary>
    /// The last row looks almost straight down, where forward is nearly parallel to the vertical
    /// axis and a cross product with it nearly vanishes.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 2, 3)]
    [InlineData(0, -1, 0.001f)]
    public void LookRotationPointsForwardAlongTheDirection(float x, float y, float z)
    {
        var d = Vector3.Normalize(new Vector3(x, y, z));
        Near(d, MathX.Rotate(MathX.LookRotation(d), Vector3.UnitZ));
    }

    /// <summary>
    /// Whole turns are removed before clamping: 370 becomes 10, not 60.
    /// </summary>
    [Theory]
    [InlineData(370, -60, 60, 10)]
    [InlineData(-370, -60, 60, -10)]
    [InlineData(80, -60, 60, 60)]
    public void ClampAngle(float angle, float min, float max, float expected) => Assert.Equal(expected, MathX.ClampAngle(angle, min, max), 3);
}
