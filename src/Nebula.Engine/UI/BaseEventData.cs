/*
 * Handlers set the used flag; Reset clears it so instances can be reused.
 */
namespace Nebula.Engine.UI;

public class BaseEventData
{
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
    public GameObject? selectedObject { get; internal set; }
}
