#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Platform.Content;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Ragdoll;

/// <summary>
/// Makes a chain of hinged bodies reach for a target while it stays a physical chain. It sits on the
/// last body of the chain (an arm's end). Every few frames it solves where each hinge should be (reaching
/// forward and back from the chain's first hinge, blended toward its start pose, bent toward an optional
/// pole); in every physics step it turns and pulls the bodies toward that solution and gives the opposite
/// torque and force to the body the chain hangs from, so an arm pulls on the torso as a limb would.
/// </summary>
/// <remarks>
/// Chain index 0 is the joint nearest the root, index <see cref="chainLength"/> the joint on this object.
/// Hinge k is the world position of joint k's anchor; body k spans from hinge k to hinge k + 1.
/// </remarks>
public sealed class Hinge2DIkSolver : Component, IContentCheck
{
    /// <summary>Share of the damping given back to the root, and scale of the velocity impulses.</summary>
    public static readonly float reflectionForce = 0.5f;

    /// <summary>The point to reach (its x and y).</summary>
    public SceneObject? target;

    /// <summary>Optional: the side the joints bend toward.</summary>
    public SceneObject? pole;

    /// <summary>Number of segments; the chain has one hinge more.</summary>
    [ContentRange(1, MaxChainLength)]
    public int chainLength = 2;

    /// <summary>Overall strength.</summary>
    [ContentRange(0, 100000)]
    public float SetForce = 75f;

    float _force, dforce;

    /// <summary>Distance to the target at which the reaching iterations stop.</summary>
    [ContentRange(0, PhysicalRanges.MaxExtent)]
    public float delta = 0.25f;

    /// <summary>Most reaching iterations per solve.</summary>
    [ContentRange(0, 100)]
    public int iterations = 10;

    /// <summary>Blend toward the start pose before iterating; clamped to [0, 1] where it is used.</summary>
    public float SnapStrength = 1f;

    /// <summary>Solve cadence in frames; 0 or less is taken as 1 (every frame).</summary>
    public int updateEveryXFrames = 5;

    /// <summary>Scale of the correcting torque.</summary>
    [ContentRange(0, 1000)]
    public float torqueStrength = 1f;

    /// <summary>The solved hinge positions.</summary>
    public Vector2[] positions = Array.Empty<Vector2>();

    /// <summary>Segment lengths, measured at initialisation.</summary>
    public float[] bonesLength = Array.Empty<float>();

    /// <summary>The joint of body k.</summary>
    public HingeJoint2D[] bones = Array.Empty<HingeJoint2D>();

    /// <summary>Body k.</summary>
    public Rigidbody2D[] bonesR = Array.Empty<Rigidbody2D>();

    /// <summary>Body k's placement.</summary>
    public Transform[] bonesT = Array.Empty<Transform>();

    /// <summary>Segment vectors at initialisation, in world space; the last entry is target − last hinge then.</summary>
    public Vector2[] StartDir = Array.Empty<Vector2>();

    /// <summary>Each segment's angle at initialisation relative to its body's rotation, degrees.</summary>
    public float[] angleOffset = Array.Empty<float>();

    /// <summary>Sum of <see cref="bonesLength"/>.</summary>
    public float completeLength;

    /// <summary>What the chain hangs from.</summary>
    public Transform? root;

    /// <summary>The root's body, or the nearest one above it.</summary>
    public Rigidbody2D? rootrb;

    /// <summary>The solver solves and pushes; weapon aiming switches it.</summary>
    public bool active = true;

    /// <summary>Smoothed speed factor of the force pass.</summary>
    public float vn = 1f;

    /// <summary>A longer chain is not an arm or a leg; the bound keeps a stranger's template from asking for thousands.</summary>
    public const int MaxChainLength = 32;

    /// <summary>The chain was measured and is whole; a chain broken at run time stops the solver rather than the game.</summary>
    bool chainIsWhole;

    /// <summary>The overall strength, keeping its cache in step.</summary>
    public float force
    {
        get
        {
            if (SetForce != _force) CacheForce();
            return SetForce;
        }
        set
        {
            SetForce = value;
            CacheForce();
        }
    }

    void CacheForce()
    {
        _force = SetForce;
        dforce = SetForce != 0f ? 1f / (SetForce * SetForce) : 0f;
    }

    protected override void Awake()
    {
        CacheForce();
        Initialise();
        Solve();
    }

    protected override void LateUpdate()
    {
        if (active && Time.frameCount % Cadence(updateEveryXFrames) == 0) Solve();
    }

    protected override void FixedUpdate()
    {
        if (!active || !chainIsWhole) return;
        TorquePass();
        ForcePass();
    }

    /// <summary>The solve cadence in frames: a cadence of 0 or less would divide by zero or never come, so it is every frame.</summary>
    public static int Cadence(int updateEveryXFrames) => updateEveryXFrames < 1 ? 1 : updateEveryXFrames;

    // ---- measuring the chain -------------------------------------------------------------------------------

