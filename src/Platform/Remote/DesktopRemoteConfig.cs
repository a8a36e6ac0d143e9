/*
 * Serves remote settings from local ones through two tables: Fetch fills the first after a delay,
 * Activate copies it into the second, and GetBool reads only the second. A fetched value therefore
 * stays unreadable until a later Activate has finished.
 */
using Zorblax.Engine.Tweening;

namespace Zorblax.Platform.Remote;

/// <summary>
/// The desktop's remote settings: the "server" is the settings' remote.* keys, and a fetch takes
/// remote.fetchSeconds of real time.
/// </summary>
public sealed class DesktopRemoteConfig : IRemoteConfig
{
    private readonly PlatformSettings settings;
    private readonly Dictionary<string, bool> fetched = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> active = new(StringComparer.Ordinal);

    public DesktopRemoteConfig(PlatformSettings settings) => this.settings = settings;

    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.Pending;

    public void CheckAndFixDependencies(Action<DependencyStatus> done) =>
        DOVirtual.DelayedCall(0.001f, () => done(DependencyStatus.Available), ignoreTimeScale: true);

    /// <summary>
    /// A configured delay of 0 or less becomes 0.001 s.
    /// </summary>
    public void Fetch(TimeSpan cacheExpiration, Action<bool> done) =>
        DOVirtual.DelayedCall(Math.Max(0.001f, (float)settings.RemoteFetchSeconds), () =>
        {
            // Read when the delay ends, not when Fetch is called.
            fetched["on_off_CMP"] = settings.RemoteOnOffCmp;
            // Set before the callback, so done already sees the new status.
            LastFetchStatus = LastFetchStatus.Success;
            done(true);
        }, ignoreTimeScale: true);

    public void Activate(Action done) =>
        DOVirtual.DelayedCall(0.001f, () =>
        {
            // Merges: fetched keys overwrite, others stay.
            foreach (var (k, v) in fetched) active[k] = v;
            done();
        }, ignoreTimeScale: true);

    public bool GetBool(string key) => active.TryGetValue(key, out var v) && v;
}
