/*
 * Follows a pending reward through the preferences: a video or interstitial runs, and the crystal
 * amount, the pending flag and the menu's display are checked. The rows of Cases play whole ads
 * with shortened times, using small helpers whose waits are tuned to those times. The other two
 * tests skip the playing and call the facade's secondary-network callbacks directly, to pin down
 * how each answer affects payment, ready flags and reloading.
 */
using Ragyard.Game.Menus;
using Ragyard.Platform.Ads;
using static Ragyard.Game.Tests.Ads.AdsStage;

namespace Ragyard.Game.Tests.Ads;

/// <summary>
/// The crystals a video pays: only in the main menu, only while a reward is pending, once, and the menu
/// shows them; and how the secondary network's answers set its ready flags.
/// </summary>
public class RewardTests
{
    const string Menu = "MainMenuScene";
    const string Skip = "Ads/FullScreenCanvas/RewardedVideo/SkipButton", Close = "Ads/FullScreenCanvas/Interstitial/CloseButton";
    const string Paid = "balance 10, crystal animation", Unpaid = "balance 0";

    /// <summary>
    /// The helpers' waits depend on these lengths: 2.2 s outlasts either ad, and 1.1 s falls after
    /// the skip button appears but before the video ends. Change them together.
    /// </summary>
    static void Short(AdSettings t)
    {
        t.rewardVideoSeconds = 2f;
        t.skipAfterSeconds = 1f;
        t.secondaryInterstitialSeconds = 2f;
    }

    static void Watch(AdsStage s) => s.StepSeconds(2.2f);

    static void SkipIt(AdsStage s)
    {
        s.StepSeconds(1.1f);
        s.Click(Skip);
        s.Step();
    }

    /// <summary>A primary interstitial opens, and the player closes it.</summary>
    static void Opens(AdsStage s)
    {
        // Gives a primary interstitial time to be ready before the show, as an earlier step in the
        // row may have just ended another ad.
        s.Step(2);
        s.facade.showInterstitialAd();
        s.Step();
        s.Click(Close);
    }

    static void SeeSecondaryInterstitial(AdsStage s, float seenFor)
    {
        // With primary ads off, the show picks the secondary interstitial although the primary may
        // be loaded.
        s.facade.usePrimaryAds = false;
        s.facade.showInterstitialAd();
        // The ad lasts 2 s here, so closing it after 0.5 s is a skip, while 2.2 s sees it through.
        s.StepSeconds(seenFor);
        s.Click(Close);
        s.Step();
    }

