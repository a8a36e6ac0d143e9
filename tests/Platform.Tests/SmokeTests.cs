/*
 * Passes whenever the test project builds and the runner can load it.
 */
namespace Zorblax.Platform.Tests;

public class ProjectLoads
{
    [Fact]
    public void Builds() => Assert.True(true);
}
