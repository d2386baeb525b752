/*
 * Checks that one frame of the game UI brings the context panel into line with the current
 * selection. For the table test, Arrange builds the selection named by a row, Controls lists the
 * panel's controls in column order, and the test forces them open or closed, runs one frame and
 * compares. The row strings, the order in Controls and the two aim indices describe the same
 * columns, so they must be changed together. The remaining tests cover the icons, the speed slider
 * and whether each map supplies the panel's parts.
 */
using Ragyard.Game.Controls;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Controls;

/// <summary>
/// The right-hand panel rebuilt from the selection on a real map. Each row gives, for every control of
/// the panel, S (shown), H (hidden) or K (kept as the previous frame left it). A row is checked twice:
/// once with every control open before the frame and once with every one closed, so S, H and K are
/// each told apart from the other two.
/// </summary>
public class ContextPanelTests
{
    /// <summary>
    /// The position in this list is the column of a row once its spaces are removed. Joysticks and
    /// sliders are components, so their game object is taken, and one that a map lacks comes out as
    /// null instead of throwing here; Every_map_lays_down_the_whole_panel then reports it.
    /// </summary>
    static SceneObject?[] Controls(GameUIScript ui) =>
    [
        ui.ragdollButtons, ui.objectsButtons, ui.shootButton, ui.TNTBoxButton, ui.handHoldObjectButton, ui.lampObjectButton, ui.holdWeaponButton,
        ui.smallButtonForRagdollWalkJoystick, ui.ragdollWalkJoystick?.gameObject, ui.smallButtonForRagdollAutomaticWalkSlider, ui.ragdollWalkSpeedSlider?.gameObject,
        ui.smallButtonForWeaponAimJoystick, ui.weaponAimJoystick?.gameObject, ui.smallButtonForRagdollJumpButton, ui.ragdollJumpButton,
        ui.smallButtonForSpecialAttacksButtons, ui.specialAttacksButtons,
        ui.smallButtonForObjectsAimJoystickRight, ui.smallButtonForObjectsAimJoystickLeft, ui.objectsAimJoystickRight?.gameObject, ui.objectsAimJoystickLeft?.gameObject,
        ui.smallButtonForDecorationSortingLayerButtons, ui.decorationSortingLayerButtons,
    ];

    /// <summary>
    /// Positions of the two object-aim joysticks in Controls, counted from zero. A control inserted
    /// before them shifts both numbers.
    /// </summary>
    const int AimRight = 19, AimLeft = 20;

    // Columns:             groups  kind buttons   walk   speed  aim    jump   moves  obj-aim   order
    //                      rb ob   sh tn hh la ho sw wj  ss sl  sa wa  sj jb  sp sb  sr sl r l sd db
    public static TheoryData<string, string> Rows => new()
    {
        { "nothing",          "HH HHHHH  HH HH HH HH HH HH HH HH" },
        { "ragdoll",          "SH HHHHH  SK HH HH SK HK HH HH HH" },
        { "ragdoll moves",    "SH HHHHH  SK HH HH SK SK HH HH HH" },
        { "dead ragdoll",     "SH HHHHH  HH HH HH HH HH HH HH HH" },
        { "walking ragdoll",  "SH HHHHH  HH SK HH SK HK HH HH HH" },
        { "dead walker",      "SH HHHHH  HH SK HH HH HH HH HH HH" },
        { "hand, empty",      "SH HHHHH  SK HH SK SK HK HH HH HH" },
        { "hand, pistol",     "SH SHKHS  SK HH SK SK HK HH HH HH" },
        { "hand, sword",      "SH HHKHS  SK HH SK SK HK HH HH HH" },
        { "hand, torch",      "SH KHSHS  SK HH SK SK HK HH HH HH" },
        { "walker, hand",     "SH HHHHH  HH HH SK SK HK HH HH HH" },
        { "prop",             "HS HHHHH  HH HH HH HH HH SS HH HH" },
        { "lamp",             "HS HHHSH  HH HH HH HH HH SS HH HH" },
        { "decoration",       "HS HHHHH  HH HH HH HH HH SS HH SK" },
        { "melee lamp",       "HS HHHSH  HH HH HH HH HH SS HH HH" },
        { "melee at hand",    "HS HHHHS  HH HH HH HH HH SS HH HH" },
        { "weapon",           "HS SHHHH  HH HH HH HH HH SS HH HH" },
        { "weapon at hand",   "HS SHHHS  HH HH HH HH HH SS HH HH" },
        { "weapon, flag only", "HS SHHHH  HH HH HH HH HH SS HH HH" },
        { "weapon at a loose hand", "HS SHHHH  HH HH HH HH HH SS HH HH" },
        { "weapon, aiming",   "HS HHHHH  HH HH HH HH HH SS SH HH" },
        { "prop at hand",     "HS HHHHH  HH HH HH HH HH SS HH HH" },
        { "tnt",              "HS HSHHH  HH HH HH HH HH SS HH HH" },
        { "torch",            "HS HHSHH  HH HH HH HH HH SS HH HH" },
        { "dark torch",       "HS HHKHH  HH HH HH HH HH SS HH HH" },
        { "torch at hand",    "HS HHKHS  HH HH HH HH HH SS HH HH" },
        { "unknown",          "KK KKKKH  KK KK KK KK KK KK KK KK" },
        { "unknown, aiming",  "KK HKKKH  KK KK KK KK KK KK SH KK" },
    };

