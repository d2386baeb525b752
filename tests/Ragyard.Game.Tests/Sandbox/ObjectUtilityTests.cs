using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Sandbox;

public class ObjectUtilityTests
{
    const string Crate = "InstantiateButtonsHolders/PropsPanel/CrateButton";
    const string Plank = "InstantiateButtonsHolders/BuildPanel/PlankButton";
    const string Wall = "InstantiateButtonsHolders/BuildPanel/BrickWallButton";

    /// <summary>Holds a finger on the joystick, deflected by (h, v) of its travel.</summary>
    static void Deflect(MapSession s, Joystick stick, float h, float v)
    {
        var rect = stick.gameObject.GetComponent<RectTransform>()!.screenRect;
        float travel = MathF.Min(rect.width, rect.height) * 0.5f * stick.handleRange;
        s.PressScreen(rect.center);
        s.MoveScreen(rect.center + new Vector2(h, -v) * travel);
    }

    /// <summary>Spawns a weightless, still object high up, turned to 30 degrees, so only the joystick turns it.</summary>
    static ObjectsScript Floating(MapSession s, string button, Vector2 at)
    {
        var o = s.DragOut(button, at);
        var body = o.GetComponent<Rigidbody2D>()!;
        body.gravityScale = 0;
        body.velocity = Vector2.Zero;
        o.transform.eulerAngles = new Vector3(0, 0, 30);
        s.host.Step();
        return o.GetComponent<ObjectsScript>()!;
    }

