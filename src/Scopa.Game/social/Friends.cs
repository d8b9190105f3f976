using System.Collections;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Input;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;

namespace Scopa.Game.Social;

/// <summary>
/// The player list: all players when it shows, then a search as the typed name reaches 4, 6 and 8 characters.
/// In search mode a tap chooses the player for an invitation; in messages mode it opens the conversation.
/// </summary>
public sealed class content_findfriends_script : Component
{
    public TextField? inputfield_search_friend;
    public Node? warning_notifica, warning_wait, Button_lista_friends, contentPanel, emptyText;
    public Func<Node, Image_friend_item_script>? itemTemplate;
    /// <summary>True for the four-player friend search (its choice sends no invitation).</summary>
    public bool fourPlayers;

    private WebCall<string>? _webRequest;

    /// <summary>The rows shown by the last answer (tests read it).</summary>
    public int Shown { get; private set; }

    protected override void OnEnable()
    {
        Host.Device().using_chat = false;
        Host.Device().using_messages = false;
        contentPanel?.DestroyChildren();
        getplayer();
        inputfield_search_friend?.SetTextWithoutNotify("");
        check_warning_message();
    }

    public void getplayer() => StartCoroutine(GetPlayers("all"));

    /// <summary>Called as the search text changes.</summary>
    public void GetNameUsers(string value)
    {
        if (!FriendRecords.SearchesAt(value)) return;
        contentPanel?.DestroyChildren();
        StartCoroutine(GetPlayers(value.Trim()));
    }

    /// <summary>The notifications-off notice, when the player switched them off.</summary>
    public void check_warning_message()
    {
        var s = MenuServices.Settings(Host);
        warning_notifica?.SetActive(s.TryGetInt(NetworkManager.KeyNotification, out var on) && on == 0);
    }

    public void on_click_messages_or_searchFriend()
    {
        Host.Device().using_messages = true;
        check_warning_message();
    }

    public IEnumerator GetPlayers(string value)
    {
        warning_wait?.SetActive(true);
        emptyText?.SetActive(false);
        _webRequest?.Cancel();
        var server = GameServer.For(Host);
        var call = _webRequest = server.Get("/getusers_2020.php?", new FormFields { { "name", value } });
        yield return call;
        if (call != _webRequest) yield break;
        if (!server.Check(call)) yield break;
        warning_wait?.SetActive(false);
        if (contentPanel is null || itemTemplate is null) yield break;
        contentPanel.DestroyChildren();
        Button_lista_friends?.SetActive(!Host.Device().using_messages);
        var rows = FriendRecords.Players(call.Value, DuelMatch.PushId(Host));
        var marks = MessageService.For(Host).Files.MarkCounts();
        int index = 1;
        foreach (var r in rows)
        {
            int unread = marks.GetValueOrDefault(r.ServerId);
            itemTemplate(contentPanel).Setup(r.Name, r.PushId, index++, unread, r.ServerId, r.Points, r.Age, r.Province, r.Country);
        }
        Shown = rows.Count;
        emptyText?.SetActive(rows.Count == 0);
    }
}

/// <summary>One player of a list: name, points, picture and unread badge; a tap chooses him.</summary>
public sealed class Image_friend_item_script : Component
{
    public Label? _user, punti_txt, nr_msg_toRead;
    public Image? _avatar;
    public Node? badge;
    public string _userid = "", _user_sql_id = "", _age = "", _provincia = "", _paese = "";
    public int _index, _punti, _how_many_message_to_read;
    /// <summary>The item sits in the favourites list, or in the four-player search.</summary>
    public bool inFavourites, inFourPlayers;
    /// <summary>The invitation confirm panel, and the panel the item sits on (left when a favourite is chosen).</summary>
    public ConfirmPlayPanel? panel;
    public Node? listPanel;
    public string pointsFormat = "{0}";