    /// <summary>
    /// Taking "hand, pistol" as an example, its second group SHKHS means shoot shown, TNT hidden,
    /// hand-hold kept, lamp hidden and hold-weapon shown. The kept one must therefore be open after
    /// the first pass and closed after the second, while the shown ones must be open after both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void The_panel_fits_the_selection(string selection, string row)
    {
        var expected = row.Replace(" ", "");
        foreach (bool openBefore in new[] { true, false })
        {
            // Each pass gets a new stage, so nothing the first frame changed can leak into the
            // second pass.
            using var stage = new ControlsStage();
            bool aiming = Arrange(stage, selection);
            var controls = Controls(stage.ui);
            // Catches a row with a missing or extra letter, and a control added to the list
            // without a column in the table, before the letters are matched to the wrong controls.
            Assert.Equal(expected.Length, controls.Length);
            for (int i = 0; i < controls.Length; i++)
            {
                // The object-aim joysticks stay closed unless the row is about aiming: an open one hides the shoot button.
                bool open = i == AimRight ? aiming : i == AimLeft ? false : openBefore;
                controls[i]!.SetActive(open);
            }
            stage.Step();
            for (int i = 0; i < controls.Length; i++)
            {
                // Must repeat the choice made before the frame, because a K is judged against it.
                bool before = i == AimRight ? aiming : i == AimLeft ? false : openBefore;
                bool want = expected[i] switch { 'S' => true, 'H' => false, _ => before };
                Assert.True(want == controls[i]!.activeSelf, $"{selection}, all {(openBefore ? "open" : "closed")} before: control {i} ({controls[i]!.name}) should be {(want ? "shown" : "hidden")}");
            }
        }
    }

