/*
 * Checks settings in the runtimeconfig.json beside the built app assembly, so the app must be
 * built first but is not run.
 */
using System.Text.Json;

namespace Window.Tests;

/// <summary>The runtime settings the app's build writes beside it, which its memory and boot figures rest on.</summary>
public class AppRuntimeSettingsTests
{
    private static JsonElement ConfigProperties()
    {
        var path = Path.ChangeExtension(RepositoryPaths.AppAssembly, ".runtimeconfig.json");
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        // Clone detaches the element from the document, which is disposed on return; without it
        // the caller's lookup would throw.
        return document.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties").Clone();
    }

    [Theory]
    [InlineData("System.Globalization.Invariant", "True")]
    [InlineData("System.Globalization.PredefinedCulturesOnly", "False")]
    [InlineData("System.GC.Concurrent", "False")]
    [InlineData("System.GC.ConserveMemory", "9")]
    [InlineData("System.GC.Gen0MaxBudget", "4194304")]
    public void The_app_runs_with_the_chosen_setting(string name, string expected)
    {
        Assert.True(ConfigProperties().TryGetProperty(name, out var value), $"{name} is not in the app's runtime configuration");
        // JsonElement.ToString gives "True" or "False" for JSON booleans and the raw digits for
        // numbers, hence the capitalised expectations.
        Assert.Equal(expected, value.ToString());
    }
}
