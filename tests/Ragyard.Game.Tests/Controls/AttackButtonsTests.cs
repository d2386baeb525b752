/*
 * Plays in a MapSession inside the test process: people are dragged out of the panels, touched and
 * made to attack while the frames are stepped by hand. The first test follows which attack buttons
 * show as the selection changes. The second charges one person into another and then toward the
 * right wall until the wall check stops a dash. Physics and buttons change as frames pass, so the
 * steps between the actions are part of each test.
 */
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Platform.Input;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Controls;

/// <summary>
/// Playing with the attack buttons: touching different people, then charging one person into another
/// and on into the wall, through the on-screen buttons and the D key.
/// </summary>
public class AttackButtonsTests
{
    /// <summary>
    /// Panel paths for DragOut leave out the canvas, while the paths below, used with Click and At,
    /// start with UICanvas.
    /// </summary>
    const string People = "InstantiateButtonsHolders/PeoplePanel/";
    const string Moves = "UICanvas/BottomControls/SmallButtonForSpecialAttacksButtons";
    const string Sets = "UICanvas/BottomControls/SpecialAttacksButtons/";
    const string Dash = Sets + "NormalRagdollSpecialAttacksButtons/DashButton";

    /// <summary>
    /// The point to touch on a person, and the point from which a person's movement is measured.
    /// </summary>
    static Vector2 Torso(SceneObject r) => MapSession.Position(r.transform.Find("Torso")!.gameObject);

    /// <summary>
    /// Steps one frame after the click, so the checks that follow see its effect.
    /// </summary>
    static void Click(MapSession s, string path)
    {
        s.host.Click(path);
        s.host.Step();
    }

    /// <summary>The Moves arrow, the fighter's and the zombie's buttons, and the blackboard flag that offers the arrow.</summary>
    static (bool small, bool normal, bool zombie, bool flag) Shown(MapSession s) =>
        (s.At(Moves).activeSelf, s.At(Sets + "NormalRagdollSpecialAttacksButtons").activeSelf,
         s.At(Sets + "ZombieSpecialAttacksButtons").activeSelf, s.data.characterSelectedHasSpecialAttacks);

    [Fact]
    public void A_fighter_brings_up_Dash_a_zombie_Bite_and_Grab_a_passerby_nothing_and_touching_a_crate_keeps_the_last_buttons()
    {
        using var s = new MapSession();
        var person = s.DragOut(People + "HumanButton", new Vector2(-12f, 2.5f));
        var zombie = s.DragOut(People + "ZombieButton", new Vector2(-4f, 2.5f));
        var passerby = s.DragOut(People + "PasserbyButton", new Vector2(4f, 2.5f));
        // A human whose attacks were taken off behaves like a passerby.
        var plain = s.DragOut(People + "HumanButton", new Vector2(12f, 2.5f));
        // Leaves a person from the same button as the first, but without the component, so the
        // difference in buttons comes from the component and not from the kind of person.
        s.scene.Destroy(plain.GetComponent<CharacterSpecialAttacksScript>()!);
        var crate = s.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new Vector2(0f, 8f));
        s.host.Step(30);

        s.Touch(Torso(person));
        Click(s, Moves);
        // The order is arrow, fighter's set, zombie's set, flag: clicking the arrow has opened the
        // fighter's set, and the arrow stays.
        Assert.Equal((true, true, false, true), Shown(s));
        Assert.True(s.At(Dash).activeInHierarchy);

        s.Touch(Torso(zombie));
        // The sets swap without another click on the arrow, because the row was already open.
        Assert.Equal((true, false, true, true), Shown(s));

        s.Touch(Torso(passerby));
        s.host.Step();
        Assert.Equal((false, false, false, false), Shown(s));

        s.Touch(Torso(zombie));
        // Goes from the zombie straight to the person without attacks, so there are buttons on
        // show that have to go away.
        s.Touch(Torso(plain));
        s.host.Step(3);
        Assert.Equal((false, false, false, false), Shown(s));

