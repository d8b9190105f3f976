using System.Collections;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Social;

/// <summary>A player of the server's list as the messages list shows it.</summary>
public sealed record ListedPlayer(string Name, string PushId, string ServerId, string Points);

/// <summary>
/// The messages panel's player list: every player of the server's list ("/getusers_2020.php?name=all") but the
/// player himself, those with unread messages first with their count on a badge; a tap opens the conversation.
/// The badges follow the unread marks every 2 seconds while the panel is open.
/// </summary>
public sealed class MessagesListScript : Component
{
    public Node? contentPanel;
    public Label? warning;
    public content_messages_script? conversation;
    /// <summary>Makes one item under the container (the screen design's template): the item's node, its badge label.</summary>
    public Func<Node, ListedPlayer, (Node Item, Label Badge, Image Avatar)>? itemTemplate;

    private readonly List<(ListedPlayer Player, Label Badge, Node Item)> _items = [];
    private string? _previous;

    public IReadOnlyList<ListedPlayer> Players => _items.Select(i => i.Player).ToList();

    protected override void OnEnable()
    {
        _previous = null;
        Say("messages_loading");
        StartCoroutine(Load());
        InvokeRepeating(RefreshBadges, 0.5, 2);
    }

    protected override void OnDisable() => CancelInvoke();

    /// <summary>The rows of a player-list answer: at least 8 fields, not the player's own push id.</summary>
    public static List<ListedPlayer> ParsePlayers(string answer, string ownPushId)
    {
        var list = new List<ListedPlayer>();
        foreach (var row in answer.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = row.Split(';', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 8 || f[1] == ownPushId) continue;
            if (!PlayerIds.IsPushId(f[1]) || !PlayerIds.IsServerId(f[2])) continue;
            list.Add(new ListedPlayer(f[0], f[1], f[2], f[4]));
        }
        return list;
    }

    private IEnumerator Load()
    {
        // The menu hands out the server's address in its first frame; a panel opened with the app asks after it.
        yield return null;
        var server = GameServer.For(Host);
        while (true)
        {
            var call = server.Get("/getusers_2020.php?", new Scopa.Engine.Web.FormFields { { "name", "all" } });
            yield return call;
            if (server.Check(call))
            {
                Show(call.Value ?? "");
                yield break;
            }
            Say("messages_network");
            // Asked again while the panel stays open.
            yield return new Scopa.Engine.Runtime.WaitForSeconds(4);
        }
    }

    private void Show(string answer)
    {
        if (answer == _previous) return;
        _previous = answer;
        var me = SocialIdentity.From(MenuServices.Settings(Host));
        Build(ParsePlayers(answer, me.PushId));
    }

    private void Build(List<ListedPlayer> players)
    {
        contentPanel?.DestroyChildren();
        _items.Clear();
        var counts = MessageService.For(Host).Files.MarkCounts();
        // Those with unread messages first, the rest in the server's order.
        var ordered = players.Select((p, i) => (p, i)).OrderByDescending(x => counts.GetValueOrDefault(x.p.ServerId) > 0).ThenBy(x => x.i).Select(x => x.p).ToList();
        if (ordered.Count == 0) { Say("messages_no_players"); return; }
        Say("");
        if (contentPanel is null || itemTemplate is null) return;
        foreach (var p in ordered)
        {
            var (item, badge, avatar) = itemTemplate(contentPanel, p);
            var button = item.GetComponent<Button>() ?? item.AddComponent<Button>();
            var player = p;
            button.OnClick.AddListener(() => Open(player));
            _items.Add((p, badge, item));
            StartCoroutine(PlayerPictures.For(Host).CachedOrFetch(p.PushId, pic =>
            {
                if (pic is null || avatar.Node.IsDestroyed) return;
                avatar.Picture = pic;
                avatar.Color = Color.White;
                avatar.PreserveAspect = true;
            }));
        }
        RefreshBadges();
        // With nothing open yet, the newest news opens by itself.
        if (conversation is { HasPartner: false } && counts.GetValueOrDefault(ordered[0].ServerId) > 0) Open(ordered[0]);
    }

    /// <summary>Opens the conversation with a listed player; his marks are cleared.</summary>
    public void Open(ListedPlayer p)
    {
        // The open conversation's player stands out in the list.
        foreach (var (player, _, item) in _items)
            if (item.GetComponent<Image>() is { } bg) bg.Color = player.ServerId == p.ServerId ? Theme.Secondary : Theme.Panel;
        MessageService.For(Host).Files.RemoveMarks(p.ServerId);
        RefreshBadges();
        conversation?.startReading(new Partner(p.Name, p.PushId, p.ServerId));
    }

    /// <summary>Each item's badge shows its unread count; hidden at none.</summary>
    public void RefreshBadges()
    {
        var counts = MessageService.For(Host).Files.MarkCounts();
        foreach (var (player, badge, _) in _items)
        {
            int n = counts.GetValueOrDefault(player.ServerId);
            badge.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            badge.Node.Parent?.SetActive(n > 0);
        }
    }

    private void Say(string key)
    {
        if (warning is null) return;
        warning.Text = key.Length == 0 ? "" : MenuServices.Localizer(Host) is { } l && l.Has(key) ? l.Get(key) : key;
        warning.Node.SetActive(key.Length > 0);
    }
}

/// <summary>
/// The main menu's unread badge on the messages button: the number of unread marks, asked every 2 seconds (first
/// after half a second), hidden at none.
/// </summary>
public sealed class MessagesBadge : Component
{
    public Label? number;

    public int Count { get; private set; }

    protected override void OnEnable() => InvokeRepeating(Refresh, 0.5, 2);

    protected override void OnDisable() => CancelInvoke();

    public void Refresh()
    {
        Count = MessageService.For(Host).Files.Marks().Count;
        if (number is not null) number.Text = Count > 99 ? "99+" : Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).SetActive(Count > 0);
    }
}
