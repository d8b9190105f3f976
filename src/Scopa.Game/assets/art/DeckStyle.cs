using SkiaSharp;

namespace Scopa.Game.Assets.Art;

public enum SuitFamily { SpanishItalian, NorthItalian, French, Spanish }
public enum FigureMode { Full, DoubleHorizontal, DoubleDiagonal }
public enum FrameKind { None, Line, Double, Band, Gapped }
public enum CoinKind { Rosette, Star, Rings, Sun, Flower, Ornament, Oro }
public enum CupKind { Chalice, Goblet, Copa, Urn, Amphora, Lidded }
public enum SwordKind { Short, Broad, Curved, Rapier, Espada }
public enum AceCoin { CrownedEagle, DoubleEagle, Ring, Sun, Portrait, OrnamentFrame, Wreath, Plain }
public enum Headgear { None, Crown, TallCrown, FlatHat, Beret, PlumedHelmet, Cap, Veil, Garland }
/// <summary>The figures' proportions: the classic build, the narrow long figures of the oldest packs, the broad Spanish one.</summary>
public enum FigureBuild { Classic, Slender, Broad }
public enum RobePattern { Band, Checks, Flowers, Stripes, Diamonds, Dots, Chevrons, Ermine, Plain }
public enum BeardKind { Full, Pointed, Forked }
public enum BackPattern { Lattice, Stripes, Dots, Checks, Waves }

/// <summary>Everything that makes one deck art look like itself: palette, frame, pips, figures, aces and back.</summary>
public sealed class DeckStyle
{
    public required string Name { get; init; }
    public required SuitFamily Family { get; init; }
    public FigureMode Figures { get; init; } = FigureMode.Full;
    public FrameKind Frame { get; init; } = FrameKind.None;
    public CoinKind Coin { get; init; } = CoinKind.Rosette;
    public CupKind Cup { get; init; } = CupKind.Chalice;
    /// <summary>The short swords of the packs with Spanish-style suits.</summary>
    public SwordKind Sword { get; init; } = SwordKind.Short;
    /// <summary>The cudgels sprout small leaves.</summary>
    public bool LeafyClubs { get; init; }
    public AceCoin AceOfCoins { get; init; } = AceCoin.Plain;

    // palette
    public SKColor Paper { get; init; } = new(0xFB, 0xF6, 0xEA);
    public SKColor Ink { get; init; } = new(0x2A, 0x1E, 0x16);
    public SKColor Red { get; init; } = new(0xC8, 0x26, 0x2C);
    public SKColor Blue { get; init; } = new(0x2B, 0x5C, 0xA8);
    public SKColor Green { get; init; } = new(0x2F, 0x8A, 0x3C);
    public SKColor Gold { get; init; } = new(0xE9, 0xB8, 0x2A);
    public SKColor Skin { get; init; } = new(0xF6, 0xD2, 0xB0);
    public SKColor Hair { get; init; } = new(0x6B, 0x3E, 0x1E);
    public SKColor Steel { get; init; } = new(0xA9, 0xC6, 0xE0);
    public SKColor Wood { get; init; } = new(0x8C, 0x5A, 0x2B);
    /// <summary>Colour of the clubs or batons.</summary>
    public SKColor ClubWood { get; init; } = new(0x8C, 0x5A, 0x2B);
    public SKColor Extra { get; init; } = new(0x7A, 0x3E, 0x8F);
    public SKColor FrameColor { get; init; } = new(0x2A, 0x1E, 0x16);

    // figures
    public Headgear PageHat { get; init; } = Headgear.Beret;
    public Headgear KnightHat { get; init; } = Headgear.FlatHat;
    public Headgear KingHat { get; init; } = Headgear.Crown;
    /// <summary>The middle figure is a queen (French packs) instead of a knight.</summary>
    public bool Queen => Family == SuitFamily.French;
    /// <summary>Full-length figures stand on a base coloured by suit.</summary>
    public bool SuitBases { get; init; }
    public bool RearingHorse { get; init; }
    /// <summary>The cloth of the figures' robes.</summary>
    public RobePattern Robe { get; init; } = RobePattern.Band;
    public bool BeardedKings { get; init; } = true;
    public BeardKind Beard { get; init; } = BeardKind.Full;
    /// <summary>Eyes drawn with whites and an iris rather than as dots.</summary>
    public bool AlmondEyes { get; init; }
    /// <summary>The page looks feminine (long hair, no beard).</summary>
    public bool FemininePage { get; init; }
    public FigureBuild Build { get; init; } = FigureBuild.Classic;
    /// <summary>The figures of the sword suit wear armour: breastplate, shoulder plates and tassets.</summary>
    public bool ArmouredSwords { get; init; }
    /// <summary>Kings and knights wear a white ruff, the queens and pages a lace collar.</summary>
    public bool Ruffs { get; init; }
    /// <summary>The pages of swords and batons hold the suit's sign in each hand.</summary>
    public bool PagesTwoSigns { get; init; }
    /// <summary>The page of cups has a small dog leaping at its side.</summary>
    public bool DogWithPageOfCups { get; init; }
    /// <summary>The knight of coins rides a horse seen from behind.</summary>
    public bool CoinKnightFromBehind { get; init; }
    /// <summary>Double-headed pages, queens and kings are broad half-figures cut at the waist, not a figure's upper half.</summary>
    public bool HalfFigures { get; init; }
    /// <summary>The horses step out with a foreleg raised, plumed and hung with bells.</summary>
    public bool PrancingHorses { get; init; }
    /// <summary>The kings rest a hand on the sword at their hip rather than holding a sceptre.</summary>
    public bool KingsSworded { get; init; }
    /// <summary>Pages and kings of cups and coins hold their sign up beside the head.</summary>
    public bool RaisedSigns { get; init; }
    /// <summary>The page of swords wears a feather in its hat.</summary>
    public bool PlumedPageOfSwords { get; init; }
    /// <summary>The figures wear a short cape over their shoulders.</summary>
    public bool ShoulderCapes { get; init; }
    /// <summary>The knights ride to the right rather than to the left.</summary>
    public bool KnightFacesRight { get; init; }
    /// <summary>The horses wear a long cloth down to their knees.</summary>
    public bool Caparisons { get; init; }
    /// <summary>The kings of these suits hold an axe instead of a sceptre.</summary>
    public Suit[] AxeKings { get; init; } = [];

    // index
    /// <summary>The index sits in a small box of its own.</summary>
    public bool BoxedIndex { get; init; }
    public SKColor IndexColor { get; init; } = new(0x2A, 0x1E, 0x16);

    // back
    public BackPattern Back { get; init; } = BackPattern.Lattice;
    public SKColor BackMain { get; init; } = new(0x9E, 0x1F, 0x2A);
    public SKColor BackAccent { get; init; } = new(0xE9, 0xB8, 0x2A);

    /// <summary>Pip colour for French suits: hearts and diamonds red, clubs and spades black.</summary>
    public SKColor FrenchColor(Suit suit) => suit is Suit.Coppe or Suit.Denar ? Red : Ink;

    /// <summary>Colour that stands for the suit on bases, trims and the small pip of the index.</summary>
    public SKColor SuitColor(Suit suit) => suit switch
    {
        Suit.Denar => Gold,
        Suit.Coppe => Red,
        Suit.Spade => Blue,
        _ => Green,
    };
}
