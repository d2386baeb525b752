/*
 * Checks the gestures that act on a body under the finger: FingerSelect, FingerDrag, and how a
 * drag shares a press with CameraDragPan. World gives each test a camera, Crate a body with a
 * collider, and Screen turns metres into the pixels to press. Press, Move and Release set the
 * pointer and then step the world, since the gestures are checked against input seen during a
 * frame. Screen holds only while the camera stands at the origin with size 5.
 */
using System.Numerics;
using Ragyard.Platform.Input;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using Ragyard.Platform.UI;
using static Ragyard.Platform.Tests.UI.UiTrees;

namespace Ragyard.Platform.Tests.Input;

public class FingerGestureTests
{
    // A 1280×720 window on a camera of size 5: 72 pixels per metre, the origin at (640, 360).
    static Vector2 Screen(float x, float y) => new(640 + 72 * x, 360 - 72 * y);

    /// <summary>
    /// The camera must keep size 5 and its place at the origin, or Screen gives the wrong pixels.
    /// </summary>
    static TestWorld World()
    {
        var w = new TestWorld();
        w.Spawn(new CodeTemplate("Camera").With<Camera>(c => c.orthographicSize = 5));
        return w;
    }

    /// <summary>
    /// The box reaches half a metre each way from its centre. Tests of selection make it Static so
    /// that gravity does not carry it away from the finger.
    /// </summary>
    static CodeTemplate Crate(float x, float y, RigidbodyType2D type = RigidbodyType2D.Dynamic) =>
        new CodeTemplate("Crate", x, y)
            .With<Rigidbody2D>(b => { b.bodyType = type; b.gravityScale = 1f; })
            .With<BoxCollider2D>(c => c.size = new Vector2(1, 1));

    static void Press(TestWorld w, Vector2 p) { w.scene.input.SetPointer(p, true); w.Step(); }
    /// <summary>
    /// Leaves the button as it was, so after Press this is a drag.
    /// </summary>
    static void Move(TestWorld w, Vector2 p, int frames = 1) { w.scene.input.MovePointer(p); w.Step(frames); }
    static void Release(TestWorld w) { w.scene.input.SetPointerHeld(false); w.Step(); }

    [Fact]
    public void A_finger_on_the_collider_selects_until_it_lifts()
    {
        using var w = World();
        var select = w.Spawn(Crate(2, 1, RigidbodyType2D.Static).With<FingerSelect>()).GetComponent<FingerSelect>()!;
        var log = new List<string>();
        select.selected += _ => log.Add("selected");
        select.deselected += _ => log.Add("deselected");
        select.onSelected.AddListener(() => log.Add("onSelected"));
        w.Step();

        // The origin is outside the crate, which covers x 1.5 to 2.5 and y 0.5 to 1.5, so this
        // press must select nothing.
        Press(w, Screen(0, 0));
        Release(w);
        Assert.Empty(log);

        Press(w, Screen(2.3f, 1.2f));
        Assert.True(select.isSelected);
        // The finger leaves the collider while held; the selection lasts until the release.
        Move(w, Screen(-3, -3), 5);
        Assert.Equal(["selected", "onSelected"], log);
        Release(w);
        Assert.Equal(["selected", "onSelected", "deselected"], log);
        Assert.False(select.isSelected);
    }

    [Theory]
    [InlineData("over the UI")]
    [InlineData("switched off")]
    public void A_press_over_the_ui_or_on_a_switched_off_gesture_selects_nothing(string why)
    {
        using var w = World();
        // Each case leaves one obstacle: either the gesture is on and the panel catches the
        // pointer, or the gesture is off and the panel lets it through.
        var select = w.Spawn(Crate(0, 0, RigidbodyType2D.Static).With<FingerSelect>(s => s.enabled = why != "switched off")).GetComponent<FingerSelect>()!;
        w.Spawn(Canvas().Child(At("Panel", 0, 0, 1920, 1080).With<Image>(i => i.raycastTarget = why == "over the UI")));
        int selections = 0;
        select.selected += _ => selections++;
        w.Step();
        Press(w, Screen(0, 0));
        Assert.Equal(0, selections);
    }

    [Fact]
    public void Switching_a_selection_off_deselects_it()
    {
        using var w = World();
        var select = w.Spawn(Crate(0, 0, RigidbodyType2D.Static).With<FingerSelect>()).GetComponent<FingerSelect>()!;
        int deselections = 0;
        select.deselected += _ => deselections++;
        w.Step();
        Press(w, Screen(0, 0));
        // No step follows: the deselection must come from the switching off itself, not from the
        // next frame.
        select.enabled = false;
        Assert.Equal(1, deselections);
        Assert.False(select.isSelected);
    }

    [Fact]
    public void Dragging_pulls_the_body_to_the_finger_where_it_grabbed_it_and_lets_it_fall_when_released()
    {
        using var w = World();
        var crate = w.Spawn(Crate(0, 0).With<FingerDrag>(d => d.maxSpeed = 12f));
        var body = crate.GetComponent<Rigidbody2D>()!;
        var drag = crate.GetComponent<FingerDrag>()!;
        w.Step();
        // Grabbed 0.3 m right of its centre, pulled to (3, 2): the centre should end near (2.7, 2).
        Press(w, Screen(0.3f, 0));
        Assert.True(drag.isDragging);
        float fastest = 0;
        // The finger jumps once and then rests, so the body has to cover the distance over the
        // following frames, within maxSpeed.
        w.scene.input.MovePointer(Screen(3, 2));
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            fastest = MathF.Max(fastest, body.velocity.Length());
        }
        Assert.Equal(2.7f, body.position.X, 1);
        Assert.Equal(2f, body.position.Y, 1);
        // Allows half a metre per second over the limit of 12.
        Assert.True(fastest <= 12.5f, $"reached {fastest} m/s");

        Release(w);
        Assert.False(drag.isDragging);
        w.Step(30);
        Assert.True(body.position.Y < 1.5f, "it falls once let go");
    }

    [Fact]
    public void A_switched_off_drag_leaves_the_body_alone_and_a_second_gesture_cannot_take_a_claimed_press()
    {
        using var w = World();
        // A kinematic body is not moved by gravity, so finding it at exactly zero shows that the
        // switched-off drag did nothing.
        var crate = w.Spawn(Crate(0, 0, RigidbodyType2D.Kinematic).With<FingerDrag>(d => d.enabled = false));
        // The pan sits on an object without a camera of its own and moves the main one.
        var other = w.Spawn(new CodeTemplate("Camera mover").With<CameraDragPan>());
        var camera = Camera.Main(w.scene)!;
        w.Step();
        Press(w, Screen(0, 0));
        Move(w, Screen(2, 2), 10);
        Assert.Equal(Vector2.Zero, crate.GetComponent<Rigidbody2D>()!.position);
        // Nothing took the press, so the pan did.
        Assert.NotEqual(Vector3.Zero, camera.transform.position);
        Release(w);

        crate.GetComponent<FingerDrag>()!.enabled = true;
        var before = camera.transform.position;
        // The first drag moved the camera, so Screen no longer fits; the camera itself is asked
        // for the pixel over the crate's centre.
        var start = camera.WorldToScreenPoint(Vector2.Zero);
        Press(w, start);
        // 72 pixels are one metre at size 5, so the crate should end at x = 1. The camera must not
        // move, because the crate's drag has claimed the press.
        Move(w, start + new Vector2(72, 0), 10);
        Assert.Equal(before, camera.transform.position);
        Assert.Equal(1f, crate.GetComponent<Rigidbody2D>()!.position.X, 2);
        _ = other;
    }
}
