/*
 * Calls the facade's show operations by name, in scripted sequences, and compares the ads shown
 * and the pacing counters with expected values. A row of Cases first decides which ad kinds fill,
 * then lists calls that are looked up in Operations; if one of them is paced, its counter is found
 * in Counters under the same key. After every call the theory dismisses what opened and steps two
 * frames, so the next call meets freshly loaded ads. The remaining facts check the requests made
 * after a show, ready flags carried over in the preferences, and the explicit check for loaded
 * interstitials.
 */
using Ragyard.Game.Ads;
using Ragyard.Game.Menus;
using Ragyard.Platform.Ads;
using static Ragyard.Game.Tests.Ads.AdsStage;

namespace Ragyard.Game.Tests.Ads;

/// <summary>Which interstitial each show operation picks, how often the paced ones show, and what every one tops up.</summary>
public class PacingTests
{
    const string P = "Primary Show Interstitial " + PrimaryInterstitial;
    const string P02 = "Primary Show Interstitial house-primary-interstitial-02";
    const string SI = "Secondary Show Interstitial " + SecondaryInterstitial;
    const string SV = "Secondary Show RewardedVideo " + SecondaryVideo;

    // What is ready: each kind fills or it does not.
    static readonly Action<AdSettings> AllReady = _ => { };
    static readonly Action<AdSettings> NoneReady = t => { foreach (var k in t.kinds) k.fill = false; };
    /// <summary>
    /// Both rewarded videos still fill; only the two interstitials are held back.
    /// </summary>
    static readonly Action<AdSettings> OnlyVideo = t => { t.primaryInterstitial.fill = false; t.secondaryInterstitial.fill = false; };
    static readonly Action<AdSettings> VideoAndPrimary = t => t.secondaryInterstitial.fill = false;
    /// <summary>
    /// The primary rewarded video is left filling too, so the name covers only the kinds switched
    /// off here.
    /// </summary>
    static readonly Action<AdSettings> OnlySecondaryInterstitial = t => { t.primaryInterstitial.fill = false; t.secondaryRewarded.fill = false; };

    /// <summary>
    /// Keys are the part of a scripted call before the ×. The last three entries show nothing
    /// themselves; they change what later calls in the same row find.
    /// </summary>
    static readonly Dictionary<string, Action<AdsScript>> Operations = new()
    {
        ["showInterstitialAd"] = f => f.showInterstitialAd(),
        ["showInterstitialAdWithoutRewardVideo"] = f => f.showInterstitialAdWithoutRewardVideo(),
        ["TimeByTime"] = f => f.ShowInterstitialAdTimeByTime(),
        ["TimeByTime02"] = f => f.ShowInterstitialAdTimeByTime02(),
        ["TimeByTime03"] = f => f.ShowInterstitialAdTimeByTime03(),
        ["TimeByTime04"] = f => f.ShowInterstitialAdTimeByTime04(),
        ["TimeByTime05"] = f => f.ShowInterstitialAdTimeByTime05(),
        ["showInterstitialAd02"] = f => f.showInterstitialAd02(),
        // Between calls things change: the primary interstitial starts to fill, primary ads are switched off.
        ["primary fills"] = f => { f.scene.services.ads.settings.primaryInterstitial.fill = true; f.RequestInterstitialAds(); },
        ["primary off"] = f => f.usePrimaryAds = false,
        ["secondary off"] = f => f.useSecondaryAds = false,
    };

    /// <summary>
    /// A key here also marks an operation as paced: the theory checks a counter only for names
    /// found in this table.
    /// </summary>
    static readonly Dictionary<string, Func<AdsScript, int>> Counters = new()
    {
        ["TimeByTime"] = f => f.showInterstitialNumber,
        ["TimeByTime02"] = f => f.showInterstitialNumber02,
        ["TimeByTime03"] = f => f.showInterstitialNumber03,
        ["TimeByTime04"] = f => f.showInterstitialNumber04,
        ["TimeByTime05"] = f => f.showInterstitialNumber05,
    };

