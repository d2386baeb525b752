#pragma warning disable IDE1006
using Ragyard.Platform.Content;
using Ragyard.Platform.Physics;

namespace Ragyard.Game.Ragdoll;

public sealed partial class StandScript
{
    /// <summary>
    /// One muscle: pulls a ragdoll part's body toward a world angle. The three muscle lists hold the same
    /// kind of record; they differ only in which list they sit in and so in when they work.
    /// </summary>
    public abstract class MusclePull
    {
        /// <summary>The body the muscle turns.</summary>
        public Rigidbody2D? bone;

        /// <summary>Target world angle of the body, degrees, counter-clockwise; 0 is the body's unrotated pose.</summary>
        public float restRotation;

        /// <summary>Share of the remaining angle closed per second; times the fixed step, clamped to [0, 1].</summary>
        // Past 60 a muscle already closes its whole angle in every step; a thousand leaves room and still catches a slip.
        [ContentRange(0, 1000)]
        public float force;

        /// <summary>Asks the physics to turn the bone, in this step, the short way toward its rest angle.</summary>
        public void ActivateMuscle()
        {
            var body = bone;
            if (body == null) return;
            var current = body.rotation;
            body.MoveRotation(current + TurnThisStep(current, restRotation, force, body.scene.time.fixedDeltaTime));
        }

        /// <summary>
        /// The turn that one step of a muscle asks for: the shorter way from <paramref name="current"/> to
        /// <paramref name="rest"/>, in (-180, 180], times <paramref name="force"/> × the step clamped to [0, 1].
        /// </summary>
        public static float TurnThisStep(float current, float rest, float force, float fixedStep)
        {
            var d = rest - current;
            d -= MathF.Floor(d / 360f) * 360f;
            d = Math.Clamp(d, 0f, 360f);
            if (d > 180f) d -= 360f;
            var t = Math.Clamp(force * fixedStep, 0f, 1f);
            return d * t;
        }
    }

    /// <summary>A muscle that works in every physics step while the switch is on.</summary>
    public sealed class _Muscle : MusclePull { }

    /// <summary>An arm muscle, worked only by the walk gait.</summary>
    public sealed class _ArmsMuscle : MusclePull { }

    /// <summary>A leg muscle, worked by the standing pose, the balance steps and the gait.</summary>
    public sealed class _LowerMuscle : MusclePull { }
}
