/*
 * Draws the picture of a court card: Draw turns the card value into a role, LookFor settles
 * colours, hat and held things, and the figure mode then decides between one full-length figure
 * and two half-turned copies clipped to a half each. Person draws a standing figure and also
 * serves as the rider in KnightBody and KnightBust, while CourtBust builds its own torso and
 * shares only the head, arms and cloth. Everything is painted back to front, so the order of calls
 * decides what hides what. The canvas is the only shared state, and each routine that moves or
 * clips it restores it before returning.
 */
using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>
/// The numeric order is used, not just the names: LookFor adds the role's number to the suit's to
/// pick colours, so reordering these members would recolour the court cards.
/// </summary>
public enum FigureRole { Page, Knight, Queen, King }

/// <summary>
/// None matches no case in HeldThing and so leaves the hand empty. Sign stands for the card's own
/// suit sign, whose shape and placing HeldThing works out from the suit and the deck's family.
/// </summary>
internal enum Held { None, Sign, Sceptre, Axe, Halberd, Flower, Hilt }

/// <summary>How one figure is dressed and what it holds.</summary>
internal sealed class Look
{
    /// <summary>
    /// LookFor takes Robe, Sleeve, Hose and Cape from four successive places of one colour wheel.
    /// Trim normally stays the deck's gold, so that edges and belts stand out from the cloth.
    /// </summary>
    public SKColor Robe, Trim, Sleeve, Hose, Cape, HairColor;
    public Headgear Hat;
    /// <summary>
    /// Beard says only whether a beard is drawn; its shape comes from the deck's own Beard setting.
    /// LongRobe replaces the legs with cloth down to the ground, so Hose does not show on such a
    /// standing figure.
    /// </summary>
    public bool LongRobe, Beard, Moustache, LongHair, HasCape;
    /// <summary>A woman's gown: fitted laced bodice, full skirt to the ground, a necklace.</summary>
    public bool Gown;
    /// <summary>
    /// Plume is read only by the FlatHat case in Hat, so setting it with other headgear has no
    /// effect. RaisedSign lifts the hand at negative x, together with whatever that hand holds.
    /// </summary>
    public bool Armour, Ruff, RaisedSign, Plume;
    /// <summary>
    /// Right is the hand at negative x, which is the viewer's left while the figure is not
    /// mirrored. CourtBust reads neither field and chooses its attributes from the role instead.
    /// </summary>
    public Held Right = Held.Sign, Left = Held.None;
}

/// <summary>Proportions of a standing figure in the design space of <see cref="Figures.Person"/>.</summary>
internal readonly record struct Proportions(float Shoulder, float Waist, float Hem, float LongHem, float HandX, float LegX)
{
    /// <summary>
    /// The numbers are half-widths or distances from the centre line, so a default Waist of 13
    /// gives a body 26 units wide there. Builds without a case of their own take the default row.
    /// Heights are not part of this: Person fixes them, which keeps heads, belts and hands level
    /// across all builds.
    /// </summary>
    public static Proportions For(DeckStyle s) => s.Build switch
    {
        FigureBuild.Slender => new(12.5f, 9f, 14.5f, 17f, 17f, 7f),
        FigureBuild.Broad => new(20.5f, 16f, 25f, 30f, 26f, 11f),
        _ => new(17, 13, 21, 25, 22, 10),
    };
}

/// <summary>
/// The court cards. A figure is designed standing in a space 150 units tall with x = 0 on its centre line (feet at
/// y = 150); full-length cards show it whole, double-headed cards show its upper half twice.
/// </summary>
internal static class Figures
{
    private const float Ow = 1.1f; // outline width in design units

    /// <summary>
    /// Anything other than 8 or 9 becomes a king, not just 10, so callers must pass only the values
    /// of figure cards. Value 9 is a queen or a knight according to the deck, never both within one
    /// deck style.
    /// </summary>
    public static FigureRole RoleFor(DeckStyle s, int value) => value switch
    {
        8 => FigureRole.Page,
        9 => s.Queen ? FigureRole.Queen : FigureRole.Knight,
        _ => FigureRole.King,
    };

    /// <summary>
    /// Builds a fresh Look on each call in three steps: colours from the wheel, then what belongs
    /// to the role, then deck-wide extras. The last step overwrites earlier colours for armoured
    /// figures, so the order matters.
    /// </summary>
    public static Look LookFor(DeckStyle s, FigureRole role, Suit suit)
    {
        // French-family decks use gold as a fourth cloth colour, while the others use Extra. The
        // wheel must keep four entries because the indices below are taken modulo 4.
        SKColor[] wheel = s.Family == SuitFamily.French
            ? [s.Red, s.Blue, s.Gold, s.Green]
            : [s.Red, s.Blue, s.Green, s.Extra];
        // Adding role and suit shifts the wheel by one place per role, so the figures of one suit
        // differ. With k = 0 a page (0) wears wheel[0] with a cape colour of wheel[3], and the
        // king (3) wears wheel[3] as his robe. The four offsets 0 to 3 also keep robe, sleeve,
        // hose and cape on different places of the wheel.
        int r = (int)role, k = (int)suit;
        var look = new Look
        {
            Robe = wheel[(k + r) % 4],
            Sleeve = wheel[(k + r + 1) % 4],
            Hose = wheel[(k + r + 2) % 4],
            Cape = wheel[(k + r + 3) % 4],
            Trim = s.Gold,
            HairColor = s.Hair,
        };
        // Gold trim on a gold robe would vanish, so it turns red. In the French wheel this happens
        // when (k + r) % 4 is 2.
        if (look.Robe == s.Gold) look.Trim = s.Red;
        switch (role)
        {
            case FigureRole.Page:
                look.Hat = s.PageHat;
                // The same deck switch sets LongHair, Gown and LongRobe together. Person relies on
                // this: its gown shape is meant to reach the ground, which only LongRobe makes it
                // do.
                look.LongHair = s.FemininePage;
                look.Gown = s.FemininePage;
                look.Plume = s.PlumedPageOfSwords && suit == Suit.Spade;
                look.LongRobe = s.FemininePage;
                // The pattern "is Spade or Basto" is evaluated as one test and then joined by &&,
                // so PagesTwoSigns governs both suits. The French family is tested first, so its
                // pages carry a halberd whatever PagesTwoSigns says.
                look.Left = s.Family == SuitFamily.French ? Held.Halberd
                    : s.PagesTwoSigns && suit is Suit.Spade or Suit.Basto ? Held.Sign : Held.None;
                break;
            case FigureRole.Knight:
                look.Hat = s.KnightHat;
                look.Moustache = true;
                break;
            case FigureRole.Queen:
                look.Hat = Headgear.Veil;
                look.LongRobe = true;
                look.LongHair = true;
                look.Left = Held.Flower;
                break;
            default:
                look.Hat = s.KingHat;
                look.LongRobe = true;
                look.HasCape = true;
                look.Beard = s.BeardedKings;
                look.Moustache = true;
                // Mixes the deck's hair colour half and half with a light grey, which makes a king
                // look older than his page. Face colours the beard from this value too.
                look.HairColor = Ink.Mix(s.Hair, new SKColor(0xD8, 0xD4, 0xCC), 0.5f);
                // The tests run in order of priority: a suit listed in AxeKings gets the axe even
                // in a deck whose kings otherwise wear swords, and the sceptre is what remains.
                look.Left = Array.IndexOf(s.AxeKings, suit) >= 0 ? Held.Axe : s.KingsSworded ? Held.Hilt : Held.Sceptre;
                break;
        }
        look.Ruff = s.Ruffs;
        // Only the two suits with round signs qualify, and both of them depend on RaisedSigns.
        // Knights are left out, so their sign stays at the lower hand position.
        look.RaisedSign = s.RaisedSigns && suit is Suit.Coppe or Suit.Denar && role != FigureRole.Knight;
        // Applies to every role of the Spade suit. It has to follow the colour wheel, because it
        // replaces the cloth colours of arms and legs with steel.
        if (s.ArmouredSwords && suit == Suit.Spade)
        {
            look.Armour = true;
            look.Sleeve = s.Steel;
            look.Hose = Ink.Dark(s.Steel, 0.25f);
        }
        return look;
    }

