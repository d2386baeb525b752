using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Ragyard.Tests.Solver;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Ragyard.Bench;

/// <summary>
/// The solver bench's scenes built in a bare Aether world, from the same tables as ours: the same
/// bodies, shapes, masses, frictions, joints and limits, stepped with the game's iteration counts. A
/// ragdoll's pieces never collide with each other: here by a collision group per ragdoll, in our
/// solver by ignored pairs, as the game's compound objects do.
/// </summary>
internal sealed class SolverReference
{
    public readonly World world = new(new AVector2(0, -9.81f));
    SolverIterations iterations = new()
    {
        // PhysicsWorld's counts: what the game steps Aether with today.
        VelocityIterations = 6,
        PositionIterations = 2,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };
    readonly List<RevoluteJoint> joints = new();
    public readonly List<Body> roots = new();
    short groups;

    public void Step() => world.Step(SolverScenes.Dt, ref iterations);

    public int awakeBodies
    {
        get
        {
            int n = 0;
            foreach (var b in world.BodyList) if (b.Awake && b.BodyType == BodyType.Dynamic) n++;
            return n;
        }
    }

    /// <summary>The speed of the fastest dynamic body (m/s).</summary>
    public float FastestSpeed()
    {
        float most = 0f;
        foreach (var b in world.BodyList)
            if (b.BodyType == BodyType.Dynamic) most = MathF.Max(most, b.LinearVelocity.Length());
        return most;
    }

    public void Ground(float width = 400f, float walls = 0f)
    {
        var ground = world.CreateBody(AVector2.Zero, 0, BodyType.Static);
        ground.IgnoreCCD = true;
        Box(ground, new Vector2(0, -0.5f), width, 1f, 1f, 0.4f);
        if (walls > 0f)
        {
            Box(ground, new Vector2(-walls - 0.25f, SolverScenes.WallHeight / 2), 0.5f, SolverScenes.WallHeight, 1f, 0.4f);
            Box(ground, new Vector2(walls + 0.25f, SolverScenes.WallHeight / 2), 0.5f, SolverScenes.WallHeight, 1f, 0.4f);
        }
    }

    static Fixture Box(Body body, Vector2 centre, float w, float h, float density, float friction)
    {
        float x = w / 2, y = h / 2;
        var v = new Vertices(4)
        {
            new(centre.X - x, centre.Y - y), new(centre.X + x, centre.Y - y),
            new(centre.X + x, centre.Y + y), new(centre.X - x, centre.Y + y),
        };
        var f = body.CreateFixture(new PolygonShape(v, density));
        f.Friction = friction;
        return f;
    }

    /// <summary>The ragdoll chain of <see cref="SolverScenes.Ragdoll"/>.</summary>
    public void Ragdoll(Vector2 origin, bool standing, bool sleepy, float jointFriction = 0f)
    {
        short group = --groups;
        var bones = SolverScenes.Human;
        var made = new Body[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            var centre = origin + new Vector2(bone.cx, bone.cy);
            var b = world.CreateBody(new AVector2(centre.X, centre.Y), 0, BodyType.Dynamic);
            b.AngularDamping = 0.05f;
            b.SleepingAllowed = sleepy;
            float area = bone.h < 0 ? MathF.PI * bone.w * bone.w : bone.w * bone.h;
            area += bone.footW * bone.footH;
            float density = bone.mass / area;
            if (bone.h < 0)
            {
                var f = b.CreateFixture(new CircleShape(bone.w, density));
                f.Friction = 0.4f;
                f.CollisionGroup = group;
            }
            else Box(b, Vector2.Zero, bone.w, bone.h, density, 0.4f).CollisionGroup = group;
            if (bone.footW > 0) Box(b, new Vector2(bone.footX, bone.footY), bone.footW, bone.footH, density, 0.4f).CollisionGroup = group;
            made[i] = b;
            if (i == 0) roots.Add(b);
            if (bone.parent < 0) continue;
            var parent = bones[bone.parent];
            var (lower, upper) = SolverScenes.Limits(bone, standing);
            var j = new RevoluteJoint(made[bone.parent], b,
                new AVector2(bone.ax - parent.cx, bone.ay - parent.cy), new AVector2(bone.ax - bone.cx, bone.ay - bone.cy), false)
            {
                LimitEnabled = true,
                // Joint friction as in ours: a motor holding the joint still with at most this torque.
                MotorEnabled = jointFriction > 0f,
                MaxMotorTorque = jointFriction,
            };
            j.SetLimits(lower * MathF.PI / 180f, upper * MathF.PI / 180f);
            world.Add(j);
            joints.Add(j);
        }
    }

    public float MaxJointGap()
    {
        float gap = 0f;
        foreach (var j in joints)
        {
            var d = j.WorldAnchorA - j.WorldAnchorB;
            gap = MathF.Max(gap, MathF.Sqrt(d.X * d.X + d.Y * d.Y));
        }
        return gap;
    }

    /// <summary>How many ragdolls stand: their hips level within 15° and above the knees' height.</summary>
    public int Standing()
    {
        int n = 0;
        foreach (var r in roots)
            if (MathF.Abs(r.Rotation) < 15f * MathF.PI / 180f && r.Position.Y > 2f) n++;
        return n;
    }

    /// <summary>The hanging net of <see cref="SolverScenes.JointGrid"/>; returns its bodies row by row from the top.</summary>
    public Body[] JointGrid(int n = SolverScenes.GridSize)
    {
        var grid = new Body[n * n];
        for (int row = 0; row < n; row++)
        {
            for (int col = 0; col < n; col++)
            {
                var p = new AVector2(col * SolverScenes.GridSpacing, -row * SolverScenes.GridSpacing);
                var b = world.CreateBody(p, 0, row == 0 ? BodyType.Static : BodyType.Dynamic);
                b.SleepingAllowed = false;
                var f = b.CreateFixture(new CircleShape(0.4f, 1f));
                f.Friction = 0.6f;
                // The net's discs never collide with each other.
                f.CollisionGroup = -1;
                grid[row * n + col] = b;
                if (row > 0 && col > 0) Hinge(grid[row * n + col - 1], b);
                if (row > 0) Hinge(grid[(row - 1) * n + col], b);
            }
        }
        return grid;
    }

    void Hinge(Body a, Body b)
    {
        var j = new RevoluteJoint(a, b, b.Position - a.Position, AVector2.Zero, false);
        world.Add(j);
        joints.Add(j);
    }

    public static float GridStretch(Body[] grid, int n = SolverScenes.GridSize)
    {
        float worst = 0f;
        for (int col = 0; col < n; col++)
        {
            float length = grid[col].Position.Y - grid[(n - 1) * n + col].Position.Y;
            worst = MathF.Max(worst, length / ((n - 1) * SolverScenes.GridSpacing) - 1f);
        }
        return worst;
    }

    /// <summary>The pyramid of <see cref="SolverScenes.Pyramid"/>.</summary>
    public List<Body> Pyramid(int rows, bool sleepy)
    {
        var boxes = new List<Body>();
        for (int row = 0; row < rows; row++)
        {
            int count = rows - row;
            for (int i = 0; i < count; i++)
            {
                var b = world.CreateBody(new AVector2(i - (count - 1) / 2f, 0.5f + row), 0, BodyType.Dynamic);
                b.SleepingAllowed = sleepy;
                Box(b, Vector2.Zero, 1f, 1f, 1f, 0.6f);
                boxes.Add(b);
            }
        }
        return boxes;
    }
}
