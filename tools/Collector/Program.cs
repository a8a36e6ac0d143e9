/*
 * Reads the command line, opens the record stores it names and then either serves HTTP until a
 * stop signal or draws a report from a single store. Main checks all arguments before it opens a
 * store, so a bad one leaves no file or table behind. The opened sink passes to Report or Serve,
 * which disposes it. The exit code is 2 for bad arguments, 1 when a store or the listener cannot
 * be opened, and 0 after a normal end or the help text.
 */
using System.Globalization;
using System.Net;

namespace Zorblax.Collector;

public static class Program
{
    private const string Usage =
        "usage: Collector [--listen ADDRESS:PORT] [--store STORE] [--ab-answer FILE] [--max-body BYTES] [--rate N]\n" +
        "       Collector report --store STORE [--out DIR]\n" +
        "  --listen ADDRESS:PORT  where to listen (default 127.0.0.1:8077; --port N is 127.0.0.1:N)\n" +
        "  --store STORE          sqlite:FILE (default sqlite:collector.db; --db FILE is the same) or\n" +
        "                         clickhouse:URL[,URL...] (the shards' HTTP addresses, as tools/warehouse prints);\n" +
        "                         given twice, records go to both and the first answers\n" +
        "  --database NAME        the ClickHouse database (default zorblax)\n" +
        "  --ab-answer FILE       JSON the A/B gateway path answers with (default: no test, no values)\n" +
        "  --max-body BYTES       largest request body (default 65536); larger ones get 413\n" +
        "  --rate N               requests a second per client address (default 5000); more get 429\n" +
        "  --out DIR              report: where the charts go (default report/)";

    public static int Main(string[] args)
    {
        var report = args.Length > 0 && args[0] == "report";
        var options = new CollectorOptions();
        var stores = new List<string>();
        string database = "zorblax";
        string outDir = "report";
        try
        {
            // The word "report" is skipped when present; both modes accept the same options.
            for (var i = report ? 1 : 0; i < args.Length; i++)
            {
                // Options read their value with ++i, so one that stands last without a value
                // throws IndexOutOfRangeException, which the catch below turns into exit code 2.
                switch (args[i])
                {
                    case "--listen":
                        // An address without a port parses with port 0, hence the second test.
                        if (!IPEndPoint.TryParse(args[++i], out var listen) || listen.Port == 0)
                            throw new ArgumentException("--listen needs ADDRESS:PORT, for example 127.0.0.1:8077");
                        options.Listen = listen;
                        break;
                    case "--port":
                        // The IPEndPoint constructor rejects a port above 65535 or below 0; port 0
                        // gets through here and is caught after the loop.
                        options.Listen = new IPEndPoint(IPAddress.Loopback, int.Parse(args[++i], CultureInfo.InvariantCulture));
                        break;
                    case "--store":
                        // The order is kept, because with two stores the first one answers.
                        stores.Add(args[++i]);
                        break;
                    case "--db":
                        stores.Add("sqlite:" + args[++i]);
                        break;
                    case "--database":
                        database = args[++i];
                        break;
                    case "--ab-answer":
                        options.AbAnswer = File.ReadAllText(args[++i]);
                        // Parsed only to reject broken JSON at the start; the gateway path sends
                        // the text as it was read.
                        System.Text.Json.JsonDocument.Parse(options.AbAnswer).Dispose();
                        break;
                    case "--max-body":
                        options.MaxBodyBytes = long.Parse(args[++i], CultureInfo.InvariantCulture);
                        break;
                    case "--rate":
                        options.RatePerSecond = int.Parse(args[++i], CultureInfo.InvariantCulture);
                        break;
                    case "--out":
                        outDir = args[++i];
                        break;
                    // Returns at once, before later arguments are looked at.
                    case "-h" or "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        Console.Error.WriteLine("unknown argument: " + args[i]);
                        Console.Error.WriteLine(Usage);
                        return 2;
                }
            }
            // Port 0 would let the system pick a port, which the command line does not allow,
            // though CollectorOptions does.
            if (options.Listen.Port is < 1 or > 65535)
                throw new ArgumentException("port out of range: " + options.Listen.Port);
            if (options.MaxBodyBytes < 1024 || options.RatePerSecond < 1)
                throw new ArgumentException("--max-body is at least 1024 and --rate at least 1");
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or IOException or ArgumentException or System.Text.Json.JsonException or UnauthorizedAccessException or OverflowException)
        {
            Console.Error.WriteLine("collector: " + e.Message);
            return 2;
        }

        if (stores.Count == 0)
            stores.Add("sqlite:collector.db");
        var store = string.Join(" and ", stores);
        if (report && stores.Count > 1)
        {
            Console.Error.WriteLine("collector: report reads one store");
            return 2;
        }
        IRecordSink sink;
        try
        {
            // ToList opens the stores here, inside the try, in the order given. A single store is
            // used directly, without the tee.
            var sinks = stores.Select(s => OpenStore(s, database)).ToList();
            sink = sinks.Count == 1 ? sinks[0] : new TeeSink(sinks);
        }
        catch (Exception e) when (e is ArgumentException or HttpRequestException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            Console.Error.WriteLine("collector: cannot open the store " + store + ": " + e.Message.Split('\n')[0]);
            return 1;
        }
        return report ? Report(sink, store, outDir) : Serve(options, sink, store);
    }

