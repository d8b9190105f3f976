using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Art;

namespace Scopa.Game.Lobby;

/// <summary>
/// A scrolling background: every frame the picture of the <see cref="Image"/> on the same node is shown from an
/// offset of (0, t × <see cref="speed"/>), t the seconds it has drifted (it pauses while nobody touches the app). The offset counts in repeats of the
/// picture (1 is one whole period of it), like a texture offset; the picture is a strip one
/// <see cref="Period"/> taller than the window shown, repeating every period, so the window wraps without a seam.
/// The content drifts down the screen as the offset grows.
/// </summary>
#pragma warning disable CS8981 // the component keeps the name the menu's design gives it
public sealed class scroll : Component
#pragma warning restore CS8981
{
    public float speed = 0.02f;

    /// <summary>Pixels of the picture after which it repeats from top to bottom; 0 keeps the picture still.</summary>
    public int Period { get; set; }

    /// <summary>
    /// The window moves in steps of this many pixels of the picture. Half a pixel is below what the eye sees in a
    /// slow drift, and the frames in between draw the same picture, which the window need not draw again.
    /// </summary>
    public float Quantum { get; set; } = 0.5f;

    /// <summary>
    /// Seconds without any input after which the drift stops where it is, so that a menu left alone draws nothing
    /// new and the window rests; the first input moves it on from there.
    /// </summary>
    public const double DriftAfterInputSeconds = 20;

    private double _drift, _sinceInput;
    private Scopa.Engine.Hosting.EngineHost? _host;

    protected override void OnEnable()
    {
        _host = Host;
        _host.Input.Processed += Heard;
    }

    protected override void OnDisable()
    {
        if (_host is not null) _host.Input.Processed -= Heard;
        _host = null;
    }

    private void Heard(Scopa.Engine.Input.InputEvent e) => _sinceInput = 0;

    /// <summary>Seconds the pattern has drifted for (the clock of the offset).</summary>
    public double DriftSeconds => _drift;

    protected override void LateUpdate()
    {
        _sinceInput += Time.DeltaTime;
        if (_sinceInput < DriftAfterInputSeconds) _drift += Time.DeltaTime;
        if (Node.GetComponent<Image>() is not { Picture: { } pic } img) return;
        var size = Node.LocalRect.Size;
        var source = SourceAt(_drift * speed, pic.Width, pic.Height, Period, size.X, size.Y);
        if (Quantum > 0 && Period > 0)
            source = source with { Y = MathF.Round(source.Y / Quantum) * Quantum % Period };
        img.Source = source;
    }

    /// <summary>
    /// The region of a <paramref name="width"/> × <paramref name="height"/> strip to show at an offset, for a
    /// rectangle of the given shape: as much of the strip's width as the shape allows, the height that keeps the
    /// strip's proportions, starting <c>(1 − frac(offset)) × period</c> pixels down (0 for a whole offset).
    /// </summary>
    public static Rect SourceAt(double offset, int width, int height, int period, float rectWidth, float rectHeight)
    {
        if (width <= 0 || height <= 0) return default;
        period = Math.Clamp(period, 0, height - 1);
        double frac = offset - Math.Floor(offset);
        float y = frac == 0 || period == 0 ? 0 : (float)(period * (1 - frac));
        // The shown window keeps the picture's pixels square; a period's room below it is kept for the slide.
        float viewHeight = height - period;
        float w = width, h = viewHeight;
        if (rectWidth > 0 && rectHeight > 0)
        {
            h = width * rectHeight / rectWidth;
            if (h > viewHeight)
            {
                h = viewHeight;
                w = viewHeight * rectWidth / rectHeight;
            }
        }
        return new Rect((width - w) / 2, y, w, h);
    }
}

/// <summary>
/// The menu's background pictures for both screen shapes: the felt, the drifting suit pattern and the fans of cards.
/// Each is drawn on a worker thread the first time its shape is asked for, so the screen is built and shown while
/// they are drawn; until then it has none.
/// </summary>
public sealed class MenuBackdropPictures
{
    /// <summary>Pixel size the background is drawn at for a shape; the window stretches it to the screen.</summary>
    public static (int W, int H) SizeFor(bool portrait) => portrait ? (720, 1280) : (1280, 720);

    private readonly Task<Picture>?[] _felt = new Task<Picture>?[2], _pattern = new Task<Picture>?[2], _fans = new Task<Picture>?[2];

    /// <summary>Starts drawing the pictures of one shape (nothing if they are drawn or being drawn).</summary>
    public void Start(bool portrait)
    {
        int i = portrait ? 1 : 0;
        var (w, h) = SizeFor(portrait);
        _felt[i] ??= Task.Run(() => GamePictures.MenuFelt(w, h));
        _pattern[i] ??= Task.Run(() => GamePictures.MenuPattern(w, h));
        _fans[i] ??= Task.Run(() => GamePictures.MenuFans(portrait, w, h));
    }

