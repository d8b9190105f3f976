using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Services;

namespace Scopa.Game.Tests.Services;

/// <summary>The click sound, the entrance animations, the long press, the native bridge and the Pictures folder.</summary>
public sealed class SmallServicesTests
{
    [Fact]
    public void Every_button_of_both_screens_clicks_once()
    {
        using var f = new ServicesFixture(consent: 0);
        var menuButtons = f.Host.Root.Descendants(n => n.GetComponent<Button>() is not null).ToList();
        Assert.All(menuButtons, b => Assert.Single(b.Components.OfType<ButtonClickSound>()));
        f.Audio.ClearEvents();
        f.Host.Click("btn_impostazioni");
        Assert.Equal(1, f.Audio.Played.Count(p => p == "button_click"));

        f.Menu.play_two_players();
        f.Host.AdvanceFrames(3);
        var gameButtons = f.Game.can.Descendants(n => n.GetComponent<Button>() is not null).ToList();
        Assert.NotEmpty(gameButtons);
        Assert.All(gameButtons, b => Assert.Single(b.Components.OfType<ButtonClickSound>()));
        f.Audio.ClearEvents();
        f.Host.Click(f.Game.music_btn);
        Assert.Equal(1, f.Audio.Played.Count(p => p == "button_click"));

        // A button made after the screen was built gets its sound too.
        var late = new Node("late_button", f.Game.can);
        late.SizeDelta = new(100, 60);
        late.AddComponent<Image>();
        late.AddComponent<Button>();
        f.Host.Advance(ClickSoundWatcher.Every + 0.1);
        f.Audio.ClearEvents();
        f.Host.Click(late);
        Assert.Equal(1, f.Audio.Played.Count(p => p == "button_click"));

        // A button whose own click removes it (a drop-down item closing its list) is still heard, once.
        var item = new Node("closing_item", f.Game.can);
        item.SizeDelta = new(100, 60);
        item.AddComponent<Image>();
        item.AddComponent<Button>().OnClick.AddListener(() => item.Destroy());
        f.Host.Advance(ClickSoundWatcher.Every + 0.1);
        f.Audio.ClearEvents();
        f.Host.Click(item);
        Assert.Equal(1, f.Audio.Played.Count(p => p == "button_click"));
    }

