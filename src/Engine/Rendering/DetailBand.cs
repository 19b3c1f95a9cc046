namespace Forecourt.Engine.Rendering;

/// <summary>Which version of a detailed thing a mesh renderer belongs to (see <see cref="DetailLevels"/>).</summary>
public enum DetailBand
{
    /// <summary>Drawn whatever the size on screen.</summary>
    Always,

    /// <summary>Drawn only while the thing is shown at full detail.</summary>
    Full,

    /// <summary>Drawn only while the thing is shown at low detail.</summary>
    Low,
}
