namespace Zorblax.Engine.Scenes;

/// <summary>
/// A scene load in progress. With activation held back, progress stops at 0.9 until
/// <see cref="allowSceneActivation"/> is set.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int buildIndex) => this.buildIndex = buildIndex;

    internal readonly int buildIndex;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal void Finish()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
