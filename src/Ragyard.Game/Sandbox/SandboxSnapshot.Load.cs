#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

// Giving a save back to the map. It is checked whole first: the map, every template against the
// palette, every name. Then the new objects are made beside the old ones, and every part, piece and
// hand the save names is looked up on them; if one is missing the new objects go again and the map is
// as it was. Only then do the old objects go and the new ones take their places, states and motion.
public sealed partial class SandboxSnapshot
{
    /// <summary>
    /// Replaces the map's spawned objects with the save's. False, with the reason and a line for the log
    /// in <paramref name="detail"/>, when the save does not fit this map; the map is then left as it was.
    /// </summary>
    public bool Load(SandboxSave save, out SaveRefusal refusal, out string detail)
    {
        if (!Check(save, out refusal, out detail)) return false;
        var made = new List<SceneObject>(save.objects.Count);
        foreach (var o in save.objects)
        {
            var template = UnlockedButton(o.template)!.objectTemplate!;
            var copy = scene.Instantiate(template, new Vector3(o.heldBy == null ? o.position : Vector2.Zero, 0f), o.heldBy == null ? o.angle : 0f);
            copy.name = o.name;
            made.Add(copy);
        }
        if (!CheckShapes(save, made, out detail))
        {
            foreach (var m in made) scene.Destroy(m);
            refusal = SaveRefusal.Damaged;
            return false;
        }

        ReplaceSpawnedObjects(made);
        for (int i = 0; i < made.Count; i++) Place(save.objects[i], made[i]);
        for (int i = 0; i < made.Count; i++)
            if (save.objects[i].heldBy is { } held) Hold(save.objects[i], made[i], FindMade(save, made, held.ragdoll)!, held.rightHand);
        for (int i = 0; i < made.Count; i++) StickArrows(save.objects[i], made[i]);
        for (int i = 0; i < made.Count; i++) Decorate(save.objects[i], made[i]);
        data.ClearSelection();
        data.ragdollRightHandIsSelected = data.ragdollLeftHandIsSelected = false;
        data.ragdollRightHandHasAWeapon = data.ragdollLeftHandHasAWeapon = false;
        NumberPalette(made);
        refusal = SaveRefusal.None;
        return true;
    }

    /// <summary>What can be checked without making anything: the map, the templates, the names, the holders.</summary>
    bool Check(SandboxSave save, out SaveRefusal refusal, out string detail)
    {
        refusal = SaveRefusal.None;
        detail = "";
        if (save.map != scene.name)
        {
            refusal = SaveRefusal.OtherMap;
            detail = save.map;
            return false;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in save.objects)
        {
            if (UnlockedButton(o.template) == null)
            {
                refusal = SaveRefusal.UnknownTemplate;
                detail = o.template;
                return false;
            }
            if (ButtonOf(o.name, out _)?.objectTemplate?.name != o.template)
                return Damaged($"\"{o.name}\" is not a name of a {o.template}", out refusal, out detail);
            if (!names.Add(o.name)) return Damaged($"two objects are named \"{o.name}\"", out refusal, out detail);
            // The map's own objects keep their names: a save cannot take one of theirs.
            var same = scene.Find(o.name);
            if (same != null && !data.allObjectsInstantiated.Contains(same.transform.root.gameObject))
                return Damaged($"\"{o.name}\" is the name of one of the map's own objects", out refusal, out detail);
        }
        foreach (var o in save.objects)
        {
            if (o.heldBy is not { } held) continue;
            var holder = save.objects.Find(h => h.name == held.ragdoll);
            if (holder?.ragdoll == null) return Damaged($"\"{o.name}\" is held by \"{held.ragdoll}\", which is no ragdoll of the save", out refusal, out detail);
            if (o.ragdoll != null) return Damaged($"the ragdoll \"{o.name}\" cannot be held", out refusal, out detail);
        }
        return true;
    }

    static bool Damaged(string why, out SaveRefusal refusal, out string detail)
    {
        refusal = SaveRefusal.Damaged;
        detail = why;
        return false;
    }

