using System.Collections;

namespace Grindle.Engine.Core;

/// <summary>Handle of a running routine; stop it through its owner or <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Condition, Routine }

    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Waiting;
    internal long ResumeFrame;
    internal double ResumeTime;
    internal Wait.Condition? Condition;
    internal Routine? WaitFor;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True until the routine runs to its end or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Condition = null;
        WaitFor = null;
    }
}
