/*
 * Runs a two-stage update check as coroutines: Start obtains the service, CheckForUpdate waits for
 * its answer, and StartImmediateUpdate runs if a newer version is available.
 */
using System.Collections;
using Zorblax.Platform;
using Zorblax.Platform.Update;

namespace Zorblax.Game.Services;

/// <summary>At start, asks the update service for a newer version and, when there is one, starts the immediate update.</summary>
public sealed class ForceUpdateGame : MonoBehaviour
{
    /// <summary>
    /// Assigned in Start, which must run before either coroutine, as both use it without a null
    /// test.
    /// </summary>
    public IAppUpdateService? appUpdateManager;

    protected override void Start()
    {
        appUpdateManager = PlatformServices.Current.AppUpdate;
        StartCoroutine(CheckForUpdate());
    }

    public IEnumerator CheckForUpdate()
    {
        var request = appUpdateManager!.RequestUpdateInfo();
        yield return request;
        // A failed request or an empty result ends the check quietly, so the game carries on as if
        // no update existed.
        if (!request.IsSuccessful || request.Result is null) yield break;
        if (request.Result.Availability != UpdateAvailability.UpdateAvailable) yield break;
        var options = AppUpdateOptions.ImmediateAppUpdateOptions(allowAssetPackDeletion: false);
        StartCoroutine(StartImmediateUpdate(request.Result, options));
    }

    public IEnumerator StartImmediateUpdate(AppUpdateInfo appUpdateInfoOp_i, AppUpdateOptions appUpdateOptions_i)
    {
        var run = appUpdateManager!.StartUpdate(appUpdateInfoOp_i, appUpdateOptions_i);
        yield return run;
    }
}
