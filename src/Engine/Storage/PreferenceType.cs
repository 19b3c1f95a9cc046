namespace Forecourt.Engine.Storage;

/// <summary>The type a preference value was stored with.</summary>
public enum PreferenceType
{
    Int = 0,
    Float = 1,
    String = 2,
}
