using System.Text.Json.Serialization;
using Zorblax.Analytics.Core;

namespace Zorblax.Analytics.Dwh;

/// <summary>A request on its way to the data warehouse: the message's JSON and where it goes.</summary>
public sealed class DataWrapper
{
    /// <summary>Seconds a send may take before it counts as failed.</summary>
    public static TimeSpan SendTimeout = TimeSpan.FromSeconds(5);

    public DataWrapper(DwhMessage? message, string data, string url)
    {
        this.message = message;
        Data = data;
        URL = url;
    }

    /// <summary>The message; empty for a request restored from the store.</summary>
    [JsonIgnore] public readonly DwhMessage? message;

    [JsonPropertyName("data"), JsonPropertyOrder(0)] public string Data { get; }
    [JsonPropertyName("URL"), JsonPropertyOrder(1)] public string URL { get; }
    [JsonPropertyName("FailCount"), JsonPropertyOrder(2)] public int FailCount { get; private set; }

    /// <summary>True once a send attempt failed; such a request waits for the next stop.</summary>
    [JsonIgnore] public bool Sent { get; private set; }

    public string ToJson() => VantorJson.Serialize(this);

    /// <summary>Posts the request and answers the server's text; the caller logs the delivery once it has noted it.</summary>
    public string Send()
    {
        var url = Resolve(URL, VantorSettings.DwhEndpoint);
        return VantorNetUtils.DoRequest(HttpMethod.Post, url, ToJson(), SendTimeout);
    }

    /// <summary>
    /// Where a request goes: a request stored while sending was off carries only the path
    /// ("/level-log"), which goes to the endpoint in force. On Linux and macOS such a path also
    /// reads as an absolute file address, so only http and https addresses count as complete.
    /// </summary>
    public static string Resolve(string url, string endpoint) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !url.StartsWith('/')
            ? url
            : endpoint.TrimEnd('/') + "/" + url.TrimStart('/');

    public void OnSendFail()
    {
        Sent = true;
        FailCount += 1;
    }

    /// <summary>Retention and session records are always kept; others until their second failure.</summary>
    public bool IsLegal()
    {
        if (message is DwhRetentionLog or DwhSessionLog)
            return true;
        return FailCount < 2;
    }
}

/// <summary>An exception report. Nothing in the game sends one.</summary>
public sealed class DwhException
{
    public DwhException(object? source) => Message = source?.ToString();

    [JsonPropertyName("message")] public string? Message { get; }

    public void Send()
    {
        var body = VantorJson.Serialize(this);
        VantorThreadUtils.Execute(() =>
        {
            if (!VantorSettings.DwhEnabled)
                return;
            VantorNetUtils.DoRequest(HttpMethod.Post, VantorSettings.DwhEndpoint + "/exception-log", body, TimeSpan.FromSeconds(5));
        });
    }
}
