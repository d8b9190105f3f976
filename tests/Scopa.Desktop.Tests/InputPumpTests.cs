/*
 * Feeds RaylibInput hand-made frames of input state and compares the engine events it pushes, in
 * order. Run puts each Frame in turn behind one Script, pumps once per frame into a Recorder, and
 * turns the recorded events into short strings. The same pump serves all frames of a test, because
 * much of what is checked depends on what it remembers: the last pointer position, the buttons it
 * believes are held and the clicks already sent. Frames are used up by reading, so each test
 * builds its own.
 */
using System.Numerics;
using Raylib_cs;
using Scopa.Desktop.Input;
using Scopa.Engine.Input;
using Scopa.Engine.Platform;
using Scopa.Engine.Rendering;

namespace Scopa.Desktop.Tests;

public class InputPumpTests
{
    /// <summary>One frame of raylib input state, set by hand.</summary>
    private sealed class Frame : IInputSource
    {
        public Vector2 MousePosition { get; set; }
        /// <summary>
        /// Pressed and Released are changes within this frame, Down is the state at its end. They
        /// are set independently, so a test can describe combinations where raylib lost one of the
        /// changes.
        /// </summary>
        public HashSet<MouseButton> Pressed = new(), Released = new(), Down = new();
        public float WheelMove { get; set; }
        public Queue<KeyboardKey> KeyQueue = new();
        public HashSet<KeyboardKey> Repeated = new(), KeysReleased = new(), KeysDown = new();
        public Queue<int> Chars = new();
        public Dictionary<MouseButton, int> Clicks = new();
        /// <summary>
        /// True by default, so only a test about clicks elsewhere has to set it.
        /// </summary>
        public bool OnWindow = true;

        public int SystemClicks(MouseButton b) => Clicks.GetValueOrDefault(b);
        public bool PointerOnWindow => OnWindow;
        public bool ButtonPressed(MouseButton b) => Pressed.Contains(b);
        public bool ButtonReleased(MouseButton b) => Released.Contains(b);
        public bool ButtonDown(MouseButton b) => Down.Contains(b);
        /// <summary>
        /// Reading removes the key, and Null marks the end of the queue, as with raylib's own call;
        /// NextChar does the same with 0.
        /// </summary>
        public KeyboardKey NextKeyPressed() => KeyQueue.Count > 0 ? KeyQueue.Dequeue() : KeyboardKey.Null;
        public bool KeyRepeated(KeyboardKey k) => Repeated.Contains(k);
        public bool KeyReleased(KeyboardKey k) => KeysReleased.Contains(k);
        public bool KeyDown(KeyboardKey k) => KeysDown.Contains(k);
        public int NextChar() => Chars.Count > 0 ? Chars.Dequeue() : 0;
    }

    /// <summary>Feeds the pump a different frame each time it reads one.</summary>
    private sealed class Script : IInputSource
    {
        /// <summary>
        /// The pump keeps the source it was constructed with, so the frame is swapped behind this
        /// field rather than by making a new pump, which would forget what is held.
        /// </summary>
        public Frame Now = new();
        public Vector2 MousePosition => Now.MousePosition;
        public bool ButtonPressed(MouseButton b) => Now.ButtonPressed(b);
        public bool ButtonReleased(MouseButton b) => Now.ButtonReleased(b);
        public bool ButtonDown(MouseButton b) => Now.ButtonDown(b);
        public float WheelMove => Now.WheelMove;
        public KeyboardKey NextKeyPressed() => Now.NextKeyPressed();
        public bool KeyRepeated(KeyboardKey k) => Now.KeyRepeated(k);
        public bool KeyReleased(KeyboardKey k) => Now.KeyReleased(k);
        public bool KeyDown(KeyboardKey k) => Now.KeyDown(k);
        public int NextChar() => Now.NextChar();
        public int SystemClicks(MouseButton b) => Now.SystemClicks(b);
        public bool PointerOnWindow => Now.PointerOnWindow;
    }

    /// <summary>
    /// Stands in for the game and keeps only the events, in the order they were pushed; the other
    /// members do nothing.
    /// </summary>
    private sealed class Recorder : IGameLoop
    {
        public readonly List<InputEvent> Events = new();
        public void Resize(int width, int height) { }
        public void PushInput(in InputEvent e) => Events.Add(e);
        public void Update(double deltaSeconds) { }
        public void Render(DrawList into) { }
        public bool QuitRequested => false;
    }