    /// <summary>Puts the selection of a row in place; true when an object-aim joystick is open.</summary>
    static bool Arrange(ControlsStage s, string selection)
    {
        // Rows are told apart by words in their names, so renaming a row can change what is built
        // here. The shared selection data and the spawned objects are set up without running a
        // frame; the caller does that after it has set the controls.
        var data = s.data;
        switch (selection)
        {
            case "nothing": data.ClearSelection(); return false;
            // Selects by tag and name alone, with no object spawned for it. The tag is neither a
            // ragdoll's nor an object's, so the panel has to leave nearly all its controls as they
            // were.
            case "unknown": data.Select("Untagged", "Sign"); return false;
            case "unknown, aiming": data.Select("Untagged", "Sign"); return true;
        }
        // "hand" is matched only at the start, because rows such as "prop at hand" and "torch at
        // hand" contain the word but select an object. "walker, hand" gets in through "walker".
        if (selection.Contains("ragdoll") || selection.Contains("walker") || selection.StartsWith("hand"))
        {
            var r = s.Ragdoll();
            s.Select(r);
            var stand = s.Stand(r);
            if (selection.Contains("dead")) r.GetComponent<RagdollScript>()!.ragdollIsDead = true;
            // Matches "walking ragdoll", "dead walker" and "walker, hand". Walking by itself takes
            // both flags.
            if (selection.Contains("walk")) stand.ragdollIsWalking = stand.automaticWalk = true;
            // Only the row about the moves has a character with attacks; the others are NPCs, without any.
            r.GetComponent<CharacterSpecialAttacksScript>()!.ragdollCharacterType =
                selection == "ragdoll moves" ? ragdollCharacterTypes.normalRagdoll : ragdollCharacterTypes.NPC;
            if (selection.Contains("hand")) data.ragdollRightHandIsSelected = true;
            // "hand, empty" and "walker, hand" give null here, so the hand is selected but the
            // flag for a held weapon is not set.
            string? held = selection switch { "hand, pistol" => Tags.Weapon, "hand, sword" => Tags.MeleeWeapon, "hand, torch" => Tags.HandHoldObject, _ => null };
            if (held != null)
            {
                // A plain sprite serves as the held item. Its tag and its place under the right
                // lower arm tell the panel what the hand holds, and a torch also needs an active
                // HandHoldObjectScript.
                var item = s.host.Spawn("BloodSplashSprite", new(0, 2));
                item.tag = held;
                if (held == Tags.HandHoldObject) item.AddComponent<HandHoldObjectScript>().activeObject = true;
                item.transform.SetParent(r.transform.Find(Tags.RightLowerArmName));
                data.ragdollRightHandHasAWeapon = true;
            }
            return false;
        }
        // The arms are tried from the top. "melee lamp" becomes a melee weapon here and gets its
        // lamp script below, while "prop", "lamp" and "decoration" fall through to the plain
        // object tag.
        string tag = selection switch
        {
            _ when selection.StartsWith("melee") => Tags.MeleeWeapon,
            _ when selection.StartsWith("weapon") => Tags.Weapon,
            _ when selection.StartsWith("tnt") => Tags.TNTBox,
            _ when selection.Contains("torch") => Tags.HandHoldObject,
            _ => Tags.Object,
        };
        var o = s.Prop(tag);
        if (selection.Contains("lamp")) o.AddComponent<LampObjectScript>();
        if (selection == "decoration") s.Props(o).isDecoration = true;
        // "dark torch" and "torch at hand" are both left inactive, and their rows expect the
        // hand-hold button to be kept; only the plain "torch" row expects it to be shown.
        if (tag == Tags.HandHoldObject) o.AddComponent<HandHoldObjectScript>().activeObject = !selection.Contains("dark") && !selection.Contains("at hand");
        else if (tag == Tags.Weapon) o.AddComponent<WeaponsScript>();
        else if (tag == Tags.MeleeWeapon) o.AddComponent<MeleeWeaponScript>();
        // Both phrases are needed: "weapon at a loose hand" does not contain "at hand".
        if (selection.Contains("at hand") || selection.Contains("loose hand"))
        {
            // The item's trigger lies on the right hand of a ragdoll, frozen unless the row says loose.
            var r = s.Ragdoll(x: -6f);
            // Freezing decides the hold-weapon button: "weapon at hand" expects it shown, "weapon
            // at a loose hand" expects it hidden though the item lies in the same place. This
            // ragdoll is only spawned, never selected, so the panel still shows the object's
            // controls.
            s.Stand(r).ragdollIsFreezed = !selection.Contains("loose");
            o.AddComponent<Platform.Physics.BoxCollider2D>().isTrigger = true;
            o.transform.position = r.transform.Find(Tags.RightLowerArmName)!.position;
        }
        // Another item at a hand set the shared flag; this one touches nothing.
        if (selection.Contains("flag only")) data.theWeaponTouchingHand = true;
        s.Select(o);
        return selection.Contains("aiming");
    }

    public static TheoryData<bool, bool, bool, bool, string, float, string, string> RagdollIcons => new()
    {
        // frozen, facing right, walking by itself, followed → freeze sprite, turn icon x, walk sprite, follow sprite
        { false, true, false, false, "icon-freeze-off", -0.25f, "icon-walk", "icon-follow-off" },
        { true, false, true, true, "icon-freeze-on", 0.25f, "icon-walk-stop", "icon-follow-on" },
    };

    [Theory]
    [MemberData(nameof(RagdollIcons))]
    public void The_ragdoll_icons_show_the_selected_ragdolls_state(bool frozen, bool right, bool walking, bool followed, string freeze, float turnX, string walk, string follow)
    {
        using var s = new ControlsStage();
        var r = s.Ragdoll();
        var stand = s.Stand(r);
        s.Select(r);
        var icon = s.ui.ragdollDirectionButtonIcon!.transform;
        // The odd 7 proves that the frame writes the horizontal scale, to -0.25 for right and 0.25
        // for left. The 0.5 proves that it leaves the vertical scale alone.
        icon.localScale = new(7f, 0.5f);
        stand.ragdollIsFreezed = frozen;
        stand.ragdollFacingRight = right;
        stand.ragdollIsWalking = stand.automaticWalk = walking;
        stand.cameraIsFollowingThisObject = followed;
        s.host.Step();
        Assert.Equal(freeze, ControlsStage.SpriteName(s.ui.ragdollFreezeButtonIcon));
        Assert.Equal((turnX, 0.5f), (icon.localScale.X, icon.localScale.Y));
        Assert.Equal(walk, ControlsStage.SpriteName(s.ui.ragdollWalkButtonIcon));
        Assert.Equal(follow, ControlsStage.SpriteName(s.ui.ragdollCameraFollowButtonIcon));
        // The turn icon's picture follows its mirror, after the frame's updates.
        s.host.Step();
        Assert.Equal(right ? "icon-face-right" : "icon-face-left", ControlsStage.SpriteName(icon.gameObject.GetComponent<Platform.UI.Image>()));
    }

