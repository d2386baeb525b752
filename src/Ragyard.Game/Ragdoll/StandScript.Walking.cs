#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Controls;
using Ragyard.Game.Sandbox;

namespace Ragyard.Game.Ragdoll;

// Walking by the joystick and by the speed slider, the walk gait and the jump.
public sealed partial class StandScript
{
    /// <summary>Joystick deflection beyond which the ragdoll walks; inside it stands.</summary>
    public const float JoystickWalkFrom = 0.1f;

    /// <summary>Slider value from which automatic walking drives the body; below it the legs step on the spot.</summary>
    public const float SliderDriveFrom = 0.75f;

    /// <summary>Step duration, leg angle and arm angle of the standing ragdoll (a walk input of 0).</summary>
    public const float IdleWalkCycleTimer = 0.5f;
    public const int IdleLegNewRotation = 30, IdleArmNewRotation = 20;

    GameUIScript? gameUIScript;

    void FindControls()
    {
        temporaryDataScript = SceneBlackboard.Find(scene, out gameUIScript);
        ragdollWalkJoystick = gameUIScript?.ragdollWalkJoystick;
    }

    /// <summary>
    /// The walking parameters for a walk input <paramref name="v"/> in [0, 1] (joystick deflection or
    /// slider value): quicker steps with wider leg and arm swings as it grows. Rounding is to the nearest
    /// integer, halves to even, of the single-precision sums.
    /// </summary>
    public static (float walkCycleTimer, int legNewRotation, int armNewRotation) WalkingParameters(float v)
    {
        float timer = v * -0.3f + 0.5f;
        float leg = v * 30f + 30f;
        float arm = v * 20f + 20f;
        return (timer, (int)Math.Round((double)leg, MidpointRounding.ToEven), (int)Math.Round((double)arm, MidpointRounding.ToEven));
    }

    /// <summary>Sets the three walking parameters from a walk input.</summary>
    public void SetWalkingParameters(float v) => (walkCycleTimer, legNewRotation, armNewRotation) = WalkingParameters(v);

    void SetIdleWalkingParameters()
    {
        walkCycleTimer = IdleWalkCycleTimer;
        legNewRotation = IdleLegNewRotation;
        armNewRotation = IdleArmNewRotation;
    }

    /// <summary>Drives the root sideways at the joystick speed times <paramref name="inputHorizontalValue"/>, keeping its vertical speed.</summary>
    public void RagdollBodyMovement(float inputHorizontalValue)
    {
        if (rb == null) return;
        rb.velocity = new Vector2(ragdollBodyMovementSpeed * inputHorizontalValue, rb.velocity.Y);
    }

    /// <summary>Automatic walking: from the slider's drive threshold on, the root moves at the slider speed in its facing direction.</summary>
    public void RagdollBodyMovementForSlider()
    {
        if (!automaticWalk || rb == null) return;
        float v = ragdollWalkSpeedSliderValue;
        if (v < SliderDriveFrom) return;
        float speed = v * ragdollAutomaticBodyMovementSpeed;
        rb.velocity = new Vector2(ragdollFacingRight ? speed : -speed, rb.velocity.Y);
    }

    /// <summary>
    /// Joystick walking of the selected ragdoll (turning it toward the stick first), then the jump, which
    /// is done only from the ground: a jump asked for in the air is dropped.
    /// </summary>
    public void ragdollWalkByJoysticks()
    {
        var stick = ragdollWalkJoystick;
        if (stick != null && stick.gameObject.activeSelf && !automaticWalk
            && temporaryDataScript != null && temporaryDataScript.IsSelected(gameObject))
        {
            float h = stick.Horizontal;
            if (h > JoystickWalkFrom)
            {
                if (!ragdollTurnedRightForJoystick && !ragdollFacingRight)
                {
                    RunDirectionCommand();
                    // A frozen ragdoll refuses to turn; it must not be marked as turned, or once thawed
                    // it would walk backwards until the stick went the other way and back.
                    if (ragdollFacingRight)
                    {
                        ragdollTurnedRightForJoystick = true;
                        ragdollTurnedLeftForJoystick = false;
                    }
                }
                ragdollIsWalking = true;
                SetWalkingParameters(h);
                RagdollBodyMovement(h);
            }
            else if (h < -JoystickWalkFrom)
            {
                if (!ragdollTurnedLeftForJoystick && ragdollFacingRight)
                {
                    RunDirectionCommand();
                    if (!ragdollFacingRight)
                    {
                        ragdollTurnedRightForJoystick = false;
                        ragdollTurnedLeftForJoystick = true;
                    }
                }
                ragdollIsWalking = true;
                SetWalkingParameters(-h);
                RagdollBodyMovement(h);
            }
            else if (h > -JoystickWalkFrom && h < JoystickWalkFrom)
            {
                ragdollIsWalking = false;
                SetIdleWalkingParameters();
            }
        }

        if (isGrounded && jumpButtonClicked)
        {
            jumpButtonClicked = false;
            RagdollJump();
        }
        if (!isGrounded) jumpButtonClicked = false;
    }