    /// <summary>Draws the figure card's picture into the given card rectangle (after the paper, before the index).</summary>
    public static void Draw(SKCanvas c, DeckStyle s, int value, Suit suit)
    {
        var role = RoleFor(s, value);
        var look = LookFor(s, role, suit);
        // The panel runs from 8 to 92 and from 7 to 163, so its centre is (50, 85). The half-turn
        // and both dividing lines below depend on that point, so moving the panel means moving
        // them as well.
        var panel = new SKRect(8, 7, 92, 163);
        using (var tint = Ink.Fill(Ink.Mix(s.Paper, s.SuitColor(suit), 0.08f))) c.DrawRoundRect(panel, 3, 3, tint);
        if (s.Figures == FigureMode.Full)
        {
            // Drawn before the figure so that the feet stand over it: a standing figure's ground
            // line lands at 16 + 0.9 * 150 = 151, inside the base's span of 148 to 159.
            if (s.SuitBases) Ink.Box(c, new SKRect(12, 148, 88, 159), s.SuitColor(suit), s.Ink, 0.8f, 2);
            c.Save();
            if (role == FigureRole.Knight)
            {
                // Horse and rider take more width than a standing figure, hence the smaller scale.
                // The ground line falls at 24 + 0.86 * 150 = 153, close to the 151 of the other
                // figures.
                c.Translate(53, 24);
                c.Scale(0.86f);
                Knight(c, s, look, suit, s.RearingHorse);
            }
            else
            {
                c.Translate(50, 16);
                c.Scale(0.9f);
                Person(c, s, look, suit);
                // Runs while the figure's transform is still active, so -27 and 120 are units of
                // the figure's space, and it comes after Person so that the dog stands in front.
                if (s.DogWithPageOfCups && role == FigureRole.Page && suit == Suit.Coppe) Dog(c, s, -27, 120);
            }
            c.Restore();
        }
        else
        {
            // The second pass repeats the same drawing after a half-turn about the card's centre,
            // which sends (x, y) to (100 - x, 170 - y). Each pass works on its own saved state, so
            // neither the turn nor the clip reaches the other half.
            for (int half = 0; half < 2; half++)
            {
                c.Save();
                if (half == 1) c.RotateDegrees(180, 50, 85);
                // The clip must follow the rotation, because a clip path is placed by the matrix
                // in force when it is set. Here the second pass gets the opposite half; with the
                // two steps swapped it would be clipped to the first half again.
                using (var clip = HalfClip(s.Figures)) c.ClipPath(clip, antialias: true);
                if (s.Figures == FigureMode.DoubleDiagonal && s.Family != SuitFamily.French) c.Translate(-6, -4);
                // Knights never go through CourtBust, even in decks of half-figures, since it has
                // no horse to show.
                if (s.HalfFigures && role != FigureRole.Knight)
                {
                    if (s.Figures == FigureMode.DoubleDiagonal)
                    {
                        // the half is a slanted band: the figure leans with it
                        c.Translate(44, 12);
                        // A negative angle turns anticlockwise on a canvas whose y runs downwards,
                        // so the head moves left, away from the end where the dividing line rises.
                        // The turn is about (44, 12) because the translation comes first.
                        c.RotateDegrees(-14);
                    }
                    else c.Translate(50, 7);
                    // In the straight layout the offset of 7 puts the bust's own dividing line, y
                    // = 78, exactly on the card's line at 7 + 78 = 85.
                    CourtBust(c, s, look, role, suit);
                }
                else if (role == FigureRole.Knight)
                {
                    c.Translate(50, 16);
                    c.Scale(1.05f);
                    // packs of half-figures turn the knight's horse the other way
                    if (s.HalfFigures) c.Scale(-1, 1);
                    // The origin already lies on the card's centre line, so the mirroring keeps
                    // the group centred. It affects everything KnightBust draws, the rider and his
                    // sign included.
                    KnightBust(c, s, look, suit);
                }
                else
                {
                    // raised a little, so that the hands and what they hold stay clear of the dividing line
                    c.Translate(50, 12);
                    c.Scale(1.0f);
                    // With the figure moved down by 12, the lowered hands reach 12 + 67 + 3.6 =
                    // 82.6, just above the line at 85. The clip cuts off the legs and the lower
                    // robe.
                    Person(c, s, look, suit);
                }
                c.Restore();
            }
            // Drawn after both halves so that neither paints over it. Both lines pass through (50,
            // 85), as (9 + 91) / 2 and (128 + 42) / 2 show for the slanted one, and so they cover
            // the seam between the clips.
            if (s.Figures == FigureMode.DoubleHorizontal) Ink.Stroke(c, 9, 85, 91, 85, s.Ink, 0.9f);
            else Ink.Stroke(c, 9, 128, 91, 42, s.Ink, 0.9f);
        }
        // Comes last so that the outline lies over the edges of the tint and the cut ends of the
        // figures.
        using (var frame = Ink.Line(s.Ink, 0.9f)) c.DrawRoundRect(panel, 3, 3, frame);
    }

    /// <summary>
    /// Builds a new path that the caller must dispose. The slanted edge from (92, 42) to (8, 128)
    /// has its midpoint at (50, 85), so a half-turn maps it onto itself and the two halves meet
    /// without gap or overlap. Every mode but DoubleHorizontal gets the slanted shape; Draw handles
    /// Full before it comes here.
    /// </summary>
    private static SKPath HalfClip(FigureMode mode) => mode == FigureMode.DoubleHorizontal
        ? Ink.Poly(8, 7, 92, 7, 92, 85, 8, 85)
        : Ink.Poly(8, 7, 92, 7, 92, 42, 8, 128);

