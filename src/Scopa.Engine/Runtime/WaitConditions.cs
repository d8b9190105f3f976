namespace Scopa.Engine.Runtime;

/// <summary>Yield this from a coroutine to resume after a number of seconds of the host's clock.</summary>
public sealed class WaitForSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}

/// <summary>Yield this from a coroutine to resume at the end of the current frame (after layout).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes when the predicate becomes true (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : IWaitCondition
{
    public bool IsDone => predicate();
}

/// <summary>Resumes when the predicate becomes false (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> predicate) : IWaitCondition
{
    public bool IsDone => !predicate();
}
