namespace Nebula.Game.Online.Inbox;

/// <summary>One inbox message: a title and its text.</summary>
public sealed record InboxData(string title, string content);
