using System.Numerics;
using Ragyard.Platform.Physics.Solver;

namespace Ragyard.Tests.Solver;

/// <summary>
/// One bone of a ragdoll chain: the game's human, feet at y = 0, built in code so that the solver's
/// tests and the benches make exactly the same bodies. Centre, size (a negative height makes a circle
/// of radius w), an optional foot box on the bone (offset and size), the hinge's world point and its
/// limits against the parent bone in degrees, mass.
/// </summary>
internal readonly record struct Bone(string name, int parent, float cx, float cy, float w, float h,
    float footX, float footY, float footW, float footH, float ax, float ay, float lower, float upper, float mass);

/// <summary>Scenes for the solver's tests and benches: ragdoll chains, a hanging joint grid, a pyramid.</summary>
internal static class SolverScenes
{
    public const float Dt = 1f / 60f;

    // The human template's parts (content/templates/Human.json) with its hinge limits, lifted so that
    // the soles stand on y = 0: the template's soles are 2.41 m below its root.
    const float Lift = 2.41f;

    public static readonly Bone[] Human =
    [
        new("Hips", -1, 0, 0.20f + Lift, 0.86f, 0.70f, 0, 0, 0, 0, 0, 0, 0, 0, 10),
        new("Torso", 0, 0, 1.25f + Lift, 0.90f, 1.50f, 0, 0, 0, 0, 0, 0.55f + Lift, -45, 15, 22),
        new("Head", 1, 0.04f, 2.50f + Lift, 0.42f, -1, 0, 0, 0, 0, 0.04f, 2.04f + Lift, -40, 25, 5),
        new("UpperArm", 1, 0, 1.38f + Lift, 0.36f, 1.00f, 0, 0, 0, 0, 0, 1.84f + Lift, -60, 170, 2.5f),
        new("LowerArm", 3, 0, 0.40f + Lift, 0.41f, 0.98f, 0, 0, 0, 0, 0, 0.85f + Lift, 0, 145, 2),
        new("UpperArm1", 1, 0, 1.38f + Lift, 0.36f, 1.00f, 0, 0, 0, 0, 0, 1.84f + Lift, -60, 170, 2.5f),
        new("LowerArm1", 5, 0, 0.40f + Lift, 0.41f, 0.98f, 0, 0, 0, 0, 0, 0.85f + Lift, 0, 145, 2),
        new("UpperLeg", 0, 0, -0.55f + Lift, 0.46f, 1.20f, 0, 0, 0, 0, 0, -0.05f + Lift, -30, 110, 8),
        new("LowerLeg", 7, 0, -1.75f + Lift, 0.42f, 1.30f, 0.12f, -0.58f, 0.62f, 0.16f, 0, -1.15f + Lift, -140, 0, 4.5f),
        new("UpperLeg1", 0, 0, -0.55f + Lift, 0.46f, 1.20f, 0, 0, 0, 0, 0, -0.05f + Lift, -30, 110, 8),
        new("LowerLeg1", 9, 0, -1.75f + Lift, 0.42f, 1.30f, 0.12f, -0.58f, 0.62f, 0.16f, 0, -1.15f + Lift, -140, 0, 4.5f),
    ];

    /// <summary>Standing rows lock every hinge near the pose it was made in: a ragdoll without muscles stands only so.</summary>
    public const float StandingLimit = 5f;

    public static (float lower, float upper) Limits(in Bone b, bool standing) =>
        standing ? (Math.Clamp(b.lower, -StandingLimit, 0), Math.Clamp(b.upper, 0, StandingLimit)) : (b.lower, b.upper);

