#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Ragdoll;

/// <summary>
/// One ragdoll part's health and blood. Everything that hurts a ragdoll comes through
/// <see cref="RagdollPartTakeDamage"/> and <see cref="ShowBlood"/>. A single hit that leaves the hit
/// part at zero health or less kills the ragdoll; there is no total health.
/// </summary>
public sealed class RagdollPartsScript : Component
{
    /// <summary>Bullets pass a direction pointing back along their flight, so the push is negated; and scaled by the frame's step.</summary>
    public const float PushScale = -1000f;

    /// <summary>Full health of this part while the ragdoll is human or skeleton.</summary>
    public int ragdollPartHealth;

    /// <summary>Full health of this part while the ragdoll is zombie or skeleton zombie.</summary>
    public int zombieRagdollPartHealth;

    /// <summary>Current health: lowered by damage, reset only by injections; never clamped.</summary>
    public int ragdollPartCurrentHealth;

    /// <summary>The splash effect made at every hit.</summary>
    public Template? bloodSplashTemplate;

    /// <summary>How many lasting blood sprites this part may carry at once.</summary>
    public int bloodSplashSpriteNumber;

    /// <summary>Lasting blood sprites added since the last fade-out.</summary>
    public int bloodSplashSpriteNumberCurrent;

    /// <summary>The lasting blood sprite stuck onto the part.</summary>
    public Template? bloodSplashSpriteTemplate;

    /// <summary>The owning ragdoll, where death is recorded.</summary>
    public RagdollScript? ragdollScript;

    protected override void Awake()
    {
        ragdollPartCurrentHealth = ragdollPartHealth;
    }

    /// <summary>
    /// Takes <paramref name="damage"/>, pushes the part along the hit (bullets; others pass a zero
    /// direction and push by themselves), and kills the ragdoll when this part is at 0 or below.
    /// </summary>
    public void RagdollPartTakeDamage(int damage, Vector2 bulletDirection, float bulletForce)
    {
        ragdollPartCurrentHealth -= damage;
        GetComponent<Rigidbody2D>()?.AddForce(bulletDirection * bulletForce * PushScale * Time.deltaTime, ForceMode2D.Force);
        KillTheRagdoll();
    }

    /// <summary>The death rule on this part's health, without damage or push; for bindings made on templates.</summary>
    public void KillTheRagdoll()
    {
        var ragdoll = ragdollScript;
        if (ragdoll != null && !ragdoll.ragdollNeverDie && ragdollPartCurrentHealth <= 0) ragdoll.ragdollIsDead = true;
    }

    /// <summary>
    /// A splash at the hit point, turned like the hitting object; and, up to this part's limit, a lasting
    /// blood sprite there, turned like the part. The player's gore setting (<see cref="GoreLevel"/>)
    /// makes the splash a few drops and leaves the sprite out, or shows neither.
    /// </summary>
    public void ShowBlood(Vector2 bloodSplashPosition, float bloodSplashRotation)
    {
        var gore = Gore.Read(Preferences);
        if (gore == GoreLevel.Off) return;
        var at = new Vector3(bloodSplashPosition, 0f);
        // Splashes come and go with every hit, so spent ones are kept for the next (their destroyer hands them back).
        if (bloodSplashTemplate != null)
        {
            var splash = scene.Pool(bloodSplashTemplate).Take(at, bloodSplashRotation);
            splash.transform.SetParent(transform, worldPositionStays: true);
            // The splash threw its full burst as it came out of the pool; a reduced one throws a few
            // drops in its place, and no stream after them. Where it lands stays as it found.
            if (gore == GoreLevel.Reduced && splash.GetComponent<ParticleEmitter>() is { } drops)
            {
                drops.Clear();
                drops.Stop();
                drops.Emit(Gore.ReducedDrops);
            }
        }
        if (gore == GoreLevel.On && bloodSplashSpriteNumberCurrent < bloodSplashSpriteNumber && bloodSplashSpriteTemplate != null)
        {
            Instantiate(bloodSplashSpriteTemplate, at, transform.angle).transform.SetParent(transform, worldPositionStays: true);
            bloodSplashSpriteNumberCurrent++;
        }
    }

    /// <summary>Full health of the named state's class ("human", "skeleton": normal; "zombie", "skeletonZombie": zombie); other text: nothing.</summary>
    public void ChangeHealthByInjection(string ragdollType)
    {
        switch (ragdollType)
        {
            case nameof(RagdollScript.ragdollStates.human):
            case nameof(RagdollScript.ragdollStates.skeleton):
                ragdollPartCurrentHealth = ragdollPartHealth;
                break;
            case nameof(RagdollScript.ragdollStates.zombie):
            case nameof(RagdollScript.ragdollStates.skeletonZombie):
                ragdollPartCurrentHealth = zombieRagdollPartHealth;
                break;
        }
    }
}
