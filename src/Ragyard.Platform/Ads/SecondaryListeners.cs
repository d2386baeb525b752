namespace Ragyard.Platform.Ads;

/// <summary>Hears how the secondary network's initialisation went.</summary>
public interface ISecondaryInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(SecondaryInitializationError error, string message);
}

/// <summary>Hears how a placement's load went.</summary>
public interface ISecondaryLoadListener
{
    void OnSecondaryAdLoaded(string placementId);
    void OnSecondaryAdFailedToLoad(string placementId, SecondaryLoadError error, string message);
}

/// <summary>Hears how a placement's show went: failed, or started, perhaps clicked, then completed in some state.</summary>
public interface ISecondaryShowListener
{
    void OnSecondaryAdShowFailure(string placementId, SecondaryShowError error, string message);
    void OnSecondaryAdShowStart(string placementId);
    void OnSecondaryAdShowClick(string placementId);
    void OnSecondaryAdShowComplete(string placementId, SecondaryShowCompletionState state);
}

public enum SecondaryInitializationError { Unknown, InternalError, InvalidArgument }

public enum SecondaryLoadError { Initialization, InternalError, InvalidArgument, NoFill, Timeout }

public enum SecondaryShowError { NotInitialized, NotReady, VideoPlayerError, InvalidArgument, AlreadyShowing, InternalError }

/// <summary>How a shown placement ended: watched to the end, skipped by the player, or neither known.</summary>
public enum SecondaryShowCompletionState { Skipped, Completed, Unknown }
