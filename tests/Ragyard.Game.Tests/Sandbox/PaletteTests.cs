using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Sandbox;

public class PaletteTests
{
    const string Crate = "InstantiateButtonsHolders/PropsPanel/CrateButton";
    const string Barrel = "InstantiateButtonsHolders/PropsPanel/BarrelButton";
    const string Wall = "InstantiateButtonsHolders/BuildPanel/BrickWallButton";

    public static TheoryData<string> Maps => new(MapSession.Maps);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_button_spawns_its_object_named_by_its_own_counter_selected_and_registered_once_in_order(string map)
    {
        using var s = new MapSession(map);
        var spawned = new List<SceneObject>();
        float x = -20;
        foreach (var (button, _, _) in MapSession.PaletteButtons)
        {
            spawned.Add(s.DragOut(button, new Vector2(x, 5)));
            // Every button side by side still inside the map's walls.
            x += 1.45f;
            var last = spawned[^1];
            Assert.Equal((last.tag, last.name), (s.data.whatIsSelectedTag, s.data.whatIsSelectedName));
        }
        spawned.Add(s.DragOut(Crate, new Vector2(x, 5)));
        spawned.Add(s.DragOut(Barrel, new Vector2(x + 1.5f, 5)));

        Assert.Equal(["Crate0", "Barrel0", "Ball0", "TNTBox0", "Plank0", "BrickWall0", "Human0", "Zombie0", "Passerby0", "Pistol0", "Crossbow0", "Knife0", "Axe0", "BaseballBat0",
            "Flashlight0", "Candle0", "Lighter0", "FloorLamp0", "HangingLamp0",
            "SyringeKill0", "SyringeRevive0", "SyringeHeal0", "SyringeAcid0", "SyringeZombie0", "SyringeCure0", "SyringeProtect0", "Crate1", "Barrel1"], spawned.Select(o => o.name));
        Assert.Equal(spawned, s.data.allObjectsInstantiated);
        Assert.All(spawned, o => Assert.Null(o.transform.parent));
        Assert.Equal(["Object", "Object", "Object", "TNTBox", "Object", "Object", "Ragdoll", "Ragdoll", "Ragdoll", "Weapon", "Weapon", "MeleeWeapon", "MeleeWeapon", "MeleeWeapon",
            "HandHoldObject", "HandHoldObject", "HandHoldObject", "Object", "Object",
            "Object", "Object", "Object", "Object", "Object", "Object", "Object", "Object", "Object"], spawned.Select(o => o.tag));

        // Names are unique, so the selection's name finds the object it names.
        Assert.Same(spawned[^1], s.scene.Find(s.data.whatIsSelectedName));

        s.Reload(map);
        Assert.Empty(s.data.allObjectsInstantiated);
        Assert.Equal("Crate0", s.DragOut(Crate, new Vector2(0, 5)).name);
    }

    public static TheoryData<string> Buttons => new(MapSession.PaletteButtons.Select(b => b.button));

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_preview_that_follows_the_finger_is_the_objects_own_sprites_see_through_and_the_object_appears_where_it_lifts(string button)
    {
        using var s = new MapSession();
        var drop = new Vector2(3.5f, 6f);
        var template = s.At("UICanvas/" + button).GetComponent<InstantiateObjectsButtonsScript>()!.objectTemplate!;
        SceneObject? preview = null;
        List<(string sprite, int order)> previewSprites = [];
        s.DragOut(button, drop, whileDragging: () =>
        {
            preview = s.scene.Find(template.name + "LowOpacity");
            Assert.NotNull(preview);
            // A picture only: sprites, nothing that collides, moves or runs, and no tag that a script looks for.
            foreach (var o in Tree(preview))
            {
                Assert.Equal(SceneObject.Untagged, o.tag);
                for (int i = 0; i < o.componentCount; i++) Assert.IsType<SpriteRenderer>(o.GetComponentAt(i));
            }
            foreach (var r in preview.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                Assert.InRange(r.materialAlpha, 0.2f, 0.6f);
                Assert.Equal(SortingLayer.Effects, r.sortingLayer);
                previewSprites.Add((r.sprite!.name, r.sortingOrder));
            }
            Assert.Equal(drop.X, preview.transform.position.X, 2);
            Assert.Equal(drop.Y, preview.transform.position.Y, 2);
            Assert.Empty(s.data.allObjectsInstantiated);
        });
        Assert.True(preview!.isDestroyed);
        var spawned = s.data.allObjectsInstantiated.Single();
        // The same pictures in the same drawing order as the object itself.
        Assert.Equal(spawned.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Select(r => (r.sprite!.name, r.sortingOrder)), previewSprites);
        Assert.Equal(drop.X, spawned.transform.position.X, 1);
    }

