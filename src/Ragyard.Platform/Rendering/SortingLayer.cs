namespace Ragyard.Platform.Rendering;

/// <summary>
/// The world's drawing layers, back to front. Within a layer the sorting order decides, then the order
/// in which the renderers were created. Content names a layer by its member name ("Foreground").
/// </summary>
public enum SortingLayer
{
    Background = -200,
    Far = -100,
    Default = 0,
    Foreground = 100,
    Effects = 200,
}
