using Zorblax.Engine.Services;

namespace Zorblax.Engine.Tests;

/// <summary>Tests that swap the process-wide engine services run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServiceState
{
    public const string Name = "engine services";
}

/// <summary>A temporary data folder with a captured log and a fixed clock.</summary>
public sealed class TempStoreFolder : IDisposable
{
    public TempStoreFolder()
    {
        Folder = Path.Combine(Path.GetTempPath(), "zorblax-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        EngineServices.Logger = Log;
        EngineServices.Clock = Clock;
    }

    public string Folder { get; }
    public MemoryLogger Log { get; } = new();
    public FakeClock Clock { get; } = new(new DateTime(2025, 3, 14, 9, 26, 53));

    public void Dispose()
    {
        EngineServices.Logger = new ConsoleLogger();
        EngineServices.Clock = new SystemClock();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
