/*
 * Tests the layout of the canvas by forcing groups of widgets open and comparing their screen
 * rectangles. Each situation is joined with the Always list and tried on three maps at two window
 * sizes, with a new stage for each combination so that widgets opened for one do not stay open in
 * another. Show opens the widgets, one frame lays them out, and only then are the rectangles read.
 */
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Controls;

/// <summary>
/// Everything the player can press at one time lies wholly on the screen and apart from everything
/// else pressable then, in a 1280×720 window and at full HD, on every map.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// Paths are relative to the canvas, and these are checked along with every situation. A widget
    /// missing from both this list and the situation is not compared at all, so a new button has to
    /// be added here or below.
    /// </summary>
    static readonly string[] Always =
    [
        "TopLeftButtons/PropsTab", "TopLeftButtons/BuildTab", "TopLeftButtons/PeopleTab", "TopLeftButtons/WeaponsTab", "TopLeftButtons/LightsTab", "TopLeftButtons/SyringesTab",
        "TopLeftButtons/MyPropsTab",
        "InstantiateButtonsHolders/PropsPanel/CrateButton", "InstantiateButtonsHolders/PropsPanel/BarrelButton", "InstantiateButtonsHolders/PropsPanel/BallButton",
        "InstantiateButtonsHolders/PropsPanel/TNTBoxButton",
        "MainMenuButton", "MoveCameraButton", "ZoomInButton", "ZoomOutButton",
    ];

    /// <summary>
    /// BottomControls holds controls for ragdolls and for objects alike. The object-aim joysticks
    /// lie directly under the canvas, so they take no prefix.
    /// </summary>
    const string R = "RightButtons/RagdollButtons/", O = "RightButtons/ObjectsButtons/", B = "BottomControls/";

    /// <summary>
    /// The left and right aim sticks are put in separate situations, so they are not compared with
    /// each other.
    /// </summary>
    public static TheoryData<string, string[]> Situations => new()
    {
        { "ragdoll, hand holding a torch and a pistol", [ "OpenRightButtons02", R + "FreezeButton", R + "TurnButton", R + "WalkButton", R + "DeleteButton", R + "FollowButton",
            "RightButtons/ShootButton", "RightButtons/HoldWeaponButton", "RightButtons/HandHoldObjectButton",
            B + "SmallButtonForRagdollWalkJoystick", B + "RagdollWalkJoystick", B + "SmallButtonForRagdollJumpButton", B + "RagdollJumpButton",
            B + "SmallButtonForWeaponAimJoystick", B + "WeaponAimJoystick", B + "SmallButtonForSpecialAttacksButtons" ] },
        { "ragdoll walking by itself", [ "OpenRightButtons02", R + "WalkButton", R + "FollowButton",
            B + "SmallButtonForRagdollAutomaticWalkSlider", B + "RagdollWalkSpeedSlider", B + "SmallButtonForRagdollJumpButton", B + "RagdollJumpButton",
            B + "SmallButtonForSpecialAttacksButtons" ] },
        { "decoration with its order buttons and the right stick", [ "OpenRightButtons02", O + "FreezeButton", O + "TurnButton", O + "DecorationButton", O + "DeleteButton",
            O + "FollowButton", O + "RotateLeftButton", O + "RotateRightButton", "RightButtons/LampObjectButton", "RightButtons/HoldWeaponButton",
            B + "SmallButtonForObjectsAimJoystickLeft", B + "SmallButtonForObjectsAimJoystickRight", "ObjectsAimJoystickRight",
            B + "SmallButtonForDecorationSortingLayerButtons", B + "DecorationSortingLayerButtons/BackButton", B + "DecorationSortingLayerButtons/FrontButton" ] },
        { "object with the left stick", [ O + "FreezeButton", O + "FollowButton", B + "SmallButtonForObjectsAimJoystickLeft", "ObjectsAimJoystickLeft",
            B + "SmallButtonForObjectsAimJoystickRight", B + "SmallButtonForDecorationSortingLayerButtons" ] },
        { "second panel with the light slider", [ "CloseRightButtons02", "RightButtons02/ChangeLightButton", "RightButtons02/DeleteAllButton",
            "RightButtons02/SmallButtonForGlobalLightSlider", "RightButtons02/GlobalLightSlider", "RightButtons02/SpeedButton" ] },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void What_can_be_pressed_together_is_on_screen_and_apart(string situation, string[] paths)
    {
        foreach (var map in new[] { "Park", "Warehouse", "NightStreet" })
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                using var s = new ControlsStage(map);
                // The panel is laid out by hand here; its rebuild stays out of the way.
                s.ui.enabled = false;
                // The size is set before the frame runs, so the rectangles read after it belong to
                // this window.
                s.scene.input.SetScreenSize(w, h);
                var all = new List<SceneObject>();
                foreach (var p in Always) all.Add(Show(s, p));
                foreach (var p in paths) all.Add(Show(s, p));
                s.Step();
                var rects = all.ConvertAll(o => o.GetComponent<RectTransform>()!.screenRect);
                for (int i = 0; i < all.Count; i++)
                {
                    var r = rects[i];
                    // Touching the edge is allowed, as xMax may equal the width. The test for an
                    // empty rectangle matters because a widget without area would overlap nothing
                    // and pass unnoticed.
                    Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= w && r.yMax <= h && !r.isEmpty, $"{map} {w}×{h}, {situation}: {all[i].name} at {r} is off the screen");
                    // Starting at i + 1 compares each pair once and never a widget with itself.
                    for (int k = i + 1; k < all.Count; k++)
                        Assert.True(r.Intersect(rects[k]).isEmpty, $"{map} {w}×{h}, {situation}: {all[i].name} overlaps {all[k].name}");
                }
            }
    }

    /// <summary>
    /// Opens the widget and each of its parents up to the root, since an active widget under a
    /// closed parent is still not shown. Siblings are left as they are.
    /// </summary>
    static SceneObject Show(ControlsStage s, string path)
    {
        var o = s.At(path);
        for (var t = o.transform; t != null; t = t.parent) t.gameObject.SetActive(true);
        return o;
    }
}
