namespace Forecourt.Engine.Physics;

/// <summary>
/// Implemented by components that want to know when a rigid body's or character controller's
/// collider starts or stops overlapping a trigger. Both objects of the pair are told, after
/// the physics step that noticed the change.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}
