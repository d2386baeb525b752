using System.Numerics;
using System.Text.Json;
using Ragyard.Game.Controls;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Weapons;
using Ragyard.Platform.Input;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Tests;

namespace Ragyard.Game.Tests.Sandbox;

/// <summary>
/// Ctrl+Z and Ctrl+Y over the commands the history records, played through the map's controls, each
/// compared by the dump: undo gives back the dump of the objects involved from before the command, redo
/// the one from after it. The map is paused around the command where it can be, so nothing but the
/// command and its undo moves; a drag needs the physics and is let go before the pause.
/// </summary>
public class UndoTests
{
    const string CrateButton = "InstantiateButtonsHolders/PropsPanel/CrateButton";
    const string PlankButton = "InstantiateButtonsHolders/BuildPanel/PlankButton";
    const string HumanButton = "InstantiateButtonsHolders/PeoplePanel/HumanButton";
    const string TNTButton = "InstantiateButtonsHolders/PropsPanel/TNTBoxButton";
    const string Objects = "UICanvas/RightButtons/ObjectsButtons/";
    const string Ragdolls = "UICanvas/RightButtons/RagdollButtons/";

    sealed class Stage : IDisposable
    {
        public readonly MapSession session = new();
        public Platform.Hosting.HeadlessHost host => session.host;
        public TemporaryDataScript data => session.data;
        public UndoHistoryScript history => session.At("UICanvas").GetComponent<UndoHistoryScript>()!;

        /// <summary>The dump from before the command.</summary>
        public string? before;

        public SceneObject Spawn(string button, Vector2 at, int settle = 60)
        {
            var o = session.DragOut(button, at);
            host.Step(settle);
            return o;
        }

        public void Press(Key key, bool ctrl = false)
        {
            if (ctrl) host.KeyDown(Key.LeftControl);
            host.KeyDown(key);
            host.Step();
            host.KeyUp(key);
            if (ctrl) host.KeyUp(Key.LeftControl);
            host.Step();
        }

        public void Undo() => Press(Key.Z, ctrl: true);
        public void Redo() => Press(Key.Y, ctrl: true);
        public void Pause() => Press(Key.P);

        /// <summary>Selects the object as a touch would and lets the panel fit it.</summary>
        public void Select(SceneObject o)
        {
            data.Select(o);
            host.Step();
        }

        public void Click(string path)
        {
            host.Click(path);
            host.Step();
        }

        public void Dispose() => session.Dispose();
    }

    /// <summary>A command of the table: the objects it starts from (their names), then the command itself.</summary>
    sealed record Case(string name, Func<Stage, SceneObject[]> setup, Action<Stage, SceneObject[]> command, bool paused = true, bool placementOnly = false);

    static SceneObject[] Crate(Stage s) => [s.Spawn(CrateButton, new(3, 2))];

    static SceneObject[] Person(Stage s) => [s.Spawn(HumanButton, new(-2, 3), settle: 120)];

    /// <summary>A person made a zombie and hurt in the head, a frozen crate and a plank made scenery.</summary>
    static SceneObject[] Crowd(Stage s)
    {
        var person = Person(s)[0];
        person.GetComponent<RagdollScript>()!.ChangeRagdollByInjection("zombie");
        person.transform.Find("Head")!.gameObject.GetComponent<RagdollPartsScript>()!.ragdollPartCurrentHealth = 3;
        var crate = s.Spawn(CrateButton, new(3, 2));
        s.Click(Objects + "FreezeButton");
        var plank = s.Spawn(PlankButton, new(5, 2));
        s.Click(Objects + "DecorationButton");
        return [person, crate, plank];
    }

    /// <summary>Takes hold of the point, notes the dump of that frame as the one from before, drags and lets go.</summary>
    static void Drag(Stage s, Vector2 from, Vector2 to)
    {
        s.session.Press(from);
        s.before = s.host.Dump();
        for (int i = 1; i <= 10; i++) s.session.MoveScreen(s.session.Screen(Vector2.Lerp(from, to, i / 10f)));
        s.session.Release();
    }

