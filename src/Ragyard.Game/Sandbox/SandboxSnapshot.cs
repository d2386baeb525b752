#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// Takes a map's spawned objects into a <see cref="SandboxSave"/> and gives a save back to the map.
/// Which template an object came from is told by its name, which the palette makes of the template's
/// name and a number ("Crate3"); only the templates of the map's palette count, and only those the
/// player has unlocked, so a save never brings in what the palette does not offer. Loading is in
/// <c>SandboxSnapshot.Load.cs</c>.
/// </summary>
public sealed partial class SandboxSnapshot
{
    readonly Scene scene;
    readonly TemporaryDataScript data;
    readonly Controls.GameUIScript? controls;
    readonly Template? arrowTemplate;
    readonly List<InstantiateObjectsButtonsScript> palette = new();

    /// <param name="canvas">The map's canvas: the blackboard, the controls and the palette buttons.</param>
    /// <param name="arrowTemplate">What a stuck arrow is made of.</param>
    public SandboxSnapshot(SceneObject canvas, Template? arrowTemplate)
    {
        scene = canvas.scene;
        data = canvas.GetComponent<TemporaryDataScript>() ?? throw new ArgumentException("The canvas has no blackboard.", nameof(canvas));
        controls = canvas.GetComponent<Controls.GameUIScript>();
        this.arrowTemplate = arrowTemplate;
        canvas.GetComponentsInChildren(palette, includeInactive: true);
    }

    /// <summary>The palette button whose template an object of this name was spawned from; null when none.</summary>
    InstantiateObjectsButtonsScript? ButtonOf(string objectName, out int number)
    {
        number = -1;
        InstantiateObjectsButtonsScript? best = null;
        foreach (var b in palette)
        {
            string? t = b.objectTemplate?.name;
            if (t == null || t.Length > objectName.Length || !objectName.StartsWith(t, StringComparison.Ordinal)) continue;
            if (best != null && best.objectTemplate!.name.Length >= t.Length) continue;
            var rest = objectName.AsSpan(t.Length);
            if (int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            {
                // The palette's own names: the template's name and the button's counter ("Crate0").
                best = b;
                number = n;
            }
            else if (rest.IsEmpty || (rest.StartsWith(" (") && rest.EndsWith(")") &&
                     int.TryParse(rest[2..^1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _)))
            {
                // A script's or the host's spawn: the template's name, "Crate (1)" when that is taken.
                best = b;
                number = -1;
            }
        }
        return best;
    }

    /// <summary>The palette button that spawns <paramref name="templateName"/>, unlocked; null when the palette has none.</summary>
    InstantiateObjectsButtonsScript? UnlockedButton(string templateName)
    {
        foreach (var b in palette)
        {
            if (b.objectTemplate?.name != templateName) continue;
            if (b.playerOwn || (!b.hideInstantiateButton && scene.services.preferences.GetInt(b.objectCode) == 1)) return b;
        }
        return null;
    }

    /// <summary>The map's spawned objects as they are now.</summary>
    public SandboxSave Capture()
    {
        var save = new SandboxSave { map = scene.name };
        foreach (var o in data.allObjectsInstantiated)
        {
            if (o == null || o.isDestroyed) continue;
            var button = ButtonOf(o.name, out _);
            if (button == null)
            {
                scene.services.log.Log($"Save: \"{o.name}\" is of no palette template; left out.");
                continue;
            }
            save.objects.Add(CaptureObject(o, button.objectTemplate!.name));
        }
        return save;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    SavedObject CaptureObject(SceneObject o, string template)
    {
        var t = o.transform;
        var s = new SavedObject
        {
            template = template,
            name = o.name,
            position = Flat(t.localPosition),
            angle = t.localAngle,
            scale = t.localScale,
        };
        if (o.GetComponent<Rigidbody2D>() is { } body)
        {
            s.velocity = body.velocity;
            s.angularVelocity = body.angularVelocity;
        }
        if (o.GetComponent<ObjectsScript>() is { } props)
        {
            s.frozen = props.objectIsFreezed;
            s.facingRight = props.objectFacingRight;
            s.decoration = props.isDecoration;
        }
        if (o.GetComponent<HoldableScript>()?.holdingHand is { } hand)
            s.heldBy = new SavedHold(hand.transform.parent!.gameObject.name, hand.CompareTag(Tags.RagdollRightHand));
        if (o.GetComponent<HandHoldObjectScript>() is { } light) s.lightOn = light.handLight?.enabled ?? false;
        else if (o.GetComponent<LampObjectScript>() is { } lamp) s.lightOn = lamp.isOn;

        if (o.GetComponent<RagdollScript>() is { } ragdoll)
        {
            s.ragdoll = CaptureRagdoll(o, ragdoll);
            if (o.GetComponent<StandScript>() is { } stand)
            {
                s.frozen = stand.ragdollIsFreezed;
                s.facingRight = stand.ragdollFacingRight;
            }
        }
        else CaptureDrawOrder(o, s);

        CaptureArrows(o, "", s);
        for (int i = 0; i < t.childCount; i++)
        {
            var piece = t.GetChild(i).gameObject;
            if (!IsAdded(piece)) CaptureArrows(piece, piece.name, s);
        }
        return s;
    }

    /// <summary>What hangs on an object but is not of its template: stuck arrows, blood, held items.</summary>
    static bool IsAdded(SceneObject child) =>
        child.CompareTag(Tags.Arrow) || child.CompareTag(Tags.RagdollBloodSplash) || child.GetComponent<HoldableScript>() != null
        || child.GetComponent<ObjectsDestroyerScript>() != null;

    static SavedRagdoll CaptureRagdoll(SceneObject o, RagdollScript ragdoll)
    {
        var r = new SavedRagdoll
        {
            state = ragdoll.ragdollState.ToString(),
            dead = ragdoll.ragdollIsDead,
            neverDie = ragdoll.ragdollNeverDie,
            standing = ragdoll.activateRagdollStanding,
        };
        if (o.GetComponent<StandScript>() is { } stand)
        {
            r.walking = stand.ragdollIsWalking;
            r.automaticWalk = stand.automaticWalk;
            r.walkSpeed = stand.ragdollWalkSpeedSliderValue;
        }
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var part = t.GetChild(i);
            var body = part.gameObject.GetComponent<Rigidbody2D>();
            if (body == null) continue;
            r.parts.Add(new SavedPart
            {
                name = part.name,
                position = Flat(part.localPosition),
                angle = part.localAngle,
                velocity = body.velocity,
                angularVelocity = body.angularVelocity,
                health = part.gameObject.GetComponent<RagdollPartsScript>()?.ragdollPartCurrentHealth,
            });
        }
        return r;
    }

    static void CaptureDrawOrder(SceneObject o, SavedObject s)
    {
        if (o.GetComponent<SpriteRenderer>() is { } own) s.drawOrder.Add(("", own.sortingOrder));
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (IsAdded(child) || child.GetComponent<SpriteRenderer>() is not { } sprite) continue;
            if (s.drawOrder.Exists(d => d.path == child.name)) continue;
            s.drawOrder.Add((child.name, sprite.sortingOrder));
        }
    }

    static void CaptureArrows(SceneObject host, string hostName, SavedObject s)
    {
        var t = host.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var arrow = t.GetChild(i);
            if (!arrow.gameObject.CompareTag(Tags.Arrow)) continue;
            s.arrows.Add(new SavedArrow { host = hostName, position = Flat(arrow.localPosition), angle = arrow.localAngle, scale = arrow.localScale });
        }
    }
}
