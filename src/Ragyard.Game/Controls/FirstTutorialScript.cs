#pragma warning disable IDE1006
using Ragyard.Game.Menus;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

/// <summary>
/// The two hint hands of a first play: the swipe over the palette tabs the first time any map is
/// played, and the ragdoll controls the first time a ragdoll is in a map. Each shows once per
/// installation for a few seconds; once the ragdoll hint has been shown this object stays off.
/// </summary>
public sealed class FirstTutorialScript : Component
{
    /// <summary>Hint hand pointing at the ragdoll controls.</summary>
    public SceneObject? ragdollControllersTutorialHandImage;

    /// <summary>Hint hand showing the swipe over the palette tabs.</summary>
    public SceneObject? swipeTopButtonsTutorialHandImage;

    /// <summary>How long each hint hand stays, seconds.</summary>
    public float tutorialHandHideTDelay;

    protected override void Start()
    {
        if (Preferences.GetInt(PreferenceKeys.RagdollControlsHintShown) == 1)
        {
            gameObject.SetActive(false);
            return;
        }
        if (Preferences.GetInt(PreferenceKeys.SwipeHintShown) == 0)
        {
            Preferences.SetInt(PreferenceKeys.SwipeHintShown, 1);
            swipeTopButtonsTutorialHandImage?.SetActive(true);
            Invoke(nameof(HideSwipeTopButtonsTutorialHandImage), tutorialHandHideTDelay);
        }
    }

    protected override void Update()
    {
        if (Preferences.GetInt(PreferenceKeys.RagdollControlsHintShown) != 0) return;
        if (scene.FindWithTag(Tags.Ragdoll) == null) return;
        Preferences.SetInt(PreferenceKeys.RagdollControlsHintShown, 1);
        ragdollControllersTutorialHandImage?.SetActive(true);
        Invoke(nameof(HideRagdollControllersTutorialHandImage), tutorialHandHideTDelay);
    }

    public void HideSwipeTopButtonsTutorialHandImage() => swipeTopButtonsTutorialHandImage?.SetActive(false);

    public void HideRagdollControllersTutorialHandImage()
    {
        ragdollControllersTutorialHandImage?.SetActive(false);
        if (Preferences.GetInt(PreferenceKeys.RagdollControlsHintShown) == 1) gameObject.SetActive(false);
    }
}
