using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Art;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

public class MenuScrollTests
{
    // A strip 200 wide, 100 + a period of 40 tall: the window shown is 200 × 100.
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.25, 30f)]
    [InlineData(0.5, 20f)]
    [InlineData(0.75, 10f)]
    [InlineData(1.0, 0f)]
    [InlineData(3.25, 30f)]
    [InlineData(-0.25, 10f)]
    public void The_window_slides_up_the_strip_by_the_offset_in_periods_and_wraps(double offset, float top)
    {
        var r = scroll.SourceAt(offset, 200, 140, 40, 2000, 1000);
        Assert.Equal(top, r.Y, 3);
        Assert.Equal((0f, 200f, 100f), (r.X, r.Width, r.Height));
    }

    [Theory]
    [InlineData(1000, 1000, 50f, 100f, 100f)]   // squarer than the strip: the middle of its width
    [InlineData(4000, 1000, 0f, 200f, 50f)]     // wider: the whole width, less height
    [InlineData(0, 0, 0f, 200f, 100f)]          // not laid out yet: the whole window
    public void The_window_keeps_the_pictures_pixels_square(float rectW, float rectH, float x, float w, float h)
    {
        var r = scroll.SourceAt(0, 200, 140, 40, rectW, rectH);
        Assert.Equal((x, w, h), (r.X, r.Width, r.Height));
        Assert.True(r.Y + r.Height <= 140 - 40 + 1e-3);
    }

    [Theory]
    [InlineData(0f)]      // every frame its own place
    [InlineData(0.5f)]    // half-pixel steps, the menu's own
    public void Over_time_the_pattern_drifts_down_smoothly_and_wraps_after_fifty_seconds(float quantum)
    {
        const int period = 40;
        var host = new HeadlessHost(1280, 720, loggerFactory: NullLoggerFactory.Instance);
        Image? img = null;
        scroll? drift = null;
        host.Scenes.Register("scroll_test", ctx =>
        {
            var node = new Node("scroll", ctx.Root) { AnchorMin = new(0, 0), AnchorMax = new(1, 1) };
            img = node.AddComponent<Image>();
            img.Picture = new Picture(128, 72 + period);
            var s = drift = node.AddComponent<scroll>();
            s.Period = period;
            s.Quantum = quantum;
        });
        host.Scenes.Load("scroll_test");

        // 0.02 periods a second: at 60 frames a second the window moves up the strip by 40 × 0.02 / 60 pixels a
        // frame (the pattern moves down the screen), through the wrap at 50 s.
        double step = period * 0.02 * host.FrameStep;
        float? last = null;
        int wraps = 0, moves = 0;
        for (int frame = 0; frame < 60 * 55; frame++)
        {
            // Someone is about (the drift stops after a while without input): a pointer move every second.
            if (frame % 60 == 0) host.PushInput(Scopa.Engine.Input.InputEvent.Move(new System.Numerics.Vector2(frame % 7, 1)));
            host.AdvanceFrames(1);
            float y = img!.Source.Y;
            Assert.InRange(y, 0, period - 1e-4f);
            double t = drift!.DriftSeconds;
            Assert.Equal(host.Clock.Time, t, 6);
            double exact = period * (1 - (t * 0.02 - Math.Floor(t * 0.02)));
            double off = Math.Abs(exact - y) % period;
            Assert.True(Math.Min(off, period - off) <= quantum / 2 + 1e-3, $"at {host.Clock.Time:F2} s: {y}, exactly {exact:F3}");
            if (last is { } l)
            {
                double moved = (l - y + period) % period;
                if (y > l && host.Clock.Time > 1) wraps++;   // the first move from 0 wraps too
                if (moved > 1e-6) moves++;
                if (quantum == 0) Assert.Equal(step, moved, 3);
                else Assert.True(moved < 1e-6 || Math.Abs(moved - quantum) < 1e-3, $"a jump of {moved} at {host.Clock.Time:F2} s");
            }
            last = y;
        }
        Assert.Equal(1, wraps);
        // Half-pixel steps over 55 s of a 0.8 pixel-a-second drift: about 88 moves, not one a frame.
        if (quantum > 0) Assert.InRange(moves, 80, 95);
    }
}

