namespace Forecourt.Engine.Core;

/// <summary>A component called once per fixed physics step, before the bodies move.</summary>
public interface IFixedUpdatable
{
    void FixedUpdate();
}
