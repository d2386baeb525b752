using Ragyard.Platform.Content;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard;

/// <summary>
/// The --list-buttons listing: every clickable UI element of a scene, by the path a script's "click"
/// names it with, so that a player writing a script need not read the canvas's JSON.
/// </summary>
internal static class ButtonList
{
    /// <summary>
    /// Loads the scene headless on a throwaway preference store (with the --set-pref values in it), runs
    /// its first frame so that what the scripts build at start is there, and prints one line per
    /// element, depth first: the path, then its shortcut and tooltip where it has them, and "(hidden)"
    /// or "(disabled)" for one that does not take a script's click until something shows or enables it.
    /// </summary>
    public static void Print(ContentLibrary library, string sceneName, WindowSize? screen, Action<Platform.Storage.Preferences> preferences, TextWriter output)
    {
        // The player's own store is left alone: a first frame marks the first-play hints as shown.
        using var host = new HeadlessHost(library, null, Console.Error);
        host.scene.rethrowExceptions = false;
        preferences(host.services.preferences);
        if (screen is WindowSize size) host.scene.input.SetScreenSize(size.width, size.height);
        host.LoadScene(sceneName);
        host.Step(1);
        for (int i = 0; i < host.scene.rootCount; i++) PrintTree(host.scene.GetRoot(i), output);
    }

    static void PrintTree(SceneObject o, TextWriter output)
    {
        if (o.isDestroyed) return;
        for (int i = 0; i < o.componentCount; i++)
        {
            if (o.GetComponentAt(i) is not IClickable) continue;
            var line = o.path;
            if (o.GetComponentAt(i) is Button button)
            {
                if (button.shortcut != Platform.Input.Key.None) line += "  [" + InputScript.KeyName(button.shortcut) + "]";
                // A button that never showed yet has not been given its translated tooltip.
                string tooltip = button.tooltip.Length > 0 ? button.tooltip : o.GetComponent<Game.Menus.ChangeTextLanguageScript>()?.TooltipWording() ?? "";
                if (tooltip.Length > 0) line += "  " + tooltip.ReplaceLineEndings(" ");
            }
            if (!o.activeInHierarchy) line += "  (hidden)";
            else if (o.GetComponentAt(i) is Button { acceptsPointer: false }) line += "  (disabled)";
            output.WriteLine(line);
            break;
        }
        for (int i = 0; i < o.transform.childCount; i++) PrintTree(o.transform.GetChild(i).gameObject, output);
    }
}
