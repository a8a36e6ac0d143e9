namespace Zorblax.Bench.Analytics;

/// <summary>
/// The analytics SDK: what a logging call costs the main thread, beside an empty call, and the
/// messages per second that reach the local collector, beside a bare HttpClient POST loop to the
/// same collector; then the collector's ingest on each store beside a bare Kestrel endpoint.
/// Everything stays on loopback; the collector runs in-process on a free port.
/// </summary>
public sealed class AnalyticsBenchmark : IBenchmark
{
    private const int Calls = 20_000;
    private const int Messages = 1_000;

    public string Name => "analytics";

    public void Run(TextWriter output)
    {
        try
        {
            using var sdk = BenchSdk.Start();
            output.WriteLine($"collector on {sdk.Endpoint}");
            Delivery.Run(sdk, output, Messages);
            CallCost.Run(sdk, output, Calls);
        }
        catch (TimeoutException e)
        {
            output.WriteLine("analytics benchmark stopped: " + e.Message);
        }
        try
        {
            Ingest.Run(output);
        }
        catch (TimeoutException e)
        {
            output.WriteLine("analytics benchmark stopped: " + e.Message);
        }
    }
}
