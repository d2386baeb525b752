using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Input;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>
/// A shoot-out, a knife fight and a crossbow shot, played through the controls only: palette drags,
/// touches and drags in the map, button presses and keys, as a player with a mouse and a keyboard would.
/// The test looks at the game's state only to check what the player would see.
/// </summary>
public class WeaponPlaythroughTests
{
    const string People = "InstantiateButtonsHolders/PeoplePanel/HumanButton";
    const string Weapons = "InstantiateButtonsHolders/WeaponsPanel/";
    const string Crate = "InstantiateButtonsHolders/PropsPanel/CrateButton";
    const string Panel = "UICanvas/RightButtons/";

    static void Key(MapSession s, Key key, int held = 1)
    {
        s.host.KeyDown(key);
        s.host.Step(held);
        s.host.KeyUp(key);
        s.host.Step();
    }

    static void Click(MapSession s, string path)
    {
        s.host.Click(path);
        s.host.Step();
    }

    static Vector2 At(SceneObject o) => new(o.transform.position.X, o.transform.position.Y);

    /// <summary>Where the hands of a standing ragdoll are pressed: the middle of the near lower arm, a little up or down.</summary>
    static Vector2 HandSpot(SceneObject ragdoll, float up = 0f) => At(ragdoll.transform.Find(Tags.RightLowerArmName)!.gameObject) + new Vector2(0f, up);

    static Vector2 Fist(SceneObject ragdoll) => ragdoll.transform.Find(Tags.RightLowerArmName)!.TransformPoint(new Vector2(0f, -0.37f));

    /// <summary>Holds the pointer down on a button for a number of frames, then lets go.</summary>
    static void HoldButton(MapSession s, string path, int frames)
    {
        var at = s.At(path).GetComponent<RectTransform>()!.screenRect.center;
        s.PressScreen(at);
        s.host.Step(frames);
        s.Release();
    }

    /// <summary>A lasting blood stain hangs on one of the ragdoll's parts.</summary>
    static bool Bleeds(SceneObject ragdoll)
    {
        var root = ragdoll.transform;
        for (int i = 0; i < root.childCount; i++)
        {
            var part = root.GetChild(i);
            for (int k = 0; k < part.childCount; k++)
                if (part.GetChild(k).gameObject.CompareTag(Tags.RagdollBloodSplash)) return true;
        }
        return false;
    }

    static void DeleteBody(MapSession s, SceneObject ragdoll)
    {
        s.Touch(At(ragdoll.transform.Find("Torso")!.gameObject));
        Assert.Equal(ragdoll.name, s.data.whatIsSelectedName);
        Click(s, Panel + "RagdollButtons/DeleteButton");
    }

