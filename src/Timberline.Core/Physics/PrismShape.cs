using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Timberline.Core.Physics;

/// <summary>
/// A terrain cell's contact shape: the hull of its four corners and the same corners lowered by a depth.
/// Where the cell's two triangles are not coplanar the hull's top is their upper envelope, a few
/// centimetres above the fold on ordinary slopes. Made many at a time as bodies land, so it skips the
/// point cloud's sampled mass set-up.
/// </summary>
internal sealed class PrismShape : RigidBodyShape
{
    private readonly JVector[] corners = new JVector[8];
    private readonly JVector center;

    public PrismShape(JVector a, JVector b, JVector c, JVector d, float depth)
    {
        var down = new JVector(0, depth, 0);
        corners[0] = a; corners[1] = b; corners[2] = c; corners[3] = d;
        corners[4] = a - down; corners[5] = b - down; corners[6] = c - down; corners[7] = d - down;
        center = (a + b + c + d) * 0.25f - down * 0.5f;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        int best = 0;
        float bestDot = JVector.Dot(corners[0], direction);
        for (int i = 1; i < 8; i++)
        {
            float d = JVector.Dot(corners[i], direction);
            if (d > bestDot) { bestDot = d; best = i; }
        }
        result = corners[best];
    }

    public override void GetCenter(out JVector point) => point = center;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = JVector.Transform(corners[i], orientation) + position;
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
        }
        box = new JBoundingBox(min, max);
    }

    // Prisms sit on static bodies; a plain unit mass keeps Jitter content if it ever asks.
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = JSymmetricMatrix.CreateScale(1f, 1f, 1f);
        com = center;
        mass = 1f;
    }
}
