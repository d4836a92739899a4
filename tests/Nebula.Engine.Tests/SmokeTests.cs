/*
 * Passes when this test assembly's metadata lists a reference to Nebula.Engine.
 */
namespace Nebula.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineAssemblyLoads() => Assert.Equal("Nebula.Engine", typeof(SmokeTests).Assembly.GetReferencedAssemblies().First(a => a.Name == "Nebula.Engine").Name);
}
