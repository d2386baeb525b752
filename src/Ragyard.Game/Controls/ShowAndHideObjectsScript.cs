#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

/// <summary>A button's own show-and-hide: opening and closing the second right-hand panel are made of these.</summary>
public sealed class ShowAndHideObjectsScript : Component
{
    public SceneObject[] objectsToShow = Array.Empty<SceneObject>();
    public SceneObject[] objectsToHide = Array.Empty<SceneObject>();

    /// <summary>Hides the one list, then shows the other.</summary>
    public void ShowAndHideObjects()
    {
        for (int i = 0; i < objectsToHide.Length; i++) objectsToHide[i]?.SetActive(false);
        for (int i = 0; i < objectsToShow.Length; i++) objectsToShow[i]?.SetActive(true);
    }
}
