#pragma warning disable IDE1006
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Controls;

/// <summary>
/// Shows a mirrored icon as a picture: the controls mirror an arrow or a turn icon by negating its
/// horizontal scale, and this picks the icon's picture from that sign after every frame's updates.
/// </summary>
public sealed class IconMirrorPictureScript : Component
{
    /// <summary>[0] the picture for a positive horizontal scale, [1] for a negative one.</summary>
    public Sprite[] pictures = new Sprite[2];

    Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (image == null || pictures.Length != 2) return;
        var picture = pictures[transform.localScale.X < 0f ? 1 : 0];
        if (!ReferenceEquals(image.sprite, picture)) image.sprite = picture;
    }
}
