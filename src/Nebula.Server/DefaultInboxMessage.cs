/*
 * Plain title and content pair; both start empty, not null.
 */
namespace Nebula.Server;

public sealed class DefaultInboxMessage
{
    public string Title { get; set; } = "";
    public string Content { get; set; } = "";
}
