using Scopa.Engine.Input;
using Scopa.Engine.Rendering;

namespace Scopa.Engine.Platform;

/// <summary>
/// What a backend drives once a frame: the engine's host implements it. The desktop backend calls, per frame,
/// <see cref="Resize"/> when the window changed, <see cref="PushInput"/> for each event, <see cref="Update"/> with
/// the real frame time, then <see cref="Render"/>, and closes the window once <see cref="QuitRequested"/>.
/// </summary>
public interface IGameLoop
{
    void Resize(int width, int height);
    void PushInput(in InputEvent e);
    void Update(double deltaSeconds);
    void Render(DrawList into);
    bool QuitRequested { get; }
}
