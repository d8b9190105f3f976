using System.Collections;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;

namespace Scopa.Game.Services;

/// <summary>One notification fetched from the push service: its data fields say what it is about.</summary>
public sealed record PushNotification(long Id, string From, IReadOnlyDictionary<string, string> Headings,
    IReadOnlyDictionary<string, string> Contents, IReadOnlyDictionary<string, string> Data)
{
    /// <summary>The data field "kind" ("message", "challenge", …), empty when missing.</summary>
    public string Kind => Data.TryGetValue("kind", out var k) ? k : "";

    public string DataOr(string name, string fallback = "") => Data.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>The text for a language code ("en", "it", "es", "pt"), else the English one, else any.</summary>
    public string ContentIn(string code) =>
        Contents.TryGetValue(code, out var t) ? t : Contents.TryGetValue("en", out var en) ? en : Contents.Values.FirstOrDefault() ?? "";
}

/// <summary>
/// The device's inbox at our push service: while the player has a push id it asks "/push/poll" every
/// <see cref="Every"/> seconds and hands each notification to the handler registered for its data kind. The
/// highest id handled is kept in the settings and sent with the next poll, so the service forgets what was handled
/// and a restart never hands a notification out twice. A notification of a kind nobody listens to yet waits in
/// memory for the first handler of that kind.
/// </summary>
public sealed class PushInbox
{
    public const double Every = 2;
    public const string AfterKey = "push_after";
    public const int MaxUnclaimed = 50;

    private readonly Dictionary<string, List<Action<PushNotification>>> _handlers = [];
    private readonly List<PushNotification> _unclaimed = [];
    private readonly EngineHost _host;
    private readonly ILogger _log;
    private bool _polling;

    private PushInbox(EngineHost host)
    {
        _host = host;
        _log = host.CreateLogger("PushInbox");
    }

    /// <summary>The host's inbox, made and started on its first use.</summary>
    public static PushInbox For(EngineHost host)
    {
        if (host.Services.TryGet<PushInbox>() is { } inbox) return inbox;
        inbox = new PushInbox(host);
        host.Services.Set(inbox);
        // A node of its own that outlives the screens: the inbox polls on the menu and at the table alike.
        var node = new Node("push_inbox", host.Root) { KeepAcrossLoads = true };
        inbox._pump = node.AddComponent<PushInboxPump>();
        inbox._pump.Inbox = inbox;
        return inbox;
    }

    private PushInboxPump? _pump;

    /// <summary>
    /// Runs a timed routine that must outlive the panel that started it (an accept that loads the game screen, a
    /// decline whose item is gone): it runs on the inbox's own node, which no screen change removes.
    /// </summary>
    public static Scopa.Engine.Runtime.Coroutine Run(EngineHost host, IEnumerator routine) => For(host)._pump!.StartCoroutine(routine);

    /// <summary>Registers a handler for a data kind; disposing the answer removes it.</summary>
    public IDisposable On(string kind, Action<PushNotification> handler)
    {
        if (!_handlers.TryGetValue(kind, out var list)) _handlers[kind] = list = [];
        list.Add(handler);
        // Whatever arrived for this kind before anyone listened is handed over now.
        var waiting = _unclaimed.Where(n => n.Kind == kind).ToList();
        _unclaimed.RemoveAll(n => n.Kind == kind);
        foreach (var n in waiting) Deliver(handler, n);
        return new Registration(() => list.Remove(handler));
    }

    /// <summary>Number of polls answered so far (tests wait on it).</summary>
    public int Polls { get; private set; }

    private SettingsStore Settings => MenuServices.Settings(_host);

    /// <summary>One poll: a timed step that asks the service and dispatches what came.</summary>
    public IEnumerator PollOnce()
    {
        string pushId = Settings.GetString(NetworkManager.KeyPushId, "");
        if (_polling || pushId.Length == 0) yield break;
        _polling = true;
        try
        {
            long after = long.TryParse(Settings.GetString(AfterKey, "0"), NumberStyles.None, CultureInfo.InvariantCulture, out var a) ? a : 0;
            var call = GameServer.For(_host).Post("/push/poll", new FormFields { { "userid", pushId }, { "after", after } });
            yield return call;
            if (!GameServer.For(_host).Check(call)) yield break;
            Polls++;
            var notifications = Parse(call.Value ?? "", _log);
            long highest = after;
            foreach (var n in notifications)
            {
                if (n.Id <= after) continue;
                highest = Math.Max(highest, n.Id);
                Dispatch(n);
            }
            if (highest > after) Settings.SetString(AfterKey, highest.ToString(CultureInfo.InvariantCulture));
        }
        finally
        {
            _polling = false;
        }
    }

    private void Dispatch(PushNotification n)
    {
        if (_handlers.TryGetValue(n.Kind, out var list) && list.Count > 0)
        {
            foreach (var h in list.ToArray()) Deliver(h, n);
            return;
        }
        if (_unclaimed.Count >= MaxUnclaimed) _unclaimed.RemoveAt(0);
        _unclaimed.Add(n);
    }

    private void Deliver(Action<PushNotification> handler, PushNotification n)
    {
        try { handler(n); }
        catch (Exception ex) { _log.LogError(ex, "Push handler for {Kind} failed", n.Kind); }
    }

    /// <summary>
    /// The poll's answer: a JSON list of notifications. Anything that is not such a list gives none; an entry
    /// without a positive id is skipped, and only text values of headings, contents and data are kept.
    /// </summary>
    public static IReadOnlyList<PushNotification> Parse(string json, ILogger? log = null)
    {
        var list = new List<PushNotification>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return list;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                if (!e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt64(out var n) || n <= 0) continue;
                string from = e.TryGetProperty("from", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() ?? "" : "";
                list.Add(new PushNotification(n, from, Texts(e, "headings"), Texts(e, "contents"), Texts(e, "data")));
            }
        }
        catch (JsonException ex)
        {
            log?.LogWarning("Push poll answer is not a list: {Error}", ex.Message);
        }
        return list;
    }

    private static Dictionary<string, string> Texts(JsonElement e, string name)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!e.TryGetProperty(name, out var o) || o.ValueKind != JsonValueKind.Object) return d;
        foreach (var p in o.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.String) d[p.Name] = p.Value.GetString() ?? "";
        return d;
    }

    private sealed class Registration(Action remove) : IDisposable
    {
        private Action? _remove = remove;
        public void Dispose() { _remove?.Invoke(); _remove = null; }
    }
}

/// <summary>Runs the inbox's poll on the main loop.</summary>
public sealed class PushInboxPump : Component
{
    public PushInbox? Inbox { get; set; }

    protected override void OnEnable() => InvokeRepeating(Poll, 0.5, PushInbox.Every);

    private void Poll()
    {
        if (Inbox is not null) StartCoroutine(Inbox.PollOnce());
    }
}
