using Ragyard.Platform.Os;

namespace Ragyard.Platform.Ads;

/// <summary>
/// The two ad networks of the game, stood in for on the desktop: they serve house ads that the game
/// draws itself and go to no network. The program makes one for the whole run and hands it down with
/// the other services; it outlives every scene.
/// </summary>
/// <remarks>
/// Nothing happens behind the game's back: loads take their time on this object's own clock, which
/// <see cref="Update"/> advances, and every event (loaded, opening, closed, the listeners' calls) is
/// queued and delivered by <see cref="Update"/>, on the thread that calls it: the game's. So events
/// reach the game on the main thread, in the order they happened, never during the call that caused
/// them. Every call the game makes is recorded in <see cref="calls"/>, so tests can read what was asked.
/// </remarks>
public sealed class AdNetworks
{
    readonly List<(double due, IPendingLoad load)> pendingLoads = new();
    readonly Queue<Action> events = new();
    readonly List<AdCall> callLog = new();
    object? screenOwner;
    double now;

    public AdNetworks(AdSettings settings, DebugLog log)
    {
        this.settings = settings;
        this.log = log;
        primary = new PrimaryAdNetwork(this);
        secondary = new SecondaryAdNetwork(this);
    }

    public AdSettings settings { get; }
    public PrimaryAdNetwork primary { get; }
    public SecondaryAdNetwork secondary { get; }
    internal DebugLog log { get; }

    /// <summary>The interstitial or video covering the screen now, or null.</summary>
    public FullScreenAd? fullScreen { get; private set; }

    /// <summary>Everything the game asked of either network, oldest first.</summary>
    public IReadOnlyList<AdCall> calls => callLog;

    /// <summary>Events waiting for the next <see cref="Update"/>.</summary>
    public int pendingEventCount => events.Count;

    /// <summary>
    /// Advances the networks' clock by <paramref name="seconds"/>: loads that came due report, a video
    /// plays on (and ends when its time is up), then the queued events are delivered in order. Events
    /// raised while these run wait for the next update. Allocates nothing when nothing happens.
    /// </summary>
    public void Update(float seconds)
    {
        now += Math.Max(0f, seconds);
        for (int i = 0; i < pendingLoads.Count; i++)
        {
            var (due, load) = pendingLoads[i];
            if (due > now + 1e-6) continue;
            pendingLoads.RemoveAt(i--);
            load.Finish();
        }

        if (fullScreen is { } ad)
        {
            ad.elapsedSeconds += Math.Max(0f, seconds);
            if (ad.kind == AdKind.RewardedVideo && ad.elapsedSeconds >= ad.lengthSeconds) End(FullScreenEnding.Finished);
        }

        for (int n = events.Count; n > 0 && events.Count > 0; n--) events.Dequeue()();
    }

    /// <summary>The interstitial's close button: the interstitial on screen closes. False when none shows.</summary>
    public bool CloseFullScreen()
    {
        if (fullScreen?.kind != AdKind.Interstitial) return false;
        End(FullScreenEnding.Closed);
        return true;
    }

    /// <summary>The video's skip button: the video ends without its reward. False until it can be skipped.</summary>
    public bool SkipFullScreen()
    {
        if (fullScreen is not { canSkip: true }) return false;
        End(FullScreenEnding.Skipped);
        return true;
    }

    /// <summary>The player clicked the ad itself.</summary>
    public void ClickFullScreen()
    {
        if (fullScreen is { } ad) ad.owner.OnFullScreenClicked(ad);
    }

    void End(FullScreenEnding ending)
    {
        var ad = fullScreen!;
        fullScreen = null;
        ad.owner.OnFullScreenEnded(ad, ending);
    }

    /// <summary>
    /// Lets one house-ad screen draw the networks' ads. The first one asking keeps them until it lets go
    /// or goes away; another one asking meanwhile is refused and shows nothing.
    /// </summary>
    public bool ClaimScreen(Scenes.Component screen)
    {
        if (screenOwner is Scenes.Component owner && owner != screen && !owner.isDestroyed && owner.isActiveAndEnabled) return false;
        screenOwner = screen;
        return true;
    }

    public void ReleaseScreen(Scenes.Component screen)
    {
        if (screenOwner == screen) screenOwner = null;
    }

    // ---- what the two networks share ----------------------------------------------------------------

    internal void Record(AdCall call) => callLog.Add(call);

    internal void Raise(Action e) => events.Enqueue(e);

    internal void ScheduleLoad(IPendingLoad load, float delaySeconds) =>
        pendingLoads.Add((now + Math.Max(0f, delaySeconds), load));

    /// <summary>Puts an ad on screen; false when another one is there already.</summary>
    internal bool Open(FullScreenAd ad)
    {
        if (fullScreen != null) return false;
        fullScreen = ad;
        return true;
    }
}

/// <summary>A load under way, which reports its result when its time has come.</summary>
internal interface IPendingLoad
{
    void Finish();
}
