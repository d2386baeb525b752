/*
 * Spawns a syringe template on a ragdoll's torso, steps the world so that the trigger contact
 * injects, then reads the result from RagdollScript and its parts. The main theory runs seven
 * starting states against seven syringes: Prepare builds the state and hurts each part, and the
 * row says what must hold afterwards. Looks and Syringes translate the row's words into sprite and
 * template names. The two facts cover a part list longer than the eleven dressed parts, and which
 * ragdoll a syringe picks.
 */
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Tests.Weapons;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using static Ragyard.Game.Weapons.InjectionScript;

namespace Ragyard.Game.Tests.Aiming;

/// <summary>The seven syringes on ragdolls in every state, through their real templates and triggers.</summary>
public class InjectionTests
{
    /// <summary>
    /// A skeletonZombie wears the skeleton sprites, so this tint is what tells the two looks apart.
    /// </summary>
    static readonly Color SkeletonZombieTint = new(123 / 255f, 110 / 255f, 97 / 255f, 1f);

    /// <summary>The sprite each of parts 0..10 wears in each look, by the template's part order.</summary>
    static readonly Dictionary<string, string[]> Looks = new()
    {
        ["human"] = ["human-head", "human-upper-arm", "human-lower-arm", "human-upper-arm", "human-lower-arm", "human-torso", "human-hips", "human-upper-leg", "human-lower-leg", "human-upper-leg", "human-lower-leg"],
        ["skeleton"] = ["skeleton-head", "skeleton-upper-arm", "skeleton-lower-arm", "skeleton-upper-arm", "skeleton-lower-arm", "skeleton-torso", "skeleton-hips", "skeleton-upper-leg", "skeleton-lower-leg", "skeleton-upper-leg", "skeleton-lower-leg"],
        ["zombie"] = ["zombie-head", "zombie-upper-arm", "zombie-lower-arm", "zombie-upper-arm", "zombie-lower-arm", "zombie-torso", "zombie-hips", "zombie-upper-leg", "zombie-lower-leg", "zombie-upper-leg", "zombie-lower-leg"],
    };

    /// <summary>
    /// Rows name a syringe by its injectionTypes member, which is parsed and looked up here, so a
    /// new kind needs an entry as well as its rows.
    /// </summary>
    static readonly Dictionary<injectionTypes, string> Syringes = new()
    {
        [injectionTypes.death] = "SyringeKill", [injectionTypes.life] = "SyringeRevive", [injectionTypes.health] = "SyringeHeal",
        [injectionTypes.acid] = "SyringeAcid", [injectionTypes.zombie] = "SyringeZombie", [injectionTypes.antiZombie] = "SyringeCure",
        [injectionTypes.neverDie] = "SyringeProtect",
    };

    /// <summary>
    /// The rows follow a few rules. Health is reset exactly when the state changes or the syringe
    /// is "health". "death" kills and strips protection, "life" only clears the dead flag, and
    /// "neverDie" only sets protection. "acid" kills whatever it turns, even a protected human, but
    /// leaves the two skeleton states as they were. The other syringes keep the dead flag: "health"
    /// on a dead skeleton gives a dead human with full health.
    /// </summary>
    public static TheoryData<string, string, string, bool, bool, bool> Table => new()
    {
        // The ragdoll before; the syringe; its state after, dead, protected, every part's health reset to the state's full.
        { "living human", "death", "human", true, false, false },
        { "living human", "life", "human", false, false, false },
        { "living human", "health", "human", false, false, true },
        { "living human", "acid", "skeleton", true, false, true },
        { "living human", "zombie", "zombie", false, false, true },
        { "living human", "antiZombie", "human", false, false, false },
        { "living human", "neverDie", "human", false, true, false },
        { "dead human", "death", "human", true, false, false },
        { "dead human", "life", "human", false, false, false },
        { "dead human", "health", "human", true, false, true },
        { "dead human", "acid", "skeleton", true, false, true },
        { "dead human", "zombie", "zombie", true, false, true },
        { "dead human", "antiZombie", "human", true, false, false },
        { "dead human", "neverDie", "human", true, true, false },
        { "living skeleton", "death", "skeleton", true, false, false },
        { "living skeleton", "life", "skeleton", false, false, false },
        { "living skeleton", "health", "human", false, false, true },
        { "living skeleton", "acid", "skeleton", false, false, false },
        { "living skeleton", "zombie", "skeletonZombie", false, false, true },
        { "living skeleton", "antiZombie", "skeleton", false, false, false },
        { "living skeleton", "neverDie", "skeleton", false, true, false },
        { "dead skeleton", "death", "skeleton", true, false, false },
        { "dead skeleton", "life", "skeleton", false, false, false },
        { "dead skeleton", "health", "human", true, false, true },
        { "dead skeleton", "acid", "skeleton", true, false, false },
        { "dead skeleton", "zombie", "skeletonZombie", true, false, true },
        { "dead skeleton", "antiZombie", "skeleton", true, false, false },
        { "dead skeleton", "neverDie", "skeleton", true, true, false },
        { "zombie", "death", "zombie", true, false, false },
        { "zombie", "life", "zombie", false, false, false },
        { "zombie", "health", "zombie", false, false, true },
        { "zombie", "acid", "skeletonZombie", true, false, true },
        { "zombie", "zombie", "zombie", false, false, false },
        { "zombie", "antiZombie", "human", false, false, true },
        { "zombie", "neverDie", "zombie", false, true, false },
        { "skeletonZombie", "death", "skeletonZombie", true, false, false },
        { "skeletonZombie", "life", "skeletonZombie", false, false, false },
        { "skeletonZombie", "health", "zombie", false, false, true },
        { "skeletonZombie", "acid", "skeletonZombie", false, false, false },
        { "skeletonZombie", "zombie", "skeletonZombie", false, false, false },
        { "skeletonZombie", "antiZombie", "skeleton", false, false, true },
        { "skeletonZombie", "neverDie", "skeletonZombie", false, true, false },
        { "protected human", "death", "human", true, false, false },
        { "protected human", "life", "human", false, true, false },
        { "protected human", "health", "human", false, true, true },
        { "protected human", "acid", "skeleton", true, true, true },
        { "protected human", "zombie", "zombie", false, true, true },
        { "protected human", "antiZombie", "human", false, true, false },
        { "protected human", "neverDie", "human", false, true, false },
    };