    public void Setup(string user, string userid, int index, int how_many_message_to_read, string user_sql_id,
        string punti, string age, string provincia, string paese)
    {
        if (_user is not null) { _user.RichText = false; _user.Text = user; }
        if (inFavourites) punti_txt?.Node.SetActive(false);
        else
        {
            _punti = int.TryParse(punti, out var p) ? p : 0;
            if (punti_txt is not null) punti_txt.Text = pointsFormat.Replace("{0}", _punti.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        _userid = userid;
        _user_sql_id = user_sql_id;
        _index = index;
        _how_many_message_to_read = how_many_message_to_read;
        _age = age;
        _provincia = provincia;
        _paese = paese;
        _messagesMode = Host.Device().using_messages;
        if (_messagesMode) ShowBadge(how_many_message_to_read);
        else badge?.SetActive(false);
        _pictureDue = true;
        if (IsActiveAndEnabled) StartRoutines();
    }

    private bool _pictureDue, _messagesMode;

    // An item made while its list is still being shown wakes up after its Setup: its routines start then.
    protected override void OnEnable() => StartRoutines();

    private void StartRoutines()
    {
        if (_pictureDue)
        {
            _pictureDue = false;
            StartCoroutine(ReadPNG());
        }
        if (_messagesMode && !IsInvoking(check_nr_to_read)) InvokeRepeating(check_nr_to_read, 5, 5);
    }

    private void ShowBadge(int n)
    {
        badge?.SetActive(n > 0);
        if (nr_msg_toRead is not null) nr_msg_toRead.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (n > 0) Node.SetAsFirstSibling();
    }

    public void check_nr_to_read() => ShowBadge(MessageService.For(Host).Files.MarkCounts().GetValueOrDefault(_user_sql_id));

    private IEnumerator ReadPNG()
    {
        yield return null;
        if (_avatar is null || _userid.Length == 0) yield break;
        // Fetched and decoded off the main loop, within the size limits of every picture from outside.
        yield return PlayerPictures.For(Host).Fetch(_userid, pic =>
        {
            if (pic is null || _avatar is not { IsDestroyed: false }) return;
            _avatar.Picture = pic;
            _avatar.Color = Scopa.Engine.Rendering.Color.White;
        });
    }

    /// <summary>The tap: the conversation in messages mode, otherwise the invitation confirm panel.</summary>
    public void ClickedButtonFriend()
    {
        if (GetComponent<swipe_button_friend>() is { LongPressed: true }) return;
        CancelInvoke(check_nr_to_read);
        if (Host.Device().using_messages)
        {
            Host.Device().OpenConversation?.Invoke(this);
            return;
        }
        ConfirmPlayPanel.Choose(Host, _userid, _user?.Text ?? "", _age, _provincia, _paese, inFourPlayers);
        if (inFavourites) listPanel?.SetActive(false);
        panel?.Panel_appear();
    }
}

/// <summary>
/// The long press on a player: after 1.5 s held, the save menu (in a player list) or the delete menu (in the
/// favourites) shows over the item, once per press.
/// </summary>
public sealed class swipe_button_friend : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float durationThreshold = 1.5f;
    public Node? local_menu, local_menu_amici_salvati, avatar;
    public Image_friend_item_script? image_friend;
    public Label? savedText;
    public string savedPhrase = "Saved";
    public bool isPointerDown, longPressTriggered;
    public double timePressStarted;

    /// <summary>True from the moment a long press fired until the next press (its release is no tap).</summary>
    public bool LongPressed { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        isPointerDown = true;
        longPressTriggered = false;
        LongPressed = false;
        timePressStarted = Time.Time;
    }

    public void OnPointerUp(PointerEventData e) => isPointerDown = false;
    public void OnPointerExit(PointerEventData e) => isPointerDown = false;

    protected override void Update()
    {
        if (!isPointerDown || longPressTriggered || Time.Time - timePressStarted <= durationThreshold) return;
        longPressTriggered = true;
        LongPressed = true;
        OpenMenu();
    }

    /// <summary>Shows the item's menu as a long press does.</summary>
    public void OpenMenu()
    {
        bool favourite = image_friend?.inFavourites ?? false;
        (favourite ? local_menu_amici_salvati : local_menu)?.SetActive(true);
        avatar?.SetActive(false);
    }

    public void CloseMenu()
    {
        local_menu?.SetActive(false);
        local_menu_amici_salvati?.SetActive(false);
        avatar?.SetActive(true);
        LongPressed = false;
    }

    public void save_friend()
    {
        if (image_friend is null) return;
        var settings = MenuServices.Settings(Host);
        if (!FriendRecords.Save(settings, image_friend._user?.Text ?? "", image_friend._userid))
        {
            CloseMenu();
            return;
        }
        if (savedText is not null) savedText.Text = savedPhrase;
        StartCoroutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new Scopa.Engine.Runtime.WaitForSeconds(2);
        CloseMenu();
        if (savedText is not null) savedText.Text = "";
    }

    public void delete_amico()
    {
        if (image_friend is null) return;
        FriendRecords.Delete(MenuServices.Settings(Host), image_friend._user?.Text ?? "", image_friend._userid);
        var list = GetComponentInParent<content_lista_amici_script>();
        Node.Destroy();
        list?.ShowEmpty();
    }
}

/// <summary>The favourites list, rebuilt from "list_friends" each time it shows.</summary>
public sealed class content_lista_amici_script : Component
{
    public Node? contentPanel, emptyText;
    public Func<Node, Image_friend_item_script>? itemTemplate;

    protected override void OnEnable() => carica_amici();

    public void carica_amici()
    {
        contentPanel?.DestroyChildren();
        if (contentPanel is null || itemTemplate is null) return;
        int n = 0;
        foreach (var (name, pushId) in FriendRecords.Favourites(MenuServices.Settings(Host)))
        {
            itemTemplate(contentPanel).Setup(name, pushId, 1, 2, "-", "-", "-", "-", "-");
            n++;
        }
        emptyText?.SetActive(n == 0);
    }

    public void ShowEmpty() => emptyText?.SetActive(contentPanel is null || contentPanel.Children.All(c => c.IsDestroyed));

    public void cancella_tutto()
    {
        var settings = MenuServices.Settings(Host);
        foreach (var (name, pushId) in FriendRecords.Favourites(settings)) FriendRecords.Delete(settings, name, pushId);
        contentPanel?.DestroyChildren();
        emptyText?.SetActive(true);
    }
}
