namespace Ragyard.Platform.Ads;

/// <summary>The two ad networks the game talks to.</summary>
public enum AdNetwork { Primary, Secondary }

/// <summary>What an ad is. <see cref="None"/> is a call about the network itself (initialising it).</summary>
public enum AdKind { None, Banner, Interstitial, RewardedVideo }

/// <summary>What the game asked a network to do.</summary>
public enum AdVerb { Initialize, Create, Load, Show, Hide, Destroy }

/// <summary>
/// One thing the game asked of a network, recorded in order by <see cref="AdNetworks.calls"/>: the
/// network, the verb, the kind of ad, its ad unit or placement id (the game id for an initialisation)
/// and, for a primary load, the request with its extras.
/// </summary>
public readonly record struct AdCall(AdNetwork network, AdVerb verb, AdKind kind, string id, AdRequest? request = null)
{
    /// <summary>"Primary Load Interstitial house-primary-interstitial npa=1", as tests write them down.</summary>
    public override string ToString()
    {
        var line = $"{network} {verb} {kind} {id}".TrimEnd();
        return request == null || request.extras.Count == 0 ? line : line + " " + request;
    }
}
