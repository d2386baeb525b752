#pragma warning disable IDE1006
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

/// <summary>
/// Keeps the bottom row's attack buttons in step with whoever the player has touched: Dash for a
/// fighter, Bite and Grab for a zombie, and no Moves arrow at all for someone with nothing to do.
/// </summary>
public sealed class SpecialAttacksButtonsHolderScript : Component
{
    public SceneObject? specialAttacksButtonsHolder;
    public SceneObject? normalRagdollSpecialAttacksButtons;
    public SceneObject? zombieSpecialAttacksButtons;
    public TemporaryDataScript? temporaryDataScript;

    /// <summary>Null for a template without attacks, which is treated as a bystander.</summary>
    public CharacterSpecialAttacksScript? characterSpecialAttacksScript;

    protected override void Awake() => temporaryDataScript ??= SceneBlackboard.Find(scene, out _);

    protected override void Update() => SetSpecialAttacksButtons();

    public void SpecialAttackButton(int specialAttackNumber)
    {
        var data = temporaryDataScript;
        if (data == null || data.whatIsSelectedTag != Tags.Ragdoll) return;
        data.SelectedObject()?.GetComponent<CharacterSpecialAttacksScript>()?.SetWhichSpecialAttackToDo(specialAttackNumber);
    }

    void SetSpecialAttacksButtons()
    {
        var data = temporaryDataScript;
        // A prop's panel hides the whole row, so there is nothing to update.
        if (data == null || data.whatIsSelectedTag != Tags.Ragdoll) return;
        characterSpecialAttacksScript = data.SelectedObject()?.GetComponent<CharacterSpecialAttacksScript>();
        var type = characterSpecialAttacksScript?.ragdollCharacterType ?? ragdollCharacterTypes.NPC;

        bool normal = type == ragdollCharacterTypes.normalRagdoll;
        if (normal) data.characterSelectedHasSpecialAttacks = true;
        Show(normalRagdollSpecialAttacksButtons, normal);

        bool zombie = type == ragdollCharacterTypes.zombie;
        if (zombie) data.characterSelectedHasSpecialAttacks = true;
        Show(zombieSpecialAttacksButtons, zombie);

        var holder = specialAttacksButtonsHolder?.transform;
        if (holder == null) return;
        for (int i = 0; i < holder.childCount; i++)
        {
            if (holder.GetChild(i).gameObject.activeSelf) return;
        }
        if (holder.childCount > 0) data.characterSelectedHasSpecialAttacks = false;
    }

    static void Show(SceneObject? set, bool on)
    {
        if (set != null && set.activeSelf != on) set.SetActive(on);
    }
}
