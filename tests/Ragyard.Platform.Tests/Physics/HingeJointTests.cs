using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;

namespace Ragyard.Platform.Tests.Physics;

public class HingeJointTests
{
    const int Links = 4;
    const float LinkLength = 0.5f;

    /// <summary>A static post with a chain of links reaching right from it, each hinged to the one before.</summary>
    static (SceneObject root, HingeJoint2D[] joints, SceneObject[] links) SpawnChain(TestWorld world, float lower, float upper, bool mirrored)
    {
        var post = new CodeTemplate("Post", 0, 5, sx: mirrored ? -1 : 1)
            .With<Rigidbody2D>(rb => rb.bodyType = RigidbodyType2D.Static)
            .With<BoxCollider2D>(b => b.size = new Vector2(0.1f, 0.1f));
        for (int i = 0; i < Links; i++)
        {
            post.Child(new CodeTemplate("Link" + i, LinkLength * (i + 0.5f) + 0.1f, 0)
                // Damped, as ragdoll parts are, so that the chain comes to rest.
                .With<Rigidbody2D>(rb => { rb.angularDrag = 5; rb.linearDrag = 3; })
                .With<BoxCollider2D>(b => b.size = new Vector2(LinkLength, 0.1f))
                .With<HingeJoint2D>(j =>
                {
                    j.anchor = new Vector2(-LinkLength / 2 - 0.05f, 0);
                    j.useLimits = true;
                    j.limits = new JointAngleLimits2D { min = lower, max = upper };
                }));
        }
        var root = world.Spawn(post);
        var links = new SceneObject[Links];
        var joints = new HingeJoint2D[Links];
        for (int i = 0; i < Links; i++)
        {
            links[i] = root.transform.Find("Link" + i)!.gameObject;
            joints[i] = links[i].GetComponent<HingeJoint2D>()!;
            joints[i].connectedBody = i == 0 ? root.GetComponent<Rigidbody2D>() : links[i - 1].GetComponent<Rigidbody2D>();
        }
        return (root, joints, links);
    }

    /// <summary>What the game does when it mirrors a ragdoll: negate both limits in place.</summary>
    static void NegateLimits(HingeJoint2D[] joints)
    {
        foreach (var j in joints)
        {
            var l = j.limits;
            l.min = -l.min;
            l.max = -l.max;
            j.limits = l;
        }
    }

    // Aether, like Box2D, lets a limit give by its angular slop (2°); at the solver's iteration
    // counts a joint carrying the rest of the chain gives a few degrees more, most just after a
    // mirror, which starts the solver's accumulated impulses afresh.
    const float Slop = 5f;

    static void AssertWithinLimits(HingeJoint2D[] joints, float a, float b, float droopLimit)
    {
        float lower = MathF.Min(a, b), upper = MathF.Max(a, b);
        foreach (var j in joints)
        {
            Assert.InRange(j.jointAngle, lower - Slop, upper + Slop);
            var (own, connected) = j.worldAnchors;
            Assert.InRange(Vector2.Distance(own, connected), 0f, 0.01f);
        }
        // The whole chain's weight pulls the first link down onto the limit on the drooping side, so
        // the limits are in force (further out the links hang straight once they point down).
        Assert.InRange(joints[0].jointAngle, droopLimit - Slop, droopLimit + Slop);
    }

    [Theory]
    [InlineData(-20f, 45f, false)]
    [InlineData(-35f, 10f, false)]
    [InlineData(-8f, 60f, true)]
    [InlineData(-60f, -25f, false)]
    public void A_hinge_chain_stays_within_its_limits_before_and_after_its_root_is_mirrored(float lower, float upper, bool startMirrored)
    {
        using var world = new TestWorld();
        // A chain that starts mirrored is given its limits mirrored, as the game does when it spawns it so.
        float sign = startMirrored ? -1 : 1;
        var (root, joints, links) = SpawnChain(world, sign * lower, sign * upper, startMirrored);

        world.Step(360);
        AssertWithinLimits(joints, sign * lower, sign * upper, sign * lower);
        var before = new Vector2[Links];
        for (int i = 0; i < Links; i++) before[i] = links[i].transform.TransformPoint(new Vector2(LinkLength / 2, 0));

        root.transform.localScale = new Vector2(-root.transform.localScale.X, 1);
        NegateLimits(joints);
        // Reading the limits gives back what was written, unsorted.
        Assert.Equal(-sign * lower, joints[0].limits.min);
        Assert.Equal(-sign * upper, joints[0].limits.max);

        world.Step(360);
        AssertWithinLimits(joints, -sign * lower, -sign * upper, -sign * lower);
        // It hangs as the mirror image of what it was, to within what the joints' give adds up to at
        // the tip; a chain bent the wrong way would be a metre off.
        for (int i = 0; i < Links; i++)
        {
            var tip = links[i].transform.TransformPoint(new Vector2(LinkLength / 2, 0));
            Assert.InRange(Vector2.Distance(new Vector2(-before[i].X, before[i].Y), tip), 0f, 0.2f);
        }
    }

