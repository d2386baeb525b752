/*
 * Fills a map with props, a plank and a wall, opens the aim joystick, and checks that 120 further
 * frames allocate no managed memory.
 */
using System.Numerics;
using Ragyard.Tests;

namespace Ragyard.Game.Tests.Sandbox;

public class SteadyFrameTests
{
    [Fact]
    public void A_map_with_props_a_selection_and_an_open_palette_runs_its_frames_without_allocating()
    {
        using var s = new MapSession("NightStreet");
        float x = -9;
        foreach (var button in new[] { "CrateButton", "BarrelButton", "BallButton" })
        {
            s.DragOut("InstantiateButtonsHolders/PropsPanel/" + button, new Vector2(x, 3));
            // The props land at -9, -6 and -3, leaving x at 0 for the plank and 4 for the wall.
            x += 3;
        }
        s.DragOut("InstantiateButtonsHolders/BuildPanel/PlankButton", new Vector2(x, 3));
        s.DragOut("InstantiateButtonsHolders/BuildPanel/BrickWallButton", new Vector2(x + 4, 3));
        s.Tap(0);
        s.controls.objectsAimJoystickRight!.gameObject.SetActive(true);
        // The pointer rests over the palette, then the world, as a player's would between gestures.
        s.MoveScreen(new Vector2(80, 180), 30);
        // These frames also keep allocations from spawning and pointer movement out of the
        // measurement.
        s.MoveScreen(new Vector2(900, 500), 120);

        long allocated = SteadyAllocation.Bytes(() => s.host.Step(120));
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 120 steady frames");
    }
}
