using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Core;

/// <summary>
/// Input driven by a test or the built-in player: press at a point, move, release, hold keys.
/// Each queued step is what the device reports for one frame; when the queue is empty the last
/// state holds.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<InputSnapshot> steps = new();
    private InputSnapshot last;

    public InputSnapshot Current => last;

    public InputSnapshot Poll()
    {
        if (steps.Count > 0) last = steps.Dequeue();
        var s = last;
        last.typed = null;
        return s;
    }

    public int Pending => steps.Count;

    public ScriptedInput MoveTo(Vector2 p)
    {
        var s = Tail();
        s.pointer = p;
        steps.Enqueue(s);
        return this;
    }

    public ScriptedInput Press(Vector2 p)
    {
        var s = Tail();
        s.pointer = p;
        s.pointerDown = true;
        steps.Enqueue(s);
        return this;
    }

    public ScriptedInput Release()
    {
        var s = Tail();
        s.pointerDown = false;
        steps.Enqueue(s);
        return this;
    }

    /// <summary>Press at a point, hold a frame, release: a tap.</summary>
    public ScriptedInput Tap(Vector2 p) => Press(p).Hold(1).Release();

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over the given frames, release.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Press(from);
        for (int i = 1; i <= frames; i++)
        {
            var s = Tail();
            s.pointer = Vector2.Lerp(from, to, i / (float)frames);
            steps.Enqueue(s);
        }
        return Release();
    }

    public ScriptedInput Hold(int frames)
    {
        for (int i = 0; i < frames; i++) steps.Enqueue(Tail());
        return this;
    }

    public ScriptedInput Key(KeyCode k, bool down)
    {
        var s = Tail();
        s.SetKey(k, down);
        steps.Enqueue(s);
        return this;
    }

    public ScriptedInput Type(string text)
    {
        var s = Tail();
        s.typed = text;
        steps.Enqueue(s);
        return this;
    }

    private InputSnapshot Tail()
    {
        InputSnapshot s = last;
        foreach (var q in steps) s = q;
        s.typed = null;
        return s;
    }
}
