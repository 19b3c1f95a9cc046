namespace Forecourt.Engine.Core;

/// <summary>
/// A component told when its object's parent, or the parent of one of its ancestors, has
/// changed (after the change, while the component is active and enabled).
/// </summary>
public interface ITransformParentListener
{
    void OnTransformParentChanged();
}
