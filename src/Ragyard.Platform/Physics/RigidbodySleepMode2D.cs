namespace Ragyard.Platform.Physics;

/// <summary>Whether a body may fall asleep when it comes to rest (a sleeping body costs almost nothing).</summary>
public enum RigidbodySleepMode2D
{
    /// <summary>Stays awake forever.</summary>
    NeverSleep,

    /// <summary>Starts awake and sleeps once it has rested for half a second.</summary>
    StartAwake,

    /// <summary>Starts asleep until something touches it, a script moves it or a force reaches it.</summary>
    StartAsleep,
}
