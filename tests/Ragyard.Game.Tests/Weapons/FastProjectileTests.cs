using System.Numerics;
using System.Text.Json;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Physics;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>
/// The fastest projectile any template fires moves much farther in a frame than a plank is thick; its
/// ray still reaches over the whole step, so it never passes through.
/// </summary>
public class FastProjectileTests
{
    /// <summary>The highest speed any projectile template of the shipped content gives.</summary>
    static float FastestSpeed()
    {
        float fastest = 0f;
        foreach (var file in Directory.GetFiles(Path.Combine(GameProcess.ContentDirectory, "templates"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (!doc.RootElement.TryGetProperty("components", out var components)) continue;
            foreach (var c in components.EnumerateArray())
                if (c.GetProperty("type").GetString() == "BulletScript" && c.TryGetProperty("speed", out var speed))
                    fastest = MathF.Max(fastest, speed.GetSingle());
        }
        return fastest;
    }

    public static TheoryData<string, float> Shots => new()
    {
        // target, distance from the muzzle to the target's near side
        { "thin plank", 0f },
        { "thin plank", 0.04f },
        { "thin plank", 0.5f },
        { "thin plank", 1.3f },
        { "thin plank", 2.1f },
        { "thin plank", 7.77f },
        { "ragdoll", 30f },
        { "ragdoll", 29.3f },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_bullet_at_the_fastest_speed_never_passes_through(string target, float distance)
    {
        float speed = FastestSpeed();
        Assert.True(speed >= 100f, $"the fastest projectile flies at {speed}");
        using var s = new WeaponStage();
        float muzzleX = -18f;
        Collider2D aim;
        if (target == "ragdoll")
        {
            var r = s.Ragdoll(0f);
            var head = WeaponStage.Part(r, "Head");
            aim = head.GetComponent<Collider2D>()!;
            // Moved so the near side of its head is the given distance from the muzzle.
            float near = head.transform.position.X - 0.42f;
            r.transform.position += new Vector3(muzzleX + distance - near, 0f, 0f);
        }
        else
        {
            var plank = s.Frozen("Plank", new Vector2(0f, 3f), angle: 90f);
            // A tenth of a unit thick: a bullet's step is twenty times that.
            plank.transform.localScale = new Vector2(plank.transform.localScale.X, 0.4f);
            s.Step();
            aim = plank.GetComponent<Collider2D>()!;
            plank.transform.position = new Vector3(muzzleX + distance + aim.bounds.size.X / 2f, 3f, 0f);
        }
        s.Step();
        var pistol = s.Frozen("Pistol", Vector2.Zero);
        var muzzle = pistol.transform.Find("Shot Point")!.localPosition;
        var centre = aim.bounds.center;
        pistol.transform.position = new Vector3(muzzleX - muzzle.X, centre.Y - muzzle.Y, 0f);
        s.Step();
        var gun = pistol.GetComponent<WeaponsScript>()!;
        gun.shootButtonClicked = true;
        s.Step();
        gun.shootButtonClicked = false;
        var bullet = s.Projectiles().Single();
        bullet.speed = speed;
        s.Step(40);
        Assert.Same(aim, bullet.lastHit.collider);
        Assert.False(bullet.gameObject.activeInHierarchy);
        // It stopped on the target's near side, not beyond it.
        Assert.InRange(bullet.lastHit.point.X, muzzleX + distance - 0.15f, muzzleX + distance + 0.05f);
    }
}
