namespace Nebula.Engine;

/// <summary>
/// Trigger contacts for a behaviour: each pair of touching colliders gets one enter when the contact begins, a stay
/// every fixed step while it lasts and one exit when it ends (also when a collider is disabled or destroyed while
/// touching). Implement only what you need.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
