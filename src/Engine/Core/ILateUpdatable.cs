namespace Forecourt.Engine.Core;

/// <summary>A component with a late per-frame hook (phase 6, after routines).</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}
