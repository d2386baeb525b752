using System.Numerics;
using Ragyard.Game.Weapons;
using Ragyard.Tests;

namespace Ragyard.Game.Tests.Weapons;

public class SteadyFiringTests
{
    [Fact]
    public void Guns_firing_into_a_ragdoll_and_a_wall_run_their_frames_without_allocating()
    {
        using var s = new WeaponStage("NightStreet");
        var shooter = s.Ragdoll(-6f, name: "Shooter");
        var target = s.Ragdoll(4f, name: "Target");
        var pistol = s.AtHand("Pistol", shooter);
        s.Hold(pistol);
        s.SelectHand(shooter, right: true);
        s.ui.ShootButton();
        // A second gun into the wall, and a knife lying at the target's feet.
        var other = s.Frozen("Pistol", new Vector2(-10f, 6f));
        other.GetComponent<WeaponsScript>()!.shootButtonClicked = true;
        s.Frozen("Knife", new Vector2(4.3f, 0.3f));
        // Long enough for every pool to hold what is ever out at once and every part to carry its stains.
        s.host.StepSeconds(6f);
        Assert.True(WeaponStage.Damage(target) > 0);

        int before = WeaponStage.Damage(target);
        long allocated = SteadyAllocation.Bytes(() => s.host.Step(120));
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 120 frames of firing");
        Assert.True(WeaponStage.Damage(target) > before, "nothing was hit while the frames were measured");
    }
}