    /// <summary>Hinge k: where joint k's anchor is in the world now (the mirror included).</summary>
    Vector2 Hinge(int k) => bonesT[k].TransformPoint(bones[k].anchor);

    /// <summary>
    /// Walks the chain from this object toward the root and measures it: lengths, start vectors, angle
    /// offsets. False, and the solver inert, when the chain is not whole (a template fault the content
    /// check refuses; here only a length changed at run time can find it).
    /// </summary>
    public bool Initialise()
    {
        chainIsWhole = false;
        int n = Math.Clamp(chainLength, 1, MaxChainLength);
        if (ChainProblem(n) != null || target == null) return false;

        positions = new Vector2[n + 1];
        bones = new HingeJoint2D[n + 1];
        bonesT = new Transform[n + 1];
        bonesR = new Rigidbody2D[n + 1];
        StartDir = new Vector2[n + 1];
        bonesLength = new float[n];
        angleOffset = new float[n];
        completeLength = 0f;

        var j = GetComponent<HingeJoint2D>()!;
        for (int k = n; k >= 0; k--)
        {
            bones[k] = j;
            bonesT[k] = j.transform;
            bonesR[k] = j.attachedRigidbody!;
            if (k > 0) j = j.connectedBody!.gameObject.GetComponent<HingeJoint2D>()!;
        }
        var t = TargetPoint();
        for (int k = n; k >= 0; k--)
        {
            if (k == n) StartDir[k] = t - Hinge(k);
            else
            {
                StartDir[k] = Hinge(k + 1) - Hinge(k);
                bonesLength[k] = StartDir[k].Length();
                completeLength += bonesLength[k];
            }
        }

        var rootBody = bones[0].connectedBody!;
        root = rootBody.transform;
        rootrb = rootBody;

        // The segment's angle relative to its own body: what the torque pass adds to the body's rotation
        // to know where the segment points. (A template built unrotated gives the same as the root's.)
        for (int k = 1; k <= n; k++)
            angleOffset[k - 1] = PlainMath.AngleFromDirection(Hinge(k - 1) - Hinge(k)) - bonesR[k - 1].rotation;

        chainLength = n;
        chainIsWhole = true;
        return true;
    }

    /// <summary>Why the chain of <paramref name="n"/> segments cannot be walked from this object, or null.</summary>
    string? ChainProblem(int n)
    {
        var j = GetComponent<HingeJoint2D>();
        var at = gameObject;
        for (int k = n; k >= 0; k--)
        {
            if (j == null) return $"a chain of {n} segments needs {n + 1} hinged bodies from here toward the root, but \"{at.name}\" has no HingeJoint2D (joint {k} of the chain)";
            if (j.attachedRigidbody == null) return $"\"{at.name}\" has a HingeJoint2D but no Rigidbody2D (joint {k} of the chain)";
            if (j.connectedBody == null) return $"the HingeJoint2D of \"{at.name}\" is pinned to the world; joint {k} of the chain must hang from a body";
            at = j.connectedBody.gameObject;
            j = k > 0 ? at.GetComponent<HingeJoint2D>() : null;
        }
        return null;
    }

    /// <summary>The content check: the chain must be whole and the target set, or the solver could not start.</summary>
    public string? ContentProblem()
    {
        if (target == null) return "no target; set target to the object whose position the chain reaches for";
        return ChainProblem(Math.Clamp(chainLength, 1, MaxChainLength));
    }

    Vector2 TargetPoint()
    {
        var p = target!.transform.position;
        return new Vector2(p.X, p.Y);
    }

    // ---- solving -------------------------------------------------------------------------------------------

    /// <summary>Solves the hinge positions toward the target now. Nothing happens without a target or a whole chain.</summary>
    public void Solve()
    {
        if (target == null || target.isDestroyed) return;
        if (!chainIsWhole || chainLength != bonesLength.Length)
        {
            if (!Initialise()) return;
        }
        for (int k = 0; k <= chainLength; k++) positions[k] = Hinge(k);
        bool hasPole = pole != null && !pole.isDestroyed;
        var polePoint = Vector2.Zero;
        if (hasPole && root != null)
        {
            var r = root.position;
            var p = pole!.transform.position;
            polePoint = new Vector2(r.X, r.Y) + 100f * (new Vector2(p.X, p.Y) - new Vector2(r.X, r.Y));
        }
        SolvePositions(positions, bonesLength, StartDir, completeLength, TargetPoint(), hasPole, polePoint, iterations, delta, SnapStrength);
    }

