namespace Zorblax.Collector;

/// <summary>
/// Where the collector keeps what it receives. A record is kept once per path, install and
/// sequence number; a body without that key (the gateway's) is kept every time.
/// </summary>
public interface IRecordSink : IDisposable
{
    /// <summary>"sqlite" or "clickhouse".</summary>
    string Name { get; }

    /// <summary>Keeps a body and, for a record, its row; false when that record is already kept.</summary>
    Task<bool> StoreAsync(IncomingRecord record);

    /// <summary>The kept bodies of one path, oldest first.</summary>
    List<string> Bodies(string path);

    /// <summary>Runs a read-only query and answers its rows.</summary>
    List<object?[]> Query(string sql);

    /// <summary>How a record table is named in a query (a cluster reads its replaced rows once).</summary>
    string Table(string table);
}
