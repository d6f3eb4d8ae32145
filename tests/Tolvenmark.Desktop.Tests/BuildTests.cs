/*
 * Passes once the runner can load and run this test assembly.
 */
namespace Tolvenmark.Desktop.Tests;

public class BuildTests
{
    [Fact]
    public void Project_loads() => Assert.NotNull(typeof(BuildTests).Assembly);
}
