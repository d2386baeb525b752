using Ragyard.Game.Tests.TestSupport;
using SkiaSharp;

namespace Ragyard.Game.Tests.Window;

/// <summary>
/// The house ads drawn in a real 1280×720 window over the Park (the canvas is 1920×1080 units at 2/3
/// pixel each): the banner at the bottom once it has loaded, a second in; the interstitial the
/// main-menu button shows, over everything, with its close button.
/// </summary>
[Collection("Window")]
public class AdsWindowTests(VirtualDisplay display)
{

    // The play buttons are orange; the Park's soil under the banner is a dull brown.
    static bool Orange(SKColor c) => c.Red > 200 && c.Green is > 100 and < 180 && c.Blue < 80;
    static bool White(SKColor c) => c.Red > 225 && c.Green > 225 && c.Blue > 225;
    static bool Sky(SKColor c) => c.Blue > 200 && c.Blue > c.Red + 60;
    static bool Dark(SKColor c) => c.Red + c.Green + c.Blue < 110;

    [Fact]
    public void The_banner_sits_at_the_bottom_and_the_interstitial_covers_the_map_with_its_close_button()
    {
        using var bannerTmp = GameProcess.TempFolder();
        using var adTmp = GameProcess.TempFolder();
        var bannerRun = WindowRun.Start(display, bannerTmp, "Park", frames: 90);
        var adRun = WindowRun.Start(display, adTmp, "Park", frames: 100, """[{"frame": 90, "click": "UICanvas/MainMenuButton"}]""");

        using (var shot = bannerRun.Finish())
        {
            var b = shot.bitmap;
            // The banner's play button: canvas 1140..1264 by 26..74 from the bottom.
            int play = Pixels.Count(b, 765, 675, 838, 698, Orange);
            Assert.True(play > 800, $"{play} orange pixels on the banner's play button");
            // The map's own controls stay uncovered: the props tab at the top left.
            Assert.True(Pixels.Count(b, 20, 60, 90, 95, Dark) < 100, "the map is dimmed without an interstitial");
        }

        using (var shot = adRun.Finish())
        {
            var b = shot.bitmap;
            // The card (1600×900 units in the middle) shows the park's sky in its first picture, its
            // orange button below the three maps; the map around it lies under the dark backdrop.
            int sky = Pixels.Count(b, 180, 230, 430, 260, Sky);
            int button = Pixels.Count(b, 510, 592, 770, 632, Orange);
            // The props tab, below the line that names the ad, lies under the backdrop.
            int dark = Pixels.Count(b, 20, 60, 90, 95, Dark);
            Assert.True(sky > 5000 && button > 7000 && dark > 2300, $"{sky} sky, {button} orange, {dark} dark pixels");
            // The close button's white cross at the top right, over everything.
            int cross = Pixels.Count(b, 1185, 26, 1254, 95, White);
            Assert.True(cross > 300, $"{cross} white pixels of the close button's cross");
        }
    }
}
