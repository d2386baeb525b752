/*
 * Covers the small buttons that show and hide a control, how a change of selection closes controls
 * left open, and the second right-hand panel with its light slider. Pick puts an object in the
 * map, sets the state that makes the bottom row offer certain small buttons, and steps a frame so
 * that they appear. Arrow then reads a small button's state from the sign of its icon's X scale,
 * positive for closed and negative for open. The tests compare that sign with whether the control
 * is active, because the two must change together.
 */
using Ragyard.Game.Controls;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Controls;

/// <summary>The small show/hide buttons, closing open controls when another object is picked, and the second right-hand panel.</summary>
public class SmallButtonTests
{
    // The controls that hide behind small buttons, by their paths under the canvas.
    static class Control
    {
        public const string Walk = "BottomControls/RagdollWalkJoystick";
        public const string Jump = "BottomControls/RagdollJumpButton";
        public const string Special = "BottomControls/SpecialAttacksButtons";
        public const string WeaponAim = "BottomControls/WeaponAimJoystick";
        public const string WalkSpeed = "BottomControls/RagdollWalkSpeedSlider";
        /// <summary>
        /// The two object-aim joysticks sit directly under the canvas, although their small buttons
        /// are in the bottom row with the rest.
        /// </summary>
        public const string AimRight = "ObjectsAimJoystickRight";
        public const string AimLeft = "ObjectsAimJoystickLeft";
        public const string Layers = "BottomControls/DecorationSortingLayerButtons";
    }

    // Their small buttons, which all sit in the bottom row.
    static class Small
    {
        public const string Walk = "BottomControls/SmallButtonForRagdollWalkJoystick";
        public const string Jump = "BottomControls/SmallButtonForRagdollJumpButton";
        public const string Special = "BottomControls/SmallButtonForSpecialAttacksButtons";
        public const string WeaponAim = "BottomControls/SmallButtonForWeaponAimJoystick";
        public const string WalkSpeed = "BottomControls/SmallButtonForRagdollAutomaticWalkSlider";
        public const string AimRight = "BottomControls/SmallButtonForObjectsAimJoystickRight";
        public const string AimLeft = "BottomControls/SmallButtonForObjectsAimJoystickLeft";
        public const string Layers = "BottomControls/SmallButtonForDecorationSortingLayerButtons";
    }

    /// <summary>
    /// Ties a control to the small button that opens it. The reset test walks this table, so a
    /// control missing here would go unchecked there.
    /// </summary>
    static readonly (string control, string small)[] Pairs =
    [
        (Control.Walk, Small.Walk),
        (Control.Jump, Small.Jump),
        (Control.Special, Small.Special),
        (Control.WeaponAim, Small.WeaponAim),
        (Control.WalkSpeed, Small.WalkSpeed),
        (Control.AimRight, Small.AimRight),
        (Control.AimLeft, Small.AimLeft),
        (Control.Layers, Small.Layers),
    ];

    /// <summary>
    /// Works on inactive buttons as well, so a test can check the arrow of a small button that has
    /// just been hidden. A missing button or icon fails the test with an exception.
    /// </summary>
    static float Arrow(SceneObject? smallButton) => smallButton!.GetComponent<SmallButtonsForShowAndHideUIScript>()!.buttonIcon!.transform.localScale.X;

    /// <summary>Puts something in the map and selects it, so that the bottom row offers its small buttons.</summary>
    static void Pick(ControlsStage s, string selection)
    {
        switch (selection)
        {
            case "prop":
            case "decoration":
                var o = s.Prop();
                // Writes the flag alone, without the decoration command, so collisions and the
                // decoration list stay untouched; the bottom row needs no more than this.
                s.Props(o).isDecoration = selection == "decoration";
                s.Select(o);
                break;
            case "ragdoll":
            case "hand":
            case "armed hand":
            case "walker":
                var r = s.Ragdoll();
                s.Select(r);
                if (selection is "hand" or "armed hand") s.data.ragdollRightHandIsSelected = true;
                // With special attacks as well as a selected hand, the row offers both the weapon
                // aim and the special attacks, the two that share a place.
                if (selection == "armed hand") s.data.characterSelectedHasSpecialAttacks = true;
                // Both flags are needed: automatic walking brings up the speed slider, while
                // walking alone is also the joystick's state.
                if (selection == "walker") s.Stand(r).ragdollIsWalking = s.Stand(r).automaticWalk = true;
                break;
            default:
                // A misspelt selection in the test data stops here with its name, not later as a
                // puzzling missing button.
                throw new ArgumentException($"No selection \"{selection}\".", nameof(selection));
        }
        // The row catches up with the selection during a frame; without this step the small
        // buttons would not be there to click.
        s.Step();
    }

