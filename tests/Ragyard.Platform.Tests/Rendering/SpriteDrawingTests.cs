/*
 * Checks how SceneRenderer turns the sprites of a scene into draw calls: their order, corner
 * positions, tint and memory use. The tests follow one path: spawn a camera and objects in a
 * TestWorld, step it once, render into a recording or null surface, then inspect the outcome. The
 * expected pixels rest on the recorder's default 1280 by 720 view and a camera size of 5, so
 * changing either default breaks the numbers.
 */
using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Tests.TestSupport;
using Ragyard.Tests;

namespace Ragyard.Platform.Tests.Rendering;

public class SpriteDrawingTests
{
    /// <summary>
    /// At 100 pixels per unit this is one unit square, pivoted at its centre.
    /// </summary>
    static readonly Sprite Tile = new("tile", "sprites/tile.svg", 100, new Vector2(0.5f, 0.5f), 100, 100);
    /// <summary>
    /// Half a unit by two units with an off-centre pivot, so a wrong mirror or turn moves its
    /// corners visibly.
    /// </summary>
    static readonly Sprite Post = new("post", "sprites/post.svg", 100, new Vector2(0.5f, 0f), 50, 200);

    /// <summary>
    /// The size is half the view height in units: 720 / (2 * 5) gives 72 pixels per unit.
    /// </summary>
    static CodeTemplate Cam(float size = 5f) => new CodeTemplate("Camera").With<Camera>(c => c.orthographicSize = size);

    /// <summary>
    /// Only the first character of the name reaches the recording, so objects in one test need
    /// different initials to be told apart.
    /// </summary>
    static CodeTemplate Drawn(string name, SortingLayer layer, int order, float x = 0, float y = 0, bool enabled = true, float alpha = 1f) =>
        new CodeTemplate(name, x, y).With<SpriteRenderer>(r =>
        {
            r.sprite = Tile;
            r.sortingLayer = layer;
            r.sortingOrder = order;
            r.enabled = enabled;
            r.materialAlpha = alpha;
            // The colour's red channel names the object in the recording.
            r.color = new Color(name[0] / 255f, 0, 0);
        });

    /// <summary>
    /// Reverses the encoding in Drawn: 'A' is 65, stored as 65 / 255. Rounding is needed because
    /// the float product may land just under 65, and a plain cast would then give '@'.
    /// </summary>
    static List<char> DrawnNames(RecordingGraphics g) =>
        g.Of("sprite").Select(c => (char)Math.Round(c.color.r * 255)).ToList();

    [Fact]
    public void World_is_drawn_by_layer_then_order_then_creation_and_skips_what_is_hidden()
    {
        using var w = new TestWorld();
        w.Spawn(Cam());
        // Created in a scrambled order on purpose: only layer, order and creation decide.
        w.Spawn(Drawn("E", SortingLayer.Foreground, -5));
        w.Spawn(Drawn("C", SortingLayer.Default, 3));
        // An order of 100 does not help against the layer: Background still comes before the
        // others.
        w.Spawn(Drawn("A", SortingLayer.Background, 100));
        w.Spawn(Drawn("B", SortingLayer.Default, -1));
        // Ties with C on layer and order, so being created later puts it second.
        w.Spawn(Drawn("D", SortingLayer.Default, 3));
        // The next three cover separate ways of being hidden: a disabled renderer, zero material
        // alpha and an inactive object.
        w.Spawn(Drawn("x", SortingLayer.Default, 0, enabled: false));
        w.Spawn(Drawn("y", SortingLayer.Default, 0, alpha: 0f));
        w.Spawn(Drawn("z", SortingLayer.Default, 0)).SetActive(false);
        w.Step();

        var g = new RecordingGraphics();
        new SceneRenderer().Render(w.scene, g);

        Assert.Equal("ABCDE", string.Concat(DrawnNames(g)));
        Assert.Equal("clear", g.calls[0].kind);
    }

