/*
 * Checks the ad facade by the calls it leaves in the networks' log. Each test builds an AdsStage,
 * which loads a scene and steps two frames, so the start-up calls are already logged when the test
 * body begins. Index 0 therefore reads the whole history, while a Mark taken later limits a check
 * to what followed it. The expected lists are compared in order, so an extra, missing or reordered
 * call of the chosen verbs fails the test.
 */
using Ragyard.Game.Ads;
using Ragyard.Game.Menus;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Scenes;
using static Ragyard.Game.Tests.Ads.AdsStage;

namespace Ragyard.Game.Tests.Ads;

/// <summary>The facade's life across scenes, its first frame, and the consent every primary request carries.</summary>
public class AdFacadeTests
{
    /// <summary>
    /// Root order is kept, which lets the first test tell the surviving facade from the scene's own
    /// copy by index.
    /// </summary>
    static List<SceneObject> AdsRoots(Scene scene) =>
        Enumerable.Range(0, scene.rootCount).Select(scene.GetRoot).Where(r => r.name == "Ads" && !r.isDestroyed).ToList();

    [Fact]
    public void The_first_facade_answers_in_every_scene_it_reaches_and_the_ones_later_scenes_place_stay_inert()
    {
        // With no load delay the banner is already up after the stage's two frames, as asserted
        // below.
        using var s = new AdsStage("Park", t => t.primaryBanner.loadDelaySeconds = 0f);
        var first = s.facade;
        var banner = first.gameObject.transform.Find("BannerCanvas")!.Find("Banner")!.gameObject;
        Assert.True(banner.activeInHierarchy);

        // Ends on the starting scene, so a return to a map already visited is covered too.
        foreach (var next in new[] { "Warehouse", "MainMenuScene", "Park" })
        {
            s.session.Reload(next);
            s.Step();
            Assert.Same(first, AdsScript.instance);
            Assert.False(first.isDestroyed);
            // The scene's own copy is there beside it and shows nothing.
            var roots = AdsRoots(s.scene);
            Assert.Equal(2, roots.Count);
            Assert.Same(first.gameObject, roots[0]);
            // activeSelf shows that the copy's banner is itself switched off, not merely hidden by
            // an inactive parent; the first banner is checked with activeInHierarchy, which needs
            // its parents active as well.
            Assert.False(roots[1].transform.Find("BannerCanvas")!.Find("Banner")!.gameObject.activeSelf);
            Assert.True(banner.activeInHierarchy);
        }
        // Four scenes, one start of each network; a banner of the first map's, and a fresh one the main
        // menu asks for as it starts.
        Assert.Equal(["Primary Initialize None", "Secondary Initialize None house-secondary-game"], s.Since(0, AdVerb.Initialize));
        Assert.Equal(2, s.Since(0, AdVerb.Create).Count(c => c.Contains("Banner", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_first_frame_starts_both_networks_then_loads_the_video_and_the_interstitial_and_shows_the_banner()
    {
        // No consent is stored here, so the primary loads carry npa=1.
        using var s = new AdsStage("Park");
        Assert.Equal(
        [
            "Primary Initialize None",
            "Secondary Initialize None house-secondary-game",
            "Primary Create RewardedVideo house-primary-rewarded",
            "Primary Load RewardedVideo house-primary-rewarded npa=1",
            "Primary Create Interstitial house-primary-interstitial",
            "Primary Load Interstitial house-primary-interstitial npa=1",
            "Primary Create Banner house-primary-banner",
            "Primary Load Banner house-primary-banner npa=1",
            "Secondary Load Interstitial house-secondary-interstitial",
            "Secondary Load RewardedVideo house-secondary-rewarded",
        ], s.Since(0));
        Assert.Equal((1, 1), s.readyFlags);
        var log = s.session.host.services.log.RecentLines;
        Assert.Contains("REWARD AD LOADED", log);
        Assert.Contains("INTERSTITIAL AD LOADED", log);
    }

    [Fact]
    public void With_primary_ads_off_the_first_frame_still_loads_them_but_no_banner_is_made_or_hidden_and_only_ShowRewardVideo_shows_one()
    {
        // The flag is cleared before the facade's first frame, so start-up itself runs with
        // primary ads off.
        using var s = new AdsStage("Park", beforeStart: f => f.usePrimaryAds = false);
        Assert.Equal(
        [
            "Primary Create RewardedVideo house-primary-rewarded",
            "Primary Create Interstitial house-primary-interstitial",
        ], s.Since(0, AdVerb.Create));
        // The primary interstitial is ready, so the secondary one shown below is not a fallback
        // for a missing load.
        Assert.True(s.facade.interstitial!.IsLoaded());

        int mark = s.Mark();
        s.facade.HideBannerAd();
        s.facade.ShowBannerAd();
        s.facade.showInterstitialAd();
        Assert.Equal([$"Secondary Show Interstitial {SecondaryInterstitial}"], s.Shows(mark));
        // The interstitial is closed and two frames run before the video is asked for, so the two
        // full-screen ads do not overlap.
        s.networks.CloseFullScreen();
        s.Step(2);
        s.facade.ShowRewardVideo();
        // Reads from the same mark, so the earlier interstitial is listed again before the video.
        Assert.Equal([$"Secondary Show Interstitial {SecondaryInterstitial}", $"Primary Show RewardedVideo {PrimaryVideo}"], s.Shows(mark));
        // Searches the log from the start, covering the first frame as well as the hide and show
        // calls above.
        Assert.DoesNotContain(s.Since(0), c => c.Contains("Banner", StringComparison.Ordinal));
    }

    public static TheoryData<int?, string> Consents => new()
    {
        // "PA#1#GDPR" before the game starts (null: never answered), the extras of every primary request
        { null, "npa=1" },
        { 0, "npa=1" },
        { 1, "" },
        { 2, "npa=1" },
    };

    [Theory]
    [MemberData(nameof(Consents))]
    public void Every_primary_request_asks_for_non_personalised_ads_until_the_player_accepts_personalised_ones(int? consent, string extras)
    {
        // Null leaves the key unwritten, which tests a player who never answered apart from a
        // stored 0.
        var prefs = consent is int c ? new Dictionary<string, int> { [PreferenceKeys.Consent] = c } : null;
        using var s = new AdsStage("Park", prefs: prefs);
        void RequestEveryKind()
        {
            s.facade.RequestRewardBasedVideo();
            s.facade.RequestInterstitialAds();
            s.facade.RequestInterstitialAds02();
            s.facade.ShowBannerAd();
        }
        // Secondary loads are left out because the consent extras are expected on primary requests
        // only.
        List<string> PrimaryLoads(int mark) =>
            s.networks.calls.Skip(mark).Where(a => a.network == AdNetwork.Primary && a.verb == AdVerb.Load).Select(a => a.request!.ToString()).ToList();

        RequestEveryKind();
        var loads = PrimaryLoads(0);
        // Three loads come from the first frame (video, interstitial, banner) and four from the
        // calls in RequestEveryKind.
        Assert.Equal(7, loads.Count);
        Assert.All(loads, e => Assert.Equal(extras, e));

        // A later answer decides every request made after it.
        int mark = s.Mark();
        // Turns the answer round: 1 becomes 0, and null, 0 or 2 becomes 1. The facade is not
        // restarted, so the new extras show that consent is read at each request. Starting from
        // null, the first seven loads carry npa=1 and those after the mark carry nothing.
        s.prefs.SetInt(PreferenceKeys.Consent, consent == 1 ? 0 : 1);
        RequestEveryKind();
        Assert.All(PrimaryLoads(mark), e => Assert.Equal(consent == 1 ? "npa=1" : "", e));
    }
}
