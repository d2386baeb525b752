#pragma warning disable IDE1006
using Ragyard.Game.Controls;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Ragdoll;

/// <summary>
/// Aims an arm with the weapon-aim joystick, on the ragdoll's root. While a hand of this ragdoll is
/// selected and the joystick shows, pushing it toward the side the ragdoll faces switches that arm's
/// chain solver on and turns the pivot that carries the solver's target round the shoulder; pushing it
/// toward the back holds the last aim; letting it rest frees the arm. While an arm is aimed, a firearm in
/// its hand lies along the forearm, so it points where the arm points.
/// </summary>
public sealed class WeaponIKAimScript : Component
{
    /// <summary>The right arm's end, which carries its solver.</summary>
    public SceneObject? IKEndRightArm;

    /// <summary>The left arm's end, which carries its solver.</summary>
    public SceneObject? IKEndLeftArm;

    /// <summary>The arm end in use this frame.</summary>
    public SceneObject? IKEndToActivate;

    /// <summary>The pivot whose turn places the right arm's target.</summary>
    public SceneObject? toRotateIKTargetRightArm;

    /// <summary>The pivot whose turn places the left arm's target.</summary>
    public SceneObject? toRotateIKTargetLeftArm;

    /// <summary>The pivot in use this frame.</summary>
    public SceneObject? IKTargetToRotate;

    /// <summary>The weapon-aim joystick of the in-game controls; found on creation.</summary>
    public Joystick? weaponAimJoystick;

    /// <summary>The joystick's direction this frame, degrees: 0 pulled straight down, 90 toward +x, 180 up, 270 (or −90) toward −x.</summary>
    public float joystickAngle;

    /// <summary>The last aim angle applied; 0 after every rest.</summary>
    public float joystickAngleLast;

    /// <summary>The scene blackboard; found on creation.</summary>
    public TemporaryDataScript? temporaryDataScript;

    /// <summary>A push beyond this along an axis counts.</summary>
    public const float PushFrom = 0.3f;

    /// <summary>Highest aim of a right-facing arm: 50° above the horizontal.</summary>
    public const float RightFacingHighest = 140f;

    /// <summary>Highest aim of a left-facing arm, counted the other way round.</summary>
    public const float LeftFacingHighest = 220f;

    Hinge2DIkSolver? rightSolver, leftSolver;
    SceneObject? rightHand, leftHand;
    StandScript? stand;
    RagdollScript? ragdollScript;

    protected override void Awake()
    {
        FindControls();
        rightSolver = IKEndRightArm?.GetComponent<Hinge2DIkSolver>();
        leftSolver = IKEndLeftArm?.GetComponent<Hinge2DIkSolver>();
        rightHand = transform.Find(Tags.RightLowerArmName)?.gameObject;
        leftHand = transform.Find(Tags.LeftLowerArmName)?.gameObject;
        stand = GetComponent<StandScript>();
        ragdollScript = GetComponent<RagdollScript>();
    }

    protected override void Start()
    {
        // A ragdoll laid out in a scene may wake before the canvas it looks for.
        if (temporaryDataScript == null) FindControls();
    }

    void FindControls()
    {
        temporaryDataScript = SceneBlackboard.Find(scene, out var controls);
        weaponAimJoystick = controls?.weaponAimJoystick;
    }

    protected override void Update()
    {
        // A limp ragdoll (dead) holds nothing up: its arms fall with the rest of it.
        if (ragdollScript != null && !ragdollScript.activateRagdollStanding)
        {
            if (rightSolver != null) rightSolver.active = false;
            if (leftSolver != null) leftSolver.active = false;
        }
        else WeaponIKAim();
        HoldAlongTheArm(rightSolver, rightHand);
        HoldAlongTheArm(leftSolver, leftHand);
    }

    /// <summary>Aims with the weapon-aim joystick as it stands this frame.</summary>
    public void WeaponIKAim()
    {
        var stick = weaponAimJoystick;
        if (stick == null) return;
        WeaponIKAim(stick.Horizontal, stick.Vertical);
    }

    /// <summary>
    /// Aims with a joystick pushed to (<paramref name="horizontal"/>, <paramref name="vertical"/>): nothing
    /// unless the joystick shows and a hand of this ragdoll is selected.
    /// </summary>
    public void WeaponIKAim(float horizontal, float vertical)
    {
        var data = temporaryDataScript;
        var stick = weaponAimJoystick;
        if (data == null || stick == null || !stick.gameObject.activeInHierarchy || !data.IsSelected(gameObject)) return;

        if (data.ragdollRightHandIsSelected)
        {
            IKTargetToRotate = toRotateIKTargetRightArm;
            IKEndToActivate = IKEndRightArm;
        }
        else if (data.ragdollLeftHandIsSelected)
        {
            IKTargetToRotate = toRotateIKTargetLeftArm;
            IKEndToActivate = IKEndLeftArm;
        }
        else return;

        var solver = IKEndToActivate == IKEndRightArm ? rightSolver : leftSolver;
        if (solver == null) return;

        joystickAngle = MathF.Atan2(vertical, horizontal) * 180f / 3.1415927f + 90f;
        bool facingRight = stand == null || stand.ragdollFacingRight;
        switch (Classify(horizontal, vertical, facingRight))
        {
            case Push.Forward:
                solver.active = true;
                if (joystickAngle != 0f && IsAllowed(joystickAngle, facingRight))
                {
                    TurnPivot(joystickAngle);
                    joystickAngleLast = joystickAngle;
                }
                break;
            case Push.Backward:
                solver.active = true;
                TurnPivot(joystickAngleLast);
                break;
            default:
                solver.active = false;
                joystickAngleLast = 0f;
                break;
        }
    }

    /// <summary>Which way a push goes for the ragdoll's facing.</summary>
    public enum Push { Rest, Forward, Backward }

    /// <summary>
    /// A push toward the facing side (beyond 0.3 along it, or beyond 0.3 up or down while on that side),
    /// toward the back, or neither.
    /// </summary>
    public static Push Classify(float horizontal, float vertical, bool facingRight)
    {
        float forward = facingRight ? horizontal : -horizontal;
        bool upOrDown = vertical > PushFrom || vertical < -PushFrom;
        if (forward > PushFrom || (upOrDown && forward > 0f)) return Push.Forward;
        if (forward < -PushFrom || (upOrDown && forward < 0f)) return Push.Backward;
        return Push.Rest;
    }

    /// <summary>From straight down, through the horizontal, up to 50° above it on the facing side.</summary>
    public static bool IsAllowed(float angle, bool facingRight) =>
        facingRight ? angle <= RightFacingHighest : angle >= LeftFacingHighest || (angle > -90f && angle <= 0f);

    void TurnPivot(float angle)
    {
        var pivot = IKTargetToRotate;
        if (pivot == null) return;
        pivot.transform.angle = angle;
    }

    /// <summary>The firearm in an arm's hand lies along the forearm while the arm is aimed, and as it was held otherwise.</summary>
    static void HoldAlongTheArm(Hinge2DIkSolver? solver, SceneObject? hand)
    {
        if (solver == null || hand == null) return;
        var held = hand.GetComponentInChildren<HoldableScript>();
        held?.AimAlongTheArm(solver.active);
    }
}