    [Theory]
    [InlineData("ragdoll", Small.Walk, Control.Walk)]
    [InlineData("ragdoll", Small.Jump, Control.Jump)]
    [InlineData("hand", Small.WeaponAim, Control.WeaponAim)]
    [InlineData("walker", Small.WalkSpeed, Control.WalkSpeed)]
    [InlineData("prop", Small.AimRight, Control.AimRight)]
    [InlineData("prop", Small.AimLeft, Control.AimLeft)]
    [InlineData("decoration", Small.Layers, Control.Layers)]
    public void A_small_button_opens_and_closes_its_control_and_turns_its_arrow(string selection, string button, string control)
    {
        using var s = new ControlsStage();
        Pick(s, selection);
        var small = s.At(button);
        var target = s.At(control);
        Assert.True(small.activeInHierarchy);
        Assert.False(target.activeSelf);
        Assert.True(Arrow(small) > 0f);

        s.Click(button);
        // Open means visible with its parents, hence activeInHierarchy. For closed, activeSelf is
        // read, which proves that the control itself was switched off and not merely hidden by a
        // parent.
        Assert.True(target.activeInHierarchy);
        Assert.True(Arrow(small) < 0f);
        // Opening also changes the arrow's picture, not just its direction.
        Assert.Equal("arrow-open", ControlsStage.SpriteName(small.transform.Find("Arrow")!.gameObject.GetComponent<Platform.UI.Image>()));

        s.Click(button);
        Assert.False(target.activeSelf);
        Assert.True(Arrow(small) > 0f);
    }

    // Each pair shares its place on the screen, so opening one closes the other.
    [Theory]
    [InlineData("armed hand", Small.WeaponAim, Small.Special, Control.Special, Control.WeaponAim, Small.Special, Small.WeaponAim)]
    [InlineData("armed hand", Small.Special, Small.WeaponAim, Control.WeaponAim, Control.Special, Small.WeaponAim, Small.Special)]
    [InlineData("prop", Small.AimRight, Small.AimLeft, Control.AimLeft, Control.AimRight, Small.AimLeft, Small.AimRight)]
    [InlineData("prop", Small.AimLeft, Small.AimRight, Control.AimRight, Control.AimLeft, Small.AimRight, Small.AimLeft)]
    public void Two_controls_that_share_a_place_never_stay_open_together(
        string selection, string firstClick, string secondClick, string shown, string hidden, string openArrow, string closedArrow)
    {
        // In the third data row, for instance, the right aim joystick is opened and then the left
        // one: the left must be visible with its arrow open, the right hidden with its arrow
        // closed. The data holds both orders of each pair.
        using var s = new ControlsStage();
        Pick(s, selection);
        s.Click(firstClick);
        s.Click(secondClick);
        Assert.True(s.At(shown).activeInHierarchy, $"{shown} should be shown");
        Assert.False(s.At(hidden).activeSelf, $"{hidden} should be hidden");
        Assert.True(Arrow(s.At(openArrow)) < 0f, $"the arrow of {openArrow} should point open");
        // The first button was not clicked again, so its arrow has to be turned back by the
        // opening of the other control.
        Assert.True(Arrow(s.At(closedArrow)) > 0f, $"the arrow of {closedArrow} should point closed");
    }

    [Fact]
    public void A_small_button_hidden_with_its_arrow_open_comes_back_closed()
    {
        using var s = new ControlsStage();
        var r = s.Ragdoll();
        s.Select(r);
        s.Step();
        s.Click(Small.Jump);
        var small = s.ui.smallButtonForRagdollJumpButton!;
        Assert.True(Arrow(small) < 0f);
        // Death takes the jump button away while its control is still open, so the small button
        // disappears without the click that would have closed its arrow.
        r.GetComponent<Ragyard.Game.Ragdoll.RagdollScript>()!.ragdollIsDead = true;
        s.Step();
        Assert.False(small.activeSelf);
        Assert.True(Arrow(small) > 0f);
    }

