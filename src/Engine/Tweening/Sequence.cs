/*
 * Plays tweens and callbacks from one timeline by turning its own progress into a time and moving
 * each child to its local part of it. The building calls add items with a start time and grow the
 * duration; they work only until the sequence starts. Apply then compares the new time with the
 * playhead of the last update to decide which callbacks to fire and whether children must be
 * rewound. Finishing, lost targets and searches by target or id extend to the children, nested
 * sequences included.
 */
using Zorblax.Engine.Core;

namespace Zorblax.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline. Build it before its first update; tweens
/// added to it stop running on their own and play when the sequence reaches them.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// Kept in the order added, not sorted by time; items due in the same update run in this order.
    /// </summary>
    private readonly List<Item> items = new();
    /// <summary>
    /// Start time of the last appended tween, which Join uses. Intervals, callbacks and Insert
    /// leave it alone, so a Join after AppendInterval still starts with that tween, not after the
    /// gap.
    /// </summary>
    private float lastAppendAt;
    /// <summary>
    /// Timeline time of the last Apply. -1 lies before every item, so a callback at time 0 still
    /// counts as newly passed.
    /// </summary>
    private double playhead = -1.0;
    private int appliedCycle;

    internal Sequence() : base(0f)
    {
        ease = Ease.Linear;
    }

    /// <summary>
    /// Holds either a tween or a callback; Apply tells them apart by Callback being null.
    /// </summary>
    private struct Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween t)
    {
        if (!CanAdd(t)) return this;
        // Must be read before Add, which grows duration. After tweens of 1 and 2 seconds it is 1,
        // so a joined tween starts at 1.
        lastAppendAt = duration;
        Add(duration, t);
        return this;
    }

    /// <summary>Adds a tween at the same time as the last appended one.</summary>
    public Sequence Join(Tween t)
    {
        if (!CanAdd(t)) return this;
        Add(lastAppendAt, t);
        return this;
    }

    /// <summary>Adds a tween at the start, moving everything else later.</summary>
    public Sequence Prepend(Tween t)
    {
        if (!CanAdd(t)) return this;
        // Shifting comes first so that the new tween is not moved along with the others.
        Shift((float)t.FullDuration);
        Add(0f, t);
        return this;
    }

    public Sequence Insert(float atPosition, Tween t)
    {
        if (!CanAdd(t)) return this;
        Add(Math.Max(0f, atPosition), t);
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        if (!CanEdit()) return this;
        // Adds no item: the gap exists only as extra duration, after which the next Append begins.
        duration += Math.Max(0f, interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (!CanEdit()) return this;
        Shift(Math.Max(0f, interval));
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (!CanEdit()) return this;
        items.Add(new Item { At = duration, Callback = callback });
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (!CanEdit()) return this;
        float at = Math.Max(0f, atPosition);
        items.Add(new Item { At = at, Callback = callback });
        // Lengthens the timeline when the callback lies past its end, so that playback can reach
        // it.
        if (at > duration) duration = at;
        return this;
    }

    private void Shift(float by)
    {
        for (int i = 0; i < items.Count; i++)
        {
            Item it = items[i];
            it.At += by;
            // Item is a struct, so the changed copy has to be written back.
            items[i] = it;
        }
        lastAppendAt += by;
        duration += by;
    }

    private bool CanEdit()
    {
        if (active && !started) return true;
        Debug.LogWarning("a sequence can only be built before it starts playing");
        return false;
    }

    private bool CanAdd(Tween t)
    {
        if (!CanEdit()) return false;
        // A tween has one parent at most, and one that has already started cannot be placed on a
        // new timeline.
        if (t == this || !t.active || t.started || t.parent is not null)
        {
            Debug.LogWarning("only a fresh tween that is in no other sequence can join a sequence");
            return false;
        }
        return true;
    }

    private void Add(float at, Tween t)
    {
        t.parent = this;
        // The timeline is fixed when it is built, so a speed-based child keeps its value as a duration.
        if (t.speedBased)
        {
            t.speedBased = false;
            t.duration = t.speed;
        }
        items.Add(new Item { At = at, Tween = t });
        // Read after the speed conversion above, which changes duration. A child that ends before
        // the current end leaves the timeline's length as it is.
        float end = at + (float)t.FullDuration;
        if (end > duration) duration = end;
    }

    internal override void Startup()
    {
    }

    internal override void Apply(float eased, int cycle)
    {
        double time = eased * (double)duration;
        if (cycle != appliedCycle)
        {
            appliedCycle = cycle;
            // Makes callbacks fire again in the new loop. A Yoyo loop keeps the playhead, because
            // its time turns round instead of jumping to the start.
            if (loopType != LoopType.Yoyo) playhead = -1.0;
        }
        if (time < playhead)
        {
            // Going back: put later tweens at their start first, so earlier ones win on shared properties.
            for (int i = items.Count - 1; i >= 0; i--)
            {
                Tween? child = items[i].Tween;
                if (child is null || !child.started || items[i].At <= time) continue;
                child.completed = false;
                child.Render(0, 0f);
            }
        }
        // Checks active on each pass, since a callback may kill this sequence midway.
        for (int i = 0; i < items.Count && active; i++)
        {
            Item it = items[i];
            double local = time - it.At;
            if (it.Callback is not null)
            {
                // Fires once when time passes it: a callback at 1 fires on the step from 0.9 to
                // 1.1 but not on the next. None fires while time runs backwards.
                if (it.At <= time && it.At > playhead) Invoke(it.Callback);
                continue;
            }
            Tween child = it.Tween!;
            if (local < 0.0) continue;
            if (child.completed)
            {
                if (local >= child.FullDuration) continue;
                child.completed = false;
            }
            // Also called when local is already past the child's end, so a child skipped over by
            // one long step still gets its final state.
            child.Goto(local);
        }
        playhead = time;
    }

    internal override void OnFinished()
    {
        for (int i = 0; i < items.Count; i++) items[i].Tween?.Finish();
    }

    /// <summary>
    /// One lost target anywhere in the tree counts as lost for the whole sequence.
    /// </summary>
    internal override bool TargetGone()
    {
        if (base.TargetGone()) return true;
        for (int i = 0; i < items.Count; i++)
        {
            Tween? child = items[i].Tween;
            if (child is not null && child.TargetGone()) return true;
        }
        return false;
    }

    /// <summary>
    /// A match on any child matches the sequence, so killing by a child's target ends all of it.
    /// </summary>
    internal override bool Involves(object targetOrId)
    {
        if (Matches(targetOrId)) return true;
        for (int i = 0; i < items.Count; i++)
        {
            Tween? child = items[i].Tween;
            if (child is not null && child.Involves(targetOrId)) return true;
        }
        return false;
    }
}
