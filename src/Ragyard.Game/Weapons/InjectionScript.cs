#pragma warning disable IDE1006
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Weapons;

/// <summary>
/// A syringe: touching any part of a ragdoll with its trigger applies its kind to that ragdoll at once
/// (kill, revive, heal, dissolve the flesh, zombify, cure, protect from death). It is not used up: every
/// new contact applies it again. A syringe made scenery touches nobody.
/// </summary>
public sealed class InjectionScript : Component
{
    /// <summary>What a syringe does.</summary>
    public enum injectionTypes { death = 0, life = 1, health = 2, acid = 3, zombie = 4, antiZombie = 5, neverDie = 6 }

    /// <summary>This syringe's kind; one syringe template per kind.</summary>
    public injectionTypes injectionType;

    /// <summary>Name of the last ragdoll touched.</summary>
    public string ragdollCollisionName = "";

    /// <summary>The syringe's own properties: its decoration flag; found on creation.</summary>
    public ObjectsScript? objectsScript;

    /// <summary>
    /// The ragdoll the trigger touched. The effect acts on this one: a name may by then be another's
    /// (a ragdoll deleted and a new one given its name), the object never is.
    /// </summary>
    RagdollScript? touched;

    protected override void Awake()
    {
        objectsScript = GetComponent<ObjectsScript>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var parent = other.transform.parent;
        if (parent == null) return;
        if (objectsScript != null && objectsScript.isDecoration) return;
        var ragdoll = parent.gameObject;
        if (!ragdoll.CompareTag(Tags.Ragdoll)) return;
        var body = ragdoll.GetComponent<RagdollScript>();
        if (body == null) return;
        ragdollCollisionName = ragdoll.name;
        touched = body;
        Debug.Log(ragdollCollisionName);
        ActivateInjectionEffect();
    }

    /// <summary>Applies this syringe's kind to the ragdoll it touched last, if that ragdoll is still there.</summary>
    public void ActivateInjectionEffect()
    {
        var body = touched;
        if (body == null || body.isDestroyed || body.gameObject.isDestroyed) return;
        Inject(body, injectionType);
    }

    /// <summary>What a syringe of <paramref name="kind"/> does to a ragdoll.</summary>
    public static void Inject(RagdollScript body, injectionTypes kind)
    {
        switch (kind)
        {
            case injectionTypes.death: DeathInjection(body); break;
            case injectionTypes.life: LifeInjection(body); break;
            case injectionTypes.health: body.HealthInjection(); break;
            case injectionTypes.acid: AcidInjection(body); break;
            case injectionTypes.zombie: ZombieInjection(body); break;
            case injectionTypes.antiZombie: AntiZombieInjection(body); break;
            case injectionTypes.neverDie: body.ragdollNeverDie = true; break;
        }
    }

    /// <summary>Dead, and no longer protected.</summary>
    static void DeathInjection(RagdollScript body)
    {
        body.ragdollIsDead = true;
        body.ragdollNeverDie = false;
    }

    /// <summary>Alive, muscles on at once; the health is what it was.</summary>
    static void LifeInjection(RagdollScript body)
    {
        body.ragdollIsDead = false;
        body.activateRagdollStanding = true;
    }

    /// <summary>The flesh goes, and the ragdoll dies, protected or not; a skeleton has none left.</summary>
    static void AcidInjection(RagdollScript body)
    {
        switch (body.ragdollState)
        {
            case RagdollScript.ragdollStates.human:
                body.ragdollIsDead = true;
                body.ChangeRagdollByInjection(nameof(RagdollScript.ragdollStates.skeleton));
                break;
            case RagdollScript.ragdollStates.zombie:
                body.ragdollIsDead = true;
                body.ChangeRagdollByInjection(nameof(RagdollScript.ragdollStates.skeletonZombie));
                break;
        }
    }

    /// <summary>A human becomes a zombie, a skeleton a skeleton zombie; alive or dead stays.</summary>
    static void ZombieInjection(RagdollScript body)
    {
        switch (body.ragdollState)
        {
            case RagdollScript.ragdollStates.human: body.ChangeRagdollByInjection(nameof(RagdollScript.ragdollStates.zombie)); break;
            case RagdollScript.ragdollStates.skeleton: body.ChangeRagdollByInjection(nameof(RagdollScript.ragdollStates.skeletonZombie)); break;
        }
    }

    /// <summary>A zombie becomes human again, a skeleton zombie a skeleton.</summary>
    static void AntiZombieInjection(RagdollScript body)
    {
        switch (body.ragdollState)
        {
            case RagdollScript.ragdollStates.zombie: body.ChangeRagdollByInjection(nameof(RagdollScript.ragdollStates.human)); break;
            case RagdollScript.ragdollStates.skeletonZombie: body.ChangeRagdollByInjection(nameof(RagdollScript.ragdollStates.skeleton)); break;
        }
    }
}
