using System.Numerics;
using Scopa.Engine.Layout;
using Scopa.Engine.Scene;
using Scopa.Engine.Tweens;

namespace Scopa.Game.Services;

/// <summary>
/// Plays an entrance animation on a menu element each time it becomes visible, chosen by the element's name.
/// A slide first moves the element by 200 units along its axis, then brings its anchored position back to 0.
/// </summary>
public sealed class EntranceAnimation : Component
{
    public enum Kind { None, GrowPop, Wobble, ScaleIn, SlideFromRight, SlideFromLeft, SlideUpFrom, PingPong, SlideScreen }

    /// <summary>The animation an element of that name (under that parent) plays.</summary>
    public static Kind For(string name, string? parentName)
    {
        if (parentName == "avatar_creator")
        {
            if (name.StartsWith("btn_right", StringComparison.Ordinal)) return Kind.SlideFromRight;
            if (name.StartsWith("btn_left", StringComparison.Ordinal)) return Kind.SlideFromLeft;
            if (name.StartsWith("Image", StringComparison.Ordinal)) return Kind.SlideUpFrom;
        }
        return name switch
        {
            "InputFieldNamePlayerP" => Kind.GrowPop,
            "Image_avatar" or "label_spin" => Kind.Wobble,
            "choose_image_type" or "partite_giocate_label" or "partite_vinte_label" or "partite_perse_label"
                or "data_inizio_label" or "Panel_popup_monete_giornaliere" => Kind.ScaleIn,
            "Singleplayer_btn" or "rate_me" => Kind.SlideFromLeft,
            "Doubleplayer_btn" or "shareme" or "highscore" => Kind.SlideFromRight,
            "scopa_new" => Kind.PingPong,
            "Second_slide" or "Third_slide" => Kind.SlideScreen,
            _ => Aliases.TryGetValue(name, out var alias) ? For(alias, parentName) : Kind.None,
        };
    }

    /// <summary>Our menu's names for the elements the table speaks of.</summary>
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>
    {
        ["panel_popup_momete_quotidiane"] = "Panel_popup_monete_giornaliere",
        ["Header"] = "scopa_new",
        ["btn_2_giocatori"] = "Singleplayer_btn",
        ["btn_4_giocatori"] = "Doubleplayer_btn",
        ["btn_valuta"] = "rate_me",
        ["share_btn_android"] = "shareme",
        ["btn_classifica"] = "highscore",
        ["row_giocate"] = "partite_giocate_label",
        ["row_vinte"] = "partite_vinte_label",
        ["row_perse"] = "partite_perse_label",
        ["row_da"] = "data_inizio_label",
    };

    /// <summary>The animation to play; by default the one the element's name chooses.</summary>
    public Kind? Animation { get; set; }

    /// <summary>Gives every element under <paramref name="root"/> whose name the table knows its animation (once).</summary>
    public static void AttachAll(Node root)
    {
        foreach (var node in root.Descendants(n => n.GetComponent<EntranceAnimation>() is null && For(n.Name, n.Parent?.Name) != Kind.None).ToList())
            node.AddComponent<EntranceAnimation>();
    }

    protected override void OnEnable()
    {
        var n = Node;
        var tweens = Host.Tweens;
        tweens.KillAll(n);
        switch (Animation ?? For(n.Name, n.Parent?.Name))
        {
            case Kind.GrowPop:
                n.UniformScale = 1;
                tweens.Scale(n, 1.3f, 1).SetEase(Ease.InBack);
                break;
            // Reduced motion: nothing shakes.
            case Kind.Wobble when Access.AccessOptions.ReducedMotion(Host.Services.TryGet<Scopa.Engine.Settings.SettingsStore>()):
                break;
            case Kind.Wobble:
                tweens.RotateBy(n, 20, 2).SetEase(Ease.Shake);
                break;
            case Kind.ScaleIn:
                n.UniformScale = 0.1f;
                tweens.Scale(n, 1f, 0.2f);
                break;
            case Kind.PingPong:
                n.UniformScale = 1;
                tweens.Scale(n, 1.1f, 0.2f).SetLoops(4, LoopType.PingPong);
                break;
            case Kind.SlideFromRight: Slide(n, new Vector2(200, 0), 1, Ease.OutBounce); break;
            case Kind.SlideFromLeft: Slide(n, new Vector2(-200, 0), 1, Ease.OutBounce); break;
            case Kind.SlideUpFrom: Slide(n, new Vector2(0, -200), 1, Ease.OutBounce); break;
            case Kind.SlideScreen: Slide(n, new Vector2(-Host.ScreenSize.X, 0), 0.2f, Ease.InCubic); break;
        }
    }

    // A row or column places its children itself; a slide there would be undone at once, so such an element keeps
    // its place and only the free-standing ones slide.
    private void Slide(Node n, Vector2 by, float seconds, Ease ease)
    {
        if (n.Parent?.GetComponent<LayoutGroup>() is not null) return;
        var target = n.AnchoredPosition;
        n.AnchoredPosition = target + by;
        var axisTarget = by.X != 0 ? new Vector2(0, target.Y) : new Vector2(target.X, 0);
        Host.Tweens.MoveAnchored(n, axisTarget, seconds).SetEase(ease);
    }
}
