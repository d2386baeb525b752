#pragma warning disable IDE1006
using Ragyard.Game.Weapons;

namespace Ragyard.Game.Sandbox;

// Aiming a firearm with the object-aim joystick pulls its trigger.
public sealed partial class ObjectsScript
{
    partial void SetFirearmShootFlag(bool deflected)
    {
        if (GetComponent<WeaponsScript>() is { } firearm) firearm.shootButtonClicked = deflected;
    }
}
