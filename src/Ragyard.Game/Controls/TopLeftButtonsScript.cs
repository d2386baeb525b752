#pragma warning disable IDE1006
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

/// <summary>
/// One palette tab along the top left. Tapping it opens its panel of palette buttons and closes the
/// others; tapping the open tab again closes its panel. Every tab holds the same two tables: the
/// panels and the tabs, indexed by tab number.
/// </summary>
public sealed class TopLeftButtonsScript : Component
{
    TemporaryDataScript? temporaryDataScript;

    /// <summary>The palette panels, one per tab, by tab number from 0.</summary>
    public SceneObject[] instantiateButtonsHolders = Array.Empty<SceneObject>();

    /// <summary>The tabs themselves, same numbering; each carries a <see cref="TopLeftButtonsScript"/>.</summary>
    public SceneObject[] topLeftButtons = Array.Empty<SceneObject>();

    bool buttonClicked;

    protected override void Awake() => temporaryDataScript = SceneBlackboard.Find(scene, out _);

    /// <summary>The tab numbered <paramref name="buttonNumber"/> was tapped.</summary>
    public void TopLeftButton(int buttonNumber)
    {
        PaceInterstitialAds();
        if (buttonClicked)
        {
            if ((uint)buttonNumber < (uint)instantiateButtonsHolders.Length) instantiateButtonsHolders[buttonNumber]?.SetActive(false);
            buttonClicked = false;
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
    }

    /// <summary>
    /// Tab taps pace the interstitial advertisements: every tap counts on the blackboard. Showing one
    /// at every tenth tap, and preloading one in between, is the ad facade's part; it joins here when
    /// the game has its ads.
    /// </summary>
    void PaceInterstitialAds()
    {
        if (temporaryDataScript != null) temporaryDataScript.showInterstitialNumber += 1;
    }
}
