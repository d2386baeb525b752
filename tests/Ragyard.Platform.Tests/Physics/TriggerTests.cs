using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using static Ragyard.Platform.Tests.Physics.PhysicsScenes;

namespace Ragyard.Platform.Tests.Physics;

/// <summary>Writes the trigger callbacks its object gets, with the frame they came in.</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<string> entries = new();

    protected internal override void OnTriggerEnter2D(Collider2D other) => entries.Add($"enter {other.name} @{scene.time.frameCount}");
    protected internal override void OnTriggerExit2D(Collider2D other) => entries.Add($"exit {other.name} @{scene.time.frameCount}");

    public string[] Kinds() => entries.Select(e => e[..e.IndexOf(" @", StringComparison.Ordinal)]).ToArray();
}

public class TriggerTests
{
    /// <summary>
    /// None leaves the Rigidbody2D out altogether, which the tests treat as a separate case from a
    /// body of type Static.
    /// </summary>
    public enum Carrier { None, Static, Kinematic, Dynamic }

    /// <summary>
    /// The returned template is not yet in a world; Spawn does that. The lambdas set up the
    /// components, so one call describes body and shape together.
    /// </summary>
    static CodeTemplate Thing(string name, float x, Carrier carrier, bool trigger, bool concave = false)
    {
        var t = new CodeTemplate(name, x, 0).With<TriggerLog>();
        if (carrier != Carrier.None)
            t.With<Rigidbody2D>(rb =>
            {
                rb.bodyType = carrier switch
                {
                    Carrier.Static => RigidbodyType2D.Static,
                    Carrier.Kinematic => RigidbodyType2D.Kinematic,
                    _ => RigidbodyType2D.Dynamic,
                };
                // Without gravity the object keeps its height, so only the given velocity or
                // script moves it. NeverSleep keeps a resting body awake, so sleep cannot
                // influence what is reported.
                rb.gravityScale = 0;
                rb.sleepMode = RigidbodySleepMode2D.NeverSleep;
            });
        // The six points form an L: a lower half of full width and a column 0.3 wide on the right,
        // with the inward corner at (0.2, 0). It must still count as one collider, with one enter
        // and one exit.
        if (concave)
            t.With<PolygonCollider2D>(p => { p.isTrigger = trigger; p.points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(0.2f, 0.5f), new(0.2f, 0f), new(-0.5f, 0f)]; });
        else
            t.With<BoxCollider2D>(b => b.isTrigger = trigger);
        return t;
    }

    static void Drive(TestWorld world, SceneObject mover, Carrier carrier, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // A static body moves only where a script puts it.
            if (carrier == Carrier.Static) mover.transform.position += new Vector3(0.1f, 0, 0);
            world.Step();
        }
    }

    /// <summary>
    /// The rows vary the body under each side, which side is a trigger, and whether the mover is
    /// concave. Callbacks are expected when the mover is kinematic or dynamic; the last two rows
    /// move a static body against a bodiless and a static zone and expect silence.
    /// </summary>
    [Theory]
    [InlineData(Carrier.None, true, Carrier.Dynamic, false, false, true)]
    [InlineData(Carrier.None, false, Carrier.Dynamic, true, false, true)]
    [InlineData(Carrier.None, true, Carrier.Dynamic, false, true, true)]
    [InlineData(Carrier.Dynamic, true, Carrier.Dynamic, true, false, true)]
    [InlineData(Carrier.None, true, Carrier.Kinematic, false, false, true)]
    [InlineData(Carrier.None, false, Carrier.Kinematic, true, true, true)]
    [InlineData(Carrier.Static, true, Carrier.Kinematic, true, false, true)]
    [InlineData(Carrier.Kinematic, true, Carrier.Kinematic, false, false, true)]
    [InlineData(Carrier.None, true, Carrier.Static, false, false, false)]
    [InlineData(Carrier.Static, true, Carrier.Static, true, false, false)]
    public void Entering_and_leaving_a_trigger_is_told_once_each_to_both_sides(
        Carrier zoneCarrier, bool zoneIsTrigger, Carrier moverCarrier, bool moverIsTrigger, bool moverConcave, bool told)
    {
        using var world = new TestWorld();
        var zone = world.Spawn(Thing("Zone", 0, zoneCarrier, zoneIsTrigger));
        var mover = world.Spawn(Thing("Mover", -3, moverCarrier, moverIsTrigger, moverConcave));
        // At 6 units a second, 60 frames of 1/60 s take the mover from x = -3 to about 3, right
        // across the zone at 0. Drive shifts a static mover 0.1 a frame, which covers the same
        // distance.
        if (moverCarrier != Carrier.Static) mover.Body().velocity = new Vector2(6, 0);

        Drive(world, mover, moverCarrier, 60);

        var zoneLog = zone.GetComponent<TriggerLog>()!;
        var moverLog = mover.GetComponent<TriggerLog>()!;
        // Shows that the mover really crossed the zone; otherwise the empty logs expected below
        // could just mean that it never arrived.
        Assert.True(mover.Position().X > 2f);
        if (!told)
        {
            Assert.Empty(zoneLog.entries);
            Assert.Empty(moverLog.entries);
            return;
        }
        Assert.Equal(["enter Mover", "exit Mover"], zoneLog.Kinds());
        Assert.Equal(["enter Zone", "exit Zone"], moverLog.Kinds());
        // Compares the full entries, frame included: once "Zone" is replaced by "Mover" the two
        // logs must match, so both sides were told in the same frame.
        Assert.Equal(zoneLog.entries, moverLog.entries.Select(e => e.Replace("Zone", "Mover")));
    }

    [Fact]
    public void The_collider_object_and_its_body_object_each_hear_once()
    {
        using var world = new TestWorld();
        var zone = world.Spawn(Thing("Zone", 0, Carrier.None, true));
        var runner = world.Spawn(new CodeTemplate("Runner", -3, 0)
            .With<TriggerLog>()
            .With<Rigidbody2D>(rb => rb.gravityScale = 0)
            .Child(new CodeTemplate("Foot", 0, 0).With<TriggerLog>().With<CircleCollider2D>(c => c.radius = 0.2f))
            .Child(new CodeTemplate("Hand", 0.5f, 0).With<TriggerLog>().With<CircleCollider2D>(c => c.radius = 0.2f)));
        // Hand sits 0.5 ahead of Foot, close enough that both are inside the zone before either
        // leaves. That gives the runner two enters followed by two exits.
        runner.Body().velocity = new Vector2(6, 0);
        world.Step(60);

        // The body's object hears once for each of its colliders.
        Assert.Equal(["enter Zone", "enter Zone", "exit Zone", "exit Zone"], runner.GetComponent<TriggerLog>()!.Kinds());
        Assert.Equal(["enter Zone", "exit Zone"], runner.Child("Foot").GetComponent<TriggerLog>()!.Kinds());
        Assert.Equal(["enter Zone", "exit Zone"], runner.Child("Hand").GetComponent<TriggerLog>()!.Kinds());
        // The zone is told the name of the collider's own object, not the runner's. Sorting makes
        // the check independent of which child arrives first.
        Assert.Equal(["enter Foot", "enter Hand", "exit Foot", "exit Hand"], zone.GetComponent<TriggerLog>()!.Kinds().Order());
    }

    [Theory]
    [InlineData("disable zone collider")]
    [InlineData("destroy zone")]
    [InlineData("deactivate mover")]
    [InlineData("mover not simulated")]
    [InlineData("ignore the pair")]
    public void Ending_an_overlap_from_a_script_tells_the_exit_once(string how)
    {
        using var world = new TestWorld();
        var zone = world.Spawn(Thing("Zone", 0, Carrier.None, true));
        // At x = 0.2 with no velocity and no gravity, the mover overlaps the zone from the start
        // and stays there until the script acts.
        var mover = world.Spawn(Thing("Mover", 0.2f, Carrier.Dynamic, false));
        world.Step(3);
        // The logs are fetched before the switch because the zone may be destroyed by it; the
        // references keep the entries readable afterwards.
        var zoneLog = zone.GetComponent<TriggerLog>()!;
        var moverLog = mover.GetComponent<TriggerLog>()!;
        Assert.Equal(["enter Mover"], zoneLog.Kinds());
        Assert.Equal(["enter Zone"], moverLog.Kinds());

        switch (how)
        {
            case "disable zone collider": zone.Shape().enabled = false; break;
            case "destroy zone": world.scene.Destroy(zone); break;
            case "deactivate mover": mover.SetActive(false); break;
            case "mover not simulated": mover.Body().simulated = false; break;
            case "ignore the pair": world.scene.physics.IgnoreCollision(zone.Shape(), mover.Shape()); break;
        }
        // Ten steps rather than one, so that a repeated exit or a fresh enter would also end up in
        // the logs.
        world.Step(10);

        // A side that is destroyed or inactive hears nothing more; the other side hears the exit.
        string[] expectedZone = how == "destroy zone" ? ["enter Mover"] : ["enter Mover", "exit Mover"];
        string[] expectedMover = how == "deactivate mover" ? ["enter Zone"] : ["enter Zone", "exit Zone"];
        Assert.Equal(expectedZone, zoneLog.Kinds());
        Assert.Equal(expectedMover, moverLog.Kinds());
    }

    [Fact]
    public void Rebuilding_a_trigger_inside_an_overlap_tells_nothing()
    {
        using var world = new TestWorld();
        var zone = world.Spawn(Thing("Zone", 0, Carrier.None, true));
        var mover = world.Spawn(Thing("Mover", 0.2f, Carrier.Dynamic, false));
        world.Step(3);
        var zoneCollider = (BoxCollider2D)zone.Shape();
        for (int i = 0; i < 5; i++)
        {
            // Over the five rounds the width grows from 1.5 to 1.9 and the zone moves from x = 0
            // to 0.2. The mover at 0.2 stays inside throughout, so a second enter or an exit could
            // only come from the collider being changed.
            zoneCollider.size = new Vector2(1.5f + 0.1f * i, 1.5f);
            zone.transform.position = new Vector3(0.05f * i, 0, 0);
            world.Step();
        }
        Assert.Equal(["enter Mover"], zone.GetComponent<TriggerLog>()!.Kinds());
        Assert.Equal(["enter Zone"], mover.GetComponent<TriggerLog>()!.Kinds());
    }
}
