using System.Numerics;

namespace Scopa.Game;

/// <summary>The sizes and spacings of the card table, as plain arithmetic.</summary>
public static class TableMetrics
{
    /// <summary>The card size for a screen of <paramref name="screenHeight"/> pixels.</summary>
    public static (float Width, float Height) CardSize(float screenHeight) => screenHeight switch
    {
        >= 2160 => (192, 328),
        >= 1440 => (160, 274),
        > 800 => (100, 170),
        _ => (72, 123),
    };

    /// <summary>The card size for a table of <paramref name="table"/> pixels: by its height, or by its width where
    /// that is the shorter side, since a row of a full hand has to fit across a window taller than wide.</summary>
    public static (float Width, float Height) CardSize(Vector2 table) => CardSize(MathF.Min(table.X, table.Y));

    /// <summary>The spacing every hand starts with: each card covers nine tenths of its neighbour's height.</summary>
    public static float FirstSpacing(float cardHeight, int cardsPerHand) =>
        -cardHeight * (cardsPerHand - 1) / cardsPerHand;

    /// <summary>The spacing of a side column: the first spacing, or closer still when the column's turned cards
    /// (<paramref name="shownHeight"/> tall on screen, <paramref name="cardHeight"/> along the column) would
    /// otherwise run out of its <paramref name="areaHeight"/>.</summary>
    public static float ColumnSpacing(float areaHeight, float cardHeight, float shownHeight, int cardsPerHand)
    {
        float first = FirstSpacing(cardHeight, cardsPerHand);
        if (cardsPerHand <= 1) return first;
        float fit = MathF.Max(0, areaHeight - shownHeight) / (cardsPerHand - 1) - cardHeight;
        return MathF.Min(first, fit);
    }

    /// <summary>The spacing that fits <paramref name="count"/> cards <paramref name="cardWidth"/> wide into a row
    /// <paramref name="areaWidth"/> wide, never less overlap than 30 units.</summary>
    public static float RowSpacing(float areaWidth, int count, float cardWidth)
    {
        if (count <= 0) return -30;
        float s = (areaWidth - count * cardWidth) / count;
        return MathF.Min(s, -30);
    }

    /// <summary>
    /// Draws a free spot for a discarded card within the table area, relative to the area's centre:
    /// x in [50 − X, X − 50], y in [50 − Y, Y − 50] for the area's half-size (X, Y). A spot closer than
    /// <paramref name="cardHeight"/> on both axes to any of <paramref name="occupied"/> is drawn again, 40 times at
    /// most; the last spot is then taken whatever it overlaps. A half-size under 50 collapses to the centre.
    /// </summary>
    public static Vector2 DiscardSpot(Vector2 halfSize, IReadOnlyList<Vector2> occupied, float cardHeight, Random rng) =>
        DiscardSpot(halfSize, occupied, new Vector2(cardHeight, cardHeight), rng);

    /// <summary>The same draw with a clearance of its own on each axis.</summary>
    public static Vector2 DiscardSpot(Vector2 halfSize, IReadOnlyList<Vector2> occupied, Vector2 clearance, Random rng)
    {
        float rx = MathF.Max(0, halfSize.X - 50), ry = MathF.Max(0, halfSize.Y - 50);
        Vector2 spot = default;
        for (int attempt = 0; attempt <= 40; attempt++)
        {
            spot = new Vector2(Uniform(rng, -rx, rx), Uniform(rng, -ry, ry));
            bool clash = false;
            foreach (var o in occupied)
                if (MathF.Abs(o.X - spot.X) < clearance.X && MathF.Abs(o.Y - spot.Y) < clearance.Y) { clash = true; break; }
            if (!clash) break;
        }
        return spot;
    }

    static float Uniform(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
}
