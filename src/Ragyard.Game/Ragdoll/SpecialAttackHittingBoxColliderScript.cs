#pragma warning disable IDE1006
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Ragdoll;

/// <summary>Sits on the box in front of a dashing person and tells the dash what runs into it and what leaves it.</summary>
public sealed class SpecialAttackHittingBoxColliderScript : Component
{
    /// <summary>The dash of the person this box belongs to.</summary>
    public CharacterSpecialAttacksScript? characterSpecialAttacksScript;

    protected override void Awake() => characterSpecialAttacksScript = gameObject.GetComponentInParent<CharacterSpecialAttacksScript>();

    protected override void OnTriggerEnter2D(Collider2D other) => characterSpecialAttacksScript?.OnHittingBoxEnter(other);

    protected override void OnTriggerExit2D(Collider2D other) => characterSpecialAttacksScript?.OnHittingBoxExit(other);
}
