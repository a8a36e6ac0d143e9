using Zorblax.Collector;

namespace Zorblax.EndToEnd.Tests;

/// <summary>
/// The local ClickHouse pair (tools/warehouse up) for the tests that need it: ZORBLAX_WAREHOUSE
/// names the shards' HTTP addresses. CI sets ZORBLAX_REQUIRE_WAREHOUSE=1, and a missing pair then
/// fails these tests; elsewhere they say so in their output and pass without it.
/// </summary>
public static class Warehouse
{
    public static string[]? Shards(Xunit.Abstractions.ITestOutputHelper output)
    {
        var urls = Environment.GetEnvironmentVariable("ZORBLAX_WAREHOUSE");
        if (!string.IsNullOrWhiteSpace(urls))
            return urls.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        const string why = "no warehouse: run tools/warehouse up and set ZORBLAX_WAREHOUSE to the line it prints";
        if (Environment.GetEnvironmentVariable("ZORBLAX_REQUIRE_WAREHOUSE") == "1")
            Assert.Fail(why);
        output.WriteLine(why + "; this test did not run");
        return null;
    }

    /// <summary>A sink on a database of its own, dropped when the test disposes it.</summary>
    public sealed class TestDatabase : IDisposable
    {
        public TestDatabase(string[] shards)
        {
            Name = "zorblax_test_" + Guid.NewGuid().ToString("N")[..12];
            Shards = shards;
        }

        public string Name { get; }
        public string[] Shards { get; }

        public ClickHouseSink Open() => new(Shards, Name);

        public void Dispose()
        {
            using var sink = Open();
            sink.DropDatabase();
        }
    }
}
