/*
 * Fills the two gallery panels that take input and keep values: toggles with a drop-down, and text
 * fields with a scroll view. Each panel method builds its widgets, sets their starting values,
 * then attaches listeners that write the current state into a label beside them. Steps that need a
 * running scene, such as focusing, opening the list or scrolling, go through Later, which adds a
 * Deferred component that runs the action after a delay. MakeToggle and MakeField hold the look
 * and wiring common to their widgets.
 */
using System.Globalization;
using System.Numerics;
using Scopa.Engine.Input;
using Scopa.Engine.Layout;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using static Scopa.Game.Gallery.GalleryLook;

using Scopa.Game.UI;

namespace Scopa.Game.Gallery;

public static partial class WidgetGallery
{
    /// <summary>Options of the gallery's drop-down: as many as the longest list the app shows.</summary>
    public const int DropdownOptions = 241;

    /// <summary>
    /// The label is computed afresh from the toggles on each change, so no separate copy of the
    /// choice has to be kept in step.
    /// </summary>
    private static void ChoicesPanel(Node body)
    {
        var music = MakeToggle(body, "Music", "Musica", 0);
        music.IsOn = true;

        var groupNode = Place(body, "PlayersGroup", 0, 40, 160, 80);
        var group = groupNode.AddComponent<ToggleGroup>();
        var two = MakeToggle(groupNode, "TwoPlayers", "2 giocatori", 0, radio: true);
        var four = MakeToggle(groupNode, "FourPlayers", "4 giocatori", 36, radio: true);
        // Both buttons join the group before one is switched on, so the group already knows its
        // members when the first choice is made.
        two.Group = group;
        four.Group = group;
        four.IsOn = true;

        var chosen = Place(body, "Chosen", 0, 128, 170, 40);
        var chosenLabel = Text(chosen, "", Small, Theme.InkMuted);
        // The text looks at one radio button only and takes "four" whenever "two" is off. Both are
        // listened to, since a switch changes both and the later call leaves the settled text.
        void ShowChoice() => chosenLabel.Text = $"music {(music.IsOn ? "on" : "off")}, {(two.IsOn ? "two" : "four")} players";
        music.OnValueChanged.AddListener(_ => ShowChoice());
        four.OnValueChanged.AddListener(_ => ShowChoice());
        two.OnValueChanged.AddListener(_ => ShowChoice());
        // The starting values were set before the listeners were attached, so the label needs this
        // one call to get its first text.
        ShowChoice();

        var ddNode = body.CreateChild("Dropdown");
        ddNode.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        ddNode.Pivot = new Vector2(1, 1);
        ddNode.SetOffsets(new Vector2(-160, -40), new Vector2(0, 0));
        Panel(ddNode, Theme.PanelSunken, 10, shadow: false);
        var dd = ddNode.AddComponent<Dropdown>();
        dd.TextColor = Theme.Ink;
        dd.FontSize = Body;
        dd.ItemHeight = 32;
        dd.ListColor = Theme.Panel;
        dd.ItemColor = Theme.Panel;
        dd.SelectedItemColor = new Color(240, 214, 190);
        // Six rows of 32 make the open list 192 units high, not counting any padding.
        dd.VisibleItems = 6;
        dd.AddOptions(Enumerable.Range(1, DropdownOptions).Select(i => "Tavolo " + i.ToString(CultureInfo.InvariantCulture)));
        // The value is an index from zero while the names count from one, so 119 selects "Tavolo
        // 120". The options must be added before this.
        dd.SetValueWithoutNotify(119);
        var ddNote = body.CreateChild("DropdownNote");
        ddNote.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        ddNote.Pivot = new Vector2(1, 1);
        ddNote.SetOffsets(new Vector2(-160, -100), new Vector2(0, -46));
        var noteLabel = Text(ddNote, $"{DropdownOptions} options; the list opens at the choice", Small, Theme.InkMuted);
        dd.OnValueChanged.AddListener(v => noteLabel.Text = $"chose {dd.Options[v]} of {DropdownOptions}");
        // Opened once at the start, so that the gallery shows the list at work.
        Later(body, 0.3, dd.Show);
    }

    /// <summary>A check box (or a round radio button) with a caption, placed in design units from the top.</summary>
    private static Toggle MakeToggle(Node parent, string name, string caption, float top, bool radio = false)
    {
        var n = Place(parent, name, 0, top, 160, 30);
        var boxNode = Place(n, "Box", 0, 2, 26, 26);
        // A radius of half the side turns a square into a disc: 13 for the box of 26, and 7 for
        // the mark, which an inset of 6 leaves 14 wide. A change of size or inset needs new radii.
        var box = Panel(boxNode, Theme.PanelSunken, radio ? 13 : 6, shadow: false);
        var markNode = Fill(boxNode, "Mark", 6);
        var mark = markNode.AddComponent<Image>();
        mark.Color = Theme.Accent;
        mark.CornerRadius = radio ? 7 : 3;
        mark.BlocksHits = false;
        Text(Place(n, "Caption", 36, 0, 124, 30), caption, Body, Theme.Ink, v: VerticalAlign.Middle, wrap: false).BlocksHits = false;
        var t = n.AddComponent<Toggle>();
        t.TargetGraphic = box;
        t.Checkmark = mark;
        // A clear hit area over the whole row, so the caption is clickable too.
        var hit = n.AddComponent<Image>();
        // Invisible, but unlike the mark and the caption it keeps blocking hits, which is what
        // makes the row clickable.
        hit.Color = Color.Transparent;
        return t;
    }

