/*
 * Checks the placement arithmetic of Transform: how position, angle and scale combine down a
 * hierarchy, and how writing a world value works back to the local one. Negative x scale is the
 * hard part, because a mirrored parent reverses the direction in which its child's angle counts.
 * The tests build small parent and child templates, read or write world values, and compare within
 * a fixed tolerance; one also steps physics to see that the angle survives.
 */
using System.Numerics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;

namespace Ragyard.Platform.Tests.Scenes;

public class TransformTests
{
    const float Tol = 1e-4f;

    // parent (x, y, angle, sx), child local (x, y, angle, sx) -> child world (x, y, angle wrapped, sx)
    public static TheoryData<float[], float[], float[]> Placements => new()
    {
        // No mirror: angles add, offsets rotate.
        { [1, 2, 90, 1], [1, 0, 30, 1], [1, 3, 120, 1] },
        // A mirrored parent turns the child's angle round: parent angle minus child angle.
        { [0, 0, 0, -1], [1, 0, 30, 1], [-1, 0, 330, -1] },
        { [0, 0, 40, -1], [0, 1, 10, 1], [-0.642788f, 0.766044f, 30, -1] },
        // Two mirrors cancel: the grandchild reads as unmirrored.
        { [0, 0, 0, -1], [2, 0, 0, -1], [-2, 0, 0, 1] },
        // A scaled parent scales the offset and the child's world scale.
        { [0, 0, 0, 2], [1, 1, 0, 1], [2, 1, 0, 2] },
    };

    /// <summary>
    /// In the first row the parent's 90 degrees turn the offset (1, 0) into (0, 1), which gives (1,
    /// 3), and the angles add to 120. Under the plain mirror the child's 30 is subtracted: 0 - 30
    /// wraps to 330.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void World_placement_follows_the_mirror_rule(float[] parent, float[] child, float[] expected)
    {
        using var w = new TestWorld();
        var p = w.Spawn(new CodeTemplate("P", parent[0], parent[1], parent[2], parent[3]).Child(
            new CodeTemplate("C", child[0], child[1], child[2], child[3])));
        var c = p.transform.Find("C")!;
        Assert.Equal(expected[0], c.position.X, Tol);
        Assert.Equal(expected[1], c.position.Y, Tol);
        Assert.Equal(expected[2], c.eulerAngles.Z, Tol);
        Assert.Equal(expected[3], c.lossyScale.X, Tol);
        // Mirrored means a negative world x scale, so a mirrored child of a mirrored parent is not
        // mirrored.
        Assert.Equal(expected[3] < 0, c.isMirrored);
    }

    [Fact]
    public void Nested_mirrors_keep_positions_and_angles_consistent_three_deep()
    {
        using var w = new TestWorld();
        var root = w.Spawn(new CodeTemplate("A", 1, 0, 20, -1).Child(new CodeTemplate("B", 1, 0, 15).Child(new CodeTemplate("C", 0.5f, 0, 25, -1))));
        var b = root.transform.Find("B")!;
        var c = b.Find("C")!;
        // B under one mirror: 20 - 15; C under two mirrors: (20 - 15) - 25 turned back by its own mirror.
        Assert.Equal(5, b.eulerAngles.Z, Tol);
        // B is mirrored through A, so C's 25 is subtracted from B's 5, and -20 reads as 340.
        Assert.Equal(Transform.Wrap360(5 - 25), c.eulerAngles.Z, Tol);
        Assert.Equal(1, c.lossyScale.X, Tol);
        // Points map through the whole chain the same way as the composed matrix says.
        var cWorld = b.TransformPoint(new Vector2(0.5f, 0));
        Assert.Equal(cWorld.X, c.position.X, Tol);
        Assert.Equal(cWorld.Y, c.position.Y, Tol);
    }

