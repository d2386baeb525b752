#pragma warning disable IDE1006
using System.Globalization;
using System.Numerics;
using Ragyard.Game.Controls;
using Ragyard.Platform.Input;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// One palette button. The player drags away from it: a translucent preview of the object follows the
/// finger, and where the finger lifts the real object appears, named with this button's counter,
/// selected, registered on the blackboard and kept from colliding with the decorations. The button is
/// shown only while its object is unlocked. It listens to the drag events of the <see cref="Button"/>
/// on its own object; Escape during a drag takes the preview away and spawns nothing.
/// </summary>
public sealed class InstantiateObjectsButtonsScript : Component
{
    /// <summary>Hide this button whatever the saved unlock value.</summary>
    public bool hideInstantiateButton;

    /// <summary>The object this button spawns.</summary>
    public Template? objectTemplate;

    /// <summary>
    /// A drag preview of its own, for an object whose picture should differ from its look; without one
    /// the preview is the object's own sprites, see-through.
    /// </summary>
    public Template? lowOpacityObjectTemplate;

    /// <summary>Key of this object's unlock value in the preferences: shown while it is 1.</summary>
    public string objectCode = "";

    /// <summary>A button of the player's own props: it needs no unlock, the prop is theirs.</summary>
    public bool playerOwn;

    int objectNumber;
    TemporaryDataScript? temporaryDataScript;
    GameUIScript? gameUIScript;
    SceneObject? objectThatInstantiate;
    SceneObject? lowOpacityObjectThatInstantiate;

    /// <summary>The colliding pieces of the object spawned last: itself and its direct children, each only with a collider.</summary>
    public List<SceneObject> objectThatInstantiateAndChildrens = new();

    readonly List<Collider2D> decorationColliders = new();
    readonly List<SpriteRenderer> previewSprites = new();
    readonly List<Color> previewColors = new();
    Button? button;
    Camera? mainCamera;
    MapEdgesScript? mapEdges;
    bool previewOutside;
    bool dragging;

    protected override void Awake()
    {
        ShowOrHideButton();
        temporaryDataScript = SceneBlackboard.Find(scene, out gameUIScript);
        mapEdges = temporaryDataScript?.gameObject.GetComponent<MapEdgesScript>();
        button = GetComponent<Button>();
        if (button == null) return;
        button.onBeginDrag.AddListener(OnBeginDrag);
        button.onDrag.AddListener(OnDrag);
        button.onEndDrag.AddListener(OnEndDrag);
    }

    protected override void OnDestroy()
    {
        if (button == null) return;
        button.onBeginDrag.RemoveListener(OnBeginDrag);
        button.onDrag.RemoveListener(OnDrag);
        button.onEndDrag.RemoveListener(OnEndDrag);
    }

    /// <summary>
    /// Unlocked (1) shows the button, locked (0, or never written) or forced hidden hides it; any other
    /// value leaves it as the scene placed it.
    /// </summary>
    void ShowOrHideButton()
    {
        if (playerOwn)
        {
            gameObject.SetActive(!hideInstantiateButton);
            return;
        }
        int v = Preferences.GetInt(objectCode);
        if (v == 1 && !hideInstantiateButton) gameObject.SetActive(true);
        else if (v == 0 || hideInstantiateButton) gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (dragging && Input.GetKeyDown(Key.Escape)) CancelDrag();
    }

    void OnBeginDrag()
    {
        dragging = true;
        InstantiateLowOpacityObject();
    }

    void OnDrag()
    {
        if (lowOpacityObjectThatInstantiate == null || !PointerWorld(out var world)) return;
        // The preview rides ten units up in depth while it follows the finger; drawing order does not use depth.
        lowOpacityObjectThatInstantiate.transform.position = new Vector3(world, 10);
        // Outside the map the preview turns red: letting go there places nothing.
        bool outside = !InsideMap(world);
        if (outside != previewOutside) TintPreview(outside);
    }

    bool InsideMap(Vector2 world) => mapEdges == null || mapEdges.IsInside(world);

    void TintPreview(bool outside)
    {
        previewOutside = outside;
        if (lowOpacityObjectThatInstantiate == null) return;
        lowOpacityObjectThatInstantiate.GetComponentsInChildren(previewSprites, includeInactive: true);
        for (int i = 0; i < previewSprites.Count && i < previewColors.Count; i++)
        {
            var c = previewColors[i];
            previewSprites[i].color = outside ? new Color(c.r, c.g * 0.25f, c.b * 0.2f, c.a) : c;
        }
        previewSprites.Clear();
    }

    void OnEndDrag()
    {
        if (!dragging) return;
        dragging = false;
        DestroyPreview();
        InstantiateObjectButton();
    }

    void CancelDrag()
    {
        dragging = false;
        DestroyPreview();
    }

