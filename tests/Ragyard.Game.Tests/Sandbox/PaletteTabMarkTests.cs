using Ragyard.Platform.Rendering;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Sandbox;

/// <summary>The palette tab whose panel is open is marked, on every map, and the mark follows the taps.</summary>
public class PaletteTabMarkTests
{
    static readonly string[] Tabs = ["PropsTab", "BuildTab", "PeopleTab", "WeaponsTab", "LightsTab", "SyringesTab"];
    static readonly string[] Panels = ["PropsPanel", "BuildPanel", "PeoplePanel", "WeaponsPanel", "LightsPanel", "SyringesPanel"];

    /// <summary>A run of taps: the tab tapped, then the tab whose panel is open after it (-1 for none).</summary>
    static readonly (int tap, int open)[] Taps =
    [
        (0, 0), (0, -1), (1, 1), (2, 2), (0, 0), (2, 2), (2, -1), (1, 1), (1, -1), (2, 2), (3, 3), (3, -1), (3, 3), (4, 4), (4, -1), (3, 3), (4, 4), (0, 0),
    ];

    [Fact]
    public void Only_the_tab_whose_panel_is_open_wears_the_mark_and_full_accent_and_the_mark_moves_with_each_tap()
    {
        foreach (var map in MapSession.Maps)
        {
            using var s = new MapSession(map);
            var accents = Tabs.Select(t => s.At("UICanvas/TopLeftButtons/" + t).GetComponent<Image>()!.color).ToArray();
            AssertOpenTab(s, map, -1, "before any tap", accents);
            foreach (var (tap, open) in Taps)
            {
                s.Tap(tap);
                AssertOpenTab(s, map, open, $"after tapping {Tabs[tap]}", accents);
            }
        }
    }

    static void AssertOpenTab(MapSession s, string map, int open, string when, Color[] accents)
    {
        for (int i = 0; i < Tabs.Length; i++)
        {
            var tab = s.At("UICanvas/TopLeftButtons/" + Tabs[i]);
            var image = tab.GetComponent<Image>()!;
            bool isOpen = i == open;
            // The panel, the tab's frame and its brightness (the drawn colour over its accent) agree.
            var expected = (panel: isOpen, mark: isOpen, brightness: isOpen ? 1f : 0.78f);
            var actual = (panel: s.At("UICanvas/InstantiateButtonsHolders/" + Panels[i]).activeSelf,
                mark: s.At("UICanvas/TopLeftButtons/" + Tabs[i] + "/OpenMark").activeSelf,
                brightness: MathF.Round(image.drawColor.g / image.color.g, 3));
            Assert.True(expected == actual, $"{map}, {when}: {Tabs[i]} is {actual}, expected {expected}");
            // The mark is added over the tab: the map's accent colour itself stays as the map set it.
            Assert.Equal(accents[i], image.color);
        }
    }
}
