#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

// The commands of the object group (freeze, turn, rotate, decoration, draw order) and the two delete
// commands, which take any selection.
public sealed partial class GameUIScript
{
    /// <summary>Degrees one rotate press turns per unit of its step.</summary>
    public const float RotationStep = 11.25f;

    /// <summary>Deletions after which an interstitial advertisement is due.</summary>
    public const int DeletionsPerInterstitial = 5;

    /// <summary>Deletions counted since the last advertisement.</summary>
    public int deletionsSinceAdvertisement => showInterstitialNumber;

    ObjectsScript? SelectedProps() =>
        temporaryDataScript != null && Tags.IsObjectRoot(temporaryDataScript.whatIsSelectedTag) ? SelectedObject()?.GetComponent<ObjectsScript>() : null;

    /// <summary>Freezes the selected object (its own body becomes static) or sets it free (dynamic). Children keep theirs.</summary>
    public void ObjectFreezeButton()
    {
        var o = SelectedProps();
        if (o == null) return;
        bool freeze = !o.objectIsFreezed;
        SetIcon(objectFreezeButtonIcon, freezeButtonIconSprites, freeze ? 1 : 0);
        o.objectIsFreezed = freeze;
        var body = o.gameObject.GetComponent<Rigidbody2D>();
        if (body != null) body.bodyType = freeze ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic;
        RecordUndo(UndoToggle.ObjectFreeze, o.gameObject);
    }

    /// <summary>Turns the selected object to face the other way; frozen ones too. Holding turns a holdable through here.</summary>
    public void ObjectDirectionButton()
    {
        var o = SelectedProps();
        if (o == null) return;
        if (objectDirectionButtonIcon != null)
        {
            var icon = objectDirectionButtonIcon.transform;
            icon.localScale = new Vector2(o.objectFacingRight ? DirectionIconScale : -DirectionIconScale, icon.localScale.Y);
        }
        o.TurnRound();
        RecordUndo(UndoToggle.ObjectTurn, o.gameObject);
    }

    /// <summary>Turns the selected object by <paramref name="rotationDirection"/> steps of 11.25 degrees.</summary>
    public void ObjectRotationButton(int rotationDirection)
    {
        var o = SelectedProps();
        if (o == null) return;
        var t = o.transform;
        t.localEulerAngles = new Vector3(0f, 0f, t.localEulerAngles.Z + rotationDirection * RotationStep);
        UndoHistory()?.RecordRotation(o.gameObject, rotationDirection);
    }

    /// <summary>
    /// Makes the selected object a decoration, which no other spawned object collides with, drawn at its
    /// decoration order; or makes a decoration a normal object again.
    /// </summary>
    public void ObjectDecorationButton()
    {
        var data = temporaryDataScript;
        var o = SelectedProps();
        if (data == null || o == null) return;
        var g = o.gameObject;
        decorationObjectAndChildrens.Clear();
        bool toDecoration = !o.isDecoration;
        SetIcon(decorationButtonIcon, decorationButtonIconSprites, toDecoration ? 1 : 0);
        if (toDecoration)
        {
            if (!data.decorationObjects.Contains(g)) data.decorationObjects.Add(g);
        }
        else data.decorationObjects.Remove(g);
        o.isDecoration = toDecoration;
        o.ChangeSortingLayer(toDecoration ? o.decorationSortingLayer : o.startingSortingLayer);

        if (g.GetComponent<Collider2D>() != null) decorationObjectAndChildrens.Add(g);
        var gt = g.transform;
        for (int i = 0; i < gt.childCount; i++)
        {
            var child = gt.GetChild(i).gameObject;
            if (child.GetComponent<Collider2D>() != null) decorationObjectAndChildrens.Add(child);
        }

        var physics = scene.physics;
        var registry = data.allObjectsInstantiated;
        for (int e = 0; e < registry.Count; e++)
        {
            var entry = registry[e];
            if (entry == null || entry.isDestroyed) continue;
            if (!toDecoration)
            {
                // The object's own pieces keep not colliding with each other.
                if (entry == g) continue;
                var props = entry.GetComponent<ObjectsScript>();
                bool collides = props != null ? !props.isDecoration : entry.GetComponent<RagdollScript>() != null;
                if (!collides) continue;
            }
            var own = entry.GetComponent<Collider2D>();
            var all = entry.GetComponentsInChildren<Collider2D>();
            for (int d = 0; d < decorationObjectAndChildrens.Count; d++)
            {
                var first = decorationObjectAndChildrens[d].GetComponent<Collider2D>()!;
                if (own != null && own != first) physics.IgnoreCollision(first, own, toDecoration, CollisionReasons.Decoration);
                for (int c = 0; c < all.Length; c++)
                    if (all[c] != first) physics.IgnoreCollision(first, all[c], toDecoration, CollisionReasons.Decoration);
            }
        }
        RecordUndo(UndoToggle.Decoration, g);
    }

    /// <summary>Moves the selected decoration <paramref name="sortingLayerNumberToAdd"/> steps forward (or back) in the drawing order.</summary>
    public void DecorationSortingLayerButtons(int sortingLayerNumberToAdd)
    {
        var o = SelectedProps();
        if (o == null || o.objectSprite == null) return;
        o.ChangeSortingLayer(o.objectSprite.sortingOrder + sortingLayerNumberToAdd);
    }

    /// <summary>Deletes the selected object, ragdolls included, and clears the selection.</summary>
    public void DeleteObject()
    {
        var data = temporaryDataScript;
        if (data == null) return;
        showInterstitialNumber += 1;
        bool due = showInterstitialNumber >= DeletionsPerInterstitial;
        if (due) showInterstitialNumber = 0;
        DeletionAdvertisement(due, deletedEverything: false);

        var selected = SelectedObject();
        // Kept by the history, switched off, while the delete can be undone.
        if (selected != null && UndoHistory() is { } history) history.Delete(selected);
        else if (selected != null)
        {
            data.allObjectsInstantiated.Remove(selected);
            data.decorationObjects.Remove(selected);
            Destroy(selected);
        }
        data.ClearSelection();
    }

    /// <summary>Deletes every spawned object; what belongs to the map stays.</summary>
    public void DeleteAllObjects()
    {
        var data = temporaryDataScript;
        if (data == null) return;
        DeletionAdvertisement(interstitialDue: true, deletedEverything: true);
        var registry = data.allObjectsInstantiated;
        UndoHistory()?.DeleteAll();
        for (int i = 0; i < registry.Count; i++)
            if (registry[i] != null && !registry[i].isDestroyed) Destroy(registry[i]);
        registry.Clear();
        data.decorationObjects.Clear();
        data.ClearSelection();
    }

    /// <summary>
    /// Where deleting meets the advertisements. Every fifth deletion (<paramref name="interstitialDue"/>)
    /// shows an interstitial without a rewarded video, the others make sure one is loading; deleting
    /// everything shows one every time. The body is in <c>GameUIScript.Advertising.cs</c>.
    /// </summary>
    partial void DeletionAdvertisement(bool interstitialDue, bool deletedEverything);
}
