using System.Numerics;
using System.Text;
using System.Text.Json;
using Ragyard.Game.Controls;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Game.Tests.Weapons;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Storage;

namespace Ragyard.Game.Tests.Sandbox;

/// <summary>
/// Saving a map's sandbox into a slot and loading it back, in a later visit of the same map, through
/// the save-slots panel; and the files a load refuses, which leave the map exactly as it was.
/// </summary>
public class SaveLoadTests
{
    const string Slot1Save = "UICanvas/SaveSlots/Panel/Slot1/SaveButton", Slot1Load = "UICanvas/SaveSlots/Panel/Slot1/LoadButton";
    const string Slot2Save = "UICanvas/SaveSlots/Panel/Slot2/SaveButton";

    public static TheoryData<string> Maps => new(MapSession.Maps);

    static SaveSlotsScript Slots(MapSession s) => s.At("UICanvas/SaveSlots").GetComponent<SaveSlotsScript>()!;

    static string SlotFile(string dataDir, int slot) => Path.Combine(dataDir, SaveSlotsScript.FolderName, $"slot{slot}.json");

    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "ragyard-save-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Every object of the palette, then ragdolls in every state (human, skeleton, zombie, skeleton
    /// zombie; dead, protected, walking, hurt), a frozen left-facing one holding a pistol and a switched
    /// off flashlight, arrows shot into a crate and into a person, lights switched, a decoration drawn
    /// further forward, a frozen, a turned and a rotated prop; then a few frames so that things move.
    /// </summary>
    static void BuildSandbox(MapSession s)
    {
        float x = -20;
        foreach (var (button, _, _) in MapSession.PaletteButtons)
        {
            s.DragOut(button, new Vector2(x, 5));
            x += 1.45f;
        }
        var human1 = s.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new Vector2(-12, 9));
        var human2 = s.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new Vector2(-4, 9));
        var human3 = s.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new Vector2(4, 9));
        s.host.Step(90);
        var ui = s.controls;
        var data = s.data;

        // The first person: turned, frozen, a pistol in the right hand and a flashlight in the left.
        var human0 = s.At("Human0");
        data.Select(human0);
        ui.RagdollDirectionButton();
        ui.RagdollFreezeButton();
        data.handLastTouched = WeaponStage.Hand(human0, true);
        var pistol = s.DragOut("InstantiateButtonsHolders/WeaponsPanel/PistolButton", WeaponStage.Grip(human0, true));
        ui.HoldWeaponButton();
        s.host.Step();
        data.handLastTouched = WeaponStage.Hand(human0, false);
        var flashlight = s.DragOut("InstantiateButtonsHolders/LightsPanel/FlashlightButton", WeaponStage.Grip(human0, false));
        ui.HoldWeaponButton();
        s.host.Step();
        Assert.Same(WeaponStage.Hand(human0, true), pistol.transform.parent?.gameObject);
        Assert.Same(WeaponStage.Hand(human0, false), flashlight.transform.parent?.gameObject);
        data.Select(flashlight);
        ui.HandHoldObjectButtonFunction();

        // The states, by the syringes' own effects.
        InjectionScript.Inject(human1.GetComponent<RagdollScript>()!, InjectionScript.injectionTypes.acid);
        InjectionScript.Inject(human2.GetComponent<RagdollScript>()!, InjectionScript.injectionTypes.zombie);
        InjectionScript.Inject(human2.GetComponent<RagdollScript>()!, InjectionScript.injectionTypes.acid);
        InjectionScript.Inject(human3.GetComponent<RagdollScript>()!, InjectionScript.injectionTypes.neverDie);
        data.Select(human3);
        ui.RagdollWalkButton();
        WeaponStage.Part(s.At("Passerby0"), "Head").GetComponent<RagdollPartsScript>()!.RagdollPartTakeDamage(7, Vector2.Zero, 0);

        // Arrows: one into a crate hanging frozen in the air, one into a person (the first, or the skeleton fallen beside it).
        var crate = s.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new Vector2(-6, 11));
        ui.ObjectFreezeButton();
        var bow = s.DragOut("InstantiateButtonsHolders/WeaponsPanel/CrossbowButton", new Vector2(-9, 11));
        ui.ObjectFreezeButton();
        var torso = MapSession.Position(WeaponStage.Part(human0, "Torso"));
        var bow2 = s.DragOut("InstantiateButtonsHolders/WeaponsPanel/CrossbowButton", torso + new Vector2(-3, 0));
        ui.ObjectFreezeButton();
        foreach (var b in new[] { bow, bow2 }) b.GetComponent<WeaponsScript>()!.shootButtonClicked = true;
        s.host.Step(2);
        foreach (var b in new[] { bow, bow2 }) b.GetComponent<WeaponsScript>()!.shootButtonClicked = false;
        s.host.Step(30);
        Assert.Contains(crate.GetComponentsInChildren<BulletScript>(), b => b.gameObject.transform.parent == crate.transform);
        Assert.Contains(new[] { human0, human1 }.SelectMany(h => h.GetComponentsInChildren<BulletScript>()), b => b.transform.parent?.parent?.gameObject.GetComponent<RagdollScript>() != null);

        // Lights, decoration, draw order, freezing, turning and rotating.
        data.Select(s.At("Candle0"));
        ui.HandHoldObjectButtonFunction();
        data.Select(s.At("Lighter0"));
        ui.HandHoldObjectButtonFunction();
        data.Select(s.At("FloorLamp0"));
        ui.LampObjectButtonFunction();
        data.Select(s.At("Plank0"));
        ui.ObjectDecorationButton();
        ui.DecorationSortingLayerButtons(2);
        data.Select(s.At("Crate0"));
        ui.ObjectFreezeButton();
        data.Select(s.At("Barrel0"));
        ui.ObjectDirectionButton();
        data.Select(s.At("Ball0"));
        ui.ObjectRotationButton(3);
        s.At("Ball0").GetComponent<Platform.Physics.Rigidbody2D>()!.velocity = new Vector2(3, 6);
        data.ClearSelection();
        s.host.Step(4);
    }

    static readonly Dictionary<string, string[]> ComparedFields = new()
    {
        ["ObjectsScript"] = ["objectIsFreezed", "objectFacingRight", "isDecoration", "arrowCantStuck"],
        ["RagdollScript"] = ["ragdollState", "ragdollIsDead", "ragdollNeverDie", "activateRagdollStanding"],
        ["RagdollPartsScript"] = ["ragdollPartCurrentHealth"],
        ["StandScript"] = ["ragdollIsFreezed", "ragdollFacingRight", "ragdollRightHandHasAWeapon", "ragdollLeftHandHasAWeapon", "ragdollIsWalking", "automaticWalk", "ragdollWalkSpeedSliderValue"],
        ["BulletScript"] = ["bulletType", "bulletHasHit"],
        ["HandHoldObjectScript"] = ["handHoldObjectType", "activeObject"],
    };

    /// <summary>
    /// The dump's entries of every spawned object and what hangs on it (held items, stuck arrows), by
    /// path and place among equal paths: placement, activity and the listed fields. Blood is left out:
    /// a save keeps no stains.
    /// </summary>
    static List<string> Listed(string dump, IEnumerable<string> roots)
    {
        var names = roots.ToHashSet();
        var seen = new Dictionary<string, int>();
        var lines = new List<string>();
        using var doc = JsonDocument.Parse(dump);
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            string path = o.GetProperty("path").GetString()!;
            if (!names.Contains(path.Split('/')[0])) continue;
            var components = o.GetProperty("components");
            if (o.GetProperty("tag").GetString() == "RagdollBloodSplash" || components.TryGetProperty("ObjectsDestroyerScript", out _)) continue;
            int n = seen[path] = seen.GetValueOrDefault(path) + 1;
            var line = new StringBuilder($"{path}#{n} {o.GetProperty("name")} {o.GetProperty("tag")} active={o.GetProperty("active")} at {o.GetProperty("position")} {o.GetProperty("angle")} {o.GetProperty("scale")}");
            foreach (var (component, fields) in ComparedFields)
            {
                if (!components.TryGetProperty(component, out var c)) continue;
                foreach (var f in fields) line.Append($" {component}.{f}={c.GetProperty(f)}");
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    /// <summary>
    /// Two save files hold the same, value by value. An angular velocity may differ in its last bit: the
    /// body keeps radians per second and the save degrees, and the way back and forth rounds.
    /// </summary>
    static void AssertSameSave(string expected, string actual)
    {
        using var a = JsonDocument.Parse(expected);
        using var b = JsonDocument.Parse(actual);
        Same(a.RootElement, b.RootElement, "$");

        static void Same(JsonElement x, JsonElement y, string at)
        {
            Assert.True(x.ValueKind == y.ValueKind, $"{at}: {x.ValueKind} against {y.ValueKind}");
            switch (x.ValueKind)
            {
                case JsonValueKind.Object:
                    Assert.Equal(x.EnumerateObject().Select(p => p.Name), y.EnumerateObject().Select(p => p.Name));
                    foreach (var p in x.EnumerateObject()) Same(p.Value, y.GetProperty(p.Name), at + "." + p.Name);
                    break;
                case JsonValueKind.Array:
                    Assert.True(x.GetArrayLength() == y.GetArrayLength(), $"{at}: {x.GetArrayLength()} entries against {y.GetArrayLength()}");
                    for (int i = 0; i < x.GetArrayLength(); i++) Same(x[i], y[i], $"{at}[{i}]");
                    break;
                case JsonValueKind.Number when at.EndsWith(".angularVelocity", StringComparison.Ordinal):
                    float u = x.GetSingle(), v = y.GetSingle();
                    Assert.True(MathF.Abs(u - v) <= 1e-6f * MathF.Max(1f, MathF.Abs(u)), $"{at}: {u} against {v}");
                    break;
                default:
                    Assert.True(x.GetRawText() == y.GetRawText(), $"{at}: {x.GetRawText()} against {y.GetRawText()}");
                    break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_saved_sandbox_loads_back_in_a_later_visit_with_every_listed_field_equal(string map)
    {
        string dir = NewDataDir();
        try
        {
            List<string> before;
            string[] roots;
            using (var s = new MapSession(map, dataDirectory: dir))
            {
                BuildSandbox(s);
                roots = s.data.allObjectsInstantiated.Where(o => o.transform.parent == null).Select(o => o.name).ToArray();
                Slots(s).OpenPanel();
                s.host.Click(Slot1Save);
                before = Listed(s.host.Dump(), roots);
                Assert.True(Slots(s).lastSucceeded);
            }
            Assert.False(File.Exists(SlotFile(dir, 1) + SlotFiles.NewFileSuffix));

            using var later = new MapSession(map, dataDirectory: dir);
            var crate = later.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new Vector2(0, 5));
            Slots(later).OpenPanel();
            later.host.Click(Slot1Load);
            var after = Listed(later.host.Dump(), roots);
            Assert.True(Slots(later).lastSucceeded, Slots(later).lastRefusal.ToString());
            Assert.Equal(before.Count, after.Count);
            for (int i = 0; i < before.Count; i++) Assert.Equal(before[i], after[i]);
            // What was in the map before the load is gone; a new copy takes the next free number.
            Assert.True(crate.isDestroyed);
            Assert.Equal(later.data.allObjectsInstantiated.Count, roots.Length + 2);

            // Saved again at once, the file is the same: velocities, drawing orders, lights and health too.
            later.host.Click(Slot2Save);
            AssertSameSave(File.ReadAllText(SlotFile(dir, 1)), File.ReadAllText(SlotFile(dir, 2)));

            // And the loaded map plays on: a new crate is named past the loaded ones.
            later.host.Step(30);
            Assert.Equal("Crate2", later.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new Vector2(0, 5)).name);
        }
        finally { Directory.Delete(dir, true); }
    }
}