    /// <summary>The jump: straight up at the jump speed; the sideways speed is dropped.</summary>
    public void RagdollJump()
    {
        if (rb != null) rb.velocity = new Vector2(0f, ragdollJumpForce);
    }

    /// <summary>
    /// One physics step of the walk gait: the thighs (leg muscles 0 and 2) swing forward in turn and,
    /// if asked, the arms of the other side with them.
    /// </summary>
    public void RagdollWalk()
    {
        float s = ragdollFacingRight ? 1f : -1f;
        if (walkCycleTimerCurrent > 0f)
        {
            walkCycleTimerCurrent -= Time.deltaTime;
            for (int i = 0; i < lowerMuscles.Count; i++)
            {
                if ((uint)legToMove < (uint)lowerMuscles.Count) lowerMuscles[legToMove].restRotation = s * legNewRotation;
                lowerMuscles[i].ActivateMuscle();
            }
            if (moveArmWhenWalk)
            {
                for (int i = 0; i < armsMuscles.Count; i++)
                {
                    if ((uint)armToMove < (uint)armsMuscles.Count) armsMuscles[armToMove].restRotation = s * armNewRotation;
                    // An aimed arm is its solver's: a swing would tear it off its aim every step.
                    if (!IsAimedBone(armsMuscles[i].bone)) armsMuscles[i].ActivateMuscle();
                }
            }
            return;
        }

        // The step is over: the other leg swings next, with the other side's arm.
        if (legToMove == 0)
        {
            Straighten(0, 1, 3);
            legToMove = 2;
            if (moveArmWhenWalk) { StraightenArm(armToMove); armToMove = 0; }
        }
        else if (legToMove == 2)
        {
            Straighten(2, 1, 3);
            legToMove = 0;
            if (moveArmWhenWalk) { StraightenArm(armToMove); armToMove = 2; }
        }
        else
        {
            legToMove = 0;
            armToMove = 0;
        }
        walkCycleTimerCurrent = walkCycleTimer;
    }

    // The controls turn the selected ragdoll, which is this one, as their turn command does and with its
    // button's icon in step, but without an undo step; without the controls (a test bench) the body
    // turns by itself.
    void RunDirectionCommand()
    {
        if (gameUIScript != null) gameUIScript.TurnForWalking();
        else MirrorRagdoll();
    }

    /// <summary>The arm solvers of this ragdoll (its arm ends), found on creation.</summary>
    readonly List<Hinge2DIkSolver> armSolvers = new();

    /// <summary>True when <paramref name="bone"/> is a body of a chain whose solver is on.</summary>
    bool IsAimedBone(Platform.Physics.Rigidbody2D? bone)
    {
        if (bone == null) return false;
        for (int i = 0; i < armSolvers.Count; i++)
        {
            var solver = armSolvers[i];
            if (!solver.active) continue;
            var bodies = solver.bonesR;
            for (int k = 0; k < bodies.Length; k++)
                if (bodies[k] == bone) return true;
        }
        return false;
    }

    void StraightenArm(int index)
    {
        if ((uint)index < (uint)armsMuscles.Count) armsMuscles[index].restRotation = 0f;
    }
}
