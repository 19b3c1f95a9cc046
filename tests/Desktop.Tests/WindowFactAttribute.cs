using Xunit.Abstractions;
using Xunit.Sdk;

namespace Forecourt.Desktop.Tests;

/// <summary>
/// A test that opens the real window; skipped, saying why, where no display can be had. It
/// carries the trait Kind=Window, so <c>dotnet test --filter "Kind!=Window"</c> leaves the slow
/// window runs out.
/// </summary>
[TraitDiscoverer("Forecourt.Desktop.Tests.WindowTraitDiscoverer", "Forecourt.Desktop.Tests")]
public sealed class WindowFactAttribute : FactAttribute, ITraitAttribute
{
    public const string Trait = "Kind";
    public const string Value = "Window";

    public WindowFactAttribute()
    {
        if (DesktopProcess.WindowSkipReason is { } reason) Skip = reason;
    }
}

/// <summary>Gives every <see cref="WindowFactAttribute"/> test its Kind=Window trait.</summary>
public sealed class WindowTraitDiscoverer : ITraitDiscoverer
{
    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute) =>
        [new(WindowFactAttribute.Trait, WindowFactAttribute.Value)];
}
