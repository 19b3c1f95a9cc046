namespace TorvexGame.Content;

/// <summary>Which blob shadows a quality level draws; a shadow shows when the level's tier is at least its own.</summary>
public enum BlobShadowTier
{
    /// <summary>No blob shadows.</summary>
    Off = 0,
    /// <summary>Under the cars and the people.</summary>
    Main = 1,
    /// <summary>Also under loose props and the station's fittings.</summary>
    All = 2,
}
