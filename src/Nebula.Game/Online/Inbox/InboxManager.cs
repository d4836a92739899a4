using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Online.Inbox;

/// <summary>
/// The inbox window: the server's messages as a list of titles, the newest first, each opening its text in the
/// message window. Opening it marks the inbox as read, once the messages have arrived.
/// <para>
/// The reply is titles and texts joined by "|": a last title without its text is left out, and with more messages
/// than slots only the newest fill them (the server sends the newest first).
/// </para>
/// </summary>
public sealed class InboxManager : Behaviour
{
    public const string EmptyText = "No messages yet.";
    public const string FailedText = "The inbox can't be reached right now. Try again later.";

    internal GameObject? _inboxCanvas;
    internal GameObject? _loading;
    internal GameObject[] _notices = Array.Empty<GameObject>();
    internal List<InboxData> _inboxDatas = new();
    internal Text? _title;
    internal Text? _content;
    internal Text? _listMessage;
    private Coroutine? _load;

    /// <summary>The inbox of the active screen, opened (the lobby's side button).</summary>
    public static void OpenActive()
    {
        var inbox = FindObjectOfType<InboxManager>(includeInactive: true);
        if (inbox == null) return;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        inbox.gameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (_inboxCanvas != null) _inboxCanvas.SetActive(false);
        if (_load != null) StopCoroutine(_load);
        _load = StartCoroutine(CrOpen());
    }

    private IEnumerator CrOpen()
    {
        if (_loading != null) _loading.SetActive(true);
        _inboxDatas = new List<InboxData>();
        foreach (var n in _notices) n.SetActive(false);
        if (_listMessage != null) _listMessage.text = "";
        var op = ServerApi.GetInbox();
        yield return op;
        if (!op.Succeeded)
        {
            Debug.LogError("Error al cargar el buzón");
            if (_listMessage != null) _listMessage.text = FailedText;
            if (_loading != null) _loading.SetActive(false);
            yield break;
        }
        _inboxDatas = Parse(op.Text, _notices.Length);
        for (var i = 0; i < _inboxDatas.Count; i++)
        {
            var slot = _notices[_notices.Length - 1 - i];
            slot.SetActive(true);
            var label = slot.transform.childCount > 0 ? slot.transform.GetChild(0).GetComponent<Text>() : null;
            if (label != null) label.text = RichText.Escape(_inboxDatas[i].title);
        }
        if (_inboxDatas.Count == 0 && _listMessage != null) _listMessage.text = EmptyText;
        SaveDataController.SetInboxID(SaveDataUpdater.LastInboxID);
        // The lobby's dot follows the newest id: read now.
        var dot = Shell.Lobby.MenuController.menuController?.transform.Find("Bar/RightSide/Inbox/Warning");
        if (dot != null) dot.gameObject.SetActive(false);
        if (_loading != null) _loading.SetActive(false);
    }

    /// <summary>Title and text pairs in order; an unpaired last text is dropped, and at most <paramref name="max"/> are kept.</summary>
    public static List<InboxData> Parse(string? reply, int max)
    {
        var list = new List<InboxData>();
        if (string.IsNullOrEmpty(reply)) return list;
        var parts = reply.Split('|');
        for (var k = 0; k + 1 < parts.Length && list.Count < max; k += 2)
            list.Add(new InboxData(parts[k], parts[k + 1]));
        return list;
    }

    /// <summary>A tap on a slot: its slot index maps back to the message it shows.</summary>
    public void ShowSlot(int slot) => ShowBigContent(_notices.Length - 1 - slot);

    public void ShowBigContent(int index)
    {
        if (index < 0 || index >= _inboxDatas.Count) return;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        if (_title != null) _title.text = RichText.Escape(_inboxDatas[index].title);
        if (_content != null) _content.text = RichText.Escape(_inboxDatas[index].content);
        if (_inboxCanvas != null) _inboxCanvas.SetActive(true);
    }

    public void CloseMessage()
    {
        if (_inboxCanvas != null) _inboxCanvas.SetActive(false);
    }

    public void Close() => gameObject.SetActive(false);
}
