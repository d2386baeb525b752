/*
 * Plays finger gestures on a headless map and checks which root object the shared selection data
 * names, which hand flags it carries, and whether dragging, stand forces and open controls follow.
 * Each test builds its own MapSession, drags objects out of the palette, lets them settle, then
 * touches, presses or raises select events and reads s.data. The order of spawning matters: an
 * object dragged out becomes the selected one, so tests spawn a second object, or clear the
 * selection, before checking that a gesture selects.
 */
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Input;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Sandbox;

public class SelectionTests
{
    const string Crate = "InstantiateButtonsHolders/PropsPanel/CrateButton";
    const string Wall = "InstantiateButtonsHolders/BuildPanel/BrickWallButton";
    const string Human = "InstantiateButtonsHolders/PeoplePanel/HumanButton";

    static Vector2 Centre(SceneObject o) => MapSession.Position(o);

    /// <summary>Lets spawned things come to rest on the ground, where touching them is steady.</summary>
    static void Settle(MapSession s) => s.host.Step(90);

    /// <summary>
    /// The second row shows that a part keeps a raised flag, the third that a part does not raise
    /// one by itself. Only the right hand varies; the left starts false in each row.
    /// </summary>
    public static TheoryData<string, bool, bool> Touches => new()
    {
        // what is touched ("Crate" or a brick of the wall), hand flags before, hand flags after
        { "Crate", true, false },
        { "BrickWall0/Brick (4)", true, true },
        { "BrickWall0/Brick", false, false },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_touch_selects_the_root_a_root_clears_the_hand_flags_a_part_leaves_them(string touched, bool handsBefore, bool handsAfter)
    {
        using var s = new MapSession();
        var wall = s.DragOut(Wall, new Vector2(-4, 1));
        var crate = s.DragOut(Crate, new Vector2(4, 1));
        Settle(s);
        // The crate dragged out last is still selected, so without this the "Crate" row would pass
        // even if the touch did nothing. The flags are set after it, so the touch starts from
        // exactly these values.
        s.data.Select("", "");
        s.data.ragdollRightHandIsSelected = handsBefore;
        s.data.ragdollLeftHandIsSelected = false;

        var target = touched == "Crate" ? crate : s.At(touched);
        s.Touch(Centre(target));

        // Touching "BrickWall0/Brick (4)" must name the wall, not the brick.
        var root = touched == "Crate" ? crate : wall;
        Assert.Equal(("Object", root.name), (s.data.whatIsSelectedTag, s.data.whatIsSelectedName));
        Assert.Equal(handsAfter, s.data.ragdollRightHandIsSelected);
        Assert.False(s.data.ragdollLeftHandIsSelected);
    }

    [Fact]
    public void Dragging_an_object_by_the_finger_moves_it_and_selects_it()
    {
        using var s = new MapSession();
        var crate = s.DragOut(Crate, new Vector2(-2, 1));
        // Spawned second to take the selection away from the crate, and at x = 5 to stay clear of
        // the drag, which runs left from about x = -2 to -6.
        s.DragOut(Wall, new Vector2(5, 1));
        Settle(s);
        var from = Centre(crate);
        s.Press(from);
        // Moves in thirty small steps instead of one jump: i = 15 puts the finger at (-2, 1.5)
        // from the start, i = 30 at the full (-4, 3).
        for (int i = 1; i <= 30; i++) s.MoveScreen(s.Screen(from + new Vector2(-4 * i / 30f, 3 * i / 30f)));
        // The finger is still down here, so the crate can catch up with it; the position is read
        // before Release because a crate let go would fall.
        s.host.Step(30);
        Assert.Equal("Crate0", s.data.whatIsSelectedName);
        Assert.True(Vector2.Distance(Centre(crate), from + new Vector2(-4, 3)) < 0.3f, $"crate at {Centre(crate)}");
        s.Release();
    }

    [Fact]
    public void Camera_move_mode_switches_selection_and_dragging_off_until_it_ends()
    {
        using var s = new MapSession();
        var crate = s.DragOut(Crate, new Vector2(-2, 1));
        s.DragOut(Wall, new Vector2(5, 1));
        Settle(s);
        s.data.moveCameraButtonClicked = true;
        // The finger components follow the flag while a frame runs, so their enabled state is read
        // only after a step.
        s.host.Step();
        Assert.False(crate.GetComponent<FingerSelect>()!.enabled);
        Assert.False(crate.GetComponent<FingerDrag>()!.enabled);

        var at = Centre(crate);
        s.Press(at);
        s.MoveScreen(s.Screen(at + new Vector2(0, 3)), 20);
        s.Release();
        // The wall was dragged out last and keeps the selection, which shows that the press on the
        // crate was ignored.
        Assert.Equal("BrickWall0", s.data.whatIsSelectedName);
        Assert.True(Vector2.Distance(Centre(crate), at) < 0.05f, "a finger does not drag objects in camera-move mode");

        s.data.moveCameraButtonClicked = false;
        s.host.Step();
        s.Touch(Centre(crate));
        Assert.Equal("Crate0", s.data.whatIsSelectedName);
    }

    [Fact]
    public void Picking_another_object_closes_the_outgoing_objects_controls_picking_the_same_one_does_not()
    {
        using var s = new MapSession();
        var first = s.DragOut(Crate, new Vector2(-3, 1));
        var wall = s.DragOut(Wall, new Vector2(4, 1));
        Settle(s);
        var stick = s.controls.objectsAimJoystickRight!.gameObject;

        s.Touch(Centre(first));
        // Opened only after the first touch has made the crate the selected object, so the second
        // touch alone is tested.
        stick.SetActive(true);
        s.Touch(Centre(first));
        Assert.True(stick.activeSelf, "touching the selected object again keeps its controls open");

        s.Touch(Centre(s.At("BrickWall0/Brick (7)")));
        Assert.False(stick.activeSelf, "picking another object closes the aim joystick of the one before");
        Assert.Equal(wall.name, s.data.whatIsSelectedName);

        // A new object from the palette closes the controls of its own kind.
        stick.SetActive(true);
        s.DragOut(Crate, new Vector2(0, 5));
        Assert.False(stick.activeSelf);
    }

    [Fact]
    public void Any_part_selects_the_whole_ragdoll_and_a_hand_marks_itself_with_what_it_holds()
    {
        using var s = new MapSession();
        s.DragOut(Crate, new Vector2(6, 1));
        var ragdoll = s.DragOut(Human, new Vector2(-2, 4));
        Settle(s);
        var stand = ragdoll.GetComponent<StandScript>()!;
        // Only the flag is set, no weapon is spawned. Every touch below must carry it into the
        // selection data, whichever part is touched.
        stand.ragdollLeftHandHasAWeapon = true;
        s.Touch(Centre(s.At("Crate0")));
        var stick = s.controls.objectsAimJoystickRight!.gameObject;
        stick.SetActive(true);

        // part touched, right hand flag, left hand flag. Seen from the side the far arm hangs behind the
        // near one, so a finger finds the near one; the far arm gets its select event as if touched alone.
        (string part, bool right, bool left)[] touches = [("Torso", false, false), ("Lower Arm", true, false), ("Lower Arm (1)", false, true), ("Head", false, false)];
        // The order matters: "Lower Arm (1)" must clear the right flag left by "Lower Arm", and
        // "Head" must clear the left one after it.
        foreach (var (part, right, left) in touches)
        {
            var o = ragdoll.transform.Find(part)!.gameObject;
            if (part == "Lower Arm (1)") o.GetComponent<FingerSelect>()!.onSelected.Invoke();
            else s.Touch(Centre(o));
            Assert.Equal(("Ragdoll", "Human0"), (s.data.whatIsSelectedTag, s.data.whatIsSelectedName));
            Assert.Equal((right, left), (s.data.ragdollRightHandIsSelected, s.data.ragdollLeftHandIsSelected));
            Assert.Equal((false, true), (s.data.ragdollRightHandHasAWeapon, s.data.ragdollLeftHandHasAWeapon));
        }
        Assert.False(stick.activeSelf, "the crate's controls closed when the ragdoll was picked");
    }

    public static TheoryData<string, int[]> Legs => new()
    {
        // the leg held, the stand forces while it is held (the leg's own copy is 11, 12, 13, 14)
        { "Lower Leg", [0, 0, 13, 14] },
        { "Lower Leg (1)", [11, 12, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Legs))]
    public void Holding_a_lower_leg_zeroes_its_stand_forces_and_letting_go_restores_both_legs(string leg, int[] whileHeld)
    {
        using var s = new MapSession();
        var ragdoll = s.DragOut(Human, new Vector2(0, 4));
        Settle(s);
        var stand = ragdoll.GetComponent<StandScript>()!;
        foreach (var l in new[] { "Lower Leg", "Lower Leg (1)" })
            ragdoll.transform.Find(l)!.gameObject.GetComponent<MoveLegScript>()!.ragdollStandForce = [11, 12, 13, 14];
        // Differs from the legs' 11 to 14 so the asserts can tell the source: holding "Lower Leg"
        // gives 0, 0, 13, 14 and not 0, 0, 93, 94, so the values come from the leg's copy.
        stand.ragdollStandForce = [91, 92, 93, 94];
        s.data.Select("", "");
        // Raised beforehand so that the check below proves that taking hold of a leg clears it.
        s.data.ragdollLeftHandIsSelected = true;

        // The far leg stands behind the near one, so it gets its events as if held alone.
        var held = ragdoll.transform.Find(leg)!.gameObject.GetComponent<FingerSelect>()!;
        // Press keeps the finger down, unlike a touch, so the held state can be examined. Each way
        // of starting needs its own ending below: Release for the press, onDeselected for the
        // raised event.
        if (leg == "Lower Leg") s.Press(Centre(held.gameObject));
        else held.onSelected.Invoke();
        Assert.True(stand.ragdollLegIsMoving);
        Assert.Equal(whileHeld, stand.ragdollStandForce);
        Assert.Equal(("Ragdoll", "Human0"), (s.data.whatIsSelectedTag, s.data.whatIsSelectedName));
        Assert.False(s.data.ragdollLeftHandIsSelected);

        if (leg == "Lower Leg") s.Release();
        else held.onDeselected.Invoke();
        Assert.False(stand.ragdollLegIsMoving);
        Assert.Equal([11, 12, 13, 14], stand.ragdollStandForce);
    }
    [Fact]
    public void A_namesake_found_first_by_name_never_takes_the_selected_objects_commands()
    {
        using var s = new MapSession();
        // Another object, earlier in the scene, carries the name the palette's first crate will get.
        var namesake = s.host.Spawn("Crate", new Vector2(-6, 3));
        namesake.name = "Crate0";
        var crate = s.DragOut(Crate, new Vector2(4, 3));
        Settle(s);
        // These two checks are the test's premise: both objects share the name and a search by
        // name returns the wrong one.
        Assert.Equal("Crate0", crate.name);
        Assert.Same(namesake, s.scene.Find("Crate0"));

        // No touch is needed first, since dragging the crate out selected it.
        s.host.Click("UICanvas/RightButtons/ObjectsButtons/FreezeButton");
        s.host.Click("UICanvas/RightButtons/ObjectsButtons/FollowButton");
        s.host.Step(60);

        var (mine, other) = (crate.GetComponent<ObjectsScript>()!, namesake.GetComponent<ObjectsScript>()!);
        Assert.Equal((true, true), (mine.objectIsFreezed, mine.cameraIsFollowingThisObject));
        Assert.Equal((false, false), (other.objectIsFreezed, other.cameraIsFollowingThisObject));
        Assert.Same(crate, s.data.CameraFollowedObject());
        // The crate was dropped at x = 4 and the namesake at x = -6, so this range tells which one
        // the camera went to.
        Assert.InRange(Platform.Rendering.Camera.Main(s.scene)!.transform.position.X, 3f, 5f);

        // Once the selected crate is gone, the selection finds nothing, not the namesake.
        s.scene.Destroy(crate);
        s.host.Step();
        Assert.Null(s.data.SelectedObject());
    }
}
