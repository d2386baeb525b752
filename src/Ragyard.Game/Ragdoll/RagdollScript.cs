#pragma warning disable IDE1006
using System.Collections;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Loop;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Ragdoll;

/// <summary>
/// The whole ragdoll's body state, on its root: alive or dead, protected from death or not, its look,
/// whether its muscles may work, and its parts in a fixed order. Health itself is per part
/// (<see cref="RagdollPartsScript"/>).
/// </summary>
public sealed class RagdollScript : Component
{
    /// <summary>Visual and health state of a ragdoll.</summary>
    public enum ragdollStates { human = 0, skeleton = 1, zombie = 2, skeletonZombie = 3 }

    /// <summary>The muscle switch: while on, the ragdoll balances and walks; while off it is limp.</summary>
    public bool activateRagdollStanding;

    /// <summary>The ragdoll is dead.</summary>
    public bool ragdollIsDead;

    /// <summary>Damage cannot kill the ragdoll.</summary>
    public bool ragdollNeverDie;

    /// <summary>The look and the health class of the parts.</summary>
    public ragdollStates ragdollState;

    /// <summary>The parts in a fixed order; 0..10 carry the swappable sprites. Each has a <see cref="RagdollPartsScript"/>.</summary>
    public SceneObject[] ragdollParts = Array.Empty<SceneObject>();

    /// <summary>The seven sprites of the human look.</summary>
    public Sprite[] ragdollHumanSprites = Array.Empty<Sprite>();

    /// <summary>The seven sprites of the skeleton look (also the skeleton zombie's, tinted).</summary>
    public Sprite[] ragdollSkeletonSprites = Array.Empty<Sprite>();

    /// <summary>The seven sprites of the zombie look.</summary>
    public Sprite[] ragdollZombieSprites = Array.Empty<Sprite>();

    /// <summary>Which of the seven sprites of a look each of parts 0..10 wears; the two sides share theirs.</summary>
    public static readonly int[] SpriteOfPart = { 0, 1, 2, 1, 2, 3, 4, 5, 6, 5, 6 };

    static readonly Color SkeletonZombieTint = new(0.48235294f, 0.43137255f, 0.38039216f, 1f);

    const float FadeStartAlpha = 0.5f, FadeAlphaStep = 0.05f, FadeStepSeconds = 0.05f;

    // Waiting objects are immutable, so one serves every fade step of every ragdoll.
    static readonly WaitForSeconds FadeWait = new(FadeStepSeconds);

    // At the end of every frame, so that a ragdoll killed anywhere in the frame is limp from the next
    // physics step on, whatever switched its muscles on meanwhile.
    protected override void LateUpdate()
    {
        if (ragdollIsDead) activateRagdollStanding = false;
    }

    /// <summary>Switches the muscles on; for bindings made on templates (an animation event, a button).</summary>
    public void ActiveRagdollStanding() => activateRagdollStanding = true;

    /// <summary>Gives parts 0..10 the sprites of a look, and optionally a tint.</summary>
    void ApplyLook(Sprite[] sprites, Color? tint)
    {
        int n = Math.Min(ragdollParts.Length, SpriteOfPart.Length);
        for (int i = 0; i < n; i++)
        {
            var part = ragdollParts[i];
            var renderer = part?.GetComponent<SpriteRenderer>();
            if (renderer == null) continue;
            int s = SpriteOfPart[i];
            if (s < sprites.Length) renderer.sprite = sprites[s];
            if (tint is { } c) renderer.color = c;
        }
    }

    /// <summary>
    /// Turns the ragdoll into the state named <paramref name="ragdollType"/>: its look, every part's full
    /// health of that state, and the state itself. Any other text changes nothing.
    /// </summary>
    public void ChangeRagdollByInjection(string ragdollType)
    {
        ragdollStates next;
        switch (ragdollType)
        {
            case nameof(ragdollStates.human): ApplyLook(ragdollHumanSprites, null); next = ragdollStates.human; break;
            case nameof(ragdollStates.skeleton): ApplyLook(ragdollSkeletonSprites, Color.White); next = ragdollStates.skeleton; break;
            case nameof(ragdollStates.zombie): ApplyLook(ragdollZombieSprites, null); next = ragdollStates.zombie; break;
            case nameof(ragdollStates.skeletonZombie): ApplyLook(ragdollSkeletonSprites, SkeletonZombieTint); next = ragdollStates.skeletonZombie; break;
            default: return;
        }
        foreach (var part in ragdollParts) part?.GetComponent<RagdollPartsScript>()?.ChangeHealthByInjection(ragdollType);
        ragdollState = next;
    }

    /// <summary>
    /// Full health of the current state for every part; a skeleton gets its flesh back (human, or zombie
    /// from a skeleton zombie); then the blood fades and stuck arrows go. It does not revive.
    /// </summary>
    public void HealthInjection()
    {
        var stateName = ragdollState.ToString();
        foreach (var part in ragdollParts) part?.GetComponent<RagdollPartsScript>()?.ChangeHealthByInjection(stateName);
        if (ragdollState == ragdollStates.skeleton)
        {
            ApplyLook(ragdollHumanSprites, null);
            ragdollState = ragdollStates.human;
        }
        else if (ragdollState == ragdollStates.skeletonZombie)
        {
            ApplyLook(ragdollZombieSprites, Color.White);
            ragdollState = ragdollStates.zombie;
        }
        StartCoroutine(BloodSplashFadeOut());
    }

    /// <summary>
    /// The blood fade-out: part by part, stuck arrows go at once and lasting blood sprites fade one after
    /// another (0.55 s each), and every part may again take its full number of blood sprites.
    /// </summary>
    public IEnumerator BloodSplashFadeOut()
    {
        // The children are listed before any wait: a destroyed child leaves the list at the end of its
        // frame, and walking the live list by index would then skip the child after it.
        var children = new List<SceneObject>();
        for (int i = 0; i < ragdollParts.Length; i++)
        {
            var part = ragdollParts[i];
            if (part == null || part.isDestroyed) continue;
            var partScript = part.GetComponent<RagdollPartsScript>();
            if (partScript != null) partScript.bloodSplashSpriteNumberCurrent = 0;

            children.Clear();
            var t = part.transform;
            for (int c = 0; c < t.childCount; c++) children.Add(t.GetChild(c).gameObject);

            foreach (var child in children)
            {
                if (child.CompareTag(Tags.Arrow))
                {
                    if (!child.isDestroyed) Destroy(child);
                }
                else if (child.CompareTag(Tags.RagdollBloodSplash))
                {
                    for (float a = FadeStartAlpha; a >= -FadeAlphaStep; a -= FadeAlphaStep)
                    {
                        if (child.isDestroyed) continue;
                        var renderer = child.GetComponent<SpriteRenderer>();
                        if (renderer != null) renderer.materialAlpha = a;
                        yield return FadeWait;
                    }
                    if (!child.isDestroyed) Destroy(child);
                }
            }
        }
    }
}
