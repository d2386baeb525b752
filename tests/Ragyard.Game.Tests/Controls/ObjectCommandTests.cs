/*
 * Exercises the commands for a selected prop (freeze, turn, rotate, decoration, draw order) and
 * the two deletes. A test builds its own ControlsStage and usually drags an object out of the
 * palette, which also leaves that object selected. It then presses a button by its path below the
 * canvas, or calls the command on the stage's ui, and reads back the object's flags, its physics
 * state, the icon and the shared lists in data. The commands work on the current selection, so a
 * test with several objects has to select the right one before it presses.
 */
using System.Numerics;
using Ragyard.Game.Controls;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Controls;

/// <summary>The object group's commands and the two delete commands, on objects dragged out of the palette.</summary>
public class ObjectCommandTests
{
    const string Crate = "InstantiateButtonsHolders/PropsPanel/CrateButton";
    const string Wall = "InstantiateButtonsHolders/BuildPanel/BrickWallButton";
    const string Human = "InstantiateButtonsHolders/PeoplePanel/HumanButton";
    const string Objects = "RightButtons/ObjectsButtons/";

    /// <summary>
    /// Takes a single collider, which is enough for a crate's one box; a ragdoll or a wall has
    /// several and is read with GetComponentsInChildren instead.
    /// </summary>
    static Collider2D First(SceneObject o) => o.GetComponentInChildren<Collider2D>()!;

    [Fact]
    public void Freeze_switches_only_the_objects_own_body_between_static_and_dynamic()
    {
        using var s = new ControlsStage();
        var crate = s.session.DragOut(Crate, new(3, 2));
        var body = crate.GetComponent<Rigidbody2D>()!;
        s.Click(Objects + "FreezeButton");
        Assert.True(s.Props(crate).objectIsFreezed);
        Assert.Equal(RigidbodyType2D.Static, body.bodyType);
        Assert.Equal("icon-freeze-on", ControlsStage.SpriteName(s.ui.objectFreezeButtonIcon));
        s.Click(Objects + "FreezeButton");
        Assert.False(s.Props(crate).objectIsFreezed);
        Assert.Equal(RigidbodyType2D.Dynamic, body.bodyType);
        Assert.Equal("icon-freeze-off", ControlsStage.SpriteName(s.ui.objectFreezeButtonIcon));

        // Without a body (as when held) only the flag and the icon change.
        s.host.scene.Destroy(body);
        s.Step();
        // The flag was false after the second press, so this third one must end frozen although
        // there is no body left to switch.
        s.ui.ObjectFreezeButton();
        Assert.True(s.Props(crate).objectIsFreezed);
        Assert.Equal("icon-freeze-on", ControlsStage.SpriteName(s.ui.objectFreezeButtonIcon));
    }

    [Fact]
    public void Turning_twice_restores_the_scale_exactly_frozen_or_not_and_the_icon_keeps_its_height()
    {
        using var s = new ControlsStage();
        var crate = s.session.DragOut(Crate, new(3, 2));
        s.ui.ObjectFreezeButton();
        var icon = s.ui.objectDirectionButtonIcon!.transform;
        float iconY = icon.localScale.Y;
        // The scale is compared without tolerance at the end: turning flips the sign of X, and two
        // flips must give back the same number.
        var scale = crate.transform.localScale;
        s.Click(Objects + "TurnButton");
        Assert.False(s.Props(crate).objectFacingRight);
        Assert.Equal(new Vector2(-scale.X, scale.Y), crate.transform.localScale);
        // The icon's X sign runs opposite to objectFacingRight: 0.25 when the crate faces left,
        // -0.25 when it faces right. Y is checked against the height read at the start, so the
        // command may write X alone.
        Assert.Equal((0.25f, iconY), (icon.localScale.X, icon.localScale.Y));
        s.Click(Objects + "TurnButton");
        Assert.True(s.Props(crate).objectFacingRight);
        Assert.Equal(scale, crate.transform.localScale);
        Assert.Equal((-0.25f, iconY), (icon.localScale.X, icon.localScale.Y));
    }

    /// <summary>
    /// The angle is from + step × 11.25 and is not wrapped at a full turn: 350 + 11.25 = 361.25, 0
    /// - 11.25 = -11.25, and 32 steps from 90 add 360 to give 450.
    /// </summary>
    [Theory]
    [InlineData(350f, 1, 361.25f)]
    [InlineData(0f, -1, -11.25f)]
    [InlineData(90f, 32, 450f)]
    public void Rotate_turns_by_steps_of_eleven_and_a_quarter_degrees(float from, int step, float to)
    {
        using var s = new ControlsStage();
        var crate = s.Prop();
        s.Select(crate);
        s.ui.ObjectFreezeButton();
        crate.transform.localAngle = from;
        s.ui.ObjectRotationButton(step);
        Assert.Equal(to, crate.transform.localAngle, 3);
    }

