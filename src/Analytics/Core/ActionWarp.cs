namespace Zorblax.Analytics.Core;

/// <summary>A unit of work for the SDK's dispatcher.</summary>
public abstract class ActionWarp
{
    protected ActionWarp(Action callback) => Callback = callback;

    public Action Callback { get; }

    /// <summary>Set after the callback ran (also when it failed).</summary>
    public volatile bool IsDone;

    /// <summary>The error the callback raised, if any.</summary>
    public Exception? Error { get; private set; }

    public abstract bool MayRun(long nowMillis);

    /// <summary>Runs the callback, never letting its error escape.</summary>
    public void Run()
    {
        try
        {
            Callback();
        }
        catch (Exception e)
        {
            Error = e;
            VantorLogUtils.Error(e, VantorLogUtils.CoreColor);
        }
        finally
        {
            IsDone = true;
            AfterRun();
        }
    }

    protected virtual void AfterRun()
    {
    }
}

public sealed class OneTimeAction : ActionWarp
{
    public OneTimeAction(Action callback) : base(callback)
    {
    }

    public override bool MayRun(long nowMillis) => true;
}

public sealed class DelayAction : ActionWarp
{
    public DelayAction(Action callback, TimeSpan delay) : base(callback)
    {
        CreateTime = VantorTimeUtils.CurrentTimeMillis();
        DelayTime = delay;
    }

    public long CreateTime { get; }
    public TimeSpan DelayTime { get; }

    public override bool MayRun(long nowMillis) => CreateTime + (long)DelayTime.TotalMilliseconds < nowMillis;
}

public sealed class ScheduleAction : ActionWarp
{
    private readonly LimitQueue<ActionWarp> home;

    public ScheduleAction(Action callback, TimeSpan period, LimitQueue<ActionWarp> home) : base(callback)
    {
        TimeSpan = period;
        this.home = home;
    }

    public TimeSpan TimeSpan { get; set; }
    public long LastInvokeMillis { get; set; }

    public override bool MayRun(long nowMillis) => LastInvokeMillis + (long)TimeSpan.TotalMilliseconds < nowMillis;

    /// <summary>The next period counts from the end of this run, so a schedule never overlaps itself.</summary>
    protected override void AfterRun()
    {
        LastInvokeMillis = VantorTimeUtils.CurrentTimeMillis();
        home.Enqueue(this);
    }
}