    /// <summary>
    /// A row should name each of the eight controls once: the ragdoll row has 1 shut, 3 closing and
    /// 4 staying, the prop row 1, 2 and 5. A control left out would be expected closed beside a
    /// visible small button, like the shut joystick. Held objects and an empty selection close
    /// nothing.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> Resets => new()
    {
        // Every control is open but one of the two object-aim joysticks (they are never open together).
        // Tag of the outgoing selection, the object-aim joystick left closed, the controls that close
        // with their small buttons, the controls that stay open.
        { Tags.Ragdoll, Control.AimLeft, [Control.Walk, Control.Jump, Control.Special], [Control.AimRight, Control.Layers, Control.WeaponAim, Control.WalkSpeed] },
        { Tags.Object, Control.AimLeft, [Control.AimRight, Control.Layers], [Control.Walk, Control.Jump, Control.Special, Control.WeaponAim, Control.WalkSpeed] },
        { Tags.Weapon, Control.AimRight, [Control.AimLeft, Control.Layers], [Control.Walk, Control.Jump, Control.Special, Control.WeaponAim, Control.WalkSpeed] },
        { Tags.TNTBox, Control.AimLeft, [Control.AimRight, Control.Layers], [Control.Walk, Control.Jump, Control.Special, Control.WeaponAim, Control.WalkSpeed] },
        { Tags.MeleeWeapon, Control.AimRight, [Control.AimLeft, Control.Layers], [Control.Walk, Control.Jump, Control.Special, Control.WeaponAim, Control.WalkSpeed] },
        { Tags.HandHoldObject, Control.AimLeft, [], [Control.Walk, Control.Jump, Control.Special, Control.WeaponAim, Control.WalkSpeed, Control.AimRight, Control.Layers] },
        { "", Control.AimRight, [], [Control.Walk, Control.Jump, Control.Special, Control.WeaponAim, Control.WalkSpeed, Control.AimLeft, Control.Layers] },
    };

    [Theory]
    [MemberData(nameof(Resets))]
    public void Picking_another_object_closes_the_open_controls_of_the_outgoing_kind(string tag, string shutAim, string[] closed, string[] stillOpen)
    {
        using var s = new ControlsStage();
        foreach (var (control, small) in Pairs)
        {
            bool open = control != shutAim;
            // The state is set directly because clicking cannot produce it: opening the weapon aim
            // would close the special attacks, which share its place.
            s.At(control).SetActive(open);
            s.At(small).SetActive(true);
            // SetActive opens the control without touching the arrow, so the arrow is flipped here
            // to match.
            if (open) s.At(small).GetComponent<SmallButtonsForShowAndHideUIScript>()!.ChangeSmallButtonIcon();
        }
        // The reset decides by the tag still recorded in the data, so the outgoing selection must
        // be in place before it is called. An empty tag goes with an empty name, meaning nothing
        // is selected.
        s.data.Select(tag, tag.Length == 0 ? "" : "Outgoing");
        s.ui.ResetSmallButtonsWhenSelectNewObject();
        foreach (var (control, small) in Pairs)
        {
            var shownControl = s.At(control).activeSelf;
            var shownSmall = s.At(small).activeSelf;
            var arrowOpen = Arrow(s.At(small)) < 0f;
            // Three outcomes are possible: closed together with its small button, left open as it
            // was, or, for the joystick that began shut, still shut beside a small button that
            // stays.
            if (Array.IndexOf(closed, control) >= 0)
                Assert.True(!shownControl && !shownSmall && !arrowOpen, $"{control} should be hidden with its small button, arrow closed");
            else if (Array.IndexOf(stillOpen, control) >= 0)
                Assert.True(shownControl && shownSmall && arrowOpen, $"{control} should stay open beside its small button, arrow open");
            else
                Assert.True(!shownControl && shownSmall && !arrowOpen, $"{control} should stay closed beside its small button, arrow closed");
        }
    }