    static readonly Case[] Table =
    [
        new Case("spawn", _ => [], (s, _) => s.session.DragOut(CrateButton, new(3, 2))),
        new Case("delete", Crate, (s, o) => { s.Select(o[0]); s.Click(Objects + "DeleteButton"); }),
        new Case("delete a hurt zombie", s => [Crowd(s)[0]], (s, o) => { s.Select(o[0]); s.Click(Ragdolls + "DeleteButton"); }),
        new Case("delete all", Crowd, (s, _) => { s.Click("UICanvas/OpenRightButtons02"); s.Click("UICanvas/RightButtons02/DeleteAllButton"); }),
        new Case("freeze", Crate, (s, o) => { s.Select(o[0]); s.Click(Objects + "FreezeButton"); }),
        new Case("freeze a person", Person, (s, o) => { s.Select(o[0]); s.Click(Ragdolls + "FreezeButton"); }),
        new Case("turn", Crate, (s, o) => { s.Select(o[0]); s.Click(Objects + "TurnButton"); }),
        new Case("turn a person", Person, (s, o) => { s.Select(o[0]); s.Click(Ragdolls + "TurnButton"); }),
        new Case("rotate", Crate, (s, o) => { s.Select(o[0]); s.Click(Objects + "RotateRightButton"); }),
        new Case("decoration", Crate, (s, o) => { s.Select(o[0]); s.Click(Objects + "DecorationButton"); }),
        new Case("move by drag", Crate, (s, o) => Drag(s, MapSession.Position(o[0]), new(-1, 3)), paused: false),
        new Case("move a person by drag", Person, (s, o) => Drag(s, MapSession.Position(o[0].transform.Find("Torso")!.gameObject), new(2, 4)), paused: false, placementOnly: true),
    ];

    public static TheoryData<string> Cases() => new(Table.Select(c => c.name));

    [Theory]
    [MemberData(nameof(Cases))]
    public void Undo_gives_back_the_dump_from_before_the_command_and_redo_the_one_from_after(string command)
    {
        var c = Table.Single(t => t.name == command);
        using var s = new Stage();
        c.setup(s);
        if (c.paused)
        {
            s.Pause();
            s.before = s.host.Dump();
        }
        int steps = s.history.undoCount;
        var registryBefore = s.data.allObjectsInstantiated.ToList();
        var decorationsBefore = s.data.decorationObjects.ToList();
        c.command(s, registryBefore.ToArray());
        string after = s.host.Dump();
        var registryAfter = s.data.allObjectsInstantiated.ToList();
        var decorationsAfter = s.data.decorationObjects.ToList();
        // A drag is let go in a running map; the undo and redo are compared paused.
        if (!c.paused) s.Pause();
        Assert.Equal(steps + 1, s.history.undoCount);
        var involved = registryBefore.Concat(registryAfter).Select(o => o.name).Distinct().ToArray();
        Assert.NotEmpty(involved);

        s.Undo();
        Same(s.before!, s.host.Dump(), involved, c.placementOnly, "undone");
        Assert.Equal(registryBefore, s.data.allObjectsInstantiated);
        Assert.Equal(decorationsBefore, s.data.decorationObjects);
        Assert.Equal((steps, 1), (s.history.undoCount, s.history.redoCount));

        s.Redo();
        Same(after, s.host.Dump(), involved, c.placementOnly, "redone");
        Assert.Equal(registryAfter, s.data.allObjectsInstantiated);
        Assert.Equal(decorationsAfter, s.data.decorationObjects);
        Assert.Equal((steps + 1, 0), (s.history.undoCount, s.history.redoCount));
    }

