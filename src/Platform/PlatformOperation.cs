using Zorblax.Engine.Core;

namespace Zorblax.Platform;

/// <summary>An answer that comes later; a routine can yield it to wait until it is done.</summary>
public sealed class PlatformOperation<T> : CustomYieldInstruction
{
    public bool IsDone { get; private set; }
    public bool IsSuccessful { get; private set; }
    public T? Result { get; private set; }
    public string? Error { get; private set; }

    public override bool keepWaiting => !IsDone;

    public void Succeed(T result)
    {
        if (IsDone) return;
        Result = result;
        IsSuccessful = true;
        IsDone = true;
    }

    public void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }
}
