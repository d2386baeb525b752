using System.Numerics;
using Ragyard.Game.Controls;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>
/// A real map with ragdolls standing on its floor and the real weapon templates, with short ways to
/// freeze a ragdoll, lay an item on one of its hands, hold it and fire.
/// </summary>
internal sealed class WeaponStage : IDisposable
{
    /// <summary>From a ragdoll's root (at the hip joints) down to its soles while it stands.</summary>
    const float RootAboveSoles = 2.42f;

    /// <summary>Where a hand closes, in the lower arm's frame.</summary>
    public static readonly Vector2 Fist = new(0f, -0.37f);

    public readonly MapSession session;

    public WeaponStage(string map = "Park") => session = new MapSession(map);

    public HeadlessHost host => session.host;
    public Scene scene => session.scene;
    public TemporaryDataScript data => session.data;
    public GameUIScript ui => session.controls;
    public PhysicsWorld physics => scene.physics;

    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>A ragdoll standing at <paramref name="x"/>, settled, then turned and frozen as asked.</summary>
    public SceneObject Ragdoll(float x, bool frozen = true, bool facingRight = true, string name = "Ragdoll")
    {
        var r = host.Spawn("Human", new Vector2(x, RootAboveSoles + 0.02f));
        r.name = name;
        Step(40);
        var stand = Stand(r);
        if (!facingRight) stand.MirrorRagdoll();
        Step(20);
        if (frozen) Freeze(r);
        return r;
    }

    /// <summary>Freezes a ragdoll as its freeze button does.</summary>
    public void Freeze(SceneObject ragdoll)
    {
        data.Select(ragdoll);
        ui.RagdollFreezeButton();
        data.ClearSelection();
    }

    public static StandScript Stand(SceneObject ragdoll) => ragdoll.GetComponent<StandScript>()!;

    public static SceneObject Hand(SceneObject ragdoll, bool right) =>
        ragdoll.transform.Find(right ? Tags.RightLowerArmName : Tags.LeftLowerArmName)!.gameObject;

    public static SceneObject Part(SceneObject ragdoll, string name) => ragdoll.transform.Find(name)!.gameObject;

    /// <summary>How many blood splashes (particle emitters) hang on a part.</summary>
    public static int Splashes(SceneObject part)
    {
        int n = 0;
        for (int i = 0; i < part.transform.childCount; i++)
            if (part.transform.GetChild(i).gameObject.GetComponent<ParticleEmitter>() != null) n++;
        return n;
    }

    public static Vector2 Grip(SceneObject ragdoll, bool right) => Hand(ragdoll, right).transform.TransformPoint(Fist);

    /// <summary>
    /// An item from its template laid on a hand of the ragdoll, for a frame so that its trigger notices.
    /// The two hands of a standing ragdoll lie one over the other; the one the player touched last is meant.
    /// </summary>
    public SceneObject AtHand(string template, SceneObject ragdoll, bool right = true)
    {
        data.handLastTouched = Hand(ragdoll, right);
        var item = host.Spawn(template, Grip(ragdoll, right));
        Step();
        return item;
    }

    /// <summary>Selects the item and presses the hold button's command, then runs a frame.</summary>
    public void Hold(SceneObject item)
    {
        data.Select(item);
        ui.HoldWeaponButton();
        Step();
    }

    /// <summary>Selects a hand of the ragdoll, as touching it does, and presses hold (a throw, when it holds something).</summary>
    public void ThrowFrom(SceneObject ragdoll, bool right)
    {
        SelectHand(ragdoll, right);
        ui.HoldWeaponButton();
        Step();
    }

    public void SelectHand(SceneObject ragdoll, bool right)
    {
        data.Select(ragdoll);
        data.ragdollRightHandIsSelected = right;
        data.ragdollLeftHandIsSelected = !right;
        var stand = Stand(ragdoll);
        data.ragdollRightHandHasAWeapon = stand.ragdollRightHandHasAWeapon;
        data.ragdollLeftHandHasAWeapon = stand.ragdollLeftHandHasAWeapon;
    }

    /// <summary>Health left in each part of a ragdoll, by part name.</summary>
    public static Dictionary<string, int> Health(SceneObject ragdoll)
    {
        var health = new Dictionary<string, int>();
        foreach (var p in ragdoll.GetComponentsInChildren<RagdollPartsScript>()) health[p.gameObject.name] = p.ragdollPartCurrentHealth;
        return health;
    }

    public static int Damage(SceneObject ragdoll)
    {
        int lost = 0;
        foreach (var p in ragdoll.GetComponentsInChildren<RagdollPartsScript>()) lost += p.ragdollPartHealth - p.ragdollPartCurrentHealth;
        return lost;
    }

    /// <summary>Every active projectile of the scene (pooled ones that went back are switched off).</summary>
    public List<BulletScript> Projectiles()
    {
        var all = new List<BulletScript>();
        scene.FindComponents(all);
        return all;
    }

    public void Dispose() => session.Dispose();
}

internal static class WeaponStageProps
{
    /// <summary>An item or prop from its template frozen in place at a world point and angle, facing as asked.</summary>
    public static SceneObject Frozen(this WeaponStage s, string template, Vector2 at, float angle = 0f, bool facingRight = true)
    {
        var o = s.host.Spawn(template, at, angle);
        var props = o.GetComponent<ObjectsScript>();
        if (props != null)
        {
            props.objectIsFreezed = true;
            if (!facingRight) props.TurnRound();
        }
        if (o.GetComponent<Rigidbody2D>() is { } body) body.bodyType = RigidbodyType2D.Static;
        return o;
    }
}
