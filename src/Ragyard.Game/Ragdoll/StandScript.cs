#pragma warning disable IDE1006
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Content;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Ragdoll;

/// <summary>
/// The ragdoll's balance, on its root: muscles that turn chosen parts toward target angles every
/// physics step, lean detection, balance steps, the ground check, walking by joystick or by the speed
/// slider, the walk gait and the jump. It is also the per-ragdoll record of command flags that the
/// controls, selection and holding read and write. Nothing works while the ragdoll's muscle switch
/// (<see cref="RagdollScript.activateRagdollStanding"/>) is off, except the ground check and the input.
/// </summary>
public sealed partial class StandScript : Component
{
    /// <summary>Muscles that work in every physics step while the switch is on.</summary>
    public List<_Muscle> muscles = new();

    /// <summary>Arm muscles, only used by the walk gait; entries 0 and 2 swing.</summary>
    public List<_ArmsMuscle> armsMuscles = new();

    /// <summary>
    /// Leg muscles, at least four: 0 and 1 belong to the leg tagged "ragdollLowerLeg", 2 and 3 to the leg
    /// tagged "ragdollLowerLeg1". The gait and forward balance steps move 0 and 2, backward steps 1 and 3.
    /// </summary>
    public List<_LowerMuscle> lowerMuscles = new();

    /// <summary>Duration of one balance or gait step, in seconds.</summary>
    public float walkCycleTimer = 0.5f;

    /// <summary>Time left in the current step.</summary>
    public float walkCycleTimerCurrent;

    /// <summary>The body leans to the right (top toward +x).</summary>
    public bool ragdollSlantedRight;

    /// <summary>The body leans to the left.</summary>
    public bool ragdollSlantedLeft;

    /// <summary>Index into <see cref="lowerMuscles"/> of the stepping muscle.</summary>
    public int legToMove;

    /// <summary>Index into <see cref="armsMuscles"/> of the swinging arm.</summary>
    public int armToMove;

    /// <summary>Step angle of the stepping leg, in degrees.</summary>
    public int legNewRotation = 30;

    /// <summary>Swing angle of the swinging arm, in degrees.</summary>
    public int armNewRotation = 20;

    /// <summary>The gait swings the arms.</summary>
    public bool moveArmWhenWalk;

    /// <summary>The player is dragging one of this ragdoll's lower legs.</summary>
    public bool ragdollLegIsMoving;

    /// <summary>Force given to leg muscles 0..3 in the standing pose; zeroed per leg while that leg is dragged.</summary>
    // A muscle's force, as in MusclePull.force.
    [ContentRange(0, 1000)]
    public int[] ragdollStandForce = new int[4];

    /// <summary>The ragdoll faces +x; a left-facing ragdoll is the mirrored one.</summary>
    public bool ragdollFacingRight = true;

    /// <summary>The ragdoll was last turned to the right.</summary>
    public bool ragdollTurnedRightForJoystick;

    /// <summary>The ragdoll was last turned to the left.</summary>
    public bool ragdollTurnedLeftForJoystick;

    /// <summary>The walk gait runs.</summary>
    public bool ragdollIsWalking;

    /// <summary>Walking is driven by the speed slider, not the joystick.</summary>
    public bool automaticWalk;

    /// <summary>The speed slider's value for this ragdoll, 0..1. Set by the controls, not by templates.</summary>
    public float ragdollWalkSpeedSliderValue;

    /// <summary>The ragdoll is frozen (its parts static). Read by the controls and by holding.</summary>
    public bool ragdollIsFreezed;

    /// <summary>The right hand holds a weapon or a hand-held object.</summary>
    public bool ragdollRightHandHasAWeapon;

    /// <summary>The left hand holds one.</summary>
    public bool ragdollLeftHandHasAWeapon;

    /// <summary>The camera follows this ragdoll.</summary>
    public bool cameraIsFollowingThisObject;

    /// <summary>The root's rigid body, driven by walking and jumping; found on creation.</summary>
    public Rigidbody2D? rb;

    /// <summary>Horizontal speed per unit of joystick deflection.</summary>
    [ContentRange(0, PhysicalRanges.MaxSpeed)]
    public float ragdollBodyMovementSpeed;

    /// <summary>Horizontal speed per unit of slider value.</summary>
    [ContentRange(0, PhysicalRanges.MaxSpeed)]
    public float ragdollAutomaticBodyMovementSpeed;

    /// <summary>Upward velocity given by a jump.</summary>
    [ContentRange(0, PhysicalRanges.MaxSpeed)]
    public float ragdollJumpForce;

    /// <summary>A jump was asked for; cleared when it is done or dropped.</summary>
    public bool jumpButtonClicked;

    /// <summary>The ground check found ground.</summary>
    public bool isGrounded;

    /// <summary>Centre of the ground check; only entry 0 is used.</summary>
    public SceneObject[] groundCheckPosition = Array.Empty<SceneObject>();

    /// <summary>Radius of the ground check; only entry 0 is used.</summary>
    [ContentRange(PhysicalRanges.MinExtent, PhysicalRanges.MaxExtent)]
    public float[] groundCheckRadius = Array.Empty<float>();

    /// <summary>Layers that count as ground.</summary>
    public int whatIsGrounded;

    /// <summary>
    /// Colliders inside the ground check at the last check. A list reused from check to check, so
    /// the check allocates nothing.
    /// </summary>
    public List<Collider2D> whatsInsideGroundCheckRaduis = new();

    /// <summary>Objects accepted as ground at the last check.</summary>
    public List<SceneObject> whatsInsideGroundCheckRaduisList = new();

    /// <summary>This ragdoll's body state: the source of the muscle switch.</summary>
    public RagdollScript? ragdollScript;

    /// <summary>The walk joystick of the in-game controls; found on creation.</summary>
    public Joystick? ragdollWalkJoystick;

    /// <summary>The scene blackboard; found on creation.</summary>
    public TemporaryDataScript? temporaryDataScript;
}
