#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Weapons;

/// <summary>
/// A standing lamp. Its presence on a selected prop makes the panel offer the lamp on/off button;
/// switching the light comes with the lamps.
/// </summary>
public sealed class LampObjectScript : Component
{
}
