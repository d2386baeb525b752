using Ragyard.Game.Controls;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Controls;

/// <summary>The small show/hide buttons, closing open controls when another object is picked, and the second right-hand panel.</summary>
public class SmallButtonTests
{
    const string Bottom = "BottomControls/";

    static float Arrow(SceneObject? smallButton) => smallButton!.GetComponent<SmallButtonsForShowAndHideUIScript>()!.buttonIcon!.transform.localScale.X;

    [Theory]
    [InlineData("ragdoll", "SmallButtonForRagdollWalkJoystick", "RagdollWalkJoystick")]
    [InlineData("ragdoll", "SmallButtonForRagdollJumpButton", "RagdollJumpButton")]
    [InlineData("hand", "SmallButtonForWeaponAimJoystick", "WeaponAimJoystick")]
    [InlineData("walker", "SmallButtonForRagdollAutomaticWalkSlider", "RagdollWalkSpeedSlider")]
    [InlineData("prop", "SmallButtonForObjectsAimJoystickRight", "ObjectsAimJoystickRight")]
    [InlineData("prop", "SmallButtonForObjectsAimJoystickLeft", "ObjectsAimJoystickLeft")]
    [InlineData("decoration", "SmallButtonForDecorationSortingLayerButtons", "DecorationSortingLayerButtons")]
    public void A_small_button_opens_and_closes_its_control_and_turns_its_arrow(string selection, string button, string control)
    {
        using var s = new ControlsStage();
        if (selection == "prop" || selection == "decoration")
        {
            var o = s.Prop();
            s.Props(o).isDecoration = selection == "decoration";
            s.Select(o);
        }
        else
        {
            var r = s.Ragdoll();
            s.Select(r);
            if (selection == "hand") s.data.ragdollRightHandIsSelected = true;
            if (selection == "walker") s.Stand(r).ragdollIsWalking = s.Stand(r).automaticWalk = true;
        }
        s.Step();
        var small = s.At(Bottom + button);
        var target = control.StartsWith("ObjectsAim") ? s.At(control) : s.At(Bottom + control);
        Assert.True(small.activeInHierarchy);
        Assert.False(target.activeSelf);

        s.Click(Bottom + button);
        Assert.True(target.activeInHierarchy);
        Assert.True(Arrow(small) < 0f);
        Assert.Equal("arrow-open", ControlsStage.SpriteName(small.transform.Find("Arrow")!.gameObject.GetComponent<Platform.UI.Image>()));

        s.Click(Bottom + button);
        Assert.False(target.activeSelf);
        Assert.True(Arrow(small) > 0f);
    }

    [Theory]
    [InlineData("SmallButtonForWeaponAimJoystick", "SmallButtonForSpecialAttacksButtons")]
    [InlineData("SmallButtonForSpecialAttacksButtons", "SmallButtonForWeaponAimJoystick")]
    public void The_weapon_aim_joystick_and_the_special_attacks_never_stay_open_together(string first, string second)
    {
        using var s = new ControlsStage();
        var r = s.Ragdoll();
        s.Select(r);
        s.data.ragdollRightHandIsSelected = true;
        s.data.characterSelectedHasSpecialAttacks = true;
        s.Step();
        s.Click(Bottom + first);
        s.Click(Bottom + second);
        var ui = s.ui;
        bool aimFirst = first.Contains("WeaponAim");
        Assert.Equal(!aimFirst, ui.weaponAimJoystick!.gameObject.activeSelf);
        Assert.Equal(aimFirst, ui.specialAttacksButtons!.activeSelf);
        // The closed one's arrow is back to closed, the open one's open.
        Assert.True(Arrow(s.At(Bottom + first)) > 0f);
        Assert.True(Arrow(s.At(Bottom + second)) < 0f);
    }

    [Theory]
    [InlineData("SmallButtonForObjectsAimJoystickRight", "SmallButtonForObjectsAimJoystickLeft")]
    [InlineData("SmallButtonForObjectsAimJoystickLeft", "SmallButtonForObjectsAimJoystickRight")]
    public void The_two_object_aim_joysticks_never_stay_open_together(string first, string second)
    {
        using var s = new ControlsStage();
        s.Select(s.Prop());
        s.Step();
        s.Click(Bottom + first);
        s.Click(Bottom + second);
        bool rightFirst = first.EndsWith("Right");
        Assert.Equal(!rightFirst, s.ui.objectsAimJoystickRight!.gameObject.activeSelf);
        Assert.Equal(rightFirst, s.ui.objectsAimJoystickLeft!.gameObject.activeSelf);
        Assert.True(Arrow(s.At(Bottom + first)) > 0f);
        Assert.True(Arrow(s.At(Bottom + second)) < 0f);
    }

    [Fact]
    public void A_small_button_hidden_with_its_arrow_open_comes_back_closed()
    {
        using var s = new ControlsStage();
        var r = s.Ragdoll();
        s.Select(r);
        s.Step();
        s.Click(Bottom + "SmallButtonForRagdollJumpButton");
        var small = s.ui.smallButtonForRagdollJumpButton!;
        Assert.True(Arrow(small) < 0f);
        r.GetComponent<Ragyard.Game.Ragdoll.RagdollScript>()!.ragdollIsDead = true;
        s.Step();
        Assert.False(small.activeSelf);
        Assert.True(Arrow(small) > 0f);
    }

