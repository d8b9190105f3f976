/*
 * Builds the registration and profile overlays, which carry the same fields: a name and drop-downs
 * for age, country and province. FormColumn makes a scrolling column, FormFields fills it and
 * stores the controls in the RegistrationForm given, and ConfirmButton and Warning stand at the
 * foot outside the scroll. The profile is built first, since the registration script takes that
 * panel as its next one and also gets its name field. Sizes are set in ui.OnResize callbacks, and
 * the foot of 1.4 button heights recurs in several of them, so it must be changed everywhere at
 * once.
 */
using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Art;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

// The registration form, the profile panel and the way every online button goes through them.
public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>
        /// Adds up title, rows and foot, then stops at 94 per cent of the window; beyond that the
        /// column scrolls. A fraction in rows allows for parts that are not one button high. With
        /// Padding 20, Title 30, Gap 10, ButtonHeight 40 and 4.8 rows the height is 60 + 48 + 10 +
        /// 230.4 + 56 = 404.4.
        /// </summary>
        private static Vector2 FormSize(UiMetrics m, float rows) =>
            new(MathF.Min(m.Width * 0.94f, m.Basis * 1.05f),
                MathF.Min(m.Height * 0.94f, m.Padding * 3 + m.Title * 1.6f + m.Gap + rows * (m.ButtonHeight + m.Gap * 0.8f) + m.ButtonHeight * 1.4f));

        private void BuildIdentityPanels()
        {
            // The profile: the form and, beside it (under it on a tall screen), the room for the player's picture.
            var profile = ui.Overlay(root, "NamePlayerPanel", "profile_title", ProfileSize, out var profileBody);
            view.NamePlayerPanel = profile;
            var p = profile.AddComponent<nameplayerpanel_script>();
            // pCol is the area, moved on a resize below, and pRows the column the fields go into.
            var pCol = FormColumn(profileBody, out var pRows);
            var picture = UiKit.Area(profileBody, "profile_picture", 0.64f, 0, 1, 1);
            // In portrait the form has the lower 60 per cent and the picture stands above it from
            // 62; otherwise the form has the left 60 and the picture the right 36. The foot
            // repeats FormColumn's own.
            ui.OnResize(m =>
            {
                float foot = m.ButtonHeight * 1.4f;
                if (m.Portrait)
                {
                    (pCol.AnchorMin, pCol.AnchorMax) = (Vector2.Zero, new Vector2(1, 0.6f));
                    (picture.AnchorMin, picture.AnchorMax) = (new Vector2(0.15f, 0.62f), new Vector2(0.85f, 1));
                    pCol.OffsetMin = new Vector2(0, foot);
                }
                else
                {
                    (pCol.AnchorMin, pCol.AnchorMax) = (Vector2.Zero, new Vector2(0.6f, 1));
                    (picture.AnchorMin, picture.AnchorMax) = (new Vector2(0.64f, 0), Vector2.One);
                    pCol.OffsetMin = new Vector2(0, foot);
                    picture.OffsetMin = new Vector2(0, foot);
                }
            });
            ProfileHeader(pRows, p);
            FormFields(pRows, p, "profile");
            p.continue_btn = ConfirmButton(profileBody, "profile_play", () => p.registername());
            p.warning = Warning(profileBody);

            var register = ui.Overlay(root, "SetNamePanel", "reg_title", m => FormSize(m, 4.8f), out var regBody);
            view.SetNamePanel = register;
            var r = register.AddComponent<set_name_script>();
            // Here rCol is the column of rows, not the area as pCol is above; the area is not
            // needed and is dropped.
            FormColumn(regBody, out var rCol);
            var intro = new Node("Intro", rCol);
            ui.Height(intro, m => m.Body * 2.6f);
            ui.Phrase(intro, "Text", "reg_intro", TextRole.Body, Theme.InkMuted);
            FormFields(rCol, r, "register");
            r.continue_btn = ConfirmButton(regBody, "reg_confirm", () => r.registername());
            r.warning = Warning(regBody);
            // Links the two panels. The profile's name field exists only because FormFields has
            // already run for it.
            r.nextPanel = profile;
            r.inputFieldNamePlayerPanel = p.inputField;
        }

        /// <summary>The profile is wider on a wide screen (picture beside the form) and taller on a tall one.</summary>
        private static Vector2 ProfileSize(UiMetrics m)
        {
            // Tall windows add half a Basis of height for the picture, wide ones widen the limit
            // from 1.05 to 1.55 Basis. With Basis 600 and a width of 1600 the panel is 930 wide.
            var form = FormSize(m, 5.4f);
            return m.Portrait
                ? new Vector2(form.X, MathF.Min(m.Height * 0.94f, form.Y + m.Basis * 0.5f))
                : new Vector2(MathF.Min(m.Width * 0.94f, m.Basis * 1.55f), form.Y);
        }

        /// <summary>The form's area, above the room kept for the confirm button, and its column of
        /// <paramref name="rows"/>, which scrolls when a large text size makes it taller than the area.</summary>
        private Node FormColumn(Node body, out Node rows)
        {
            var area = UiKit.Fill(body, "Form");
            ui.OnResize(m => area.OffsetMin = new Vector2(0, m.ButtonHeight * 1.4f));
            var scroll = ScrollArea.Create(area, "FormScroll");
            ui.OnResize(m => scroll.WheelStep = m.ButtonHeight * 2);
            // Callers add rows to the scroll's content; the area returned is only for placing the
            // whole form.
            rows = scroll.Content;
            ui.Column(rows, gapFactor: 0.8f);
            return area;
        }

        private void ProfileHeader(Node column, nameplayerpanel_script p)
        {
            var head = new Node("Header", column);
            ui.Height(head, m => m.ButtonHeight * 1.2f);
            var points = UiKit.Area(head, "Points", 0, 0, 0.6f, 1);
            p.punti_text = ui.Text(points, "punti_text", "", TextRole.Button, Theme.Ink, HorizontalAlign.Left);
            var coins = UiKit.Area(head, "Coins", 0.6f, 0.15f, 1, 0.85f);
            // Made before the coin because the resize callback rounds the first Image it finds
            // under coins, which has to be this surface.
            ui.Panel(coins, "Surface", new Color(30, 24, 16, 220), shadow: false);
            var coin = new Node("Coin", coins);
            coin.AnchorMin = coin.AnchorMax = new Vector2(0, 0.5f);
            var coinImg = coin.AddComponent<Image>();
            coinImg.Picture = MenuPictures.Coin(96);
            coinImg.PreserveAspect = true;
            p.monete_text = ui.Text(coins, "monete_text", "0", TextRole.Button, Theme.GoldLight, HorizontalAlign.Left);
            // With ButtonHeight 40 and Gap 10 the coin is 28 wide, placed at 20, and the amount
            // starts at 40. The radius of 0.55 button heights is over half the pill's 0.84, which
            // rounds its ends fully.
            ui.OnResize(m =>
            {
                float c = m.ButtonHeight * 0.7f;
                coin.SizeDelta = new Vector2(c, c);
                coin.AnchoredPosition = new Vector2(c * 0.5f + m.Gap * 0.6f, 0);
                p.monete_text.Node.OffsetMin = new Vector2(c + m.Gap * 1.2f, 0);
                if (coins.GetComponentInChildren<Image>() is { } bg) bg.CornerRadius = m.ButtonHeight * 0.55f;
            });
        }

        /// <summary>The name field and the three drop-downs, each under its label.</summary>
        private void FormFields(Node column, RegistrationForm form, string prefix)
        {
            var nameRow = FormRow(column, "NameRow", "reg_name", out var nameArea);
            var field = nameArea.AddComponent<TextField>();
            field.CharacterLimit = AppOptions.MaxNameLength;
            field.Background.Color = Color.White;
            ui.OnResize(m =>
            {
                field.FontSize = m.Body * 1.1f;
                field.Background.CornerRadius = m.Corner;
            });
            form.inputField = field;
            // The prefix serves only this node name, which tells the profile's field from the
            // registration's.
            nameArea.Name = "inputField_" + prefix;
            _ = nameRow;
            FormRow(column, "AgeRow", "reg_age", out var ageArea);
            form.m_dropdownAges = FormDropdown(ageArea, "m_dropdownAges");
            FormRow(column, "CountryRow", "reg_country", out var countryArea);
            form.m_dropdownPaese = FormDropdown(countryArea, "m_dropdownPaese");
            // The one row the form keeps whole, so that its script can act on the label together
            // with the drop-down.
            form.provinceRow = FormRow(column, "ProvinceRow", "reg_province", out var provinceArea);
            form.m_dropdownProvince = FormDropdown(provinceArea, "m_dropdownProvince");
        }

        /// <summary>
        /// Label on the left 32 per cent, control on the rest. The control comes back as an empty
        /// area for the caller to fill, beside the row itself.
        /// </summary>
        private Node FormRow(Node column, string name, string labelKey, out Node control)
        {
            var row = new Node(name, column);
            ui.Height(row, m => m.ButtonHeight);
            var label = UiKit.Area(row, "Label", 0, 0, 0.32f, 1);
            ui.Phrase(label, "Text", labelKey, TextRole.Body, Theme.InkMuted, HorizontalAlign.Left).Bold = true;
            control = UiKit.Area(row, "Control", 0.32f, 0, 1, 1);
            return row;
        }

        /// <summary>
        /// Renames the control's area after the script's field, replacing the "Control" that
        /// FormRow gave it.
        /// </summary>
        private Dropdown FormDropdown(Node area, string name)
        {
            area.Name = name;
            return StyledDropdown(area);
        }

        /// <summary>A drop-down in the menu's look on <paramref name="area"/>, sized with the window.</summary>
        private Dropdown StyledDropdown(Node area)
        {
            area.AddComponent<Image>().Color = Theme.Secondary;
            var dd = area.AddComponent<Dropdown>();
            dd.TextColor = Theme.Ink;
            dd.ListColor = Theme.Panel;
            dd.ItemColor = Theme.Panel;
            dd.SelectedItemColor = Theme.Secondary;
            // The lobby's room list has this look too, so a change here shows there. Entries are
            // as tall as a button.
            ui.OnResize(m =>
            {
                dd.FontSize = m.Body;
                dd.ItemHeight = m.ButtonHeight;
                dd.Background.CornerRadius = m.Corner;
            });
            return dd;
        }

        private Button ConfirmButton(Node body, string key, Action confirm)
        {
            var area = UiKit.Area(body, "Confirm", 0.2f, 0, 0.8f, 0);
            area.Pivot = new Vector2(0.5f, 0);
            // At 1.1 button heights it fits the foot of 1.4 and leaves 0.3 free under the form.
            ui.OnResize(m => area.SizeDelta = new Vector2(0, m.ButtonHeight * 1.1f));
            var b = ui.Button(area, "continue_btn", key, ButtonStyle.Primary, confirm);
            return b;
        }

        /// <summary>The message box over the form's foot; its first child is the text line.</summary>
        private Node Warning(Node body)
        {
            var box = UiKit.Area(body, "warning", 0, 0, 1, 0);
            box.Pivot = new Vector2(0.5f, 0);
            var text = ui.Text(box, "Text", "", TextRole.Body, Theme.InkOnAccent);
            // The background goes on the box itself, not on a child, so the text stays the first
            // child.
            var bg = box.AddComponent<Image>();
            // An opaque note with a shadow, over the form's foot: it reads as a message, not as part of the form.
            bg.Color = new Color(150, 40, 36);
            // Fields under the note can still be pressed while it shows.
            bg.BlocksHits = false;
            ui.OnResize(m =>
            {
                box.SizeDelta = new Vector2(0, m.ButtonHeight * 1.6f);
                // With ButtonHeight 40 the note runs from 50 to 114 above the bottom, clear of the
                // confirm button, which ends at 44.
                box.AnchoredPosition = new Vector2(0, m.ButtonHeight * 1.25f);
                bg.CornerRadius = m.Corner;
                bg.ShadowColor = Theme.Shadow;
                bg.ShadowSize = m.Corner;
                bg.ShadowOffset = new Vector2(0, m.Corner * 0.3f);
                text.Node.OffsetMin = new Vector2(m.Padding * 0.5f, 2);
                text.Node.OffsetMax = new Vector2(-m.Padding * 0.5f, -2);
            });
            box.SetActive(false);
            return box;
        }
    }
}
