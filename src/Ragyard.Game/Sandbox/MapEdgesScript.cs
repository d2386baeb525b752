#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Menus;
using Ragyard.Platform.Content;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// The part of the map things can be in: between the walls and above the floor. A palette drop outside
/// it is refused, and anything that moves leaves the map for good once it is more than
/// <see cref="margin"/> past it (flung over a wall, pushed under the floor): it is removed as the delete
/// button would remove it, and a note says so, instead of falling forever at the cost of a body.
/// </summary>
public sealed class MapEdgesScript : Component
{
    /// <summary>Lower-left corner of the playable area, in world units.</summary>
    public Vector2 min = new(-20f, 0f);

    /// <summary>Upper-right corner of the playable area.</summary>
    public Vector2 max = new(20f, 38f);

    /// <summary>How far past the area something may go (a throw's arc, a bounce) before it counts as gone.</summary>
    public float margin = 4f;

    /// <summary>Shown for a moment when something left the map; its first text gets the object's name.</summary>
    public SceneObject? leftTheMapNote;

    /// <summary>The note's wording in the content's text table, in the player's language; "{name}" stands for the object's name.</summary>
    [TextKey] public string leftTheMapKey = "left-the-map";

    TemporaryDataScript? temporaryDataScript;
    Text? noteText;
    readonly List<SceneObject> leaving = new();

    protected override void Awake()
    {
        temporaryDataScript = SceneBlackboard.Find(scene, out _);
        noteText = leftTheMapNote?.GetComponentInChildren<Text>(includeInactive: true);
    }

    /// <summary>True when a point lies in the playable area, where the palette may place an object.</summary>
    public bool IsInside(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    /// <summary>True when a point is past the area by more than the margin.</summary>
    public bool IsGone(Vector2 p) =>
        p.X < min.X - margin || p.X > max.X + margin || p.Y < min.Y - margin || p.Y > max.Y + margin;

    protected override void LateUpdate()
    {
        for (int i = 0; i < scene.rootCount; i++)
        {
            var o = scene.GetRoot(i);
            if (o.isDestroyed || !o.activeInHierarchy) continue;
            var body = o.GetComponent<Rigidbody2D>();
            if (body == null || !body.simulated || body.bodyType == RigidbodyType2D.Static) continue;
            var p = o.transform.position;
            if (IsGone(new Vector2(p.X, p.Y))) leaving.Add(o);
        }
        for (int i = 0; i < leaving.Count; i++) Remove(leaving[i]);
        leaving.Clear();
    }

    void Remove(SceneObject o)
    {
        var data = temporaryDataScript;
        if (data != null)
        {
            data.allObjectsInstantiated.Remove(o);
            data.decorationObjects.Remove(o);
            if (data.IsSelected(o)) data.ClearSelection();
            if (ReferenceEquals(data.CameraFollowedObject(), o))
            {
                data.FollowWithCamera(null);
                data.cameraIsFollowingObject = false;
            }
        }
        scene.services.log.Log($"\"{o.name}\" left the map and was removed.");
        if (leftTheMapNote != null)
        {
            if (noteText != null)
            {
                string wording = Languages.Wording(scene.content.texts, leftTheMapKey, Preferences.GetString(PreferenceKeys.Language)) ?? "{name} left the map";
                noteText.text = wording.Replace("{name}", o.name, StringComparison.Ordinal);
            }
            // Showing it again starts its fade afresh.
            leftTheMapNote.SetActive(false);
            leftTheMapNote.SetActive(true);
        }
        Destroy(o);
    }
}
