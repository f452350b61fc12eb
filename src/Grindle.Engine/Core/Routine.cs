using System.Collections;

namespace Grindle.Engine.Core;

/// <summary>Handle of a running routine; stop it through its owner or <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Condition, Routine }

    // The body runs in Top; nested enumerators (rare) push the outer ones onto a stack made on first need.
    internal IEnumerator? Top;
    private Stack<IEnumerator>? _outer;
    internal WaitKind Waiting;
    internal long ResumeFrame;
    internal double ResumeTime;
    internal Wait.Condition? Condition;
    internal Routine? WaitFor;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    /// <summary>True while the scheduler's list holds it; a reused handle must be out of the list first.</summary>
    internal bool Listed;

    /// <summary>Makes a finished handle run a new body, as if it were a fresh routine.</summary>
    internal void Restart(IEnumerator body)
    {
        _outer?.Clear();
        Top = body;
        Waiting = WaitKind.None;
        ResumeFrame = 0;
        ResumeTime = 0;
        Condition = null;
        WaitFor = null;
        IsRunning = true;
    }

    internal bool HasBody => Top is not null;

    internal void Push(IEnumerator nested)
    {
        if (Top is not null) (_outer ??= new Stack<IEnumerator>(2)).Push(Top);
        Top = nested;
    }

    /// <summary>Drops the finished top; the enclosing enumerator (if any) becomes the top again.</summary>
    internal void Pop() => Top = _outer is { Count: > 0 } ? _outer.Pop() : null;

    public Component Owner { get; }

    /// <summary>True until the routine runs to its end or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        IsRunning = false;
        Top = null;
        _outer?.Clear();
        Condition = null;
        WaitFor = null;
    }
}