    /// <summary>
    /// Paints a whole standing figure from back to front: cape, veil, legs, hair, body, arms, held
    /// things, hands, head. The caller sets position and size on the canvas and clips away what it
    /// does not want. Moving a step changes what covers what.
    /// </summary>
    public static void Person(SKCanvas c, DeckStyle s, Look l, Suit suit)
    {
        var ink = s.Ink;
        var b = Proportions.For(s);
        // All three are half-widths. The robe is a simple outline through shoulder, waist and hem,
        // so these values shape the silhouette. A gown spreads 4 units wider at the hem: 25
        // becomes 29 in the default build.
        float sh = b.Shoulder, wa = b.Waist, hem = l.LongRobe ? b.LongHem : b.Hem;
        if (l.Gown) hem += 4;
        // A long robe ends at 146, near the ground line. A short one ends at 104, 4 units below
        // the tops of the legs at 100, which hides where they begin.
        float bottom = l.LongRobe ? 146 : 104;
        // cape behind the body
        if (l.HasCape)
            using (var cape = Ink.Poly(-sh + 1, 42, sh - 1, 42, b.LongHem + 5, 146, -b.LongHem - 5, 146))
            {
                Shaded(c, cape, l.Cape, -b.LongHem - 5, b.LongHem + 5);
                if (s.Robe == RobePattern.Ermine)
                {
                    // The clip lets the white band and its ticks be plain oversized shapes that
                    // still follow the cape's slanting sides. It is lifted before the outline is
                    // drawn, which would otherwise lose its outer half.
                    c.Save();
                    c.ClipPath(cape, antialias: true);
                    using (var w = Ink.Fill(SKColors.White)) c.DrawRect(new SKRect(-36, 136, 36, 147), w);
                    for (float x = -30; x < 31; x += 6) Ink.Stroke(c, x, 139, x, 143, s.Ink, 1.4f);
                    c.Restore();
                }
                using var o = Ink.Line(ink, Ow);
                c.DrawPath(cape, o);
            }
        // Drawn before the body so that it hangs behind the shoulders. The small crown belonging
        // to it is added much later by Hat.
        if (l.Hat == Headgear.Veil)
            using (var veil = Ink.Poly(-10, 14, 10, 14, 22, 70, -22, 70)) Ink.Shape(c, veil, Ink.Light(l.Cape, 0.5f), ink, Ow);
        // legs
        if (!l.LongRobe)
        {
            // lx is the outer edge of a leg and lw its width. In the default build the legs span
            // -10 to -3 and 3 to 10, leaving a gap of 6 between them.
            float lx = b.LegX, lw = s.Build == FigureBuild.Slender ? 5.5f : 7f;
            Ink.Box(c, new SKRect(-lx, 100, -lx + lw, 144), l.Hose, ink, Ow, 2);
            Ink.Box(c, new SKRect(lx - lw, 100, lx, 144), Ink.Dark(l.Hose, 0.15f), ink, Ow, 2);
            if (s.Build == FigureBuild.Slender)
            {
                // long pointed shoes
                using (var shoe = Ink.Poly(-lx + lw, 143, -lx - 9, 147.5f, -lx + lw, 148.5f)) Ink.Shape(c, shoe, ink, ink, 0.6f);
                using (var shoe = Ink.Poly(lx - lw, 143, lx + 9, 147.5f, lx - lw, 148.5f)) Ink.Shape(c, shoe, ink, ink, 0.6f);
            }
            else
            {
                // Each shoe is centred 1.5 units outside the middle of its leg, so the feet point
                // outwards: the default left one sits at -10 + 3.5 - 1.5 = -8.
                Ink.Oval(c, -lx + lw / 2 - 1.5f, 146, 7, 3.5f, ink, ink, 0);
                Ink.Oval(c, lx - lw / 2 + 1.5f, 146, 7, 3.5f, ink, ink, 0);
            }
        }
        // long hair falls behind the shoulders
        if (l.LongHair)
            using (var hair = new SKPath())
            {
                // Under a gown the hair falls to 60 instead of 50 and ends slightly narrower. The
                // robe, drawn next from y = 40 down, covers its middle and leaves locks showing
                // wherever they pass the shoulders.
                hair.MoveTo(-12, 18);
                hair.LineTo(12, 18);
                hair.QuadTo(17, 40, l.Gown ? 14 : 15, l.Gown ? 60 : 50);
                hair.LineTo(l.Gown ? -14 : -15, l.Gown ? 60 : 50);
                hair.QuadTo(-17, 40, -12, 18);
                hair.Close();
                Ink.Shape(c, hair, l.HairColor, ink, Ow);
            }
        // body
        using (var robe = l.Gown
                   ? Ink.Poly(-sh + 2, 40, sh - 2, 40, wa - 3, 74, hem, bottom, -hem, bottom, -wa + 3, 74)
                   : Ink.Poly(-sh, 40, sh, 40, wa, 76, hem, bottom, -hem, bottom, -wa, 76))
        {
            // The cloth pattern is larger than the robe and needs the clip. The outline follows
            // once the clip is gone, so its full width shows and it covers the pattern's cut
            // edges.
            Shaded(c, robe, l.Robe, -hem, hem);
            c.Save();
            c.ClipPath(robe, antialias: true);
            Cloth(c, s, l);
            c.Restore();
            using var st = Ink.Line(ink, Ow);
            c.DrawPath(robe, st);
        }
        if (l.Gown) Bodice(c, s, l, sh, wa);
        if (l.Armour) Armour(c, s, sh, wa);
        // A gown is skipped because Bodice has already drawn a sash at the same height. Over
        // armour the belt turns to dark leather-like wood colour and lies across the lower part of
        // the breastplate.
        if (!l.Gown) Ink.Box(c, new SKRect(-wa - 1, 74, wa + 1, 79), l.Armour ? Ink.Dark(s.Wood, 0.2f) : l.Trim, ink, Ow * 0.8f, 1);
        // collar
        Ink.Oval(c, 0, 41, sh - 5, 4, l.Armour ? s.Steel : l.Trim, ink, Ow * 0.8f);
        // arms: the Spanish build has puffed upper sleeves
        float ax = sh - 2;
        if (s.Build == FigureBuild.Broad)
        {
            Ink.Oval(c, -ax - 1, 47, 6.5f, 7.5f, l.Sleeve, ink, Ow);
            Ink.Oval(c, ax + 1, 47, 6.5f, 7.5f, l.Sleeve, ink, Ow);
        }
        // a round sign may be held up beside the head
        float ry = l.RaisedSign ? 36 : 66;
        // Shoulder, elbow, hand. In the default build a raised arm runs from (-15, 44) out to
        // (-24, 56) and back up to (-21, 36), and the hand circle below uses the same x of -HandX
        // + 1.
        if (l.RaisedSign) Arm(c, ink, l.Sleeve, -ax, 44, -ax - 9, 56, -b.HandX + 1, ry);
        else Arm(c, ink, l.Sleeve, -ax, 44, -ax - 8, 56, -b.HandX, 66);
        Arm(c, ink, l.Sleeve, ax, 44, ax + 8, 56, b.HandX, 66);
        if (l.Armour)
        {
            // shoulder plates over the sleeves
            foreach (float x in new[] { -ax - 1, ax + 1 })
                using (var plate = new SKPath())
                {
                    // Starting at 180 degrees and sweeping 180 gives the upper half of the oval,
                    // and closing it makes a flat lower edge at y = 47. The ridge line at 49 lies
                    // just beneath that edge.
                    plate.AddArc(new SKRect(x - 7, 40, x + 7, 54), 180, 180);
                    plate.Close();
                    Ink.Shape(c, plate, Ink.Light(s.Steel, 0.2f), ink, Ow * 0.9f);
                    Ink.Stroke(c, x - 6, 49, x + 6, 49, Ink.Dark(s.Steel, 0.35f), 0.7f);
                }
        }
        // Armour suppresses the short cape, since its shoulder plates occupy the same place.
        if (s.ShoulderCapes && !l.Armour)
            using (var mantle = Ink.Poly(-6, 39, 6, 39, sh + 3, 43, sh + 8, 57, sh + 2, 60.5f, 0, 62, -sh - 2, 60.5f, -sh - 8, 57, -sh - 3, 43))
            {
                // a short cape over the shoulders, its hem trimmed
                Shaded(c, mantle, l.Cape, -sh - 8, sh + 8);
                c.Save();
                c.ClipPath(mantle, antialias: true);
                using (var f = Ink.Fill(l.Trim)) c.DrawRect(new SKRect(-40, 57.5f, 40, 64), f);
                c.Restore();
                using var o = Ink.Line(ink, Ow);
                c.DrawPath(mantle, o);
                // The mantle begins at y = 39 and has just covered the collar, which spans 37 to
                // 45, so the collar is drawn a second time.
                Ink.Oval(c, 0, 41, sh - 5, 4, l.Trim, ink, Ow * 0.8f);
            }
        // things held in the hands, then the hands over them
        HeldThing(c, s, l.Right, suit, -b.HandX - 1, ry, true);
        HeldThing(c, s, l.Left, suit, b.HandX + 1, 66, false);
        // Painted over the held things so that the fingers appear to close around them. The x and
        // y must match the end of the arm drawn above, apart from one unit downwards.
        Ink.Circle(c, l.RaisedSign ? -b.HandX + 1 : -b.HandX, ry + 1, 3.6f, s.Skin, ink, Ow * 0.8f);
        Ink.Circle(c, b.HandX, 67, 3.6f, s.Skin, ink, Ow * 0.8f);
        Head(c, s, l);
    }

    /// <summary>
    /// Head and neck of a figure in the design space of <see cref="Person"/>: what the full-length figures and the
    /// French half-figures share.
    /// </summary>
    private static void Head(SKCanvas c, DeckStyle s, Look l)
    {
        // Layers build the head: the hair is a disc of radius 12.5 with the narrower face oval
        // over it, which leaves a rim of about 2 units at each side. A flat oval then makes the
        // hairline, and Hat comes last to cover the crown of the head.
        var ink = s.Ink;
        Ink.Box(c, new SKRect(-3.5f, 30, 3.5f, 40), s.Skin, ink, Ow * 0.8f);
        if (l.Gown) Necklace(c, s);
        // Gowned and veiled figures get the narrower ruff of 9.5. It goes beneath the hair and
        // face, so the chin rests on it.
        if (l.Ruff) Ruff(c, s, l.Gown || l.Hat == Headgear.Veil ? 9.5f : 12.5f);
        Ink.Circle(c, 0, 22, 12.5f, l.HairColor, ink, Ow);
        Ink.Oval(c, 0, 25, 10.5f, 11.5f, s.Skin, ink, Ow);
        Ink.Oval(c, 0, 15, 10, 4.5f, l.HairColor, ink, 0);
        Face(c, s, l);
        Hat(c, s, l);
    }

