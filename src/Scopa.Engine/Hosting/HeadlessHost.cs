using System.Numerics;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Input;
using Scopa.Engine.Platform;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Hosting;

/// <summary>
/// The engine host on a virtual clock, for tests and tools: time passes only through <see cref="Advance"/> and
/// friends, in fixed frame steps (the clock's <see cref="Runtime.Clock.TimeProvider"/> with them); input is injected; shortcuts press, click and drag nodes at their on-screen centre.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    private readonly DrawList _drawList = new();

    /// <param name="textMeasurer">Null uses <see cref="FixedWidthTextMeasurer"/>.</param>
    /// <param name="audio">Null records every call (<see cref="RecordedAudio"/>).</param>
    /// <param name="platform">Null uses in-memory headless services (<see cref="HeadlessPlatform"/>).</param>
    public HeadlessHost(int width = 1280, int height = 720, ITextMeasurer? textMeasurer = null, IAudioBackend? audio = null,
        IPlatformServices? platform = null, ILoggerFactory? loggerFactory = null, double frameStep = 1.0 / 60)
        : this(new HostRef(), width, height, textMeasurer, audio, platform, loggerFactory, frameStep) { }

    /// <summary>Lets the default audio recorder read the virtual clock of the host that owns it.</summary>
    private sealed class HostRef { public HeadlessHost? Host; }

    private HeadlessHost(HostRef self, int width, int height, ITextMeasurer? textMeasurer, IAudioBackend? audio,
        IPlatformServices? platform, ILoggerFactory? loggerFactory, double frameStep)
        : base(width, height, textMeasurer ?? new FixedWidthTextMeasurer(),
            audio ?? new Headless.RecordingAudioBackend(() => self.Host?.Clock.Time ?? 0),
            platform ?? new Headless.HeadlessPlatformServices(), loggerFactory)
    {
        if (frameStep <= 0) throw new ArgumentOutOfRangeException(nameof(frameStep));
        FrameStep = frameStep;
        MaxDeltaTime = double.PositiveInfinity; // virtual time steps are deliberate
        Clock.TimeProvider = new Runtime.ClockTimeProvider(Clock);
        self.Host = this;
    }

    /// <summary>The audio backend when it records (the default): what was played, looped and stopped.</summary>
    public Headless.RecordingAudioBackend? RecordedAudio => Audio as Headless.RecordingAudioBackend;
    /// <summary>The platform services when they are the headless ones (the default): opened links, clipboard, quits.</summary>
    public Headless.HeadlessPlatformServices? HeadlessPlatform => Platform as Headless.HeadlessPlatformServices;

    /// <summary>Seconds per virtual frame.</summary>
    public double FrameStep { get; }

    /// <summary>Runs frames of <see cref="FrameStep"/> until <paramref name="seconds"/> have passed (at least one frame).</summary>
    public void Advance(double seconds)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / FrameStep));
        AdvanceFrames(frames);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameStep"/>.</summary>
    public void AdvanceFrames(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Update(FrameStep);
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxSeconds"/> of virtual time passed first.</summary>
    public bool AdvanceUntil(Func<bool> condition, double maxSeconds = 30)
    {
        double end = Clock.Time + maxSeconds;
        while (!condition())
        {
            if (Clock.Time >= end - 1e-9) return false;
            Update(FrameStep);
        }
        return true;
    }

    /// <summary>
    /// Runs frames until the condition holds, for a condition that waits on work off the main loop (a decode or a
    /// write on the thread pool): that work takes the machine's time, not the virtual clock's, so the patience is
    /// real seconds and each frame leaves the workers a moment. False when <paramref name="realSeconds"/> passed first.
    /// </summary>
    public bool AdvanceUntilDone(Func<bool> condition, double realSeconds = 30)
    {
        // The machine's clock on purpose: this waits for work that the virtual clock does not pace.
        long started = TimeProvider.System.GetTimestamp();
        while (!condition())
        {
            if (TimeProvider.System.GetElapsedTime(started).TotalSeconds >= realSeconds) return false;
            Update(FrameStep);
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Draws the current frame into a draw list (reused by the next call).</summary>
    public DrawList RenderFrame()
    {
        Render(_drawList);
        return _drawList;
    }

    // ---------------------------------------------------------------- input injection

    /// <summary>Moves the pointer to a screen point and presses there, then runs a frame.</summary>
    public void PointerDown(Vector2 screen) { PushInput(InputEvent.Move(screen)); PushInput(InputEvent.Down(screen)); AdvanceFrames(1); }
    /// <summary>Moves the pointer to a screen point, then runs a frame.</summary>
    public void PointerMove(Vector2 screen) { PushInput(InputEvent.Move(screen)); AdvanceFrames(1); }
    /// <summary>Moves the pointer to a screen point and releases there, then runs a frame.</summary>
    public void PointerUp(Vector2 screen) { PushInput(InputEvent.Move(screen)); PushInput(InputEvent.Up(screen)); AdvanceFrames(1); }
    /// <summary>Turns the mouse wheel over a screen point (positive: up), then runs a frame.</summary>
    public void Wheel(Vector2 screen, float delta) { PushInput(InputEvent.Move(screen)); PushInput(InputEvent.Scroll(screen, delta)); AdvanceFrames(1); }

    /// <summary>Press and release at a screen point within one frame.</summary>
    public void ClickAt(Vector2 screen)
    {
        PushInput(InputEvent.Move(screen));
        PushInput(InputEvent.Down(screen));
        PushInput(InputEvent.Up(screen));
        AdvanceFrames(1);
    }

    /// <summary>Presses and releases a key, then runs a frame.</summary>
    public void Key(Key key, KeyModifiers mods = KeyModifiers.None)
    {
        PushInput(InputEvent.KeyPress(key, mods));
        PushInput(InputEvent.KeyRelease(key, mods));
        AdvanceFrames(1);
    }

    /// <summary>Presses and releases a gamepad button, then runs a frame.</summary>
    public void Pad(PadButton button)
    {
        PushInput(Gamepad.Press(button));
        PushInput(Gamepad.Release(button));
        AdvanceFrames(1);
    }

    /// <summary>Types text as text-input events (one per code point).</summary>
    public void Type(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i])) i++;
            PushInput(InputEvent.TextInput(cp));
        }
        AdvanceFrames(1);
    }

    // ---------------------------------------------------------------- nodes by name

    /// <summary>The node by name or path (see <see cref="EngineHost.Find"/>); throws when it is not there.</summary>
    public Node Get(string nameOrPath) =>
        Find(nameOrPath) ?? throw new InvalidOperationException(
            $"no active node '{nameOrPath}' (scene {Scenes.Current ?? "none"}){(Find(nameOrPath, includeInactive: true) is { } hidden ? $"; '{hidden.Path}' exists but is hidden" : "")}");

    /// <summary>Clicks a node (by name or path) at its on-screen centre.</summary>
    public void Click(string nameOrPath) => Click(Get(nameOrPath));

    /// <summary>Clicks a node at its on-screen centre.</summary>
    public void Click(Node node) { RunLayout(); ClickAt(node.ScreenCenter); }

    /// <summary>Presses a node (down only) at its on-screen centre.</summary>
    public void Press(string nameOrPath) { RunLayout(); PointerDown(Get(nameOrPath).ScreenCenter); }

    /// <summary>Drags a node from its centre to a screen point in <paramref name="steps"/> moves, then releases.</summary>
    public void Drag(Node node, Vector2 screenTo, int steps = 6)
    {
        RunLayout();
        var from = node.ScreenCenter;
        PointerDown(from);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, screenTo, i / (float)steps));
        PointerUp(screenTo);
    }

    /// <summary>Drags a node (by name or path) to a screen point.</summary>
    public void Drag(string nameOrPath, Vector2 screenTo, int steps = 6) => Drag(Get(nameOrPath), screenTo, steps);

    /// <summary>Drags a node onto another node's centre.</summary>
    public void DragOnto(Node node, Node target, int steps = 6) { RunLayout(); Drag(node, target.ScreenCenter, steps); }

    /// <summary>Drags a node onto another, both by name or path.</summary>
    public void DragOnto(string node, string target, int steps = 6) => DragOnto(Get(node), Get(target), steps);

    /// <summary>Text of the label on the node (or the first label below it), tags removed.</summary>
    public string ReadLabel(string nameOrPath) => ReadLabel(Get(nameOrPath));

    /// <summary>Text of the label on the node (or the first label below it), tags removed.</summary>
    public static string ReadLabel(Node node)
    {
        var l = node.GetComponent<Label>() ?? node.GetComponentInChildren<Label>(true)
            ?? throw new InvalidOperationException($"node '{node.Path}' has no label");
        return l.PlainText;
    }
}