    /// <summary>
    /// Six TimeByTime calls show on the third and sixth and end at 0; nine of the 03 variant show
    /// once, on the fifth, and leave 4. With nothing ready the count runs past its threshold to 4,
    /// so the first call after the primary fills shows at once and resets it. In rows without a
    /// paced call the final 0 is not compared.
    /// </summary>
    static readonly Dictionary<string, (Action<AdSettings> ready, string[] calls, string[] shows, int counter)> Cases = new()
    {
        // what is ready; the calls in order ("×n" repeats one); the ads shown; the paced operation's counter afterwards
        ["every third call shows"] = (AllReady, ["TimeByTime×6"], [P, P], 0),
        ["nothing ready: the count keeps growing"] = (NoneReady, ["TimeByTime×4"], [], 4),
        ["nothing ready, then the primary fills: the next call shows"] = (NoneReady, ["TimeByTime×4", "primary fills", "TimeByTime"], [P], 0),
        ["the primary fails to show: counted as shown"] = (t => t.primaryInterstitial.failToShow = true, ["TimeByTime×3"], [P], 0),
        ["the 03 variant on every fifth"] = (AllReady, ["TimeByTime03×9"], [P], 4),
        ["the 04 variant on every third"] = (AllReady, ["TimeByTime04×3"], [P], 0),
        ["the 05 variant on every second"] = (AllReady, ["TimeByTime05×4"], [P, P], 0),
        ["02 tries the secondary network first"] = (AllReady, ["TimeByTime02×2"], [SI], 0),
        ["02 with the video and the primary ready shows the primary"] = (VideoAndPrimary, ["TimeByTime02×2"], [P], 0),
        ["02 with only the video ready waits for its third call"] = (OnlyVideo, ["TimeByTime02×3"], [SV], 0),
        ["02 with only the video ready, two calls"] = (OnlyVideo, ["TimeByTime02×2"], [], 2),
        ["without the video, nothing when only the video is ready"] = (OnlyVideo, ["showInterstitialAdWithoutRewardVideo"], [], 0),
        ["the primary before the secondary"] = (AllReady, ["showInterstitialAd", "showInterstitialAdWithoutRewardVideo"], [P, P], 0),
        ["the video last"] = (OnlyVideo, ["showInterstitialAd"], [SV], 0),
        ["a ready secondary placement shows with secondary ads off"] = (OnlySecondaryInterstitial, ["secondary off", "showInterstitialAd"], [SI], 0),
        ["primary ads off: the secondary interstitial"] = (AllReady, ["primary off", "showInterstitialAd", "showInterstitialAdWithoutRewardVideo"], [SI, SI], 0),
        ["the second interstitial loads on the first call and shows on the next"] = (AllReady, ["showInterstitialAd02×2"], [P02], 0),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_show_operation_shows_the_first_ready_ad_in_its_order_at_its_pace(string name)
    {
        var (ready, calls, shows, counter) = Cases[name];
        // A skip delay of zero lets the loop dismiss a video in the same pass that opened it.
        using var s = new AdsStage("Park", t => { ready(t); t.skipAfterSeconds = 0f; });
        int mark = s.Mark();
        string? paced = null;
        foreach (var call in calls)
        {
            // "TimeByTime×6" splits into the name and 6; a call without × runs once.
            var parts = call.Split('×');
            int times = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            for (int i = 0; i < times; i++)
            {
                Operations[parts[0]](s.facade);
                // The player closes whatever opened; the networks bring in what was asked for.
                s.networks.CloseFullScreen();
                // A row may open an interstitial or a video, so both ways of dismissing are tried
                // after each call.
                s.networks.SkipFullScreen();
                // Requested ads need these frames to arrive. The second interstitial, for one, is
                // only requested by the first showInterstitialAd02 call and must be loaded by the
                // next.
                s.Step(2);
            }
            // Keeps the last paced name, so an unpaced step such as "primary fills" does not lose
            // track of the counter to check.
            if (Counters.ContainsKey(parts[0])) paced = parts[0];
        }
        Assert.Equal(shows, s.Shows(mark));
        if (paced != null) Assert.Equal(counter, Counters[paced](s.facade));
    }

    [Fact]
    public void What_is_missing_loads_again_at_once_after_every_show_and_the_show_is_logged()
    {
        using var s = new AdsStage("Park", OnlySecondaryInterstitial);
        // The pair is the interstitial flag, then the video flag; only the secondary interstitial
        // has loaded.
        Assert.Equal((1, 0), s.readyFlags);
        int mark = s.Mark();
        s.facade.showInterstitialAd();
        // No frame is stepped after the show, so these requests must come from inside the call
        // itself. The log is compared unfiltered: any extra call or a different order fails.
        Assert.Equal(
        [
            SI,
            "Secondary Load Interstitial " + SecondaryInterstitial,
            "Secondary Load RewardedVideo " + SecondaryVideo,
            "Primary Create Interstitial " + PrimaryInterstitial,
            "Primary Load Interstitial " + PrimaryInterstitial + " npa=1",
        ], s.Since(mark));
        // Showing used up the interstitial, and its replacement has not arrived yet; the video
        // never filled.
        Assert.Equal((0, 0), s.readyFlags);
        Assert.Contains("showInterstitialAd: secondary network, interstitial shown", s.session.host.services.log.RecentLines);
    }

    [Fact]
    public void Ready_flags_left_by_an_earlier_run_try_a_placement_this_run_never_loaded_and_its_failure_loads_it_again()
    {
        // Seeds the preferences as if both secondary ads were ready, though this stage loads
        // neither.
        var earlier = new Dictionary<string, int> { [PreferenceKeys.InterstitialAdReady] = 1, [PreferenceKeys.RewardAdReady] = 1 };
        // With the primary unable to fill, the show has to fall through to the secondary
        // placement, which it tries on the strength of the flag alone.
        using var s = new AdsStage("Park", t => { t.secondaryInitializationFails = true; t.primaryInterstitial.fill = false; }, earlier);
        // A failed start of the network leaves the flags as they were.
        Assert.Equal((1, 1), s.readyFlags);
        int mark = s.Mark();
        s.facade.showInterstitialAdWithoutRewardVideo();
        s.Step();
        // The show's own top-up loads the placement, and the network's answer that it was not ready loads it again.
        string load = "Secondary Load Interstitial " + SecondaryInterstitial;
        // The primary is requested again as well, so only secondary entries are compared: one
        // show, then two loads.
        Assert.Equal([SI, load, load], s.Since(mark, AdVerb.Show, AdVerb.Load).Where(c => c.StartsWith("Secondary", StringComparison.Ordinal)));
        Assert.Contains($"Error showing Ad Unit {SecondaryInterstitial}: NotInitialized - the network is not initialised", s.session.host.services.log.RecentLines);
        // Only the interstitial flag is cleared; the video was not tried, so its old flag stays.
        Assert.Equal((0, 1), s.readyFlags);
    }

    [Fact]
    public void Check_if_interstitial_ad_is_loaded_requests_each_asked_for_interstitial_that_is_not()
    {
        using var s = new AdsStage("Park");
        (bool first, bool second, string[] creates)[] rows =
        [
            (true, true, ["Primary Create Interstitial house-primary-interstitial-02"]),
            (false, false, []),
            (true, false, []),
        ];
        // The rows share one stage and depend on their order. The first finds the primary
        // interstitial loaded and creates only the second one; the last asks for the first alone
        // and finds it ready, so nothing is created.
        foreach (var (first, second, creates) in rows)
        {
            int mark = s.Mark();
            s.facade.CheckIfInterstitialAdIsLoaded(first, second);
            Assert.Equal(creates, s.Since(mark, AdVerb.Create));
            s.Step(2);
        }
    }
}