    [Fact]
    public void Fifty_five_steps_go_back_one_by_one_to_the_start_and_forward_again_and_the_history_keeps_at_most_its_depth()
    {
        using var s = new Stage();
        var crate = Crate(s)[0];
        s.Pause();
        s.Select(crate);
        int steps = s.history.undoCount;
        var start = s.host.Dump();
        float angle = crate.transform.angle;
        const int Presses = 55;
        Assert.True(UndoHistoryScript.Depth >= 50);
        for (int i = 0; i < Presses; i++) s.Press(Key.E);
        var end = s.host.Dump();
        Assert.Equal(steps + Presses, s.history.undoCount);
        for (int i = 1; i <= Presses; i++)
        {
            s.Undo();
            // Each step takes back exactly one press.
            if (i % 11 == 0) Assert.Equal(0f, Turn(angle + (Presses - i) * -GameUIScript.RotationStep, crate.transform.angle), 0.01f);
        }
        Same(start, s.host.Dump(), [crate.name], placementOnly: false, "undone");
        for (int i = 0; i < Presses; i++) s.Redo();
        Same(end, s.host.Dump(), [crate.name], placementOnly: false, "redone");

        // Past the depth the oldest steps are let go: the spawn and the first presses can no longer be undone.
        for (int i = 0; i < UndoHistoryScript.Depth; i++) s.Press(Key.Q);
        Assert.Equal(UndoHistoryScript.Depth, s.history.undoCount);
        for (int i = 0; i < UndoHistoryScript.Depth + 5; i++) s.Undo();
        Assert.Equal(0, s.history.undoCount);
        Assert.True(crate.activeInHierarchy);
        Assert.Equal(0f, Turn(angle + Presses * -GameUIScript.RotationStep, crate.transform.angle), 0.01f);
    }

    [Fact]
    public void An_undone_delete_brings_back_the_same_objects_in_their_places_in_the_lists_selected_and_colliding_as_before()
    {
        using var s = new Stage();
        var crowd = Crowd(s);
        var (person, crate, plank) = (crowd[0], crowd[1], crowd[2]);
        var loose = s.Spawn(CrateButton, new(-5, 2));
        var registry = s.data.allObjectsInstantiated.ToList();
        var health = person.GetComponentsInChildren<RagdollPartsScript>().Select(p => p.ragdollPartCurrentHealth).ToArray();

        s.Select(crate);
        s.Click(Objects + "DeleteButton");
        Assert.False(crate.activeInHierarchy);
        Assert.Null(s.host.Find(crate.name));
        Assert.DoesNotContain(crate, s.data.allObjectsInstantiated);
        // While it is out, the plank stops being scenery and the loose crate is made scenery.
        s.Select(plank);
        s.Click(Objects + "DecorationButton");
        s.Select(loose);
        s.Click(Objects + "DecorationButton");

        // Three steps back: the loose crate, the plank, then the delete.
        s.Undo();
        s.Undo();
        s.Undo();
        Assert.Same(crate, s.host.Find(crate.name));
        Assert.Equal(registry, s.data.allObjectsInstantiated);
        Assert.True(s.data.IsSelected(crate));
        Assert.Equal([plank], s.data.decorationObjects);
        var physics = s.host.scene.physics;
        Collider2D Solid(SceneObject o) => o.GetComponent<Collider2D>()!;
        Assert.True(physics.GetIgnoreCollision(Solid(crate), Solid(plank), CollisionReasons.Decoration));
        Assert.False(physics.GetIgnoreCollision(Solid(crate), Solid(loose), CollisionReasons.Decoration));

        // Done and undone again, then deleted again with the scenery changed anew while it is out: back
        // once more, it follows the rule once more.
        s.Redo();
        Assert.False(crate.activeInHierarchy);
        s.Redo();
        s.Redo();
        s.Undo();
        s.Undo();
        s.Undo();
        Assert.True(physics.GetIgnoreCollision(Solid(crate), Solid(plank), CollisionReasons.Decoration));
        Assert.False(physics.GetIgnoreCollision(Solid(crate), Solid(loose), CollisionReasons.Decoration));
        s.Redo();
        s.Select(plank);
        s.Click(Objects + "DecorationButton");
        s.Select(loose);
        s.Click(Objects + "DecorationButton");
        Assert.Equal(0, s.history.redoCount);
        s.Undo();
        s.Undo();
        s.Undo();
        Assert.True(crate.activeInHierarchy);
        Assert.True(physics.GetIgnoreCollision(Solid(crate), Solid(plank), CollisionReasons.Decoration));
        Assert.False(physics.GetIgnoreCollision(Solid(crate), Solid(loose), CollisionReasons.Decoration));
        // The rule between pieces that stayed in play is the game's own, untouched by the undo.
        Assert.True(physics.GetIgnoreCollision(Solid(loose), Solid(plank), CollisionReasons.Decoration));

        // Everything deleted and back: the person is the same zombie with the same wounds, in its place in the list.
        s.Click("UICanvas/OpenRightButtons02");
        s.Click("UICanvas/RightButtons02/DeleteAllButton");
        Assert.Empty(s.data.allObjectsInstantiated);
        s.Undo();
        Assert.Equal(registry, s.data.allObjectsInstantiated);
        Assert.Equal(RagdollScript.ragdollStates.zombie, person.GetComponent<RagdollScript>()!.ragdollState);
        Assert.Equal(health, person.GetComponentsInChildren<RagdollPartsScript>().Select(p => p.ragdollPartCurrentHealth).ToArray());
    }

