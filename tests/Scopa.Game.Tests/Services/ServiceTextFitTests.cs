using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Screens;
using Scopa.Game.Tests.Menu;

namespace Scopa.Game.Tests.Services;

/// <summary>The services' dialogs with the shipped font: in every language their texts stay inside their card and clear
/// of its buttons.</summary>
public sealed class ServiceTextFitTests(MenuTextFitTests.Fonts fonts) : IClassFixture<MenuTextFitTests.Fonts>
{
    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (640, 480), (1280, 720), (1080, 1920) })
            foreach (var l in Languages.All) data.Add(w, h, l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_consent_and_rating_texts_fit_above_their_buttons(int width, int height, string language)
    {
        using var f = new ServicesFixture(width: width, height: height, textMeasurer: fonts.Measurer,
            before: s => s.SetString(Localizer.LanguageKey, language));
        f.Device.Phrases.CurrentLanguage = language;
        ia_review.review_now_funt(f.Host);
        f.Host.Advance(1.2);
        f.Host.RunLayout();
        foreach (var dialog in new[] { ServicePanels.ConsentName, ServicePanels.RatingName })
        {
            var card = f.Node(dialog).Find("Card")!;
            var cardRect = card.ScreenRect;
            Assert.True(cardRect.Y >= 0 && cardRect.YMax <= height, $"{dialog} card {cardRect} leaves the window");
            float buttonsTop = card.Descendants(n => n.GetComponent<Button>() is not null && n.Name != "Close").Min(n => n.ScreenRect.Y);
            foreach (var label in card.GetComponentsInChildren<Label>().Where(l => l.Node.Parent?.GetComponent<Button>() is null && l.Text.Length > 0))
            {
                var r = label.Node.ScreenRect;
                float textBottom = r.Y + label.PreferredHeight;
                Assert.True(label.PreferredHeight <= r.Height + 1, $"{dialog}: '{label.PlainText}' needs {label.PreferredHeight} in {r.Height}");
                if (r.Y < buttonsTop) Assert.True(textBottom <= buttonsTop + 1, $"{dialog}: '{label.PlainText}' runs into the buttons ({textBottom} > {buttonsTop})");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_offer_popup_and_the_full_screen_ad_texts_fit(int width, int height, string language)
    {
        using var f = new ServicesFixture(consent: 1, coins: 4, width: width, height: height, textMeasurer: fonts.Measurer,
            before: s => s.SetString(Localizer.LanguageKey, language));
        f.Device.Phrases.CurrentLanguage = language;
        f.Host.Advance(0.5);
        f.Menu.play_two_players();
        f.Host.Advance(0.5);
        f.Host.RunLayout();
        AssertFits(f.Node("Panel_popup_interstit_reward").Find("Card")!, height);
        f.Host.Advance(5);
        Assert.True(f.FullScreenShowing);
        f.Host.RunLayout();
        AssertFits(f.Node(AdViews.FullScreenName).Find("Card")!, height);
    }

    static void AssertFits(Node card, int height)
    {
        var cardRect = card.ScreenRect;
        Assert.True(cardRect.Y >= 0 && cardRect.YMax <= height, $"{card.Path} {cardRect} leaves the window");
        foreach (var label in card.GetComponentsInChildren<Label>().Where(l => l.Text.Length > 0))
        {
            var r = label.Node.ScreenRect;
            Assert.True(label.PreferredHeight <= r.Height + 1, $"{card.Path}: '{label.PlainText}' needs {label.PreferredHeight} in {r.Height}");
            Assert.True(label.PreferredWidth <= r.Width + 1, $"{card.Path}: '{label.PlainText}' needs width {label.PreferredWidth} in {r.Width}");
        }
    }
}
