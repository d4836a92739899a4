/*
 * Checks how the inbox turns the server's reply into slots and when it counts as read. Inbox
 * builds the screen by hand around an InboxManager, sets the canned reply and activates the
 * object, which starts the fetch. The tests then look at the slots, the list message and
 * lastInboxID in the save record.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Online.Inbox;
using Nebula.Game.Scenes;

namespace Nebula.Game.Tests.Profile;

public sealed class InboxTests : IDisposable
{
    private readonly FakeHttp _http = new();
    private readonly HeadlessHost _host;

    public InboxTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, ContentRoots = Array.Empty<string>(), Http = _http });
        _host.Register("Empty", () => { });
        _host.LoadScene("Empty");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>An inbox with five slots, each a row whose first child is its title.</summary>
    private InboxManager Inbox(string? reply)
    {
        // A null reply stands for a failed request, which differs from an empty but successful
        // one.
        _http.Handler = _ => reply == null ? FakeReply.Fail() : FakeReply.Ok(reply);
        var canvas = Ui.Canvas("C");
        var go = new GameObject("Inbox", canvas.transform, typeof(RectTransform));
        // Kept inactive until all fields are set, so that the manager does not start on slots and
        // texts that are still null.
        go.SetActive(false);
        var inbox = go.AddComponent<InboxManager>();
        inbox._notices = Enumerable.Range(0, 5).Select(i =>
        {
            var slot = Ui.Rect(go.transform, "Slot" + i);
            Ui.Text(slot, "Title", "");
            return slot.gameObject;
        }).ToArray();
        inbox._listMessage = Ui.Text(go.transform, "Message", "");
        inbox._title = Ui.Text(go.transform, "T", "");
        inbox._content = Ui.Text(go.transform, "B", "");
        inbox._inboxCanvas = new GameObject("Big", go.transform);
        // The id to be stored as read once a fetch succeeds; it is set before activation so that
        // the manager finds it.
        SaveDataUpdater.LastInboxID = 42;
        go.SetActive(true);
        _host.Step(3);
        return inbox;
    }

    private static string Title(GameObject slot) => slot.transform.GetChild(0).GetComponent<Text>()!.text;

    [Fact]
    public void Two_messages_fill_the_last_two_slots_and_mark_the_inbox_read()
    {
        // Titles and texts alternate, split by bars, which makes two messages here. Slots fill
        // from the end: the first message goes to slot 4, the second to slot 3.
        var inbox = Inbox("Welcome|Hello commander|Patch<b>|New heroes");
        Assert.Equal(new[] { false, false, false, true, true }, inbox._notices.Select(n => n.activeSelf));
        Assert.Equal("Welcome", Title(inbox._notices[4]));
        // Titles are escaped, so a tag in one is shown as typed and not taken as formatting.
        Assert.Equal(RichText.Escape("Patch<b>"), Title(inbox._notices[3]));
        Assert.Equal(42, SaveDataController.GetSaveData().lastInboxID);

        // Takes the slot's index, not the message's: slot 3 holds the second message.
        inbox.ShowSlot(3);
        Assert.True(inbox._inboxCanvas!.activeSelf);
        Assert.Equal("New heroes", inbox._content!.text);
    }

    /// <summary>
    /// Texts are taken in pairs, so in "A|a|B" the B has no partner and one message remains. Six
    /// pairs meet five slots: A to E are kept, with A in slot 4, and F is dropped.
    /// </summary>
    [Theory]
    [InlineData("", 0)]                      // empty reply: no message
    [InlineData("Lonely", 0)]                // a title without its text is left out
    [InlineData("A|a|B", 1)]
    [InlineData("A|a|B|b|C|c|D|d|E|e|F|f", 5)] // more than the slots: the newest (sent first) fill them
    public void Unpaired_and_surplus_texts(string reply, int shown)
    {
        var inbox = Inbox(reply);
        Assert.Equal(shown, inbox._notices.Count(n => n.activeSelf));
        // The data list is cut along with the slots, so its count matches the number of visible
        // ones.
        Assert.Equal(shown, inbox._inboxDatas.Count);
        if (shown == 5) Assert.Equal("A", Title(inbox._notices[4]));
        Assert.Equal(shown == 0 ? InboxManager.EmptyText : "", inbox._listMessage!.text);
    }

    [Fact]
    public void A_failed_fetch_says_so_and_leaves_the_inbox_unread()
    {
        var inbox = Inbox(null);
        Assert.Equal(InboxManager.FailedText, inbox._listMessage!.text);
        // LastInboxID is 42 at this point, so a 0 in the record shows that a failed fetch does not
        // mark unseen messages as read.
        Assert.Equal(0, SaveDataController.GetSaveData().lastInboxID);
        Assert.All(inbox._notices, n => Assert.False(n.activeSelf));
    }
}
