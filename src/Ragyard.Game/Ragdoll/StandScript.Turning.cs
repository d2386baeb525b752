#pragma warning disable IDE1006
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;

namespace Ragyard.Game.Ragdoll;

// Turning the ragdoll round: the body side of the controls' turn command.
public sealed partial class StandScript
{
    /// <summary>
    /// Turns the ragdoll to face the other way, unless it is frozen: the root is mirrored, every part's
    /// hinge limits are negated in place (so the mirrored body bends like the original one turned
    /// round), held firearms face the new way, and the turned flags record the direction.
    /// </summary>
    public void MirrorRagdoll()
    {
        if (ragdollIsFreezed) return;
        bool faceRight = !ragdollFacingRight;
        var root = transform;
        var scale = root.localScale;
        root.localScale = new System.Numerics.Vector2(-scale.X, scale.Y);
        ragdollFacingRight = faceRight;
        for (int i = 0; i < root.childCount; i++)
        {
            var part = root.GetChild(i);
            var hinge = part.gameObject.GetComponent<HingeJoint2D>();
            if (hinge != null)
            {
                var limits = hinge.limits;
                hinge.limits = new JointAngleLimits2D(-limits.min, -limits.max);
            }
            for (int k = 0; k < part.childCount; k++)
            {
                var held = part.GetChild(k).gameObject;
                if (held.CompareTag(Tags.Weapon) && held.GetComponent<ObjectsScript>() is { } weapon) weapon.objectFacingRight = faceRight;
            }
        }
        ragdollTurnedRightForJoystick = faceRight;
        ragdollTurnedLeftForJoystick = !faceRight;
    }
}
