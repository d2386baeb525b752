using System.Numerics;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>The weapons as content: sized against the human, gripped in the fist, facing the ragdoll's way.</summary>
public class WeaponContentTests
{
    const float Human = 5.5f;

    public static TheoryData<string, float, float, float, float> Sizes => new()
    {
        // palette button, length and height of the solid shape as fractions of the human's height (least, most)
        { "PistolButton", 0.08f, 0.14f, 0.04f, 0.09f },        // about 20 cm
        { "CrossbowButton", 0.25f, 0.45f, 0.12f, 0.3f },      // stock and bow, 60 to 80 cm
        { "KnifeButton", 0.12f, 0.2f, 0.015f, 0.05f },        // a kitchen knife, 30 cm
        { "AxeButton", 0.25f, 0.4f, 0.08f, 0.2f },            // a hatchet
        { "BaseballBatButton", 0.4f, 0.55f, 0.03f, 0.08f },   // 85 cm
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_weapon_is_sized_against_the_human(string button, float minLength, float maxLength, float minHeight, float maxHeight)
    {
        using var s = new WeaponStage();
        var item = s.session.DragOut("InstantiateButtonsHolders/WeaponsPanel/" + button, new Vector2(0, 6));
        var size = item.GetComponent<Collider2D>()!.bounds.size;
        Assert.InRange(size.X / Human, minLength, maxLength);
        Assert.InRange(size.Y / Human, minHeight, maxHeight);
        // The picture and the shape agree within a fifth.
        var picture = item.GetComponent<SpriteRenderer>()!.sprite!.worldSize;
        Assert.InRange(size.X / picture.X, 0.8f, 1.2f);
    }

    public static TheoryData<string, bool> Grips => new()
    {
        { "Pistol", true }, { "Pistol", false }, { "Crossbow", true }, { "Crossbow", false },
        { "Knife", true }, { "Axe", false }, { "BaseballBat", true }, { "BaseballBat", false },
    };

    [Theory]
    [MemberData(nameof(Grips))]
    public void A_held_weapon_sits_in_the_fist_and_reaches_out_the_way_the_ragdoll_faces(string template, bool facingRight)
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f, facingRight: facingRight);
        var item = s.AtHand(template, r);
        s.Hold(item);
        s.Step(5);
        var fist = WeaponStage.Grip(r, right: true);
        var shape = item.GetComponent<Collider2D>()!;
        Assert.True(shape.OverlapPoint(fist), $"the fist at {fist} is not on the {template} ({shape.bounds.min} to {shape.bounds.max})");
        float reach = shape.bounds.center.X - fist.X;
        Assert.True(facingRight ? reach > 0.05f : reach < -0.05f, $"the {template} reaches {reach} from the fist");
        Assert.Equal(facingRight, item.GetComponent<HoldableScript>()!.gameObject.transform.lossyScale.X > 0f);
    }
}
