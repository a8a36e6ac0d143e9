/*
 * Tests the desktop services for consent, updates and reminders, and the size-limited event file.
 * These keep their state in a data folder, so a second object on the same folder acts as a restart
 * of the game. Harness frames drive screens and callbacks, a FakeClock decides which reminders are
 * due, and RunUntilReal bridges to work that finishes on other threads. Small loopback servers
 * answer the update checks that go over HTTP.
 */
using System.Net;
using System.Net.Sockets;
using Zorblax.Engine.Core;
using Zorblax.Engine.Services;
using Zorblax.Engine.Testing;
using Zorblax.Platform.Consent;
using Zorblax.Platform.Notifications;
using Zorblax.Platform.Update;

namespace Zorblax.Platform.Tests;

public sealed class ServiceTests : IDisposable
{
    /// <summary>
    /// The GUID keeps the tests' data apart, though the parent directory is common to them.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblax-platform-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so every case
    /// starts with an empty folder.
    /// </summary>
    public ServiceTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure. Exceptions of other
        // types still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheConsentFormIsAskedOnceAndItsAnswerKept()
    {
        var h = new Harness();
        var consent = new DesktopConsentService(new PlatformSettings(), folder, h.Log);
        // Starts as a text so that the null below proves the callback ran and reported no error.
        string? error = "pending";
        consent.RequestConsentInfoUpdate(false, e => error = e);
        h.RunSeconds(0.2f);
        Assert.Null(error);
        Assert.Equal(ConsentStatus.Required, consent.Status);
        IConsentForm? form = null;
        consent.LoadForm((f, _) => form = f);
        h.RunSeconds(0.2f);
        bool dismissed = false;
        form!.Show(_ => dismissed = true);
        // Draws the form, so that its button exists before it is pressed.
        h.RunFrames(1);
        h.Press("btn_do_not_consent");
        Assert.True(dismissed);
        Assert.Equal(ConsentStatus.Obtained, consent.Status);
        // Refusing also counts as Obtained: the status says that the question was answered, and
        // Answer holds what was chosen.
        Assert.False(consent.Answer);

        // A new service on the same folder must find the saved answer and not ask again. Its
        // status is read after the update request, as in the first run.
        var again = new DesktopConsentService(new PlatformSettings(), folder, h.Log);
        again.RequestConsentInfoUpdate(false, _ => { });
        h.RunSeconds(0.2f);
        Assert.Equal(ConsentStatus.Obtained, again.Status);
        // The folder still holds an answer here, and the setting that no form is needed must win
        // over it.
        Assert.Equal(ConsentStatus.NotRequired, Updated(h, new DesktopConsentService(new PlatformSettings { ConsentFormRequired = false }, folder, h.Log)).Status);
    }

    /// <summary>
    /// Requests the update and runs the harness long enough for the status to settle, then returns
    /// the same service so the call fits inside an assertion.
    /// </summary>
    private static DesktopConsentService Updated(Harness h, DesktopConsentService c)
    {
        c.RequestConsentInfoUpdate(false, _ => { });
        h.RunSeconds(0.2f);
        return c;
    }

    /// <summary>
    /// Versions compare number by number. As text, 1.10.0 would sort before 1.9.3 and the update
    /// would be missed. An equal version is no update.
    /// </summary>
    [Theory]
    [InlineData("""{"version": "1.2.0", "downloadUrl": "https://example.org/get"}""", "1.1.9", UpdateAvailability.UpdateAvailable)]
    [InlineData("""{"version": "1.2.0", "downloadUrl": "https://example.org/get"}""", "1.2.0", UpdateAvailability.UpdateNotAvailable)]
    [InlineData("""{"version": "1.10.0", "downloadUrl": "http://example.org/get"}""", "1.9.3", UpdateAvailability.UpdateAvailable)]
    public void AManifestOffersAnUpdateOnlyWhenItsVersionIsNewer(string manifest, string running, UpdateAvailability expected) =>
        Assert.Equal(expected, DesktopAppUpdate.Parse(manifest, running).Availability);

