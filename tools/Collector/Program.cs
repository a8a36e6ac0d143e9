/*
 * Runs a loopback HTTP collector from the command line until Ctrl+C or SIGTERM asks it to stop.
 * The arguments are read and checked before the server exists, so a bad value ends the program
 * without opening a port or a database. After Start the main thread only waits, waking every five
 * seconds to print the counts if something came in. It shares two things with the callbacks: the
 * changed flag and the done event. The exit code is 0 after help or a requested stop, 1 when the
 * port cannot be listened on, and 2 for rejected arguments.
 */
using System.Globalization;

namespace Zorblax.Collector;

public static class Program
{
    private const string Usage =
        "usage: Collector [--port N] [--db FILE] [--ab-answer FILE]\n" +
        "  --port N          loopback port to listen on (default 8077)\n" +
        "  --db FILE         SQLite file that keeps every body (default collector.db)\n" +
        "  --ab-answer FILE  JSON the A/B gateway path answers with (default: no test, no values)";

    public static int Main(string[] args)
    {
        var port = 8077;
        var dbPath = "collector.db";
        var answer = CollectorServer.DefaultAbAnswer;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--port":
                        // The ++i steps onto the value. A flag given last runs past the array, and
                        // the catch below turns that IndexOutOfRangeException into exit code 2.
                        port = int.Parse(args[++i], CultureInfo.InvariantCulture);
                        break;
                    case "--db":
                        dbPath = args[++i];
                        break;
                    case "--ab-answer":
                        answer = File.ReadAllText(args[++i]);
                        break;
                    case "-h" or "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        Console.Error.WriteLine("unknown argument: " + args[i]);
                        Console.Error.WriteLine(Usage);
                        return 2;
                }
            }
            if (port is < 1 or > 65535)
                throw new ArgumentException("port out of range: " + port);
            // Parsed only to prove that the answer is JSON; the server gets the text itself.
            System.Text.Json.JsonDocument.Parse(answer).Dispose();
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or IOException or ArgumentException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("collector: " + e.Message);
            return 2;
        }

        using var server = new CollectorServer(port, dbPath, answer);
        try
        {
            server.Start();
        }
        catch (System.Net.HttpListenerException e)
        {
            Console.Error.WriteLine($"collector: cannot listen on 127.0.0.1:{port}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"collector listening on http://127.0.0.1:{port}, storing bodies in {Path.GetFullPath(dbPath)}; Ctrl+C stops");

        var changed = 0;
        server.Received += _ => Interlocked.Exchange(ref changed, 1);
        using var done = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once, skipping the final counts
            // and the server's disposal.
            e.Cancel = true;
            done.Set();
        };
        // A script that ends the collector with a plain kill still gets the final counts.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx =>
            {
                ctx.Cancel = true;
                done.Set();
            });
        while (!done.Wait(TimeSpan.FromSeconds(5)))
        {
            // Reads and clears the flag in one step, so a body that arrives during the printing
            // sets it again and shows in the next round.
            if (Interlocked.Exchange(ref changed, 0) == 1)
                Console.WriteLine(server.CountsText() + Environment.NewLine + "--");
        }
        Console.WriteLine(server.CountsText());
        return 0;
    }
}
