/*
 * Checks which events AdNetworks raises, and in what order, by stepping its clock by hand in
 * sixtieths of a second, so that nothing waits on real time. Each test adjusts an AdSettings,
 * builds AdNetworks from it, and gathers the callbacks as short strings in one list that is
 * compared with an expected sequence. Run moves loads and shows along, while the close, skip and
 * click calls on the full-screen ad play the part of the player. Events come out during an update,
 * so after such a call one more frame has to run before the list is compared.
 */
using Ragyard.Platform.Ads;
using Ragyard.Platform.Os;

namespace Ragyard.Platform.Tests.Ads;

/// <summary>The house networks: what a load, a show and the player's buttons lead to, and when the game hears of it.</summary>
public class AdNetworksTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Advances the networks in whole frames. The 1e-4 margin absorbs the rounding that builds up
    /// in t: Run(ads, Frame) makes exactly one update and 0.95 s makes 57, where a bare t &lt;
    /// seconds could slip in one more.
    /// </summary>
    static void Run(AdNetworks ads, float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Frame) ads.Update(Frame);
    }

    /// <summary>A primary interstitial's events, as one line each, in the order the game hears them.</summary>
    static List<string> Listen(InterstitialAd ad)
    {
        var heard = new List<string>();
        ad.OnAdLoaded += (_, _) => heard.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => heard.Add("failed to load: " + e.error);
        ad.OnAdOpening += (_, _) => heard.Add("opening");
        ad.OnAdFailedToShow += (_, e) => heard.Add("failed to show: " + e.error);
        ad.OnAdClosed += (_, _) => heard.Add("closed");
        // The list is handed back still empty and grows as the handlers fire, so a caller reads it
        // after its updates.
        return heard;
    }

    public static TheoryData<string, string> InterstitialRuns => new()
    {
        // settings of the primary interstitial, what the game hears through a load, a show and the close button
        { "fill", "loaded, opening, closed" },
        { "no fill", "failed to load: NoFill" },
        { "fail to load", "failed to load: InternalError" },
        { "fail to show", "loaded, failed to show: InternalError" },
        { "still loading", "" },
    };

    [Theory]
    [MemberData(nameof(InterstitialRuns))]
    public void A_primary_interstitial_loads_shows_and_closes_as_its_settings_say(string setting, string expected)
    {
        var settings = AdSettings.Desktop();
        var kind = settings.primaryInterstitial;
        // Each setting text changes one thing and leaves the rest working: "no fill" clears fill
        // but sets neither failure flag. "fill" triggers none of the failures, which makes it the
        // plain successful run.
        kind.fill = setting != "no fill";
        kind.failToLoad = setting == "fail to load";
        kind.failToShow = setting == "fail to show";
        if (setting == "still loading") kind.loadDelaySeconds = float.PositiveInfinity;
        var ads = new AdNetworks(settings, DebugLog.Silent());
        var ad = ads.primary.CreateInterstitialAd("unit");
        var heard = Listen(ad);

        ad.LoadAd(new AdRequest.Builder().Build());
        // After 57 updates the load must still be pending; six more bring the total to 1.05 s, by
        // which time it must have finished. The desktop load delay therefore has to end between
        // those two moments.
        Run(ads, 0.95f);
        Assert.False(ad.IsLoaded());
        Run(ads, 0.1f);
        // Show is called even where the load failed or is still pending; those cases expect no
        // further event from it.
        ad.Show();
        // Nothing is heard during the call that caused it: the events wait for the next update.
        int before = heard.Count;
        // Read before any update, this tells whether Show itself put an ad on the screen. Without
        // the check, the cases that open nothing would fail on CloseFullScreen, which must return
        // true here.
        bool open = ads.fullScreen != null;
        Assert.Equal(before, heard.Count);
        Run(ads, Frame);
        if (open) Assert.True(ads.CloseFullScreen());
        Run(ads, Frame);

        Assert.Equal(expected, string.Join(", ", heard));
        Assert.Null(ads.fullScreen);
        // A load is good for one show: once shown, or once the show has failed, the ad no longer
        // counts as loaded.
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_rewarded_video_skips_only_after_its_first_seconds_and_pays_only_when_it_plays_to_the_end()
    {
        var settings = AdSettings.Instant();
        settings.rewardVideoSeconds = 3f;
        settings.skipAfterSeconds = 1f;
        var ads = new AdNetworks(settings, DebugLog.Silent());
        var video = ads.primary.CreateRewardedAd("unit");
        var heard = new List<string>();
        video.OnAdOpening += (_, _) => heard.Add("opening");
        video.OnUserEarnedReward += (_, _) => heard.Add("reward");
        video.OnAdClosed += (_, _) => heard.Add("closed");

        video.LoadAd(new AdRequest.Builder().Build());
        Run(ads, Frame);
        video.Show();
        Run(ads, 0.5f);
        // Half a second into the 3 s video 2.5 s remain and the counter reads 3; at 1.1 s, 1.9 s
        // remain and it reads 2. The skip limit is 1 s, so the first skip is refused and the
        // second accepted.
        Assert.Equal(3, ads.fullScreen!.secondsLeft);
        Assert.False(ads.SkipFullScreen());
        Run(ads, 0.6f);
        Assert.Equal(2, ads.fullScreen!.secondsLeft);
        Assert.True(ads.SkipFullScreen());
        Run(ads, Frame);
        Assert.Equal("opening, closed", string.Join(", ", heard));

        heard.Clear();
        // The skipped show used up its load, so the same ad is loaded again. Its handlers are
        // still attached, which is why clearing the list is enough.
        video.LoadAd(new AdRequest.Builder().Build());
        Run(ads, Frame);
        video.Show();
        // 3.1 s outlasts the video, which then leaves the screen without any call from the test.
        // The reward has to be heard before the close.
        Run(ads, 3.1f);
        Assert.Null(ads.fullScreen);
        Assert.Equal("opening, reward, closed", string.Join(", ", heard));
    }

    /// <summary>
    /// Takes all three listener roles in one object, so a single list keeps the order between
    /// initialisation, load and show callbacks. The message texts are not recorded, so their
    /// wording can change without failing the test.
    /// </summary>
    sealed class Listener : ISecondaryInitializationListener, ISecondaryLoadListener, ISecondaryShowListener
    {
        public readonly List<string> heard = new();
        public void OnInitializationComplete() => heard.Add("initialised");
        public void OnInitializationFailed(SecondaryInitializationError error, string message) => heard.Add("initialisation failed");
        public void OnSecondaryAdLoaded(string placementId) => heard.Add("loaded " + placementId);
        public void OnSecondaryAdFailedToLoad(string placementId, SecondaryLoadError error, string message) => heard.Add($"failed to load {placementId}: {error}");
        public void OnSecondaryAdShowFailure(string placementId, SecondaryShowError error, string message) => heard.Add($"failed to show {placementId}: {error}");
        public void OnSecondaryAdShowStart(string placementId) => heard.Add("start " + placementId);
        public void OnSecondaryAdShowClick(string placementId) => heard.Add("click " + placementId);
        public void OnSecondaryAdShowComplete(string placementId, SecondaryShowCompletionState state) => heard.Add($"complete {placementId}: {state}");
    }

    [Fact]
    public void Secondary_placements_need_the_network_started_a_load_before_each_show_and_report_how_the_show_ended()
    {
        var settings = AdSettings.Instant();
        settings.rewardVideoSeconds = 2f;
        settings.skipAfterSeconds = 1f;
        settings.secondaryInterstitialSeconds = 2f;
        var ads = new AdNetworks(settings, DebugLog.Silent());
        var net = ads.secondary;
        var l = new Listener();

        // Neither call may succeed before Initialize, and each reports its own error:
        // Initialization for the load, NotInitialized for the show.
        net.Load("video", l);
        net.Show("video", l);
        Run(ads, Frame);
        net.Initialize("game", false, l);
        Run(ads, Frame);
        // Asked for ahead of its load, this show fails with NotReady although the load follows
        // within the same frame.
        net.Show("video", l);
        net.Load("video", l);
        net.Load("rewardedVideo", l);
        Run(ads, Frame);
        Assert.Equal(AdKind.RewardedVideo, SecondaryAdNetwork.KindOf("rewardedVideo"));

        // An interstitial closed early is skipped, one left up its whole time completed; the video the same by its skip button.
        net.Show("video", l);
        Run(ads, 0.5f);
        ads.ClickFullScreen();
        ads.CloseFullScreen();
        // The closed show consumed the first load, so the placement needs another before it can be
        // shown again.
        net.Load("video", l);
        Run(ads, Frame);
        net.Show("video", l);
        Run(ads, 2.1f);
        ads.CloseFullScreen();
        // Its load was made alongside the first "video" load and survives the two shows in
        // between. Skipping at 1.1 s is past the 1 s limit but short of the 2 s length, so it ends
        // as Skipped.
        net.Show("rewardedVideo", l);
        Run(ads, 1.1f);
        ads.SkipFullScreen();
        Run(ads, Frame);

        Assert.Equal(
        [
            // A show answers at the next update; a load when its time has come, here at the same update.
            "failed to show video: NotInitialized", "failed to load video: Initialization", "initialised",
            "failed to show video: NotReady", "loaded video", "loaded rewardedVideo",
            "start video", "click video", "complete video: Skipped", "loaded video",
            "start video", "complete video: Completed", "start rewardedVideo", "complete rewardedVideo: Skipped",
        ], l.heard);
    }
}
