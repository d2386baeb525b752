using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Platform.Input;

/// <summary>
/// Selects its object while a finger holds it: when the pointer goes down on the object's collider (not
/// over the UI, not already taken by another gesture, and the object is the one <see cref="FingerPicker"/>
/// gives the press to when several lie under the pointer) it raises <see cref="selected"/> and
/// <see cref="onSelected"/>; when that press lifts, <see cref="deselected"/> and <see cref="onDeselected"/>.
/// Switching it off while selected deselects. With <see cref="includeChildColliders"/> the colliders of
/// the children count too (a ragdoll selected by any limb).
/// </summary>
public sealed class FingerSelect : Component
{
    public bool includeChildColliders;
    public UIEvent onSelected = new();
    public UIEvent onDeselected = new();

    public event Action<FingerSelect>? selected;
    public event Action<FingerSelect>? deselected;

    public bool isSelected { get; private set; }

    protected internal override void Update()
    {
        var input = Input;
        if (isSelected && !input.pointerPressed)
        {
            Deselect();
            return;
        }
        if (isSelected || !FingerTargets.FreshPress(scene, gameObject)) return;
        if (!scene.fingerPicker.PressBelongsTo(gameObject)) return;
        if (!input.ClaimPointer(gameObject)) return;
        isSelected = true;
        selected?.Invoke(this);
        onSelected.Invoke();
    }

    protected internal override void OnEnable() => scene.fingerPicker.Register(this);

    protected internal override void OnDisable()
    {
        scene.fingerPicker.Unregister(this);
        if (isSelected) Deselect();
    }

    void Deselect()
    {
        isSelected = false;
        deselected?.Invoke(this);
        onDeselected.Invoke();
    }
}
