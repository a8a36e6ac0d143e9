/*
 * Hands out new operations and keeps a reference to each latest one, so a test can answer the very
 * object the caller is waiting on.
 */
using Zorblax.Platform.Update;

namespace Zorblax.Platform.Doubles;

/// <summary>An update service a test answers by hand.</summary>
public sealed class ScriptedAppUpdate : IAppUpdateService
{
    public PlatformOperation<AppUpdateInfo>? InfoRequest { get; private set; }
    public List<(AppUpdateInfo Info, AppUpdateOptions Options)> Started { get; } = new();
    public PlatformOperation<UpdateOutcome>? UpdateOperation { get; private set; }

    /// <summary>
    /// A further request replaces the stored operation; the earlier one stays with its caller only.
    /// </summary>
    public PlatformOperation<AppUpdateInfo> RequestUpdateInfo() => InfoRequest = new PlatformOperation<AppUpdateInfo>();

    public PlatformOperation<UpdateOutcome> StartUpdate(AppUpdateInfo info, AppUpdateOptions options)
    {
        // Records every start with its arguments, while UpdateOperation holds just the newest.
        Started.Add((info, options));
        return UpdateOperation = new PlatformOperation<UpdateOutcome>();
    }
}
