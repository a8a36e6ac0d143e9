
/*
 * Declares the contract for in-app updates: a caller asks for an AppUpdateInfo, reads its
 * availability, then passes such a record with its options to start the flow, and both steps
 * answer through a PlatformOperation.
 */
namespace Zorblax.Platform.Update;

public enum UpdateAvailability
{
    Unknown,
    UpdateNotAvailable,
    UpdateAvailable,
    DeveloperTriggeredUpdateInProgress,
}

public sealed record AppUpdateInfo(UpdateAvailability Availability, string? Version = null, string? DownloadUrl = null, string? Notes = null);

public sealed record AppUpdateOptions(bool Immediate, bool AllowAssetPackDeletion)
{
    /// <summary>
    /// Fixes Immediate to true; asset packs stay protected unless the caller passes true.
    /// </summary>
    public static AppUpdateOptions ImmediateAppUpdateOptions(bool allowAssetPackDeletion = false) => new(true, allowAssetPackDeletion);
}

public enum UpdateOutcome
{
    Started,
    Cancelled,
}

/// <summary>The in-app update service: it says whether a newer version exists and runs the update flow.</summary>
public interface IAppUpdateService
{
    PlatformOperation<AppUpdateInfo> RequestUpdateInfo();

    PlatformOperation<UpdateOutcome> StartUpdate(AppUpdateInfo info, AppUpdateOptions options);
}