    [Fact]
    public void The_rotate_buttons_turn_one_step_each_way()
    {
        using var s = new ControlsStage();
        var crate = s.session.DragOut(Crate, new(3, 2));
        // Frozen before the angle is zeroed, because the step below could let a falling crate turn
        // and spoil the angles compared further down.
        s.ui.ObjectFreezeButton();
        crate.transform.localAngle = 0f;
        s.Step();
        s.host.Click("UICanvas/" + Objects + "RotateLeftButton");
        Assert.Equal(11.25f, crate.transform.localAngle, 3);
        // Left is the positive direction: one press gives 11.25, and two presses to the right
        // bring it through 0 to -11.25.
        s.host.Click("UICanvas/" + Objects + "RotateRightButton");
        s.host.Click("UICanvas/" + Objects + "RotateRightButton");
        Assert.Equal(-11.25f, crate.transform.localAngle, 3);
    }

    [Fact]
    public void A_decoration_lets_ragdolls_and_props_through_until_it_is_solid_again_but_two_decorations_never_meet()
    {
        using var s = new ControlsStage();
        var human = s.session.DragOut(Human, new(-3, 2));
        var crate = s.session.DragOut(Crate, new(3, 2));
        var wall = s.session.DragOut(Wall, new(8, 2));
        // The test reads the ignore setting between pairs of colliders, so the three objects can
        // stand apart and never need to touch.
        var physics = s.scene.physics;
        var crateBox = First(crate);
        var parts = human.GetComponentsInChildren<Collider2D>();
        var bricks = wall.GetComponentsInChildren<Collider2D>();

        // The wall was dragged out last and holds the selection, so the crate has to be selected
        // again before the button means it.
        s.Select(crate);
        s.Click(Objects + "DecorationButton");
        Assert.True(s.Props(crate).isDecoration);
        Assert.Contains(crate, s.data.decorationObjects);
        // A decoration draws at its own decorationSortingLayer; turning solid again brings back
        // startingSortingLayer, checked further down.
        Assert.Equal(s.Props(crate).decorationSortingLayer, s.Props(crate).objectSprite!.sortingOrder);
        Assert.Equal("icon-decoration-on", ControlsStage.SpriteName(s.ui.decorationButtonIcon));
        Assert.All(parts, p => Assert.True(physics.GetIgnoreCollision(crateBox, p)));
        Assert.All(bricks, b => Assert.True(physics.GetIgnoreCollision(crateBox, b)));

        // The wall becomes a decoration too: every brick (a direct child) passes through the crate.
        s.Select(wall);
        s.Click(Objects + "DecorationButton");
        Assert.All(bricks, b => Assert.True(physics.GetIgnoreCollision(b, crateBox)));
        // Its own bricks still do not collide with each other.
        Assert.True(physics.GetIgnoreCollision(bricks[0], bricks[1]));

        // The crate is solid again: the ragdoll meets it, the wall (still scenery) does not.
        s.Select(crate);
        s.Click(Objects + "DecorationButton");
        Assert.False(s.Props(crate).isDecoration);
        Assert.DoesNotContain(crate, s.data.decorationObjects);
        Assert.Equal(s.Props(crate).startingSortingLayer, s.Props(crate).objectSprite!.sortingOrder);
        Assert.All(parts, p => Assert.False(physics.GetIgnoreCollision(crateBox, p)));
        // One decoration in a pair is enough to keep the pair ignored, so making the crate solid
        // must not reset its pairs with the wall.
        Assert.All(bricks, b => Assert.True(physics.GetIgnoreCollision(crateBox, b)));
        // The command's working list must describe the crate alone; an entry left from the wall's
        // turn would show up here as an extra collider.
        Assert.Equal([crateBox], s.ui.decorationObjectAndChildrens.ConvertAll(First));
    }

