/*
 * Holds at most one dependency, one fetch and one activation callback until a test answers, so the
 * test decides when each step of the remote settings happens. A later request of the same kind
 * replaces the one waiting.
 */
using Zorblax.Platform.Remote;

namespace Zorblax.Platform.Doubles;

/// <summary>Remote settings a test answers by hand: it holds each request until told to answer.</summary>
public sealed class ScriptedRemoteConfig : IRemoteConfig
{
    private Action<DependencyStatus>? dependencies;
    private Action<bool>? fetch;
    private Action? activate;

    public Dictionary<string, bool> Values { get; } = new();
    public LastFetchStatus LastFetchStatus { get; set; } = LastFetchStatus.Pending;
    public bool DependenciesAsked => dependencies is not null || DependencyAnswered;
    public bool DependencyAnswered { get; private set; }
    public bool FetchAsked => fetch is not null;

    public void CheckAndFixDependencies(Action<DependencyStatus> done) => dependencies = done;
    public void Fetch(TimeSpan cacheExpiration, Action<bool> done) => fetch = done;
    public void Activate(Action done) => activate = done;
    public bool GetBool(string key) => Values.TryGetValue(key, out var v) && v;

    public void AnswerDependencies(DependencyStatus status)
    {
        // The field is cleared before the call, so a callback that asks again leaves its new
        // request pending.
        var d = dependencies;
        dependencies = null;
        DependencyAnswered = true;
        d?.Invoke(status);
    }

    /// <summary>Ends the pending fetch with the given status, then activation when it succeeded.</summary>
    public void AnswerFetch(bool completed, LastFetchStatus status)
    {
        LastFetchStatus = status;
        var f = fetch;
        fetch = null;
        f?.Invoke(completed);
        // Read only after the fetch callback has run, so an Activate called inside that callback
        // is answered in this same call.
        var a = activate;
        activate = null;
        a?.Invoke();
    }
}
