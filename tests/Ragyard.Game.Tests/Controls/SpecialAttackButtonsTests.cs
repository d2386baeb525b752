using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Platform.Input;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Controls;

/// <summary>
/// The attack buttons as a player meets them: which buttons each person brings up when touched, and a
/// dash pressed through the controls into a second person and then toward the map's wall.
/// </summary>
public class SpecialAttackButtonsTests
{
    const string People = "InstantiateButtonsHolders/PeoplePanel/";
    const string Moves = "UICanvas/BottomControls/SmallButtonForSpecialAttacksButtons";
    const string Sets = "UICanvas/BottomControls/SpecialAttacksButtons/";
    const string Dash = Sets + "NormalRagdollSpecialAttacksButtons/DashButton";

    static Vector2 Torso(SceneObject r) => MapSession.Position(r.transform.Find("Torso")!.gameObject);

    static void Click(MapSession s, string path)
    {
        s.host.Click(path);
        s.host.Step();
    }

    /// <summary>What the panel shows of the attacks: the small button, the two sets, and the flag behind the small button.</summary>
    static (bool small, bool normal, bool zombie, bool flag) Shown(MapSession s) =>
        (s.At(Moves).activeSelf, s.At(Sets + "NormalRagdollSpecialAttacksButtons").activeSelf,
         s.At(Sets + "ZombieSpecialAttacksButtons").activeSelf, s.data.characterSelectedHasSpecialAttacks);

    [Fact]
    public void Each_character_gets_its_own_set_an_NPC_none_and_an_object_leaves_the_sets_as_they_were()
    {
        using var s = new MapSession();
        var person = s.DragOut(People + "HumanButton", new Vector2(-12f, 2.5f));
        var zombie = s.DragOut(People + "ZombieButton", new Vector2(-4f, 2.5f));
        var passerby = s.DragOut(People + "PasserbyButton", new Vector2(4f, 2.5f));
        // A person made without any attacks gets no attack buttons, like a bystander.
        var plain = s.DragOut(People + "HumanButton", new Vector2(12f, 2.5f));
        s.scene.Destroy(plain.GetComponent<CharacterSpecialAttacksScript>()!);
        var crate = s.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new Vector2(0f, 8f));
        s.host.Step(30);

        s.Touch(Torso(person));
        Click(s, Moves);
        Assert.Equal((true, true, false, true), Shown(s));
        Assert.True(s.At(Dash).activeInHierarchy);

        s.Touch(Torso(zombie));
        Assert.Equal((true, false, true, true), Shown(s));

        s.Touch(Torso(passerby));
        s.host.Step();
        Assert.Equal((false, false, false, false), Shown(s));

        s.Touch(Torso(zombie));
        s.Touch(Torso(plain));
        s.host.Step(3);
        Assert.Equal((false, false, false, false), Shown(s));

        // After the zombie, a crate: the sets keep the zombie's, and the panel hides the whole group.
        s.Touch(Torso(zombie));
        s.Touch(MapSession.Position(crate));
        Assert.Equal(crate.name, s.data.whatIsSelectedName);
        var (small, normal, zombieSet, _) = Shown(s);
        Assert.Equal((false, false, true), (small, normal, zombieSet));
        Assert.False(s.At("UICanvas/BottomControls/SpecialAttacksButtons").activeSelf);
    }

    [Fact]
    public void A_player_dashes_into_a_second_person_who_flies_and_bleeds_then_dashes_at_the_wall_and_stops_before_it()
    {
        using var s = new MapSession();
        var dasher = s.DragOut(People + "HumanButton", new Vector2(-10f, 2.5f));
        var victim = s.DragOut(People + "HumanButton", new Vector2(-4f, 2.5f));
        s.host.Step(60);
        var victimStart = Torso(victim);
        var health = victim.GetComponentsInChildren<RagdollPartsScript>().Sum(p => p.ragdollPartCurrentHealth);

        s.Touch(Torso(dasher));
        Assert.Equal(dasher.name, s.data.whatIsSelectedName);
        Click(s, Moves);
        Click(s, Dash);
        float fastest = 0f;
        for (int i = 0; i < 40; i++)
        {
            s.host.Step();
            foreach (var b in victim.GetComponentsInChildren<Ragyard.Platform.Physics.Rigidbody2D>()) fastest = MathF.Max(fastest, b.velocity.Length());
        }
        Assert.True(fastest > 6f, $"the person hit flew off at {fastest} m/s at most");
        Assert.True(victim.GetComponentsInChildren<RagdollPartsScript>().Sum(p => p.ragdollPartCurrentHealth) < health);
        int stains = 0;
        foreach (var part in victim.GetComponent<RagdollScript>()!.ragdollParts)
            for (int k = 0; k < part.transform.childCount; k++)
                if (part.transform.GetChild(k).gameObject.CompareTag("RagdollBloodSplash")) stains++;
        Assert.True(stains > 0, "no blood on the person hit");
        s.host.Step(60);
        Assert.True(Vector2.Distance(victimStart, Torso(victim)) > 1f);

        // On toward the right wall, dash after dash by the key, until the wall stops it.
        var attacks = dasher.GetComponent<CharacterSpecialAttacksScript>()!;
        for (int dash = 0; dash < 12 && !attacks.dashStoppedByWall; dash++)
        {
            s.Touch(Torso(dasher));
            if (!s.At(Dash).activeInHierarchy) Click(s, Moves);
            s.host.KeyDown(Key.D);
            s.host.Step();
            s.host.KeyUp(Key.D);
            s.host.Step(50);
            Assert.True(dasher.transform.position.X + attacks.wallCheckReach <= 20f, $"dash {dash} went to {dasher.transform.position.X}");
        }
        Assert.True(attacks.dashStoppedByWall);
        Assert.True(dasher.transform.position.X > 15f);
        s.host.Step(60);
        Assert.False(dasher.isDestroyed);
        Assert.True(dasher.transform.position.X < 20f);
    }
}