    public static TheoryData<string, string[]> Resets => new()
    {
        // tag of the outgoing selection → the controls it closes (with their small buttons)
        { Tags.Ragdoll, ["ragdollWalkJoystick", "ragdollJumpButton", "specialAttacksButtons"] },
        { Tags.Object, ["objectsAimJoystickRight", "decorationSortingLayerButtons"] },
        { Tags.Weapon, ["objectsAimJoystickLeft", "decorationSortingLayerButtons"] },
        { Tags.TNTBox, ["objectsAimJoystickRight", "decorationSortingLayerButtons"] },
        { Tags.MeleeWeapon, ["objectsAimJoystickLeft", "decorationSortingLayerButtons"] },
        { Tags.HandHoldObject, [] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Resets))]
    public void Picking_another_object_closes_the_open_controls_of_the_outgoing_kind(string tag, string[] closed)
    {
        using var s = new ControlsStage();
        var ui = s.ui;
        (string field, SceneObject control, SceneObject small)[] all =
        [
            ("ragdollWalkJoystick", ui.ragdollWalkJoystick!.gameObject, ui.smallButtonForRagdollWalkJoystick!),
            ("ragdollJumpButton", ui.ragdollJumpButton!, ui.smallButtonForRagdollJumpButton!),
            ("specialAttacksButtons", ui.specialAttacksButtons!, ui.smallButtonForSpecialAttacksButtons!),
            ("objectsAimJoystickRight", ui.objectsAimJoystickRight!.gameObject, ui.smallButtonForObjectsAimJoystickRight!),
            ("objectsAimJoystickLeft", ui.objectsAimJoystickLeft!.gameObject, ui.smallButtonForObjectsAimJoystickLeft!),
            ("decorationSortingLayerButtons", ui.decorationSortingLayerButtons!, ui.smallButtonForDecorationSortingLayerButtons!),
            ("weaponAimJoystick", ui.weaponAimJoystick!.gameObject, ui.smallButtonForWeaponAimJoystick!),
            ("ragdollWalkSpeedSlider", ui.ragdollWalkSpeedSlider!.gameObject, ui.smallButtonForRagdollAutomaticWalkSlider!),
        ];
        bool leftAim = tag == Tags.Weapon || tag == Tags.MeleeWeapon;
        foreach (var (field, control, small) in all)
        {
            // The two object-aim joysticks are never open together.
            bool open = field != (leftAim ? "objectsAimJoystickRight" : "objectsAimJoystickLeft");
            control.SetActive(open);
            small.SetActive(true);
            small.GetComponent<SmallButtonsForShowAndHideUIScript>()!.ChangeSmallButtonIcon();
        }
        s.data.Select(tag, tag.Length == 0 ? "" : "Outgoing");
        ui.ResetSmallButtonsWhenSelectNewObject();
        foreach (var (field, control, small) in all)
        {
            bool wasOpen = field != (leftAim ? "objectsAimJoystickRight" : "objectsAimJoystickLeft");
            bool closes = Array.IndexOf(closed, field) >= 0;
            Assert.True(control.activeSelf == (wasOpen && !closes), $"{field} should be {(wasOpen && !closes ? "open" : "closed")}");
            Assert.True(small.activeSelf == !closes, $"the small button of {field}");
            Assert.True((Arrow(small) > 0f) == closes, $"the arrow of {field}");
        }
    }

    [Fact]
    public void Placing_a_ragdoll_from_the_palette_closes_the_open_ragdoll_controls()
    {
        using var s = new ControlsStage();
        var first = s.session.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new(-4, 2));
        s.Click(Bottom + "SmallButtonForRagdollJumpButton");
        s.Click(Bottom + "SmallButtonForRagdollWalkJoystick");
        s.session.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new(4, 2));
        Assert.False(s.ui.ragdollJumpButton!.activeSelf);
        Assert.False(s.ui.ragdollWalkJoystick!.gameObject.activeSelf);
        Assert.True(Arrow(s.ui.smallButtonForRagdollJumpButton) > 0f);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.55f, true)]
    public void Opening_the_second_panel_clears_the_selection_and_offers_the_light_slider_only_when_dimmed(float intensity, bool offered)
    {
        using var s = new ControlsStage();
        var light = s.scene.FindWithTag(Tags.GlobalLight2D)!.GetComponent<Light2D>()!;
        light.intensity = intensity;
        var crate = s.Prop();
        s.Select(crate);
        s.Step();
        s.Click("OpenRightButtons02");
        Assert.Equal(("", ""), (s.data.whatIsSelectedTag, s.data.whatIsSelectedName));
        Assert.True(s.At("RightButtons02").activeInHierarchy);
        Assert.True(s.ui.smallButtonToHideRightButtons02!.activeInHierarchy);
        Assert.False(s.ui.objectsButtons!.activeSelf);
        Assert.Equal(offered, s.ui.smallButtonForGlobalLightSlider!.activeInHierarchy);
    }

    [Fact]
    public void Selecting_anything_closes_the_second_panel_with_the_light_slider()
    {
        using var s = new ControlsStage();
        s.scene.FindWithTag(Tags.GlobalLight2D)!.GetComponent<Light2D>()!.intensity = 0.55f;
        var crate = s.Prop();
        s.Click("OpenRightButtons02");
        s.Click("RightButtons02/SmallButtonForGlobalLightSlider");
        Assert.True(s.ui.globalLightSlider!.gameObject.activeInHierarchy);
        Assert.Equal(0.55f, s.ui.globalLightSlider.value);

        s.Select(crate);
        s.Step();
        Assert.False(s.At("RightButtons02").activeSelf);
        Assert.False(s.ui.smallButtonToHideRightButtons02!.activeSelf);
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
        Assert.False(s.ui.globalLightSlider!.gameObject.activeSelf);
        Assert.False(s.ui.smallButtonForGlobalLightSlider!.activeSelf);
    }
}