    [Fact]
    public void A_delete_whose_step_is_let_go_destroys_the_object_and_a_new_command_drops_what_was_undone()
    {
        using var s = new Stage();
        var deleted = Crate(s)[0];
        s.Select(deleted);
        s.Click(Objects + "DeleteButton");
        var spawned = Crate(s)[0];
        s.Undo();
        Assert.False(spawned.activeInHierarchy);
        Assert.False(spawned.isDestroyed);
        // A new command: the undone spawn can never be redone, so its crate goes for good.
        var other = Crate(s)[0];
        s.host.Step();
        Assert.True(spawned.isDestroyed);
        Assert.Equal(0, s.history.redoCount);
        s.Redo();
        Assert.True(other.activeInHierarchy);

        s.Select(other);
        for (int i = 0; i < UndoHistoryScript.Depth; i++) s.Press(Key.E);
        // The delete fell off the history with the steps before it; the crate it kept is gone.
        Assert.True(deleted.isDestroyed);

        // Clearing forgets every step; what a step kept switched off goes with it.
        s.Select(other);
        s.Click(Objects + "DeleteButton");
        s.history.Clear();
        s.host.Step();
        Assert.True(other.isDestroyed);
        Assert.Equal((0, 0), (s.history.undoCount, s.history.redoCount));
    }

    [Fact]
    public void Steps_on_what_the_game_removed_are_passed_over()
    {
        using var s = new Stage();
        var crate = Crate(s)[0];
        var box = s.Spawn(TNTButton, new(0, 2));
        s.Click(Objects + "FreezeButton");
        s.Select(box);
        s.Press(Key.B);
        s.host.Step(5);
        Assert.True(box.isDestroyed);
        // The box's freeze and spawn are passed over: the one Ctrl+Z takes back the crate's spawn.
        s.Undo();
        Assert.False(crate.activeInHierarchy);
        Assert.Equal(0, s.history.undoCount);
        s.Redo();
        Assert.True(crate.activeInHierarchy);
    }

    [Fact]
    public void A_held_item_deleted_alone_comes_back_lying_where_it_was_let_go_and_deleted_with_its_holder_comes_back_held()
    {
        using var w = new WeaponStage();
        var history = w.session.At("UICanvas").GetComponent<UndoHistoryScript>()!;
        var person = w.Ragdoll(0f);
        var pistol = w.AtHand("Pistol", person);
        w.Hold(pistol);
        w.data.allObjectsInstantiated.Add(person);
        w.data.allObjectsInstantiated.Add(pistol);
        var hand = WeaponStage.Hand(person, right: true);
        Assert.Same(hand.transform, pistol.transform.parent);

        w.data.Select(pistol);
        w.ui.DeleteObject();
        w.Step();
        Assert.False(WeaponStage.Stand(person).ragdollRightHandHasAWeapon);
        history.Undo();
        w.Step();
        Assert.True(pistol.activeInHierarchy);
        Assert.Null(pistol.transform.parent);
        Assert.NotNull(pistol.GetComponent<Rigidbody2D>());
        Assert.Equal([person, pistol], w.data.allObjectsInstantiated);

        var again = w.AtHand("Pistol", person);
        w.Hold(again);
        w.data.allObjectsInstantiated.Add(again);
        w.data.Select(person);
        w.ui.DeleteObject();
        w.Step();
        Assert.Equal([pistol], w.data.allObjectsInstantiated);
        history.Undo();
        w.Step();
        Assert.Same(hand.transform, again.transform.parent);
        Assert.True(again.activeInHierarchy);
        Assert.True(WeaponStage.Stand(person).ragdollRightHandHasAWeapon);
        Assert.Equal([person, pistol, again], w.data.allObjectsInstantiated);
    }

