/*
 * Holds the data that lets one set of drawing routines produce every regional look: each entry
 * joins enum choices, on/off switches and colours, and the Figures class reads them when it
 * dresses and draws a court card. No drawing happens here. Several switches count only together
 * with a figure mode: HalfFigures and CoinKnightFromBehind are read on the double-headed path,
 * SuitBases, RearingHorse and DogWithPageOfCups on the full-length path. Changing Figures in an
 * entry can therefore silence its other settings. The entries are built once, when the class is
 * first initialised, and are then shared by all readers.
 */
using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>The nine regional patterns, in the order of the menu's deck-art choice.</summary>
internal static class DeckStyles
{
    /// <summary>
    /// Unpacks a colour written as 0xRRGGBB by shifting each channel down to the lowest eight bits
    /// and letting the byte cast drop what lies above. For 0xC8262C the shifts give 0xC8, then
    /// 0xC826 cut to 0x26, then 0x2C. The three-channel SKColor constructor makes the colour
    /// opaque, so a value with an alpha byte in front would lose it without any error.
    /// </summary>
    private static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Position carries meaning because the menu's choice follows this order, so inserting or
    /// moving an entry changes which deck an existing choice selects. The readonly keyword protects
    /// only the reference to the array, not its elements. A property left out of an entry keeps the
    /// default DeckStyle gives it: Piacentine sets no Paper or Ink, yet both are read for its
    /// cards, and the two French-family entries set neither Extra nor KnightHat.
    /// </summary>
    public static readonly DeckStyle[] All =
    [
        new()
        {
            // Robe picks the cloth pattern drawn by Figures.Cloth; Band has no case in the switch
            // there and comes out as a centre strip with small discs beside it. This entry also
            // shows how the switches combine: AxeKings lists only Denar, so that king holds an axe
            // and the other three kings hold sceptres, and the knight of Denar is seen from behind
            // because DoubleHorizontal sends knights through KnightBust.
            Robe = RobePattern.Band,
            Name = "Piacentine", AxeKings = [Suit.Denar], CoinKnightFromBehind = true, Family = SuitFamily.SpanishItalian, Figures = FigureMode.DoubleHorizontal,
            Coin = CoinKind.Rosette, Cup = CupKind.Chalice, AceOfCoins = AceCoin.CrownedEagle, LeafyClubs = true,
            Red = C(0xC8262C), Blue = C(0x2B5CA8), Green = C(0x2F8A3C), Gold = C(0xE9B82A), Extra = C(0x2B2B2B),
            ClubWood = C(0x7A5C2C), PageHat = Headgear.Beret, KnightHat = Headgear.FlatHat, KingHat = Headgear.Crown,
            Back = BackPattern.Lattice, BackMain = C(0x9E1F2A), BackAccent = C(0xE9B82A),
        },
        new()
        {
            Robe = RobePattern.Checks,
            Name = "Bergamasche", HalfFigures = true, Beard = BeardKind.Pointed, AlmondEyes = true, Family = SuitFamily.NorthItalian, Figures = FigureMode.DoubleHorizontal,
            Frame = FrameKind.Line, Coin = CoinKind.Rings, Cup = CupKind.Goblet, AceOfCoins = AceCoin.Ring,
            Paper = C(0xF7F0DC), Red = C(0xB3262A), Blue = C(0x25498A), Green = C(0x3E7B3A), Gold = C(0xE8C040),
            Extra = C(0x1E1E1E), ClubWood = C(0x3A62A8), FrameColor = C(0x1E1E1E),
            PageHat = Headgear.Cap, KnightHat = Headgear.Beret, KingHat = Headgear.TallCrown,
            Back = BackPattern.Stripes, BackMain = C(0x24406E), BackAccent = C(0xE8C040),
        },
        new()
        {
            Robe = RobePattern.Flowers,
            Name = "Napoletane", PrancingHorses = true, AlmondEyes = true, Family = SuitFamily.SpanishItalian, Figures = FigureMode.Full, SuitBases = true,
            Coin = CoinKind.Star, Cup = CupKind.Urn, Sword = SwordKind.Curved, AceOfCoins = AceCoin.DoubleEagle, FemininePage = true,
            Paper = C(0xFFFDF6), Red = C(0xE0262E), Blue = C(0x1F6FD0), Green = C(0x1E9E46), Gold = C(0xF5C518),
            Extra = C(0xE0702C), ClubWood = C(0x9A6A34), Steel = C(0x9CC8F0),
            PageHat = Headgear.Garland, KnightHat = Headgear.FlatHat, KingHat = Headgear.Crown,
            Back = BackPattern.Dots, BackMain = C(0x1F4FA0), BackAccent = C(0xF5C518),
        },
        new()
        {
            Robe = RobePattern.Stripes,
            Name = "Trentine", KnightFacesRight = true, Build = FigureBuild.Slender, PagesTwoSigns = true, DogWithPageOfCups = true, Beard = BeardKind.Pointed, Family = SuitFamily.NorthItalian, Figures = FigureMode.Full,
            Frame = FrameKind.Double, Coin = CoinKind.Flower, Cup = CupKind.Goblet, AceOfCoins = AceCoin.Portrait,
            Paper = C(0xF3EAD4), Red = C(0xA83A2A), Blue = C(0x2C4D6E), Green = C(0x2F6E5A), Gold = C(0xD9A640),
            Extra = C(0x8A5A2A), ClubWood = C(0x7A4A24), FrameColor = C(0xA83A2A), Ink = C(0x2B1D12),
            PageHat = Headgear.Cap, KnightHat = Headgear.Beret, KingHat = Headgear.TallCrown,
            Back = BackPattern.Checks, BackMain = C(0x2F5E4A), BackAccent = C(0xD9A640),
        },
        new()
        {
            Robe = RobePattern.Diamonds,
            Name = "Genovesi", HalfFigures = true, Beard = BeardKind.Forked, AlmondEyes = true, Family = SuitFamily.French, Figures = FigureMode.DoubleDiagonal, Frame = FrameKind.Line,
            AceOfCoins = AceCoin.Plain, Paper = C(0xFAF9F5), Ink = C(0x1A1A1A), Red = C(0xD22E2E), Blue = C(0x1E4E9C),
            Gold = C(0xF0C030), Green = C(0x2E8B57), FrameColor = C(0x1E4E9C),
            PageHat = Headgear.Beret, KingHat = Headgear.Crown,
            Back = BackPattern.Waves, BackMain = C(0x1E3E7C), BackAccent = C(0xF3EEDF),
        },
        new()
        {
            Robe = RobePattern.Dots,
            Name = "Romagnole", ShoulderCapes = true, PlumedPageOfSwords = true, AxeKings = [Suit.Coppe, Suit.Denar], Beard = BeardKind.Forked, Family = SuitFamily.SpanishItalian, Figures = FigureMode.Full,
            Coin = CoinKind.Ornament, Cup = CupKind.Amphora, Sword = SwordKind.Broad, AceOfCoins = AceCoin.OrnamentFrame,
            Paper = C(0xF8F1E2), Red = C(0xC2452D), Blue = C(0x3E5F7E), Green = C(0x6B7F2A), Gold = C(0xD8A93A),
            Extra = C(0x7E3B5A), ClubWood = C(0x8A5A2B),
            PageHat = Headgear.FlatHat, KnightHat = Headgear.FlatHat, KingHat = Headgear.Crown,
            Back = BackPattern.Lattice, BackMain = C(0x55651F), BackAccent = C(0xE2B64A),
        },
        new()
        {
            Robe = RobePattern.Chevrons,
            Name = "Sarde", RaisedSigns = true, Caparisons = true, ArmouredSwords = true, AlmondEyes = true, Family = SuitFamily.SpanishItalian, Figures = FigureMode.Full, Frame = FrameKind.Line,
            BoxedIndex = true, Coin = CoinKind.Sun, Cup = CupKind.Lidded, Sword = SwordKind.Rapier, LeafyClubs = true, AceOfCoins = AceCoin.Sun,
            Paper = C(0xFCF8EE), Red = C(0xD0342C), Blue = C(0x4A4FA8), Green = C(0x2E8C4E), Gold = C(0xF2C230),
            Extra = C(0x8E3E8E), ClubWood = C(0xA0522D), FrameColor = C(0x4A4FA8),
            PageHat = Headgear.PlumedHelmet, KnightHat = Headgear.PlumedHelmet, KingHat = Headgear.Crown,
            Back = BackPattern.Checks, BackMain = C(0x8E2A2A), BackAccent = C(0xF2C230),
        },
        new()
        {
            Robe = RobePattern.Ermine,
            Name = "Piemontesi", HalfFigures = true, Beard = BeardKind.Pointed, AlmondEyes = true, Family = SuitFamily.French, Figures = FigureMode.DoubleHorizontal, Frame = FrameKind.Double,
            AceOfCoins = AceCoin.Wreath, Paper = C(0xFFFFFF), Ink = C(0x141414), Red = C(0xCC2229), Blue = C(0x24479B),
            Gold = C(0xF1C232), Green = C(0x2F7D3A), FrameColor = C(0x141414),
            PageHat = Headgear.FlatHat, KingHat = Headgear.Crown,
            Back = BackPattern.Dots, BackMain = C(0x6E1830), BackAccent = C(0xF1C232),
        },
        new()
        {
            Robe = RobePattern.Plain,
            Name = "Española", KingsSworded = true, Build = FigureBuild.Broad, Ruffs = true, Family = SuitFamily.Spanish, Figures = FigureMode.Full, RearingHorse = true,
            Frame = FrameKind.Gapped, Coin = CoinKind.Oro, Cup = CupKind.Copa, Sword = SwordKind.Espada, AceOfCoins = AceCoin.Plain,
            Paper = C(0xFFFCF3), Red = C(0xC62828), Blue = C(0x2A62B8), Green = C(0x3A8A3A), Gold = C(0xE8B020),
            Extra = C(0x8A4A9A), ClubWood = C(0x9A6030), Steel = C(0xB0CCE6), FrameColor = C(0xC62828),
            PageHat = Headgear.Beret, KnightHat = Headgear.Cap, KingHat = Headgear.Crown,
            Back = BackPattern.Waves, BackMain = C(0xB0232A), BackAccent = C(0xE8B020),
        },
    ];
}