    [Theory]
    [InlineData(1f, 30f, 75f, 1f)]
    [InlineData(-1f, 30f, 75f, 1f)]
    [InlineData(-1f, 200f, -10f, 1f)]
    [InlineData(1f, 30f, 75f, -1f)]
    [InlineData(-1f, 200f, -10f, -1f)]
    public void Writing_the_world_angle_sets_the_local_angle_that_produces_it(float parentSx, float parentAngle, float wanted, float childSy)
    {
        using var w = new TestWorld();
        var p = w.Spawn(new CodeTemplate("P", 0, 0, parentAngle, parentSx).Child(new CodeTemplate("C", 1, 0, sy: childSy)));
        var c = p.transform.Find("C")!;
        // The setter has to solve for the local angle, and the sign of that step depends on
        // whether the parent is mirrored.
        c.eulerAngles = new Vector3(0, 0, wanted);
        Assert.Equal(Transform.Wrap360(wanted), c.eulerAngles.Z, Tol);
        // A child turned upside down by its own scale is half a turn further round in its local angle.
        float turn = childSy < 0 ? 180f : 0f;
        // Unmirrored, 75 under a parent at 30 needs 45. Mirrored, -10 under a parent at 200 needs
        // 200 + 10 = 210, and an upside-down child adds 180, giving 390 or 30.
        float expectedLocal = parentSx < 0 ? parentAngle - wanted + turn : wanted - turn - parentAngle;
        // Both sides are wrapped because the stored local angle may lie outside one turn.
        Assert.Equal(Transform.Wrap360(expectedLocal), Transform.Wrap360(c.localAngle), Tol);
    }

    [Fact]
    public void A_body_turned_upside_down_by_its_scale_keeps_its_angle_from_step_to_step()
    {
        using var w = new TestWorld();
        // The negative y scale adds half a turn to the world angle, which must be treated alike on
        // the way into the physics body and on the way back.
        var o = w.Spawn(new CodeTemplate("Flipped", 0, 0, 0, 1, -1).With<Platform.Physics.Rigidbody2D>(rb => rb.bodyType = Platform.Physics.RigidbodyType2D.Kinematic).With<Platform.Physics.BoxCollider2D>());
        o.transform.angle = -90f;
        for (int i = 0; i < 4; i++)
        {
            w.Step();
            // Checked after every step, since an error of half a turn would cancel out over two.
            // Wrap180 lets 270 count as -90.
            Assert.Equal(-90f, Transform.Wrap180(o.transform.angle), Tol);
        }
    }

    [Fact]
    public void Writing_the_world_position_under_a_rotated_mirrored_parent_lands_there()
    {
        using var w = new TestWorld();
        // Turn, mirror and uneven scale together mean that inverting them in the wrong order
        // misses the target.
        var p = w.Spawn(new CodeTemplate("P", 3, -1, 65, -2).Child(new CodeTemplate("C")));
        var c = p.transform.Find("C")!;
        c.position = new Vector3(-4, 7, 0);
        Assert.Equal(-4, c.position.X, Tol);
        Assert.Equal(7, c.position.Y, Tol);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Reparenting_keeps_the_world_placement(float newParentSx)
    {
        using var w = new TestWorld();
        var a = w.Spawn(new CodeTemplate("A", 2, 1, 35).Child(new CodeTemplate("C", 1, 0.5f, 10)));
        var b = w.Spawn(new CodeTemplate("B", -3, 4, -50, newParentSx));
        var c = a.transform.Find("C")!;
        // Taken before the move, because SetParent rewrites the local values to hold the world
        // ones.
        var pos = c.position;
        float ang = c.eulerAngles.Z;
        var scl = c.lossyScale;
        c.SetParent(b.transform);
        Assert.Same(b.transform, c.parent);
        Assert.Equal(pos.X, c.position.X, Tol);
        Assert.Equal(pos.Y, c.position.Y, Tol);
        Assert.Equal(ang, c.eulerAngles.Z, Tol);
        // Under the mirrored parent the world scale stays 1, so the local x scale has to become
        // -1.
        Assert.Equal(scl.X, c.lossyScale.X, Tol);
        // No parent makes the object a root again, so it must also reappear in the scene's root
        // list, as checked last.
        c.SetParent(null);
        Assert.Equal(pos.X, c.position.X, Tol);
        Assert.Equal(ang, c.eulerAngles.Z, Tol);
        Assert.Contains(Enumerable.Range(0, w.scene.rootCount), i => w.scene.GetRoot(i) == c.gameObject);
    }

    [Fact]
    public void Reading_euler_z_wraps_into_0_to_360()
    {
        using var w = new TestWorld();
        var o = w.Spawn(new CodeTemplate("O", angle: -30));
        Assert.Equal(330, o.transform.eulerAngles.Z, Tol);
        // 725 is two full turns plus 5. The world reading wraps to 5, while the local angle keeps
        // the number as written.
        o.transform.localAngle = 725;
        Assert.Equal(5, o.transform.eulerAngles.Z, Tol);
        Assert.Equal(725, o.transform.localAngle);
    }
}