    void DestroyPreview()
    {
        if (lowOpacityObjectThatInstantiate != null) Destroy(lowOpacityObjectThatInstantiate);
        lowOpacityObjectThatInstantiate = null;
    }

    /// <summary>How much of a sprite shows through in the drag preview.</summary>
    const float PreviewOpacity = 0.45f;

    /// <summary>
    /// Shows the drag preview at the finger: the object's own sprites, see-through and drawn over
    /// everything, without its bodies, colliders or scripts.
    /// </summary>
    void InstantiateLowOpacityObject()
    {
        DestroyPreview();
        if (!PointerWorld(out var world)) return;
        if (lowOpacityObjectTemplate != null)
        {
            lowOpacityObjectThatInstantiate = Instantiate(lowOpacityObjectTemplate, new Vector3(world, 0));
            return;
        }
        if (objectTemplate == null) return;
        var preview = scene.InstantiateLook<SpriteRenderer>(objectTemplate, new Vector3(world, 0));
        preview.name = objectTemplate.name + "LowOpacity";
        preview.GetComponentsInChildren(previewSprites, includeInactive: true);
        previewColors.Clear();
        for (int i = 0; i < previewSprites.Count; i++)
        {
            previewColors.Add(previewSprites[i].color);
            previewSprites[i].materialAlpha *= PreviewOpacity;
            previewSprites[i].sortingLayer = SortingLayer.Effects;
        }
        previewSprites.Clear();
        lowOpacityObjectThatInstantiate = preview;
        previewOutside = false;
    }

    /// <summary>Spawns this button's object at the pointer, names, selects and registers it.</summary>
    public void InstantiateObjectButton()
    {
        if (objectTemplate == null || !PointerWorld(out var world)) return;
        // Below the floor or past a wall an object would only fall for ever.
        if (!InsideMap(world)) return;
        var spawned = Instantiate(objectTemplate, new Vector3(world, 0));
        objectThatInstantiate = spawned;
        spawned.name += objectNumber.ToString(CultureInfo.InvariantCulture);
        var data = temporaryDataScript;
        if (data != null)
        {
            data.Select(spawned);
            gameUIScript?.ResetSmallButtonsWhenSelectNewObject();
            if (spawned.CompareTag(Tags.Ragdoll))
            {
                data.ragdollRightHandIsSelected = false;
                data.ragdollLeftHandIsSelected = false;
            }
            data.allObjectsInstantiated.Add(spawned);
            SetObjectAsDecoration();
            UndoHistoryScript.Of(data)?.RecordSpawn(spawned);
        }
        objectNumber += 1;
    }

    /// <summary>
    /// Makes the object spawned last pass through every decoration. Despite the name it never makes the
    /// new object a decoration. Only the first collider of the object and of each direct child is paired.
    /// </summary>
    void SetObjectAsDecoration()
    {
        var pieces = objectThatInstantiateAndChildrens;
        pieces.Clear();
        var spawned = objectThatInstantiate;
        if (spawned == null || temporaryDataScript == null) return;
        if (spawned.GetComponent<Collider2D>() != null) pieces.Add(spawned);
        var t = spawned.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.GetComponent<Collider2D>() != null) pieces.Add(child);
        }
        var physics = scene.physics;
        var decorations = temporaryDataScript.decorationObjects;
        for (int d = 0; d < decorations.Count; d++)
        {
            var decoration = decorations[d];
            if (decoration == null || decoration.isDestroyed) continue;
            decoration.GetComponentsInChildren(decorationColliders);
            var own = decoration.GetComponent<Collider2D>();
            for (int p = 0; p < pieces.Count; p++)
            {
                var piece = pieces[p].GetComponent<Collider2D>()!;
                if (own != null) physics.IgnoreCollision(own, piece, true, CollisionReasons.Decoration);
                for (int c = 0; c < decorationColliders.Count; c++) physics.IgnoreCollision(piece, decorationColliders[c], true, CollisionReasons.Decoration);
            }
        }
        decorationColliders.Clear();
    }

    /// <summary>
    /// The number the next copy will carry after its template's name; a loaded sandbox moves it past the
    /// numbers its objects carry, so a new copy never takes the name of one already in the map.
    /// </summary>
    public int nextObjectNumber
    {
        get => objectNumber;
        set => objectNumber = Math.Max(objectNumber, value);
    }

    bool PointerWorld(out Vector2 world)
    {
        if (mainCamera == null || mainCamera.isDestroyed) mainCamera = Camera.Main(scene);
        if (mainCamera == null) { world = default; return false; }
        var w = mainCamera.ScreenToWorldPoint(Input.pointerPosition);
        world = new Vector2(w.X, w.Y);
        return true;
    }
}
