/*
 * Decides when the consent step may begin, using two coroutines started together in Awake. One
 * waits for the dependency check to succeed, then fetches and activates the remote values and
 * stores the switch in PrefData. The other waits for config_loaded or the time limit, then passes
 * whatever PrefData holds to CMPManager.Show.
 */
using System.Collections;
using Zorblax.Game.Foundation;
using Zorblax.Platform;
using Zorblax.Platform.Remote;

namespace Zorblax.Game.Services;

/// <summary>
/// Starts the remote-setting service and reads "on_off_CMP", then hands over to the consent
/// manager once the value is known or three seconds have passed.
/// </summary>
public sealed class FireBaseRemote : MonoBehaviour
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Foundation.GameStatics.Register(ResetStatics);

    /// <summary>The service's dependencies were found available; the ads facade logs to analytics only then.</summary>
    public static bool initialized;

    /// <summary>
    /// Belongs to this component, unlike the static initialized flag, so a new component fetches
    /// again without repeating a successful dependency check.
    /// </summary>
    public bool config_loaded;

    /// <summary>Seconds of game time the consent manager waits for the remote value at most.</summary>
    public float wait_limit = 3f;

    private IRemoteConfig remote = null!;

    protected override void Awake()
    {
        remote = PlatformServices.Current.RemoteConfig;
        // Offline, the check is skipped and the fetch coroutine goes on waiting; the consent step
        // still starts through the time limit.
        if (Application.internetReachability != NetworkReachability.NotReachable && !initialized)
        {
            remote.CheckAndFixDependencies(status =>
            {
                if (status == DependencyStatus.Available) initialized = true;
                else Debug.LogError("Could not resolve all Firebase dependencies: " + status);
            });
        }
        StartCoroutine(InitializeRemoteConfig());
        StartCoroutine(CheckLoadRemoteConfig());
    }

    private IEnumerator InitializeRemoteConfig()
    {
        yield return new WaitUntil(() => initialized);
        yield return null;
        FetchDataAsync();
    }

    private void FetchDataAsync()
    {
        Debug.Log("Fetching data...");
        remote.Fetch(TimeSpan.Zero, FetchComplete);
    }

    private void FetchComplete(bool completed)
    {
        if (!completed)
        {
            Debug.LogError("Retrieval hasn't finished.");
            return;
        }
        // A completed fetch may still have failed, so the status is tested as well. Either early
        // return leaves config_loaded false, and the consent step then waits out its limit.
        if (remote.LastFetchStatus != LastFetchStatus.Success)
        {
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} was unsuccessful\n{1}: {2}", "FetchComplete", "LastFetchStatus", remote.LastFetchStatus));
            return;
        }
        remote.Activate(() =>
        {
            bool value = remote.GetBool("on_off_CMP");
            PrefData.on_off_CMP = value;
            Debug.Log("on_off_CMP: " + (value ? "True" : "False"));
            // Set after PrefData is written, since the waiting coroutine reads PrefData as soon as
            // it sees this flag.
            config_loaded = true;
        });
    }

    private IEnumerator CheckLoadRemoteConfig()
    {
        // With the form already answered in an earlier run, the loading panel need not stay up
        // while the remote value is awaited.
        if (CMPManager.cmp_is_showed)
        {
            yield return new WaitUntil(() => CMPManager.Instance);
            CMPManager.Instance!.panelLoad.End();
        }
        float counted = 0f;
        while (!config_loaded && counted < wait_limit)
        {
            counted += Time.deltaTime;
            yield return null;
        }
        yield return new WaitUntil(() => CMPManager.Instance);
        CMPManager.Instance!.Show(PrefData.on_off_CMP);
    }

    internal static void ResetStatics() => initialized = false;
}
