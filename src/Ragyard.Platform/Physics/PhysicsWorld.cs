using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Ragyard.Platform.Physics.Solver;
using Ragyard.Platform.Scenes;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Ragyard.Platform.Physics;

/// <summary>
/// The scene's physics: an Aether world behind the game's own types. Reached as <c>scene.physics</c>:
/// gravity, the solver's iteration counts, ray casts and overlaps (<c>scene.physics.Raycast(...)</c>),
/// ignored collider pairs and layer pairs.
/// </summary>
/// <remarks>
/// The loop drives it once per fixed step: <see cref="SyncTransforms"/> (script-written transforms and
/// queued structural changes reach the bodies), <see cref="Step"/>, <see cref="WriteBackPoses"/>,
/// <see cref="DeliverTriggers"/>. Structural changes (bodies, colliders, joints coming and going,
/// re-parenting) are queued and applied at the next sync, or earlier when a query or a body's state is
/// read; never inside Aether's step, which locks its world.
/// <para>
/// Aether keeps its tuning in mutable statics (<c>Settings</c>). This world changes none of them: the
/// iteration counts go to Aether per step, continuous collision is chosen per body (see
/// <see cref="ApplyContinuousPolicy"/>), and sleeping stays on as Aether ships it. Aether's diagnostics
/// flag is a compile-time constant that is on in the package; it costs a stopwatch read per phase of a
/// step and allocates nothing, so it is left alone.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    readonly Scene scene;
    readonly AWorld world;
    /// <summary>Carries the colliders of objects without a body above them.</summary>
    readonly Body ground;
    SolverIterations iterations;
    /// <summary>Our own solver, when the run chose it (<see cref="PhysicsBackendSetting"/>); null on Aether.</summary>
    internal readonly SolverWorld? own;
    /// <summary>Our solver's counterpart of <see cref="ground"/>.</summary>
    readonly BodyHandle ownGround;
    int colliderSerials;
    int shapeSerials;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new AWorld(new nkast.Aether.Physics2D.Common.Vector2(0f, -9.81f));
        ground = world.CreateBody(default, 0f, BodyType.Static);
        // Static bodies take no part in continuous collision except against bullets (see ApplyContinuousPolicy).
        ground.IgnoreCCD = true;

        // The solver's work grows with these counts. Box2D's defaults are 8 velocity and 3 position
        // iterations. With 6 and 2 a joint-heavy scene steps about 15% faster (the bench's hundred
        // hinged bodies), ragdoll hinges stay as tight (largest anchor gap in the pile of a hundred
        // ragdolls: 2 cm either way) and a limit that carries a hanging chain gives about 2° more.
        // 4 and 2 would be another 20% faster, but loaded limits give a further degree and a stack of
        // crates takes longer to come to rest and fall asleep, which a sandbox full of props pays
        // back. Scenes can set their own counts. The sweep of bullets keeps Aether's counts: it runs
        // only for the few contacts a bullet makes.
        iterations = new SolverIterations
        {
            VelocityIterations = 6,
            PositionIterations = 2,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            // Forces act for one step: without this Aether would carry them into every later step.
            AutoClearForces = true,
        };

        // Made once here: handing Aether a method group in a step would allocate a delegate each time.
        world.ContactManager.ContactFilter = ShouldCollide;
        rayCallback = OnRayHit;
        rayAllCallback = OnRayHitAll;
        overlapCallback = OnOverlapCandidate;
        triggerCallback = OnTriggerCandidate;
        for (int i = 0; i < layerMasks.Length; i++) layerMasks[i] = AllLayers;

        if (scene.services.physicsBackend == PhysicsBackend.Own)
        {
            own = new SolverWorld();
            ownGround = own.CreateBody(BodyDef.Static(Vector2.Zero));
        }
    }

    /// <summary>How many times a step integrates: 1 on Aether, the sub-steps on ours.</summary>
    internal int integrationsPerStep => own?.subSteps ?? 1;

    /// <summary>The solver this world runs on.</summary>
    public PhysicsBackend backend => own != null ? PhysicsBackend.Own : PhysicsBackend.Aether;

    // ---- settings ----------------------------------------------------------------------------------------

    /// <summary>Gravity in metres per second squared; (0, -9.81) unless the scene says otherwise. Setting it wakes every body.</summary>
    public Vector2 gravity
    {
        get => own != null ? own.gravity : world.Gravity.ToNumerics();
        set
        {
            if (own != null) own.gravity = Finite.Setting(value, "Gravity");
            else world.Gravity = Finite.Setting(value, "Gravity").ToAether();
            for (int i = 0; i < liveBodies.Count; i++) WakeAndTrack(liveBodies[i]);
        }
    }

    /// <summary>Velocity iterations of the solver per step (more: stiffer stacks and joints, slower).</summary>
    public int velocityIterations
    {
        get => iterations.VelocityIterations;
        set => iterations.VelocityIterations = Math.Max(1, value);
    }

    /// <summary>Position iterations of the solver per step (more: less overlap and joint drift, slower).</summary>
    public int positionIterations
    {
        get => iterations.PositionIterations;
        set => iterations.PositionIterations = Math.Max(1, value);
    }

    /// <summary>
    /// Whether ray casts and overlaps report triggers. True by default, as in the common 2D engines;
    /// set false (or keep triggers on a layer left out of the mask) to look only at solid colliders.
    /// </summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Whether a ray cast that starts inside a collider reports it (at distance 0, normal against the
    /// ray). True by default, as in the common 2D engines.
    /// </summary>
    public bool queriesStartInColliders { get; set; } = true;

    // ---- the loop's hooks ----------------------------------------------------------------------------------

    /// <summary>Pushes script-written transforms and queued structural changes into the bodies.</summary>
    internal void SyncTransforms() => Flush();

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step(float dt)
    {
        // FixedUpdate code may have queued work after SyncTransforms (the loop calls that first anyway).
        Flush();
        if (dt <= 0f) return;
        BeginMoves(dt);
        if (own != null)
        {
            // Gravity scales, sleeping and sensors are the solver's own.
            GuardBeforeStep();
            own.Step(dt);
            EndMoves();
            CountSensorEvents();
            return;
        }
        ApplyScaledGravity();
        GuardBeforeStep();
        world.Step(dt, ref iterations);
        EndMoves();
        RunTriggerPass();
    }

    // WriteBackPoses lives in PhysicsWorld.Motion.cs, DeliverTriggers in PhysicsWorld.Triggers.cs.

    internal void OnTreeJoined(SceneObject root) => RefreshTree(root, removed: false);

    internal void OnTreeRemoved(SceneObject root) => RefreshTree(root, removed: true);

    internal void OnComponentRemoved(Component c)
    {
        if (c is Collider2D collider) ForgetIgnoredPairs(collider);
        Refresh(c);
    }

    internal void OnActiveChanged(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) Refresh(comps[i]);
    }

    internal void OnLayerChanged(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c) ApplyFilter(c);
    }

    /// <summary>Applies queued work now, so that what follows sees the world as scripts left it.</summary>
    internal void EnsureSynced() => Flush();

    internal int NextColliderSerial() => ++colliderSerials;

    void RefreshTree(SceneObject o, bool removed)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (removed && comps[i] is Collider2D c) ForgetIgnoredPairs(c);
            Refresh(comps[i]);
        }
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) RefreshTree(kids[i].gameObject, removed);
    }

    /// <summary>Brings a component's membership in the world in line with its state; safe to repeat.</summary>
    void Refresh(Component c)
    {
        var owner = c.OwnerOrNull;
        bool live = owner != null && owner.isAlive && c.isActiveAndEnabled;
        switch (c)
        {
            case Rigidbody2D rb: if (live) Register(rb); else Unregister(rb); break;
            case Collider2D col: if (live) Register(col); else Unregister(col); break;
            case HingeJoint2D hinge: if (live) Register(hinge); else Unregister(hinge); break;
        }
    }
}