    private static void EntryPanel(Node body)
    {
        // The deferred action below is written before the echo label exists, so it calls through
        // this variable. It captures the variable and not its value, so by the time it runs it
        // finds ShowEcho here.
        Action showEcho = () => { };
        var nameNode = Place(body, "NameField", 0, 0, 160, 38);
        var name = MakeField(nameNode, "Nome del giocatore");
        name.CharacterLimit = 16;
        // The filter hook: letters, digits, '_' and '.' only, as for a player name.
        name.CharacterFilter = (_, _, ch) => char.IsLetterOrDigit(ch) || ch is '_' or '.' ? ch : null;
        // Set after the limit and the filter; its ten characters satisfy both.
        name.Text = "Nonna_Pina";
        // Focused with the last four letters selected, to show the caret and the selection.
        Later(body, 0.05, () =>
        {
            name.Focus();
            // The caret goes to 10, the end of "Nonna_Pina", and four presses of Shift and Left
            // bring it to 6, selecting "Pina". That leaves the text unchanged, so the echo is
            // refreshed by hand and reports 4 letters.
            name.CaretPosition = name.Text.Length;
            for (int i = 0; i < 4; i++) name.OnKey(InputEvent.KeyPress(Key.Left, KeyModifiers.Shift));
            showEcho();
        });

        var ageNode = Place(body, "AgeField", 0, 48, 76, 38);
        var age = MakeField(ageNode, "Età");
        age.ContentType = TextContentType.IntegerNumber;
        age.CharacterLimit = 3;

        var pwNode = Place(body, "PasswordField", 84, 48, 76, 38);
        var pw = MakeField(pwNode, "Codice");
        pw.ContentType = TextContentType.Password;
        pw.Text = "scopa";

        var echo = Place(body, "Echo", 0, 96, 160, 60);
        var echoLabel = Text(echo, "", Small, Theme.InkMuted);
        void ShowEcho() => echoLabel.Text = $"name \"{name.Text}\", {name.SelectionEnd - name.SelectionStart} letters selected";
        showEcho = ShowEcho;
        name.OnValueChanged.AddListener(_ => ShowEcho());
        ShowEcho();

        // A scroll view of chat lines: wheel, drag and a position shown below it.
        var view = body.CreateChild("ScrollView");
        view.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        view.Pivot = new Vector2(1, 1);
        view.SetOffsets(new Vector2(-172, 24), new Vector2(0, 0));
        Panel(view, Theme.PanelSunken, 10, shadow: false);
        var viewport = Fill(view, "Viewport", 5);
        // The rows and their texts let hits through, so this invisible picture receives the wheel
        // and the drag across the whole viewport, gaps included.
        viewport.AddComponent<Image>().Color = Color.Transparent;
        var content = viewport.CreateChild("Content");
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        // The content starts with no height and the column grows it to fit: 30 rows of 34 and 29
        // gaps of 4 make 1136 units. The pivot at the top makes it grow downwards from the first
        // line.
        content.SetOffsets(Vector2.Zero, Vector2.Zero);
        var column = content.AddComponent<ColumnLayout>();
        column.Spacing = 4;
        column.ControlChildWidth = true;
        column.FitContentMainAxis = true;
        string[] who = ["Marco", "Giulia", "Sandro", "Elena"];
        string[] what = ["Ciao!", "Bella presa", "Scopa!", "Tocca a te", "Un'altra?", "Grazie"];
        for (int i = 0; i < 30; i++)
        {
            var row = content.CreateChild("Line" + i);
            row.SizeDelta = new Vector2(140, 34);
            Panel(row, i % 2 == 0 ? Theme.Panel : new Color(246, 238, 220), 6, shadow: false).BlocksHits = false;
            Text(Fill(row, "Text", 6), $"<b>{who[i % who.Length]}</b> {what[i % what.Length]}", Small, Theme.Ink,
                v: VerticalAlign.Middle, wrap: false).BlocksHits = false;
        }
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = viewport;

        var pos = body.CreateChild("ScrollPosition");
        pos.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        pos.Pivot = new Vector2(1, 0);
        pos.SetOffsets(new Vector2(-172, 0), new Vector2(0, 20));
        var posLabel = Text(pos, "", Small, Theme.InkMuted, h: HorizontalAlign.Center, wrap: false);
        scroll.OnValueChanged.AddListener(p => posLabel.Text = $"position {p.Y.ToString("0.00", CultureInfo.InvariantCulture)}");
        // Delayed because a normalized position means something only once layout has given the
        // content its height.
        Later(body, 0.05, () => scroll.VerticalNormalizedPosition = 0.65f);
    }

    /// <summary>Runs an action once the scene is live, <paramref name="seconds"/> after its first frame.</summary>
    private static void Later(Node on, double seconds, Action action) =>
        on.AddComponent(new Deferred(seconds, action));

    /// <summary>
    /// Gives a field its shared look only; limits, filters and content type are left to the caller.
    /// </summary>
    private static TextField MakeField(Node n, string placeholder)
    {
        Panel(n, Color.White, 8, shadow: false);
        var f = n.AddComponent<TextField>();
        f.FontSize = Body;
        f.Placeholder = placeholder;
        f.CaretColor = Theme.Accent;
        f.SelectionColor = new Color(200, 72, 44, 70);
        return f;
    }
}

/// <summary>Runs one action a while after its node's first frame.</summary>
internal sealed class Deferred(double seconds, Action action) : Component
{
    /// <summary>
    /// The delay counts from Start and not from construction. Each call of Later adds its own
    /// component, so several actions can wait on one node, as in EntryPanel.
    /// </summary>
    protected override void Start() => Invoke(action, seconds);
}
