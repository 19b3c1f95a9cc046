using Forecourt.Engine.Core;

namespace Forecourt.Engine.Templates;

/// <summary>
/// A component that keeps run-time state the generic field copy cannot duplicate (tables of
/// its own objects, ids) implements this to finish its copy. It is called on the copy after
/// every field was copied and remapped, before any hook of the clone runs.
/// </summary>
public interface ICloneHook
{
    void OnCloned(Component original, CloneMap map);
}
