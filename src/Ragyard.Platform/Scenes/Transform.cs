using System.Numerics;

namespace Ragyard.Platform.Scenes;

/// <summary>
/// Placement of a scene object: local position (x, y and a depth z), local angle in degrees
/// (counter-clockwise positive), local scale, a parent and ordered children. World placement is the
/// product of the parents' placements; a world scale whose x is negative means the chain holds an odd
/// number of mirrors, and under a mirrored parent a child's world angle is the parent's angle minus
/// the child's local angle.
/// </summary>
public sealed class Transform
{
    readonly SceneObject owner;
    Vector3 localPos;
    float localAng;
    Vector2 localScl = Vector2.One;
    Transform? parentTransform;
    readonly List<Transform> children = new();

    bool worldDirty = true;
    Affine2 world;
    float worldZ;
    float worldAng;
    Vector2 worldScl;

    // Set when a script wrote this transform since the physics last read it.
    internal bool writtenSinceSync;

    internal Transform(SceneObject owner) { this.owner = owner; }

    public SceneObject gameObject => owner;
    public string name { get => owner.name; set => owner.name = value; }
    public string tag => owner.tag;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? owner.scene.IndexOfRoot(owner);

    /// <summary>The direct child of this name, active or not; null when there is none.</summary>
    public Transform? Find(string childName)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].owner.name == childName) return children[i];
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    // ---- local placement -------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; Written(); }
    }

    /// <summary>Local angle in degrees about the view axis.</summary>
    public float localAngle
    {
        get => localAng;
        set { localAng = value; Written(); }
    }

    public Vector3 localEulerAngles
    {
        get => new(0, 0, Wrap360(localAng));
        set { localAng = value.Z; Written(); }
    }

    public Vector2 localScale
    {
        get => localScl;
        set { localScl = value; Written(); }
    }

    // ---- world placement -------------------------------------------------------------------

    public Vector3 position
    {
        get { UpdateWorld(); return new Vector3(world.tx, world.ty, worldZ); }
        set
        {
            if (parentTransform == null) localPos = value;
            else
            {
                parentTransform.UpdateWorld();
                var p = parentTransform.world.Inverse().TransformPoint(new Vector2(value.X, value.Y));
                localPos = new Vector3(p.X, p.Y, value.Z - parentTransform.worldZ);
            }
            Written();
        }
    }

    /// <summary>World angle in degrees, not wrapped.</summary>
    public float angle
    {
        get { UpdateWorld(); return worldAng; }
        set { localAng = LocalAngleFor(value); Written(); }
    }

    /// <summary>World angles; z is wrapped into [0, 360). Writing sets the local angle that produces it.</summary>
    public Vector3 eulerAngles
    {
        get { UpdateWorld(); return new Vector3(0, 0, Wrap360(worldAng)); }
        set { localAng = LocalAngleFor(value.Z); Written(); }
    }

    /// <summary>World scale; x is negative when the chain is mirrored.</summary>
    public Vector2 lossyScale { get { UpdateWorld(); return worldScl; } }

    public Affine2 localToWorld { get { UpdateWorld(); return world; } }
    public Affine2 worldToLocal { get { UpdateWorld(); return world.Inverse(); } }

    /// <summary>True when an odd number of mirrors lies on the chain up to the root.</summary>
    public bool isMirrored { get { UpdateWorld(); return world.Determinant < 0f; } }

    /// <summary>The object's x axis in world space, normalised.</summary>
    public Vector2 right { get { UpdateWorld(); return SafeNormalize(new Vector2(world.m00, world.m10)); } }

    /// <summary>The object's y axis in world space, normalised.</summary>
    public Vector2 up { get { UpdateWorld(); return SafeNormalize(new Vector2(world.m01, world.m11)); } }

    public Vector2 TransformPoint(Vector2 local) { UpdateWorld(); return world.TransformPoint(local); }
    public Vector2 InverseTransformPoint(Vector2 worldPoint) { UpdateWorld(); return world.Inverse().TransformPoint(worldPoint); }
    public Vector2 TransformDirection(Vector2 local) { UpdateWorld(); return world.TransformVector(local); }
    public Vector2 InverseTransformDirection(Vector2 worldVector) { UpdateWorld(); return world.Inverse().TransformVector(worldVector); }

    public void SetPositionAndAngle(Vector3 worldPosition, float worldAngle)
    {
        position = worldPosition;
        angle = worldAngle;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept, mirror included.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent \"{owner.name}\" under its own descendant \"{newParent.owner.name}\".");
        if (newParent != null && newParent.owner.scene != owner.scene)
            throw new InvalidOperationException($"\"{owner.name}\" and \"{newParent.owner.name}\" belong to different scenes.");

        Affine2 keep = default;
        float keepZ = 0;
        if (worldPositionStays) { UpdateWorld(); keep = world; keepZ = worldZ; }

        var oldParent = parentTransform;
        if (oldParent != null) oldParent.children.Remove(this);
        else owner.scene.RemoveRoot(owner);
        parentTransform = newParent;
        if (newParent != null) newParent.children.Add(this);
        else owner.scene.AddRoot(owner);

        if (worldPositionStays)
        {
            Affine2 local = keep;
            float z = keepZ;
            if (newParent != null)
            {
                newParent.UpdateWorld();
                local = newParent.world.Inverse() * keep;
                z -= newParent.worldZ;
            }
            local.Decompose(out localAng, out localScl);
            localPos = new Vector3(local.tx, local.ty, z);
        }
        Written();
        owner.OnParentChanged();
    }

    // ---- internals -----------------------------------------------------------------------

    /// <summary>Places a freshly built object before it joins the scene; nothing is notified.</summary>
    internal void InitLocal(Vector3 position, float angleDegrees, Vector2 scale)
    {
        localPos = position; localAng = angleDegrees; localScl = scale;
        MarkWorldDirty();
    }

    /// <summary>Links a freshly built child under this transform, before the tree joins the scene.</summary>
    internal void AttachBuiltChild(Transform child)
    {
        child.parentTransform = this;
        children.Add(child);
        child.MarkWorldDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        if (parentTransform != null) { parentTransform.children.Remove(this); parentTransform = null; }
    }

    /// <summary>
    /// Sets the world pose from the physics after a step. It does not count as a script write, so the
    /// body is not pushed back into the engine.
    /// </summary>
    internal void SetWorldPoseFromPhysics(Vector2 worldPosition, float worldAngle)
    {
        worldAngle -= OwnFlipTurn();
        if (parentTransform == null)
        {
            localPos = new Vector3(worldPosition.X, worldPosition.Y, localPos.Z);
            localAng = worldAngle;
        }
        else
        {
            parentTransform.UpdateWorld();
            var p = parentTransform.world.Inverse().TransformPoint(worldPosition);
            localPos = new Vector3(p.X, p.Y, localPos.Z);
            localAng = parentTransform.world.Determinant < 0f
                ? parentTransform.worldAng - worldAngle
                : worldAngle - parentTransform.worldAng;
        }
        MarkWorldDirty();
    }

    internal List<Transform> ChildList => children;

    void Written()
    {
        MarkWorldDirty();
        if (!writtenSinceSync && owner.isAlive) owner.scene.OnTransformWritten(this);
    }

    void MarkWorldDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldDirtyFromParent();
    }

    void MarkWorldDirtyFromParent()
    {
        // A child may already be dirty while its own children were read since; always walk on.
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldDirtyFromParent();
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = Affine2.FromPlacement(new Vector2(localPos.X, localPos.Y), localAng, localScl);
        if (parentTransform == null)
        {
            world = local;
            worldZ = localPos.Z;
            worldAng = localAng;
            worldScl = localScl;
            // A single negative y scale still reads as a mirror of x turned half a turn.
            if (localScl.Y < 0) world.Decompose(out worldAng, out worldScl);
        }
        else
        {
            parentTransform.UpdateWorld();
            world = parentTransform.world * local;
            worldZ = parentTransform.worldZ + localPos.Z;
            world.Decompose(out worldAng, out worldScl);
            // Keep the unwrapped sum of angles where no mirror intervenes, so angles read back as written.
            float sum = parentTransform.world.Determinant < 0f
                ? parentTransform.worldAng - localAng
                : parentTransform.worldAng + localAng;
            worldAng = sum + Wrap180(worldAng - sum);
        }
        worldDirty = false;
    }

    /// <summary>
    /// A negative y scale of the object's own reads as a mirror of x turned half a turn, so its world
    /// angle is half a turn past the one its local angle alone gives; writing a world angle takes it back.
    /// </summary>
    float OwnFlipTurn() => localScl.Y < 0f ? 180f : 0f;

    float LocalAngleFor(float worldAngle)
    {
        worldAngle -= OwnFlipTurn();
        if (parentTransform == null) return worldAngle;
        parentTransform.UpdateWorld();
        return parentTransform.world.Determinant < 0f
            ? parentTransform.worldAng - worldAngle
            : worldAngle - parentTransform.worldAng;
    }

    static Vector2 SafeNormalize(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector2.Zero;
    }

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f) r -= 360f;
        return r;
    }

    /// <summary>Wraps an angle in degrees into [-180, 180).</summary>
    public static float Wrap180(float degrees)
    {
        float r = Wrap360(degrees + 180f) - 180f;
        return r;
    }
}