    static IEnumerable<SceneObject> Tree(SceneObject o)
    {
        yield return o;
        for (int i = 0; i < o.transform.childCount; i++)
            foreach (var d in Tree(o.transform.GetChild(i).gameObject)) yield return d;
    }

    [Fact]
    public void Escape_during_a_drag_takes_the_preview_away_and_spawns_nothing()
    {
        using var s = new MapSession();
        s.DragOut(Crate, new Vector2(2, 5));
        s.DragOut(Barrel, new Vector2(-2, 5), whileDragging: () =>
        {
            s.host.KeyDown(Platform.Input.Key.Escape);
            s.host.Step();
            s.host.KeyUp(Platform.Input.Key.Escape);
            Assert.Null(s.scene.Find("BarrelLowOpacity"));
        });
        Assert.Null(s.scene.Find("Barrel0"));
        Assert.Equal(["Crate0"], s.data.allObjectsInstantiated.Select(o => o.name));
        Assert.Equal("Crate0", s.data.whatIsSelectedName);
    }

    public static TheoryData<int?, bool, bool> Unlocks => new()
    {
        // saved unlock value (null: never written), forced hidden, shown
        { 1, false, true },
        { 0, false, false },
        { null, false, false },
        { 7, false, true },
        { -1, false, true },
        { 1, true, false },
        { 7, true, false },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void A_button_shows_only_while_its_unlock_value_is_1_other_values_leave_it_as_placed(int? saved, bool forcedHidden, bool shown)
    {
        var unlocks = new Dictionary<string, int>();
        if (saved is int v) unlocks["Crate"] = v;
        using var s = new MapSession("Warehouse", unlocks);
        var button = s.At("UICanvas/" + Crate);
        // The panels are closed when the map starts, so their buttons wake when a tab first opens.
        button.GetComponent<InstantiateObjectsButtonsScript>()!.hideInstantiateButton = forcedHidden;
        s.Tap(0);
        Assert.Equal(shown, button.activeInHierarchy);
        Assert.False(s.At("UICanvas/" + Barrel).activeSelf, "a button whose key was never written is hidden");
    }

    [Fact]
    public void A_panel_packs_its_unlocked_buttons_and_says_so_when_none_is()
    {
        using var s = new MapSession("Park", new Dictionary<string, int> { ["Crate"] = 1, ["Ball"] = 1 });
        s.Tap(0);
        s.host.Step();
        var crate = s.At("UICanvas/" + Crate).GetComponent<Platform.UI.RectTransform>()!;
        var ball = s.At("UICanvas/InstantiateButtonsHolders/PropsPanel/BallButton").GetComponent<Platform.UI.RectTransform>()!;
        var panel = s.At("UICanvas/InstantiateButtonsHolders/PropsPanel").GetComponent<Platform.UI.RectTransform>()!;
        // The barrel between them is locked: the ball moves up into its place and the panel fits the two.
        Assert.Equal(crate.canvasRect.X + crate.canvasRect.Z + 12, ball.canvasRect.X, 1);
        Assert.Equal(ball.canvasRect.X + ball.canvasRect.Z + 14, panel.canvasRect.X + panel.canvasRect.Z, 1);
        Assert.False(s.At("UICanvas/InstantiateButtonsHolders/PropsPanel/EmptyHint").activeSelf);

        s.Tap(1);
        s.host.Step();
        Assert.True(s.At("UICanvas/InstantiateButtonsHolders/BuildPanel/EmptyHint").activeInHierarchy);
    }

    [Fact]
    public void On_a_fresh_store_every_palette_button_is_hidden()
    {
        using var s = new MapSession("NightStreet", new Dictionary<string, int>());
        for (int tab = 0; tab < 6; tab++) s.Tap(tab);
        foreach (var (button, _, _) in MapSession.PaletteButtons)
            Assert.False(s.At("UICanvas/" + button).activeSelf, button);
    }

    [Fact]
    public void Tabs_open_one_panel_at_a_time_and_a_second_tap_closes_it()
    {
        using var s = new MapSession();
        string[] panels = ["PropsPanel", "BuildPanel", "PeoplePanel", "WeaponsPanel", "LightsPanel"];
        string Open() => string.Join(",", panels.Where(p => s.At("UICanvas/InstantiateButtonsHolders/" + p).activeSelf));

        Assert.Equal("", Open());
        // tab tapped, panels open afterwards
        (int tab, string open)[] taps = [(0, "PropsPanel"), (0, ""), (0, "PropsPanel"), (1, "BuildPanel"), (0, "PropsPanel"), (2, "PeoplePanel"), (2, ""), (1, "BuildPanel"), (3, "WeaponsPanel"), (4, "LightsPanel"), (2, "PeoplePanel")];
        foreach (var (tab, open) in taps)
        {
            s.Tap(tab);
            Assert.Equal(open, Open());
        }
        // every tenth tap shows an interstitial and starts the count again
        Assert.Equal(taps.Length % 10, s.data.showInterstitialNumber);
    }

    [Fact]
    public void With_no_decorations_spawning_switches_off_no_collisions()
    {
        using var s = new MapSession();
        s.DragOut(Wall, new Vector2(-3, 4));
        var crate = s.DragOut(Crate, new Vector2(3, 4));
        var all = new List<Collider2D>();
        s.scene.FindComponents(all);
        Assert.True(all.Count > 15);
        var mine = crate.GetComponent<Collider2D>()!;
        Assert.All(all, c => Assert.False(s.scene.physics.GetIgnoreCollision(mine, c), c.ToString()));
    }

    [Fact]
    public void A_new_object_passes_through_every_piece_of_every_decoration_and_nothing_else()
    {
        using var s = new MapSession();
        var wall = s.DragOut(Wall, new Vector2(-6, 4));
        var barrel = s.DragOut(Barrel, new Vector2(-2, 4));
        var bystander = s.DragOut(Crate, new Vector2(6, 4));
        // Made decorations the way the decoration command does.
        foreach (var d in new[] { wall, barrel })
        {
            d.GetComponent<ObjectsScript>()!.isDecoration = true;
            s.data.decorationObjects.Add(d);
        }

        var human = s.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new Vector2(2, 4));
        var pieces = new List<Collider2D>();
        for (int i = 0; i < human.transform.childCount; i++)
            if (human.transform.GetChild(i).gameObject.GetComponent<Collider2D>() is { } c) pieces.Add(c);
        Assert.NotEmpty(pieces);
        var decorationColliders = wall.GetComponentsInChildren<Collider2D>().Concat(barrel.GetComponentsInChildren<Collider2D>()).ToList();
        Assert.Equal(15, decorationColliders.Count);

        var physics = s.scene.physics;
        foreach (var p in pieces)
        {
            Assert.All(decorationColliders, d => Assert.True(physics.GetIgnoreCollision(p, d), $"{p} with {d}"));
            Assert.False(physics.GetIgnoreCollision(p, bystander.GetComponent<Collider2D>()!));
            Assert.False(physics.GetIgnoreCollision(p, s.At("Ground/Floor").GetComponent<Collider2D>()!));
        }
        Assert.Equal(human, s.data.allObjectsInstantiated[^1]);
        Assert.False(human.GetComponentInChildren<ObjectsScript>() is { isDecoration: true }, "spawning never makes the new object a decoration");
        Assert.Equal(2, s.data.decorationObjects.Count);
    }
}
