#pragma warning disable IDE1006
using Ragyard.Game.Ragdoll;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// The settings panel's blood choice: three buttons (on, reduced, off) in the order of
/// <see cref="GoreLevel"/>. A press stores the level in the preferences at once, so the next map visit,
/// and the next launch, shows that much blood; the chosen button wears <see cref="chosenColor"/>.
/// </summary>
public sealed class GoreSettingScript : Component
{
    /// <summary>The three buttons' backgrounds, by level.</summary>
    public Image?[] choices = Array.Empty<Image?>();

    public Color chosenColor = new(0.22f, 0.42f, 0.68f, 1f);
    public Color otherColor = new(0.16f, 0.17f, 0.21f, 0.95f);

    protected override void Start() => ShowChosen(Gore.Read(Preferences));

    /// <summary>A choice was pressed: 0 on, 1 reduced, 2 off; anything else is ignored.</summary>
    public void ChooseGore(int level)
    {
        if (level is < 0 or > 2) return;
        Preferences.SetInt(PreferenceKeys.Gore, level);
        ShowChosen((GoreLevel)level);
    }

    void ShowChosen(GoreLevel level)
    {
        for (int i = 0; i < choices.Length; i++)
            if (choices[i] is { } image) image.color = i == (int)level ? chosenColor : otherColor;
    }
}
