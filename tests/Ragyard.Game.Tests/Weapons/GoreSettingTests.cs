using Ragyard.Game.Menus;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Menus;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>
/// The blood setting: the same pistol shots into the same person at each level, the blood counted
/// where it shows and the damage where it counts; and the choice in the settings panel, kept across a
/// restart and read by the next map.
/// </summary>
public class GoreSettingTests
{
    /// <summary>What the shots leave: splashes, their drops, stains on the parts, damage, death.</summary>
    readonly record struct Aftermath(int splashes, int drops, int stains, int damage, bool dead, Dictionary<string, int> health);

    static Aftermath ShootAt(GoreLevel level)
    {
        using var s = new WeaponStage();
        s.host.services.preferences.SetInt(PreferenceKeys.Gore, (int)level);
        var shooter = s.Ragdoll(-6f, name: "Shooter");
        var target = s.Ragdoll(4f, name: "Target");
        var pistol = s.AtHand("Pistol", shooter);
        s.Hold(pistol);
        s.SelectHand(shooter, right: true);
        s.ui.ShootButton();
        s.host.StepSeconds(0.8f);
        s.ui.ShootButtonUp();
        // Every bullet on its way lands; no drop has lived out its life yet (1.8 s at least).
        s.host.StepSeconds(0.3f);

        int splashes = 0, drops = 0, stains = 0;
        foreach (var part in target.GetComponentsInChildren<RagdollPartsScript>())
        {
            var t = part.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i).gameObject;
                if (!child.activeInHierarchy) continue;
                if (child.CompareTag(Tags.RagdollBloodSplash)) stains++;
                if (child.GetComponent<ParticleEmitter>() is { } emitter)
                {
                    splashes++;
                    drops += emitter.aliveCount;
                }
            }
        }
        var body = target.GetComponent<RagdollScript>()!;
        return new Aftermath(splashes, drops, stains, WeaponStage.Damage(target), body.ragdollIsDead, WeaponStage.Health(target));
    }

    [Fact]
    public void On_splashes_and_stains_reduced_a_few_drops_and_no_stain_off_no_blood_and_the_hits_hurt_the_same()
    {
        var on = ShootAt(GoreLevel.On);
        var reduced = ShootAt(GoreLevel.Reduced);
        var off = ShootAt(GoreLevel.Off);

        Assert.True(on.damage > 0, "no shot hit the target");
        // A full splash throws a burst of 20 drops and a stream after it; each part keeps up to 3 stains.
        Assert.True(on.splashes > 0);
        Assert.InRange(on.drops, on.splashes * 20, on.splashes * 30);
        Assert.InRange(on.stains, 1, on.splashes);

        Assert.Equal(on.splashes, reduced.splashes);
        Assert.Equal(reduced.splashes * Gore.ReducedDrops, reduced.drops);
        Assert.Equal(0, reduced.stains);

        Assert.Equal((0, 0, 0), (off.splashes, off.drops, off.stains));

        // The blood is all that changes: each part's health and the death are the same at every level.
        foreach (var other in new[] { reduced, off })
        {
            Assert.Equal(on.health, other.health);
            Assert.Equal(on.dead, other.dead);
        }
    }

    public static TheoryData<string, int> Choices => new()
    {
        { "GoreOn", 0 },
        { "GoreReduced", 1 },
        { "GoreOff", 2 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_choice_in_the_settings_panel_is_kept_across_a_restart_and_the_next_map_honours_it(string button, int level)
    {
        using var data = GameProcess.TempFolder();
        const string Panel = "MainMenu/SettingPanel/";
        var firstVisit = new Dictionary<string, int> { [PreferenceKeys.FirstGiftTaken] = 1, [PreferenceKeys.Gore] = level == 0 ? 2 : 0 };
        using (var s = new MenuSession(firstVisit, dataDirectory: data.path))
        {
            s.Press(MenuSession.Main + "/SettingsButton");
            Assert.True(s.Shows(Panel + "GoreHeading"));
            s.Press(Panel + button);
            Assert.Equal(level, s.prefs.GetInt(PreferenceKeys.Gore));
        }
        using (var s = new MenuSession(dataDirectory: data.path))
        {
            s.Press(MenuSession.Main + "/SettingsButton");
            var script = s.At("MainMenu/SettingPanel").GetComponent<GoreSettingScript>()!;
            string[] buttons = ["GoreOn", "GoreReduced", "GoreOff"];
            for (int i = 0; i < buttons.Length; i++)
                Assert.Equal(i == level ? script.chosenColor : script.otherColor, s.At(Panel + buttons[i]).GetComponent<Image>()!.color);
        }
        // The map reads the same store: its hits show the level chosen in the menu.
        var shot = ShootAtStored(data.path);
        Assert.Equal((GoreLevel)level, shot.level);
    }

    static (GoreLevel level, int stains) ShootAtStored(string dataDirectory)
    {
        using var s = new Sandbox.MapSession("Park", new Dictionary<string, int>(), dataDirectory: dataDirectory);
        var target = s.host.Spawn("Human", new System.Numerics.Vector2(0, 1));
        s.host.Step(5);
        var torso = target.transform.Find("Torso")!.gameObject.GetComponent<RagdollPartsScript>()!;
        torso.ShowBlood(new System.Numerics.Vector2(torso.transform.position.X, torso.transform.position.Y), 0f);
        int stains = 0, drops = -1;
        for (int i = 0; i < torso.transform.childCount; i++)
        {
            var child = torso.transform.GetChild(i).gameObject;
            if (child.CompareTag(Tags.RagdollBloodSplash)) stains++;
            if (child.GetComponent<ParticleEmitter>() is { } e) drops = e.aliveCount;
        }
        var level = drops < 0 ? GoreLevel.Off : stains == 0 && drops == Gore.ReducedDrops ? GoreLevel.Reduced : GoreLevel.On;
        return (level, stains);
    }
}