    public static BodyHandle Ground(SolverWorld world, float width = 400f, float walls = 0f)
    {
        var ground = world.CreateBody(BodyDef.Static(Vector2.Zero));
        world.CreateBox(ground, ShapeDef.Solid(), new Vector2(width / 2, 0.5f), new Vector2(0, -0.5f));
        if (walls > 0f)
        {
            world.CreateBox(ground, ShapeDef.Solid(), new Vector2(0.25f, WallHeight / 2), new Vector2(-walls - 0.25f, WallHeight / 2));
            world.CreateBox(ground, ShapeDef.Solid(), new Vector2(0.25f, WallHeight / 2), new Vector2(walls + 0.25f, WallHeight / 2));
        }
        return ground;
    }

    /// <summary>Where the pile's ragdolls start: fifteen abreast, a row every 5.5 m (the human is 5.3 m tall), so that they fall in turn.</summary>
    public static Vector2 PileOrigin(int r) => new((r % 15) * 1.7f - 11.9f, (r / 15) * 5.5f + 0.5f);

    /// <summary>The pit's walls rise above the top row of two hundred ragdolls.</summary>
    public const float WallHeight = 130f;

    /// <summary>Where a standing row's ragdolls stand.</summary>
    public static Vector2 RowOrigin(int i, int n) => new((i - (n - 1) / 2f) * 1.5f, 0f);

    /// <summary>The pit is 27 m across, within the 40 m between a map's walls.</summary>
    public const float PitHalfWidth = 13.5f;

    /// <summary>
    /// One ragdoll chain: eleven bodies, ten hinges with the human's limits, the pieces ignoring each
    /// other as the game's compound objects do.
    /// </summary>
    public static (BodyHandle[] bodies, JointHandle[] joints) Ragdoll(SolverWorld world, Vector2 origin, bool standing = false, bool sleepy = true, float jointFriction = 0f)
    {
        var made = new BodyHandle[Human.Length];
        var shapes = new List<ShapeHandle>();
        var hinges = new JointHandle[Human.Length - 1];
        for (int i = 0; i < Human.Length; i++)
        {
            var bone = Human[i];
            var def = BodyDef.Dynamic(origin + new Vector2(bone.cx, bone.cy));
            def.angularDamping = 0.05f;
            def.allowSleep = sleepy;
            var body = world.CreateBody(def);
            var shape = new ShapeDef { density = 1f, friction = 0.4f, layer = 8 };
            if (bone.h < 0) shapes.Add(world.CreateCircle(body, shape, Vector2.Zero, bone.w));
            else shapes.Add(world.CreateBox(body, shape, new Vector2(bone.w / 2, bone.h / 2)));
            if (bone.footW > 0) shapes.Add(world.CreateBox(body, shape, new Vector2(bone.footW / 2, bone.footH / 2), new Vector2(bone.footX, bone.footY)));
            world.SetMass(body, bone.mass);
            made[i] = body;
            if (bone.parent < 0) continue;
            var parent = Human[bone.parent];
            var (lower, upper) = Limits(bone, standing);
            var pivot = new Vector2(bone.ax, bone.ay);
            hinges[i - 1] = world.CreateRevoluteJoint(new RevoluteJointDef
            {
                bodyA = made[bone.parent],
                bodyB = body,
                localAnchorA = pivot - new Vector2(parent.cx, parent.cy),
                localAnchorB = pivot - new Vector2(bone.cx, bone.cy),
                enableLimit = true,
                // Joint friction: a motor that holds the joint still with at most this torque.
                enableMotor = jointFriction > 0f,
                maxMotorTorque = jointFriction,
                lowerAngle = lower * MathF.PI / 180f,
                upperAngle = upper * MathF.PI / 180f,
            });
        }
        for (int i = 0; i < shapes.Count; i++)
            for (int j = i + 1; j < shapes.Count; j++)
                world.Ignore(shapes[i], shapes[j], IgnoreReason.Compound);
        return (made, hinges);
    }

