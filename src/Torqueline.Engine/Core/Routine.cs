using System.Collections;

namespace Torqueline.Engine.Core;

/// <summary>A running iterator routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Component? owner;
    internal Wait wait;
    internal double until;
    internal object? waitingOn;
    internal bool stopped;

    internal enum Wait { Frame, Seconds, Realtime, EndOfFrame, FixedStep, Instruction, Routine, Task }

    internal Routine(Component? owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public bool IsRunning => !stopped;
}
