#pragma warning disable IDE1006
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Ragdoll;

/// <summary>Passes the fist box's trigger contacts up to the charge on the fighter's root.</summary>
public sealed class SpecialAttackHittingBoxColliderScript : Component
{
    public CharacterSpecialAttacksScript? characterSpecialAttacksScript;

    protected override void Awake() => characterSpecialAttacksScript = gameObject.GetComponentInParent<CharacterSpecialAttacksScript>();

    protected override void OnTriggerEnter2D(Collider2D other) => characterSpecialAttacksScript?.OnHittingBoxEnter(other);

    protected override void OnTriggerExit2D(Collider2D other) => characterSpecialAttacksScript?.OnHittingBoxExit(other);
}
