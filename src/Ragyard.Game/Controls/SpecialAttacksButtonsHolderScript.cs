#pragma warning disable IDE1006
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

/// <summary>
/// The attack buttons at the bottom of the map: touch a fighter and the Dash button is there, touch a
/// zombie and its Bite and Grab are, touch a bystander and the Moves arrow goes away. A press goes to
/// the person who is selected.
/// </summary>
public sealed class SpecialAttacksButtonsHolderScript : Component
{
    /// <summary>Holds every character's group of attack buttons.</summary>
    public SceneObject? specialAttacksButtonsHolder;

    /// <summary>The fighter's buttons (Dash).</summary>
    public SceneObject? normalRagdollSpecialAttacksButtons;

    /// <summary>The zombie's buttons (Bite, Grab).</summary>
    public SceneObject? zombieSpecialAttacksButtons;

    /// <summary>The map's shared state: who is selected, and whether the Moves arrow is offered.</summary>
    public TemporaryDataScript? temporaryDataScript;

    /// <summary>The selected person's attacks; a person made without them gets no buttons, like a bystander.</summary>
    public CharacterSpecialAttacksScript? characterSpecialAttacksScript;

    protected override void Awake() => temporaryDataScript ??= SceneBlackboard.Find(scene, out _);

    protected override void Update() => SetSpecialAttacksButtons();

    /// <summary>An attack button was pressed: the selected person tries attack <paramref name="specialAttackNumber"/>.</summary>
    public void SpecialAttackButton(int specialAttackNumber)
    {
        var data = temporaryDataScript;
        if (data == null || data.whatIsSelectedTag != Tags.Ragdoll) return;
        data.SelectedObject()?.GetComponent<CharacterSpecialAttacksScript>()?.SetWhichSpecialAttackToDo(specialAttackNumber);
    }

    void SetSpecialAttacksButtons()
    {
        var data = temporaryDataScript;
        // With a prop selected the buttons are left as they were: the whole row is hidden by the panel then.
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