    /// <summary>
    /// A French court half-figure, cut at the waist, in a half card whose top is y = 0 and whose dividing line is
    /// y = 78 (x = 0 on the card's centre): broad shoulders in two colours, the attribute held across, the suit sign
    /// beside the head.
    /// </summary>
    private static void CourtBust(SKCanvas c, DeckStyle s, Look l, FigureRole role, Suit suit)
    {
        // Works from fixed coordinates and the role, not from Proportions or the two Held fields.
        // A deck's Build, AxeKings or KingsSworded therefore has no influence on these
        // half-figures.
        var ink = s.Ink;
        const float hs = 1.15f; // the head is drawn a little larger than on a full-length figure
        // things held behind the shoulder
        if (role == FigureRole.King)
        {
            // This staff goes in before the torso so that it passes behind the shoulder. The short
            // piece laid over the torso further down makes it seem to come out in the hand.
            Ink.Rod(c, -8, 80, -26, 24, s.Gold, ink, 3f, 0.8f);
            Ink.Circle(c, -27, 21, 4.4f, s.Gold, ink, 0.9f);
            using (var fleur = Ink.Poly(-28, 9, -24.5f, 17, -31.5f, 17)) Ink.Shape(c, fleur, s.Red, ink, 0.7f);
        }
        else if (role == FigureRole.Page && s.Family == SuitFamily.French)
        {
            Ink.Rod(c, -29, 82, -29, 24, s.Wood, ink, 2.6f, 0.7f);
            using (var blade = Ink.Poly(-29, 10, -26, 22, -16, 20, -16, 32, -29, 30, -35, 25))
                Ink.Shape(c, blade, s.Steel, ink, 0.8f);
        }
        if (l.LongHair || l.Hat == Headgear.Veil)
        {
            c.Save();
            // Uses the same scale about the same origin as the head further down. With different
            // factors, hair and veil would no longer line up with the face.
            c.Scale(hs);
            if (l.Hat == Headgear.Veil)
                using (var veil = Ink.Poly(-11, 14, 11, 14, 24, 56, -24, 56)) Ink.Shape(c, veil, Ink.Light(l.Cape, 0.5f), ink, Ow);
            using (var hair = Ink.Poly(-12, 18, 12, 18, 16, 46, -16, 46)) Ink.Shape(c, hair, l.HairColor, ink, Ow);
            c.Restore();
        }
        using (var torso = Ink.Poly(-39, 80, -38, 58, -27, 47, -8, 43, 8, 43, 27, 47, 38, 58, 39, 80))
        {
            c.Save();
            c.ClipPath(torso, antialias: true);
            // Two rectangles meeting at x = 0 divide the torso into robe and cape colours, and the
            // clip gives them the torso's shape. A queen's second colour is lightened a little.
            using (var f = Ink.Fill(l.Robe)) c.DrawRect(new SKRect(-40, 40, 0, 82), f);
            using (var f = Ink.Fill(role == FigureRole.Queen ? Ink.Light(l.Cape, 0.15f) : l.Cape)) c.DrawRect(new SKRect(0, 40, 40, 82), f);
            // Lifts the pattern by 4 units to suit the bust, whereas the clip stays where it was
            // set. The trim band at the robe's hem then starts at 94 at the earliest, below the
            // torso's edge at 80, so it never shows here.
            c.Translate(0, -4);
            Cloth(c, s, l);
            c.Restore();
            // a sash from the shoulder to the hip, trimmed with small discs
            c.Save();
            // The torso is clipped again because the restore above removed the clip along with the
            // shift. The sash runs on to y = 82 and is cut at the torso's lower edge of 80.
            c.ClipPath(torso, antialias: true);
            using (var sash = Ink.Poly(18, 43, 30, 47, -18, 82, -32, 82)) Ink.Shape(c, sash, l.Trim, ink, 0.8f);
            // Five discs follow the middle of the sash, from (17, 50) down to (-21, 78), each 9.5
            // to the left of and 7 below the last.
            using (var dots = Ink.Fill(Ink.Dark(l.Trim, 0.35f)))
                for (int i = 0; i < 5; i++) c.DrawCircle(17 - i * 9.5f, 50 + i * 7, 1.3f, dots);
            c.Restore();
            using var o = Ink.Line(ink, Ow);
            c.DrawPath(torso, o);
        }
        // the near arm comes across the chest to the hand that holds the attribute
        Arm(c, ink, l.Sleeve, 28, 52, 30, 70, 8, 70);
        Arm(c, ink, Ink.Dark(l.Sleeve, 0.1f), -28, 52, -26, 72, -14, 68);
        bool french = s.Family == SuitFamily.French;
        if (!french)
        {
            // the suit's own sign in the near hand: a long one slanting up past the shoulder, a round one raised
            if (suit is Suit.Spade or Suit.Basto) Pips.Draw(c, s, suit, 21, 45, 56, 28);
            else Pips.Draw(c, s, suit, 17, 56, 24);
        }
        switch (role)
        {
            case FigureRole.Queen:
                // Held close to the near hand at (8, 70) and drawn before it, so that the hand
                // covers the lower end of the stem.
                HeldThing(c, s, Held.Flower, suit, 10, 66, false);
                break;
            case FigureRole.King:
                Ink.Rod(c, -13, 74, -17, 62, s.Gold, ink, 3f, 0.8f);
                break;
        }
        Ink.Circle(c, 8, 70, 3.8f, s.Skin, ink, Ow * 0.8f);
        Ink.Circle(c, -14, 68, 3.8f, s.Skin, ink, Ow * 0.8f);
        c.Save();
        c.Scale(hs);
        Head(c, s, l);
        c.Restore();
        // the suit sign by the head, on the side away from the index
        if (french) Pips.Draw(c, s, suit, 29, 16, 15);
    }


    /// <summary>The fitted bodice of a gown: a stomacher laced across, the sleeves' cuffs, a sash at the waist.</summary>
    private static void Bodice(SKCanvas c, DeckStyle s, Look l, float sh, float wa)
    {
        // Lies over the finished robe and beneath the collar, arms and hands that Person adds
        // afterwards. The waist half-width shapes only the sash; stomacher and lacing have fixed
        // sizes.
        var ink = s.Ink;
        using (var front = Ink.Poly(-6, 42, 6, 42, 3, 76, -3, 76)) Ink.Shape(c, front, Ink.Light(l.Trim, 0.35f), ink, 0.7f);
        // Six crossings, at y = 47, 52 and so on to 72. Each spans 3.5 of the 5 units to the next,
        // which leaves space between them.
        for (float y = 47; y < 73; y += 5)
        {
            Ink.Stroke(c, -4.5f, y, 4.5f, y + 3.5f, Ink.Dark(l.Trim, 0.45f), 0.7f);
            Ink.Stroke(c, 4.5f, y, -4.5f, y + 3.5f, Ink.Dark(l.Trim, 0.45f), 0.7f);
        }
        using (var sash = Ink.Poly(-wa + 2, 72, wa - 2, 72, wa - 1, 77, -wa + 1, 77)) Ink.Shape(c, sash, l.Trim, ink, 0.8f);
        // a bow at the sash
        using (var bow = Ink.Poly(0, 74.5f, -6, 71, -6, 79, 0, 75.5f, 6, 79, 6, 71)) Ink.Shape(c, bow, s.Red, ink, 0.6f);
        // the skirt's hem and a flounce
        using (var flounce = Ink.Fill(Ink.Alpha(SKColors.White, 150)))
            for (float x = -26; x <= 26; x += 6.5f) c.DrawCircle(x, 144, 2.6f, flounce);
        _ = sh;
    }

    private static void Necklace(SKCanvas c, DeckStyle s)
    {
        // Seven beads hang on an arc about (0, 39), 9 wide and 4 deep, in steps of 0.32 radians.
        // The middle one, at sin 0 = 0 and cos 0 = 1, lands lowest at (0, 43) and is the larger
        // red stone.
        for (int i = -3; i <= 3; i++)
        {
            float a = i * 0.32f;
            Ink.Circle(c, 9 * MathF.Sin(a), 39 + 4 * MathF.Cos(a), i == 0 ? 1.6f : 1f, i == 0 ? s.Red : s.Gold, s.Ink, 0.3f);
        }
    }

    /// <summary>A white pleated ruff around the neck.</summary>
    private static void Ruff(SKCanvas c, DeckStyle s, float r)
    {
        var lace = new SKColor(0xFB, 0xFA, 0xF4);
        Ink.Oval(c, 0, 38, r, 4.6f, lace, s.Ink, Ow * 0.8f);
        using var pleat = Ink.Line(Ink.Alpha(s.Ink, 140), 0.5f);
        // Pleats are spaced 2.5 apart and stop short of both ends, where the oval has almost no
        // height.
        for (float x = -r + 2.5f; x < r - 1.5f; x += 2.5f)
        {
            // Half-height of the oval at this x, from the ellipse equation. For r = 12.5 and x =
            // -10 it is 4.6 * 0.6 = 2.76, and the pleat takes 0.8 of that, about 2.2 up and down.
            // Max keeps the root from receiving a negative number.
            float dy = 4.6f * MathF.Sqrt(MathF.Max(0, 1 - x * x / (r * r)));
            c.DrawLine(x, 38 - dy * 0.8f, x, 38 + dy * 0.8f, pleat);
        }
    }

    /// <summary>A breastplate with a ridge down the middle and tassets over the hips.</summary>
    private static void Armour(SKCanvas c, DeckStyle s, float sh, float wa)
    {
        var ink = s.Ink;
        var steel = s.Steel;
        // The plate follows the same shoulder and waist half-widths as the robe beneath it, so it
        // fits each build, and dips to a point at y = 83 in the middle.
        using (var plate = Ink.Poly(-sh + 1, 41, sh - 1, 41, wa + 2, 60, wa, 79, 0, 83, -wa, 79, -wa - 2, 60))
        {
            Shaded(c, plate, steel, -sh, sh);
            using var o = Ink.Line(ink, Ow);
            c.DrawPath(plate, o);
        }
        Ink.Stroke(c, 0, 43, 0, 81, Ink.Light(steel, 0.6f), 1.4f);
        Ink.Stroke(c, 1.2f, 43, 1.2f, 81, Ink.Dark(steel, 0.3f), 0.6f);
        using (var rivets = Ink.Fill(Ink.Dark(steel, 0.45f)))
            foreach (float x in new[] { -wa + 1, wa - 1 })
                for (float y = 48; y < 76; y += 9) c.DrawCircle(x, y, 0.9f, rivets);
        // Three rows of hip plates start at 80, 86 and 92. Each is 6.5 high, so it overlaps the
        // next by half a unit, and each row is one unit wider than the one above. The side factor
        // of -1 or 1 mirrors one shape to both hips.
        for (int i = 0; i < 3; i++)
        {
            float y = 80 + i * 6;
            foreach (int side in new[] { -1, 1 })
                using (var tasset = Ink.Poly(side * 1.5f, y, side * (wa + 2 + i), y, side * (wa + 3 + i), y + 6.5f, side * 2f, y + 6.5f))
                    Ink.Shape(c, tasset, Ink.Mix(steel, SKColors.Black, 0.06f * i), ink, Ow * 0.8f);
        }
    }

