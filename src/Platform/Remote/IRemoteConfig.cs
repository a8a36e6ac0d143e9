
namespace Zorblax.Platform.Remote;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

/// <summary>
/// The remote-setting service: a dependency check, a fetch from its server, and the activation
/// that makes fetched values readable. Every answer comes later, on the main thread.
/// </summary>
public interface IRemoteConfig
{
    void CheckAndFixDependencies(Action<DependencyStatus> done);

    /// <summary>Fetches; the callback says whether the fetch task ran to its end.</summary>
    void Fetch(TimeSpan cacheExpiration, Action<bool> done);

    LastFetchStatus LastFetchStatus { get; }

    void Activate(Action done);

    /// <summary>An activated value; false when the key is unknown.</summary>
    bool GetBool(string key);
}