    static SceneObject? FindMade(SandboxSave save, List<SceneObject> made, string name)
    {
        int i = save.objects.FindIndex(o => o.name == name);
        return i >= 0 ? made[i] : null;
    }

    /// <summary>Every part, piece and hand the save names is there on the new objects.</summary>
    static bool CheckShapes(SandboxSave save, List<SceneObject> made, out string detail)
    {
        detail = "";
        var heldIn = new HashSet<(string, bool)>();
        for (int i = 0; i < made.Count; i++)
        {
            var o = save.objects[i];
            var m = made[i];
            var t = m.transform;
            bool isRagdoll = m.GetComponent<RagdollScript>() != null;
            if ((o.ragdoll != null) != isRagdoll)
            {
                detail = $"\"{o.name}\": a {o.template} " + (isRagdoll ? "needs its ragdoll state" : "has no ragdoll state");
                return false;
            }
            foreach (var part in o.ragdoll?.parts ?? [])
                if (t.Find(part.name)?.gameObject.GetComponent<Rigidbody2D>() == null) { detail = $"\"{o.name}\" has no part \"{part.name}\""; return false; }
            foreach (var a in o.arrows)
                if (a.host.Length > 0 && t.Find(a.host) == null) { detail = $"\"{o.name}\" has no piece \"{a.host}\" for an arrow"; return false; }
            foreach (var (path, _) in o.drawOrder)
                if ((path.Length == 0 ? m : t.Find(path)?.gameObject)?.GetComponent<SpriteRenderer>() == null) { detail = $"\"{o.name}\" has no picture \"{path}\""; return false; }
            if (o.heldBy is { } held)
            {
                if (m.GetComponent<HoldableScript>() == null) { detail = $"\"{o.name}\" cannot be held"; return false; }
                if (!heldIn.Add((held.ragdoll, held.rightHand))) { detail = $"two items in one hand of \"{held.ragdoll}\""; return false; }
                var holder = FindMade(save, made, held.ragdoll)!;
                if (Hand(holder, held.rightHand) == null) { detail = $"\"{held.ragdoll}\" has no hand to hold \"{o.name}\""; return false; }
            }
        }
        return true;
    }

    static SceneObject? Hand(SceneObject ragdoll, bool right) =>
        ragdoll.transform.Find(right ? Tags.RightLowerArmName : Tags.LeftLowerArmName)?.gameObject;

    /// <summary>The old spawned objects go (at the end of the frame, as a delete does); the new ones are the map's now.</summary>
    void ReplaceSpawnedObjects(List<SceneObject> made)
    {
        var registry = data.allObjectsInstantiated;
        for (int i = 0; i < registry.Count; i++)
            if (registry[i] != null && !registry[i].isDestroyed) scene.Destroy(registry[i]);
        registry.Clear();
        data.decorationObjects.Clear();
        data.FollowWithCamera(null);
        data.cameraIsFollowingObject = false;
        registry.AddRange(made);
    }