    /// <summary>
    /// Turns the row's wording into a state by matching parts of the string; "living human" matches
    /// nothing and keeps the ragdoll as it was spawned. The look must change before the parts are
    /// hurt, because ChangeRagdollByInjection resets health and would wipe out the 7 points taken
    /// off.
    /// </summary>
    static void Prepare(RagdollScript body, string start)
    {
        // "skeletonZombie" also contains "skeleton", so it is ruled out here and handled by its
        // own line.
        if (start.Contains("skeleton") && start != "skeletonZombie") body.ChangeRagdollByInjection("skeleton");
        if (start == "zombie") body.ChangeRagdollByInjection("zombie");
        if (start == "skeletonZombie") body.ChangeRagdollByInjection("skeletonZombie");
        if (start.StartsWith("dead")) body.ragdollIsDead = true;
        if (start.StartsWith("protected")) body.ragdollNeverDie = true;
        // Hurt, so that a reset shows.
        foreach (var p in body.ragdollParts) p.GetComponent<RagdollPartsScript>()!.ragdollPartCurrentHealth -= 7;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_syringe_on_a_ragdoll_in_each_state_changes_its_life_protection_look_and_health_as_its_kind_says(
        string start, string kind, string state, bool dead, bool protectedAfter, bool reset)
    {
        using var s = new WeaponStage();
        var ragdoll = s.Ragdoll(0f, frozen: false, name: "Patient");
        var body = ragdoll.GetComponent<RagdollScript>()!;
        Prepare(body, start);
        // Taken after Prepare, so these are the hurt values, which rows without a reset must still
        // show at the end.
        var before = body.ragdollParts.Select(p => p.GetComponent<RagdollPartsScript>()!.ragdollPartCurrentHealth).ToArray();

        // The syringe laid on the torso: its trigger's contact injects.
        var syringe = s.host.Spawn(Syringes[Enum.Parse<injectionTypes>(kind)], MapSession_Torso(ragdoll));
        // The contact is reported while the world steps, so nothing has been injected before this
        // line.
        s.Step();
        // Shows that the syringe did touch this ragdoll. Without it, a row that expects no change,
        // such as "life" on a living human, would also pass if the syringe had missed.
        Assert.Equal(ragdoll.name, syringe.GetComponent<InjectionScript>()!.ragdollCollisionName);
        string what = $"{kind} on a {start}";
        Assert.True(body.ragdollState.ToString() == state, $"{what}: {body.ragdollState}");
        Assert.True(body.ragdollIsDead == dead, $"{what}: dead {body.ragdollIsDead}");
        Assert.True(body.ragdollNeverDie == protectedAfter, $"{what}: protected {body.ragdollNeverDie}");

        // Looks has no entry for skeletonZombie, so that state borrows the skeleton's sprites and
        // differs by tint alone; the other states must be plain white.
        var look = Looks[state == "skeletonZombie" ? "skeleton" : state];
        var tint = state == "skeletonZombie" ? SkeletonZombieTint : Color.White;
        // Looks lists eleven sprites, for parts 0 to 10, and the index ties each part to its
        // sprite, so the order of ragdollParts matters.
        for (int i = 0; i < 11; i++)
        {
            var renderer = body.ragdollParts[i].GetComponent<SpriteRenderer>()!;
            Assert.True(renderer.sprite?.name == look[i], $"{what}: part {i} wears {renderer.sprite?.name}");
            Assert.True(Near(renderer.color, tint), $"{what}: part {i} is tinted {renderer.color}");
            var part = body.ragdollParts[i].GetComponent<RagdollPartsScript>()!;
            bool zombieHealth = state is "zombie" or "skeletonZombie";
            // Full health depends on the state after the injection: a human turned zombie must
            // have zombieRagdollPartHealth, and a zombie cured to human must have
            // ragdollPartHealth. Without a reset, the part keeps its hurt value from before.
            int expected = reset ? (zombieHealth ? part.zombieRagdollPartHealth : part.ragdollPartHealth) : before[i];
            Assert.True(part.ragdollPartCurrentHealth == expected, $"{what}: part {i} has {part.ragdollPartCurrentHealth}, expected {expected}");
        }
    }

    /// <summary>
    /// Drops z from the torso's position, because Spawn is given a flat point.
    /// </summary>
    static Vector2 MapSession_Torso(SceneObject ragdoll)
    {
        var p = ragdoll.transform.Find("Torso")!.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// One step of an 8-bit colour channel is about 0.0039, so a tolerance of 0.001 absorbs float
    /// rounding yet still tells neighbouring shades apart.
    /// </summary>
    static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) < 1e-3f && MathF.Abs(a.g - b.g) < 1e-3f && MathF.Abs(a.b - b.b) < 1e-3f && MathF.Abs(a.a - b.a) < 1e-3f;

    [Fact]
    public void Parts_beyond_the_eleventh_keep_their_sprites_but_have_their_health_reset()
    {
        using var s = new WeaponStage();
        var ragdoll = s.Ragdoll(0f, frozen: false, name: "Patient");
        var donor = s.Ragdoll(6f, frozen: false, name: "Donor");
        var body = ragdoll.GetComponent<RagdollScript>()!;
        var extra = donor.transform.Find("Head")!.gameObject;
        // The donor's head goes in at index 11, just past the last part that has a sprite in each
        // look; the donor itself is not changed and stands six units away.
        body.ragdollParts = [.. body.ragdollParts, extra];
        // A starting value of 1 is far from the 120 expected below, so the reset cannot be
        // mistaken for health left alone.
        extra.GetComponent<RagdollPartsScript>()!.ragdollPartCurrentHealth = 1;
        body.ChangeRagdollByInjection("zombie");
        Assert.Equal("human-head", extra.GetComponent<SpriteRenderer>()!.sprite?.name);
        Assert.Equal(120, extra.GetComponent<RagdollPartsScript>()!.ragdollPartCurrentHealth);
        // Part 0 did change its sprite, which shows that the change ran and passed over only the
        // extra part.
        Assert.Equal("zombie-head", body.ragdollParts[0].GetComponent<SpriteRenderer>()!.sprite?.name);
    }

    [Fact]
    public void A_syringe_acts_on_the_ragdoll_it_touched_even_when_another_bears_the_same_name_and_a_scenery_syringe_touches_nobody()
    {
        using var s = new WeaponStage();
        var first = s.Ragdoll(-6f, frozen: false, name: "Twin");
        var second = s.Ragdoll(4f, frozen: false, name: "Twin");
        // Only the second twin is touched; finding the victim by name could pick the first, which
        // was created earlier and is called "Twin" too.
        s.host.Spawn("SyringeKill", MapSession_Torso(second));
        s.Step();
        Assert.True(second.GetComponent<RagdollScript>()!.ragdollIsDead);
        Assert.False(first.GetComponent<RagdollScript>()!.ragdollIsDead);

        // Spawned clear of both ragdolls and marked as decoration before it is moved onto the
        // living twin, so no contact can happen while it is still an ordinary syringe.
        var scenery = s.host.Spawn("SyringeKill", new Vector2(-12f, 8f));
        scenery.GetComponent<Ragyard.Game.Sandbox.ObjectsScript>()!.isDecoration = true;
        scenery.transform.position = new Vector3(MapSession_Torso(first), 0f);
        // One step was enough for the ordinary syringe to kill, so two give this one ample time to
        // touch.
        s.Step(2);
        Assert.False(first.GetComponent<RagdollScript>()!.ragdollIsDead);
    }
}
