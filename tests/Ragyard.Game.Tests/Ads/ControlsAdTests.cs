/*
 * Plays short scripts of clicks and taps on an AdsStage and compares the ad calls they cause with
 * an expected ordered list. Each row of Cases pairs a script with its calls and, where the
 * controls keep a count, the value left in it; the theory looks the row up by name. The log is
 * marked after the stage is built and before the script runs, so start-up requests are not
 * compared. A separate fact follows one click through the change to the main menu, with the ad
 * still on top.
 */
using System.Numerics;
using Ragyard.Game.Ads;
using Ragyard.Platform.Ads;
using static Ragyard.Game.Tests.Ads.AdsStage;

namespace Ragyard.Game.Tests.Ads;

/// <summary>Where the map's controls ask for interstitials: deleting, deleting everything, the palette tabs, the main-menu button.</summary>
public class ControlsAdTests
{
    const string P = "Primary Show Interstitial " + PrimaryInterstitial;
    const string SI = "Secondary Show Interstitial " + SecondaryInterstitial;
    const string NewP = "Primary Create Interstitial " + PrimaryInterstitial;

    /// <summary>
    /// Crates stand 3 units apart from x = -6, so five land at -6, -3, 0, 3 and 6. Each is selected
    /// directly in the session data, then deleted with the real button.
    /// </summary>
    static void DeleteCrates(AdsStage s, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var crate = s.session.host.Spawn("Crate", new Vector2(-6 + 3 * i, 1));
            s.session.data.Select(crate);
            s.Step();
            s.Click("UICanvas/RightButtons/ObjectsButtons/DeleteButton");
        }
    }

    static void TapTabs(AdsStage s, int count)
    {
        // The remainder cycles tabs 0, 1, 2, so no two taps in a row hit the same tab.
        for (int i = 0; i < count; i++) s.session.Tap(i % 3);
    }

    static int Deletions(AdsStage s) => s.session.controls.deletionsSinceAdvertisement;
    static int Taps(AdsStage s) => s.session.data.showInterstitialNumber;

    /// <summary>
    /// With the primary never loaded, deletions one to four each only request a new one; the fifth
    /// falls back to the secondary, requests again and resets the count. Delete-all shows at once
    /// and leaves the count of 1 from the single deletion before it.
    /// </summary>
    static readonly Dictionary<string, (bool loading, Action<AdsStage> play, string[] asked, Func<AdsStage, int>? counter, int counted)> Cases = new()
    {
        // the primary interstitial still loading (else ready), what the player does, the shows and the new
        // interstitials it asks for in order, the controls' own count afterwards
        ["five deletions, the interstitial ready"] = (false, s => DeleteCrates(s, 5), [P, NewP], Deletions, 0),
        ["five deletions, the interstitial still loading"] = (true, s => DeleteCrates(s, 5), [NewP, NewP, NewP, NewP, SI, NewP], Deletions, 0),
        ["four deletions"] = (false, s => DeleteCrates(s, 4), [], Deletions, 4),
        ["delete all"] = (false, s => { DeleteCrates(s, 1); s.Click("UICanvas/OpenRightButtons02"); s.Click("UICanvas/RightButtons02/DeleteAllButton"); }, [P, NewP], Deletions, 1),
        ["ten tab taps, the interstitial ready"] = (false, s => TapTabs(s, 10), [P, NewP], Taps, 0),
        ["ten tab taps, the interstitial still loading"] = (true, s => TapTabs(s, 10), [.. Enumerable.Repeat(NewP, 9), SI, NewP], Taps, 0),
        ["nine tab taps"] = (false, s => TapTabs(s, 9), [], Taps, 9),
        ["the main-menu button"] = (false, s => s.Click("UICanvas/MainMenuButton"), [P, NewP], null, 0),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_controls_ask_for_an_interstitial_at_their_moments_and_make_sure_one_is_loading_in_between(string name)
    {
        var (loading, play, asked, counter, counted) = Cases[name];
        // An infinite delay means the primary interstitial cannot finish loading during the test.
        using var s = new AdsStage("Park", t => { if (loading) t.primaryInterstitial.loadDelaySeconds = float.PositiveInfinity; });
        int mark = s.Mark();
        play(s);
        // Banner entries are dropped, so only interstitial traffic has to match, in order.
        Assert.Equal(asked, s.Since(mark, AdVerb.Show, AdVerb.Create).Where(c => !c.Contains("Banner", StringComparison.Ordinal)));
        if (counter != null) Assert.Equal(counted, counter(s));
    }

    [Fact]
    public void The_main_menu_button_shows_the_interstitial_before_the_main_menu_loads_under_it()
    {
        using var s = new AdsStage("Park");
        // Taken before the click, to prove that the same ads object is still the instance after
        // the scene change.
        var facade = s.facade;
        s.Click("UICanvas/MainMenuButton");
        Assert.Equal("MainMenuScene", s.scene.name);
        Assert.Same(facade, AdsScript.instance);
        Assert.Equal(AdKind.Interstitial, s.networks.fullScreen?.kind);
        Assert.True(s.session.At("Ads/FullScreenCanvas/Interstitial/CloseButton").activeInHierarchy);
    }
}
