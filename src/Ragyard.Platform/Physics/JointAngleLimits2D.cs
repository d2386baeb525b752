using Ragyard.Platform.Content;

namespace Ragyard.Platform.Physics;

/// <summary>
/// The angle range of a <see cref="HingeJoint2D"/>, in degrees, relative to the connected body. The
/// two values may be in either order (mirroring a ragdoll negates both in place, so min can end up
/// above max); the joint hands the solver the sorted pair and reads back exactly what was written.
/// </summary>
public struct JointAngleLimits2D
{
    [ContentRange(-PhysicalRanges.MaxJointAngle, PhysicalRanges.MaxJointAngle)]
    public float min;

    [ContentRange(-PhysicalRanges.MaxJointAngle, PhysicalRanges.MaxJointAngle)]
    public float max;

    public JointAngleLimits2D(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public override readonly string ToString() => $"[{min}, {max}]";
}
