namespace Zorblax.Analytics.Core;

/// <summary>A module of the SDK, started once by <see cref="VantorMain"/>.</summary>
public interface IVantorInit
{
    void Init();

    /// <summary>Lower runs first.</summary>
    int GetPriority();

    /// <summary>True when <see cref="Init"/> must run on the main thread.</summary>
    bool InitInMainThread();
}
