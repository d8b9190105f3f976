using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Settings;
using Scopa.Engine.Storage;
using Scopa.Engine.Web;
using Scopa.Engine.Scene;
using Scopa.Game.Lobby;
using Scopa.Game.Services;

namespace Scopa.Game.Social;

/// <summary>How a private message send ended.</summary>
public enum SendOutcome { Sent, Empty, NotRegistered, BadPartner, NotDelivered, Failed }

/// <summary>
/// Private messages between devices. A message travels as a push notification (kind "message", the sender's
/// server id and name in the data, the text as the English content) to the partner's push id; the sender's own
/// conversation gets the entry only once the service has queued it for a device. A received message is taken only
/// when its sender's server id belongs to the push id the service vouches for: a device cannot write into the
/// conversation of a player it is not.
/// </summary>
public sealed class MessageService(MessageFiles files, Func<SocialIdentity> me, Func<GameServer> server, ILogger? log = null)
{
    /// <summary>Posts a notification: (sender, recipient, headings, contents, data) to the answer's call.</summary>
    public Func<string, string, Dictionary<string, string>, Dictionary<string, string>, Dictionary<string, string>, WebCall<string>>? Notify { get; set; }

    public const string Kind = "message";
    /// <summary>Longest message sent, in characters.</summary>
    public const int MaxLength = 500;

    private readonly ILogger _log = log ?? NullLogger.Instance;
    // Which server id belongs to which push id: bindings that never change once made.
    private readonly ConcurrentDictionary<string, string> _serverIdOf = new();

    public MessageFiles Files => files;

    /// <summary>Raised on the main loop after a received message was written: the sender's server id.</summary>
    public event Action<string>? Received;

    /// <summary>The service of a host, made on first use.</summary>
    public static MessageService For(EngineHost host)
    {
        if (host.Services.TryGet<MessageService>() is { } s) return s;
        var folders = host.Services.TryGet<AppFolders>() ?? MenuServices.Ensure(host).Folders;
        var settings = MenuServices.Settings(host);
        var created = new MessageService(new MessageFiles(folders, host.CreateLogger("Messages"), host.Services.TryGet<StorageNotices>() ?? MenuServices.Ensure(host).Notices, host.Clock.TimeProvider),
            () => SocialIdentity.From(settings), () => GameServer.For(host), host.CreateLogger("Messages"))
        {
            Notify = (from, to, headings, contents, data) => PushSend.Notify(host, from, [to], headings, contents, data),
        };
        host.Services.Set(created);
        created._pending = new PendingMessages(settings);
        // Messages are taken whatever screen is open: a node of its own outlives the screens.
        var node = new Node("messages_inbox", host.Root) { KeepAcrossLoads = true };
        node.AddComponent<MessagesPump>().Service = created;
        PushInbox.For(host).On(Kind, created.Enqueue);
        return created;
    }

    /// <summary>
    /// Sends <paramref name="text"/> to a partner (a timed step); <paramref name="done"/> hears how it ended.
    /// </summary>
    public IEnumerator Send(string partnerPushId, string partnerServerId, string text, Action<SendOutcome> done)
    {
        var who = me();
        string body = Conversation.SafeText(text.Length > MaxLength ? text[..MaxLength] : text).Trim();
        if (body.Length == 0) { done(SendOutcome.Empty); yield break; }
        if (!who.CanMessage) { done(SendOutcome.NotRegistered); yield break; }
        if (!PlayerIds.IsPushId(partnerPushId) || !PlayerIds.IsServerId(partnerServerId)) { done(SendOutcome.BadPartner); yield break; }
        var gs = server();
        var call = (Notify ?? throw new InvalidOperationException("no push sender"))(who.PushId, partnerPushId,
            new() { ["en"] = who.Name }, new() { ["en"] = body },
            new() { ["kind"] = Kind, ["id_sender"] = who.ServerId, ["name"] = who.Name });
        yield return call;
        if (!gs.Check(call)) { done(SendOutcome.Failed); yield break; }
        if (!int.TryParse((call.Value ?? "").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int devices) || devices < 1)
        {
            _log.LogInformation("message to {Partner} reached no device", partnerServerId);
            done(SendOutcome.NotDelivered);
            yield break;
        }
        done(files.Append(partnerServerId, who.Name, body) ? SendOutcome.Sent : SendOutcome.Failed);
    }

