using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Tests.Weapons;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Aiming;

/// <summary>
/// A ragdoll standing on a real map with a pistol in its right hand, and the weapon-aim joystick pushed
/// the way a finger pushes it.
/// </summary>
internal sealed class AimStage : IDisposable
{
    public readonly WeaponStage stage = new();
    public readonly SceneObject ragdoll;
    public readonly SceneObject pistol;

    public AimStage(bool facingRight = true, float x = -4f)
    {
        ragdoll = stage.Ragdoll(x, frozen: true, facingRight: facingRight, name: "Gunman");
        pistol = stage.AtHand("Pistol", ragdoll);
        stage.Hold(pistol);
        stage.Freeze(ragdoll);
        stage.Step(30);
        stage.SelectHand(ragdoll, right: true);
        stick.gameObject.SetActive(true);
        stage.Step();
    }

    public Joystick stick => stage.ui.weaponAimJoystick!;
    public WeaponIKAimScript aim => ragdoll.GetComponent<WeaponIKAimScript>()!;
    public Hinge2DIkSolver RightSolver => ragdoll.transform.Find("Right Arm End")!.gameObject.GetComponent<Hinge2DIkSolver>()!;
    public SceneObject Torso => ragdoll.transform.Find("Torso")!.gameObject;

    /// <summary>Puts a finger on the stick and pushes it along <paramref name="direction"/> (its length is the deflection).</summary>
    public void Push(Vector2 direction)
    {
        var rect = stick.gameObject.GetComponent<RectTransform>()!.screenRect;
        // Screen y grows downward.
        stage.host.PointerDown(rect.center + new Vector2(direction.X, -direction.Y) * (rect.width * 0.5f));
        stage.Step();
    }

    public void Let() { stage.host.PointerUp(); stage.Step(); }

    /// <summary>The way the pistol's barrel points, in degrees from +x.</summary>
    public float BarrelAngle()
    {
        var t = pistol.transform;
        var d = t.TransformPoint(new Vector2(1f, 0f)) - t.TransformPoint(Vector2.Zero);
        if (t.lossyScale.X < 0) d = -d;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    public void Dispose() => stage.Dispose();
}
