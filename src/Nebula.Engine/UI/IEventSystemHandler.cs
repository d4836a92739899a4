/*
 * Empty marker interface that the UI's event handler interfaces extend.
 */
namespace Nebula.Engine.UI;

public interface IEventSystemHandler { }