    public static TheoryData<string, string?, EntranceAnimation.Kind> Names() => new()
    {
        { "InputFieldNamePlayerP", null, EntranceAnimation.Kind.GrowPop },
        { "label_spin", null, EntranceAnimation.Kind.Wobble },
        { "partite_vinte_label", null, EntranceAnimation.Kind.ScaleIn },
        { "btn_right_hair", "avatar_creator", EntranceAnimation.Kind.SlideFromRight },
        { "btn_left_eyes", "avatar_creator", EntranceAnimation.Kind.SlideFromLeft },
        { "Image_face", "avatar_creator", EntranceAnimation.Kind.SlideUpFrom },
        { "btn_right_hair", "elsewhere", EntranceAnimation.Kind.None },
        { "rate_me", null, EntranceAnimation.Kind.SlideFromLeft },
        { "highscore", null, EntranceAnimation.Kind.SlideFromRight },
        { "scopa_new", null, EntranceAnimation.Kind.PingPong },
        { "Third_slide", null, EntranceAnimation.Kind.SlideScreen },
        { "panel_popup_momete_quotidiane", null, EntranceAnimation.Kind.ScaleIn },
        { "btn_valuta", null, EntranceAnimation.Kind.SlideFromLeft },
        { "anything_else", null, EntranceAnimation.Kind.None },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_entrance_animation_is_chosen_by_name(string name, string? parent, EntranceAnimation.Kind kind) =>
        Assert.Equal(kind, EntranceAnimation.For(name, parent));

    [Fact]
    public void Entrance_animations_end_where_the_element_belongs_each_time_it_shows()
    {
        using var f = new ServicesFixture(consent: 0);
        var root = new Node("anim_root", f.Host.Root);
        root.Stretch();
        var slide = new Node("Second_slide", root);
        slide.SizeDelta = new(100, 100);
        var grow = new Node("data_inizio_label", root);
        EntranceAnimation.AttachAll(root);
        f.Host.AdvanceFrames(1);
        Assert.True(slide.AnchoredPosition.X < -100, $"slide at {slide.AnchoredPosition}, scale {grow.Scale}");
        Assert.True(grow.Scale.X < 0.5f);
        f.Host.Advance(0.5);
        Assert.Equal(0, slide.AnchoredPosition.X, 2);
        Assert.Equal(1, grow.Scale.X, 2);
        grow.SetActive(false);
        grow.SetActive(true);
        f.Host.AdvanceFrames(1);
        Assert.True(grow.Scale.X < 0.5f);
    }

    [Fact]
    public void A_long_press_on_a_critical_item_opens_its_menu_once_and_delete_removes_its_entries()
    {
        using var f = new ServicesFixture(consent: 0);
        f.Settings.SetString("materia", "Q1##A1###Q2##A2###Q1##A1###");
        var list = new Node("Content_critical", f.Host.Root) { SortOrder = 500 };
        list.Stretch();
        var item = new Node("item", list);
        item.SizeDelta = new(200, 80);
        item.AddComponent<Image>();
        var menu = new Node("local_menu", f.Host.Root);
        menu.SetActive(false);
        var q = new Node("q", item).AddComponent<Label>();
        q.Text = "Q1";
        var a = new Node("a", item).AddComponent<Label>();
        a.Text = "A1";
        var swipe = item.AddComponent<swipe_button_script>();
        swipe.local_menu = menu;
        swipe.domanda = q;
        swipe.risposta_esatta = a;
        swipe.materia_in_corso = "materia";
        f.Host.RunLayout();

        f.Host.PointerDown(item.ScreenCenter);
        f.Host.Advance(0.8);
        f.Host.PointerUp(item.ScreenCenter);
        Assert.False(menu.ActiveSelf);

        f.Host.PointerDown(item.ScreenCenter);
        f.Host.Advance(1.2);
        Assert.True(menu.ActiveSelf);
        Assert.True(swipe.longPressTriggered);
        menu.SetActive(false);
        f.Host.Advance(1.5);
        Assert.False(menu.ActiveSelf);
        f.Host.PointerUp(item.ScreenCenter);

        swipe.delete_question();
        Assert.Equal("Q2##A2###", f.Settings.GetString("materia"));
        Assert.False(item.ActiveSelf);
    }

    [Fact]
    public void The_native_call_reaches_the_bridge_named_in_the_settings_and_an_unknown_name_does_no_harm()
    {
        using var f = new ServicesFixture(consent: 0);
        var plugin = new Node("native", f.Host.Root).AddComponent<native_plugin>();
        plugin.CallNativePlugin();
        var bridge = Assert.IsType<NativeBridges.LogBridge>(plugin.LastBridge);
        Assert.Equal([native_plugin.Message], bridge.Printed);
        Assert.Null(NativeBridges.Create("com.example.Missing", Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance));
    }

    public static TheoryData<string, string?> UserDirs() => new()
    {
        { "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/p/Bilder" },
        { "XDG_PICTURES_DIR=\"/data/photos\"", "/data/photos" },
        { "XDG_PICTURES_DIR=\"$HOME/\"", null },
        { "XDG_PICTURES_DIR=\"$XDG_OTHER/x\"", null },
        { "XDG_MUSIC_DIR=\"$HOME/Music\"", null },
        { "XDG_PICTURES_DIR=\"relative\"", null },
    };

    [Theory]
    [MemberData(nameof(UserDirs))]
    public void The_pictures_folder_is_read_from_the_user_dirs_file(string line, string? expected)
    {
        var dir = Directory.CreateTempSubdirectory("user-dirs-").FullName;
        try
        {
            var file = Path.Combine(dir, "user-dirs.dirs");
            File.WriteAllText(file, "# comment\n" + line + "\n");
            Assert.Equal(expected, PicturesFolder.FromUserDirs(file, "/home/p"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Without_a_user_dirs_entry_the_pictures_folder_is_in_the_home_folder()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_CONFIG_HOME"] = "/nonexistent-config" };
        Assert.Equal("/home/p/Pictures", PicturesFolder.FromEnvironment(k => env.GetValueOrDefault(k)).Path);
        env["XDG_PICTURES_DIR"] = "/srv/pics";
        Assert.Equal("/srv/pics", PicturesFolder.FromEnvironment(k => env.GetValueOrDefault(k)).Path);
    }
}
