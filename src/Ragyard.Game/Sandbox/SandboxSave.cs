#pragma warning disable IDE1006
using System.Numerics;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// A saved sandbox: the map it was made in and every object the player had spawned there, as plain
/// data. <see cref="SandboxSaveJson"/> writes and reads it; <see cref="SandboxSnapshot"/> takes it from a
/// map and gives it back to one. Nothing here refers to a scene object, so a file is checked whole
/// before the map is touched.
/// </summary>
public sealed class SandboxSave
{
    /// <summary>What every save file says it is, so that another program's JSON is never mistaken for one.</summary>
    public const string Format = "ragyard-sandbox";

    /// <summary>
    /// The version this game writes. 1: objects, ragdolls, held items, stuck arrows, lights.
    /// 2: a ragdoll's walking (whether it walks by itself and how fast); a file of version 1 loads with
    /// its ragdolls standing still.
    /// </summary>
    public const int CurrentVersion = 2;

    /// <summary>The version the file was written by; <see cref="CurrentVersion"/> for one made now.</summary>
    public int version = CurrentVersion;

    /// <summary>The map's scene name: a save loads only in the map it was made in.</summary>
    public string map = "";

    /// <summary>The spawned objects in spawning order.</summary>
    public List<SavedObject> objects = new();
}

/// <summary>One spawned object: which template, where, how it moves, and its state.</summary>
public sealed class SavedObject
{
    /// <summary>The palette template it was spawned from.</summary>
    public string template = "";

    /// <summary>Its name in the map: the template's name and its number ("Crate3").</summary>
    public string name = "";

    /// <summary>Where it lies and its angle in degrees; for a held item, under the hand that holds it.</summary>
    public Vector2 position;
    public float angle;

    /// <summary>Its scale; for a held item, under the hand (a mirrored holder's items carry a negative one).</summary>
    public Vector2 scale = Vector2.One;

    /// <summary>Its body's velocity (units per second) and angular velocity (degrees per second).</summary>
    public Vector2 velocity;
    public float angularVelocity;

    public bool frozen;
    public bool facingRight = true;
    public bool decoration;

    /// <summary>Sorting orders of its own sprite ("" path) and its direct children's, by child name.</summary>
    public List<(string path, int order)> drawOrder = new();

    /// <summary>A light's or a lamp's switch; null for an object without one.</summary>
    public bool? lightOn;

    /// <summary>Held in a hand: the ragdoll's name and which hand; null while it lies free.</summary>
    public SavedHold? heldBy;

    /// <summary>A ragdoll's body state; null for any other object.</summary>
    public SavedRagdoll? ragdoll;

    /// <summary>Arrows stuck in it or in one of its pieces.</summary>
    public List<SavedArrow> arrows = new();
}

/// <summary>The hand that holds an item.</summary>
public sealed record SavedHold(string ragdoll, bool rightHand);

/// <summary>A ragdoll's state: its look, life and muscles, walking, and every part's placement and health.</summary>
public sealed class SavedRagdoll
{
    public string state = "human";
    public bool dead;
    public bool neverDie;
    public bool standing = true;

    /// <summary>Walking by itself (version 2 on); off in older files.</summary>
    public bool walking;
    public bool automaticWalk;
    public float walkSpeed;

    public List<SavedPart> parts = new();
}

/// <summary>A ragdoll part's placement under the ragdoll's root, its motion and its health.</summary>
public sealed class SavedPart
{
    public string name = "";
    public Vector2 position;
    public float angle;
    public Vector2 velocity;
    public float angularVelocity;

    /// <summary>Current health, for the parts that have health; null for the others (the arm ends).</summary>
    public int? health;
}

/// <summary>An arrow stuck in an object: the piece it is in ("" the object itself) and where, under that piece.</summary>
public sealed class SavedArrow
{
    public string host = "";
    public Vector2 position;
    public float angle;
    public Vector2 scale = Vector2.One;
}
