using System.Collections;
using Scopa.Engine.Localization;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Social;

/// <summary>The partner of the open conversation, as the player list hands it over.</summary>
public sealed record Partner(string Name, string PushId, string ServerId);

/// <summary>
/// The conversation view: the partner's name and picture, the balloons of the conversation file (rebuilt only
/// when the file's text changed, polled every 2 seconds while the view is open), the entry with its send button
/// and the clear button. Reading a conversation through clears the partner's unread marks.
/// </summary>
public sealed class content_messages_script : Component
{
    public Node? contentPanel;
    public ScrollArea? scroll_rect;
    public Label? label_name;
    public Image? avatar;
    public Picture? anonymous_user;
    public Label? empty_note;
    public TextField? inputfield;
    public Label? warning;
    /// <summary>What shows only with a partner (the head and the entry), and the hint shown without one.</summary>
    public List<Node> withPartner = [];
    public Node? choose_hint;
    /// <summary>Makes one balloon under the container (the screen design's template).</summary>
    public Func<Node, Image_script_message>? balloonTemplate;

    public string defaultName = "";
    public string msql_user_id = "";
    public string partner_push_id = "";
    public string user_name = "";
    public string? previous_texting;

    public const double RefreshEvery = 2;

    private MessageService? _service;
    private int _build;
    private bool _sending;

    private MessageService Service => _service ??= MessageService.For(Host);

    protected override void Awake()
    {
        // One live view per app: a second one on the same host removes itself.
        if (!Host.ClaimLive(this)) { Destroy(); return; }
    }

    protected override void OnDestroy()
    {
        Node?.Host.ReleaseLive(this);
    }

    protected override void OnEnable() => ShowPartnerParts(msql_user_id.Length > 0);

    protected override void OnDisable() => CancelInvoke();

    private void ShowPartnerParts(bool on)
    {
        foreach (var n in withPartner) n.SetActive(on);
        choose_hint?.SetActive(!on);
    }

    /// <summary>Whether a conversation is open.</summary>
    public bool HasPartner => msql_user_id.Length > 0;

    /// <summary>Opens the conversation with <paramref name="partner"/>.</summary>
    public void startReading(Partner partner)
    {
        var settings = MenuServices.Settings(Host);
        if (settings.TryGetString(SocialIdentity.KeyName, out var name)) defaultName = name.Trim();
        msql_user_id = partner.ServerId;
        partner_push_id = partner.PushId;
        user_name = partner.Name;
        if (label_name is not null) { label_name.RichText = false; label_name.Text = partner.Name; }
        previous_texting = null;
        ClearBalloons();
        if (warning is not null) warning.Text = "";
        Node.SetActive(true);
        ShowPartnerParts(true);
        ReadPNG(partner.PushId);
        CancelInvoke();
        InvokeRepeating(ReadString, 0, RefreshEvery);
        inputfield?.Focus();
    }

    /// <summary>The 2-second refresh: rebuilds the balloons when the file's text changed.</summary>
    public void ReadString()
    {
        string? text = Service.Files.ReadConversation(msql_user_id);
        if (text is null) return; // unreadable now: keep what is shown, ask again later
        if (text == previous_texting) return;
        previous_texting = text;
        StartCoroutine(GetallMessages(text));
    }

    /// <summary>Rebuilds the balloons from a conversation's text, one a frame, then scrolls to the newest.</summary>
    public IEnumerator GetallMessages(string text)
    {
        ClearBalloons();
        int mine = _build;
        var entries = Conversation.Parse(text);
        empty_note?.Node.SetActive(entries.Count == 0);
        foreach (var e in entries)
        {
            if (mine != _build) yield break;
            if (contentPanel is null || balloonTemplate is null) break;
            var balloon = balloonTemplate(contentPanel);
            balloon.Setup(e.Text, e.Author == defaultName, "");
            yield return null;
        }
        if (mine != _build) yield break;
        yield return null;
        if (scroll_rect is not null) scroll_rect.SetOffset(scroll_rect.MaxOffset);
        Service.Files.RemoveMarks(msql_user_id);
    }

    /// <summary>The number of balloons shown.</summary>
    public int BalloonCount => contentPanel?.ChildCount ?? 0;

    private void ClearBalloons()
    {
        _build++;
        contentPanel?.DestroyChildren();
    }

    /// <summary>The clear button: empties the conversation file and the view.</summary>
    public void cancell_button_clicked()
    {
        Service.Files.Clear(msql_user_id);
        previous_texting = "";
        ClearBalloons();
        empty_note?.Node.SetActive(true);
    }