    /// <summary>Opens sqlite:FILE, clickhouse:URL[,URL...] or a bare file name (SQLite).</summary>
    public static IRecordSink OpenStore(string store, string database = "zorblax")
    {
        // Blank entries are dropped and spaces trimmed, so "clickhouse:a, b," gives the shards a
        // and b. If none is left, the sink's constructor throws and Main exits with 1.
        if (store.StartsWith("clickhouse:", StringComparison.Ordinal))
            return new ClickHouseSink(store["clickhouse:".Length..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), database);
        // "sqlite:x.db" and "x.db" open the same file; "sqlite:" alone leaves an empty name and is
        // refused.
        var file = store.StartsWith("sqlite:", StringComparison.Ordinal) ? store["sqlite:".Length..] : store;
        if (file.Length == 0)
            throw new ArgumentException("sqlite: needs a file");
        return new SqliteSink(file);
    }

    private static int Report(IRecordSink sink, string store, string outDir)
    {
        using (sink)
        {
            // The full name is needed because plain Report means the method in this class.
            var data = Zorblax.Collector.Report.From(sink);
            Console.Write(data.Text());
            foreach (var file in data.Draw(outDir, sink.Name))
                Console.WriteLine("chart: " + Path.GetFullPath(file));
        }
        return 0;
    }

    private static int Serve(CollectorOptions options, IRecordSink sink, string store)
    {
        // Disposing the server also disposes the sink, so the store is closed even when the start
        // fails.
        using var server = new CollectorServer(options, sink);
        try
        {
            server.Start();
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"collector: cannot listen on {options.Listen}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"collector listening on http://{options.Listen.Address}:{server.Port}, keeping records in {store}; Ctrl+C stops");

        // Set by request threads and reset by the loop below, both through Interlocked. Three
        // records within one wait print the counts once; repeats do not raise Received and so
        // print nothing until the end.
        var changed = 0;
        server.Received += _ => Interlocked.Exchange(ref changed, 1);
        using var done = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps the runtime from ending the process at once, so the loop can finish, the last
            // counts print and the server is disposed.
            e.Cancel = true;
            done.Set();
        };
        // A script that ends the collector with a plain kill still gets the final counts.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx =>
            {
                // Holds back the default exit, as for Ctrl+C.
                ctx.Cancel = true;
                done.Set();
            });
        // Wait answers false after five seconds without a signal, which makes the loop body a
        // timer, and true as soon as a handler sets the event.
        while (!done.Wait(TimeSpan.FromSeconds(5)))
        {
            if (Interlocked.Exchange(ref changed, 0) == 1)
                Console.WriteLine(server.CountsText() + Environment.NewLine + "--");
        }
        // Printed whatever the flag says, so records since the last tick are included.
        Console.WriteLine(server.CountsText());
        return 0;
    }
}