    [Fact]
    public void Another_map_starts_with_an_empty_history_and_the_kept_objects_go_with_the_old_map()
    {
        using var s = new Stage();
        var crate = Crate(s)[0];
        s.Select(crate);
        s.Click(Objects + "DeleteButton");
        Assert.Equal(2, s.history.undoCount);
        foreach (var map in new[] { "Warehouse", "Park" })
        {
            s.session.Reload(map);
            Assert.True(crate.isDestroyed);
            Assert.Equal((0, 0), (s.history.undoCount, s.history.redoCount));
            s.Undo();
            Assert.Empty(s.data.allObjectsInstantiated);
            Assert.Null(s.host.Find(crate.name));
        }
    }

    [Fact]
    public void With_steps_kept_and_a_deleted_crate_switched_off_the_frames_allocate_nothing()
    {
        using var s = new Stage();
        var crate = Crate(s)[0];
        Crate(s);
        s.Select(crate);
        s.Click(Objects + "DeleteButton");
        s.Undo();
        s.Redo();
        // Ctrl held without Z or Y: the keys are read every frame and nothing is asked.
        s.host.KeyDown(Key.LeftControl);
        s.host.Step(60);
        long allocated = SteadyAllocation.Bytes(() => s.host.Step(120));
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 120 frames without an edit");
        Assert.Equal((3, 0), (s.history.undoCount, s.history.redoCount));
    }

    // ---- comparing dumps ---------------------------------------------------------------------------------

    /// <summary>The active objects of a dump under the named roots, by path.</summary>
    static Dictionary<string, JsonElement> View(string dump, string[] roots)
    {
        var doc = JsonDocument.Parse(dump);
        var view = new Dictionary<string, JsonElement>();
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            string path = o.GetProperty("path").GetString()!;
            string root = path.Split('/')[0];
            if (roots.Contains(root) && o.GetProperty("active").GetBoolean()) view[path] = o.Clone();
        }
        return view;
    }

    static void Same(string expected, string actual, string[] roots, bool placementOnly, string what)
    {
        var e = View(expected, roots);
        var a = View(actual, roots);
        Assert.Equal(e.Keys.Order(StringComparer.Ordinal), a.Keys.Order(StringComparer.Ordinal));
        foreach (var (path, eo) in e)
        {
            var ao = a[path];
            foreach (var field in new[] { "name", "tag", "layer", "position", "scale" }) SameValue(eo.GetProperty(field), ao.GetProperty(field), $"{what}: {path}.{field}");
            float ea = eo.GetProperty("angle").GetSingle(), aa = ao.GetProperty("angle").GetSingle();
            Assert.True(Turn(ea, aa) < 0.05f, $"{what}: {path}.angle {aa}, expected {ea}");
            if (!placementOnly) SameValue(eo.GetProperty("components"), ao.GetProperty("components"), $"{what}: {path}.components");
        }
    }

    /// <summary>How far apart two angles are, in degrees, the short way round.</summary>
    static float Turn(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    static void SameValue(JsonElement e, JsonElement a, string where)
    {
        Assert.True(e.ValueKind == a.ValueKind, $"{where}: {a}, expected {e}");
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var names = e.EnumerateObject().Select(p => p.Name).ToArray();
                Assert.Equal(names, a.EnumerateObject().Select(p => p.Name).ToArray());
                foreach (var n in names) SameValue(e.GetProperty(n), a.GetProperty(n), where + "." + n);
                break;
            case JsonValueKind.Array:
                var ea = e.EnumerateArray().ToArray();
                var aa = a.EnumerateArray().ToArray();
                Assert.True(ea.Length == aa.Length, $"{where}: {a}, expected {e}");
                for (int i = 0; i < ea.Length; i++) SameValue(ea[i], aa[i], $"{where}[{i}]");
                break;
            case JsonValueKind.Number:
                Assert.True(Math.Abs(e.GetDouble() - a.GetDouble()) < 1e-3, $"{where}: {a}, expected {e}");
                break;
            default:
                Assert.True(e.ToString() == a.ToString(), $"{where}: {a}, expected {e}");
                break;
        }
    }
}