    /// <summary>
    /// The view centre is (640, 360) and half a tile is 36 px, which gives 604 to 676 across and
    /// 324 to 396 down. World y points up and screen y down, so moving up one unit subtracts 72.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, bool, float[]> Placements => new()
    {
        // name, x, y, angle, sx, sy, flipX, expected corners (bl, br, tr, tl) as x,y pairs in pixels of a 1280×720 view of size 5 (72 px per unit)
        { "at the centre", 0, 0, 0, 1, 1, false, [604, 396, 676, 396, 676, 324, 604, 324] },
        { "moved right and up", 2, 1, 0, 1, 1, false, [748, 324, 820, 324, 820, 252, 748, 252] },
        { "scaled", 0, 0, 0, 2, 0.5f, false, [568, 378, 712, 378, 712, 342, 568, 342] },
        { "quarter turn", 0, 0, 90, 1, 1, false, [676, 396, 676, 324, 604, 324, 604, 396] },
        { "mirrored by scale", 0, 0, 0, -1, 1, false, [676, 396, 604, 396, 604, 324, 676, 324] },
        { "mirrored by flip", 0, 0, 0, 1, 1, true, [676, 396, 604, 396, 604, 324, 676, 324] },
        { "mirror and flip cancel", 0, 0, 0, -1, 1, true, [604, 396, 676, 396, 676, 324, 604, 324] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Sprite_corners_follow_the_world_placement(string name, float x, float y, float angle, float sx, float sy, bool flipX, float[] corners)
    {
        // The name just labels the case in the test results.
        _ = name;
        using var w = new TestWorld();
        w.Spawn(Cam());
        w.Spawn(new CodeTemplate("S", x, y, angle, sx, sy).With<SpriteRenderer>(r => { r.sprite = Tile; r.flipX = flipX; }));
        w.Step();
        var g = new RecordingGraphics();
        new SceneRenderer().Render(w.scene, g);

        // Single also fails if the sprite was drawn twice or not at all.
        var q = g.Of("sprite").Single().quad;
        Vector2[] got = [q.bottomLeft, q.bottomRight, q.topRight, q.topLeft];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(corners[2 * i], got[i].X, 2);
            Assert.Equal(corners[2 * i + 1], got[i].Y, 2);
        }
    }

    [Fact]
    public void A_child_under_a_mirrored_parent_is_drawn_as_the_mirror_image_of_the_unmirrored_one()
    {
        using var w = new TestWorld();
        w.Spawn(Cam());
        // The mirror sits on the parent while the offset and the 30 degree turn sit on the child,
        // so the renderer must carry the mirror down the chain.
        CodeTemplate Arm(float sx) => new CodeTemplate("Shoulder", 0, 0, 0, sx, 1)
            .Child(new CodeTemplate("Arm", 1, 0, 30).With<SpriteRenderer>(r => r.sprite = Post));
        w.Spawn(Arm(1));
        w.Spawn(Arm(-1));
        w.Step();
        var g = new RecordingGraphics();
        new SceneRenderer().Render(w.scene, g);

        // Both arms share layer and order, so creation order puts the plain one first.
        var sprites = g.Of("sprite").ToList();
        var plain = sprites[0].quad;
        var mirrored = sprites[1].quad;
        float Mirror(float px) => 1280 - px;
        // Each corner lands on the reflection of the same corner about the view's vertical centre line.
        Assert.Equal(Mirror(plain.bottomLeft.X), mirrored.bottomLeft.X, 2);
        Assert.Equal(plain.bottomLeft.Y, mirrored.bottomLeft.Y, 2);
        Assert.Equal(Mirror(plain.topRight.X), mirrored.topRight.X, 2);
        Assert.Equal(plain.topRight.Y, mirrored.topRight.Y, 2);
    }

    [Fact]
    public void Tint_and_material_alpha_multiply()
    {
        using var w = new TestWorld();
        w.Spawn(Cam());
        w.Spawn(new CodeTemplate("S").With<SpriteRenderer>(r => { r.sprite = Tile; r.color = new Color(1, 0.5f, 0.25f, 0.8f); r.materialAlpha = 0.5f; }));
        w.Step();
        var g = new RecordingGraphics();
        new SceneRenderer().Render(w.scene, g);
        var c = g.Of("sprite").Single().color;
        // The alphas multiply, 0.8 * 0.5 = 0.4, and the colour channels stay as they were.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.4f), c);
    }

    [Fact]
    public void A_steady_frame_draws_without_allocating()
    {
        using var w = new TestWorld();
        w.Spawn(Cam());
        // Seven orders spread over fifty sprites give the sort real work, and x stops at 4.9, well
        // inside the view's half width of about 8.9.
        for (int i = 0; i < 50; i++) w.Spawn(Drawn("S", SortingLayer.Default, i % 7, i * 0.1f));
        w.Spawn(new CodeTemplate("Lamp").With<Light2D>(l => l.outerRadius = 2));
        w.Spawn(new CodeTemplate("Night").With<Light2D>(l => { l.lightType = Light2DType.Global; l.intensity = 0.3f; }));
        w.Step();
        var g = new NullGraphics();
        var renderer = new SceneRenderer();
        // A first render outside the measurement lets the renderer's buffers grow to their working
        // size.
        renderer.Render(w.scene, g);
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 10; i++) renderer.Render(w.scene, g);
        }));
        // The count covers the last render alone, not the sum over eleven.
        Assert.Equal(50, renderer.drawnCount);
        // The global light is not counted; just the lamp is.
        Assert.Equal(1, renderer.lightCount);
    }
}