    /// <summary>
    /// Returns the events of all frames as one flat list. It shows order but not which frame an
    /// event came from, so a test cannot tell from it whether an event was a frame late.
    /// </summary>
    private static List<string> Run(params Frame[] frames)
    {
        var script = new Script();
        var pump = new RaylibInput(script);
        var rec = new Recorder();
        foreach (var f in frames)
        {
            script.Now = f;
            pump.Pump(rec);
        }
        return rec.Events.Select(Describe).ToList();
    }

    /// <summary>
    /// Modifiers are written for a key press only, so these tests do not check the ones on a
    /// release. Text goes through ConvertFromUtf32, which throws on an invalid codepoint and would
    /// fail the test.
    /// </summary>
    private static string Describe(InputEvent e) => e.Kind switch
    {
        InputKind.PointerDown => $"down{e.Button}",
        InputKind.PointerUp => $"up{e.Button}",
        InputKind.PointerMove => $"move {e.Position.X},{e.Position.Y}",
        InputKind.Wheel => $"wheel {e.WheelDelta}",
        InputKind.KeyDown => $"key {e.Key}{(e.Modifiers != KeyModifiers.None ? "+" + e.Modifiers : "")}",
        InputKind.KeyUp => $"keyup {e.Key}",
        InputKind.Text => $"text {char.ConvertFromUtf32(e.Codepoint)}",
        _ => e.Kind.ToString(),
    };

    /// <summary>
    /// The pump reports the position on its first frame, so every expected list using this point
    /// starts with a move to 10,20, and frames that stay there add no other.
    /// </summary>
    private static readonly Vector2 P = new(10, 20);

    [Fact]
    public void AClickOverSeveralFramesIsMoveDownUp()
    {
        var events = Run(
            new Frame { MousePosition = P, Pressed = { MouseButton.Left }, Down = { MouseButton.Left } },
            new Frame { MousePosition = P, Down = { MouseButton.Left } },
            new Frame { MousePosition = P, Released = { MouseButton.Left } });
        Assert.Equal(["move 10,20", "down0", "up0"], events);
    }

    [Fact]
    public void ATapWithinOneFrameStillClicks()
    {
        // Raylib shows a press and release that came together as a release alone.
        var events = Run(new Frame { MousePosition = P, Released = { MouseButton.Left } });
        Assert.Equal(["move 10,20", "down0", "up0"], events);
    }

    /// <summary>
    /// The second frame reports a press for a button the pump already holds. That can only mean a
    /// release went unseen, so an up is sent before the new down and the two taps stay separate.
    /// </summary>
    [Fact]
    public void AQuickSecondTapBunchedWithTheFirstReleaseIsTwoClicks()
    {
        var events = Run(
            new Frame { MousePosition = P, Pressed = { MouseButton.Left }, Down = { MouseButton.Left } },
            // release and the next press in one frame: raylib shows only the press
            new Frame { MousePosition = P, Pressed = { MouseButton.Left }, Down = { MouseButton.Left } },
            new Frame { MousePosition = P, Released = { MouseButton.Left } });
        Assert.Equal(["move 10,20", "down0", "up0", "down0", "up0"], events);
    }

    /// <summary>
    /// The count of 2 arrives without any press, release or down state, and each counted click
    /// becomes a full down and up pair. The empty last frame gives the pump a further turn in which
    /// to send them.
    /// </summary>
    [Fact]
    public void ClicksRaylibNeverSawComeFromTheSystemsCount()
    {
        var events = Run(
            new Frame { MousePosition = P },
            new Frame { MousePosition = P, Clicks = { [MouseButton.Left] = 2 } },
            new Frame { MousePosition = P });
        Assert.Equal(["move 10,20", "down0", "up0", "down0", "up0"], events);
    }

    /// <summary>
    /// The count of 1 comes after down0 and up0 were sent and must be matched with that click, not
    /// added as a second one. The right click is ignored because the pointer is not on the window.
    /// </summary>
    [Fact]
    public void TheSystemsCountIsNotAddedToClicksRaylibSawOrClicksElsewhere()
    {
        var events = Run(
            // raylib sees the press; the system's count of the same click comes a frame later
            new Frame { MousePosition = P, Pressed = { MouseButton.Left }, Down = { MouseButton.Left } },
            new Frame { MousePosition = P, Released = { MouseButton.Left } },
            new Frame { MousePosition = P, Clicks = { [MouseButton.Left] = 1 } },
            // a click on another window
            new Frame { MousePosition = P, Clicks = { [MouseButton.Right] = 1 }, OnWindow = false },
            new Frame { MousePosition = P });
        Assert.Equal(["move 10,20", "down0", "up0"], events);
    }

