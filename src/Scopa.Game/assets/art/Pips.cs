/*
 * Paints one suit sign at a time, in the Latin or French shapes, in coordinates from about -0.5 to
 * 0.5. Draw and DrawStraightSword go through Scoped, which moves, turns and scales the canvas and
 * sets the outline weight for the thread; Sign then chooses a painter by the pack's family and the
 * suit. The painters place nothing themselves, so a direct call needs a canvas already scaled to
 * the unit box. Within each painter the order of calls matters, since later parts hide the ends of
 * earlier ones. FrenchPath and StarPath only build outlines, which the caller must dispose.
 */
using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>
/// Single suit signs drawn in a unit box (one unit tall, centred on the origin, y down); <see cref="Draw"/> places
/// one on the card. Outline widths are in the same unit, so a sign reads the same at every size.
/// </summary>
internal static class Pips
{
    /// <summary>Outline width in the unit box; thinner for large signs, so an ace is not drawn in heavy lines.</summary>
    private static float W => 0.04f * (_weight > 0 ? _weight : 1);
    /// <summary>
    /// Set by Scoped for the length of one sign. Each thread has its own copy, so cards painted in
    /// parallel do not disturb each other. Outside Scoped it is 0, which W reads as full weight,
    /// giving 0.04.
    /// </summary>
    [ThreadStatic] private static float _weight;

    /// <summary>
    /// The sign is centred on (x, y), and size is the height of its unit box in the canvas's units.
    /// </summary>
    public static void Draw(SKCanvas c, DeckStyle s, Suit suit, float x, float y, float size, float degrees = 0) =>
        Scoped(c, x, y, size, degrees, () => Sign(c, s, suit));

    /// <summary>The straight short sword whatever the pack's own sword, e.g. down the middle of an oval of sabres.</summary>
    public static void DrawStraightSword(SKCanvas c, DeckStyle s, float x, float y, float size) =>
        Scoped(c, x, y, size, 0, () => Sword(c, s));

    /// <summary>
    /// Runs the painter with the unit box mapped onto the card, then puts back both the canvas and
    /// the weight.
    /// </summary>
    private static void Scoped(SKCanvas c, float x, float y, float size, float degrees, Action draw)
    {
        // The earlier weight is kept so that a sign drawn within another one hands back the outer
        // value.
        float before = _weight;
        // Up to size 44 the outline grows with the sign; beyond that the weight falls as the size
        // rises, holding it at 0.04 × 44 = 1.76. A sword of size 118 gets weight 0.37, so W is
        // about 0.015. The lower limit of 0.3 takes over from about size 147, where outlines grow
        // again.
        _weight = Math.Clamp(44f / size, 0.3f, 1f);
        c.Save();
        // Move, turn, scale, in this order: the turn is then about the sign's own centre, and (x,
        // y) is not affected by the scale.
        c.Translate(x, y);
        if (degrees != 0) c.RotateDegrees(degrees);
        c.Scale(size);
        // The finally block runs even when a painter throws, so the canvas stack stays balanced
        // and the weight does not leak into the next sign.
        try { draw(); }
        finally
        {
            c.Restore();
            _weight = before;
        }
    }

    public static void Sign(SKCanvas c, DeckStyle s, Suit suit)
    {
        // French packs leave here, before the coin, cup and sword kinds of the style are looked
        // at.
        if (s.Family == SuitFamily.French)
        {
            French(c, s, suit);
            return;
        }
        switch (suit)
        {
            case Suit.Denar: Coin(c, s, s.Coin); break;
            case Suit.Coppe: Cup(c, s, s.Cup); break;
            case Suit.Spade:
                // North Italian packs get the sabre whatever their sword kind says; Sword reads
                // that kind for the others.
                if (s.Family == SuitFamily.NorthItalian) Sabre(c, s); else Sword(c, s);
                break;
            default:
                if (s.Family == SuitFamily.NorthItalian) Baton(c, s); else Club(c, s);
                break;
        }
    }