    /// <summary>
    /// The geometry of one solve on hinge positions that hold the chain's current pose: laid straight at
    /// a target out of reach; otherwise blended toward the start pose, iterated backward and forward from
    /// the fixed first hinge, and each interior hinge mirrored to the pole's side. Returns the number of
    /// reaching iterations made (0 when the target is out of reach).
    /// </summary>
    public static int SolvePositions(Vector2[] positions, float[] bonesLength, Vector2[] startDir, float completeLength, Vector2 t,
        bool hasPole, Vector2 polePoint, int iterations, float delta, float snapStrength)
    {
        int n = bonesLength.Length;
        if (Vector2.DistanceSquared(positions[0], t) > completeLength * completeLength)
        {
            var d = PlainMath.Normalise(t - positions[0]);
            for (int k = 0; k < n; k++) positions[k + 1] = positions[k] + d * bonesLength[k];
            return 0;
        }

        float snap = Math.Clamp(snapStrength, 0f, 1f);
        for (int k = 0; k < n; k++) positions[k + 1] += (positions[k] + startDir[k] - positions[k + 1]) * snap;

        int done = 0;
        for (int it = 0; it < iterations; it++)
        {
            done++;
            positions[n] = t;
            for (int k = n - 1; k >= 1; k--)
                positions[k] = positions[k + 1] + PlainMath.Normalise(positions[k] - positions[k + 1]) * bonesLength[k];
            for (int k = 0; k < n; k++)
                positions[k + 1] = positions[k] + PlainMath.Normalise(positions[k + 1] - positions[k]) * bonesLength[k];
            if (Vector2.DistanceSquared(t, positions[n]) < delta * delta) break;
        }

        if (hasPole)
        {
            for (int k = 1; k < n; k++)
            {
                var q = PlainMath.ClosestOnLine(positions[k + 1], positions[k + 1] - positions[k - 1], positions[k]);
                if (Vector2.Dot(q - polePoint, q - positions[k]) < 0f) positions[k] = 2f * q - positions[k];
            }
        }
        return done;
    }

    // ---- pushing the bodies --------------------------------------------------------------------------------

    /// <summary>The angle error of a segment, wrapped into (−180, 180]: exactly 180 stays +180.</summary>
    public static float AngleError(float desired, float current)
    {
        float err = desired - current;
        err -= MathF.Floor(err / 360f) * 360f;
        err = Math.Clamp(err, 0f, 360f);
        if (err > 180f) err -= 360f;
        return err;
    }

    /// <summary>
    /// The correcting torque's size for an error in degrees, before strengths: linear above 10°, and
    /// the square of a tenth of it below, so a nearly aimed segment is not shaken.
    /// </summary>
    public static float TorqueMagnitude(float err)
    {
        float m = MathF.Abs(err) * 0.1f;
        return m < 1f ? m * m : m;
    }

    /// <summary>How a body's share grows toward the root: 1 for the last, log10 of 10 per step nearer more.</summary>
    static float Reach(int fromEnd) => MathF.Log10(fromEnd * 10 + 10);

    /// <summary>
    /// The root's speed weakens the damping and the springs above a speed; at rest (or slower) the
    /// factor is 1, so no speed is ever divided by zero.
    /// </summary>
    static float SpeedFactor(float limit, float measure) => measure > limit ? limit / measure : 1f;

    void TorquePass()
    {
        var rootBody = rootrb;
        if (rootBody == null) return;
        float F = force;
        float k = 25f * Time.fixedDeltaTime;
        float sRoot = SpeedFactor(10f, rootBody.velocity.LengthSquared());
        for (int i = 1; i <= chainLength; i++)
        {
            var body = bonesR[i - 1];
            if (body == null || body.isDestroyed) continue;
            float desired = PlainMath.AngleFromDirection(positions[i - 1] - positions[i]);
            float err = AngleError(desired, body.rotation + angleOffset[i - 1]);
            float sign = err < 0f ? 1f : -1f;
            float m = TorqueMagnitude(err);

            float damping = Math.Clamp(sRoot * k * body.angularVelocity * reflectionForce, -0.2f * F, 0.2f * F);
            rootBody.AddTorque(damping);
            body.AddTorque(-damping);

            float correction = k * Reach(chainLength - i) * sign * m * F * torqueStrength * 6f;
            rootBody.AddTorque(correction);
            body.AddTorque(-correction);
        }
    }

    void ForcePass()
    {
        var rootBody = rootrb;
        if (rootBody == null) return;
        float F = force;
        float k = 25f * Time.fixedDeltaTime;
        vn = SpeedFactor(10f, rootBody.velocity.Length()) * 0.1f + vn * 0.9f;
        for (int j = 0; j <= chainLength; j++)
        {
            var body = bonesR[j];
            if (body == null || body.isDestroyed) continue;
            var u = k * vn * body.velocity;
            if (u.LengthSquared() > 0.25f * F * F) u = PlainMath.Normalise(u) * 0.5f * F;
            rootBody.AddForce(u * reflectionForce, ForceMode2D.Impulse);
            body.AddForce(-u * reflectionForce, ForceMode2D.Impulse);

            var f = (positions[j] - Hinge(j)) * (k * Reach(chainLength - j) * F * 6f * vn);
            body.AddForce(f);
            rootBody.AddForce(-f);
        }
    }
}
