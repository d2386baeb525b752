using System.Numerics;
using Ragyard.Platform.Content;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Platform.Tests.Content;

// Components the content tests bind onto. Their names are what the test JSON writes.
// Only content assigns their fields, which the compiler cannot see.
#pragma warning disable CS0649

internal enum GadgetMode { Idle, Spinning, Broken }

/// <summary>A nested record of level data, like a store item.</summary>
internal sealed class ShelfItem
{
    public string title = "";
    public int price;
    public List<string> labels = new();
    public Lantern? lantern;
}

internal struct ShelfSlot
{
    public int row;
    public float height { get; set; }
}

/// <summary>Carries a field of every kind content can set.</summary>
internal sealed class Gadget : Component
{
    /// <summary>Names a text of the folder's text table.</summary>
    [TextKey] public string caption = "";

    public int count;
    public float mass;
    public double precise;
    public bool armed;
    public string? label;
    public GadgetMode mode;
    public Vector2 size;
    public Vector3 offset;
    public Color tint;
    public int? optional = 5;
    public List<int> numbers = new();
    public float[] weights = [];
    public List<Vector2> points = new();
    public Sprite? sprite;
    public Template? spawn;
    public SceneObject? other;
    public Transform? anchor;
    public Lantern? lantern;
    public Component? anyComponent;
    public List<Lantern> lanterns = new();
    public ShelfItem? item;
    public ShelfSlot slot;
    public List<ShelfItem> items = new();
    public UIEvent onClick = new();
    public UIEvent onPress = new();
    public UIEvent onValue = new();
    public float speed { get; set; }

    /// <summary>Refuses what a setter would refuse in play.</summary>
    public float weight
    {
        get => weightValue;
        set => weightValue = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A weight must be positive.");
    }
    float weightValue = 1f;
    public int untouched = 7;
    public readonly int fixedCount = 3;

    [LevelData] int secret;
    [LevelData] List<string> secretNames = new();
#pragma warning disable CS0169 // content must not be able to set it
    int hidden;
#pragma warning restore CS0169

    public int Secret => secret;
    public List<string> SecretNames => secretNames;
}

/// <summary>The target of references and UI event calls.</summary>
internal sealed class Lantern : Component
{
    public float brightness = 1f;
    public int lit;
    public float level = -1f;
    public string said = "";
    public SceneObject? picked;
    public Template? picture;
    public string dimmed = "";

    public void TurnOn() => lit++;
    public void Add(int amount) => lit += amount;
    public void SetLevel(float value) => level = value;
    public void Say(string word, int times) => said = string.Concat(Enumerable.Repeat(word, times));
    void Pick(SceneObject target) => picked = target;
    void Show(Template template) => picture = template;
    void Dim(GadgetMode mode, double amount) => dimmed = $"{mode}:{amount}";
}

/// <summary>Records, in Awake, what the rest of the scene already holds.</summary>
internal sealed class AwakeProbe : Component
{
    public string lookFor = "";
    public SceneObject? found;
    public Gadget? foundGadget;
    public Lantern? itsLantern;

    protected internal override void Awake()
    {
        found = scene.Find(lookFor);
        foundGadget = found?.GetComponentInChildren<Gadget>(includeInactive: true);
        itsLantern = foundGadget?.lantern;
    }
}
