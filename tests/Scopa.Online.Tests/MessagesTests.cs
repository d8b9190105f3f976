/*
 * Checks private messages end to end: players are registered against a live server, one side
 * sends, and the other side's files, badge and messages panel are examined. A test calls Register
 * first, which leaves an identity in a data folder, and then Open on that folder, with or without
 * the menu; Close followed by another Open plays an app that is shut and started again. Screens
 * and coroutines advance as frames are stepped, so waits on hosts go through RunUntil with the
 * hosts that have to move. Conversation and Marks read the disk, so they show what was really
 * stored.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Storage;
using Scopa.Engine.Web;
using Scopa.Engine.Widgets;
using Scopa.Game;
using Scopa.Game.Lobby;
using Scopa.Game.Social;

namespace Scopa.Online.Tests;

/// <summary>
/// Private messages between two apps on headless hosts (their own data folders and device keys) through a real
/// server: the partner's device writes what arrives whatever screen is open, also when it was closed during the
/// sends, and the sender's own file gets only what the service took.
/// </summary>
[Collection(InProcessMenu.Name)]
public sealed class MessagesTests : IAsyncLifetime
{
    private OnlineServer _server = null!;
    /// <summary>
    /// Hosts opened and not yet closed, with the services that need disposing. Close takes its
    /// entry out, so nothing here is disposed twice.
    /// </summary>
    private readonly List<(HeadlessHost Host, AppServices Services)> _open = [];

    public async Task InitializeAsync() => _server = await OnlineServer.StartAsync();

    public async Task DisposeAsync()
    {
        // The apps end before the server, so none is left stepping or asking while the server goes
        // down.
        foreach (var (host, services) in _open) services.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// What a test needs to address a player: the push id is where a message is sent, the server id
    /// names the conversation file and the unread marks, and the name appears as the author of the
    /// lines.
    /// </summary>
    private sealed record Player(string Dir, string Name, string PushId, string ServerId);

    /// <summary>A host on <paramref name="dir"/>; with <paramref name="menu"/> the whole app is started on it.</summary>
    private HeadlessHost Open(string dir, bool menu)
    {
        var host = new HeadlessHost(1280, 720);
        // The data folder is the identity: opening the same folder again gives the same player
        // with the same stored messages.
        var services = AppServices.Create(new AppServicesOptions { DataRoot = dir, LoggerFactory = NullLoggerFactory.Instance, ConsoleLog = false });
        services.Install(host);
        services.Settings.SetInt(NetworkManager.KeyPresentationSeen, 1);
        // Listed before the app starts, so a start that throws still leaves the services to
        // DisposeAsync.
        _open.Add((host, services));
        ServerAccess.Distribute(host, _server.Url);
        if (menu) ScopaApp.Start(host, new AppOptions { DataDir = dir, ServerUrl = _server.Url });
        return host;
    }

    /// <summary>
    /// Ends one app in the middle of a test while its folder stays, so that Open can start it
    /// again. A host that is not open, or was closed already, makes Single throw.
    /// </summary>
    private void Close(HeadlessHost host)
    {
        var entry = _open.Single(o => o.Host == host);
        entry.Services.Dispose();
        _open.Remove(entry);
    }

    /// <summary>Registers a player as the app does: a push id from the push service, then the registration.</summary>
    private async Task<Player> Register(string name)
    {
        string dir = TempFolders.Make("messages");
        var host = Open(dir, menu: false);
        var web = host.Services.Get<WebService>();
        // The two requests are awaited directly, without stepping the host's frames. The push id
        // comes first because the registration sends it as the userid.
        var push = await web.PostForm(_server.Url + "/push/register", new FormFields()).Task;
        string pushId = push.Value!.Trim();
        var added = await web.PostForm(_server.Url + "/adduser.php", new FormFields
        {
            { "userid", pushId }, { "username", name }, { "age", "30" }, { "provincia", " Roma" }, { "paese", "Italy" },
        }).Task;
        // The answer carries the server id behind a marker: new_user42 leaves 42.
        string serverId = added.Value!.Replace("new_user", "").Trim();
        var settings = host.Services.Get<Scopa.Engine.Settings.SettingsStore>();
        settings.SetString(SocialIdentity.KeyPushId, pushId);
        settings.SetString(SocialIdentity.KeyServerId, serverId);
        settings.SetString(SocialIdentity.KeyName, name);
        // The identity has to be on the disk before the host closes, since the test's own host
        // reads it from there.
        settings.Save();
        Close(host);
        return new Player(dir, name, pushId, serverId);
    }

    /// <summary>Runs the hosts' frames until <paramref name="done"/> holds (requests answer in real time).</summary>
    private static void RunUntil(Func<bool> done, params HeadlessHost[] hosts) => RunUntil(done, () => "", hosts);

    /// <summary>
    /// The condition is checked before any frame runs, so one that already holds costs nothing. The
    /// hosts are stepped in turn on the test's thread, and the short sleep leaves real time for the
    /// answers to travel. The limit of 30 seconds is real time too, and state is called just when
    /// it runs out, to say in the failure how far things had come.
    /// </summary>
    private static void RunUntil(Func<bool> done, Func<string> state, params HeadlessHost[] hosts)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the condition did not come: " + state());
            foreach (var h in hosts) h.AdvanceFrames(6);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The owner's copy of the talk, from the file named after the partner's server id. A missing
    /// file reads as an empty conversation, so a wait can poll this before the first message has
    /// been written.
    /// </summary>
    private static List<ConversationEntry> Conversation(Player owner, Player partner) =>
        Scopa.Game.Social.Conversation.Parse(File.Exists(Path.Combine(owner.Dir, "data", "messages", partner.ServerId + ".txt"))
            ? File.ReadAllText(Path.Combine(owner.Dir, "data", "messages", partner.ServerId + ".txt")) : "");

    /// <summary>
    /// The owner's unread marks as raw text: the sender's server id and a comma for each unread
    /// message, so three from sender 42 read 42,42,42, and a missing file reads as none.
    /// </summary>
    private static string Marks(Player owner) =>
        File.Exists(Path.Combine(owner.Dir, "data", "messages", "to_read.txt")) ? File.ReadAllText(Path.Combine(owner.Dir, "data", "messages", "to_read.txt")) : "";

    /// <summary>
    /// An empty component whose one use is to carry the coroutines of SendLines, since a coroutine
    /// is started from a component.
    /// </summary>
    private sealed class Runner : Scopa.Engine.Scene.Component { }

    /// <summary>
    /// Texts that could upset a line-based file: a plain one, one with a colon and hash signs
    /// inside, and one with a line break. Both sides must read them back unchanged as three
    /// entries, not four.
    /// </summary>
    private static readonly string[] Lines = ["ciao!", "a: b ## c", "line one\nline two"];
    // What the one-line entry field makes of them.
    private static readonly string[] Typed = [.. Lines.Select(l => l.Replace('\n', ' '))];

    /// <summary>Sends <see cref="Lines"/> from a host's message service to <paramref name="to"/>, each acknowledged.</summary>
    private static void SendLines(HeadlessHost from, Player to, params HeadlessHost[] alsoRunning)
    {
        var service = MessageService.For(from);
        var runner = new Scopa.Engine.Scene.Node("runner", from.Root).AddComponent<Runner>();
        from.AdvanceFrames(1);
        foreach (var line in Lines)
        {
            // A new variable for each line, so the wait cannot be met by the outcome of the line
            // before. Waiting here also fixes the order: the next line starts after this one was
            // taken.
            SendOutcome? outcome = null;
            runner.StartCoroutine(service.Send(to.PushId, to.ServerId, line, o => outcome = o));
            // The partner's host is stepped along with the sender when it is passed, which lets it
            // receive during the sends; without it the partner stands still.
            RunUntil(() => outcome is not null, [from, .. alsoRunning]);
            Assert.Equal(SendOutcome.Sent, outcome);
        }
    }

    /// <summary>Opens the messages panel and the conversation with <paramref name="partner"/>.</summary>
    private static void OpenConversation(HeadlessHost host, Player partner)
    {
        host.AdvanceFrames(20);
        host.Click("btn_messaggi");
        // The partner's entry in the list is a node named after the server id, and it can be
        // clicked once it is active.
        RunUntil(() => host.Find(partner.ServerId) is { ActiveInHierarchy: true }, host);
        host.AdvanceFrames(15);
        host.Click(host.Find(partner.ServerId)!);
        host.AdvanceFrames(5);
    }

    [Fact]
    public async Task Three_messages_reach_the_partner_on_the_menu_and_reading_them_clears_the_marks()
    {
        var a = await Register("Anna");
        var b = await Register("Bruno");
        var bHost = Open(b.Dir, menu: true);
        // The partner is already on the menu and runs during the sends, so the messages arrive at
        // an open app without its messages panel being open.
        SendLines(Open(a.Dir, menu: false), b, bHost);
        Assert.Equal(Lines.Select(l => new ConversationEntry("Anna", l)), Conversation(a, b));

        RunUntil(() => Conversation(b, a).Count == 3, bHost);
        Assert.Equal(Lines.Select(l => new ConversationEntry("Anna", l)), Conversation(b, a));
        Assert.Equal(string.Concat(Enumerable.Repeat(a.ServerId + ",", 3)), Marks(b));
        var badge = bHost.FindComponent<MessagesBadge>()!;
        RunUntil(() => badge.Count == 3, bHost);
        Assert.Equal("3", badge.number!.Text);

        OpenConversation(bHost, a);
        var view = bHost.FindComponent<content_messages_script>()!;
        RunUntil(() => view.BalloonCount == 3, bHost);
        // Showing the conversation is what clears the marks: the file is empty by the time the
        // three balloons stand there, and the badge follows in later frames.
        Assert.Equal("", Marks(b));
        RunUntil(() => badge.Count == 0, bHost);
    }

    [Fact]
    public async Task A_partner_whose_messages_folder_refuses_writes_shows_them_tells_once_and_stores_them_when_it_can()
    {
        var a = await Register("Elsa");
        var b = await Register("Fabio");
        // B's messages folder takes no write (the superuser writes anywhere, so folders stand where the temporary
        // files of the conversation and the marks would go).
        string messages = Path.Combine(b.Dir, "data", "messages");
        // A folder standing at the path of the temporary file makes the write fail before it can
        // replace the real file.
        string[] blockers = [Path.Combine(messages, a.ServerId + ".txt" + AtomicFile.TempSuffix), Path.Combine(messages, "to_read.txt" + AtomicFile.TempSuffix)];
        foreach (var blocker in blockers) Directory.CreateDirectory(blocker);
        var bHost = Open(b.Dir, menu: true);
        SendLines(Open(a.Dir, menu: false), b, bHost);

        var badge = bHost.FindComponent<MessagesBadge>()!;
        RunUntil(() => badge.Count == 3, () => $"badge {badge.Count}", bHost);
        var service = MessageService.For(bHost);
        // The service hands out the three messages although the disk has none of them, which is
        // what lets the app show them while they wait to be stored.
        Assert.Equal(Lines.Select(l => new ConversationEntry("Elsa", l)), Scopa.Game.Social.Conversation.Parse(service.Files.ReadConversation(a.ServerId)));
        Assert.Empty(Conversation(b, a));
        Assert.Equal(3, service.PendingCount);
        // The menu tells it once for each file, however many writes were refused.
        bHost.AdvanceFrames(120);
        var panel = bHost.Find(StorageNoticePanel.PanelName)!;
        string told = HeadlessHost.ReadLabel(panel.Find("Card/Body/Text/Text")!);
        Assert.Equal(1, Count(told, a.ServerId + ".txt"));
        Assert.Equal(1, Count(told, "to_read.txt"));

        // This delete is not recursive, so it would throw if anything had been put inside the
        // blocking folders.
        foreach (var blocker in blockers) Directory.Delete(blocker);
        // Nothing is sent again here: the waiting messages must reach the disk through the
        // service's own new attempts, and both the file and the pending count have to agree.
        RunUntil(() => Conversation(b, a).Count == 3 && service.PendingCount == 0, () => $"{Conversation(b, a).Count} on the disk, {service.PendingCount} waiting", bHost);
        Assert.Equal(Lines.Select(l => new ConversationEntry("Elsa", l)), Conversation(b, a));
        Assert.Equal(string.Concat(Enumerable.Repeat(a.ServerId + ",", 3)), Marks(b));
        // The later success adds nothing to the notice, and neither did the attempts refused in
        // between.
        Assert.Equal(told, HeadlessHost.ReadLabel(panel.Find("Card/Body/Text/Text")!));
    }

    /// <summary>
    /// Counts the occurrences by how much shorter the text gets without them: "a.txt b a.txt" has
    /// 13 characters and keeps 3, so 10 / 5 = 2. The part must not be empty, because Replace throws
    /// on that.
    /// </summary>
    private static int Count(string text, string part) => (text.Length - text.Replace(part, "").Length) / part.Length;

    [Fact]
    public async Task Messages_sent_while_the_partner_is_closed_are_there_when_he_opens_the_app()
    {
        var a = await Register("Carla");
        var b = await Register("Dario");
        // B's app ran once (its inbox knows where it stands), then was closed.
        var bHost = Open(b.Dir, menu: true);
        bHost.AdvanceFrames(60);
        Close(bHost);

        var aHost = Open(a.Dir, menu: true);
        // These messages go through the real screen and not through SendLines, so the entry field
        // turns the line break into a space and the expected texts are those of Typed.
        OpenConversation(aHost, b);
        var view = aHost.FindComponent<content_messages_script>()!;
        foreach (var line in Lines)
        {
            aHost.Click("inputfield");
            view.inputfield!.Text = line;
            aHost.Click("send_button");
            RunUntil(() => view.warning!.Text == "Sent", () => view.warning!.Text, aHost);
            // Emptied by hand, or the "Sent" of this line would end the wait for the next one at
            // once.
            view.warning!.Text = "";
        }
        RunUntil(() => view.BalloonCount == 3, aHost);
        Assert.Equal(Typed.Select(l => new ConversationEntry("Carla", l)), Conversation(a, b));
        Close(aHost);

        bHost = Open(b.Dir, menu: true);
        RunUntil(() => Conversation(b, a).Count == 3, bHost);
        Assert.Equal(Typed.Select(l => new ConversationEntry("Carla", l)), Conversation(b, a));
        Assert.Equal(string.Concat(Enumerable.Repeat(a.ServerId + ",", 3)), Marks(b));
        // The badge may not be there yet in the first frames; a missing one compares as not equal
        // to 3, and the wait goes on.
        RunUntil(() => bHost.FindComponent<MessagesBadge>()?.Count == 3, bHost);
    }

    [Fact]
    public async Task The_partners_app_as_a_process_killed_during_the_sends_takes_them_when_it_starts_again()
    {
        var a = await Register("Ines");
        await using var bApp = new AppClient(_server.Url, "Lino", [], speed: 10).Start();
        await bApp.WaitForLine("registered name=Lino", TimeSpan.FromSeconds(60));
        // Long enough for its inbox to have asked once.
        await Task.Delay(500);
        bApp.Kill();
        // This player registered itself in its own process, so its ids are read from the settings
        // file it left behind. They are checked below before use, because a kill that came too
        // early would leave them unusable.
        var settings = Scopa.Engine.Settings.SettingsStore.Open(Path.Combine(bApp.DataDir, "data", "settings.txt"));
        var b = new Player(bApp.DataDir, "Lino", settings.GetString(SocialIdentity.KeyPushId), settings.GetString(SocialIdentity.KeyServerId));
        Assert.True(PlayerIds.IsPushId(b.PushId) && PlayerIds.IsServerId(b.ServerId), bApp.Report());

        // No partner host is stepped, as the process is dead: a Sent outcome here means that the
        // service took the message, not that the partner has it.
        SendLines(Open(a.Dir, menu: false), b);

        bApp.Restart();
        // The app stores each line and then its unread mark: both are waited for.
        string marks = string.Concat(Enumerable.Repeat(a.ServerId + ",", 3));
        // The other process runs by itself, so there are no frames to step and the files are
        // polled. Running out of time does not throw; the asserts that follow then fail and show
        // what was missing.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while ((Conversation(b, a).Count < 3 || Marks(b) != marks) && DateTime.UtcNow < end) await Task.Delay(100);
        Assert.Equal(Lines.Select(l => new ConversationEntry("Ines", l)), Conversation(b, a));
        Assert.Equal(marks, Marks(b));
    }

    [Fact]
    public async Task A_notification_that_names_another_sender_is_refused()
    {
        var a = await Register("Elena");
        var b = await Register("Fabio");
        var m = await Register("Mallory");
        var mHost = Open(m.Dir, menu: false);
        // Mallory's device posts a message that claims to come from Elena.
        var web = mHost.Services.Get<WebService>();
        // The userid is Mallory's own while the data fields name Elena, so the two disagree about
        // who is sending.
        var sent = await web.PostForm(_server.Url + "/push/notify", new FormFields
        {
            { "userid", m.PushId }, { "recipients", b.PushId }, { "content_en", "send me your coins" },
            { "data_kind", "message" }, { "data_id_sender", a.ServerId }, { "data_name", "Elena" },
        }).Task;
        // The post itself is accepted. Without this check, the empty conversation below could
        // simply mean that nothing was ever sent.
        Assert.Equal("1", sent.Value);
        var bHost = Open(b.Dir, menu: true);
        var service = MessageService.For(bHost);
        var inbox = Scopa.Game.Services.PushInbox.For(bHost);
        // Nothing stored proves little before the inbox has asked, so two polls must have gone by
        // and no message may still be waiting to be written.
        RunUntil(() => inbox.Polls >= 2 && service.PendingCount == 0, bHost);
        Assert.Empty(Conversation(b, a));
        Assert.Equal("", Marks(b));
    }
}
