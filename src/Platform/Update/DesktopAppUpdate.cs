using System.Text;
using System.Text.Json;
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Services;
using Zorblax.Platform.Screens;

namespace Zorblax.Platform.Update;

/// <summary>
/// The desktop's update service. The manifest named by update.manifest (an http or https
/// address, or a file) says the newest version and where to download it:
/// <c>{"version": "1.2.0", "downloadUrl": "https://…", "notes": "…"}</c>. A newer version than
/// the running one is an available update; its flow is a page over the game whose Download
/// button opens the download address in the browser. Nothing is downloaded or run by the game.
/// </summary>
public sealed class DesktopAppUpdate : IAppUpdateService
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly string manifest;
    private readonly string dataFolder;
    private readonly ILogger log;

    public DesktopAppUpdate(PlatformSettings settings, string dataFolder, ILogger log)
    {
        manifest = settings.UpdateManifest;
        this.dataFolder = dataFolder;
        this.log = log;
    }

    /// <summary>The most of a manifest that is read; a longer answer or file is refused, not kept.</summary>
    public const int MaxManifestBytes = 64 * 1024;

    public PlatformOperation<AppUpdateInfo> RequestUpdateInfo()
    {
        var op = new PlatformOperation<AppUpdateInfo>();
        if (manifest.Length == 0)
        {
            op.Succeed(new AppUpdateInfo(UpdateAvailability.UpdateNotAvailable));
            return op;
        }
        Uri? address = WebAddress(manifest);
        string? file = address is null ? FileInFolder(dataFolder, manifest) : null;
        if (address is null && file is null)
        {
            string problem = "update.manifest must be an http or https address or a file in the data folder; nothing is read";
            log.Log(LogLevel.Warning, $"update check: {manifest}: {problem}");
            op.Fail(problem);
            return op;
        }
        string current = Application.version;
        Task.Run(async () =>
        {
            try
            {
                string text = address is not null ? await ReadCapped(address).ConfigureAwait(false) : await ReadCapped(file!).ConfigureAwait(false);
                var info = Parse(text, current);
                MainThread.Post(() => op.Succeed(info));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException or FormatException or JsonException or DecoderFallbackException)
            {
                string message = e.Message;
                MainThread.Post(() =>
                {
                    log.Log(LogLevel.Warning, $"update check: {manifest}: {message}");
                    op.Fail(message);
                });
            }
        });
        return op;
    }

    private static Uri? WebAddress(string manifest) =>
        Uri.TryCreate(manifest, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    /// <summary>
    /// The full path of <paramref name="name"/> when it names a file inside <paramref name="folder"/>
    /// (no absolute path, no way out through ".."), else null.
    /// </summary>
    public static string? FileInFolder(string folder, string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains("://", StringComparison.Ordinal)) return null;
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal) && full.Length > root.Length ? full : null;
    }

    private static async Task<string> ReadCapped(Uri address)
    {
        using var response = await Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength > MaxManifestBytes) throw TooLarge();
        await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        return await ReadCapped(body).ConfigureAwait(false);
    }

    private static async Task<string> ReadCapped(string file)
    {
        // A link in the data folder could point anywhere: only the folder's own files are read.
        if (new FileInfo(file).LinkTarget is not null) throw new IOException("the manifest is a link; only a file in the data folder is read");
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        if (stream.CanSeek && stream.Length > MaxManifestBytes) throw TooLarge();
        return await ReadCapped(stream).ConfigureAwait(false);
    }

    // Reads at most the cap (and one byte more, to tell a longer answer), never the whole of it.
    private static async Task<string> ReadCapped(Stream stream)
    {
        var buffer = new byte[MaxManifestBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(total)).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxManifestBytes) throw TooLarge();
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, total);
    }

    private static IOException TooLarge() => new($"the manifest is larger than {MaxManifestBytes / 1024} KB; it is not read");

    /// <summary>Reads a manifest; an update is available when its version is newer than <paramref name="current"/>.</summary>
    public static AppUpdateInfo Parse(string text, string current)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the manifest must be a JSON object");
        string version = root.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("the manifest has no version");
        if (!Version.TryParse(version, out var newest)) throw new FormatException($"the manifest's version \"{version}\" is not a version number");
        string? url = root.TryGetProperty("downloadUrl", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null;
        // Only a web address is ever opened; anything else would hand the manifest a command.
        if (url is null || !Uri.TryCreate(url, UriKind.Absolute, out var link) || (link.Scheme != Uri.UriSchemeHttps && link.Scheme != Uri.UriSchemeHttp))
            throw new FormatException("the manifest's downloadUrl must be an http or https address");
        string? notes = root.TryGetProperty("notes", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        bool newer = !Version.TryParse(current, out var running) || newest > running;
        return new AppUpdateInfo(newer ? UpdateAvailability.UpdateAvailable : UpdateAvailability.UpdateNotAvailable, version, link.AbsoluteUri, notes);
    }

    public PlatformOperation<UpdateOutcome> StartUpdate(AppUpdateInfo info, AppUpdateOptions options)
    {
        var op = new PlatformOperation<UpdateOutcome>();
        if (info.Availability != UpdateAvailability.UpdateAvailable || info.DownloadUrl is null)
        {
            op.Fail("no update available");
            return op;
        }
        string body = $"Zorblax {info.Version} is ready (you have {Application.version}).";
        if (!string.IsNullOrWhiteSpace(info.Notes)) body += "\n\n" + info.Notes;
        body += "\n\nDownload opens the download page in your browser.";
        var screen = ServiceScreen.Create("update", "Update available", body, Color.Hex(0x00897B), 1000f);
        screen.AddButton("btn_download", "Download", Color.Hex(0x00897B), () =>
        {
            Application.OpenURL(info.DownloadUrl);
            screen.Close();
            op.Succeed(UpdateOutcome.Started);
        }, slot: 1);
        screen.AddButton("btn_later", "Not now", Color.Hex(0x78909C), () =>
        {
            screen.Close();
            op.Succeed(UpdateOutcome.Cancelled);
        }, slot: 0);
        return op;
    }
}
