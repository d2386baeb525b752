using Ragyard.Platform.Content;

namespace Ragyard.Platform.Physics;

/// <summary>The motor of a <see cref="HingeJoint2D"/>: a target speed and the torque it may use to reach it.</summary>
public struct JointMotor2D
{
    /// <summary>Target speed of the joint angle, in degrees per second.</summary>
    [ContentRange(-PhysicalRanges.MaxAngularSpeed, PhysicalRanges.MaxAngularSpeed)]
    public float motorSpeed;

    /// <summary>The largest torque the motor may apply, in newton-metres.</summary>
    [ContentRange(0, PhysicalRanges.MaxTorque)]
    public float maxMotorTorque;

    public JointMotor2D(float motorSpeed, float maxMotorTorque)
    {
        this.motorSpeed = motorSpeed;
        this.maxMotorTorque = maxMotorTorque;
    }
}
