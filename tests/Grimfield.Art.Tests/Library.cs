using Grimfield.Art;

namespace Grimfield.Art.Tests;

/// <summary>One library shared by the tests that only read it; building it takes a fraction of a second.</summary>
internal static class Library
{
    private static readonly Lazy<ArtLibrary> Shared = new(() => ArtLibrary.Build());

    public static ArtLibrary Default => Shared.Value;

    public static TheoryData<string> MeshNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Default.Meshes.Keys.Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }
}
