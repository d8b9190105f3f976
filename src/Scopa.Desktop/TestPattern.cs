/*
 * Draws a fixed scene of text, fills, pictures and clips, mixed with live state so that input and
 * timing can be checked by eye. PushInput, Update and Resize only store what they are given:
 * pointer position, recent events, elapsed seconds and size. Render rebuilds the whole scene from
 * that state on each call and leaves it unchanged.
 */
using System.Numerics;
using Scopa.Engine.Input;
using Scopa.Engine.Platform;
using Scopa.Engine.Rendering;

namespace Scopa.Desktop;

/// <summary>A hand-made frame that exercises every draw operation; shown when no app is given to the window.</summary>
internal sealed class TestPattern : IGameLoop
{
    private int _w = 1280, _h = 720;
    private double _t;
    private Vector2 _mouse;
    private readonly Picture _checker;
    private readonly List<string> _log = new();

    public TestPattern()
    {
        _checker = new Picture(64, 64);
        // Squares are 8 pixels wide: pixel (8, 0) sums to 1 and is half-transparent cream, (8, 8)
        // sums to 2 and is red.
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
            _checker.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? new Color(200, 40, 40) : new Color(250, 240, 220, 128));
    }

    public bool QuitRequested { get; private set; }
    public void Resize(int width, int height) { _w = width; _h = height; }

    public void PushInput(in InputEvent e)
    {
        if (e.Kind == InputKind.PointerMove) _mouse = e.Position;
        else if (e.Kind == InputKind.KeyDown && e.Key == Key.Escape) QuitRequested = true;
        // Moves stay out of the log, where they would soon push out the other events.
        if (e.Kind != InputKind.PointerMove)
        {
            _log.Add(e.Kind == InputKind.Text ? $"Text '{char.ConvertFromUtf32(e.Codepoint)}'" : $"{e.Kind} {e.Key} {e.Button} {e.WheelDelta}");
            // Each call adds at most one entry, so dropping the oldest one holds the log at eight.
            if (_log.Count > 8) _log.RemoveAt(0);
        }
    }

    public void Update(double deltaSeconds) => _t += deltaSeconds;

    public void Render(DrawList d)
    {
        d.ClearColor = new Color(22, 92, 58);
        d.FillRect(new Vector2(40, 40), new Vector2(_w - 80, 260), new Color(0, 0, 0, 60), 0, 18);
        d.FillRect(new Vector2(36, 34), new Vector2(_w - 80, 260), new Color(250, 244, 230), 0, 18);
        d.Text("Scopa — àèéìíòóùú ÀÈÉÌÒÙ ñÑ ãõçâêô ¿¡ «»", new Vector2(60, 50), 32, new Color(40, 30, 20), bold: true);
        d.Text("Regular 18 px: The quick brown fox jumps over the lazy dog. Perché sì. ¿Dónde está? Não é só.", new Vector2(60, 100), 18, new Color(60, 50, 40));
        d.Text("Bold 14 px: settebello, primiera, denari, scopa!", new Vector2(60, 130), 14, new Color(180, 60, 30), bold: true);
        // Alpha falls from 255 to 105 while the radius grows from 0 to 30, past half the 48-pixel
        // height.
        for (int i = 0; i < 6; i++)
            d.FillRect(new Vector2(60 + i * 110, 170), new Vector2(96, 48), new Color(40, 110, 200, (byte)(255 - i * 30)), 0, i * 6);
        d.FillRect(new Vector2(760, 180), new Vector2(120, 60), new Color(230, 170, 40), (float)(_t * 40), 12);
        d.Image(_checker, new Vector2(920, 160), new Vector2(128, 128), Color.White, 15);
        d.Image(_checker, new Vector2(1080, 160), new Vector2(64, 64), new Color(120, 200, 255), 0, new Rect(0, 0, 32, 32));
        d.PushClip(new Rect(60, 330, 400, 200));
        d.FillRect(new Vector2(0, 0), new Vector2(_w, _h), new Color(255, 255, 255, 40));
        // Overlaps the outer clip only in x 200–460, y 330–420, so lines from i = 5 (y = 440) fall
        // outside.
        d.PushClip(new Rect(200, 300, 400, 120));
        for (int i = 0; i < 12; i++)
            d.Text($"clipped line {i} — nested clips intersect", new Vector2(70, 330 + i * 22), 18, Color.White);
        // Both clips must be popped, or the log and pointer mark below would be cut too.
        d.PopClip();
        d.PopClip();
        for (int i = 0; i < _log.Count; i++)
            d.Text(_log[i], new Vector2(520, 340 + i * 22), 16, new Color(255, 255, 255, 220));
        d.FillRect(_mouse - new Vector2(6, 6), new Vector2(12, 12), new Color(255, 220, 0), 0, 6);
    }
}
