using Zorblax.Engine.Prefs;
using Zorblax.Engine.Services;

namespace Zorblax.Game.Tests;

/// <summary>Tests that swap the process-wide engine services run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServiceState
{
    public const string Name = "engine services";
}

/// <summary>A real SQLite store in a temporary folder, installed as the game's store.</summary>
public sealed class RealStore : IDisposable
{
    public RealStore()
    {
        Folder = Path.Combine(Path.GetTempPath(), "zorblax-tests", Guid.NewGuid().ToString("N"));
        EngineServices.Logger = Log;
        EngineServices.Clock = Clock;
        Store = SqlitePrefStore.Open(Folder);
        EngineServices.Prefs = Store;
    }

    public string Folder { get; }
    public SqlitePrefStore Store { get; private set; }
    public MemoryLogger Log { get; } = new();
    public FakeClock Clock { get; } = new(new DateTime(2025, 6, 1, 12, 30, 45));

    /// <summary>Closes the file and opens it again, as a new run of the game does.</summary>
    public void Reopen()
    {
        Store.Dispose();
        Store = SqlitePrefStore.Open(Folder);
        EngineServices.Prefs = Store;
    }

    public void Dispose()
    {
        Store.Dispose();
        EngineServices.Prefs = new MemoryPrefStore();
        EngineServices.Logger = new ConsoleLogger();
        EngineServices.Clock = new SystemClock();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
