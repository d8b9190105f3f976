/*
 * Plays through the block and report dialog on Anna's full menu while a second device acts as the
 * other player. Send runs a message coroutine on the sender's host and keeps the receiver's host
 * running meanwhile; Until, from the base class, waits for answers that arrive over several
 * frames. The tests open the dialog by clicking through the app's own lists, then check the
 * outcome on the screen, in the kept conversation and on the server. Push ids address players in
 * requests and in the dialog, while server ids name the conversations.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Web;
using Scopa.Game;
using Scopa.Game.Lobby;
using Scopa.Game.Social;

namespace Scopa.Online.Tests;

/// <summary>
/// The block and report dialog opened from a player's name in the app's lists and conversation, against a real
/// server: a block made there keeps the blocked player's messages and challenges away, a report reaches the
/// moderators with its reason.
/// </summary>
[Collection(InProcessMenu.Name)]
public sealed class PlayerActionsTests : MenuAndDevices
{
    /// <summary>
    /// Read from the settings at each call, so the device must have registered before this is used.
    /// </summary>
    private static string ServerId(HeadlessHost h) => h.Services.Get<SettingsStore>().GetString(SocialIdentity.KeyServerId);

    /// <summary>
    /// Starts the send on a new node and blocks until the callback has given an outcome. The
    /// outcome is nullable so that "no answer yet" differs from every real value, which makes the
    /// final unwrapping valid once Until returns.
    /// </summary>
    private static SendOutcome Send(HeadlessHost from, HeadlessHost to, string text, HeadlessHost alsoRunning)
    {
        SendOutcome? outcome = null;
        var driver = new Node("sender", from.Root).AddComponent<Driver>();
        from.AdvanceFrames(1);
        driver.StartCoroutine(MessageService.For(from).Send(DuelMatch.PushId(to), ServerId(to), text, o => outcome = o));
        Until(from, () => outcome is not null, "the send", alsoRunning);
        return outcome!.Value;
    }

    private static PlayerActions Dialog(HeadlessHost host) => host.Services.Get<PlayerActions>();

    private static string Status(HeadlessHost host) => Dialog(host).status!.Text;

    [Fact]
    public async Task Blocked_from_the_search_list_a_player_s_messages_and_challenges_no_longer_reach_the_player()
    {
        var anna = await Menu("Anna");
        var bruno = Device("Bruno");

        // Before the block a message arrives, so the conversation exists.
        Assert.Equal(SendOutcome.Sent, Send(bruno, anna, "ciao", anna));
        // Reading the file may give null when there is no conversation yet; the empty string put
        // in its place lets the wait go on parsing until the message is there.
        var files = MessageService.For(anna).Files;
        Until(anna, () => Conversation.Parse(files.ReadConversation(ServerId(bruno)) ?? "").Count == 1, "the first message");

        anna.Click("btn_amici");
        anna.Advance(0.5);
        anna.Click(anna.Find("lista_amici_panel", includeInactive: true)!.FindDescendant("btn_cerca")!);
        var search = anna.Find("FindFriendPanel", includeInactive: true)!.GetComponent<content_findfriends_script>()!;
        // Waiting for exactly one entry makes the first row found below the only one, and its
        // label is then checked to be Bruno's.
        Until(anna, () => search.Shown == 1, "the list of all players");
        var row = search.contentPanel!.GetComponentInChildren<Image_friend_item_script>()!;
        Assert.Equal("Bruno", row._user!.Text);
        anna.Click(row.Node.FindDescendant("btn_player_actions")!);
        var dialog = Dialog(anna);
        Assert.True(dialog.Node.ActiveInHierarchy);
        // Name and push id are compared together, since the block and the report act on the id
        // while the player sees only the name.
        Assert.Equal(("Bruno", DuelMatch.PushId(bruno)), (dialog.title!.Text, dialog.PushId));
        // The search list does not take the click as a choice of the player to challenge.
        Assert.False(anna.Find("confirmplay_panel", includeInactive: true)!.ActiveSelf);

        anna.Click(dialog.blockButton!.Node);
        // The click only starts the request, so the label and status are read after the dialog has
        // taken on the new state.
        Until(anna, () => dialog.Blocked, "the block");
        Assert.StartsWith("Bruno is blocked", Status(anna));
        Assert.Equal("Unblock", dialog.blockButton.Node.Find("Text")!.GetComponent<Scopa.Engine.Widgets.Label>()!.Text);

        // His message is not delivered and never shows in the conversation; his challenge is refused and no notice shows.
        Assert.NotEqual(SendOutcome.Sent, Send(bruno, anna, "are you there?", anna));
        // Posted straight to the server as Bruno, so the 403 is the server's own refusal and owes
        // nothing to checks in his app.
        var challenge = await GameServer.For(bruno).Post("/createnotification.php", new FormFields
            { { "userid", DuelMatch.PushId(anna) }, { "author", DuelMatch.PushId(bruno) }, { "password_game", "4711" }, { "date_game", "x" } }).Task;
        Assert.Equal(403, challenge.StatusCode);
        var notice = await ChallengeActions.NotifyInvited(bruno, DuelMatch.PushId(anna), "4711", 1).Task;
        Assert.Equal("0", notice.Value);
        var inbox = Scopa.Game.Services.PushInbox.For(anna);
        // Two further polls are awaited because one may already have been under way when the count
        // was read. With a count of 5 the wait ends at 7, and only then does the absence of a
        // message or notice mean anything.
        int polls = inbox.Polls;
        Until(anna, () => inbox.Polls >= polls + 2, "two polls of the inbox");
        // The single entry is the "ciao" from before the block, so the later message was not
        // added.
        Assert.Single(Conversation.Parse(files.ReadConversation(ServerId(bruno)) ?? ""));
        Assert.False(anna.Root.GetComponentInChildren<ChallengeToast>(true)!.card!.ActiveSelf);
        var received = await GameServer.For(anna).Post("/getallnotification.php", new FormFields { { "userid", DuelMatch.PushId(anna) }, { "invitation", 0 } }).Task;
        Assert.Equal("", received.Value ?? "");

        // Opened again, the dialog knows he is blocked; the friends panel's list lifts the block.
        anna.Click(row.Node.FindDescendant("btn_player_actions")!);
        Until(anna, () => dialog.Blocked, "the dialog reading the block");
        dialog.Close();
        // The search includes inactive nodes because the list is not open yet.
        var blocked = anna.Root.GetComponentInChildren<BlockedList>(true)!;
        blocked.Open();
        // The count must first reach 1: an empty list that had not loaded would otherwise pass for
        // a finished unblock.
        Until(anna, () => blocked.content!.ChildCount == 1, "the blocked list");
        anna.Click(blocked.content!.FindDescendant("btn_unblock")!);
        // Sending before the row has gone could overtake the unblock and be refused.
        Until(anna, () => blocked.content!.ChildCount == 0, "the unblock");
        Assert.Equal(SendOutcome.Sent, Send(bruno, anna, "again", anna));
    }

    [Fact]
    public async Task Reported_from_the_conversation_the_report_reaches_the_moderators_with_its_reason_once_a_day()
    {
        var anna = await Menu("Anna");
        var carla = Device("Carla");
        Assert.Equal(SendOutcome.Sent, Send(carla, anna, "you play badly", anna));
        var files = MessageService.For(anna).Files;
        Until(anna, () => Conversation.Parse(files.ReadConversation(ServerId(carla)) ?? "").Count == 1, "the message");

        anna.Click("btn_messaggi");
        // The row's node is named by Carla's server id. Find gives null until the list is built,
        // which the pattern treats as not ready.
        Until(anna, () => anna.Find(ServerId(carla)) is { ActiveInHierarchy: true }, "Carla in the messages list");
        anna.Advance(1);
        anna.Click(anna.Find(ServerId(carla))!);
        anna.Advance(0.5);
        var talk = anna.Find("MessagesPanel", includeInactive: true)!;
        anna.Click(talk.FindDescendant("btn_player_actions")!);
        var dialog = Dialog(anna);
        Assert.True(dialog.Node.ActiveInHierarchy);
        Assert.Equal(("Carla", DuelMatch.PushId(carla)), (dialog.title!.Text, dialog.PushId));

        anna.Click(dialog.Node.FindDescendant("btn_report_chat")!);
        Until(anna, () => Status(anna).Length > 0, "the report's answer");
        Assert.Equal("Thank you: the report was sent.", Status(anna));
        anna.Click(dialog.Node.FindDescendant("btn_report_cheating")!);
        // The first answer may still be on show after the click, so the wait is for a different
        // text and not merely for some text.
        Until(anna, () => Status(anna) != "Thank you: the report was sent.", "the second report's answer");
        // The second report gives another reason, cheating instead of chat, and is still turned
        // down: the daily limit goes by player, not by reason.
        Assert.Equal("You reported this player today already.", Status(anna));

        var output = new StringWriter();
        // Runs the moderators' command in this process on the running server's data folder, so it
        // reads what the server has stored.
        Assert.Equal(0, await Scopa.Server.Moderation.RunAsync(["reports", "--data", _server.DataDir], output, TextWriter.Null));
        var reports = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith('#')).ToList();
        // Exactly one entry also proves that the refused second report left no record.
        string report = Assert.Single(reports);
        Assert.Contains(" chat: Carla (" + DuelMatch.PushId(carla) + ") by " + DuelMatch.PushId(anna), report);
    }
}