    [Fact]
    public void Placing_a_ragdoll_from_the_palette_closes_the_open_ragdoll_controls()
    {
        using var s = new ControlsStage();
        var first = s.session.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new(-4, 2));
        s.Click(Small.Jump);
        s.Click(Small.Walk);
        // Nothing calls the reset here; placing a second ragdoll has to bring it about, even
        // though the outgoing and the new selection are of the same kind.
        s.session.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new(4, 2));
        Assert.False(s.ui.ragdollJumpButton!.activeSelf);
        Assert.False(s.ui.ragdollWalkJoystick!.gameObject.activeSelf);
        Assert.True(Arrow(s.ui.smallButtonForRagdollJumpButton) > 0f);
    }

    /// <summary>
    /// At full light, 1, there is nothing to adjust and the slider's small button stays away; at
    /// 0.55 it is offered.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.55f, true)]
    public void Opening_the_second_panel_clears_the_selection_and_offers_the_light_slider_only_when_dimmed(float intensity, bool offered)
    {
        using var s = new ControlsStage();
        var light = s.scene.FindWithTag(Tags.GlobalLight2D)!.GetComponent<Light2D>()!;
        // Set before the panel is opened, so that the panel finds the light already at this level.
        light.intensity = intensity;
        var crate = s.Prop();
        s.Select(crate);
        s.Step();
        s.Click("OpenRightButtons02");
        Assert.Equal(("", ""), (s.data.whatIsSelectedTag, s.data.whatIsSelectedName));
        Assert.True(s.At("RightButtons02").activeInHierarchy);
        Assert.True(s.ui.smallButtonToHideRightButtons02!.activeInHierarchy);
        // With the selection cleared the object buttons go too, so the two right-hand panels are
        // not shown together.
        Assert.False(s.ui.objectsButtons!.activeSelf);
        Assert.Equal(offered, s.ui.smallButtonForGlobalLightSlider!.activeInHierarchy);
    }

    [Fact]
    public void Selecting_anything_closes_the_second_panel_with_the_light_slider()
    {
        using var s = new ControlsStage();
        // The map must be dimmed, or the small button clicked below would not be offered.
        s.scene.FindWithTag(Tags.GlobalLight2D)!.GetComponent<Light2D>()!.intensity = 0.55f;
        var crate = s.Prop();
        s.Click("OpenRightButtons02");
        s.Click("RightButtons02/SmallButtonForGlobalLightSlider");
        Assert.True(s.ui.globalLightSlider!.gameObject.activeInHierarchy);
        // The slider shows the light's present level when it appears, so opening it does not
        // change the light.
        Assert.Equal(0.55f, s.ui.globalLightSlider.value);

        s.Select(crate);
        // The panel closes in the frame after the selection, not in the call that makes it.
        s.Step();
        Assert.False(s.At("RightButtons02").activeSelf);
        Assert.False(s.ui.smallButtonToHideRightButtons02!.activeSelf);
        // The button that opens the panel must come back, or the panel could not be reached again.
        Assert.True(s.At("OpenRightButtons02").activeSelf);
        Assert.False(s.ui.globalLightSlider.gameObject.activeSelf);
        Assert.False(s.ui.smallButtonForGlobalLightSlider!.activeSelf);
        Assert.True(s.ui.objectsButtons!.activeSelf);
    }

    [Fact]
    public void The_close_button_closes_the_second_panel_and_with_it_the_light_slider()
    {
        using var s = new ControlsStage();
        s.scene.FindWithTag(Tags.GlobalLight2D)!.GetComponent<Light2D>()!.intensity = 0.4f;
        s.Click("OpenRightButtons02");
        s.Click("RightButtons02/SmallButtonForGlobalLightSlider");
        s.Click("CloseRightButtons02");
        Assert.False(s.At("RightButtons02").activeSelf);
        // Read with activeSelf, so the slider must have been switched off itself; being hidden
        // along with the panel would not be enough.
        Assert.False(s.ui.globalLightSlider!.gameObject.activeSelf);
        Assert.False(s.ui.smallButtonForGlobalLightSlider!.activeSelf);
    }
}
