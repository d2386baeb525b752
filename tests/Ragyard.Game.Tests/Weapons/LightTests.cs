/*
 * Switches lamps and hand-held lights through the panel's two button functions and compares what
 * shows before and after. State turns a light's visible condition into a short text, such as "lit,
 * flame", which the tests compare with expected strings. A free light is reached by selecting the
 * item itself, a held one by selecting the hand that holds it. The lighter needs the most care,
 * because it has two collider shapes and swaps them only when switched while free.
 */
using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>The hand-held lights and the lamps, switched through the panel's light and lamp commands.</summary>
public class LightTests
{
    /// <summary>Everything a player can see of a light's state: light, flame or glow, picture, and which shape collides.</summary>
    static string State(SceneObject o)
    {
        // The order in which words are added is part of the contract, since the expected strings
        // in the tests are compared whole.
        var parts = new List<string>();
        if (o.GetComponent<LampObjectScript>() is { } lamp)
        {
            parts.Add(lamp.lampLight2D!.enabled ? "lit" : "dark");
            parts.Add(lamp.lampLightEffect!.activeSelf ? "glow" : "no glow");
            return string.Join(", ", parts);
        }
        var light = o.GetComponent<HandHoldObjectScript>()!;
        // The pattern also covers a missing light: null does not match, so it reads as "dark".
        parts.Add(light.handLight is { enabled: true } ? "lit" : "dark");
        // Takes the candle's flame, or else the lighter's. A flashlight has neither, so its state
        // is just "lit" or "dark" with no word about a flame.
        var flame = light.candleFireEffect ?? light.lighterFireEffect;
        if (flame != null) parts.Add(flame.activeSelf ? "flame" : "no flame");
        if (light.handHoldObjectType == HandHoldObjectScript.objectTypes.lighter)
        {
            parts.Add(o.GetComponent<SpriteRenderer>()!.sprite!.name);
            // Index 0 is the closed shape and index 1 the open one.
            parts.Add(light.lighterPolygonColliders[0]!.enabled ? "closed shape" : "open shape");
            // Exactly one of the two shapes may be enabled. The check sits in this helper, so each
            // reading of a lighter's state repeats it.
            Assert.NotEqual(light.lighterPolygonColliders[0]!.enabled, light.lighterPolygonColliders[1]!.enabled);
        }
        return string.Join(", ", parts);
    }

    /// <summary>
    /// The lighter is the only one that starts dark, so its first press lights it while the others
    /// go out.
    /// </summary>
    public static TheoryData<string, string, string> Presses => new()
    {
        // template, its state as it comes out of the palette, after one press
        { "Flashlight", "lit", "dark" },
        { "Candle", "lit, flame", "dark, no flame" },
        { "Lighter", "dark, no flame, light-lighter-closed, closed shape", "lit, flame, light-lighter-open, open shape" },
        { "FloorLamp", "lit, glow", "dark, no glow" },
        { "HangingLamp", "lit, glow", "dark, no glow" },
    };

    /// <summary>
    /// The light is selected once and stays selected, so both presses reach the same object. The
    /// second must restore the whole first state, not only the light.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void One_press_switches_a_free_light_and_a_second_brings_it_back(string template, string first, string switched)
    {
        using var s = new WeaponStage("NightStreet");
        var o = s.host.Spawn(template, new Vector2(0, 6));
        s.Step();
        s.data.Select(o);
        Assert.Equal(first, State(o));
        void Press()
        {
            // Lamps carry the Object tag and answer to the lamp button; the other templates go to
            // the hand-held light button.
            if (o.CompareTag(Tags.Object)) s.ui.LampObjectButtonFunction();
            else s.ui.HandHoldObjectButtonFunction();
            s.Step();
        }
        Press();
        Assert.Equal(switched, State(o));
        Press();
        Assert.Equal(first, State(o));
    }

    /// <summary>
    /// Picture and shape may disagree here: switching in the hand changes sprite, flame and light,
    /// but the collider shape stays as it was when the lighter was taken.
    /// </summary>
    [Fact]
    public void A_held_lighter_changes_picture_flame_and_light_but_keeps_its_shape_and_takes_it_along_when_thrown()
    {
        using var s = new WeaponStage("NightStreet");
        var r = s.Ragdoll(0f);
        var lighter = s.AtHand("Lighter", r);
        s.Hold(lighter);
        Assert.NotNull(lighter.transform.parent);

        s.SelectHand(r, right: true);
        s.ui.HandHoldObjectButtonFunction();
        Assert.Equal("lit, flame, light-lighter-open, closed shape", State(lighter));

        // Thrown open, it still has the closed shape it was taken with; closed again while free, it stays closed.
        s.ui.HoldWeaponButton();
        // The hand is still selected from the switching above, so this press throws the lighter.
        s.Step();
        Assert.Null(lighter.transform.parent);
        Assert.Equal("lit, flame, light-lighter-open, closed shape", State(lighter));
        // Once thrown, the lighter is no longer reached through the hand and has to be selected
        // itself.
        s.data.Select(lighter);
        s.ui.HandHoldObjectButtonFunction();
        Assert.Equal("dark, no flame, light-lighter-closed, closed shape", State(lighter));
    }