        // Zombie, then crate: the zombie's buttons stay switched on underneath, and the crate's panel hides the row.
        s.Touch(Torso(zombie));
        s.Touch(MapSession.Position(crate));
        Assert.Equal(crate.name, s.data.whatIsSelectedName);
        var (small, normal, zombieSet, _) = Shown(s);
        Assert.Equal((false, false, true), (small, normal, zombieSet));
        // Shown reads activeSelf, which stays true for the zombie's set although its parent is
        // off. The player sees nothing, since a child of an inactive object isn't active in the
        // hierarchy.
        Assert.False(s.At("UICanvas/BottomControls/SpecialAttacksButtons").activeSelf);
    }

    [Fact]
    public void A_charge_knocks_a_second_person_flying_and_bleeding_and_later_charges_stop_short_of_the_wall()
    {
        using var s = new MapSession();
        var dasher = s.DragOut(People + "HumanButton", new Vector2(-10f, 2.5f));
        var victim = s.DragOut(People + "HumanButton", new Vector2(-4f, 2.5f));
        // Lets both people land and come to rest, so the start position and health are not taken
        // in mid-fall.
        s.host.Step(60);
        var victimStart = Torso(victim);
        var health = victim.GetComponentsInChildren<RagdollPartsScript>().Sum(p => p.ragdollPartCurrentHealth);

        s.Touch(Torso(dasher));
        Assert.Equal(dasher.name, s.data.whatIsSelectedName);
        Click(s, Moves);
        Click(s, Dash);
        float fastest = 0f;
        // The peak speed may last just a frame or so, so each of the 40 frames is sampled, over
        // each body of the person hit.
        for (int i = 0; i < 40; i++)
        {
            s.host.Step();
            foreach (var b in victim.GetComponentsInChildren<Ragyard.Platform.Physics.Rigidbody2D>()) fastest = MathF.Max(fastest, b.velocity.Length());
        }
        Assert.True(fastest > 6f, $"the person hit flew off at {fastest} m/s at most");
        Assert.True(victim.GetComponentsInChildren<RagdollPartsScript>().Sum(p => p.ragdollPartCurrentHealth) < health);
        int stains = 0;
        // Blood is attached to the body parts as tagged children, so it is counted one level below
        // each part.
        foreach (var part in victim.GetComponent<RagdollScript>()!.ragdollParts)
            for (int k = 0; k < part.transform.childCount; k++)
                if (part.transform.GetChild(k).gameObject.CompareTag("RagdollBloodSplash")) stains++;
        Assert.True(stains > 0, "no blood on the person hit");
        s.host.Step(60);
        Assert.True(Vector2.Distance(victimStart, Torso(victim)) > 1f);

        // Then charge after charge with the key toward the right wall, until the wall check stops one.
        var attacks = dasher.GetComponent<CharacterSpecialAttacksScript>()!;
        // Starts left of the middle and crosses the map in several dashes. Twelve is a ceiling
        // that ends the loop if the wall check never stops one; the assertion after the loop then
        // fails.
        for (int dash = 0; dash < 12 && !attacks.dashStoppedByWall; dash++)
        {
            s.Touch(Torso(dasher));
            // The Dash button has to be on view before D is pressed, so the arrow is clicked if
            // the row is closed.
            if (!s.At(Dash).activeInHierarchy) Click(s, Moves);
            s.host.KeyDown(Key.D);
            s.host.Step();
            s.host.KeyUp(Key.D);
            s.host.Step(50);
            // The right wall is at x = 20. Checked after each dash, not just the last: the
            // person's position plus the reach of the wall check must not pass it.
            Assert.True(dasher.transform.position.X + attacks.wallCheckReach <= 20f, $"dash {dash} went to {dasher.transform.position.X}");
        }
        Assert.True(attacks.dashStoppedByWall);
        // Together with the limit of 20 this shows that the dash was stopped near the wall and not
        // somewhere in the open.
        Assert.True(dasher.transform.position.X > 15f);
        s.host.Step(60);
        // A further 60 frames show that the person neither breaks up nor slips through the wall
        // afterwards.
        Assert.False(dasher.isDestroyed);
        Assert.True(dasher.transform.position.X < 20f);
    }
}