    /// <summary>The partner's picture, the placeholder while it comes or when there is none.</summary>
    public void ReadPNG(string pushId)
    {
        if (avatar is null) return;
        avatar.Picture = anonymous_user;
        avatar.PreserveAspect = true;
        StartCoroutine(PlayerPictures.For(Host).Fetch(pushId, pic =>
        {
            if (pic is null || avatar is null || pushId != partner_push_id) return;
            avatar.Picture = pic;
            avatar.Color = Color.White;
        }));
    }

    /// <summary>The send button: sends the entry's text; the own balloon shows once the send is acknowledged.</summary>
    public void send_button()
    {
        if (inputfield is null || _sending) return;
        string text = inputfield.Text;
        if (text.Trim().Length == 0) return;
        _sending = true;
        if (warning is not null) warning.Text = "";
        StartCoroutine(Sendmessage(text));
    }

    private IEnumerator Sendmessage(string text)
    {
        SendOutcome outcome = SendOutcome.Failed;
        try
        {
            yield return Service.Send(partner_push_id, msql_user_id, text, o => outcome = o);
        }
        finally { _sending = false; }
        string key = outcome switch
        {
            SendOutcome.Sent => "messages_sent",
            SendOutcome.NotRegistered => "messages_not_registered",
            SendOutcome.NotDelivered => "messages_not_delivered",
            SendOutcome.Empty => "",
            _ => "messages_failed",
        };
        if (outcome == SendOutcome.Sent && inputfield is not null) inputfield.Text = "";
        if (warning is not null && key.Length > 0) warning.Text = Phrase(key);
        if (outcome == SendOutcome.Sent) ReadString();
        inputfield?.Focus();
        if (outcome != SendOutcome.Sent || warning is null) yield break;
        // The "sent" notice goes after a moment; a failure's message stays until the next send.
        string shown = warning.Text;
        yield return new Scopa.Engine.Runtime.WaitForSeconds(1.5);
        if (warning.Text == shown) warning.Text = "";
    }

    private string Phrase(string key) => Host.Services.TryGet<Localizer>() is { } l && l.Has(key) ? l.Get(key) : key;
}

/// <summary>One balloon of a conversation: the player's own in green on the left, the partner's in light blue on the right.</summary>
public sealed class Image_script_message : Component
{
    public static readonly Color OwnColour = new(0, 255, 86);
    public static readonly Color PartnerColour = new(0, 223, 255);

    public Image? imaging;
    public Label? _message;
    public Label? _target;
    public Node? container;
    public bool Own { get; private set; }

    /// <summary>Padding inside the balloon, and its widest share of the row.</summary>
    public float Pad = 12;

    public void Setup(string message, bool own, string target)
    {
        Own = own;
        if (imaging is not null) imaging.Color = own ? OwnColour : PartnerColour;
        // A message shows as written, with its emoji as pictures; no other tag in it takes effect.
        if (_message is not null) { _message.Sprites = Scopa.Game.Assets.Art.ChatEmoji.Sprites; _message.Text = ChatText.ForBubble(message, Scopa.Game.Assets.Art.ChatEmoji.Count); }
        if (_target is not null) { _target.RichText = false; _target.Text = target; }
        if (container is not null)
        {
            container.AnchorMin = own ? new(0, 0) : new(0.2f, 0);
            container.AnchorMax = own ? new(0.8f, 1) : new(1, 1);
            container.OffsetMin = container.OffsetMax = default;
        }
        Fit();
    }

    protected override void LateUpdate() => Fit();

    /// <summary>The balloon as wide as its text (up to its box) and the row as tall as the balloon.</summary>
    private void Fit()
    {
        if (container is null || _message is null || imaging is null) return;
        float box = container.Size.X;
        if (box <= 0) return;
        var size = _message.Measure(MathF.Max(10, box - 2 * Pad));
        float w = MathF.Min(box, size.X + 2 * Pad + 2), h = size.Y + 2 * Pad;
        var balloon = imaging.Node;
        balloon.AnchorMin = balloon.AnchorMax = new(Own ? 0 : 1, 0.5f);
        balloon.Pivot = new(Own ? 0 : 1, 0.5f);
        balloon.SizeDelta = new(w, h);
        balloon.AnchoredPosition = default;
        if (Node.GetComponent<Scopa.Engine.Layout.LayoutElement>() is { } le && MathF.Abs(le.PreferredHeight - h) > 0.5f)
        {
            le.PreferredHeight = h;
            Node.SizeDelta = new(Node.SizeDelta.X, h);
        }
    }
}
