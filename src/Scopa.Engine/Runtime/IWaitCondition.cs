namespace Scopa.Engine.Runtime;

/// <summary>
/// Something a coroutine can yield to wait on (a web request, a tween, a custom condition): the coroutine resumes on
/// the first frame on which <see cref="IsDone"/> is true.
/// </summary>
public interface IWaitCondition
{
    bool IsDone { get; }
}
