using System.Globalization;

namespace Zorblax.AnalyticsBench;

/// <summary>
/// The analytics SDK's costs, each beside a baseline measured in the same run:
/// dotnet run -c Release --project bench/AnalyticsBench [-- --calls N] [--messages N] [--check]
/// Everything runs on loopback against the local collector, started in-process on a free port.
/// --check exits with 1 when a logging call's mean cost is over its budget.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var calls = 20_000;
        var messages = 1_000;
        var check = false;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--calls":
                        calls = int.Parse(args[++i], CultureInfo.InvariantCulture);
                        break;
                    case "--messages":
                        messages = int.Parse(args[++i], CultureInfo.InvariantCulture);
                        break;
                    case "--check":
                        check = true;
                        break;
                    default:
                        throw new ArgumentException("unknown argument: " + args[i]);
                }
            }
            if (calls < 100 || messages < 100)
                throw new ArgumentException("--calls and --messages take 100 or more");
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            Console.Error.WriteLine("analytics bench: " + e.Message);
            return 2;
        }

        try
        {
            using var sdk = BenchSdk.Start();
            Console.WriteLine($"analytics SDK benchmark, collector on {sdk.Endpoint}");
            Delivery.Run(sdk, Console.Out, messages);
            var within = CallCost.Run(sdk, Console.Out, calls);
            return check && !within ? 1 : 0;
        }
        catch (TimeoutException e)
        {
            Console.Error.WriteLine("analytics bench: " + e.Message);
            return 1;
        }
    }
}