    /// <summary>
    /// Takes one received notification of kind "message" (a timed step): checks its sender, appends the entry to
    /// the sender's conversation and one unread mark. <paramref name="handled"/> hears true when the note is done
    /// with (taken or refused for good) and false when the sender could not be checked now (ask again later).
    /// </summary>
    public IEnumerator Receive(PushNotification note, Action<bool> handled)
    {
        string senderId = note.DataOr("id_sender").Trim();
        string name = Conversation.SafeName(note.DataOr("name"));
        string text = note.ContentIn("en");
        if (!PlayerIds.IsServerId(senderId) || !PlayerIds.IsPushId(note.From) || name.Length == 0 || text.Trim().Length == 0)
        {
            _log.LogWarning("a message notification {Id} was refused: it does not name its sender", note.Id);
            handled(true);
            yield break;
        }
        if (!_serverIdOf.TryGetValue(note.From, out var known))
        {
            var gs = server();
            var call = gs.Post("/get_Id.php?", new FormFields { { "userid", note.From } });
            yield return call;
            if (!gs.Check(call)) { handled(false); yield break; }
            known = (call.Value ?? "").Trim();
            if (PlayerIds.IsServerId(known)) _serverIdOf[note.From] = known;
        }
        if (known != senderId)
        {
            _log.LogWarning("a message notification {Id} was refused: its sender is not the player it names", note.Id);
            handled(true);
            yield break;
        }
        if (_pending?.WasTaken(note.Id) == true) { handled(true); yield break; }
        // Shown at once (in memory when the disk refuses), once a run.
        if (_shown.Add(note.Id))
        {
            files.Append(senderId, name, text);
            if (!files.AddMark(senderId)) _log.LogWarning("the unread mark of a message from {Id} was not kept", senderId);
            Received?.Invoke(senderId);
        }
        // The note is done with once its entry is on the disk; until then it stays queued (in the settings), so a
        // restart before the disk takes it loses nothing.
        if (!files.IsWritten(senderId)) files.FlushUnwritten();
        if (!files.IsWritten(senderId)) { handled(false); yield break; }
        _pending?.MarkTaken(note.Id);
        handled(true);
    }

    // Notes whose entry was added in this run (on the disk or, while it refuses, in memory).
    private readonly HashSet<long> _shown = [];

    private PendingMessages? _pending;

    /// <summary>Messages received and not yet written (their sender still to be checked).</summary>
    public int PendingCount => _pending?.Count ?? 0;

    /// <summary>Keeps a received message until it is written; kept in the settings, so a restart loses none.</summary>
    public void Enqueue(PushNotification note) => (_pending ??= new PendingMessages(null)).Add(note);

    /// <summary>Writes what was received, oldest first (a timed step); a sender that cannot be checked now waits.</summary>
    public IEnumerator TakePending()
    {
        if (_pending is not { Count: > 0 } pending) yield break;
        foreach (var note in pending.All)
        {
            bool? done = null;
            yield return Receive(note, ok => done = ok);
            if (done == true) pending.Remove(note.Id);
            // A sender that could not be checked: the later ones wait behind it (in order). One shown and not yet
            // on the disk lets the later ones be shown too.
            else if (!_shown.Contains(note.Id)) yield break;
        }
    }
}

/// <summary>Takes the received messages on the main loop, every half second.</summary>
public sealed class MessagesPump : Component
{
    public MessageService? Service { get; set; }
    private bool _busy;

    /// <summary>How often what the disk refused is written again.</summary>
    public const double RetryWritesEvery = 5;

    protected override void OnEnable()
    {
        InvokeRepeating(Tick, 0.1, 0.5);
        InvokeRepeating(RetryWrites, RetryWritesEvery, RetryWritesEvery);
    }

    private void RetryWrites()
    {
        if (Service?.Files is { HasUnwritten: true } files) files.FlushUnwritten();
    }

    private void Tick()
    {
        if (_busy || Service is not { PendingCount: > 0 } s) return;
        _busy = true;
        StartCoroutine(Run(s));
    }

    private IEnumerator Run(MessageService s)
    {
        try { yield return s.TakePending(); }
        finally { _busy = false; }
    }
}