    [Theory]
    [InlineData(false, true, false, false, "icon-freeze-off", -0.25f, "icon-decoration-off", "icon-follow-off")]
    [InlineData(true, false, true, true, "icon-freeze-on", 0.25f, "icon-decoration-on", "icon-follow-on")]
    public void The_object_icons_show_the_selected_objects_state(bool frozen, bool right, bool decoration, bool followed, string freeze, float turnX, string deco, string follow)
    {
        using var s = new ControlsStage();
        var o = s.Prop();
        var props = s.Props(o);
        s.Select(o);
        var icon = s.ui.objectDirectionButtonIcon!.transform;
        // Same check as for the ragdoll's icon: x must be overwritten and y must survive.
        icon.localScale = new(7f, 0.5f);
        props.objectIsFreezed = frozen;
        props.objectFacingRight = right;
        props.isDecoration = decoration;
        props.cameraIsFollowingThisObject = followed;
        s.host.Step();
        Assert.Equal(freeze, ControlsStage.SpriteName(s.ui.objectFreezeButtonIcon));
        Assert.Equal((turnX, 0.5f), (icon.localScale.X, icon.localScale.Y));
        Assert.Equal(deco, ControlsStage.SpriteName(s.ui.decorationButtonIcon));
        Assert.Equal(follow, ControlsStage.SpriteName(s.ui.objectCameraFollowButtonIcon));
    }

    [Fact]
    public void While_a_ragdoll_walks_by_itself_the_speed_slider_shows_its_value_every_frame()
    {
        using var s = new ControlsStage();
        var r = s.Ragdoll();
        var stand = s.Stand(r);
        s.Select(r);
        stand.ragdollIsWalking = stand.automaticWalk = true;
        stand.ragdollWalkSpeedSliderValue = 0.6f;
        s.Step();
        Assert.Equal(0.6f, s.ui.ragdollWalkSpeedSlider!.value);
        // The selection does not change between the two frames, so the second value can reach the
        // slider only if the panel copies it again each frame, not just when a ragdoll is
        // selected.
        stand.ragdollWalkSpeedSliderValue = 0.2f;
        s.Step();
        Assert.Equal(0.2f, s.ui.ragdollWalkSpeedSlider!.value);
    }

    [Theory]
    [InlineData("Park")]
    [InlineData("Warehouse")]
    [InlineData("NightStreet")]
    public void Every_map_lays_down_the_whole_panel(string map)
    {
        using var s = new ControlsStage(map);
        var ui = s.ui;
        foreach (var c in Controls(ui)) Assert.NotNull(c);
        Assert.All(new object?[]
        {
            ui.moveCameraButtonIcon, ui.ragdollFreezeButtonIcon, ui.objectFreezeButtonIcon, ui.ragdollDirectionButtonIcon, ui.objectDirectionButtonIcon,
            ui.ragdollWalkButtonIcon, ui.ragdollCameraFollowButtonIcon, ui.objectCameraFollowButtonIcon, ui.changeLightButtonIcon, ui.decorationButtonIcon,
            ui.globalLightSlider, ui.crystalsGiftTimerText, ui.crystalsGiftFadeOut, ui.smallButtonToHideRightButtons02, ui.smallButtonForGlobalLightSlider,
        }, Assert.NotNull);
        foreach (var sprites in new[] { ui.moveCameraButtonIconSprites, ui.freezeButtonIconSprites, ui.ragdollWalkButtonIconSprites, ui.ragdollCameraFollowButtonIconSprites, ui.decorationButtonIconSprites, ui.changeLightButtonIconSprites })
        {
            // Each icon switches between two sprites. Their names must differ because the other
            // tests recognise an icon's state by its sprite name.
            Assert.Equal(2, sprites.Length);
            Assert.NotEqual(sprites[0].name, sprites[1].name);
        }
        // The period has to be longer than the 60 seconds between touch checks, or the gift would
        // be paid before the first of them.
        Assert.True(ui.crystalsGiftAmount > 0 && ui.startingTimeCrystalsGiftTimer > 60);
    }
}
