/*
 * Checks that PushInbox.Parse turns a JSON poll answer into notifications, keeps the good entries
 * of a mixed list and returns an empty list for anything else.
 */
using Scopa.Game.Services;

namespace Scopa.Game.Tests.Duel;

public class PushInboxTests
{
    [Fact]
    public void A_poll_answer_gives_its_notifications_with_their_texts_and_data()
    {
        var list = PushInbox.Parse("""
            [{"id":7,"from":"pA","headings":{"en":"Tessarino"},"contents":{"en":"Anna invited you","it":"Anna ti ha invitato"},
              "data":{"kind":"challenge","key":"42","name":"Anna"}}]
            """);
        var n = Assert.Single(list);
        Assert.Equal((7L, "pA", "challenge"), (n.Id, n.From, n.Kind));
        Assert.Equal("42", n.DataOr("key"));
        Assert.Equal("Anna ti ha invitato", n.ContentIn("it"));
        // No Portuguese text was sent, so the English one is used.
        Assert.Equal("Anna invited you", n.ContentIn("pt"));
    }

    /// <summary>
    /// The last four rows are lists whose entry has no usable id: missing, quoted, negative or
    /// fractional.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"id\":1}")]
    [InlineData("[1,2,3]")]
    [InlineData("[{\"from\":\"x\"}]")]
    [InlineData("[{\"id\":\"7\"}]")]
    [InlineData("[{\"id\":-3}]")]
    [InlineData("[{\"id\":1.5}]")]
    public void An_answer_that_is_not_a_list_of_notifications_gives_none(string json) =>
        Assert.Empty(PushInbox.Parse(json));

    [Fact]
    public void Bad_entries_are_skipped_and_values_that_are_not_text_dropped()
    {
        // Id 0 is skipped. Entry 3 survives although its contents are an array and two data values
        // are not text; entry 4 shows that an id alone is enough.
        var list = PushInbox.Parse("""
            [{"id":0},{"id":3,"data":{"kind":"message","id_sender":17,"name":null,"x":"y"},"contents":[1]},{"id":4}]
            """);
        Assert.Equal([3L, 4L], list.Select(n => n.Id));
        Assert.Equal("message", list[0].Kind);
        Assert.False(list[0].Data.ContainsKey("id_sender"));
        Assert.Empty(list[0].Contents);
        Assert.Equal("", list[1].Kind);
    }
}
