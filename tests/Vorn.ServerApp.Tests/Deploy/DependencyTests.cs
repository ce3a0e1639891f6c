using System.Text.Json;

namespace Vorn.ServerApp.Tests.Deploy;

/// <summary>What the dedicated server ships with: the runtime's own generation of Microsoft.Extensions, nothing older.</summary>
public sealed class DependencyTests
{
    [Fact]
    public void Every_microsoft_extensions_package_is_of_the_runtimes_major_version()
    {
        string deps = Path.Combine(AppContext.BaseDirectory, "Vorn.ServerApp.deps.json");
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(deps));
        List<string> extensions = document.RootElement.GetProperty("libraries").EnumerateObject()
            .Select(library => library.Name)
            .Where(name => name.StartsWith("Microsoft.Extensions.", StringComparison.Ordinal))
            .ToList();

        // prometheus-net alone would bring Microsoft.Extensions.Http 3.1 and its kin.
        Assert.Contains(extensions, name => name.StartsWith("Microsoft.Extensions.Http/", StringComparison.Ordinal));
        Assert.All(extensions, name => Assert.Equal(Environment.Version.Major, Version.Parse(name[(name.IndexOf('/', StringComparison.Ordinal) + 1)..]).Major));
    }
}
