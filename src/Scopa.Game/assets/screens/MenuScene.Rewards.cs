using System.Numerics;
using Scopa.Engine.Localization;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Services;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>The out-of-coins popup: the reason, a big count from 4 to 0, then the rewarded ad.</summary>
        private Node BuildRewardOffer()
        {
            var panel = ui.Overlay(root, "Panel_popup_interstit_reward", "offer_title", Small, out var body, closeButton: false);
            var coin = UiKit.Area(body, "Coin", 0.05f, 0.5f, 0.3f, 1);
            var coinImg = coin.AddComponent<Image>();
            coinImg.Picture = MenuPictures.Coin(160);
            coinImg.PreserveAspect = true;
            coinImg.BlocksHits = false;
            var count = UiKit.Area(body, "Countdown", 0.3f, 0.5f, 0.7f, 1);
            var countText = ui.Text(count, "Text", "4", TextRole.Display, Theme.Accent);
            var text = UiKit.Area(body, "Text", 0, 0, 1, 0.5f);
            var bodyText = ui.Phrase(text, "Text", info_interstitial_reward.BodyKey, TextRole.Body, Theme.Ink);
            var script = panel.AddComponent<info_interstitial_reward>();
            script.countdown = countText;
            script.body = bodyText.Node.GetComponent<LocalizedLabel>();
            return panel;
        }
        /// <summary>The news panel's button to the maker's page (a long press is its item menu where it has one).</summary>
        private void AddMakerPage(Node body)
        {
            var page = BottomButton(body, "btn_pagina_autore", "maker_page", null);
            var swipe = page.Node.AddComponent<swipe_button_script>();
            page.OnClick.AddListener(swipe.apri_facebook);
        }

        /// <summary>The privacy panel's button that asks the ads question again (only where the ads are installed).</summary>
        private void AddAdChoices(Node body)
        {
            if (root.Host is not { } host || DeviceServices.Of(host) is not { AdsOn: true } services) return;
            BottomButton(body, "btn_scelte_annunci", "consent_change", () => services.ConsentDialog.Show(services.Ads.ChangeConsent));
        }

        /// <summary>A button along the bottom of a panel's body; what was in the body keeps to the room above it.</summary>
        private Button BottomButton(Node body, string name, string key, Action? onClick)
        {
            var above = body.Children.ToList();
            var area = UiKit.Area(body, name + "_area", 0.2f, 0, 0.8f, 0);
            var button = ui.Button(area, name, key, ButtonStyle.Secondary, onClick);
            ui.OnResize(m =>
            {
                area.OffsetMax = new Vector2(0, m.ButtonHeight);
                foreach (var n in above) n.OffsetMin = new Vector2(n.OffsetMin.X, m.ButtonHeight + m.Gap);
            });
            return button;
        }
    }
}
