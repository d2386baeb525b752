/*
 * Drives the save-slots panel of whole map sessions through button clicks, and compares scene
 * dumps, object lists and save files before and after. Two builders fill a map: a large sandbox
 * for the full round trip, and a small one that also saves itself into the first slot for the
 * tests that then undo, damage or block that save. Sessions share nothing but a data folder on
 * disk, so a test of loading closes one session and opens another on the same folder. Tests that
 * write make their own folder and delete it in a finally block. The rest check slot names, an
 * older save version and the panel's texts.
 */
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
    /// <summary>
    /// Paths of object names from the canvas down, looked up at run time, so renaming a panel
    /// object compiles and only fails when a test clicks.
    /// </summary>
    const string Slot1Save = "UICanvas/SaveSlots/Panel/Slot1/SaveButton", Slot1Load = "UICanvas/SaveSlots/Panel/Slot1/LoadButton";
    const string Slot2Save = "UICanvas/SaveSlots/Panel/Slot2/SaveButton";

    /// <summary>
    /// Each map name becomes one case of the theory, so a map added to the list is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Maps => new(MapSession.Maps);

    /// <summary>
    /// The script sits on SaveSlots itself, not on the Panel below it. Its lastSucceeded and
    /// lastRefusal tell how the latest click went.
    /// </summary>
    static SaveSlotsScript Slots(MapSession s) => s.At("UICanvas/SaveSlots").GetComponent<SaveSlotsScript>()!;

    /// <summary>
    /// Builds the path on its own, apart from the panel's code: slot 1 is slot1.json in the saves
    /// folder under the data folder. The tests that read, damage or plant a file depend on this
    /// being the path the panel uses.
    /// </summary>
    static string SlotFile(string dataDir, int slot) => Path.Combine(dataDir, SaveSlotsScript.FolderName, $"slot{slot}.json");

    /// <summary>
    /// Only names a folder and creates nothing. The Guid keeps tests that run side by side out of
    /// each other's saves.
    /// </summary>
    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "ragyard-save-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Every object of the palette, then ragdolls in every state (human, skeleton, zombie, skeleton
    /// zombie; dead, protected, walking, hurt), a frozen left-facing one holding a pistol and a switched
    /// off flashlight, arrows shot into a crate and into a person, lights switched, a decoration drawn
    /// further forward, a frozen, a turned and a rotated prop; then a few frames so that things move.
    /// </summary>
    static void BuildSandbox(MapSession s)
    {
        // Spawns stand 1.45 apart in a row, the third at -20 + 2 * 1.45 = -17.1, so that they do
        // not all start in one spot. The loop yields the first copy of each object, which the code
        // below finds by names such as Human0 and Crate0.
        float x = -20;
        foreach (var (button, _, _) in MapSession.PaletteButtons)
        {
            s.DragOut(button, new Vector2(x, 5));
            x += 1.45f;
        }
        // Human0 came from the palette loop, so these are the second to fourth persons, dropped
        // from higher up.
        var human1 = s.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new Vector2(-12, 9));
        var human2 = s.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new Vector2(-4, 9));
        var human3 = s.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new Vector2(4, 9));
        // Lets everything fall before the first person is frozen and the hands' positions are
        // read.
        s.host.Step(90);
        var ui = s.controls;
        var data = s.data;

        // The first person: turned, frozen, a pistol in the right hand and a flashlight in the left.
        var human0 = s.At("Human0");
        data.Select(human0);
        ui.RagdollDirectionButton();
        ui.RagdollFreezeButton();
        // The hand must be set before the hold button is pressed, as it decides which hand takes
        // the item. No Select is needed in between: dragging an object out leaves it as the one
        // the buttons act on.
        data.handLastTouched = WeaponStage.Hand(human0, true);
        var pistol = s.DragOut("InstantiateButtonsHolders/WeaponsPanel/PistolButton", WeaponStage.Grip(human0, true));
        ui.HoldWeaponButton();
        s.host.Step();
        data.handLastTouched = WeaponStage.Hand(human0, false);
        var flashlight = s.DragOut("InstantiateButtonsHolders/LightsPanel/FlashlightButton", WeaponStage.Grip(human0, false));
        ui.HoldWeaponButton();
        s.host.Step();
        // Checks the set-up itself. Had a hand stayed empty, the round trip would still pass but
        // would no longer cover held items.
        Assert.Same(WeaponStage.Hand(human0, true), pistol.transform.parent?.gameObject);
        Assert.Same(WeaponStage.Hand(human0, false), flashlight.transform.parent?.gameObject);
        data.Select(flashlight);
        ui.HandHoldObjectButtonFunction();

        // The states, by the syringes' own effects.
        InjectionScript.Inject(human1.GetComponent<RagdollScript>()!, InjectionScript.injectionTypes.acid);
        InjectionScript.Inject(human2.GetComponent<RagdollScript>()!, InjectionScript.injectionTypes.zombie);
        // This person gets both injections and so becomes the skeleton zombie, while human1 with
        // acid alone is the plain skeleton.
        InjectionScript.Inject(human2.GetComponent<RagdollScript>()!, InjectionScript.injectionTypes.acid);
        InjectionScript.Inject(human3.GetComponent<RagdollScript>()!, InjectionScript.injectionTypes.neverDie);
        // The walk button acts on the selected ragdoll, so the protected person is selected first
        // and ends up both protected and walking.
        data.Select(human3);
        ui.RagdollWalkButton();
        // The damage leaves one head with a health unlike that of an unhurt one, so a load that
        // merely reset health would show up in ragdollPartCurrentHealth.
        WeaponStage.Part(s.At("Passerby0"), "Head").GetComponent<RagdollPartsScript>()!.RagdollPartTakeDamage(7, Vector2.Zero, 0);

        // Arrows: one into a crate hanging frozen in the air, one into a person (the first, or the skeleton fallen beside it).
        var crate = s.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new Vector2(-6, 11));
        ui.ObjectFreezeButton();
        // The crossbow hangs at the crate's height, 3 units to its left, and both are frozen, so
        // the arrow's way to the crate is short and level.
        var bow = s.DragOut("InstantiateButtonsHolders/WeaponsPanel/CrossbowButton", new Vector2(-9, 11));
        ui.ObjectFreezeButton();
        // The person is frozen by now, so the torso position read here still holds when the
        // crossbow is placed 3 units to its left and fired.
        var torso = MapSession.Position(WeaponStage.Part(human0, "Torso"));
        var bow2 = s.DragOut("InstantiateButtonsHolders/WeaponsPanel/CrossbowButton", torso + new Vector2(-3, 0));
        ui.ObjectFreezeButton();
        // The shoot button is a held state, not an event: it is down for two frames and then
        // released, and the 30 frames after that give the arrows time to hit and stick.
        foreach (var b in new[] { bow, bow2 }) b.GetComponent<WeaponsScript>()!.shootButtonClicked = true;
        s.host.Step(2);
        foreach (var b in new[] { bow, bow2 }) b.GetComponent<WeaponsScript>()!.shootButtonClicked = false;
        s.host.Step(30);
        // A stuck arrow is a child of what it hit. For the crate that is the crate itself; for a
        // person it is a body part, so the ragdoll is the arrow's grandparent, which the next
        // check looks for.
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
        // Acts on the plank that the line before has just made a decoration, so the order of the
        // two calls matters.
        ui.DecorationSortingLayerButtons(2);
        data.Select(s.At("Crate0"));
        ui.ObjectFreezeButton();
        data.Select(s.At("Barrel0"));
        ui.ObjectDirectionButton();
        data.Select(s.At("Ball0"));
        ui.ObjectRotationButton(3);
        // Pushes the ball directly, so that the save has a real velocity to keep. Only a few
        // frames follow, which leave the ball little time to lose it.
        s.At("Ball0").GetComponent<Platform.Physics.Rigidbody2D>()!.velocity = new Vector2(3, 6);
        data.ClearSelection();
        s.host.Step(4);
    }

    /// <summary>
    /// Maps a component's name in the dump to the fields compared. An object without the component
    /// is skipped, but a field name the dump lacks makes GetProperty throw, so a renamed field
    /// cannot drop out of the comparison unnoticed.
    /// </summary>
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
        // Only the first part of a path is looked up here, so Human0/Torso counts as part of
        // Human0, while the canvas and the map's own objects are left out.
        var names = roots.ToHashSet();
        var seen = new Dictionary<string, int>();
        var lines = new List<string>();
        using var doc = JsonDocument.Parse(dump);
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            string path = o.GetProperty("path").GetString()!;
            if (!names.Contains(path.Split('/')[0])) continue;
            var components = o.GetProperty("components");
            // This must come before the counter below: a stain that was counted would shift the
            // numbers of later objects with the same path, and a save without it would then seem
            // to differ.
            if (o.GetProperty("tag").GetString() == "RagdollBloodSplash" || components.TryGetProperty("ObjectsDestroyerScript", out _)) continue;
            // Objects may share a path, as two arrows in one crate do. The first becomes #1 and
            // the second #2 in the dump's order, so a load must also bring such twins back in that
            // order.
            int n = seen[path] = seen.GetValueOrDefault(path) + 1;
            // Values go in as the dump's own text, so positions, angles and scales are compared
            // digit for digit, with no tolerance.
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
        // Walks both trees together and builds the path of each value on the way, such as
        // $.a[3].b, so a failure names the exact spot.
        Same(a.RootElement, b.RootElement, "$");

        static void Same(JsonElement x, JsonElement y, string at)
        {
            // Comes first because the reads below throw on a value of the wrong kind. True and
            // false are kinds of their own, so two unequal booleans already fail here.
            Assert.True(x.ValueKind == y.ValueKind, $"{at}: {x.ValueKind} against {y.ValueKind}");
            switch (x.ValueKind)
            {
                case JsonValueKind.Object:
                    // Names are compared in order, so a moved property fails as well as a missing
                    // one. It also makes sure that GetProperty below finds its name in y.
                    Assert.Equal(x.EnumerateObject().Select(p => p.Name), y.EnumerateObject().Select(p => p.Name));
                    foreach (var p in x.EnumerateObject()) Same(p.Value, y.GetProperty(p.Name), at + "." + p.Name);
                    break;
                case JsonValueKind.Array:
                    Assert.True(x.GetArrayLength() == y.GetArrayLength(), $"{at}: {x.GetArrayLength()} entries against {y.GetArrayLength()}");
                    for (int i = 0; i < x.GetArrayLength(); i++) Same(x[i], y[i], $"{at}[{i}]");
                    break;
                case JsonValueKind.Number when at.EndsWith(".angularVelocity", StringComparison.Ordinal):
                    float u = x.GetSingle(), v = y.GetSingle();
                    // The tolerance grows with the value: at 200 a difference of 0.0002 passes,
                    // and at 1 or below 0.000001 does.
                    Assert.True(MathF.Abs(u - v) <= 1e-6f * MathF.Max(1f, MathF.Abs(u)), $"{at}: {u} against {v}");
                    break;
                // Compares the written text and not the value, so 1 and 1.0 would count as
                // different.
                default:
                    Assert.True(x.GetRawText() == y.GetRawText(), $"{at}: {x.GetRawText()} against {y.GetRawText()}");
                    break;
            }
        }
    }

    /// <summary>
    /// The first session builds and saves, the second loads into a map that already holds a crate.
    /// Loading is judged twice: by the dump's listed fields, then by saving again and comparing the
    /// two files, which also covers what the dump lines leave out.
    /// </summary>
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
                // Held items hang on a hand and have a parent, so they are no roots; their entries
                // are still listed, under the holder's path.
                roots = s.data.allObjectsInstantiated.Where(o => o.transform.parent == null).Select(o => o.name).ToArray();
                Slots(s).OpenPanel();
                s.host.Click(Slot1Save);
                // The dump is taken right after the click with no Step in between, so it shows the
                // state that was saved. The dump after the load is taken the same way.
                before = Listed(s.host.Dump(), roots);
                Assert.True(Slots(s).lastSucceeded);
            }
            // A save is first written to a file beside the slot's own, named with this suffix, and
            // none may be left over once it has succeeded.
            Assert.False(File.Exists(SlotFile(dir, 1) + SlotFiles.NewFileSuffix));

            using var later = new MapSession(map, dataDirectory: dir);
            var crate = later.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new Vector2(0, 5));
            Slots(later).OpenPanel();
            later.host.Click(Slot1Load);
            var after = Listed(later.host.Dump(), roots);
            Assert.True(Slots(later).lastSucceeded, Slots(later).lastRefusal.ToString());
            // The loop below runs over the entries of before only, so without this check an extra
            // object after the load would go unseen.
            Assert.Equal(before.Count, after.Count);
            for (int i = 0; i < before.Count; i++) Assert.Equal(before[i], after[i]);
            // What was in the map before the load is gone; a new copy takes the next free number.
            Assert.True(crate.isDestroyed);
            // The two beyond the roots are the pistol and the flashlight: they are registered as
            // spawned objects, but were left out of roots because a hand is their parent.
            Assert.Equal(later.data.allObjectsInstantiated.Count, roots.Length + 2);

            // Saved again at once, the file is the same: velocities, drawing orders, lights and health too.
            later.host.Click(Slot2Save);
            // Needs to run before any Step, since moving bodies would make the second file differ.
            AssertSameSave(File.ReadAllText(SlotFile(dir, 1)), File.ReadAllText(SlotFile(dir, 2)));

            // And the loaded map plays on: a new crate is named past the loaded ones.
            later.host.Step(30);
            // The saved sandbox has two crates, Crate0 from the palette loop and Crate1 from the
            // arrow shot, so the next is Crate2.
            Assert.Equal("Crate2", later.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new Vector2(0, 5)).name);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_load_leaves_nothing_to_undo_and_ends_what_the_history_kept()
    {
        string dir = NewDataDir();
        try
        {
            using var s = SmallSandbox(dir);
            // After the save: a crate spawned and one deleted, so the history keeps a switched-off crate.
            var extra = s.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new Vector2(6, 4));
            // Deletion works on the selection. The history keeps the deleted crate switched off
            // instead of destroyed, so that undo could bring it back; the load has to destroy it
            // for good.
            s.data.Select(extra);
            s.controls.DeleteObject();
            s.host.Step();
            var history = s.At("UICanvas").GetComponent<UndoHistoryScript>()!;
            // Spawning and deleting the extra crate make two steps at the least; those from
            // building the small sandbox may add to them.
            Assert.True(history.undoCount >= 2);
            Assert.False(extra.isDestroyed);

            s.host.Click(Slot1Load);
            s.host.Step();
            Assert.True(Slots(s).lastSucceeded);
            Assert.Equal(0, history.undoCount);
            Assert.Equal(0, history.redoCount);
            Assert.True(extra.isDestroyed, "the crate the history kept outlived the load");
            int before = s.data.allObjectsInstantiated.Count;
            // Control goes down before Z, and both are held through one frame so that the game can
            // read them together. With the history empty, this undo must leave the number of
            // objects as it is.
            s.host.KeyDown(Platform.Input.Key.LeftControl);
            s.host.KeyDown(Platform.Input.Key.Z);
            s.host.Step();
            s.host.KeyUp(Platform.Input.Key.Z);
            s.host.KeyUp(Platform.Input.Key.LeftControl);
            s.host.Step();
            Assert.Equal(before, s.data.allObjectsInstantiated.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void What_a_script_spawned_is_saved_and_loaded_under_its_own_names()
    {
        string dir = NewDataDir();
        try
        {
            using (var s = new MapSession(dataDirectory: dir))
            {
                // Takes the template itself and spawns it without the palette, so the copies get
                // names without the palette's number.
                var crate = s.scene.FindTemplate("Crate")!;
                ScriptedSpawn.Spawn(s.scene, crate, new Vector2(-2, 3));
                ScriptedSpawn.Spawn(s.scene, crate, new Vector2(2, 3));
                s.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new Vector2(5, 4));
                s.host.Step(30);
                Slots(s).OpenPanel();
                s.host.Click(Slot1Save);
                Assert.True(Slots(s).lastSucceeded);
            }
            using var later = new MapSession(dataDirectory: dir);
            Slots(later).OpenPanel();
            later.host.Click(Slot1Load);
            later.host.Step();
            Assert.True(Slots(later).lastSucceeded);
            // Ordinal order puts the bare Crate first, then the one with a space, then the one
            // with a digit. The 1 in "Crate (1)" is not a palette number, so the next crate
            // dragged out is Crate1 and not Crate2.
            Assert.Equal(["Crate", "Crate (1)", "Crate0"], later.data.allObjectsInstantiated.Select(o => o.name).Order(StringComparer.Ordinal));
            // The palette goes on past its own copies only.
            Assert.Equal("Crate1", later.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new Vector2(0, 5)).name);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A small sandbox saved into the first slot: a frozen person with a pistol, a crate, a candle.</summary>
    static MapSession SmallSandbox(string dir, string map = "Park")
    {
        // The caller owns the returned session and must dispose it. It comes back with the panel
        // open and slot 1 written; the tests that edit the file rely on the names Human0 and
        // Crate0 in it.
        var s = new MapSession(map, dataDirectory: dir);
        var human = s.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new Vector2(-3, 4));
        s.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new Vector2(2, 4));
        // The person falls first and is frozen only then, so that the hand stays where the pistol
        // is dragged to.
        s.host.Step(60);
        s.data.Select(human);
        s.controls.RagdollFreezeButton();
        s.data.handLastTouched = WeaponStage.Hand(human, true);
        s.DragOut("InstantiateButtonsHolders/WeaponsPanel/PistolButton", WeaponStage.Grip(human, true));
        s.controls.HoldWeaponButton();
        s.host.Step();
        Slots(s).OpenPanel();
        s.host.Click(Slot1Save);
        Assert.True(Slots(s).lastSucceeded);
        return s;
    }

    static string Message(MapSession s) => s.At("UICanvas/SaveSlots/Panel/Message").GetComponent<Platform.UI.Text>()!.text;

    /// <summary>How each bad file is made from a good save in the first slot, and what a load of it says.</summary>
    public static TheoryData<string, SaveRefusal, string> BadFiles() => new()
    {
        { "cut short", SaveRefusal.Damaged, "Slot 1 is damaged; nothing was loaded" },
        { "from another map", SaveRefusal.OtherMap, "Slot 1 was saved in Warehouse; open Warehouse to load it" },
        { "an unknown template", SaveRefusal.UnknownTemplate, "Slot 1 holds \u201cDragon\u201d, which this map's palette does not offer; nothing was loaded" },
        { "a locked template", SaveRefusal.UnknownTemplate, "Slot 1 holds \u201cCrate\u201d, which this map's palette does not offer; nothing was loaded" },
        { "another program's JSON", SaveRefusal.Foreign, "Slot 1 does not hold a Ragyard save; nothing was loaded" },
        { "a newer version", SaveRefusal.Newer, "Slot 1 was saved by a newer Ragyard; update the game to load it" },
        { "a text for a number", SaveRefusal.Damaged, "Slot 1 is damaged; nothing was loaded" },
        { "a position past any map", SaveRefusal.Damaged, "Slot 1 is damaged; nothing was loaded" },
        { "a part the person lacks", SaveRefusal.Damaged, "Slot 1 is damaged; nothing was loaded" },
        { "a name of the map's own", SaveRefusal.Damaged, "Slot 1 is damaged; nothing was loaded" },
        { "a held item's holder missing", SaveRefusal.Damaged, "Slot 1 is damaged; nothing was loaded" },
        { "too large", SaveRefusal.TooLarge, "Slot 1 is too large to be a save; nothing was loaded" },
        { "a link out of the folder", SaveRefusal.Damaged, "Slot 1 is damaged; nothing was loaded" },
        { "no file", SaveRefusal.Empty, "Slot 1 is empty: nothing to load" },
    };

    /// <summary>
    /// Each case saves a good sandbox in one session, spoils the file or the conditions, and loads
    /// in a second session. The case's name picks the damage below, so a new row needs a matching
    /// case, or the good file would load and the test fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_save_is_refused_with_a_message_and_the_map_stays_as_it_was(string bad, SaveRefusal refusal, string message)
    {
        string dir = NewDataDir();
        try
        {
            string file = SlotFile(dir, 1);
            // Stays null for all cases but the locked template, where the file remains good and
            // only the loading session lacks the crate.
            IReadOnlyDictionary<string, int>? unlocks = null;
            if (bad == "from another map")
            {
                // The body is empty because only the file is wanted; the session is closed before
                // the file is read and changed.
                using (SmallSandbox(dir, "Warehouse")) { }
            }
            else using (SmallSandbox(dir)) { }
            string good = File.ReadAllText(file);
            switch (bad)
            {
                case "cut short": File.WriteAllText(file, good[..(good.Length / 2)]); break;
                // Template and object name change together, so the template is the only thing
                // wrong with the file. These edits match the writer's exact spacing: if that
                // changed, nothing would be replaced and the good file would load.
                case "an unknown template": File.WriteAllText(file, good.Replace("\"Crate\"", "\"Dragon\"").Replace("\"Crate0\"", "\"Dragon0\"")); break;
                // A count of 0 leaves the crate locked, and 1 unlocks each of the others.
                case "a locked template": unlocks = MapSession.PaletteButtons.ToDictionary(b => b.code, b => b.code == "Crate" ? 0 : 1); break;
                case "another program's JSON": File.WriteAllText(file, "{\"objects\": [], \"version\": 1}"); break;
                case "a newer version": File.WriteAllText(file, good.Replace("\"version\": 2", "\"version\": 3")); break;
                // The old value moves to a spare property, so the file stays well-formed JSON:
                // "angle": 12.5 turns into "angle": "up", "was": 12.5. Only the type of the value
                // is then wrong.
                case "a text for a number": File.WriteAllText(file, ReplaceFirst(good, "\"angle\": ", "\"angle\": \"up\", \"was\": ")); break;
                // Works like the angle: the old coordinates end up in "was", and the object lies a
                // billion units out.
                case "a position past any map": File.WriteAllText(file, ReplaceFirst(good, "\"position\": [", "\"position\": [1e9, 0], \"was\": [")); break;
                case "a part the person lacks": File.WriteAllText(file, good.Replace("\"name\": \"Head\"", "\"name\": \"Tail\"")); break;
                case "a name of the map's own": File.WriteAllText(file, good.Replace("\"name\": \"Crate0\"", "\"name\": \"Crate0\"").Replace("\"Crate0\"", "\"Crate0\"")); break;
                // The save has no Human7, so the pistol names a holder that cannot be found.
                case "a held item's holder missing": File.WriteAllText(file, good.Replace("\"ragdoll\": \"Human0\"", "\"ragdoll\": \"Human7\"")); break;
                // Blanks after the JSON are legal, so only the size is wrong: the file exceeds the
                // limit by the length of the good save.
                case "too large": File.WriteAllText(file, good + new string(' ', SandboxSaveJson.MaxFileBytes)); break;
                case "a link out of the folder":
                    string outside = Path.Combine(dir, "elsewhere.json");
                    // The good save moves one folder up and a link takes its place, so the content
                    // is valid and only the link can be the reason to refuse it.
                    File.Move(file, outside);
                    File.CreateSymbolicLink(file, outside);
                    break;
                case "no file": File.Delete(file); break;
            }

            // The loading map is Park in every case, which is what makes the Warehouse save one
            // from another map.
            using var s = new MapSession("Park", unlocks, dataDirectory: dir);
            s.DragOut("InstantiateButtonsHolders/PropsPanel/BarrelButton", new Vector2(4, 4));
            s.host.Step(20);
            // Gives an object of the map the name that the save's crate wants. It must happen
            // before the dump below, or the renaming would count as a change made by the load.
            if (bad == "a name of the map's own") s.At("UICanvas/TimeControls").name = "Crate0";
            Slots(s).OpenPanel();
            string before = s.host.Dump();
            // ToList makes a copy; the live list would only be compared with itself.
            var registry = s.data.allObjectsInstantiated.ToList();
            s.host.Click(Slot1Load);
            Assert.Equal(refusal, Slots(s).lastRefusal);
            Assert.False(Slots(s).lastSucceeded);
            Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(message), Message(s));
            Assert.Equal(before, s.host.Dump());
            Assert.Equal(registry, s.data.allObjectsInstantiated);
            // Nothing is left behind at the end of the frame either: what lay in the map alone lies there.
            s.host.Step();
            // Takes the living roots that have a body and are not ground, which here are the
            // spawned objects. Anything a refused load had begun to build would appear as an extra
            // name, and a removed barrel as a missing one.
            Assert.Equal(registry.Select(o => o.name), Enumerable.Range(0, s.scene.rootCount).Select(s.scene.GetRoot)
                .Where(r => !r.isDestroyed && r.GetComponent<Platform.Physics.Rigidbody2D>() != null && r.tag != "Ground")
                .Select(r => r.name));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Changes the first occurrence only, unlike string.Replace. If the text is not found, i is -1
    /// and the slice throws, so the test stops instead of going on with an unchanged file.
    /// </summary>
    static string ReplaceFirst(string s, string what, string with)
    {
        int i = s.IndexOf(what, StringComparison.Ordinal);
        return s[..i] + with + s[(i + what.Length)..];
    }

    /// <summary>
    /// A save this game made before ragdolls' walking was saved (version 1, no "walk") still loads, with
    /// its people standing still; everything else it holds is back as it was.
    /// </summary>
    [Fact]
    public void A_save_of_the_version_before_walking_was_kept_still_loads()
    {
        string dir = NewDataDir();
        try
        {
            // The data folder is new and has no saves folder yet, and File.Copy does not create
            // one.
            Directory.CreateDirectory(Path.GetDirectoryName(SlotFile(dir, 1))!);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "save-version-1-park.json"), SlotFile(dir, 1));
            using var s = new MapSession("Park", dataDirectory: dir);
            Slots(s).OpenPanel();
            s.host.Click(Slot1Load);
            Assert.True(Slots(s).lastSucceeded, Slots(s).lastRefusal.ToString());
            Assert.Equal("Loaded Slot 1", Message(s));
            Assert.Equal(["Human0", "Crate0", "Candle0", "Pistol0"], s.data.allObjectsInstantiated.Select(o => o.name));
            var human = s.At("Human0");
            var stand = human.GetComponent<StandScript>()!;
            Assert.True(stand.ragdollIsFreezed);
            Assert.False(stand.ragdollIsWalking);
            Assert.True(stand.ragdollRightHandHasAWeapon);
            // Index 3 is Pistol0 by the order checked above; it hangs on the right hand again.
            Assert.Same(WeaponStage.Hand(human, true), s.data.allObjectsInstantiated[3].transform.parent?.gameObject);
            Assert.Equal(48, WeaponStage.Part(human, "Head").GetComponent<RagdollPartsScript>()!.ragdollPartCurrentHealth);
            Assert.False(s.At("Candle0").GetComponent<HandHoldObjectScript>()!.handLight!.enabled);
            // Exact equality works because no Step has run since the load. The frames at the end
            // of the test come after all such checks.
            Assert.Equal(new Vector2(-3.0667038f, 2.4203131f), MapSession.Position(human));
            // The panel tells what the slot holds.
            Assert.Equal("Park · objects: 4", s.At("UICanvas/SaveSlots/Panel/Slot1/Contents").GetComponent<Platform.UI.Text>()!.text);
            // Nothing is checked afterwards: the loaded map only has to run on without an
            // exception.
            s.host.Step(30);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Slot names that would lead anywhere but the saves folder are no slot names.</summary>
    [Theory]
    [InlineData("slot1", true)]
    [InlineData("my-park_2", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../preferences", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Slot1", false)]
    [InlineData("slot1.json", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", false)]
    public void Only_short_plain_words_name_a_slot(string name, bool isSlot)
    {
        // Only names and paths are worked out here; the test writes nothing into this folder.
        var files = new SlotFiles(Path.Combine(Path.GetTempPath(), "ragyard-slots"), ".json");
        // The last name has only letters and digits, 26 + 7 = 33 of them, so its length is what
        // rules it out; Slot1 fails by its capital and slot1.json by its dot.
        Assert.Equal(isSlot, SlotFiles.IsSlotName(name));
        if (isSlot) Assert.Equal(Path.Combine(files.folder, name + ".json"), files.PathOf(name));
        else Assert.Throws<ArgumentException>(() => files.PathOf(name));
    }

    /// <summary>
    /// A slot whose new file cannot be made (a folder stands where it would go) keeps its old file
    /// whole, and the panel says so.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_be_written_leaves_the_old_file_and_says_so()
    {
        string dir = NewDataDir();
        try
        {
            using (SmallSandbox(dir)) { }
            string old = File.ReadAllText(SlotFile(dir, 1));
            // A folder with the name of the new file blocks the write on any platform, without
            // touching access rights.
            Directory.CreateDirectory(SlotFile(dir, 1) + SlotFiles.NewFileSuffix);
            using (var s = new MapSession("Park", dataDirectory: dir))
            {
                // Makes this map differ from the saved one, so the comparison at the end would
                // notice if the slot had been overwritten after all.
                s.DragOut("InstantiateButtonsHolders/PropsPanel/BarrelButton", new Vector2(4, 4));
                Slots(s).OpenPanel();
                s.host.Click(Slot1Save);
                Assert.False(Slots(s).lastSucceeded);
                Assert.Equal("Slot 1 could not be saved: the data folder cannot be written", Message(s));
            }
            Assert.Equal(old, File.ReadAllText(SlotFile(dir, 1)));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Every note the panel can show is in the text table, in every language.</summary>
    [Fact]
    public void Every_note_of_the_panel_is_in_every_language()
    {
        using var s = new MapSession("Park");
        var table = s.scene.content.texts;
        foreach (var key in SaveSlotsScript.MessageKeys)
        {
            Assert.True(table.TryGet(key, out var wordings), key);
            // An empty wording counts as missing, so a new language fails here until each of the
            // panel's messages has a text in it.
            Assert.Equal(Ragyard.Game.Menus.Languages.names.Length, wordings.Count(w => w.Length > 0));
        }
    }
}
