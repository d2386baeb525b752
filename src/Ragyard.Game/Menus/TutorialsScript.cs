#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Menus;

/// <summary>
/// The tutorials panel: a scrolling list of buttons, each opening one page; a page's back button
/// returns to the list. Opening and closing a page counts toward the paced interstitial.
/// </summary>
public sealed class TutorialsScript : Component
{
    /// <summary>The list of tutorial buttons; button n calls <see cref="TutorialButton"/> with n.</summary>
    public SceneObject? tutorialsButtonsScrollView;

    /// <summary>What holds the pages.</summary>
    public SceneObject? tutorialsPanels;

    /// <summary>The pages, by button number.</summary>
    public SceneObject[] tutorials = Array.Empty<SceneObject>();

    /// <summary>Opens page <paramref name="buttonNumber"/> in place of the list; a number with no page changes nothing.</summary>
    public void TutorialButton(int buttonNumber)
    {
        if ((uint)buttonNumber >= (uint)tutorials.Length)
        {
            Debug.Log($"There is no tutorial page {buttonNumber}; the tutorials have {tutorials.Length}.");
            return;
        }
        MenuAdvertising.Paced();
        tutorialsButtonsScrollView?.SetActive(false);
        tutorialsPanels?.SetActive(true);
        for (int i = 0; i < tutorials.Length; i++) tutorials[i]?.SetActive(i == buttonNumber);
    }

    /// <summary>Back to the list; the page stays open inside the hidden container.</summary>
    public void TutorialBackButton()
    {
        MenuAdvertising.Paced();
        tutorialsButtonsScrollView?.SetActive(true);
        tutorialsPanels?.SetActive(false);
    }
}
