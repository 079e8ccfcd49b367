/*
 * Asks the assembly that declares HandFlow for its references and fails on any whose name neither
 * starts with System nor equals netstandard.
 */
namespace Holdem.Table.Tests;

public class LibraryTests
{
    [Fact]
    public void The_table_library_references_only_the_runtime()
    {
        var references = typeof(HandFlow<>).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.NotEmpty(references);
        Assert.All(references, name => Assert.True(name.StartsWith("System", StringComparison.Ordinal) || name == "netstandard",
            $"Holdem.Table references {name}"));
    }
}