    /// <summary>
    /// Holding must ignore collisions for the open shape too. Handling only the first collider
    /// would leave the enabled one, index 1, hitting the holder's own body.
    /// </summary>
    [Fact]
    public void A_held_lighter_whose_open_shape_is_the_enabled_one_does_not_collide_with_its_holder()
    {
        using var s = new WeaponStage("NightStreet");
        var r = s.Ragdoll(0f);
        var lighter = s.AtHand("Lighter", r);
        // Opened on the hand, before it is held: the open shape is the one that collides.
        s.data.Select(lighter);
        // Pressed while the lighter is still free, so this also swaps the enabled shape from
        // closed to open.
        s.ui.HandHoldObjectButtonFunction();
        var open = lighter.GetComponent<HandHoldObjectScript>()!.lighterPolygonColliders[1]!;
        Assert.True(open.enabled);
        s.Hold(lighter);
        Assert.NotNull(lighter.transform.parent);
        // The held lighter is now a child of the arm, so this search also returns its own
        // colliders. The filter drops those, any on its direct children, and triggers, which
        // collide with nothing.
        foreach (var part in r.GetComponentsInChildren<Collider2D>())
            if (!part.isTrigger && part.gameObject != lighter && part.gameObject.transform.parent != lighter.transform)
                Assert.True(s.physics.GetIgnoreCollision(open, part), $"the open lighter collides with {part.gameObject.name}");
    }

    public static TheoryData<bool> Hands => new() { true, false };

    [Theory]
    [MemberData(nameof(Hands))]
    public void With_lights_in_both_hands_the_light_button_switches_only_the_selected_hands(bool right)
    {
        using var s = new WeaponStage("NightStreet");
        var r = s.Ragdoll(0f);
        var flashlight = s.AtHand("Flashlight", r, right: true);
        s.Hold(flashlight);
        var candle = s.AtHand("Candle", r, right: false);
        s.Hold(candle);
        Assert.Equal(WeaponStage.Hand(r, true).transform, flashlight.transform.parent);
        Assert.Equal(WeaponStage.Hand(r, false).transform, candle.transform.parent);

        s.SelectHand(r, right);
        s.ui.HandHoldObjectButtonFunction();
        // With right = true the flashlight goes from lit to dark and the candle keeps its flame;
        // with right = false it is the other way round.
        Assert.Equal(right ? "dark" : "lit", State(flashlight));
        Assert.Equal(right ? "lit, flame" : "dark, no flame", State(candle));

        // The whole ragdoll selected, no hand: nothing switches.
        s.data.Select(r);
        // Both hand flags are cleared explicitly so that only the ragdoll as a whole counts as
        // selected.
        s.data.ragdollRightHandIsSelected = s.data.ragdollLeftHandIsSelected = false;
        s.ui.HandHoldObjectButtonFunction();
        // Unchanged from before the press. For right = true a wrongly handled press would bring
        // the flashlight back to "lit".
        Assert.Equal(right ? "dark" : "lit", State(flashlight));
    }

    public static TheoryData<string, bool> Grips => new()
    {
        { "Flashlight", true }, { "Flashlight", false }, { "Candle", true }, { "Candle", false }, { "Lighter", true }, { "Lighter", false },
    };

    /// <summary>
    /// Every light must sit in the fist; the direction of the beam is checked for the flashlight
    /// alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grips))]
    public void A_held_light_sits_in_the_fist_and_a_flashlight_shines_the_way_the_person_faces(string template, bool facingRight)
    {
        using var s = new WeaponStage("NightStreet");
        var r = s.Ragdoll(0f, facingRight: facingRight);
        var item = s.AtHand(template, r);
        s.Hold(item);
        s.Step(5);
        Assert.NotNull(item.transform.parent);
        var fist = WeaponStage.Grip(r, right: true);
        // Disabled shapes are left out because a lighter always carries one, and a fist inside
        // that shape would prove nothing.
        var shapes = item.GetComponentsInChildren<Collider2D>().Where(c => !c.isTrigger && c.enabled).ToList();
        Assert.Contains(shapes, c => c.OverlapPoint(fist));
        var light = item.GetComponent<HandHoldObjectScript>()!.handLight!;
        if (template != "Flashlight") return;
        var ahead = new Vector2(facingRight ? 5f : -5f, 0f);
        // Both points are needed: a light shining all round would reach the one ahead, but it
        // would reach the one behind as well.
        Assert.True(light.Reaches(fist + ahead) && !light.Reaches(fist - ahead), $"facing {(facingRight ? "right" : "left")}, the beam points the other way");
    }

    /// <summary>
    /// Each button is pressed on something it must refuse, so the passing result is that nothing
    /// changes.
    /// </summary>
    [Fact]
    public void The_lamp_button_switches_only_a_lamp_tagged_as_an_object_and_the_light_button_only_lights()
    {
        using var s = new WeaponStage("NightStreet");
        var lamp = s.host.Spawn("FloorLamp", new Vector2(0, 3));
        var flashlight = s.host.Spawn("Flashlight", new Vector2(3, 3));
        s.Step();
        // A lamp retagged as something else is not a lamp for the button.
        lamp.tag = Tags.MeleeWeapon;
        s.data.Select(lamp);
        s.ui.LampObjectButtonFunction();
        // With the tag changed, neither button may act on the lamp: the first rejects the tag, the
        // second finds no hand-held light.
        s.ui.HandHoldObjectButtonFunction();
        Assert.Equal("lit, glow", State(lamp));
        // The lamp button leaves a hand-held light alone.
        s.data.Select(flashlight);
        s.ui.LampObjectButtonFunction();
        Assert.Equal("lit", State(flashlight));
    }
}