    public Picture? Felt(bool portrait) => Done(_felt[portrait ? 1 : 0]);
    public Picture? Pattern(bool portrait) => Done(_pattern[portrait ? 1 : 0]);
    public Picture? Fans(bool portrait) => Done(_fans[portrait ? 1 : 0]);

    /// <summary>Pixels after which the pattern of a shape repeats.</summary>
    public static int PatternPeriod(bool portrait)
    {
        var (w, h) = SizeFor(portrait);
        return GamePictures.MenuPatternPeriod(w, h);
    }

    /// <summary>Waits up to <paramref name="timeout"/> for every picture of a shape that has been started.</summary>
    public bool Wait(bool portrait, TimeSpan timeout)
    {
        int i = portrait ? 1 : 0;
        var tasks = new[] { _felt[i], _pattern[i], _fans[i] }.OfType<Task<Picture>>().ToArray();
        try
        {
            return Task.WaitAll(tasks, timeout);
        }
        catch (AggregateException)
        {
            // A picture that failed to draw stays missing; the plain fill under it shows instead.
            return true;
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the felt of a shape.</summary>
    public void WaitForFelt(bool portrait, TimeSpan timeout)
    {
        try
        {
            _felt[portrait ? 1 : 0]?.Wait(timeout);
        }
        catch (AggregateException)
        {
        }
    }

    private static Picture? Done(Task<Picture>? task) => task is { IsCompletedSuccessfully: true } ? task.Result : null;
}

/// <summary>
/// Puts the background pictures of the screen's shape on the felt, pattern and fans layers as they become ready.
/// The felt shows from the first frame when it is ready by then; the pattern and the fans, and anything drawn
/// later, fade in. When the shape changes, the old pictures stay until the new ones are drawn.
/// </summary>
public sealed class MenuBackdrop : Component
{
    public const float FadeSeconds = 0.35f;

    public Image? FeltLayer, PatternLayer, FansLayer;
    public MenuBackdropPictures Pictures { get; set; } = new();

    public bool Portrait { get; private set; }

    private readonly double[] _shownAt = [double.NaN, double.NaN, double.NaN];
    private bool _framed;

    /// <summary>Shows the pictures for a shape, starting to draw them if need be.</summary>
    public void Show(bool portrait)
    {
        Portrait = portrait;
        Pictures.Start(portrait);
        Refresh(feltOnly: !_framed);
    }

    /// <summary>True once every layer shows the pictures of the current shape.</summary>
    public bool Ready =>
        Layer(FeltLayer, Pictures.Felt(Portrait)) && Layer(PatternLayer, Pictures.Pattern(Portrait)) && Layer(FansLayer, Pictures.Fans(Portrait));

    private static bool Layer(Image? img, Picture? pic) => img is null || (pic is not null && img.Picture == pic);

    protected override void Update()
    {
        // The first frame shows the felt alone: the window then has one large picture to take in rather than
        // three, and the pattern and the fans fade in from the next frame on.
        Refresh(feltOnly: !_framed);
        _framed = true;
    }

    /// <summary>Places the pictures that are ready (the felt alone if <paramref name="feltOnly"/>) and moves the
    /// fades on.</summary>
    public void Refresh(bool feltOnly = false)
    {
        Place(0, FeltLayer, Pictures.Felt(Portrait));
        if (feltOnly) return;
        if (Place(1, PatternLayer, Pictures.Pattern(Portrait)) && PatternLayer?.Node.GetComponent<scroll>() is { } s)
            s.Period = MenuBackdropPictures.PatternPeriod(Portrait);
        Place(2, FansLayer, Pictures.Fans(Portrait));
    }

    private bool Place(int layer, Image? img, Picture? pic)
    {
        if (img is null) return false;
        bool placed = false;
        if (pic is not null && img.Picture != pic)
        {
            if (img.Picture is null)
                _shownAt[layer] = _framed && Node.Host is { } h ? h.Clock.Time : double.NegativeInfinity;
            img.Picture = pic;
            placed = true;
        }
        double at = _shownAt[layer];
        float alpha = img.Picture is null ? 0
            : double.IsNaN(at) || double.IsNegativeInfinity(at) || Node.Host is not { } host ? 1
            : (float)Math.Clamp((host.Clock.Time - at) / FadeSeconds, 0, 1);
        img.Color = Color.White.WithAlpha((byte)MathF.Round(alpha * 255));
        return placed;
    }
}
