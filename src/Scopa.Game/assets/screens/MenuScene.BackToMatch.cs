/*
 * Builds a full-size holder carrying the BackToMatchOffer component and, under it, a
 * bottom-centred panel whose two buttons call that component's GoBack and Dismiss. Sizes are set
 * in the resize callback, and the panel starts inactive.
 */
using System.Numerics;
using Scopa.Engine.Layout;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Online;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>The card offering to go back to the stored online match, at the bottom of the screen.</summary>
        private void BuildBackToMatch()
        {
            var holder = new Node("back_to_match", root).Stretch();
            var script = holder.AddComponent<BackToMatchOffer>();
            var card = new Node("Card", holder);
            card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 0);
            card.Pivot = new Vector2(0.5f, 0);
            ui.Panel(card, "Surface", new Color(30, 24, 16, 240));
            var buttons = new Node("Buttons", card);
            ui.Row(buttons);
            var back = ui.Button(buttons, "back", "back_to_match", ButtonStyle.Primary, script.GoBack);
            var later = ui.Button(buttons, "later", "duel_toast_later", ButtonStyle.Secondary, script.Dismiss);
            UiKit.Flex(back.Node); UiKit.Flex(later.Node);
            ui.OnResize(m =>
            {
                // The height is one button plus padding above and below, matching the insets
                // below, so the row keeps exactly ButtonHeight. With Width 1000 and Basis 800 the
                // card is min(920, 720) = 720 wide.
                card.SizeDelta = new Vector2(MathF.Min(m.Width * 0.92f, m.Basis * 0.9f), m.ButtonHeight + 2 * m.Padding);
                card.AnchoredPosition = new Vector2(0, m.Padding);
                buttons.AnchorMin = Vector2.Zero; buttons.AnchorMax = Vector2.One;
                buttons.OffsetMin = new Vector2(m.Padding, m.Padding);
                buttons.OffsetMax = new Vector2(-m.Padding, -m.Padding);
            });
            // The script sits on the holder, which stays active while the card is hidden, and gets
            // the card through this field.
            script.card = card;
            card.SetActive(false);
        }
    }
}
