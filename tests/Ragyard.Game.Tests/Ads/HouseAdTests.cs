/*
 * Shows ads on the full-screen canvas and acts as the player through touches, keys, clicks and
 * stepped frames. The first test follows an interstitial from its opening event to its closing
 * one, checking that input stays off the map in between. The second plays one rewarded video
 * twice, skipped and then watched, with the reward flag and crystal balance carried from the first
 * run into the second. The last measures allocated bytes over steady frames, once with the banner
 * and once with a video.
 */
using System.Numerics;
using Ragyard.Game.Menus;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.UI;
using Ragyard.Tests;

namespace Ragyard.Game.Tests.Ads;

/// <summary>The house ads the game draws: an interstitial over the map until it is closed, a video that counts down, skips and pays.</summary>
public class HouseAdTests
{
    const string Full = "Ads/FullScreenCanvas";

    [Fact]
    public void An_interstitial_covers_the_map_takes_its_pointer_and_keys_and_goes_with_its_close_button()
    {
        using var s = new AdsStage("Park");
        var crate = s.session.host.Spawn("Crate", new Vector2(3, 1));
        s.Step(30);
        var camera = Camera.Main(s.scene)!;
        // Read before the ad opens, so a zoom from the keypad key further down would show as a
        // changed size.
        float size = camera.orthographicSize;
        var ad = s.facade.interstitial!;
        var heard = new List<string>();
        // Subscribed before the show; otherwise the opening event could pass unheard.
        ad.OnAdOpening += (_, _) => heard.Add("opening");
        ad.OnAdClosed += (_, _) => heard.Add("closed");

        s.facade.showInterstitialAd();
        s.Step();
        Assert.True(s.session.At(Full + "/Interstitial").activeInHierarchy);
        Assert.False(s.session.At(Full + "/RewardedVideo").activeSelf);
        Assert.Equal("House ad · primary network · interstitial", s.session.At(Full + "/Source").GetComponent<Text>()!.text);
        Assert.Equal(["opening"], heard);

        // Touching the crate through the ad, or pressing the map's keys, reaches nothing under it.
        s.session.Touch(MapSession.Position(crate));
        Assert.Equal("", s.session.data.whatIsSelectedName);
        // The blocked touch selected nothing, so the crate is selected directly here. That gives
        // the Delete key a target, and the crate's survival then means the key did not get
        // through.
        s.session.data.Select(crate);
        foreach (var key in new[] { Key.Delete, Key.KeypadAdd })
        {
            // A frame runs after the press and another after the release, so each state of the key
            // gets its own update.
            s.session.host.KeyDown(key);
            s.Step();
            s.session.host.KeyUp(key);
            s.Step();
        }
        Assert.False(crate.isDestroyed);
        Assert.Equal(size, camera.orthographicSize);

        s.Click(Full + "/Interstitial/CloseButton");
        Assert.Equal(["opening", "closed"], heard);
        Assert.False(s.session.At(Full).activeSelf);
        Assert.Null(s.networks.fullScreen);
        // The next interstitial is ready, and the map has its pointer back.
        Assert.True(s.facade.interstitial!.IsLoaded());
        // The crate is still selected from the direct call above. Without clearing it, the name
        // check would pass even if the touch did nothing.
        s.session.data.ClearSelection();
        s.session.Touch(MapSession.Position(crate));
        Assert.Equal(crate.name, s.session.data.whatIsSelectedName);
    }

    [Fact]
    public void A_video_counts_down_offers_its_skip_button_after_two_seconds_and_pays_only_when_it_plays_to_its_end()
    {
        // Four seconds of video with skipping from the second on puts the 2.1 s check just past
        // both the halfway point and the skip threshold.
        using var s = new AdsStage("MainMenuScene", t => { t.rewardVideoSeconds = 4f; t.skipAfterSeconds = 2f; });
        s.prefs.SetInt(PreferenceKeys.RewardAdPending, 1);
        var countdown = s.session.At(Full + "/RewardedVideo/Countdown").GetComponent<Text>()!;
        var fill = s.session.At(Full + "/RewardedVideo/ProgressBar/Fill").GetComponent<RectTransform>()!;
        string Skip = Full + "/RewardedVideo/SkipButton";

        s.facade.ShowRewardVideoWithInterstitial();
        s.Step();
        Assert.True(s.session.At(Full + "/RewardedVideo").activeInHierarchy);
        Assert.Equal("Reward in 4 s", countdown.text);
        Assert.False(s.session.At(Skip).activeSelf);
        s.StepSeconds(2.1f);
        Assert.Equal("Reward in 2 s", countdown.text);
        // About 2.1 of 4 seconds have played, a fill near 0.525; the range leaves room for the
        // extra frames stepped.
        Assert.InRange(fill.anchorMax.X, 0.5f, 0.56f);
        Assert.True(s.session.At(Skip).activeSelf);

        s.Click(Skip);
        s.Step();
        Assert.False(s.session.At(Full).activeSelf);
        // Skipping pays nothing but leaves the reward pending, which is what lets the second
        // viewing below pay without setting the flag again.
        Assert.Equal((0, 1), (s.prefs.GetInt(PreferenceKeys.CrystalsAmount), s.prefs.GetInt(PreferenceKeys.RewardAdPending)));
        Assert.Contains("HandleRewardBasedVideoClosed event received", s.session.host.services.log.RecentLines);

        // Closed, the video loaded again; watched to its end this time, it pays, then closes by itself.
        s.facade.ShowRewardVideoWithInterstitial();
        // Slightly more than the video's 4 seconds, so it reaches its end without a click.
        s.StepSeconds(4.1f);
        Assert.False(s.session.At(Full).activeSelf);
        Assert.Equal((10, 0), (s.prefs.GetInt(PreferenceKeys.CrystalsAmount), s.prefs.GetInt(PreferenceKeys.RewardAdPending)));
        Assert.Equal("balance 10, crystal animation", s.MenuShows());
    }

    [Fact]
    public void Steady_frames_with_the_banner_up_and_then_a_video_counting_down_allocate_nothing()
    {
        using var s = new AdsStage("Park", t =>
        {
            // Equal one-second loads finish well inside the warm-up frames, so no load falls into
            // the banner measurement.
            foreach (var k in t.kinds) k.loadDelaySeconds = 1f;
            // Long enough for the video to be still counting down after the 90 and 120 frames
            // stepped below.
            t.rewardVideoSeconds = 30f;
        });
        s.session.host.Find("Selection Marker")!.SetActive(false);
        // Past the first-play hint's hiding and every load, one-offs.
        s.Step(420);
        // Confirms that the banner is really up; a zero measured without it would prove nothing.
        Assert.True(s.session.At("Ads/BannerCanvas/Banner").activeInHierarchy);
        long banner = SteadyAllocation.Bytes(() => s.Step(120));

        // Past the next video's load, which the show asked for.
        s.facade.ShowRewardVideo();
        s.Step(90);
        long video = SteadyAllocation.Bytes(() => s.Step(120));
        Assert.True(s.session.At("Ads/FullScreenCanvas/RewardedVideo").activeInHierarchy);
        // Both figures are compared together, so a failure reports the two of them at once.
        Assert.True((banner, video) == (0, 0), $"{banner} bytes with the banner, {video} with the video, in 120 frames each");
    }
}
