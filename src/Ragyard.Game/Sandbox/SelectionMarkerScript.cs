using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// Frames the selected object with four corner marks, so the player sees what the controls act on.
/// The marks sit just outside the colliders of the object and its parts, follow it after every frame's
/// updates, and disappear while nothing is selected. Corners in <see cref="corners"/>: lower left,
/// lower right, upper left, upper right; each is drawn as the lower-left one, mirrored into place.
/// </summary>
public sealed class SelectionMarkerScript : Component
{
    public SceneObject[] corners = Array.Empty<SceneObject>();

    /// <summary>Gap between the object's outline and the marks, in metres.</summary>
    public float padding = 0.08f;

    /// <summary>
    /// Drawn over everything in the shape of the selected ragdoll's hand, when a hand was touched: in the
    /// standing pose the two hands lie one over the other, and this shows which of them is meant.
    /// </summary>
    public SpriteRenderer? handHighlight;

    TemporaryDataScript? temporaryDataScript;
    readonly List<Collider2D> colliders = new();
    bool shown = true;

    protected override void Awake() => temporaryDataScript = SceneBlackboard.Find(scene, out _);

    protected override void LateUpdate()
    {
        var target = Selected();
        HighlightHand(target);
        if (target == null || !Outline(target, out var min, out var max))
        {
            Show(false);
            return;
        }
        Show(true);
        min -= new Vector2(padding);
        max += new Vector2(padding);
        for (int i = 0; i < corners.Length && i < 4; i++)
        {
            var corner = corners[i];
            if (corner == null) continue;
            bool right = (i & 1) != 0, top = (i & 2) != 0;
            corner.transform.position = new Vector3(right ? max.X : min.X, top ? max.Y : min.Y, 0);
            corner.transform.localScale = new Vector2(right ? -1 : 1, top ? -1 : 1);
        }
    }

    SceneObject? Selected() => temporaryDataScript?.SelectedObject();

    void HighlightHand(SceneObject? target)
    {
        if (handHighlight == null) return;
        var data = temporaryDataScript;
        SpriteRenderer? hand = null;
        if (target != null && data != null && target.CompareTag(Tags.Ragdoll) && (data.ragdollRightHandIsSelected || data.ragdollLeftHandIsSelected))
        {
            var arm = target.transform.Find(data.ragdollRightHandIsSelected ? Tags.RightLowerArmName : Tags.LeftLowerArmName);
            hand = arm?.gameObject.GetComponent<SpriteRenderer>();
        }
        if (hand == null || !hand.isActiveAndEnabled)
        {
            handHighlight.enabled = false;
            return;
        }
        handHighlight.enabled = true;
        handHighlight.sprite = hand.sprite;
        handHighlight.flipX = hand.flipX;
        handHighlight.flipY = hand.flipY;
        var from = hand.transform;
        var to = handHighlight.transform;
        to.position = from.position;
        to.localScale = from.lossyScale;
        to.angle = from.angle;
    }

    bool Outline(SceneObject target, out Vector2 min, out Vector2 max)
    {
        target.GetComponentsInChildren(colliders);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isActiveAndEnabled || c.isTrigger) continue;
            var b = c.bounds;
            min = Vector2.Min(min, b.min);
            max = Vector2.Max(max, b.max);
            any = true;
        }
        colliders.Clear();
        return any;
    }

    void Show(bool on)
    {
        if (shown == on) return;
        shown = on;
        for (int i = 0; i < corners.Length; i++) corners[i]?.SetActive(on);
    }
}