    /// <summary>
    /// A skipped video leaves the flag at 1, so an interstitial opening afterwards in the menu pays
    /// the 10. A watched video has already cleared the flag, so the same interstitial adds nothing
    /// and the total stays 10. In a map the flag stays at 1 unpaid, and with nothing to show it is
    /// cleared without paying.
    /// </summary>
    static readonly Dictionary<string, (string scene, int pending, Action<AdSettings>? tune, Action<AdsStage> play, int crystals, int pendingAfter, string menu)> Cases = new()
    {
        // scene, reward pending, settings, what happens; then the crystals, the pending flag and what the menu shows
        ["primary video watched to its end"] = (Menu, 1, null, s => { s.facade.ShowRewardVideoWithInterstitial(); Watch(s); }, 10, 0, Paid),
        ["primary video skipped"] = (Menu, 1, null, s => { s.facade.ShowRewardVideoWithInterstitial(); SkipIt(s); }, 0, 1, Unpaid),
        ["primary video skipped, then an interstitial opens"] = (Menu, 1, null, s => { s.facade.ShowRewardVideoWithInterstitial(); SkipIt(s); Opens(s); }, 10, 0, Paid),
        ["primary video watched, then an interstitial opens"] = (Menu, 1, null, s => { s.facade.ShowRewardVideoWithInterstitial(); Watch(s); Opens(s); }, 10, 0, Paid),
        ["no video loaded: the interstitial pays as it opens"] = (Menu, 1, t => t.primaryRewarded.fill = false, s => { s.facade.ShowRewardVideoWithInterstitial(); s.Step(); s.Click(Close); }, 10, 0, Paid),
        ["video watched with no reward pending"] = (Menu, 0, null, s => { s.facade.ShowRewardVideo(); Watch(s); }, 0, 0, Unpaid),
        ["video watched in a map"] = ("Park", 1, null, s => { s.facade.ShowRewardVideo(); Watch(s); }, 0, 1, Unpaid),
        ["interstitial opens in a map"] = ("Park", 1, null, Opens, 0, 1, Unpaid),
        ["secondary video watched"] = (Menu, 1, null, s => { s.facade.ShowRewardedAd(); Watch(s); }, 10, 0, Paid),
        ["secondary video skipped"] = (Menu, 1, null, s => { s.facade.ShowRewardedAd(); SkipIt(s); }, 0, 1, Unpaid),
        ["secondary interstitial skipped"] = (Menu, 1, null, s => SeeSecondaryInterstitial(s, 0.5f), 10, 0, Paid),
        ["secondary interstitial seen to its end"] = (Menu, 1, null, s => SeeSecondaryInterstitial(s, 2.2f), 10, 0, Paid),
        ["nothing to show: the reward is dropped"] = (Menu, 1, t => { foreach (var k in t.kinds) k.fill = false; }, s => s.facade.ShowRewardVideoWithInterstitial(), 0, 0, "balance 0, no-video note"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_video_pays_ten_crystals_once_in_the_main_menu_while_a_reward_is_pending(string name)
    {
        var (scene, pending, tune, play, crystals, pendingAfter, menu) = Cases[name];
        // The short times go in first, so a row's own settings can override them.
        using var s = new AdsStage(scene, t => { Short(t); tune?.Invoke(t); });
        s.prefs.SetInt(PreferenceKeys.RewardAdPending, pending);

        play(s);

        Assert.Equal((crystals, pendingAfter), (s.prefs.GetInt(PreferenceKeys.CrystalsAmount), s.prefs.GetInt(PreferenceKeys.RewardAdPending)));
        // Only the main menu displays the balance; for the map rows the expected text is not
        // compared.
        if (scene == Menu) Assert.Equal(menu, s.MenuShows());
        // Every script must end with its ad gone, whether closed by the player or by itself.
        Assert.Null(s.networks.fullScreen);
    }

    /// <summary>
    /// An interstitial pays whether completed or skipped, a video only when completed. Both reload
    /// their placement in either state, and an unknown state does neither.
    /// </summary>
    public static TheoryData<string, SecondaryShowCompletionState, bool, bool> Completions => new()
    {
        // placement, how its show ended, pays the pending reward, loads the placement again
        { SecondaryVideo, SecondaryShowCompletionState.Completed, true, true },
        { SecondaryVideo, SecondaryShowCompletionState.Skipped, false, true },
        { SecondaryVideo, SecondaryShowCompletionState.Unknown, false, false },
        { SecondaryInterstitial, SecondaryShowCompletionState.Completed, true, true },
        { SecondaryInterstitial, SecondaryShowCompletionState.Skipped, true, true },
        { SecondaryInterstitial, SecondaryShowCompletionState.Unknown, false, false },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void A_finished_secondary_show_pays_and_loads_its_placement_again_as_its_state_says(string placement, SecondaryShowCompletionState state, bool pays, bool loads)
    {
        using var s = new AdsStage(Menu);
        s.prefs.SetInt(PreferenceKeys.RewardAdPending, 1);
        int mark = s.Mark();
        // Called directly, with no ad on screen, so the test chooses the completion state exactly.
        s.facade.OnSecondaryAdShowComplete(placement, state);
        Assert.Equal(pays ? 10 : 0, s.prefs.GetInt(PreferenceKeys.CrystalsAmount));
        string kind = placement == SecondaryVideo ? "RewardedVideo" : "Interstitial";
        // The whole log since the mark is compared, so an unknown state must cause no ad call at
        // all.
        Assert.Equal(loads ? [$"Secondary Load {kind} {placement}"] : Array.Empty<string>(), s.Since(mark));
    }

    /// <summary>
    /// A completed initialisation clears both flags and loads both placements, while a failed one
    /// touches nothing. A failed load clears only its own flag and requests nothing; a failed show
    /// leaves the flags and loads the placement again. An unfamiliar placement changes nothing.
    /// </summary>
    [Fact]
    public void The_secondary_networks_answers_set_its_ready_flags_and_load_again_where_they_should()
    {
        const string Fail = "the house network is not answering";
        (string answer, Action<Ragyard.Game.Ads.AdsScript> call, (int, int) flagsBefore, (int, int) flagsAfter, string[] loads, string? log)[] rows =
        [
            ("initialisation complete", f => f.OnInitializationComplete(), (1, 1), (0, 0),
                [$"Secondary Load Interstitial {SecondaryInterstitial}", $"Secondary Load RewardedVideo {SecondaryVideo}"], "Secondary ads initialization complete."),
            ("initialisation failed", f => f.OnInitializationFailed(SecondaryInitializationError.InternalError, Fail), (1, 1), (1, 1),
                [], "Secondary ads initialization failed: InternalError - " + Fail),
            ("interstitial loaded", f => f.OnSecondaryAdLoaded(SecondaryInterstitial), (0, 0), (1, 0), [], "Ad Loaded: " + SecondaryInterstitial),
            ("video loaded", f => f.OnSecondaryAdLoaded(SecondaryVideo), (0, 0), (0, 1), [], "Ad Loaded: " + SecondaryVideo),
            ("some other placement loaded", f => f.OnSecondaryAdLoaded("elsewhere"), (0, 0), (0, 0), [], null),
            ("interstitial failed to load", f => f.OnSecondaryAdFailedToLoad(SecondaryInterstitial, SecondaryLoadError.NoFill, "none"), (1, 1), (0, 1),
                [], $"Error loading Ad Unit: {SecondaryInterstitial} - NoFill - none"),
            ("video failed to show", f => f.OnSecondaryAdShowFailure(SecondaryVideo, SecondaryShowError.NotReady, "not yet"), (0, 1), (0, 1),
                [$"Secondary Load RewardedVideo {SecondaryVideo}"], $"Error showing Ad Unit {SecondaryVideo}: NotReady - not yet"),
        ];
        using var s = new AdsStage("Park");
        foreach (var (answer, call, before, after, loads, log) in rows)
        {
            // The rows share one stage, so each sets both flags itself and does not inherit the
            // previous row's result.
            s.prefs.SetInt(PreferenceKeys.InterstitialAdReady, before.Item1);
            s.prefs.SetInt(PreferenceKeys.RewardAdReady, before.Item2);
            int mark = s.Mark();
            call(s.facade);
            // The message names the answer, since a plain failure inside the loop would not tell
            // which row broke.
            Assert.True(after == s.readyFlags, $"{answer}: flags {s.readyFlags}");
            Assert.True(loads.SequenceEqual(s.Since(mark)), $"{answer}: {string.Join("; ", s.Since(mark))}");
            // The expected text must be the newest log line; a row with null makes no claim about
            // the log.
            if (log != null) Assert.Equal(log, s.session.host.services.log.RecentLines[^1]);
        }
    }
}
