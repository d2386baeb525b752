using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Rendering;

/// <summary>Something the world pass draws in sorting order: sprites and particle emitters.</summary>
internal interface IWorldDrawable
{
    SortingLayer drawLayer { get; }
    int drawOrder { get; }

    /// <summary>Ties within a layer and order go to the one created first.</summary>
    long creationIndex { get; }

    /// <summary>Draws with <paramref name="worldToScreen"/> taking world points to pixels.</summary>
    void Draw(IGraphics graphics, in Affine2 worldToScreen);
}

/// <summary>Numbers drawables in the order they were created, across every scene of the process.</summary>
internal static class CreationOrder
{
    static long last;

    // Only the relative order of two drawables of one scene matters, and a shared counter keeps that
    // even when tests run several scenes at once.
    public static long Next() => Interlocked.Increment(ref last);
}
