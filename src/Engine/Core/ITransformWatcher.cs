namespace Forecourt.Engine.Core;

/// <summary>Told when a transform's world pose goes out of date (it or one of its parents changed).</summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