    [Fact]
    public void A_player_shoots_with_a_pistol_cuts_with_a_knife_in_the_far_hand_and_sticks_an_arrow_in_a_crate()
    {
        using var s = new MapSession();
        // The gunman, frozen where it stands, and the first target.
        var gunman = s.DragOut(People, new Vector2(-6f, 2.6f));
        var target = s.DragOut(People, new Vector2(1f, 2.6f));
        s.host.Step(60);
        s.Touch(At(gunman.transform.Find("Torso")!.gameObject));
        Key(s, Platform.Input.Key.F);
        Assert.True(gunman.GetComponent<StandScript>()!.ragdollIsFreezed);

        // The pistol onto the right hand: the hand is touched first, then the pistol laid on it and held (H).
        s.Touch(HandSpot(gunman, 0.25f));
        Assert.True(s.data.ragdollRightHandIsSelected);
        var pistol = s.DragOut(Weapons + "PistolButton", Fist(gunman));
        Assert.True(s.controls.holdWeaponButton!.activeSelf, "the hold button is not offered for the pistol on the hand");
        Key(s, Platform.Input.Key.H);
        Assert.Equal(Tags.RightLowerArmName, pistol.transform.parent?.gameObject.name);

        // The right hand selected, the weapon controls opened, and the shoot button held down.
        s.Touch(HandSpot(gunman, -0.05f));
        Assert.True(s.data.ragdollRightHandIsSelected && s.data.ragdollRightHandHasAWeapon);
        Click(s, "UICanvas/BottomControls/SmallButtonForWeaponAimJoystick");
        Assert.True(s.controls.shootButton!.activeSelf);
        var body = target.GetComponent<RagdollScript>()!;
        for (int burst = 0; burst < 10 && !body.ragdollIsDead; burst++) HoldButton(s, Panel + "ShootButton", 30);
        Assert.True(body.ragdollIsDead, "the target outlived ten bursts");
        Assert.True(Bleeds(target), "the target does not bleed");
        Assert.Equal(0, WeaponStage.Damage(gunman));
        s.host.Step(60);
        Assert.False(body.activateRagdollStanding);

        // Thrown: the hand is still the selection, and the hold button drops the pistol.
        Click(s, Panel + "HoldWeaponButton");
        Assert.Null(pistol.transform.parent);
        Assert.False(gunman.GetComponent<StandScript>()!.ragdollRightHandHasAWeapon);
        DeleteBody(s, target);

        // A knife into the far hand: the same spot pressed three times goes from the near hand over the
        // hips to the far hand, which glows; the knife laid there goes into it. The spot is the forearm's
        // middle, a tenth of a unit below the torso's lower edge, so that the torso is never under it.
        var victim = s.DragOut(People, new Vector2(2f, 2.6f));
        s.host.Step(60);
        var spot = HandSpot(gunman, 0f);
        for (int press = 0; press < 3; press++) s.Touch(spot);
        Assert.True(s.data.ragdollLeftHandIsSelected);
        var knife = s.DragOut(Weapons + "KnifeButton", Fist(gunman));
        Key(s, Platform.Input.Key.H);
        Assert.Equal(Tags.LeftLowerArmName, knife.transform.parent?.gameObject.name);

        // The victim's head dragged onto the blade, away and onto it again, until it dies.
        var melee = knife.GetComponent<MeleeWeaponScript>()!;
        var victimBody = victim.GetComponent<RagdollScript>()!;
        var head = victim.transform.Find("Head")!.gameObject;
        for (int pass = 0; pass < 6 && !victimBody.ragdollIsDead; pass++)
        {
            var from = At(head);
            s.Press(from);
            var blade = melee.areaCentre + new Vector2(0.35f, 0.1f);
            for (int i = 1; i <= 20; i++) s.MoveScreen(s.Screen(Vector2.Lerp(from, blade, i / 20f)));
            s.host.Step(10);
            for (int i = 1; i <= 20; i++) s.MoveScreen(s.Screen(Vector2.Lerp(blade, blade + new Vector2(2.5f, 2f), i / 20f)));
            s.Release();
            s.host.Step(20);
        }
        Assert.True(victimBody.ragdollIsDead, "the victim survived the knife");
        Assert.True(Bleeds(victim));
        Assert.Equal(0, WeaponStage.Damage(gunman));

        // The far hand selected again, and the knife thrown.
        var again = HandSpot(gunman, -0.1f);
        for (int press = 0; press < 3 && !s.data.ragdollLeftHandIsSelected; press++) s.Touch(again);
        Assert.True(s.data.ragdollLeftHandIsSelected);
        Click(s, Panel + "HoldWeaponButton");
        Assert.Null(knife.transform.parent);
        DeleteBody(s, victim);

        // A crossbow into the right hand, a crate frozen in the air before it, and one shot.
        s.Touch(HandSpot(gunman, 0.3f));
        var crossbow = s.DragOut(Weapons + "CrossbowButton", Fist(gunman));
        Key(s, Platform.Input.Key.H);
        Assert.Equal(Tags.RightLowerArmName, crossbow.transform.parent?.gameObject.name);
        var crate = s.DragOut(Crate, new Vector2(4f, 3.3f));
        Key(s, Platform.Input.Key.F);
        s.Touch(HandSpot(gunman, -0.2f));
        Assert.True(s.data.ragdollRightHandIsSelected && s.data.ragdollRightHandHasAWeapon);
        HoldButton(s, Panel + "ShootButton", 2);
        s.host.Step(60);
        var arrows = Enumerable.Range(0, crate.transform.childCount).Select(i => crate.transform.GetChild(i).gameObject).Where(o => o.CompareTag(Tags.Arrow)).ToList();
        var arrow = Assert.Single(arrows);
        Assert.Null(arrow.GetComponent<Rigidbody2D>());
    }
}
