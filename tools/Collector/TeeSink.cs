namespace Zorblax.Collector;

/// <summary>
/// Several stores fed as one (for example SQLite beside the warehouse while a studio moves over):
/// every record goes to each, and the first store answers whether it was kept and serves reads.
/// </summary>
public sealed class TeeSink : IRecordSink
{
    private readonly IRecordSink[] sinks;

    public TeeSink(IEnumerable<IRecordSink> sinks)
    {
        this.sinks = sinks.ToArray();
        if (this.sinks.Length == 0)
            throw new ArgumentException("no store given");
    }

    public string Name => string.Join("+", sinks.Select(s => s.Name));

    public async Task<bool> StoreAsync(IncomingRecord record)
    {
        var results = await Task.WhenAll(sinks.Select(s => s.StoreAsync(record))).ConfigureAwait(false);
        return results[0];
    }

    public List<string> Bodies(string path) => sinks[0].Bodies(path);

    public List<object?[]> Query(string sql) => sinks[0].Query(sql);

    public string Table(string table) => sinks[0].Table(table);

    public void Dispose()
    {
        foreach (var sink in sinks)
            sink.Dispose();
    }
}