    /// <summary>The largest gap between the two anchors of any of the joints.</summary>
    public static float MaxJointGap(SolverWorld world, IReadOnlyList<JointHandle> joints)
    {
        float gap = 0f;
        for (int i = 0; i < joints.Count; i++)
        {
            var (a, b) = world.GetJointAnchors(joints[i]);
            gap = MathF.Max(gap, Vector2.Distance(a, b));
        }
        return gap;
    }

    public const int GridSize = 100;
    public const float GridSpacing = 1f;

    /// <summary>
    /// A square grid of small discs, each hinged to its left and upper neighbour, the top row pinned:
    /// a hanging net of 10 000 bodies and 19 800 joints. The discs do not collide with each other.
    /// Returns the bodies row by row from the top.
    /// </summary>
    public static BodyHandle[] JointGrid(SolverWorld world, int n = GridSize, bool sleepy = false)
    {
        var grid = new BodyHandle[n * n];
        var shape = new ShapeDef { density = 1f, friction = 0.6f, layer = 9 };
        world.SetLayerCollision(9, 9, false);
        for (int row = 0; row < n; row++)
        {
            for (int col = 0; col < n; col++)
            {
                var p = new Vector2(col * GridSpacing, -row * GridSpacing);
                var def = row == 0 ? BodyDef.Static(p) : BodyDef.Dynamic(p);
                def.allowSleep = sleepy;
                var body = world.CreateBody(def);
                world.CreateCircle(body, shape, Vector2.Zero, 0.4f);
                grid[row * n + col] = body;
                if (row > 0 && col > 0) Hinge(world, grid[row * n + col - 1], body, p);
                if (row > 0) Hinge(world, grid[(row - 1) * n + col], body, p);
            }
        }
        return grid;
    }

    static void Hinge(SolverWorld world, BodyHandle a, BodyHandle b, Vector2 pivot) =>
        world.CreateRevoluteJoint(new RevoluteJointDef
        {
            bodyA = a,
            bodyB = b,
            localAnchorA = pivot - world.GetPosition(a),
            localAnchorB = Vector2.Zero,
        });

    /// <summary>How much longer than it was made the grid hangs: its tallest column against its rest length.</summary>
    public static float GridStretch(SolverWorld world, BodyHandle[] grid, int n = GridSize)
    {
        float worst = 0f;
        for (int col = 0; col < n; col++)
        {
            float length = world.GetPosition(grid[col]).Y - world.GetPosition(grid[(n - 1) * n + col]).Y;
            worst = MathF.Max(worst, length / ((n - 1) * GridSpacing) - 1f);
        }
        return worst;
    }

    /// <summary>A pyramid of unit boxes on the ground, <paramref name="rows"/> at the base. Returns the boxes, bottom row first.</summary>
    public static BodyHandle[] Pyramid(SolverWorld world, int rows = 20, float size = 1f, bool sleepy = true)
    {
        var boxes = new List<BodyHandle>();
        for (int row = 0; row < rows; row++)
        {
            int count = rows - row;
            for (int i = 0; i < count; i++)
            {
                float x = (i - (count - 1) / 2f) * size;
                float y = size / 2 + row * size;
                var def = BodyDef.Dynamic(new Vector2(x, y));
                def.allowSleep = sleepy;
                var body = world.CreateBody(def);
                world.CreateBox(body, ShapeDef.Solid(1f, 0.6f), new Vector2(size / 2, size / 2));
                boxes.Add(body);
            }
        }
        return boxes.ToArray();
    }

    /// <summary>A hash of every body's pose and velocity, bit for bit.</summary>
    public static ulong Hash(SolverWorld world, IEnumerable<BodyHandle> bodies)
    {
        ulong h = 1469598103934665603UL;
        void Mix(float f)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        foreach (var b in bodies)
        {
            var p = world.GetPosition(b);
            var v = world.GetLinearVelocity(b);
            Mix(p.X); Mix(p.Y); Mix(world.GetAngle(b)); Mix(v.X); Mix(v.Y); Mix(world.GetAngularVelocity(b));
        }
        return h;
    }
}
