#pragma warning disable IDE1006
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

/// <summary>
/// The special-attack buttons of the context panel: while a ragdoll is selected, its character type
/// decides which set shows (the normal character's or the zombie's; an NPC has none), and whether the
/// panel offers the small button that opens them. Each button starts one attack of the selected ragdoll.
/// </summary>
public sealed class SpecialAttacksButtonsHolderScript : Component
{
    /// <summary>Parent of the attack button sets.</summary>
    public SceneObject? specialAttacksButtonsHolder;

    /// <summary>The normal character's attack buttons.</summary>
    public SceneObject? normalRagdollSpecialAttacksButtons;

    /// <summary>The zombie character's attack buttons.</summary>
    public SceneObject? zombieSpecialAttacksButtons;

    /// <summary>The map's blackboard: the selection and the flag the panel reads.</summary>
    public TemporaryDataScript? temporaryDataScript;

    /// <summary>The selected ragdoll's attacks; null for one without any, which counts as an NPC.</summary>
    public CharacterSpecialAttacksScript? characterSpecialAttacksScript;

    protected override void Awake() => temporaryDataScript ??= SceneBlackboard.Find(scene, out _);

    protected override void Update() => SetSpecialAttacksButtons();

    /// <summary>Starts attack <paramref name="specialAttackNumber"/> of the selected ragdoll, if it has it.</summary>
    public void SpecialAttackButton(int specialAttackNumber)
    {
        var data = temporaryDataScript;
        if (data == null || data.whatIsSelectedTag != Tags.Ragdoll) return;
        data.SelectedObject()?.GetComponent<CharacterSpecialAttacksScript>()?.SetWhichSpecialAttackToDo(specialAttackNumber);
    }

    void SetSpecialAttacksButtons()
    {
        var data = temporaryDataScript;
        // With anything else selected the sets keep what they showed; the panel hides the whole group.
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