    /// <summary>
    /// Paints a gold disc, a design chosen by kind, and a shine over both. Only the outer rim uses
    /// W; the inner lines have fixed widths, so they keep their proportion to the coin at every
    /// size.
    /// </summary>
    public static void Coin(SKCanvas c, DeckStyle s, CoinKind kind)
    {
        var ink = s.Ink;
        Ink.Circle(c, 0, 0, 0.48f, s.Gold, ink, W);
        switch (kind)
        {
            case CoinKind.Rosette:
                Ink.Circle(c, 0, 0, 0.37f, Ink.Light(s.Gold, 0.25f), ink, 0.025f);
                for (int i = 0; i < 8; i++)
                {
                    c.Save();
                    // Turning the canvas lets one upright petal serve for all eight. It spans 0.07
                    // to 0.33 from the centre, so it stays within the 0.37 disc, and the 0.09 disc
                    // painted afterwards covers the inner tips.
                    c.RotateDegrees(i * 45);
                    Ink.Oval(c, 0, -0.2f, 0.07f, 0.13f, i % 2 == 0 ? s.Red : s.Green, ink, 0.02f);
                    c.Restore();
                }
                Ink.Circle(c, 0, 0, 0.09f, s.Red, ink, 0.02f);
                break;
            case CoinKind.Star:
                // The inner corners of this star lie at 0.25, so the 0.2 disc that follows leaves
                // a red border all round it.
                using (var star = StarPath(16, 0.42f, 0.25f)) Ink.Shape(c, star, s.Red, ink, 0.022f);
                Ink.Circle(c, 0, 0, 0.2f, Ink.Light(s.Gold, 0.2f), ink, 0.022f);
                using (var star = StarPath(8, 0.17f, 0.08f)) Ink.Shape(c, star, s.Green, ink, 0.015f);
                break;
            case CoinKind.Rings:
                // Discs are stacked from large to small, and what stays visible of each is a ring:
                // red from 0.39 to 0.29, ink to 0.2, gold to 0.08. Another order would hide the
                // smaller ones.
                Ink.Circle(c, 0, 0, 0.39f, s.Red, ink, 0.02f);
                Ink.Circle(c, 0, 0, 0.29f, ink, ink, 0f);
                Ink.Circle(c, 0, 0, 0.2f, s.Gold, ink, 0.02f);
                Ink.Circle(c, 0, 0, 0.08f, s.Red, ink, 0.02f);
                break;
            case CoinKind.Sun:
                for (int i = 0; i < 12; i++)
                {
                    c.Save();
                    c.RotateDegrees(i * 30);
                    // The base of each ray is at 0.2, just inside the 0.21 face disc drawn after
                    // the loop, so the rays seem to grow from behind the face.
                    using var ray = Ink.Poly(-0.07f, -0.2f, 0, -0.41f, 0.07f, -0.2f);
                    Ink.Shape(c, ray, i % 2 == 0 ? s.Red : s.Blue, ink, 0.015f);
                    c.Restore();
                }
                Ink.Circle(c, 0, 0, 0.21f, Ink.Light(s.Gold, 0.3f), ink, 0.022f);
                Ink.Circle(c, -0.07f, -0.04f, 0.025f, ink, ink, 0);
                Ink.Circle(c, 0.07f, -0.04f, 0.025f, ink, ink, 0);
                using (var smile = new SKPath())
                {
                    smile.MoveTo(-0.08f, 0.06f);
                    smile.QuadTo(0, 0.13f, 0.08f, 0.06f);
                    Ink.PathStroke(c, smile, ink, 0.022f);
                }
                break;
            case CoinKind.Flower:
                Ink.Circle(c, 0, 0, 0.37f, Ink.Light(s.Gold, 0.2f), ink, 0.02f);
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3;
                    // Sine for x and minus cosine for y start the first petal at the top and go
                    // clockwise. Neighbouring centres are 0.19 apart with radius 0.11, so the
                    // petals overlap slightly.
                    Ink.Circle(c, 0.19f * MathF.Sin(a), -0.19f * MathF.Cos(a), 0.11f, s.Green, ink, 0.02f);
                }
                Ink.Circle(c, 0, 0, 0.1f, s.Red, ink, 0.02f);
                break;
            case CoinKind.Ornament:
                Ink.Circle(c, 0, 0, 0.38f, s.Red, ink, 0.02f);
                using (var d = Ink.Poly(0, -0.34f, 0.34f, 0, 0, 0.34f, -0.34f, 0)) Ink.Shape(c, d, s.Gold, ink, 0.02f);
                Ink.Circle(c, 0, 0, 0.12f, s.Blue, ink, 0.02f);
                for (int i = 0; i < 4; i++)
                {
                    // Starting at 45 degrees puts the dots over the middle of the diamond's sides,
                    // which are about 0.24 from the centre, rather than at its corners.
                    float a = MathF.PI / 4 + i * MathF.PI / 2;
                    Ink.Circle(c, 0.27f * MathF.Cos(a), 0.27f * MathF.Sin(a), 0.04f, s.Gold, ink, 0.015f);
                }
                break;
            default: // Oro
                Ink.Circle(c, 0, 0, 0.38f, Ink.Light(s.Gold, 0.15f), ink, 0.02f);
                Ink.Circle(c, 0, 0, 0.27f, s.Gold, ink, 0.02f);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    // The eight ticks run from 0.28 to 0.37 and so fill the band between the 0.27
                    // and 0.38 discs without crossing either.
                    Ink.Stroke(c, 0.28f * MathF.Cos(a), 0.28f * MathF.Sin(a), 0.37f * MathF.Cos(a), 0.37f * MathF.Sin(a), ink, 0.02f);
                }
                Ink.Circle(c, 0, 0, 0.1f, s.Red, ink, 0.02f);
                break;
        }
        // a soft highlight on the upper left
        using var hl = Ink.Fill(SKColors.White.WithAlpha(60));
        c.DrawOval(new SKRect(-0.36f, -0.42f, 0.02f, -0.16f), hl);
    }

    /// <summary>
    /// Builds every cup from the same parts, with proportions set by kind. Painting goes from back
    /// to front: handles or lid, stem, foot, knob, bowl, rim.
    /// </summary>
    public static void Cup(SKCanvas c, DeckStyle s, CupKind kind)
    {
        var ink = s.Ink;
        float bowlW, bowlTop, bowlBottom, footW, stemW;
        SKColor band;
        // Widths are half widths measured from the middle line, and y points down, so a bowlTop of
        // -0.5 is the very top of the box. Kinds not named here, Amphora among them, take the
        // default proportions.
        switch (kind)
        {
            case CupKind.Goblet: bowlW = 0.22f; bowlTop = -0.5f; bowlBottom = -0.02f; footW = 0.24f; stemW = 0.035f; band = s.Blue; break;
            case CupKind.Copa: bowlW = 0.34f; bowlTop = -0.4f; bowlBottom = 0.02f; footW = 0.3f; stemW = 0.06f; band = s.Red; break;
            case CupKind.Urn: bowlW = 0.3f; bowlTop = -0.36f; bowlBottom = 0.04f; footW = 0.26f; stemW = 0.05f; band = s.Green; break;
            case CupKind.Lidded: bowlW = 0.29f; bowlTop = -0.3f; bowlBottom = 0; footW = 0.26f; stemW = 0.045f; band = s.Blue; break;
            default: bowlW = 0.31f; bowlTop = -0.44f; bowlBottom = -0.02f; footW = 0.27f; stemW = 0.045f; band = s.Red; break;
        }
        // Handles are painted before the bowl, so their lower ends at half the bowl's width vanish
        // behind it. The gold stroke over the wider ink one leaves an outline of 0.0125 on each
        // side.
        if (kind == CupKind.Amphora)
            for (int side = -1; side <= 1; side += 2)
                using (var handle = new SKPath())
                {
                    handle.MoveTo(side * bowlW * 0.9f, bowlTop + 0.06f);
                    handle.CubicTo(side * (bowlW + 0.16f), bowlTop + 0.02f, side * (bowlW + 0.14f), bowlTop + 0.26f, side * bowlW * 0.5f, bowlTop + 0.34f);
                    Ink.PathStroke(c, handle, s.Ink, 0.06f);
                    Ink.PathStroke(c, handle, s.Gold, 0.035f);
                }
        if (kind == CupKind.Lidded)
        {
            using var lid = new SKPath();
            // Angles run clockwise from the right, so 180 plus a sweep of 180 is the upper half of
            // the oval. Its flat lower edge lies 0.01 above the bowl's top, where the rim oval
            // painted last covers it.
            lid.AddArc(new SKRect(-bowlW, bowlTop - 0.17f, bowlW, bowlTop + 0.15f), 180, 180);
            lid.Close();
            Ink.Shape(c, lid, s.Gold, s.Ink, W * 0.8f);
            Ink.Stroke(c, -bowlW * 0.6f, bowlTop - 0.06f, bowlW * 0.6f, bowlTop - 0.06f, s.Red, 0.03f);
            Ink.Circle(c, 0, bowlTop - 0.2f, 0.045f, s.Red, s.Ink, 0.02f);
        }
        // One closed outline, mirrored about x = 0, that serves three times below: as fill, as
        // clip and as final line. A change of shape therefore carries over to all three.
        using var bowl = new SKPath();
        bowl.MoveTo(-bowlW, bowlTop);
        if (kind == CupKind.Urn)
        {
            // The first control point pulls the side in to form a neck and the second pushes it
            // out past the rim to form the belly.
            bowl.CubicTo(-bowlW * 0.5f, bowlTop + 0.1f, -bowlW * 1.25f, bowlTop + 0.22f, -bowlW * 0.7f, bowlBottom - 0.04f);
            bowl.QuadTo(0, bowlBottom + 0.03f, bowlW * 0.7f, bowlBottom - 0.04f);
            bowl.CubicTo(bowlW * 1.25f, bowlTop + 0.22f, bowlW * 0.5f, bowlTop + 0.1f, bowlW, bowlTop);
        }
        else if (kind == CupKind.Goblet)
        {
            bowl.CubicTo(-bowlW, bowlTop + 0.25f, -bowlW * 0.6f, bowlBottom, 0, bowlBottom);
            bowl.CubicTo(bowlW * 0.6f, bowlBottom, bowlW, bowlTop + 0.25f, bowlW, bowlTop);
        }
        else
        {
            bowl.CubicTo(-bowlW, bowlTop + 0.3f, -bowlW * 0.45f, bowlBottom, 0, bowlBottom);
            bowl.CubicTo(bowlW * 0.45f, bowlBottom, bowlW, bowlTop + 0.3f, bowlW, bowlTop);
        }
        bowl.Close();
        // stem and foot first, the bowl over them
        Ink.Box(c, new SKRect(-stemW, bowlBottom - 0.02f, stemW, 0.34f), s.Gold, ink, W * 0.7f);
        using (var foot = new SKPath())
        {
            // The foot starts 1.4 times as wide as the stem at 0.3 and flares to footW at 0.48,
            // hiding the stem's end at 0.34.
            foot.MoveTo(-stemW * 1.4f, 0.3f);
            foot.LineTo(stemW * 1.4f, 0.3f);
            foot.CubicTo(footW * 0.4f, 0.38f, footW, 0.41f, footW, 0.48f);
            foot.LineTo(-footW, 0.48f);
            foot.CubicTo(-footW, 0.41f, -footW * 0.4f, 0.38f, -stemW * 1.4f, 0.3f);
            foot.Close();
            Ink.Shape(c, foot, s.Gold, ink, W * 0.8f);
        }
        // The knob's width follows the stem: for Copa its half width is 0.06 × 2.4 = 0.144.
        Ink.Oval(c, 0, 0.14f, stemW * 2.4f, 0.055f, band, ink, W * 0.6f);
        // Filled without an outline for now, because the band and the shine would paint over the
        // line's inner half; the line follows after them.
        using (var f = Ink.Fill(s.Gold)) c.DrawPath(bowl, f);
        c.Save();
        // The band's rectangle is as wide as the whole unit box, and this clip trims it to the
        // curve of the bowl. Restore has to come before the outline, or the line's outer half
        // would be cut away.
        c.ClipPath(bowl, antialias: true);
        // The band starts 42 percent of the way down the bowl: for Copa, -0.4 + 0.42 × 0.42 gives
        // about -0.224.
        float by = bowlTop + (bowlBottom - bowlTop) * 0.42f;
        using (var f = Ink.Fill(band)) c.DrawRect(new SKRect(-0.5f, by, 0.5f, by + 0.09f), f);
        using (var f = Ink.Fill(SKColors.White.WithAlpha(70))) c.DrawRect(new SKRect(-bowlW * 0.75f, bowlTop, -bowlW * 0.45f, bowlBottom), f);
        c.Restore();
        using (var st = Ink.Line(ink, W)) c.DrawPath(bowl, st);
        // The darker oval reads as the cup's opening and hides the straight top edge of the bowl.
        Ink.Oval(c, 0, bowlTop, bowlW, 0.05f, Ink.Dark(s.Gold, 0.25f), ink, W * 0.8f);
    }

    /// <summary>A short sword, point up, in the pack's own shape.</summary>
    public static void Sword(SKCanvas c, DeckStyle s)
    {
        var ink = s.Ink;
        // Each kind is painted from the blade down to the pommel, so that the later parts of the
        // hilt lie over the earlier ones. Tips stay at -0.5, which keeps all kinds the same height
        // on the card.
        switch (s.Sword)
        {
            case SwordKind.Broad:
                using (var blade = Ink.Poly(0, -0.5f, 0.085f, -0.36f, 0.075f, 0.16f, -0.075f, 0.16f, -0.085f, -0.36f))
                    Ink.Shape(c, blade, s.Steel, ink, W * 0.8f);
                Ink.Stroke(c, 0, -0.38f, 0, 0.12f, Ink.Dark(s.Steel, 0.3f), 0.016f);
                using (var guard = new SKPath())
                {
                    guard.MoveTo(-0.16f, 0.25f);
                    // Both curves rise towards the middle, which makes a crescent with drooping
                    // ends: its upper edge is at 0.25 on the sides and at 0.19 in the centre.
                    guard.QuadTo(0, 0.13f, 0.16f, 0.25f);
                    guard.LineTo(0.15f, 0.28f);
                    guard.QuadTo(0, 0.19f, -0.15f, 0.28f);
                    guard.Close();
                    Ink.Shape(c, guard, s.Gold, ink, W * 0.7f);
                }
                Ink.Box(c, new SKRect(-0.045f, 0.2f, 0.045f, 0.41f), s.Wood, ink, W * 0.7f, 0.02f);
                Ink.Circle(c, 0, 0.44f, 0.07f, s.Gold, ink, W * 0.7f);
                break;
            case SwordKind.Curved:
                using (var blade = new SKPath())
                {
                    blade.MoveTo(-0.05f, 0.17f);
                    // Both edges lead to a tip at x = 0.07 instead of 0, and this offset is what
                    // makes the blade look bent.
                    blade.QuadTo(-0.07f, -0.2f, 0.07f, -0.5f);
                    blade.QuadTo(0.06f, -0.2f, 0.055f, 0.17f);
                    blade.Close();
                    Ink.Shape(c, blade, s.Steel, ink, W * 0.8f);
                }
                Ink.Box(c, new SKRect(-0.15f, 0.17f, 0.15f, 0.235f), s.Gold, ink, W * 0.7f, 0.03f);
                Ink.Box(c, new SKRect(-0.04f, 0.235f, 0.04f, 0.42f), s.Blue, ink, W * 0.7f, 0.02f);
                Ink.Circle(c, 0, 0.45f, 0.055f, s.Gold, ink, W * 0.7f);
                using (var tassel = Ink.Poly(0.04f, 0.44f, 0.12f, 0.5f, 0.09f, 0.5f, 0.04f, 0.47f)) Ink.Shape(c, tassel, s.Red, ink, 0.012f);
                break;
            case SwordKind.Rapier:
                using (var blade = Ink.Poly(0, -0.5f, 0.03f, -0.44f, 0.03f, 0.17f, -0.03f, 0.17f, -0.03f, -0.44f))
                    Ink.Shape(c, blade, s.Steel, ink, W * 0.7f);
                using (var cup = new SKPath())
                {
                    // A sweep from 0 to 180 degrees is the lower half of the oval, a bowl from y =
                    // 0.19 to 0.3. The crossbar painted later at 0.19 covers its flat top, and the
                    // grip starts at 0.3, where the bowl ends.
                    cup.AddArc(new SKRect(-0.13f, 0.08f, 0.13f, 0.3f), 0, 180);
                    cup.Close();
                    Ink.Shape(c, cup, s.Gold, ink, W * 0.7f);
                }
                using (var bow = new SKPath())
                {
                    bow.MoveTo(0.12f, 0.2f);
                    // The knuckle bow runs from the right of the cup down to the pommel, whose
                    // disc is painted later and hides the end.
                    bow.QuadTo(0.2f, 0.4f, 0.02f, 0.46f);
                    Ink.PathStroke(c, bow, ink, 0.04f);
                    Ink.PathStroke(c, bow, s.Gold, 0.022f);
                }
                Ink.Stroke(c, -0.15f, 0.19f, 0.15f, 0.19f, ink, 0.05f);
                Ink.Stroke(c, -0.15f, 0.19f, 0.15f, 0.19f, s.Gold, 0.03f);
                Ink.Box(c, new SKRect(-0.032f, 0.3f, 0.032f, 0.43f), s.Red, ink, W * 0.6f, 0.02f);
                Ink.Circle(c, 0, 0.455f, 0.045f, s.Gold, ink, W * 0.6f);
                break;
            case SwordKind.Espada:
                using (var blade = Ink.Poly(0, -0.5f, 0.06f, -0.42f, 0.06f, 0.17f, -0.06f, 0.17f, -0.06f, -0.42f))
                    Ink.Shape(c, blade, s.Steel, ink, W * 0.8f);
                Ink.Stroke(c, 0, -0.42f, 0, 0.13f, Ink.Dark(s.Steel, 0.3f), 0.014f);
                using (var q = new SKPath())
                {
                    // S-shaped quillons
                    q.MoveTo(-0.16f, 0.13f);
                    // The two curves meet at (0, 0.2) with control points at (-0.15, 0.22) and
                    // (0.15, 0.18). These three points lie on one line, so the S has no kink;
                    // moving one control point means moving the other to match.
                    q.QuadTo(-0.15f, 0.22f, 0, 0.2f);
                    q.QuadTo(0.15f, 0.18f, 0.16f, 0.27f);
                    Ink.PathStroke(c, q, ink, 0.06f);
                    Ink.PathStroke(c, q, s.Gold, 0.035f);
                }
                Ink.Box(c, new SKRect(-0.04f, 0.22f, 0.04f, 0.41f), s.Blue, ink, W * 0.7f, 0.02f);
                Ink.Circle(c, 0, 0.445f, 0.065f, s.Gold, ink, W * 0.7f);
                break;
            default:
                using (var blade = Ink.Poly(0, -0.5f, 0.055f, -0.4f, 0.055f, 0.17f, -0.055f, 0.17f, -0.055f, -0.4f))
                    Ink.Shape(c, blade, s.Steel, ink, W * 0.8f);
                Ink.Stroke(c, 0, -0.4f, 0, 0.13f, Ink.Dark(s.Steel, 0.3f), 0.014f);
                Ink.Box(c, new SKRect(-0.15f, 0.17f, 0.15f, 0.235f), s.Gold, ink, W * 0.7f, 0.03f);
                // The red knobs cover the two ends of the crossguard, so they have to follow it.
                Ink.Circle(c, -0.15f, 0.2f, 0.04f, s.Red, ink, 0.02f);
                Ink.Circle(c, 0.15f, 0.2f, 0.04f, s.Red, ink, 0.02f);
                Ink.Box(c, new SKRect(-0.04f, 0.235f, 0.04f, 0.42f), s.Red, ink, W * 0.7f, 0.02f);
                Ink.Circle(c, 0, 0.45f, 0.055f, s.Gold, ink, W * 0.7f);
                break;
        }
    }

    /// <summary>A curved sabre, point up, bending to the right.</summary>
    public static void Sabre(SKCanvas c, DeckStyle s)
    {
        var ink = s.Ink;
        using var blade = new SKPath();
        blade.MoveTo(-0.05f, 0.17f);
        // Both edges end in a tip at x = 0.12, further right than on the curved kind in Sword. The
        // control points lie left of the tip, which gives the backward sweep.
        blade.QuadTo(-0.12f, -0.2f, 0.12f, -0.5f);
        blade.QuadTo(0.04f, -0.18f, 0.05f, 0.17f);
        blade.Close();
        Ink.Shape(c, blade, s.Steel, ink, W * 0.8f);
        Ink.Box(c, new SKRect(-0.18f, 0.17f, 0.18f, 0.23f), s.Gold, ink, W * 0.7f, 0.03f);
        Ink.Box(c, new SKRect(-0.04f, 0.23f, 0.04f, 0.42f), s.Blue, ink, W * 0.7f, 0.02f);
        Ink.Circle(c, 0, 0.45f, 0.05f, s.Gold, ink, W * 0.7f);
    }

    /// <summary>A rough knotty cudgel, thick end up, with the stubs of cut branches.</summary>
    public static void Club(SKCanvas c, DeckStyle s)
    {
        var ink = s.Ink;
        var wood = s.ClubWood;
        // branch stubs behind the trunk, their cut ends lighter
        foreach (var (x, y, deg) in new[] { (-0.085f, -0.17f, -55f), (0.075f, 0.03f, 50f), (-0.065f, 0.24f, -60f) })
        {
            c.Save();
            // The origin moves to the point where the branch leaves the trunk, so the turn swings
            // the stub about its root. The first stub, turned by -55 degrees, ends near (-0.167,
            // -0.227), up and to the left.
            c.Translate(x, y);
            c.RotateDegrees(deg);
            Ink.Box(c, new SKRect(-0.032f, -0.1f, 0.032f, 0.02f), wood, ink, W * 0.6f, 0.02f);
            Ink.Oval(c, 0, -0.1f, 0.032f, 0.016f, Ink.Light(wood, 0.45f), ink, W * 0.4f);
            c.Restore();
        }
        // knobs where twigs were cut back, standing out of the outline
        foreach (var (x, y, r) in new[] { (-0.092f, -0.27f, 0.032f), (0.09f, -0.12f, 0.03f), (-0.07f, 0.1f, 0.026f), (0.06f, 0.3f, 0.022f) })
            Ink.Circle(c, x, y, r, Ink.Dark(wood, 0.1f), ink, W * 0.6f);
        // The trunk comes after stubs and knobs and covers their inner parts, which leaves just
        // the outer parts showing. Its half width grows from 0.045 at the foot to 0.105 near the
        // top.
        using var body = new SKPath();
        body.MoveTo(-0.045f, 0.47f);
        body.CubicTo(-0.06f, 0.2f, -0.1f, -0.1f, -0.105f, -0.38f);
        body.CubicTo(-0.1f, -0.52f, 0.1f, -0.52f, 0.105f, -0.38f);
        body.CubicTo(0.1f, -0.1f, 0.06f, 0.2f, 0.045f, 0.47f);
        body.QuadTo(0, 0.52f, -0.045f, 0.47f);
        body.Close();
        // The gradient runs across the trunk, light on the left and dark on the right, over about
        // its full width. It is set in the sign's own coordinates, so the shading turns along with
        // a tilted club.
        using (var shade = new SKPaint
               {
                   IsAntialias = true,
                   Shader = SKShader.CreateLinearGradient(new SKPoint(-0.1f, 0), new SKPoint(0.1f, 0),
                       [Ink.Light(wood, 0.25f), wood, Ink.Dark(wood, 0.3f)], [0, 0.45f, 1], SKShaderTileMode.Clamp),
               })
            c.DrawPath(body, shade);
        // The line is drawn separately because the shaded fill cannot go through Ink.Shape, which
        // takes a plain colour.
        using (var o = Ink.Line(ink, W * 0.8f)) c.DrawPath(body, o);
        using (var grain = new SKPath())
        {
            grain.MoveTo(-0.04f, -0.36f);
            grain.QuadTo(-0.05f, 0, -0.018f, 0.4f);
            // A second MoveTo lifts the pen, so one path holds two separate grain lines.
            grain.MoveTo(0.035f, -0.3f);
            grain.QuadTo(0.03f, 0.05f, 0.015f, 0.3f);
            Ink.PathStroke(c, grain, Ink.Dark(wood, 0.25f), 0.012f);
        }
        // Width 0 leaves these marks without an outline; the ink colour passed along is not used.
        Ink.Oval(c, 0.02f, -0.12f, 0.02f, 0.032f, Ink.Dark(wood, 0.45f), ink, 0);
        Ink.Oval(c, -0.015f, 0.12f, 0.016f, 0.026f, Ink.Dark(wood, 0.45f), ink, 0);
        Ink.Oval(c, 0.0f, -0.4f, 0.05f, 0.03f, Ink.Light(wood, 0.3f), ink, 0);
        // Leaves are optional for each pack and go on last, over the trunk. Each is a pointed
        // shape from 0.05 to -0.08, tilted about its own anchor point.
        if (s.LeafyClubs)
            foreach (var (x, y, deg) in new[] { (-0.15f, -0.25f, -30f), (0.14f, -0.04f, 35f), (-0.12f, 0.15f, -40f) })
            {
                c.Save();
                c.Translate(x, y);
                c.RotateDegrees(deg);
                using var leaf = new SKPath();
                leaf.MoveTo(0, 0.05f);
                leaf.QuadTo(0.05f, -0.02f, 0, -0.08f);
                leaf.QuadTo(-0.05f, -0.02f, 0, 0.05f);
                Ink.Shape(c, leaf, s.Green, ink, 0.012f);
                c.Restore();
            }
    }

    /// <summary>A smooth straight baton with capped ends.</summary>
    public static void Baton(SKCanvas c, DeckStyle s)
    {
        // Outline widths here are fixed instead of taken from W, so they grow in step with the
        // baton at every size. The end boxes are painted after the rod to cover its round ends.
        Ink.Rod(c, 0, -0.45f, 0, 0.45f, s.ClubWood, s.Ink, 0.1f, 0.02f);
        Ink.Box(c, new SKRect(-0.07f, -0.5f, 0.07f, -0.42f), s.Gold, s.Ink, 0.02f, 0.02f);
        Ink.Box(c, new SKRect(-0.07f, 0.42f, 0.07f, 0.5f), s.Gold, s.Ink, 0.02f, 0.02f);
        Ink.Box(c, new SKRect(-0.065f, -0.04f, 0.065f, 0.04f), s.Red, s.Ink, 0.02f, 0.02f);
    }

    public static void French(SKCanvas c, DeckStyle s, Suit suit)
    {
        var color = s.FrenchColor(suit);
        using var p = FrenchPath(suit);
        // The outline is a darker shade of the suit's own colour, not the pack's ink, and its
        // width is fixed at 0.025.
        Ink.Shape(c, p, color, Ink.Dark(color, 0.4f), 0.025f);
        using var hl = Ink.Fill(SKColors.White.WithAlpha(50));
        c.DrawOval(new SKRect(-0.28f, -0.3f, -0.08f, -0.1f), hl);
    }

    /// <summary>
    /// Returns a new closed outline in the unit box, which the caller must dispose. MenuArt.Pattern
    /// fills the same shapes in its own ink, so a change here also shows in the menu background.
    /// </summary>
    public static SKPath FrenchPath(Suit suit)
    {
        var p = new SKPath();
        switch (suit)
        {
            case Suit.Coppe: // hearts
                p.MoveTo(0, 0.46f);
                // Left and right halves mirror each other, from the point at the bottom up to the
                // notch at (0, -0.24) and back.
                p.CubicTo(-0.2f, 0.28f, -0.5f, 0.08f, -0.46f, -0.2f);
                p.CubicTo(-0.42f, -0.46f, -0.08f, -0.5f, 0, -0.24f);
                p.CubicTo(0.08f, -0.5f, 0.42f, -0.46f, 0.46f, -0.2f);
                p.CubicTo(0.5f, 0.08f, 0.2f, 0.28f, 0, 0.46f);
                break;
            case Suit.Denar: // diamonds
                p.MoveTo(0, -0.5f);
                // The control point lies nearer the centre than the straight edge would, so all
                // four sides curve slightly inwards.
                p.QuadTo(0.16f, -0.2f, 0.38f, 0);
                p.QuadTo(0.16f, 0.2f, 0, 0.5f);
                p.QuadTo(-0.16f, 0.2f, -0.38f, 0);
                p.QuadTo(-0.16f, -0.2f, 0, -0.5f);
                break;
            case Suit.Basto: // clubs
                p.AddCircle(0, -0.22f, 0.2f);
                p.AddCircle(-0.22f, 0.07f, 0.2f);
                p.AddCircle(0.22f, 0.07f, 0.2f);
                // The three leaves leave a gap at the centre, as the origin is at least 0.22 from
                // each leaf's centre and their radius is 0.2. This small circle closes it.
                p.AddCircle(0, 0, 0.12f);
                // AddPath copies the stem into p, so the temporary polygon can be disposed at
                // once. It runs clockwise like the circles, so overlapping areas stay filled under
                // Skia's default winding rule.
                using (var stem = Ink.Poly(-0.05f, 0.02f, 0.05f, 0.02f, 0.16f, 0.48f, -0.16f, 0.48f)) p.AddPath(stem);
                break;
            default: // spades
                p.MoveTo(0, -0.5f);
                p.CubicTo(0.12f, -0.3f, 0.48f, -0.12f, 0.44f, 0.12f);
                // The lobe ends at (0.04, 0.18), where the stem begins, so leaf and stem form one
                // unbroken outline.
                p.CubicTo(0.4f, 0.33f, 0.14f, 0.33f, 0.04f, 0.18f);
                p.LineTo(0.16f, 0.48f);
                p.LineTo(-0.16f, 0.48f);
                p.LineTo(-0.04f, 0.18f);
                p.CubicTo(-0.14f, 0.33f, -0.4f, 0.33f, -0.44f, 0.12f);
                p.CubicTo(-0.48f, -0.12f, -0.12f, -0.3f, 0, -0.5f);
                break;
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Makes a star with its first point straight up; the caller must dispose the path.
    /// </summary>
    public static SKPath StarPath(int points, float outer, float inner)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // There are two corners per point, spaced evenly: 8 points give 16 corners, 22.5
            // degrees apart. Taking off a quarter turn moves the start from the right to the top.
            float a = i * MathF.PI / points - MathF.PI / 2;
            // Even corners are the tips and odd ones the notches between them, so inner has to be
            // smaller than outer for the tips to point outwards.
            float r = i % 2 == 0 ? outer : inner;
            if (i == 0) p.MoveTo(r * MathF.Cos(a), r * MathF.Sin(a));
            else p.LineTo(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        p.Close();
        return p;
    }
}
