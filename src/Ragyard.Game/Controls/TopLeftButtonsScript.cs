#pragma warning disable IDE1006
using Ragyard.Game.Ads;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Controls;

/// <summary>
/// One palette tab along the top left. Tapping it opens its panel of palette buttons and closes the
/// others; tapping the open tab again closes its panel. Every tab holds the same two tables: the
/// panels and the tabs, indexed by tab number. The tab whose panel is open wears its mark and its
/// accent at full brightness, so the player sees which palette is showing.
/// </summary>
public sealed class TopLeftButtonsScript : Component
{
    /// <summary>Tab taps after which an interstitial advertisement is due.</summary>
    public const int TapsPerInterstitial = 10;

    TemporaryDataScript? temporaryDataScript;

    /// <summary>The palette panels, one per tab, by tab number from 0.</summary>
    public SceneObject[] instantiateButtonsHolders = Array.Empty<SceneObject>();

    /// <summary>The tabs themselves, same numbering; each carries a <see cref="TopLeftButtonsScript"/>.</summary>
    public SceneObject[] topLeftButtons = Array.Empty<SceneObject>();

    /// <summary>This tab's own mark (a frame around it), shown while its panel is open.</summary>
    public SceneObject? openMark;

    /// <summary>The tab's button tint while its panel is open; a closed tab keeps the button's own, dimmer one.</summary>
    public Color openTint = Color.White;

    bool buttonClicked;
    Button? button;
    Color closedTint;

    protected override void Awake()
    {
        temporaryDataScript = SceneBlackboard.Find(scene, out _);
        button = gameObject.GetComponent<Button>();
        if (button != null) closedTint = button.normalColor;
    }

    /// <summary>The tab numbered <paramref name="buttonNumber"/> was tapped.</summary>
    public void TopLeftButton(int buttonNumber)
    {
        PaceInterstitialAds();
        if (buttonClicked)
        {
            if ((uint)buttonNumber < (uint)instantiateButtonsHolders.Length) instantiateButtonsHolders[buttonNumber]?.SetActive(false);
            buttonClicked = false;
            MarkOpenTab();
            return;
        }
        for (int i = 0; i < instantiateButtonsHolders.Length; i++)
        {
            if (i == buttonNumber)
            {
                instantiateButtonsHolders[i]?.SetActive(true);
                buttonClicked = true;
            }
            else
            {
                instantiateButtonsHolders[i]?.SetActive(false);
                var other = i < topLeftButtons.Length ? topLeftButtons[i]?.GetComponent<TopLeftButtonsScript>() : null;
                if (other != null) other.buttonClicked = false;
            }
        }
        MarkOpenTab();
    }

    // Each tab's look is read from its own panel, so the mark is where the open panel is, whichever
    // tab was tapped last.
    void MarkOpenTab()
    {
        for (int i = 0; i < topLeftButtons.Length; i++)
        {
            var tab = topLeftButtons[i]?.GetComponent<TopLeftButtonsScript>();
            var panel = i < instantiateButtonsHolders.Length ? instantiateButtonsHolders[i] : null;
            tab?.ShowOpen(panel != null && panel.activeSelf);
        }
    }

    void ShowOpen(bool open)
    {
        openMark?.SetActive(open);
        if (button != null) button.normalColor = open ? openTint : closedTint;
    }

    /// <summary>
    /// Tab taps pace the interstitial advertisements, counted on the blackboard across all tabs: every
    /// tenth tap shows one (never a video), the taps in between make sure one is loading.
    /// </summary>
    void PaceInterstitialAds()
    {
        var data = temporaryDataScript;
        if (data == null) return;
        data.showInterstitialNumber += 1;
        var ads = AdsScript.instance;
        if (data.showInterstitialNumber >= TapsPerInterstitial)
        {
            ads?.showInterstitialAdWithoutRewardVideo();
            data.showInterstitialNumber = 0;
        }
        else if (ads != null && ads.interstitial?.IsLoaded() != true) ads.RequestInterstitialAds();
    }
}