    [Fact]
    public void A_ragdoll_standing_on_a_crate_falls_through_it_when_the_crate_becomes_scenery()
    {
        using var s = new ControlsStage();
        var crate = s.session.DragOut(Crate, new(0, 1));
        // A frozen crate neither falls nor gets pushed, so its top stays a fixed height to measure
        // the ragdoll against.
        s.ui.ObjectFreezeButton();
        s.Step(30);
        // The crate's top is half a unit above its centre. With the ragdoll's root 2.1 above that
        // and its soles about 1.9 below the root, it starts some 0.2 clear of the crate and drops
        // onto it.
        float top = crate.transform.position.Y + 0.5f;
        // A standing ragdoll's root is about 1.9 above its soles.
        var human = s.session.DragOut(Human, new(0, top + 2.1f));
        // The lower leg tells standing from falling: above the top while the crate carries the
        // ragdoll, more than 0.5 below it afterwards.
        var leg = human.transform.Find("Lower Leg")!;
        s.Step(60);
        Assert.True(leg.position.Y > top, $"lower leg at {leg.position.Y}, the crate's top at {top}");

        s.Select(crate);
        s.ui.ObjectDecorationButton();
        s.Step(90);
        Assert.True(leg.position.Y < top - 0.5f, $"lower leg at {leg.position.Y}, the crate's top at {top}");
    }

    [Fact]
    public void The_draw_order_buttons_move_a_decoration_and_its_pieces_by_their_step()
    {
        using var s = new ControlsStage();
        var wall = s.session.DragOut(Wall, new(6, 2));
        s.ui.ObjectDecorationButton();
        var props = s.Props(wall);
        // Starting from a known 5, one press forward gives 6 and two presses back give 4.
        props.ChangeSortingLayer(5);
        s.Step();
        s.Click("BottomControls/SmallButtonForDecorationSortingLayerButtons");
        s.Click("BottomControls/DecorationSortingLayerButtons/FrontButton");
        Assert.Equal(6, props.objectSprite!.sortingOrder);
        // The pieces stay one above the wall's own sprite, 7 against 6. That sprite may turn up in
        // the same search, so it is let through by the first half of the condition.
        Assert.All(wall.GetComponentsInChildren<SpriteRenderer>(), r => Assert.True(r == props.objectSprite || r.sortingOrder == 7));
        s.Click("BottomControls/DecorationSortingLayerButtons/BackButton");
        s.Click("BottomControls/DecorationSortingLayerButtons/BackButton");
        Assert.Equal(4, props.objectSprite.sortingOrder);
    }

    [Fact]
    public void Delete_removes_the_selection_from_the_registry_and_the_map_and_every_fifth_deletion_is_counted_round()
    {
        using var s = new ControlsStage();
        for (int i = 0; i < 6; i++)
        {
            var crate = s.session.DragOut(Crate, new(-8 + 3 * i, 2));
            // Only the first crate becomes a decoration, which gives the check on
            // decorationObjects something that really had to be removed.
            if (i == 0) s.ui.ObjectDecorationButton();
            s.Click(Objects + "DeleteButton");
            Assert.DoesNotContain(crate, s.data.allObjectsInstantiated);
            Assert.DoesNotContain(crate, s.data.decorationObjects);
            Assert.True(MapSession.Deleted(crate));
            Assert.Equal(("", ""), (s.data.whatIsSelectedTag, s.data.whatIsSelectedName));
            // The counter goes back to 0 when it reaches the limit. With a limit of five, the six
            // rounds read 1, 2, 3, 4, 0, 1.
            Assert.Equal((i + 1) % GameUIScript.DeletionsPerInterstitial, s.ui.deletionsSinceAdvertisement);
        }
    }

    [Fact]
    public void Delete_all_takes_every_spawned_object_and_leaves_the_map()
    {
        using var s = new ControlsStage();
        // Counted before anything is spawned, so the same number at the end shows that the map's
        // own objects survived.
        int mapObjects = s.session.RootsInPlay();
        for (int i = 0; i < 10; i++)
        {
            s.session.DragOut(i % 2 == 0 ? Crate : Wall, new(-12 + 2.5f * i, 3));
            if (i < 2) s.ui.ObjectDecorationButton();
        }
        // Copied to an array because the command empties the list; checking the list itself
        // afterwards would look at nothing.
        var spawned = s.data.allObjectsInstantiated.ToArray();
        Assert.Equal(10, spawned.Length);
        Assert.Equal(2, s.data.decorationObjects.Count);
        s.Click("OpenRightButtons02");
        s.Click("RightButtons02/DeleteAllButton");
        Assert.All(spawned, o => Assert.True(MapSession.Deleted(o)));
        Assert.Empty(s.data.allObjectsInstantiated);
        Assert.Empty(s.data.decorationObjects);
        Assert.Equal(("", ""), (s.data.whatIsSelectedTag, s.data.whatIsSelectedName));
        Assert.Equal(mapObjects, s.session.RootsInPlay());
    }
}