    [Fact]
    public void The_connected_anchor_is_derived_from_the_anchor_and_the_joint_angle_counts_from_the_rest_pose()
    {
        using var world = new TestWorld();
        var arm = world.Spawn(new CodeTemplate("Arm", 1, 2, angle: 30)
            .With<Rigidbody2D>(rb => rb.bodyType = RigidbodyType2D.Static)
            .Child(new CodeTemplate("Forearm", 1, 0, angle: 15)
                .With<Rigidbody2D>(rb => rb.gravityScale = 0)
                .With<BoxCollider2D>()
                .With<HingeJoint2D>(j => j.anchor = new Vector2(-0.5f, 0))));
        var forearm = arm.transform.Find("Forearm")!.gameObject;
        var joint = forearm.GetComponent<HingeJoint2D>()!;
        joint.connectedBody = arm.GetComponent<Rigidbody2D>();

        // The pivot half a metre behind the forearm's centre, seen from the arm: (1, 0) - 0.5·(cos 15°, sin 15°).
        Assert.Equal(1f - 0.5f * MathF.Cos(15f * MathF.PI / 180f), joint.connectedAnchor.X, 4);
        Assert.Equal(-0.5f * MathF.Sin(15f * MathF.PI / 180f), joint.connectedAnchor.Y, 4);
        Assert.Equal(15f, joint.referenceAngle, 3);
        Assert.Equal(0f, joint.jointAngle, 3);

        forearm.GetComponent<Rigidbody2D>()!.angularVelocity = 60;
        world.Step(30);
        // Turning counter-clockwise counts positive, from the rest pose, relative to the arm.
        Assert.True(joint.jointAngle > 5f);
        Assert.Equal(forearm.transform.angle - 30f - 15f, joint.jointAngle, 2);
        var (own, connected) = joint.worldAnchors;
        Assert.InRange(Vector2.Distance(own, connected), 0f, 0.005f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-45f)]
    public void A_motor_turns_the_joint_at_its_speed_in_degrees_per_second(float speed)
    {
        using var world = new TestWorld();
        var wheel = world.Spawn(new CodeTemplate("Wheel", 0, 3)
            .With<Rigidbody2D>(rb => { rb.gravityScale = 0; rb.angularDrag = 0; })
            .With<CircleCollider2D>()
            .With<HingeJoint2D>(j => { j.useMotor = true; j.motor = new JointMotor2D(speed, 1000); }));
        var joint = wheel.GetComponent<HingeJoint2D>()!;
        world.Step(60);
        Assert.Equal(speed, joint.jointSpeed, 1);
        Assert.Equal(speed, wheel.Body().angularVelocity, 1);
        // Pinned to the world where its anchor was: it turns in place.
        Assert.Equal(0f, wheel.Position().X, 4);
        Assert.Equal(3f, wheel.Position().Y, 4);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void Mirroring_keeps_a_bent_rest_pose_inside_the_mirrored_limits(float restBend)
    {
        using var world = new TestWorld();
        var arm = world.Spawn(new CodeTemplate("Arm", 0, 2)
            .With<Rigidbody2D>(rb => rb.bodyType = RigidbodyType2D.Static)
            .Child(new CodeTemplate("Forearm", 1, 0, angle: restBend)
                .With<Rigidbody2D>(rb => rb.gravityScale = 0)
                .With<BoxCollider2D>(b => b.size = new Vector2(1, 0.2f))
                .With<HingeJoint2D>(j => { j.anchor = new Vector2(-0.5f, 0); j.useLimits = true; j.limits = new JointAngleLimits2D(-10, 10); })));
        var forearm = arm.transform.Find("Forearm")!.gameObject;
        var joint = forearm.GetComponent<HingeJoint2D>()!;
        joint.connectedBody = arm.GetComponent<Rigidbody2D>();
        world.Step(10);
        Assert.Equal(0f, joint.jointAngle, 1);

        arm.transform.localScale = new Vector2(-1, 1);
        NegateLimits([joint]);
        world.Step(30);
        // The mirrored rest pose is the rest pose of the mirrored joint: nothing pulls the forearm.
        Assert.Equal(0f, joint.jointAngle, 1);
        Assert.Equal(-restBend, joint.referenceAngle, 2);
        Assert.Equal(-restBend, forearm.transform.angle, 1);
    }
}