    /// <summary>The object's placement, facing, light, freezing and motion; a ragdoll's state, parts and health.</summary>
    static void Place(SavedObject o, SceneObject m)
    {
        var t = m.transform;
        if (m.GetComponent<StandScript>() is { } stand)
        {
            if (!o.facingRight) stand.MirrorRagdoll();
            PlaceRagdoll(o.ragdoll!, m, stand);
        }
        else if (m.GetComponent<ObjectsScript>() is { } props && props.objectFacingRight != o.facingRight) props.TurnRound();
        if (o.heldBy == null)
        {
            t.localPosition = new Vector3(o.position, t.localPosition.Z);
            t.localAngle = o.angle;
        }
        t.localScale = o.scale;

        if (o.lightOn is bool on)
        {
            if (m.GetComponent<HandHoldObjectScript>() is { } light && (light.handLight?.enabled ?? false) != on) light.ActivateHandHoldObjectAction();
            else if (m.GetComponent<LampObjectScript>() is { } lamp && lamp.isOn != on) lamp.TurnOnAndOffLampObject();
        }
        if (m.GetComponent<ObjectsScript>() is { } p) p.objectIsFreezed = o.frozen;
        if (o.heldBy != null) return;
        if (m.GetComponent<Rigidbody2D>() is { } body)
        {
            if (o.frozen && m.GetComponent<StandScript>() == null) body.bodyType = RigidbodyType2D.Static;
            else if (body.bodyType == RigidbodyType2D.Dynamic)
            {
                body.velocity = o.velocity;
                body.angularVelocity = o.angularVelocity;
            }
        }
        if (m.GetComponent<StandScript>() is { } frozenStand && o.frozen)
        {
            frozenStand.ragdollIsFreezed = true;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).gameObject.GetComponent<Rigidbody2D>() is { } partBody) partBody.bodyType = RigidbodyType2D.Static;
        }
    }

    static void PlaceRagdoll(SavedRagdoll r, SceneObject m, StandScript stand)
    {
        var ragdoll = m.GetComponent<RagdollScript>()!;
        // The look and every part's full health of the state, then each part's own health below.
        ragdoll.ChangeRagdollByInjection(r.state);
        ragdoll.ragdollIsDead = r.dead;
        ragdoll.ragdollNeverDie = r.neverDie;
        ragdoll.activateRagdollStanding = r.standing;
        stand.ragdollIsWalking = r.walking;
        stand.automaticWalk = r.automaticWalk;
        stand.ragdollWalkSpeedSliderValue = r.walkSpeed;
        if (r.walking) stand.SetWalkingParameters(r.walkSpeed);
        var t = m.transform;
        foreach (var part in r.parts)
        {
            var pt = t.Find(part.name)!;
            pt.localPosition = new Vector3(part.position, pt.localPosition.Z);
            pt.localAngle = part.angle;
            var body = pt.gameObject.GetComponent<Rigidbody2D>()!;
            body.velocity = part.velocity;
            body.angularVelocity = part.angularVelocity;
            if (part.health is int h && pt.gameObject.GetComponent<RagdollPartsScript>() is { } health) health.ragdollPartCurrentHealth = h;
        }
    }

    /// <summary>Into its holder's hand, then exactly where it lay there.</summary>
    static void Hold(SavedObject o, SceneObject item, SceneObject holder, bool right)
    {
        item.GetComponent<HoldableScript>()!.HoldInHandOf(Hand(holder, right)!);
        var t = item.transform;
        t.localPosition = new Vector3(o.position, t.localPosition.Z);
        t.localAngle = o.angle;
        t.localScale = o.scale;
    }

    void StickArrows(SavedObject o, SceneObject m)
    {
        if (arrowTemplate == null) return;
        foreach (var a in o.arrows)
        {
            var host = a.host.Length == 0 ? m : m.transform.Find(a.host)!.gameObject;
            var arrow = scene.Instantiate(arrowTemplate, host.transform.position, 0f);
            arrow.GetComponent<BulletScript>()?.StickInto(host);
            var t = arrow.transform;
            t.localPosition = new Vector3(a.position, t.localPosition.Z);
            t.localAngle = a.angle;
            t.localScale = a.scale;
        }
    }

    /// <summary>A decoration becomes one through the decoration command, as the player made it; then every picture takes its saved order.</summary>
    void Decorate(SavedObject o, SceneObject m)
    {
        if (o.decoration && controls != null && m.GetComponent<ObjectsScript>() is { isDecoration: false })
        {
            data.Select(m);
            controls.ObjectDecorationButton();
        }
        foreach (var (path, order) in o.drawOrder)
        {
            var sprite = (path.Length == 0 ? m : m.transform.Find(path)!.gameObject).GetComponent<SpriteRenderer>()!;
            sprite.sortingOrder = order;
        }
    }

    /// <summary>Each palette button numbers its next copy past the loaded ones of its template.</summary>
    void NumberPalette(List<SceneObject> made)
    {
        foreach (var m in made)
        {
            var button = ButtonOf(m.name, out int number);
            // A script's name ("Crate (1)") leaves the counters alone.
            if (button?.objectTemplate == null || number < 0) continue;
            foreach (var b in palette)
                if (b.objectTemplate?.name == button.objectTemplate.name) b.nextObjectNumber = Math.Max(b.nextObjectNumber, number + 1);
        }
    }
}
