using System.Collections;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Runtime;

/// <summary>A running coroutine; yield it from another coroutine to wait for its end.</summary>
public sealed class Coroutine : IWaitCondition
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner;
    internal double ResumeAt;
    internal long ResumeFrame;
    /// <summary>The moment a timed wait ends; NaN while the routine waits for a frame or a condition.</summary>
    internal double DueAt = double.NaN;
    /// <summary>The moment the routine ended (see <see cref="Clock.Now"/>).</summary>
    internal double EndedAt;
    internal IWaitCondition? WaitingFor;
    internal bool WaitEndOfFrame;
    internal bool Stopped;
    internal bool Running;

    internal Coroutine(Component owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone => Stopped;
}

/// <summary>A repeating (or one-off) timed call of a component.</summary>
public sealed class Tick
{
    internal Component Owner;
    internal Action Action;
    internal double Next;
    internal double Every;
    public bool Cancelled { get; internal set; }
    internal Tick(Component owner, Action action, double next, double every) { Owner = owner; Action = action; Next = next; Every = every; }
    public void Cancel() => Cancelled = true;
}
