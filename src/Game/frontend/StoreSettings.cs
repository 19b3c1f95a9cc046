using System.Reflection;
using System.Text.RegularExpressions;

namespace TorvexGame.Frontend;

/// <summary>
/// The store the game is published on, from the build settings: the address of the store's
/// details page and the app's package identifier (MSBuild properties
/// <c>StoreDetailsPageAddress</c> and <c>AppPackageIdentifier</c> of the game project, baked into
/// the assembly).
/// </summary>
public static partial class StoreSettings
{
    public const string StoreDetailsPageAddressKey = "StoreDetailsPageAddress";
    public const string AppPackageIdentifierKey = "AppPackageIdentifier";

    public static string StoreDetailsPageAddress => Read(StoreDetailsPageAddressKey);

    public static string AppPackageIdentifier => Read(AppPackageIdentifierKey);

    /// <summary>The app's page on the store, or null (with the reason) when the settings cannot make one.</summary>
    public static string? StorePage(out string? problem) => StorePage(StoreDetailsPageAddress, AppPackageIdentifier, out problem);

    /// <summary>
    /// The details-page address followed by the package identifier. The identifier must be a
    /// package name (dot-separated words of letters, digits and underscores, each starting with a
    /// letter), so nothing but the identifier can ride along into the address.
    /// </summary>
    public static string? StorePage(string? address, string? packageId, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(address)) problem = "the store's details-page address is not set";
        else if (string.IsNullOrWhiteSpace(packageId)) problem = "the app's package identifier is not set";
        else if (!PackageIdPattern().IsMatch(packageId)) problem = $"'{packageId}' is not a package identifier";
        return problem is null ? address!.Trim() + packageId : null;
    }

    private static string Read(string key) =>
        typeof(StoreSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value ?? "";

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageIdPattern();
}
