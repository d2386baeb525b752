using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Sandbox;

/// <summary>
/// The human is the yardstick of the world (about 1.8 m): props and map furniture are sized against
/// it, so that nothing reads as a toy beside the ragdoll or the ragdoll as a giant beside it.
/// </summary>
public class WorldScaleTests
{
    const string Human = "InstantiateButtonsHolders/PeoplePanel/HumanButton";

    public static TheoryData<string, float, float, float, float> Props => new()
    {
        // palette button, height and width as fractions of the human's height (least, most)
        { "InstantiateButtonsHolders/PropsPanel/CrateButton", 0.3f, 0.55f, 0.3f, 0.55f },   // knee to hip
        { "InstantiateButtonsHolders/PropsPanel/BarrelButton", 0.45f, 0.6f, 0.3f, 0.45f },  // about hip high
        { "InstantiateButtonsHolders/PropsPanel/BallButton", 0.15f, 0.3f, 0.15f, 0.3f },
        { "InstantiateButtonsHolders/BuildPanel/PlankButton", 0.04f, 0.1f, 0.9f, 1.4f },  // a couple of metres long
        { "InstantiateButtonsHolders/BuildPanel/BrickWallButton", 0.3f, 0.5f, 0.45f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void A_prop_is_sized_against_the_human(string button, float minHeight, float maxHeight, float minWidth, float maxWidth)
    {
        using var s = new MapSession();
        float human = Extent(s.DragOut(Human, new Vector2(-10, 4))).size.Y;
        Assert.InRange(human, 5f, 6f);

        var size = Extent(s.DragOut(button, new Vector2(8, 6))).size;
        Assert.InRange(size.Y / human, minHeight, maxHeight);
        Assert.InRange(size.X / human, minWidth, maxWidth);
    }

    public static TheoryData<string, string, float, float> Furniture => new()
    {
        // map, scenery object, its drawn height as a fraction of the human's 5.5 units (least, most)
        { "Park", "Bench", 0.4f, 0.6f },
        { "Park", "Tree", 2.5f, 4f },
        { "Park", "Bush", 0.4f, 0.7f },
        { "Warehouse", "Shelf", 1.5f, 2.5f },
        { "Warehouse", "Door", 1.5f, 2.5f },
        { "NightStreet", "Street Lamp", 1.4f, 2f },
        { "NightStreet", "Hydrant", 0.3f, 0.5f },
        { "NightStreet", "Bin", 0.4f, 0.55f },
    };

    [Theory]
    [MemberData(nameof(Furniture))]
    public void Map_furniture_is_sized_against_the_human(string map, string name, float least, float most)
    {
        using var s = new MapSession(map);
        var o = s.At("Scenery/" + name);
        var sprite = o.GetComponent<SpriteRenderer>()!.sprite!;
        float height = sprite.worldSize.Y * MathF.Abs(o.transform.lossyScale.Y);
        Assert.InRange(height / 5.5f, least, most);
    }

    [Theory]
    [InlineData("Park")]
    [InlineData("Warehouse")]
    [InlineData("NightStreet")]
    public void Scenery_standing_on_the_floor_stays_between_the_walls(string map)
    {
        using var s = new MapSession(map);
        var scenery = s.At("Scenery").transform;
        int standing = 0;
        for (int i = 0; i < scenery.childCount; i++)
        {
            var o = scenery.GetChild(i).gameObject;
            var sprite = o.GetComponent<SpriteRenderer>()?.sprite;
            // Things that stand up from the floor have their pivot at their foot; the ends of the map
            // (hedges, columns) sit over the walls themselves.
            if (sprite == null || sprite.pivot.Y != 0f || o.transform.position.X is <= -20.5f or >= 20.5f) continue;
            if (sprite.worldSize.X * MathF.Abs(o.transform.lossyScale.X) > 30f) continue; // backdrops
            standing++;
            float half = sprite.worldSize.X * MathF.Abs(o.transform.lossyScale.X) / 2f;
            Assert.True(MathF.Abs(o.transform.position.Y) < 0.15f, $"{o.name} stands at {o.transform.position.Y}, the floor is at 0");
            Assert.True(o.transform.position.X - half > -20.6f && o.transform.position.X + half < 20.6f, $"{o.name} reaches past a wall");
        }
        Assert.True(standing >= 3, $"{standing} standing objects on {map}");
    }

    static Bounds2D Extent(SceneObject o)
    {
        var colliders = o.GetComponentsInChildren<Collider2D>();
        Assert.NotEmpty(colliders);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in colliders)
        {
            min = Vector2.Min(min, c.bounds.min);
            max = Vector2.Max(max, c.bounds.max);
        }
        return new Bounds2D(min, max);
    }
}