public class MenuBackgroundPictureTests
{
    [Theory]
    [InlineData(320, 180)]
    [InlineData(180, 320)]
    [InlineData(1280, 720)]
    public void The_suit_pattern_repeats_exactly_after_its_period(int w, int h)
    {
        int period = GamePictures.MenuPatternPeriod(w, h);
        var strip = GamePictures.MenuPattern(w, h);
        Assert.Equal((w, h + period), (strip.Width, strip.Height));

        int worst = 0, inked = 0;
        var px = strip.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int a = (y * w + x) * 4, b = ((y + period) * w + x) * 4;
                for (int k = 0; k < 4; k++) worst = Math.Max(worst, Math.Abs(px[a + k] - px[b + k]));
                if (px[a + 3] > 0) inked++;
            }
        Assert.True(worst <= 1, $"rows a period apart differ by up to {worst}");
        // Faint signs over part of the strip, not a wash over all of it.
        Assert.InRange(inked / (double)(w * h), 0.05, 0.6);
    }

    [Fact]
    public void The_felt_is_opaque_and_the_fans_leave_the_middle_clear()
    {
        var felt = GamePictures.MenuFelt(320, 180);
        for (int i = 3; i < felt.Pixels.Length; i += 4) Assert.Equal(255, felt.Pixels[i]);

        var fans = GamePictures.MenuFans(false, 320, 180);
        // The landscape fans sit at the sides; the middle, where the menu is, lets the pattern through.
        int mid = (90 * 320 + 160) * 4;
        Assert.True(fans.Pixels[mid + 3] < 40, $"alpha in the middle {fans.Pixels[mid + 3]}");
        Assert.True(fans.Pixels[(100 * 320 + 32) * 4 + 3] > 200, "a card of the left fan");
    }
}

public class MenuBackdropTests
{
    [Fact]
    public void The_first_frame_shows_the_felt_alone_and_the_pattern_and_fans_fade_in_after_it()
    {
        // Drawn beforehand, so the menu's own drawing finds them at once.
        var (w, h) = MenuBackdropPictures.SizeFor(portrait: false);
        GamePictures.MenuFelt(w, h);
        GamePictures.MenuPattern(w, h);
        GamePictures.MenuFans(false, w, h);

        using var f = new MenuFixture(1280, 720);
        f.Host.Scenes.Load(ScopaApp.MenuScene);
        // Even drawn already, the felt comes through a worker task, which a busy thread pool may not have run by
        // the first frame: the first frame is the one after it is ready.
        f.Node("felt").Parent!.GetComponent<MenuBackdrop>()!.Pictures.WaitForFelt(portrait: false, TimeSpan.FromSeconds(30));
        f.Host.AdvanceFrames(1);
        var felt = f.Node("felt").GetComponent<Image>()!;
        var fans = f.Node("fans").GetComponent<Image>()!;
        var pattern = f.Node("scroll").GetComponent<Image>()!;
        Assert.NotNull(felt.Picture);
        Assert.Equal(255, felt.Color.A);
        Assert.Null(fans.Picture);
        Assert.Null(pattern.Picture);

        Assert.True(f.Host.AdvanceUntil(() => fans.Picture is not null && pattern.Picture is not null, 30));
        Assert.True(fans.Color.A < 128, $"alpha {fans.Color.A} when the fans first show");
        f.Host.Advance(MenuBackdrop.FadeSeconds + 0.05);
        Assert.Equal((255, 255), (fans.Color.A, pattern.Color.A));
    }

    [Fact]
    public void The_pattern_stops_drifting_while_nobody_touches_the_app_and_goes_on_from_there()
    {
        using var f = new MenuFixture(1280, 720);
        f.Host.Scenes.Load(ScopaApp.MenuScene);
        var drift = f.Node("scroll").GetComponent<scroll>()!;
        f.Host.Advance(scroll.DriftAfterInputSeconds + 1);
        double stopped = drift.DriftSeconds;
        Assert.InRange(stopped, scroll.DriftAfterInputSeconds - 0.1, scroll.DriftAfterInputSeconds + 0.1);
        f.Host.Advance(30);
        Assert.Equal(stopped, drift.DriftSeconds);

        f.Host.PushInput(Scopa.Engine.Input.InputEvent.Move(new System.Numerics.Vector2(10, 10)));
        f.Host.Advance(2);
        Assert.InRange(drift.DriftSeconds, stopped + 1.9, stopped + 2.1);
    }
}
