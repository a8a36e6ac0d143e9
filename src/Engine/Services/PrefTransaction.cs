namespace Zorblax.Engine.Services;

/// <summary>
/// One player action, one commit: every write made to the store while the scope is open reaches
/// the file together when the outermost scope is disposed, so a kill leaves the state before the
/// action or after it, never between. Reads inside the scope see its writes. Scopes nest.
/// <code>using (PrefData.Transaction("buy")) { coins -= price; SaveTeam(); }</code>
/// The scope commits whatever was written even when the block throws: the game's state in memory
/// already holds those values, and the store must not fall behind it.
/// </summary>
public readonly struct PrefTransaction : IDisposable
{
    private readonly IPrefStore? store;

    public PrefTransaction(IPrefStore store, string action)
    {
        this.store = store;
        store.BeginTransaction(action);
    }

    public void Dispose() => store?.EndTransaction();
}
