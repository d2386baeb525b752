using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Game.Tests.Weapons;
using Ragyard.Platform.Input;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Aiming;

/// <summary>
/// Aiming a pistol at a target above and ahead and shooting it, then reviving, zombifying and curing
/// that target with syringes, through the controls only: palette drags, touches, the aim stick, keys.
/// </summary>
public class AimAndInjectPlaythroughTests
{
    const string People = "InstantiateButtonsHolders/PeoplePanel/HumanButton";
    const string Syringes = "InstantiateButtonsHolders/SyringesPanel/";

    static Vector2 At(SceneObject o) => new(o.transform.position.X, o.transform.position.Y);

    static void Press(MapSession s, Key key)
    {
        s.host.KeyDown(key);
        s.host.Step();
        s.host.KeyUp(key);
        s.host.Step();
    }

    [Fact]
    public void A_player_aims_a_pistol_up_at_a_target_shoots_it_dead_then_revives_zombifies_and_cures_it_with_syringes()
    {
        using var s = new MapSession();
        var gunman = s.DragOut(People, new Vector2(-6f, 2.6f));
        // The target hangs frozen up and ahead, higher than the gunman's head.
        var target = s.DragOut(People, new Vector2(0f, 7.5f));
        Press(s, Platform.Input.Key.F);
        Assert.True(target.GetComponent<StandScript>()!.ragdollIsFreezed);
        s.host.Step(60);

        s.Touch(At(gunman.transform.Find("Torso")!.gameObject));
        Press(s, Platform.Input.Key.F);
        var hand = gunman.transform.Find(Tags.RightLowerArmName)!;
        s.Touch(At(hand.gameObject) + new Vector2(0f, 0.25f));
        var pistol = s.DragOut("InstantiateButtonsHolders/WeaponsPanel/PistolButton", hand.TransformPoint(new Vector2(0f, -0.37f)));
        Press(s, Platform.Input.Key.H);
        Assert.Equal(Tags.RightLowerArmName, pistol.transform.parent?.gameObject.name);
        // Thawed, so the arm can rise; the hand selected again and the aim stick opened.
        s.Touch(At(gunman.transform.Find("Torso")!.gameObject));
        Press(s, Platform.Input.Key.F);
        s.Touch(At(hand.gameObject));
        Assert.True(s.data.ragdollRightHandIsSelected);
        s.host.Click("UICanvas/BottomControls/SmallButtonForWeaponAimJoystick");
        s.host.Step();
        var stick = s.controls.weaponAimJoystick!;
        Assert.True(stick.gameObject.activeInHierarchy);

        // Pushed up and forward, toward the target, and held there while X fires.
        var rect = stick.gameObject.GetComponent<RectTransform>()!.screenRect;
        var toTarget = Vector2.Normalize(At(target.transform.Find("Torso")!.gameObject) - At(gunman.transform.Find("Torso")!.gameObject));
        s.PressScreen(rect.center + new Vector2(toTarget.X, -toTarget.Y) * rect.width * 0.45f);
        s.host.Step(60);
        var solver = gunman.transform.Find("Right Arm End")!.gameObject.GetComponent<Hinge2DIkSolver>()!;
        Assert.True(solver.active, "the aim stick did not take the arm");
        var body = target.GetComponent<RagdollScript>()!;
        s.host.KeyDown(Platform.Input.Key.X);
        for (int i = 0; i < 600 && !body.ragdollIsDead; i++) s.host.Step();
        s.host.KeyUp(Platform.Input.Key.X);
        s.Release();
        Assert.True(body.ragdollIsDead, "the aimed pistol never killed the target above and ahead");
        Assert.Equal(0, WeaponStage.Damage(gunman));

        // The syringes, each dragged out of its tab onto the dead target's torso.
        var torso = At(target.transform.Find("Torso")!.gameObject);
        s.DragOut(Syringes + "SyringeReviveButton", torso);
        Assert.False(body.ragdollIsDead, "the revive syringe did not revive it");
        s.host.Step(60);
        s.DragOut(Syringes + "SyringeZombieButton", torso);
        Assert.Equal(RagdollScript.ragdollStates.zombie, body.ragdollState);
        Assert.Equal("zombie-head", target.transform.Find("Head")!.gameObject.GetComponent<Platform.Rendering.SpriteRenderer>()!.sprite?.name);
        s.host.Step(60);
        s.DragOut(Syringes + "SyringeCureButton", torso);
        s.host.Step(60);
        Assert.Equal(RagdollScript.ragdollStates.human, body.ragdollState);
        Assert.False(body.ragdollIsDead);
    }
}