    /// <summary>
    /// In turn: no version, a version that is not a number, a download address that is not http or
    /// https, and no address. They throw, so a broken manifest is not mistaken for one without
    /// news.
    /// </summary>
    [Theory]
    [InlineData("""{"downloadUrl": "https://example.org/get"}""")]
    [InlineData("""{"version": "soon", "downloadUrl": "https://example.org/get"}""")]
    [InlineData("""{"version": "2.0.0", "downloadUrl": "file:///bin/sh"}""")]
    [InlineData("""{"version": "2.0.0"}""")]
    public void ABadManifestIsRefused(string manifest) =>
        Assert.Throws<FormatException>(() => DesktopAppUpdate.Parse(manifest, "1.0.0"));

    [Fact]
    public async Task TheUpdateCheckReadsItsManifestOverHttpAndTheFlowOpensOnlyTheDownloadPage()
    {
        // Port 0 lets the system choose a free port, which is read back below for the manifest
        // address.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Answers a single connection with a fixed manifest, whatever was requested. The body is
        // ASCII, so its length in characters is also its length in bytes, as Content-Length
        // requires.
        var serve = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            using var stream = client.GetStream();
            var buf = new byte[4096];
            _ = await stream.ReadAsync(buf);
            string body = """{"version": "9.0.0", "downloadUrl": "https://zorblax.example/download", "notes": "New levels"}""";
            byte[] reply = System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}");
            await stream.WriteAsync(reply);
        });
        var h = new Harness();
        var opened = new List<string>();
        var before = Application.UrlOpener;
        // The opener is static, so it is replaced by one that records addresses and put back in
        // the finally block even if an assertion fails. Otherwise later tests would write into
        // this list.
        Application.UrlOpener = opened.Add;
        try
        {
            var service = new DesktopAppUpdate(new PlatformSettings { UpdateManifest = $"http://127.0.0.1:{port}/update.json" }, folder, h.Log);
            var op = service.RequestUpdateInfo();
            Assert.True(await RunUntilReal(h, () => op.IsDone));
            Assert.True(op.IsSuccessful);
            Assert.Equal(UpdateAvailability.UpdateAvailable, op.Result!.Availability);
            var run = service.StartUpdate(op.Result, AppUpdateOptions.ImmediateAppUpdateOptions());
            h.RunFrames(1);
            Assert.Equal("update", Screens.Top!.kind);
            h.Press("btn_download");
            // Nothing is opened before the button is pressed, and then only the address from the
            // manifest.
            Assert.Equal(new[] { "https://zorblax.example/download" }, opened);
            Assert.Equal(UpdateOutcome.Started, run.Result);
            Assert.Null(Screens.Top);
        }
        finally
        {
            Application.UrlOpener = before;
        }
        // Brings an exception from the server task into the test instead of losing it.
        await serve;
    }

    [Fact]
    public async Task AnUnreachableManifestFailsTheRequestQuietly()
    {
        var h = new Harness();
        // A plain file name is looked up in the data folder, where this one does not exist.
        var op = new DesktopAppUpdate(new PlatformSettings { UpdateManifest = "missing.json" }, folder, h.Log).RequestUpdateInfo();
        Assert.True(await RunUntilReal(h, () => op.IsDone));
        Assert.False(op.IsSuccessful);
        Assert.Null(Screens.Top);
    }

    /// <summary>
    /// Absolute paths, paths that climb out of the folder, and schemes other than http and https.
    /// The third enters a subfolder first and then climbs to the file written below, so a check of
    /// the leading characters alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../../../../etc/hostname")]
    [InlineData("sub/../../outside.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/update.json")]
    public void AManifestOutsideTheDataFolderIsNeverRead(string manifest)
    {
        // A manifest that would say "update" if it were read.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder)!, "outside.json"), """{"version": "9.0.0", "downloadUrl": "https://zorblax.example/get"}""");
        var h = new Harness();
        var op = new DesktopAppUpdate(new PlatformSettings { UpdateManifest = manifest }, folder, h.Log).RequestUpdateInfo();

        // No frame has run yet, so the refusal is decided within the call, before any reading
        // starts in the background.
        Assert.True(op.IsDone);
        Assert.False(op.IsSuccessful);
        var line = Assert.Single(h.Log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("an http or https address or a file in the data folder", line.Message);
    }

    [Fact]
    public async Task AManifestInTheDataFolderIsReadAndALinkInItIsNot()
    {
        File.WriteAllText(Path.Combine(folder, "update.json"), """{"version": "9.0.0", "downloadUrl": "https://zorblax.example/get"}""");
        var h = new Harness();
        // The path contains dots but resolves to a file inside the folder, so it is accepted. The
        // rule applies to the resolved path, not to its spelling.
        var op = new DesktopAppUpdate(new PlatformSettings { UpdateManifest = "sub/../update.json" }, folder, h.Log).RequestUpdateInfo();
        Assert.True(await RunUntilReal(h, () => op.IsDone));
        Assert.Equal(UpdateAvailability.UpdateAvailable, op.Result!.Availability);

        // Creating symbolic links on Windows can need extra rights, so the second half is left out
        // there.
        if (OperatingSystem.IsWindows()) return;
        // The link's own path lies inside the folder and passes the path rule. Only a check of the
        // file itself can tell that its content is elsewhere.
        File.CreateSymbolicLink(Path.Combine(folder, "link.json"), "/etc/hostname");
        var linked = new DesktopAppUpdate(new PlatformSettings { UpdateManifest = "link.json" }, folder, h.Log).RequestUpdateInfo();
        Assert.True(await RunUntilReal(h, () => linked.IsDone));
        Assert.False(linked.IsSuccessful);
        Assert.Contains(h.Log.Lines, l => l.Message.Contains("is a link", StringComparison.Ordinal));
    }

    /// <summary>
    /// One byte over the cap is the smallest size to refuse. The cap must hold when the length is
    /// announced and also when it has to be counted while reading.
    /// </summary>
    [Theory]
    [InlineData(true, DesktopAppUpdate.MaxManifestBytes + 1)]
    [InlineData(false, DesktopAppUpdate.MaxManifestBytes + 1)]
    [InlineData(false, 8 * 1024 * 1024)]
    public async Task AManifestAnswerBeyondTheCapIsRefusedWithOneLine(bool sayLength, int size)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serve = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            using var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[4096]);
            // Without Content-Length the body ends when the connection closes, so the client
            // cannot know the size in advance.
            string head = sayLength
                ? $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {size}\r\nConnection: close\r\n\r\n"
                : "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n";
            try
            {
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
                // A JSON string that would parse if it were all read.
                var chunk = new byte[64 * 1024];
                Array.Fill(chunk, (byte)' ');
                // Sends full chunks and cuts the last to what remains. 8 MB makes 128 chunks, far
                // more than the client should take.
                for (int sent = 0; sent < size; sent += chunk.Length)
                    await stream.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, size - sent)));
            }
            catch (IOException)
            {
                // The game hung up once it had read the cap.
            }
        });
        var h = new Harness();
        var op = new DesktopAppUpdate(new PlatformSettings { UpdateManifest = $"http://127.0.0.1:{port}/update.json" }, folder, h.Log).RequestUpdateInfo();
        Assert.True(await RunUntilReal(h, () => op.IsDone));
        await serve;

        Assert.False(op.IsSuccessful);
        // One warning for the whole failure, even if the connection also breaks while the server
        // is still sending.
        var line = Assert.Single(h.Log.Lines);
        Assert.Contains("larger than 64 KB", line.Message);
        Assert.Null(Screens.Top);
    }

    // The answer comes from another thread: frames run while the wall clock lets it arrive.
    private static async Task<bool> RunUntilReal(Harness h, Func<bool> done)
    {
        // Gives up after ten seconds and returns the condition's last value, so a timeout fails
        // the caller's assertion and does not hang the run. The short delay leaves time for the
        // other thread between frames.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            h.RunFrames(1);
            await Task.Delay(5);
        }
        return done();
    }

    [Fact]
    public void TheScheduleSurvivesARestartAndDueRemindersAreDeliveredOnce()
    {
        var clock = new FakeClock(new DateTime(2026, 3, 1, 20, 0, 0));
        var log = new MemoryLogger();
        var settings = new PlatformSettings { NotificationCommand = "" };
        var a = new DesktopNotifications(settings, folder, clock, log);
        a.SendWithId(new LocalNotification { Title = "t", Text = "first", FireTime = clock.Now.AddHours(1) }, "ch", 2);
        a.SendWithId(new LocalNotification { Title = "t", Text = "replaced", FireTime = clock.Now.AddDays(3) }, "ch", 3);
        // Uses id 3 again, which replaces the entry before it. Four sends therefore leave three
        // pending.
        a.SendWithId(new LocalNotification { Title = "t", Text = "third", FireTime = clock.Now.AddDays(3) }, "ch", 3);
        int id = a.Send(new LocalNotification { Title = "t", Text = "fresh", FireTime = clock.Now.AddDays(1) }, "ch");
        // Ids chosen by the service start at FirstServiceId, which keeps them apart from small
        // fixed ids such as 2 and 3.
        Assert.True(id >= NotificationSchedule.FirstServiceId);
        Assert.Equal(3, a.Pending.Count);

        // Moves past the first reminder, due after one hour, but not past the others, due after
        // one day or more.
        clock.Now = clock.Now.AddHours(2);
        var b = new DesktopNotifications(settings, folder, clock, log);
        Assert.Equal(NotificationStatus.Delivered, b.Status(2));
        Assert.Equal(NotificationStatus.Scheduled, b.Status(3));
        Assert.Equal("third", b.Pending.Single(e => e.Id == 3).Notification.Text);
        // The id counter is saved with the schedule. If it started over, this reminder would take
        // the id of the pending one and replace it.
        Assert.NotEqual(id, b.Send(new LocalNotification { FireTime = clock.Now.AddDays(1) }, "ch"));
        string delivered = File.ReadAllText(Path.Combine(folder, DesktopNotifications.LogName));
        // One line in the log means that the overdue reminder was delivered a single time and the
        // others not yet.
        Assert.Single(delivered.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("first", delivered);
    }

    /// <summary>
    /// The cases stress the number of entries, the length of a title, the size of the schedule file
    /// and an old log that is already long. An entry with a short title takes about 100 bytes, so
    /// 1,500 stay under the 256 KB limit, while 100,000 go far beyond it.
    /// </summary>
    [Theory]
    [InlineData(1_500, 20, 0)]
    [InlineData(1, 100_000, 0)]
    [InlineData(100_000, 20, 0)]
    [InlineData(3, 20, 300 * 1024)]
    public void AHostileScheduleDeliversAtMostTheScheduleAndTheLogStaysShort(int due, int titleLength, int oldLog)
    {
        var clock = new FakeClock(new DateTime(2026, 3, 1, 20, 0, 0));
        string logPath = Path.Combine(folder, DesktopNotifications.LogName);
        // Each line is 99 letters and a line break, 100 bytes, so 300 KB becomes 3,072 lines. The
        // letter marks them as old for the filter below.
        if (oldLog > 0) File.WriteAllText(logPath, string.Concat(Enumerable.Repeat(new string('o', 99) + "\n", oldLog / 100)));
        string title = new('T', titleLength);
        var pending = Enumerable.Range(0, due).Select(i =>
            $$"""{"id":{{2000 + i}},"channel":"ch","title":"{{title}}","text":"due","fireTime":"2026-02-01T08:00:00"}""");
        File.WriteAllText(Path.Combine(folder, DesktopNotifications.FileName), $$"""{"nextId":{{2000 + due}},"pending":[{{string.Join(",", pending)}}],"delivered":[]}""");
        long fileSize = new FileInfo(Path.Combine(folder, DesktopNotifications.FileName)).Length;

        var log = new MemoryLogger();
        // Constructing the service is enough: it loads the file and delivers what is due.
        _ = new DesktopNotifications(new PlatformSettings { NotificationCommand = "" }, folder, clock, log);

        var lines = File.Exists(logPath) ? File.ReadAllLines(logPath).Where(l => !l.StartsWith('o')).ToArray() : [];
        // A file over the limit is refused whole, with a message and no deliveries. Below the
        // limit at most MaxPending entries are delivered, and the rest of the overdue ones leave
        // no line.
        if (fileSize > DesktopNotifications.MaxFileBytes)
        {
            Assert.Empty(lines);
            Assert.Contains(log.Lines, l => l.Message.Contains("cannot be read (it is larger than 256 KB)", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(Math.Min(due, DesktopNotifications.MaxPending), lines.Length);
        }
        Assert.All(lines, l => Assert.True(l.Length < DesktopNotifications.MaxTitleLength + DesktopNotifications.MaxTextLength + 80, l[..80]));
        // The log appears only with a delivery or if it was there before; a refused schedule must
        // not create an empty one.
        Assert.True(new FileInfo(logPath).Exists == (lines.Length > 0 || oldLog > 0));
        // The old log has to be cut back to the limit, but not to nothing.
        if (oldLog > 0) Assert.InRange(new FileInfo(logPath).Length, 1, DesktopNotifications.MaxLogBytes);
    }

    [Fact]
    public void ReminderSeriesSentAgainAndAgainKeepTheScheduleToItsOwnCount()
    {
        var clock = new FakeClock(new DateTime(2026, 3, 1, 20, 0, 0));
        var n = new DesktopNotifications(new PlatformSettings { NotificationCommand = "" }, folder, clock, new MemoryLogger());
        for (int trip = 0; trip < 20; trip++)
        {
            // These get a new id on each trip, so they pile up unless the service drops older
            // ones. The three sent below with fixed ids replace themselves.
            for (int day = 1; day <= 7; day++) n.Send(new LocalNotification { Title = "Zorblax", Text = $"trip {trip}", FireTime = clock.Now.AddDays(day) }, "channel_id");
            foreach (int id in new[] { 2, 3, 4 }) n.SendWithId(new LocalNotification { Title = "Claim", Text = "offline", FireTime = clock.Now.AddDays(id) }, "example_channel_id", id);
        }

        Assert.Equal(DesktopNotifications.MaxPending, n.Pending.Count);
        // The fixed reminders must survive the trimming, in this order.
        Assert.Equal(new[] { 2, 3, 4 }, n.Pending.Where(e => e.Id < NotificationSchedule.FirstServiceId).Select(e => e.Id));
        // A trip adds only seven of these, so with the three fixed ones this holds only while
        // MaxPending is at most 10. A larger limit would keep some from earlier trips.
        Assert.All(n.Pending.Where(e => e.Id >= NotificationSchedule.FirstServiceId), e => Assert.Equal("trip 19", e.Notification.Text));
    }

    [Fact]
    public void An_event_file_at_its_limit_becomes_the_older_file_and_each_line_is_in_one_of_the_two()
    {
        var clock = new FakeClock(new DateTime(2026, 3, 1, 20, 0, 0));
        // A small limit makes 40 lines fill the file more than once, so an older file is itself
        // replaced during the test.
        var file = new Zorblax.Platform.Events.EventFile(folder, "attribution.log", clock, new MemoryLogger(), limit: 1000);
        for (int i = 0; i < 40; i++) file.Write("attribution", "level_" + i, new[] { new KeyValuePair<string, object?>("n", (double)i) });

        Assert.EndsWith("attribution.1.log", file.OlderFilePath, StringComparison.Ordinal);
        // Kept to show at the end that the second writer really changed the current file.
        string[] current = File.ReadAllLines(file.FilePath);
        AssertNewestInOrder(file, 40);

        // A new start goes on with the files as they are on the disk.
        var again = new Zorblax.Platform.Events.EventFile(folder, "attribution.log", clock, new MemoryLogger(), limit: 1000);
        // Must append after the existing lines and count their bytes towards the limit. Starting
        // with an empty file or a size of zero would lose lines or exceed the limit.
        for (int i = 40; i < 60; i++) again.Write("attribution", "level_" + i, Array.Empty<KeyValuePair<string, object?>>());
        // The first object still serves here, since only its two paths are used and both writers
        // share them.
        AssertNewestInOrder(file, 60);
        Assert.NotEqual(current, File.ReadAllLines(file.FilePath));
    }

    // The newest lines, in order, across the two files, each within the limit; those of the file
    // renamed before the last were dropped.
    private static void AssertNewestInOrder(Zorblax.Platform.Events.EventFile file, int written)
    {
        Assert.InRange(new FileInfo(file.FilePath).Length, 1, 1000);
        // The lower bound shows that the file was renamed only when nearly full, and not after
        // every few lines.
        Assert.InRange(new FileInfo(file.OlderFilePath).Length, 800, 1000);
        // The older file comes first, so the joined names run from oldest to newest. Parsing each
        // line also proves that no record was split between the files.
        var names = File.ReadAllLines(file.OlderFilePath).Concat(File.ReadAllLines(file.FilePath))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToArray();
        // The number of surviving lines depends on their length, so the start is counted back from
        // the end. If 14 of 40 remain, they must be level_26 to level_39 without a gap or repeat.
        Assert.Equal(Enumerable.Range(written - names.Length, names.Length).Select(i => "level_" + i), names);
    }
}
