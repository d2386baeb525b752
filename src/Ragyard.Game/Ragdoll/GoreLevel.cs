using Ragyard.Game.Menus;
using Ragyard.Platform.Storage;

namespace Ragyard.Game.Ragdoll;

/// <summary>
/// How much blood a hit shows, chosen in the main menu's settings and kept in the preferences. It
/// changes what the player sees only: damage, death and every push are the same at each level.
/// </summary>
public enum GoreLevel
{
    /// <summary>A splash of drops at every hit and lasting stains on the wounded part.</summary>
    On = 0,

    /// <summary>A few drops at a hit, and no stain stays on the part.</summary>
    Reduced = 1,

    /// <summary>No blood at all.</summary>
    Off = 2,
}

public static class Gore
{
    /// <summary>Drops a reduced splash throws, all at once, where a full one throws its burst and a stream after it.</summary>
    public const int ReducedDrops = 4;

    /// <summary>The stored level; a value outside the three (a hand-edited store) reads as on, the default.</summary>
    public static GoreLevel Read(Preferences preferences)
    {
        int v = preferences.GetInt(PreferenceKeys.Gore);
        return v is >= 0 and <= 2 ? (GoreLevel)v : GoreLevel.On;
    }
}