    /// <summary>
    /// The second frame has neither Released nor Down. The up comes from comparing the held state
    /// with Down, without which the button would stay pressed for good.
    /// </summary>
    [Fact]
    public void AButtonChangedOutOfSightIsFollowed()
    {
        var events = Run(
            new Frame { MousePosition = P, Pressed = { MouseButton.Right }, Down = { MouseButton.Right } },
            new Frame { MousePosition = P });   // released while the window had lost focus
        Assert.Equal(["move 10,20", "down1", "up1"], events);
    }

    /// <summary>
    /// Within a frame the order is move, buttons, wheel, so the middle press and the scroll in the
    /// last frame both apply at 11,20 and not at the old position.
    /// </summary>
    [Fact]
    public void MovesAreSentOnlyWhenThePointerMovesAndTheWheelAfterTheButtons()
    {
        var events = Run(
            new Frame { MousePosition = P },
            new Frame { MousePosition = P, WheelMove = -2 },
            new Frame { MousePosition = new Vector2(11, 20), Pressed = { MouseButton.Middle }, Down = { MouseButton.Middle }, WheelMove = 1 });
        Assert.Equal(["move 10,20", "wheel -2", "move 11,20", "down2", "wheel 1"], events);
    }

    /// <summary>
    /// A repeat is sent as another key press with no release between. Delete appears in the queue
    /// but is neither down nor released, so its release has to follow in the same frame or the key
    /// would seem held.
    /// </summary>
    [Fact]
    public void KeysRepeatWhileHeldAndAQuickTapIsPressAndRelease()
    {
        var events = Run(
            new Frame { MousePosition = P, KeyQueue = new([KeyboardKey.Backspace]), KeysDown = { KeyboardKey.Backspace } },
            new Frame { MousePosition = P, KeysDown = { KeyboardKey.Backspace }, Repeated = { KeyboardKey.Backspace } },
            new Frame { MousePosition = P, KeysReleased = { KeyboardKey.Backspace } },
            // pressed and released between two frames: only raylib's queue saw it
            new Frame { MousePosition = P, KeyQueue = new([KeyboardKey.Delete]) });
        Assert.Equal(["move 10,20", "key Backspace", "key Backspace", "keyup Backspace", "key Delete", "keyup Delete"], events);
    }

    /// <summary>
    /// With Control held both characters are dropped, the control code 0x16 and the plain v, so
    /// pasting does not also type a letter. Grave has no engine key and yields no event at all.
    /// </summary>
    [Fact]
    public void ShortcutsCarryTheirModifiersAndTypeNoText()
    {
        var events = Run(new Frame
        {
            MousePosition = P,
            KeyQueue = new([KeyboardKey.V, KeyboardKey.Grave]),
            KeysDown = { KeyboardKey.LeftControl, KeyboardKey.V, KeyboardKey.Grave },
            Chars = new([0x16, 'v']),
        });
        Assert.Equal(["move 10,20", "key V+Control"], events);
    }

    /// <summary>
    /// Control is no longer down when the frame is read, so the modifier has to come from the queue
    /// and the released keys. Control itself sends no event.
    /// </summary>
    [Fact]
    public void AShortcutTypedWithinOneFrameKeepsItsModifier()
    {
        // Ctrl pressed, A pressed, both released, all before the frame was read.
        var events = Run(new Frame
        {
            MousePosition = P,
            KeyQueue = new([KeyboardKey.LeftControl, KeyboardKey.A]),
            KeysReleased = { KeyboardKey.LeftControl },
        });
        Assert.Equal(["move 10,20", "key A+Control", "keyup A"], events);
    }

    /// <summary>
    /// Control normally suppresses text, but together with the right Alt it is treated as AltGr and
    /// the euro sign gets through. A codepoint above 0xFFFF is one text event, not two halves.
    /// </summary>
    [Fact]
    public void TypedLettersBecomeTextInTheirOrderWithAltGrAllowed()
    {
        var events = Run(
            new Frame { MousePosition = P, Chars = new(['c', 'i', 'à', 0x1F0A1]) },
            new Frame { MousePosition = P, KeysDown = { KeyboardKey.RightAlt, KeyboardKey.LeftControl }, Chars = new(['€']) });
        Assert.Equal(["move 10,20", "text c", "text i", "text à", "text \U0001F0A1", "text €"], events);
    }
}
