namespace Forecourt.Engine.Core;

/// <summary>A component with a per-frame hook (phase 4 of the frame).</summary>
public interface IUpdatable
{
    void Update();
}
