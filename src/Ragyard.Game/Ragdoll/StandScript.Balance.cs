#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Ragdoll;

// Creation, the frame and physics-step order, lean detection, the ground check, the standing pose and
// the balance steps.
public sealed partial class StandScript
{
    /// <summary>Lean, in degrees from upright either way, from which the ragdoll counts as leaning.</summary>
    public const float LeanFrom = 15f;

    /// <summary>Lean beyond which it counts as lying, not leaning, and takes no more balance steps.</summary>
    public const float LeanTo = 90f;

    /// <summary>Extra angle of a backward balance step over the forward one.</summary>
    public const int BackwardStepExtra = 10;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody2D>();
        whatsInsideGroundCheckRaduisList = new List<SceneObject>();
        gameObject.GetComponentsInChildren(armSolvers);
        FindControls();
    }

    protected override void Start()
    {
        // A ragdoll laid out in a scene may wake before the canvas it looks for.
        if (temporaryDataScript == null) FindControls();
    }

    protected override void Update()
    {
        if (MusclesOn) DetectLean();
        CheckGround();
        RagdollBodyMovementForSlider();
        ragdollWalkByJoysticks();
    }

    protected override void FixedUpdate()
    {
        if (!MusclesOn) return;
        for (int i = 0; i < muscles.Count; i++) muscles[i].ActivateMuscle();
        if ((ragdollSlantedRight || ragdollSlantedLeft) && !ragdollLegIsMoving && !ragdollIsWalking) BalanceStep();
        else if (ragdollIsWalking) RagdollWalk();
        else StandingPose();
    }

    bool MusclesOn => ragdollScript != null && ragdollScript.activateRagdollStanding;

    void DetectLean()
    {
        var z = Transform.Wrap360(transform.localAngle);
        ragdollSlantedRight = IsSlantedRight(z);
        ragdollSlantedLeft = IsSlantedLeft(z);
    }

    /// <summary>Leaning right (top toward +x): a root angle, wrapped into [0, 360), from 270 to 345.</summary>
    public static bool IsSlantedRight(float z) => z - 360f <= -LeanFrom && z - 360f >= -LeanTo;

    /// <summary>Leaning left: a root angle from 15 to 90.</summary>
    public static bool IsSlantedLeft(float z) => z >= LeanFrom && z <= LeanTo;

    /// <summary>
    /// Finds what lies inside the ground check. The parts of the selected object never count, so a
    /// ragdoll being dragged does not stand on itself.
    /// </summary>
    void CheckGround()
    {
        whatsInsideGroundCheckRaduisList.Clear();
        if (groundCheckPosition.Length > 0 && groundCheckRadius.Length > 0 && groundCheckPosition[0] is { } point)
        {
            var p = point.transform.position;
            scene.physics.OverlapCircle(new Vector2(p.X, p.Y), groundCheckRadius[0], whatsInsideGroundCheckRaduis, whatIsGrounded);
            var data = temporaryDataScript;
            for (int i = 0; i < whatsInsideGroundCheckRaduis.Count; i++)
            {
                var found = whatsInsideGroundCheckRaduis[i].gameObject;
                var parent = found.transform.parent;
                if (parent == null || data == null || !data.IsSelected(parent.gameObject)) whatsInsideGroundCheckRaduisList.Add(found);
            }
        }
        else whatsInsideGroundCheckRaduis.Clear();
        isGrounded = whatsInsideGroundCheckRaduisList.Count > 0;
    }

    /// <summary>Holds the legs: each leg muscle is pulled, with its standing force, toward its angle, which then becomes 0.</summary>
    public void StandingPose()
    {
        int forces = Math.Min(4, Math.Min(ragdollStandForce.Length, lowerMuscles.Count));
        for (int i = 0; i < lowerMuscles.Count; i++)
        {
            for (int k = 0; k < forces; k++) lowerMuscles[k].force = ragdollStandForce[k];
            lowerMuscles[i].ActivateMuscle();
            lowerMuscles[i].restRotation = 0f;
        }
    }

    /// <summary>
    /// Which leg muscles step to catch a lean, and toward which angle: forward leans step the thighs
    /// (pair 0 and 2) forward, backward leans the shins (pair 1 and 3) back, a little further.
    /// </summary>
    public static (bool forwardPair, float target) BalanceStepFor(bool facingRight, bool slantedRight, int legNewRotation)
    {
        if (facingRight)
            return slantedRight ? (true, legNewRotation) : (false, -legNewRotation - BackwardStepExtra);
        return slantedRight ? (false, legNewRotation + BackwardStepExtra) : (true, -legNewRotation);
    }

    /// <summary>
    /// One physics step of a balance step: the stepping leg muscle is pulled toward the step angle,
    /// and when the step is over the other leg of the pair steps next.
    /// </summary>
    public void BalanceStep()
    {
        var (forwardPair, target) = BalanceStepFor(ragdollFacingRight, ragdollSlantedRight, legNewRotation);
        if (walkCycleTimerCurrent > 0f)
        {
            walkCycleTimerCurrent -= Time.deltaTime;
            for (int i = 0; i < lowerMuscles.Count; i++)
            {
                if ((uint)legToMove < (uint)lowerMuscles.Count) lowerMuscles[legToMove].restRotation = target;
                lowerMuscles[i].ActivateMuscle();
            }
            return;
        }

        // The step is over: the other leg of the pair takes over, and every leg muscle but the one that
        // steps next is straightened.
        if (forwardPair)
        {
            if (legToMove == 2) { Straighten(2, 1, 3); legToMove = 0; }
            else if (legToMove == 0) { Straighten(0, 1, 3); legToMove = 2; }
            else legToMove = 0;
        }
        else
        {
            if (legToMove == 3) { Straighten(3, 0, 2); legToMove = 1; }
            else if (legToMove == 1) { Straighten(1, 0, 2); legToMove = 3; }
            else legToMove = 1;
        }
        walkCycleTimerCurrent = walkCycleTimer;
    }

    void Straighten(int a, int b, int c)
    {
        if (a < lowerMuscles.Count) lowerMuscles[a].restRotation = 0f;
        if (b < lowerMuscles.Count) lowerMuscles[b].restRotation = 0f;
        if (c < lowerMuscles.Count) lowerMuscles[c].restRotation = 0f;
    }
}