    /// <summary>Fills a shape lit from the left: lighter on one side, darker on the other.</summary>
    internal static void Shaded(SKCanvas c, SKPath p, SKColor color, float x0, float x1)
    {
        // The plain colour sits at 45 percent of the way from x0 to x1: for a robe from -21 to 21
        // that is x = -2.1. Only x matters, and Clamp continues the end colours past the range.
        // The gradient follows the canvas transform, so on a mirrored or half-turned figure the
        // light side turns with it.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x1, 0),
                [Ink.Light(color, 0.22f), color, Ink.Dark(color, 0.2f)], [0, 0.45f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawPath(p, paint);
    }

    /// <summary>The pattern of the robe's cloth and its trims, drawn inside the robe.</summary>
    private static void Cloth(SKCanvas c, DeckStyle s, Look l)
    {
        // The caller must clip to the garment first, since the patterns run well past its edges.
        // Both tones derive from the robe's own colour and are partly transparent. A pattern
        // without a case here gets its decoration from the trim steps after the switch.
        var hi = Ink.Alpha(Ink.Light(l.Robe, 0.45f), 200);
        var lo = Ink.Alpha(Ink.Dark(l.Robe, 0.3f), 170);
        switch (s.Robe)
        {
            case RobePattern.Checks:
                // A square is filled where column plus row is even, which gives a chequerboard of
                // 7-unit squares from x = -28 to 28. The rows end at y = 138, just above where the
                // trim of a long robe starts.
                using (var f = Ink.Fill(lo))
                    for (int y = 0; y < 14; y++)
                        for (int x = 0; x < 8; x++)
                            if ((x + y) % 2 == 0) c.DrawRect(new SKRect(-28 + x * 7, 40 + y * 7, -21 + x * 7, 47 + y * 7), f);
                break;
            case RobePattern.Flowers:
                for (int y = 0; y < 8; y++)
                    for (int x = 0; x < 4; x++)
                    {
                        // Odd rows move right by 7, half the spacing of 14, so each flower sits
                        // between two of the row above.
                        float cx = -21 + x * 14 + (y % 2) * 7, cy = 50 + y * 13;
                        for (int k = 0; k < 4; k++)
                            Ink.Circle(c, cx + 2.2f * MathF.Cos(k * MathF.PI / 2), cy + 2.2f * MathF.Sin(k * MathF.PI / 2), 1.7f, hi, hi, 0);
                        Ink.Circle(c, cx, cy, 1.2f, l.Trim, l.Trim, 0);
                    }
                break;
            case RobePattern.Stripes:
                for (float x = -27; x < 28; x += 5) Ink.Stroke(c, x, 38, x, 150, lo, 1.6f);
                break;
            case RobePattern.Diamonds:
                // Two sets of 45-degree lines cross to make the diamonds. Each line travels 110
                // units sideways over its height, so the loop has to begin far outside the robe to
                // cover both sides from top to bottom.
                for (float d = -200; d < 200; d += 11)
                {
                    Ink.Stroke(c, d, 40, d + 110, 150, hi, 0.9f);
                    Ink.Stroke(c, d, 150, d + 110, 40, hi, 0.9f);
                }
                break;
            case RobePattern.Dots:
                for (int y = 0; y < 14; y++)
                    for (int x = 0; x < 8; x++)
                        Ink.Circle(c, -25 + x * 7 + (y % 2) * 3.5f, 44 + y * 8, 1.3f, hi, hi, 0);
                break;
            case RobePattern.Chevrons:
                // Each line is a shallow V, 7 units deeper at the centre, repeated every 9 units
                // down the cloth.
                for (float y = 46; y < 150; y += 9)
                    using (var v = new SKPath())
                    {
                        v.MoveTo(-30, y);
                        v.LineTo(0, y + 7);
                        v.LineTo(30, y);
                        Ink.PathStroke(c, v, hi, 2f);
                    }
                break;
        }
        using (var f = Ink.Fill(l.Trim))
        {
            // Trim goes on after the pattern and covers it. Band, Ermine and Plain share a strip 8
            // units wide down the middle, which for them takes the place of an all-over pattern.
            if (s.Robe is RobePattern.Band or RobePattern.Ermine or RobePattern.Plain) c.DrawRect(new SKRect(-4, 40, 4, 150), f);
            // Only the band's upper edge depends on the robe; the clip cuts the lower one. A long
            // robe ending at 146 shows 7 units of trim, a short one ending at 104 shows 6.
            c.DrawRect(new SKRect(-40, l.LongRobe ? 139 : 98, 40, 150), f);
        }
        // The remainder of i decides the side, so the four discs alternate between x = -9 and x =
        // 9 while moving down from 52 to 79.
        if (s.Robe is RobePattern.Band or RobePattern.Ermine)
            using (var f = Ink.Fill(Ink.Light(l.Robe, 0.25f)))
                for (int i = 0; i < 4; i++) c.DrawCircle(-9 + (i % 2) * 18, 52 + i * 9, 1.6f, f);
        if (s.Robe == RobePattern.Plain)
            using (var f = Ink.Fill(Ink.Dark(l.Trim, 0.2f)))
                for (float y = 46; y < 146; y += 8) c.DrawCircle(0, y, 1.3f, f);
    }

    private static void Arm(SKCanvas c, SKColor ink, SKColor sleeve, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        // Strokes the same three-point path twice, wide in ink and then narrower in the sleeve
        // colour. The ink left showing is (9.2 - 7) / 2 = 1.1 at each side, the same as Ow, so
        // arms match the outlines of filled shapes. KnightBody uses this for the rider's leg too.
        using var p = new SKPath();
        p.MoveTo(x0, y0);
        p.LineTo(x1, y1);
        p.LineTo(x2, y2);
        using (var o = Ink.Line(ink, 9.2f)) c.DrawPath(p, o);
        using (var f = Ink.Line(sleeve, 7f)) c.DrawPath(p, f);
        Ink.Stroke(c, x2 - 3.5f, y2 - 3, x2 + 3.5f, y2 - 3, Ink.Light(sleeve, 0.5f), 2f);
    }

    private static void Face(SKCanvas c, DeckStyle s, Look l)
    {
        var ink = s.Ink;
        // Both eyes are drawn with their irises moved 0.3 in the same direction, so that the gaze
        // stays parallel.
        if (s.AlmondEyes)
            foreach (float x in new[] { -4.2f, 4.2f })
            {
                using var eye = new SKPath();
                eye.MoveTo(x - 2.6f, 24);
                eye.QuadTo(x, 21.8f, x + 2.6f, 24);
                eye.QuadTo(x, 26, x - 2.6f, 24);
                eye.Close();
                Ink.Shape(c, eye, SKColors.White, ink, 0.5f);
                // French-family figures get the deck's blue for the iris, the others a darkened
                // hair colour.
                Ink.Circle(c, x + 0.3f, 24, 1.05f, s.Family == SuitFamily.French ? s.Blue : Ink.Dark(s.Hair, 0.2f), ink, 0);
                Ink.Circle(c, x + 0.3f, 24, 0.45f, ink, ink, 0);
            }
        else
        {
            Ink.Circle(c, -4, 24, 1.3f, ink, ink, 0);
            Ink.Circle(c, 4, 24, 1.3f, ink, ink, 0);
        }
        Ink.Stroke(c, -6, 20.5f, -2.5f, 20, ink, 0.8f);
        Ink.Stroke(c, 2.5f, 20, 6, 20.5f, ink, 0.8f);
        using (var cheek = Ink.Fill(new SKColor(0xE8, 0x70, 0x70, 90)))
        {
            c.DrawCircle(-6.5f, 29, 2.4f, cheek);
            c.DrawCircle(6.5f, 29, 2.4f, cheek);
        }
        Ink.Stroke(c, 0, 25, -0.8f, 28.5f, Ink.Dark(s.Skin, 0.3f), 0.8f);
        if (l.Beard)
            using (var beard = new SKPath())
            {
                // The outline runs from the left cheek down around the chin to the right cheek,
                // and each case must therefore finish at (10, 26). The shared end returns along an
                // inner curve at y = 34, below the mouth, so the face stays open above it.
                beard.MoveTo(-10, 26);
                switch (s.Beard)
                {
                    case BeardKind.Pointed:
                        beard.QuadTo(-8, 38, 0, 47);
                        beard.QuadTo(8, 38, 10, 26);
                        break;
                    case BeardKind.Forked:
                        // Two tips at y = 45 with a notch at 40 between them make the fork.
                        beard.QuadTo(-9, 40, -4, 45);
                        beard.LineTo(0, 40);
                        beard.LineTo(4, 45);
                        beard.QuadTo(9, 40, 10, 26);
                        break;
                    default:
                        beard.QuadTo(-9, 41, 0, 43);
                        beard.QuadTo(9, 41, 10, 26);
                        break;
                }
                beard.QuadTo(6, 34, 0, 34);
                beard.QuadTo(-6, 34, -10, 26);
                beard.Close();
                Ink.Shape(c, beard, l.HairColor, ink, 0.8f);
            }
        if (l.Moustache)
            using (var m = new SKPath())
            {
                m.MoveTo(-6, 31.5f);
                m.QuadTo(-3, 29, 0, 30.5f);
                m.QuadTo(3, 29, 6, 31.5f);
                // A moustache over a beard is darkened so that it stands out from it. Without a
                // beard it takes the deck's plain hair colour, which for a king differs from the
                // greyed hair on his head. A figure without a moustache gets a red mouth instead.
                Ink.PathStroke(c, m, l.Beard ? Ink.Dark(l.HairColor, 0.2f) : s.Hair, 1.6f);
            }
        else
            using (var mouth = new SKPath())
            {
                mouth.MoveTo(-2.5f, 31);
                mouth.QuadTo(0, 33, 2.5f, 31);
                Ink.PathStroke(c, mouth, new SKColor(0xB0, 0x30, 0x30), 1f);
            }
    }

    private static void Hat(SKCanvas c, DeckStyle s, Look l)
    {
        var ink = s.Ink;
        // Runs after the face, so hats may overlap the forehead. Headgear that matches no case
        // leaves the head bare.
        switch (l.Hat)
        {
            case Headgear.Crown:
            case Headgear.TallCrown:
            {
                // The y of the crown's middle points, where a smaller number is higher: the tall
                // crown rises to -4, the ordinary one to 1. The outer points are 4 units lower,
                // and the band below stays the same for both.
                float top = l.Hat == Headgear.TallCrown ? -4 : 1;
                using var crown = Ink.Poly(-11, 15, -12, top + 4, -6, 9, -3, top, 0, 8, 3, top, 6, 9, 12, top + 4, 11, 15);
                Ink.Shape(c, crown, s.Gold, ink, Ow);
                Ink.Box(c, new SKRect(-11.5f, 11, 11.5f, 16), s.Gold, ink, Ow, 1);
                Ink.Circle(c, 0, 13.5f, 1.6f, s.Red, ink, 0.5f);
                Ink.Circle(c, -6, 13.5f, 1.3f, s.Blue, ink, 0.5f);
                Ink.Circle(c, 6, 13.5f, 1.3f, s.Green, ink, 0.5f);
                if (l.Hat == Headgear.TallCrown) Ink.Circle(c, 0, top - 1.5f, 1.8f, s.Gold, ink, 0.6f);
                break;
            }
            case Headgear.FlatHat:
                // a low crown under a broad flat top, tipped a little
                c.Save();
                // Turning about (0, 12), a point inside the hat, tips it without sliding it off
                // the head. The optional plume is drawn inside the same turn and first, so it
                // tilts along and its root lies under the hat.
                c.RotateDegrees(-6, 0, 12);
                if (l.Plume)
                    using (var plume = new SKPath())
                    {
                        plume.MoveTo(8, 8);
                        plume.CubicTo(16, -2, 26, -4, 30, 4);
                        plume.CubicTo(24, 0, 16, 4, 11, 10);
                        plume.Close();
                        Ink.Shape(c, plume, SKColors.White, ink, 0.8f);
                        Ink.Stroke(c, 10, 9, 27, 2, Ink.Alpha(ink, 120), 0.5f);
                    }
                Ink.Oval(c, 0, 14, 13, 2.6f, l.Trim, ink, Ow);
                Ink.Box(c, new SKRect(-10, 8.5f, 10, 14), Ink.Dark(l.Sleeve, 0.1f), ink, Ow, 1.5f);
                Ink.Oval(c, 0, 8.5f, 20, 4.2f, l.Sleeve, ink, Ow);
                Ink.Oval(c, -3, 7.8f, 10, 1.6f, Ink.Alpha(Ink.Light(l.Sleeve, 0.5f), 170), ink, 0);
                c.Restore();
                break;
            case Headgear.Beret:
                // The feather is part of every beret and comes before the cloth, which hides its
                // root. It stays outside the turn below, so changing the tilt moves the beret
                // alone.
                using (var plume = new SKPath())
                {
                    plume.MoveTo(6, 10);
                    plume.QuadTo(20, 4, 22, -10);
                    plume.QuadTo(14, 0, 4, 9);
                    plume.Close();
                    Ink.Shape(c, plume, s.Paper, ink, 0.8f);
                }
                c.Save();
                c.RotateDegrees(-8, 0, 12);
                Ink.Oval(c, 1, 11, 15, 5.5f, l.Sleeve, ink, Ow);
                c.Restore();
                break;
            case Headgear.PlumedHelmet:
                using (var plume = new SKPath())
                {
                    plume.MoveTo(0, 4);
                    plume.CubicTo(6, -14, 22, -8, 24, 6);
                    plume.CubicTo(18, -2, 10, 0, 4, 8);
                    plume.Close();
                    Ink.Shape(c, plume, s.Red, ink, 0.8f);
                }
                using (var helm = new SKPath())
                {
                    // The oval's middle is at y = 15, so the half dome closes there. The gold band
                    // from 13 to 16.5 then covers that flat edge.
                    helm.AddArc(new SKRect(-12, 3, 12, 27), 180, 180);
                    helm.Close();
                    Ink.Shape(c, helm, s.Steel, ink, Ow);
                }
                Ink.Box(c, new SKRect(-12.5f, 13, 12.5f, 16.5f), s.Gold, ink, 0.8f, 1);
                break;
            case Headgear.Cap:
                using (var cap = new SKPath())
                {
                    cap.AddArc(new SKRect(-11, 6, 11, 24), 180, 180);
                    cap.Close();
                    Ink.Shape(c, cap, l.Sleeve, ink, Ow);
                }
                Ink.Circle(c, 0, 5, 2.2f, l.Trim, ink, 0.6f);
                break;
            case Headgear.Garland:
                // a ribbon over the hair with small flowers along it
                using (var band = new SKPath())
                {
                    // Sweeps from 195 to 345 degrees, across the top of the head, on an oval with
                    // centre (0, 15) and radii 12 and 10. The flowers below are computed on the
                    // same oval, so both need the same numbers.
                    band.AddArc(new SKRect(-12, 5, 12, 25), 195, 150);
                    Ink.PathStroke(c, band, ink, 3.4f);
                    Ink.PathStroke(c, band, l.Sleeve, 2.2f);
                }
                for (int i = 0; i < 5; i++)
                {
                    // Five flowers stand at 200, 235, 270, 305 and 340 degrees. The middle one has
                    // cosine 0 and sine -1, which places it at the top, (0, 5). Even ones are red,
                    // odd ones white.
                    float a = (200 + i * 35) * MathF.PI / 180;
                    float fx = 12 * MathF.Cos(a), fy = 15 + 10 * MathF.Sin(a);
                    var petal = i % 2 == 0 ? s.Red : SKColors.White;
                    for (int k = 0; k < 5; k++)
                    {
                        float pa = k * MathF.PI * 2 / 5;
                        Ink.Circle(c, fx + 1.7f * MathF.Cos(pa), fy + 1.7f * MathF.Sin(pa), 1.4f, petal, ink, 0.35f);
                    }
                    Ink.Circle(c, fx, fy, 1f, s.Gold, ink, 0.3f);
                }
                break;
            case Headgear.Veil:
                // Only the small crown is drawn here; the cloth of the veil was laid behind the
                // figure earlier, by Person or CourtBust.
                using (var crown = Ink.Poly(-8, 13, -9, 5, -4, 9, 0, 3, 4, 9, 9, 5, 8, 13))
                    Ink.Shape(c, crown, s.Gold, ink, Ow * 0.9f);
                Ink.Circle(c, 0, 3, 1.4f, s.Red, ink, 0.4f);
                break;
        }
    }

    private static void HeldThing(SKCanvas c, DeckStyle s, Held held, Suit suit, float hx, float hy, bool right)
    {
        // Everything is placed relative to the hand at (hx, hy), so a raised hand lifts its object
        // with it. The caller draws the hand afterwards. The right flag affects only the suit
        // sign, which leans or shifts outwards on the hand's own side.
        var ink = s.Ink;
        switch (held)
        {
            case Held.Sign:
                // The whole pattern "Spade or Basto" is joined to the family test, so
                // French-family decks treat no sign as long. Long signs get a tilt and a larger
                // size, the others sit above the hand and upright.
                bool tall = s.Family != SuitFamily.French && suit is Suit.Spade or Suit.Basto;
                if (tall) Pips.Draw(c, s, suit, hx, hy - 20, 58, right ? -10 : 10);
                else Pips.Draw(c, s, suit, hx + (right ? -4 : 4), hy - 12, 24);
                break;
            case Held.Sceptre:
                // For a lowered hand at 66 the rod runs from 80 up to 24, with the ball and point
                // above it reaching 11, about level with the head.
                Ink.Rod(c, hx, hy + 14, hx, hy - 42, s.Gold, ink, 2.6f, 0.8f);
                Ink.Circle(c, hx, hy - 44, 4, s.Gold, ink, 0.9f);
                using (var fl = Ink.Poly(hx, hy - 55, hx + 3, hy - 48, hx - 3, hy - 48)) Ink.Shape(c, fl, s.Red, ink, 0.7f);
                break;
            case Held.Axe:
                Ink.Rod(c, hx, hy + 18, hx, hy - 40, s.Wood, ink, 2.6f, 0.8f);
                using (var blade = new SKPath())
                {
                    blade.MoveTo(hx, hy - 38);
                    blade.QuadTo(hx + 16, hy - 44, hx + 14, hy - 28);
                    blade.QuadTo(hx + 8, hy - 30, hx, hy - 26);
                    blade.Close();
                    Ink.Shape(c, blade, s.Steel, ink, 0.9f);
                }
                break;
            case Held.Halberd:
                // The shaft goes 76 units below the hand: with hy = 66 it ends at 142, near the
                // ground, while the blade's tip reaches 4.
                Ink.Rod(c, hx, hy + 76, hx, hy - 50, s.Wood, ink, 2.4f, 0.7f);
                using (var blade = Ink.Poly(hx, hy - 62, hx + 2.5f, hy - 50, hx + 12, hy - 52, hx + 12, hy - 40, hx, hy - 42, hx - 6, hy - 46))
                    Ink.Shape(c, blade, s.Steel, ink, 0.8f);
                break;
            case Held.Hilt:
                // a sword hanging at the hip, the hand resting on its pommel
                using (var scabbard = Ink.Poly(hx - 1.5f, hy + 4, hx + 1.8f, hy + 4, hx + 7.5f, hy + 62, hx + 4.5f, hy + 63))
                    Ink.Shape(c, scabbard, Ink.Dark(s.Wood, 0.35f), ink, 0.7f);
                Ink.Circle(c, hx + 6.2f, hy + 62, 1.6f, s.Gold, ink, 0.5f);
                Ink.Rod(c, hx - 6, hy + 5.5f, hx + 6, hy + 3.5f, s.Gold, ink, 1.8f, 0.6f);
                Ink.Circle(c, hx - 0.5f, hy - 2.5f, 2.2f, s.Gold, ink, 0.6f);
                break;
            case Held.Flower:
                Ink.Stroke(c, hx, hy, hx - 2, hy - 22, s.Green, 1.6f);
                for (int i = 0; i < 5; i++)
                {
                    // Five petals stand at equal angles around (hx - 2, hy - 25), close to the
                    // upper end of the stem, and the gold centre covers the place where they meet.
                    float a = i * MathF.PI * 2 / 5;
                    Ink.Circle(c, hx - 2 + 3.4f * MathF.Cos(a), hy - 25 + 3.4f * MathF.Sin(a), 2.6f, s.Red, ink, 0.5f);
                }
                Ink.Circle(c, hx - 2, hy - 25, 1.8f, s.Gold, ink, 0.5f);
                break;
        }
    }

    /// <summary>A rider on a horse facing left, in the same design space as <see cref="Person"/>.</summary>
    public static void Knight(SKCanvas c, DeckStyle s, Look l, Suit suit, bool rearing)
    {
        // Sets up mirroring and rearing, then leaves the painting to KnightBody, which draws in
        // left-facing coordinates whatever the transform.
        var ink = s.Ink;
        var coat = Coat(suit);
        var mane = Ink.Dark(coat, 0.45f);
        c.Save();
        if (s.KnightFacesRight)
        {
            // Mirroring needs the scale of -1 on x, and the shift before it is applied in
            // unmirrored units. The rider and his suit sign are mirrored along with the horse.
            c.Translate(-6, 0);
            c.Scale(-1, 1);
        }
        // a rearing horse pivots on its hind hooves; the rider leans forward against it
        if (rearing)
        {
            c.Translate(-13, 4);
            // Turns clockwise about (26, 146), next to the far hind hoof at (25, 146). The horse
            // lies to the left of that point, so its front rises while the hind hooves stay near
            // the ground. The translation brings the raised group back into place.
            c.RotateDegrees(RearAngle, 26, 146);
        }
        KnightBody(c, s, l, suit, rearing, coat, mane);
        c.Restore();
    }

    /// <summary>
    /// In degrees. KnightBody uses it as well, to turn the rider part of the way back, so one
    /// change keeps horse and rider in step.
    /// </summary>
    private const float RearAngle = 20;

    private static SKColor Coat(Suit suit) => suit switch
    {
        Suit.Denar => new SKColor(0xF1, 0xEC, 0xE0),
        Suit.Coppe => new SKColor(0x9A, 0x62, 0x38),
        Suit.Spade => new SKColor(0xB8, 0xB4, 0xAE),
        _ => new SKColor(0x5B, 0x3C, 0x28),
    };

    /// <summary>The upper half of a knight for double-headed cards: the horse's head and neck beside the rider.</summary>
    private static void KnightBust(SKCanvas c, DeckStyle s, Look l, Suit suit)
    {
        // Chooses between two arrangements, and in both draws the horse first and a complete
        // Person over it. The legs and the lower robe disappear through the clip that Draw has
        // set.
        var coat = Coat(suit);
        var mane = Ink.Dark(coat, 0.45f);
        if (s.CoinKnightFromBehind && suit == Suit.Denar)
        {
            // this knight's horse is seen from behind: its haunches and tail, the rider over them
            coat = new SKColor(0x9A, 0x62, 0x38);
            mane = Ink.Dark(coat, 0.45f);
            Ink.Oval(c, -25, 60, 16, 16, coat, s.Ink, Ow);
            Ink.Oval(c, 25, 60, 16, 16, coat, s.Ink, Ow);
            using (var tail = new SKPath())
            {
                tail.MoveTo(-3, 52);
                tail.CubicTo(-8, 64, -6, 74, -2, 80);
                tail.CubicTo(2, 74, 6, 64, 3, 52);
                tail.Close();
                Ink.Shape(c, tail, mane, s.Ink, Ow);
            }
            c.Save();
            c.Translate(0, -4);
            c.Scale(0.9f);
            Person(c, s, l, suit);
            c.Restore();
            return;
        }
        c.Save();
        // Shrinks and raises the horse's head, which is laid out for the full-length rider, to fit
        // beside the bust.
        c.Translate(-1, -17);
        c.Scale(0.82f);
        HorseHead(c, s.Ink, coat, mane);
        c.Restore();
        // The rein ends at the rider's hand: with the default build the hand at x = -22 lands at
        // 12 - 0.9 * 22 = -7.8, and its y of 67 at 60.3. It is drawn before the rider, so the hand
        // covers its end.
        Ink.Stroke(c, -36, 47, -9, 60, s.Ink, 0.9f);
        c.Save();
        c.Translate(12, 0);
        c.Scale(0.9f);
        Person(c, s, l, suit);
        c.Restore();
    }

    private static void HorseHead(SKCanvas c, SKColor ink, SKColor coat, SKColor mane)
    {
        // Uses the coordinates of the whole horse facing left, which lets KnightBody and
        // KnightBust share it. The neck comes first so that the head covers its upper end, and the
        // mane lies over both.
        using (var neck = Ink.Poly(-20, 96, -30, 62, -17, 56, -2, 90))
            Ink.Shape(c, neck, coat, ink, Ow);
        using (var head = new SKPath())
        {
            head.MoveTo(-31, 56);
            head.LineTo(-46, 72);
            head.QuadTo(-50, 79, -43, 80);
            head.LineTo(-24, 72);
            head.QuadTo(-18, 64, -22, 56);
            head.Close();
            Ink.Shape(c, head, coat, ink, Ow);
        }
        using (var ear = Ink.Poly(-27, 57, -25, 48, -21, 57)) Ink.Shape(c, ear, coat, ink, Ow * 0.8f);
        Ink.Circle(c, -31, 63, 1.5f, ink, ink, 0);
        Ink.Circle(c, -44.5f, 76.5f, 0.9f, ink, ink, 0);
        using var m = new SKPath();
        m.MoveTo(-21, 55);
        m.QuadTo(-14, 70, -6, 88);
        Ink.PathStroke(c, m, mane, 4.5f);
    }

    private static void KnightBody(SKCanvas c, DeckStyle s, Look l, Suit suit, bool rearing, SKColor coat, SKColor mane)
    {
        var ink = s.Ink;
        // tail and far legs
        using (var tail = new SKPath())
        {
            // The horse is painted from the far side to the near side: tail, far legs, body, head,
            // near legs, cloths, and the rider at the end.
            tail.MoveTo(32, 92);
            tail.CubicTo(46, 96, 44, 124, 40, 134);
            tail.CubicTo(36, 122, 36, 104, 30, 98);
            tail.Close();
            Ink.Shape(c, tail, mane, ink, Ow);
        }
        // Far legs are darkened to set them behind the near ones. A rearing horse stands straight
        // on its hind legs with both forelegs lifted; otherwise the far hind leg is the lifted one
        // here.
        Leg(c, ink, Ink.Dark(coat, 0.15f), 24, 108, rearing ? 0 : 2);
        Leg(c, ink, Ink.Dark(coat, 0.15f), rearing ? -24 : -12, 104, rearing ? 2 : 0);
        // body, neck, head
        Ink.Oval(c, 4, 100, 31, 15, coat, ink, Ow);
        HorseHead(c, ink, coat, mane);
        Leg(c, ink, coat, 16, 110, 0);
        // The condition before the question mark covers both flags, so a prancing horse also lifts
        // its near foreleg although its body stays level.
        Leg(c, ink, coat, rearing ? -30 : -20, 106, rearing || s.PrancingHorses ? 2 : 1);
        if (s.Caparisons)
            using (var trap = new SKPath())
            {
                // a cloth over the whole horse, its hem cut in scallops
                trap.MoveTo(-24, 92);
                trap.QuadTo(4, 80, 34, 90);
                trap.LineTo(37, 124);
                // Six curves run from right to left along the hem at y = 124, dipping towards 130.
                // The first goes from 37 to 26, the rest are 10.5 wide, and the last ends at 31.5
                // - 63 + 5 = -26.5, from where Close returns to the start.
                for (int i = 0; i < 6; i++) trap.QuadTo(34 - i * 10.5f, 130, 31.5f - (i + 1) * 10.5f + 5, 124);
                trap.Close();
                Ink.Shape(c, trap, l.Robe, ink, Ow);
                c.Save();
                c.ClipPath(trap, antialias: true);
                using (var f = Ink.Fill(l.Trim)) c.DrawRect(new SKRect(-40, 118, 40, 122), f);
                // Five signs, from x = -16 to 32 in steps of 12. The clip trims those at the edge,
                // and the saddle cloth drawn next hides the ones in the middle.
                for (float x = -16; x < 34; x += 12) Pips.Draw(c, s, suit, x, 106, 9);
                c.Restore();
            }
        // saddle cloth
        using (var cloth = Ink.Poly(-6, 86, 20, 86, 22, 114, -8, 114))
        {
            Ink.Shape(c, cloth, l.Robe, ink, Ow);
            c.Save();
            c.ClipPath(cloth, antialias: true);
            using (var f = Ink.Fill(l.Trim)) c.DrawRect(new SKRect(-10, 110, 24, 116), f);
            c.Restore();
        }
        // bridle
        Ink.Stroke(c, -42, 74, -10, 70, ink, 0.9f);
        if (s.PrancingHorses)
        {
            // a plume on the brow band and a breast strap hung with small bells
            using (var plume = new SKPath())
            {
                plume.MoveTo(-26, 56);
                plume.CubicTo(-30, 44, -22, 38, -16, 40);
                plume.CubicTo(-22, 44, -22, 50, -23, 56);
                plume.Close();
                Ink.Shape(c, plume, s.Red, ink, 0.8f);
            }
            using (var strap = new SKPath())
            {
                strap.MoveTo(-24, 84);
                strap.QuadTo(-18, 98, -4, 104);
                Ink.PathStroke(c, strap, ink, 3.2f);
                Ink.PathStroke(c, strap, s.Red, 2f);
            }
            // The four bells follow the strap by straight steps, from (-22, 90) to (-6.4, 102).
            for (int i = 0; i < 4; i++) Ink.Circle(c, -22 + i * 5.2f, 90 + i * 4, 1.7f, s.Gold, ink, 0.5f);
        }
        // rider: upper body only, seated
        c.Save();
        c.Translate(6, 30);
        // Takes back 70 percent of the horse's angle, 14 of 20 degrees, so the rider ends 6
        // degrees from upright. The turn is about (0, 62), near his waist, which keeps him on the
        // saddle.
        if (rearing) c.RotateDegrees(-RearAngle * 0.7f, 0, 62);
        c.Scale(0.74f);
        // Cuts the figure just below the belt, at y = 80. That lands at 30 + 0.74 * 80 = 89.2 when
        // the horse is level, a little under the saddle cloth's top at 86, so no gap appears.
        c.ClipRect(new SKRect(-80, -80, 80, 80));
        Person(c, s, l, suit);
        c.Restore();
        // The clip removed the standing legs, so a bent one in the hose colour is drawn over the
        // saddle cloth, followed by its shoe.
        Arm(c, ink, l.Hose, 8, 88, 0, 104, 4, 120);
        Ink.Oval(c, 3, 122, 5.5f, 3, ink, ink, 0);
    }

    /// <summary>A small dog leaping up at the figure's side, facing right: hind legs pushing off, forepaws reaching.</summary>
    private static void Dog(SKCanvas c, DeckStyle s, float x, float y)
    {
        var ink = s.Ink;
        var coat = new SKColor(0xEC, 0xE0, 0xC8);
        var spot = new SKColor(0x9A, 0x6A, 0x3A);
        c.Save();
        // Origin is the middle of the dog's body. With y = 120 and a scale of 1.25 the lowest paw
        // reaches about 120 + 1.25 * 22.9 = 148.6, near the figure's ground line.
        c.Translate(x, y);
        c.Scale(1.25f);
        // Draws one jointed leg as an ink stroke with a thinner coloured stroke over it, leaving
        // (4.2 - 2.6) / 2 = 0.8 of outline, as wide as that of the body.
        void Limb(float x0, float y0, float x1, float y1, float x2, float y2, SKColor fill)
        {
            using var p = new SKPath();
            p.MoveTo(x0, y0);
            p.LineTo(x1, y1);
            p.LineTo(x2, y2);
            Ink.PathStroke(c, p, ink, 4.2f);
            Ink.PathStroke(c, p, fill, 2.6f);
        }
        var far = Ink.Dark(coat, 0.12f);
        // far legs, then the tail
        Limb(-7, 6, -13, 13, -12, 20, far);
        Limb(8, -4, 14, -4, 17, -10, far);
        using (var tail = new SKPath())
        {
            tail.MoveTo(-10, 3);
            tail.QuadTo(-18, 2, -19, -7);
            Ink.PathStroke(c, tail, ink, 3.4f);
            Ink.PathStroke(c, tail, coat, 2f);
        }
        // body rising towards the figure
        c.Save();
        // The negative angle lifts the right-hand end, so the body rises towards the head, which
        // is drawn at (11, -13). The legs lie outside this turn and have their final coordinates
        // already.
        c.RotateDegrees(-32);
        Ink.Oval(c, 0, 0, 11.5f, 5.6f, coat, ink, 0.8f);
        Ink.Oval(c, -2, -1.5f, 4, 2.6f, spot, ink, 0);
        c.Restore();
        // near legs: the hind one pushing off the ground, the fore one reaching up
        Limb(-6, 7, -9, 14, -4, 21, coat);
        Limb(7, -6, 12, -9, 15, -15, coat);
        Ink.Oval(c, -3.5f, 21.5f, 2.6f, 1.4f, coat, ink, 0.6f);
        // head, snout and a hanging ear
        Ink.Circle(c, 11, -13, 4.6f, coat, ink, 0.8f);
        using (var snout = Ink.Poly(13.5f, -16, 20, -15, 19.5f, -12, 14.5f, -10.5f)) Ink.Shape(c, snout, coat, ink, 0.7f);
        Ink.Circle(c, 20, -13.5f, 0.9f, ink, ink, 0);
        using (var ear = Ink.Poly(8, -16, 5.5f, -9, 9.5f, -11)) Ink.Shape(c, ear, spot, ink, 0.6f);
        Ink.Circle(c, 12.5f, -14.5f, 0.75f, ink, ink, 0);
        c.Restore();
    }

    private static void Leg(SKCanvas c, SKColor ink, SKColor coat, float x, float y, int pose)
    {
        // Pose 0 is a straight leg, 1 a slightly bent one, and 2 one lifted forwards with its hoof
        // at y + 22 instead of y + 38. Callers must pass one of these three.
        using var p = new SKPath();
        p.MoveTo(x, y);
        if (pose == 0) { p.LineTo(x, y + 22); p.LineTo(x + 1, y + 38); }
        else if (pose == 1) { p.LineTo(x - 4, y + 20); p.LineTo(x - 2, y + 38); }
        else { p.LineTo(x - 14, y + 8); p.LineTo(x - 10, y + 22); }
        using (var o = Ink.Line(ink, 7.6f)) c.DrawPath(p, o);
        using (var f = Ink.Line(coat, 5.4f)) c.DrawPath(p, f);
        // Repeats the last point of the path chosen above, so that the hoof sits at the end of the
        // leg; the two must be changed together. For x = 24, y = 108 and pose 0 it gives (25,
        // 146).
        var end = pose == 2 ? new SKPoint(x - 10, y + 22) : new SKPoint(x + (pose == 1 ? -2 : 1), y + 38);
        Ink.Circle(c, end.X, end.Y, 3.2f, ink, ink, 0);
    }
}
