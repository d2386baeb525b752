using SkiaSharp;

namespace Ragyard.Game.Tests.Window;

/// <summary>What a screenshot shows, told by counting its pixels.</summary>
internal static class Pixels
{
    /// <summary>How many pixels of the rectangle [x0, x1) × [y0, y1) pass the test.</summary>
    public static int Count(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(b.GetPixel(x, y))) n++;
        return n;
    }
}
