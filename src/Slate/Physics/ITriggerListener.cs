namespace Slate;

/// <summary>
/// Trigger callbacks, delivered in the physics phase right after each fixed step to every enabled,
/// active behaviour implementing this on either collider's object (and on the object of a collider's
/// rigidbody when that is another object). Enter comes on the first step two colliders overlap, Stay on
/// every later step while they still do, Exit on the first step they no longer do, also when the other
/// side was disabled, deactivated or destroyed meanwhile (then <c>other</c> may no longer be alive).
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
