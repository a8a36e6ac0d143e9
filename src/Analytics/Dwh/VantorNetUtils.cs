using System.Net;
using System.Text;
using Zorblax.Analytics.Core;

namespace Zorblax.Analytics.Dwh;

/// <summary>A request that got an answer with a status other than success.</summary>
public sealed class VantorHttpException : Exception
{
    public VantorHttpException(HttpStatusCode status, string body) : base(status + body) => Status = status;

    public HttpStatusCode Status { get; }
}

/// <summary>The SDK's HTTP calls, blocking the calling worker thread.</summary>
public static class VantorNetUtils
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    // One client for the whole process; each call brings its own timeout.
    private static readonly HttpClient client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static string DoRequest(HttpMethod method, string url, IDictionary<string, string>? headers, string? jsonBody, TimeSpan timeout)
    {
        using var request = new HttpRequestMessage(method, url);
        if (!string.IsNullOrWhiteSpace(jsonBody))
            request.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
        if (headers != null)
        {
            foreach (var header in headers)
                request.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }
        using var cancel = new CancellationTokenSource(timeout == TimeSpan.Zero ? DefaultTimeout : timeout);
        using var response = client.Send(request, cancel.Token);
        string body;
        using (var reader = new StreamReader(response.Content.ReadAsStream(cancel.Token), Encoding.UTF8))
            body = reader.ReadToEnd();
        if (!response.IsSuccessStatusCode)
            throw new VantorHttpException(response.StatusCode, body);
        return body;
    }

    public static string DoRequest(HttpMethod method, string url, IDictionary<string, string>? headers, TimeSpan timeout) =>
        DoRequest(method, url, headers, null, timeout);

    public static string DoRequest(HttpMethod method, string url, string? jsonBody, TimeSpan timeout) =>
        DoRequest(method, url, null, jsonBody, timeout);

    public static string DoRequest(HttpMethod method, string url, TimeSpan timeout) =>
        DoRequest(method, url, null, null, timeout);

    /// <summary>
    /// Whether the data warehouse answers at all. The probe goes to the configured endpoint whatever the
    /// interface language: the game talks to no other host. False when <paramref name="url"/> is null.
    /// </summary>
    public static bool HasInternet(int timeoutMs, string? url)
    {
        if (url == null)
            return false;
        var probe = VantorSettings.DwhEndpoint;
        if (probe.Length == 0)
            return false;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, probe);
            request.Headers.ConnectionClose = true;
            using var cancel = new CancellationTokenSource(timeoutMs);
            using var response = client.Send(request, cancel.Token);
            return true;
        }
        catch
        {
            return false;
        }
    }

    /// <summary>Downloads a file; it appears at <paramref name="destination"/> only when complete.</summary>
    public static void GetFile(string url, string destination)
    {
        var temp = destination + ".part";
        using (var cancel = new CancellationTokenSource(DefaultTimeout))
        using (var response = client.Send(new HttpRequestMessage(HttpMethod.Get, url), cancel.Token))
        {
            response.EnsureSuccessStatusCode();
            using var source = response.Content.ReadAsStream(cancel.Token);
            using var target = File.Create(temp);
            source.CopyTo(target);
        }
        File.Move(temp, destination, overwrite: true);
    }
}
