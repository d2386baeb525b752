#pragma warning disable IDE1006
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Ragdoll;

/// <summary>On the dash's hitting box (a trigger box under the ragdoll's root): hands its contacts to the character's attacks.</summary>
public sealed class SpecialAttackHittingBoxColliderScript : Component
{
    /// <summary>The attacks on this object or the nearest ancestor.</summary>
    public CharacterSpecialAttacksScript? characterSpecialAttacksScript;

    protected override void Awake() => characterSpecialAttacksScript = gameObject.GetComponentInParent<CharacterSpecialAttacksScript>();

    protected override void OnTriggerEnter2D(Collider2D other) => characterSpecialAttacksScript?.OnHittingBoxEnter(other);

    protected override void OnTriggerExit2D(Collider2D other) => characterSpecialAttacksScript?.OnHittingBoxExit(other);
}
