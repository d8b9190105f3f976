/*
 * Checks that PendingMessages keeps received notifications in the settings until they are dealt
 * with, through restarts and without doubles. Opening the settings again from the same path plays
 * the restart, so each new queue knows only what the one before it stored. A message is looked at
 * with Peek, marked as taken and then removed, and the next one moves up.
 */
using Scopa.Engine.Settings;
using Scopa.Game.Services;
using Scopa.Game.Social;

namespace Scopa.Game.Tests.Social;

public class PendingMessagesTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "pending-" + Guid.NewGuid().ToString("N") + ".txt");

    public void Dispose()
    {
        // The pattern also takes any file whose name merely begins with this one, so nothing
        // stored beside the settings is left behind.
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(_file)!, Path.GetFileName(_file) + "*")) File.Delete(f);
    }

    private static PushNotification Note(long id) => new(id, "pSender", new Dictionary<string, string>(),
        new Dictionary<string, string> { ["en"] = "ciao " + id }, new Dictionary<string, string> { ["kind"] = "message", ["id_sender"] = "17", ["name"] = "Bruno" });

    [Fact]
    public void Received_messages_wait_across_a_restart_and_one_written_is_not_taken_again()
    {
        var settings = SettingsStore.Open(_file);
        var queue = new PendingMessages(settings);
        queue.Add(Note(5));
        queue.Add(Note(6));
        // The same id as the first, so it is not queued again and the count stays at two.
        queue.Add(Note(5));
        Assert.Equal(2, queue.Count);

        // The app ends: the queue is still there when it starts again.
        var again = new PendingMessages(SettingsStore.Open(_file));
        Assert.Equal(2, again.Count);
        Assert.Equal("ciao 5", again.Peek().ContentIn("en"));
        // The id must be remembered apart from the queue: after Remove it is no longer waiting,
        // yet the third queue still has to turn it away.
        again.MarkTaken(5);
        again.Remove(5);

        // The same notification handed over once more (its acknowledgement was lost) is not queued.
        var third = new PendingMessages(SettingsStore.Open(_file));
        third.Add(Note(5));
        Assert.Equal(1, third.Count);
        Assert.Equal(6, third.Peek().Id);
    }

    [Fact]
    public void A_stored_queue_that_does_not_parse_is_kept_aside_and_the_queue_starts_empty()
    {
        var settings = SettingsStore.Open(_file);
        settings.SetString(PendingMessages.Key, "[{not json");
        var queue = new PendingMessages(settings);
        Assert.Equal(0, queue.Count);
        // The unreadable text is kept word for word under the key with "_damaged" added, so
        // starting empty destroys nothing.
        Assert.Equal("[{not json", settings.GetString(PendingMessages.Key + "_damaged"));
    }
}