    public static TheoryData<string, bool, int?, float, float, float> Aims => new()
    {
        // palette button, faces right, angle fixer (null: the template's), stick h and v, angle afterwards
        { Plank, true, null, 0.25f, 0f, 0f },
        { Plank, true, null, 0.15f, 0.15f, 30f },
        { Plank, true, null, 0.19f, -0.19f, 30f },
        { Plank, true, null, 0f, -0.21f, 270f },
        { Plank, true, null, -0.25f, 0.1f, 158.19859f },
        { Plank, false, 10, 0f, 0.9f, 260f },
        { Plank, true, 10, 0f, -0.9f, 280f },
        { Crate, true, null, 0f, 0.9f, 0f },
        { Crate, false, null, 0.9f, 0f, 270f },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_open_aim_joystick_turns_the_selected_object_past_its_dead_zone(string button, bool facingRight, int? fixer, float h, float v, float angle)
    {
        using var s = new MapSession();
        var o = Floating(s, button, new Vector2(0, 6));
        o.objectFacingRight = facingRight;
        if (fixer is int f) o.objectAimAngleFixer = f;
        var stick = s.controls.objectsAimJoystickRight!;
        stick.gameObject.SetActive(true);
        s.host.Step();

        Deflect(s, stick, h, v);
        Assert.Equal(angle, o.transform.eulerAngles.Z, 2);
        s.Release();
    }

    [Theory]
    [InlineData("both hidden")]
    [InlineData("not selected")]
    [InlineData("left open")]
    public void Only_the_selected_object_turns_and_only_while_an_aim_joystick_is_open(string situation)
    {
        using var s = new MapSession();
        var plank = Floating(s, Plank, new Vector2(-3, 6));
        if (situation == "not selected") Floating(s, Crate, new Vector2(4, 6));
        var left = s.controls.objectsAimJoystickLeft!;
        if (situation != "both hidden") left.gameObject.SetActive(true);
        s.host.Step();

        var stick = situation == "both hidden" ? s.controls.objectsAimJoystickRight! : left;
        if (situation == "both hidden") stick.gameObject.SetActive(true);
        s.host.Step();
        var rect = stick.gameObject.GetComponent<RectTransform>()!.screenRect;
        if (situation == "both hidden") stick.gameObject.SetActive(false);
        s.PressScreen(rect.center);
        s.MoveScreen(rect.center + new Vector2(0, -60));

        // The stick is pushed straight up: a right-facing plank points up.
        float expected = situation == "left open" ? 90f : 30f;
        Assert.Equal(expected, plank.transform.eulerAngles.Z, 2);
    }

    [Fact]
    public void Change_sorting_layer_sets_the_object_and_one_more_for_each_direct_child()
    {
        using var s = new MapSession();
        var wall = s.DragOut(Wall, new Vector2(0, 3));
        var crate = s.DragOut(Crate, new Vector2(4, 3));
        var script = wall.GetComponent<ObjectsScript>()!;
        Assert.Equal(10, script.startingSortingLayer);
        Assert.Same(wall.GetComponent<SpriteRenderer>(), script.objectSprite);

        script.ChangeSortingLayer(5);
        crate.GetComponent<ObjectsScript>()!.ChangeSortingLayer(-3);

        Assert.Equal(5, wall.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(14, wall.transform.childCount);
        for (int i = 0; i < wall.transform.childCount; i++)
            Assert.Equal(6, wall.transform.GetChild(i).gameObject.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(-3, crate.GetComponent<SpriteRenderer>()!.sortingOrder);

        // Back to where it started, as when a decoration stops being one.
        script.ChangeSortingLayer(script.startingSortingLayer);
        Assert.Equal(11, wall.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>()!.sortingOrder);
    }

    [Fact]
    public void The_pieces_of_a_compound_object_ignore_each_other_pair_by_pair_and_nothing_else()
    {
        using var s = new MapSession();
        var wall = s.DragOut(Wall, new Vector2(0, 1));
        var pieces = wall.GetComponentsInChildren<Collider2D>();
        Assert.Equal(14, pieces.Length);
        var physics = s.scene.physics;
        int pairs = 0;
        for (int i = 0; i < pieces.Length; i++)
            for (int j = i + 1; j < pieces.Length; j++)
                if (physics.GetIgnoreCollision(pieces[i], pieces[j])) pairs++;
        Assert.Equal(14 * 13 / 2, pairs);
        var floor = s.At("Ground/Floor").GetComponent<Collider2D>()!;
        Assert.All(pieces, p => Assert.False(physics.GetIgnoreCollision(p, floor)));

        // And the wall, two units tall, stands on the floor instead of falling through it.
        s.host.Step(120);
        Assert.InRange(wall.transform.position.Y, 0.9f, 1.1f);
    }

    public static TheoryData<float, float> Pulls => new()
    {
        // pointer offset from the body in metres; the body's velocity then points the same way (0, 0: stays still)
        { 0f, 0f },
        { 3f, 0f },
        { -2f, 2f },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void Pull_pushes_the_body_toward_the_held_pointer_and_not_at_all_when_the_pointer_is_on_it(float dx, float dy)
    {
        using var s = new MapSession();
        // A bare body of its own, so the finger on it starts no drag: the crate's picture carries only a sprite.
        var o = s.scene.InstantiateLook<Platform.Rendering.SpriteRenderer>(s.scene.FindTemplate("Crate")!, new Vector3(0, 6, 0));
        var body = o.AddComponent<Rigidbody2D>();
        body.gravityScale = 0;
        var pull = o.AddComponent<PullScript>();
        pull.rg = body;
        pull.force = 2;
        s.host.Step();
        // The body sits exactly where the pointer's pixel lands in the world.
        var pixel = s.Screen(new Vector2(dx, 6 + dy));
        var pointer = Camera.Main(s.scene)!.ScreenToWorldPoint(pixel);
        body.position = new Vector2(pointer.X - dx, pointer.Y - dy);
        s.host.Step();

        s.PressScreen(pixel);
        s.host.Step(3);
        var v = body.velocity;
        if (dx == 0 && dy == 0) Assert.Equal(Vector2.Zero, v);
        else Assert.True(Vector2.Dot(Vector2.Normalize(v), Vector2.Normalize(new Vector2(dx, dy))) > 0.999f, $"velocity {v}");
    }
}
