using System.Globalization;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Ragyard.Platform.Physics;

// Bodies whose numbers stop being finite. One NaN in Aether spreads through every contact and joint
// of its island within a step, so what scripts leave in a body is checked just before the step and
// what the solver leaves just after it. A body that fails is put to rest (stopped, and put back
// where it last was finite) and told to the log once; the rest of the world steps on as if nothing
// had happened. Pushes are checked where they are given (Rigidbody2D), poses where scripts write
// them (Teleport, TeleportFromTransform), settings in their setters.
public sealed partial class PhysicsWorld
{
    // Six numbers summed: NaN or an infinity in any of them makes the sum non-finite, so the check
    // is one branch per body. A sum can also overflow from finite numbers near float.MaxValue;
    // speeds and places that large are a blow-up in all but name and are put to rest as well.
    static bool IsFinite(Body b)
    {
        var p = b.Position;
        var v = b.LinearVelocity;
        return float.IsFinite(p.X + p.Y + b.Rotation + v.X + v.Y + b.AngularVelocity);
    }

    static void RememberPose(Rigidbody2D rb, Body b)
    {
        rb.finitePosition = b.Position.ToNumerics();
        rb.finiteAngle = b.Rotation;
        rb.hasFinitePose = true;
    }

    /// <summary>
    /// Checks the bodies that will move in this step, as scripts left them (velocities written, moves
    /// turned into velocities), and remembers the pose of each good one.
    /// </summary>
    void GuardBeforeStep()
    {
        for (int i = 0; i < awake.Count; i++)
        {
            var rb = awake[i];
            if (own != null)
            {
                if (rb.handle.isNull || !rb.simulated || rb.bodyType == RigidbodyType2D.Static) continue;
                if (IsOwnFinite(rb.handle)) RememberOwnPose(rb);
                else PutOwnToRest(rb);
                continue;
            }
            var b = rb.body;
            if (b == null || !rb.simulated || rb.bodyType == RigidbodyType2D.Static) continue;
            if (IsFinite(b)) RememberPose(rb, b);
            else PutToRest(rb, b);
        }
    }

    /// <summary>Checks one body after the step, before its pose is written back; true when it may be written.</summary>
    bool GuardAfterStep(Rigidbody2D rb, Body b)
    {
        if (IsFinite(b))
        {
            RememberPose(rb, b);
            return true;
        }
        PutToRest(rb, b);
        return rb.simulated;
    }

    /// <summary>
    /// Stops a body and puts it back where it last was finite. A body that never was (made on a
    /// transform a script had already broken) is switched off instead.
    /// </summary>
    void PutToRest(Rigidbody2D rb, Body b)
    {
        if (!rb.toldNonFinite)
        {
            string what = $"became non-finite (position {Text(b.Position.ToNumerics())}, angle {Text(b.Rotation * AetherMath.RadToDeg)}°, "
                + $"velocity {Text(b.LinearVelocity.ToNumerics())}, angular velocity {Text(b.AngularVelocity * AetherMath.RadToDeg)}°/s)";
            Tell(rb, what, rb.hasFinitePose ? $"stopped and put back at {Text(rb.finitePosition)}, {Text(rb.finiteAngle * AetherMath.RadToDeg)}°" : "switched off: it never had a finite pose");
        }
        // The solver writes its velocities back into the static bodies of the island too (a static
        // body's is its inverse mass, zero, times the impulse, and zero times NaN is NaN), so the
        // ground under a blow-up would pass it on to everything that lands on it later.
        for (var e = b.ContactList; e != null; e = e.Next) RestoreStatic(e.Other);
        for (var j = b.JointList; j != null; j = j.Next) RestoreStatic(j.Other);
        b.ResetDynamics();
        rb.savedVelocity = Vector2.Zero;
        rb.savedAngularVelocity = 0f;
        if (!rb.hasFinitePose)
        {
            rb.simulated = false;
            return;
        }
        WakeTouching(b);
        b.SetTransform(rb.finitePosition.ToAether(), rb.finiteAngle);
    }

    /// <summary>A static body never moves: its pose is its transform's (the ground's is the origin), its velocity zero.</summary>
    void RestoreStatic(Body other)
    {
        if (other.BodyType != BodyType.Static || IsFinite(other)) return;
        other.ResetDynamics();
        if (other.Tag is Rigidbody2D rb)
        {
            var p = rb.transform.position;
            other.SetTransform(new Vector2(p.X, p.Y).ToAether(), rb.transform.angle * AetherMath.DegToRad);
        }
        else
        {
            other.SetTransform(Vector2.Zero.ToAether(), 0f);
        }
    }

    /// <summary>A script pushed a body with a force or torque that is not finite: the push is dropped and the body stopped.</summary>
    internal void RefusePush(Rigidbody2D rb, string push, Vector2 value)
    {
        if (!rb.toldNonFinite) Tell(rb, $"was given a non-finite {push} {Text(value)}", "stopped; the push was dropped");
        if (own != null && !rb.handle.isNull) own.ResetMotion(rb.handle);
        rb.body?.ResetDynamics();
    }

    internal void RefusePush(Rigidbody2D rb, string push, float value)
    {
        if (!rb.toldNonFinite) Tell(rb, $"was given a non-finite {push} {Text(value)}", "stopped; the push was dropped");
        if (own != null && !rb.handle.isNull) own.ResetMotion(rb.handle);
        rb.body?.ResetDynamics();
    }

    /// <summary>A script moved a body to a pose that is not finite: the body stays where it is, and its transform is put back there.</summary>
    void RefusePose(Rigidbody2D rb, Vector2 position, float angleRadians)
    {
        var at = own != null ? own.GetPosition(rb.handle) : rb.body!.Position.ToNumerics();
        float angle = own != null ? own.GetAngle(rb.handle) : rb.body!.Rotation;
        if (!rb.toldNonFinite)
            Tell(rb, $"was moved to a non-finite pose {Text(position)}, {Text(angleRadians * AetherMath.RadToDeg)}°",
                $"left at {Text(at)}, {Text(angle * AetherMath.RadToDeg)}°");
        WritePose(rb);
    }

    void Tell(Rigidbody2D rb, string what, string done)
    {
        rb.toldNonFinite = true;
        scene.services.log.Log($"Physics: the body of \"{rb.gameObject.path}\" {what}; it was {done}.");
    }

    static string Text(Vector2 v) => $"({Text(v.X)}, {Text(v.Y)})";

    // Adding zero turns -0 into 0, which reads better in a log line.
    static string Text(float f) => (f + 0f).ToString("0.###", CultureInfo.InvariantCulture);
}
