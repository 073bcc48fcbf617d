/*
 * Checks that the bootstrap loads its JSON documents through the asset loader and registers the
 * result as the variable provider. Each test writes files into a content folder, calls Start,
 * which runs frames until the bootstrap is ready, and then reads values through the service
 * provider. Files must be written before Start, because loading happens inside it.
 */
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.RemoteVariables;

public class OrphanVariablesBootstrapTests : EngineFixture
{
    private readonly ContentFolder content = new();

    public override void Dispose()
    {
        // The engine is torn down before the folder its asset loader reads from.
        base.Dispose();
        content.Dispose();
    }

    private OrphanVariablesBootstrap Start(Action<OrphanVariablesBootstrap>? configure = null)
    {
        AddLoader();
        // The bootstrap is added before the asset loader, so it has to wait for a loader that does
        // not exist yet.
        var bootstrap = Add(configure: configure);
        Add<LocalAssetLoader>();
        Assert.True(Host.RunUntil(() => bootstrap.systemStatus == SystemStatus.ready));
        return bootstrap;
    }

    [Fact]
    public void Waits_for_the_asset_loader_then_serves_the_document()
    {
        content.With("StaticData/OrphanVariables.json", """{"crit": 0.05, "spacing": 25, "enabled": true}""");

        var bootstrap = Start();

        var variables = ServiceProvider.DefaultProvider.GetService<IVariableProvider>();
        // The registered service is the bootstrap's own instance, not a copy.
        Assert.Same(bootstrap.OrphanVariables, variables);
        Assert.Equal(25, variables.GetInt("spacing", 0));
        Assert.Equal(0.05, variables.GetDouble("crit", 0));
        Assert.True(variables.GetBool("enabled", false));
    }

    [Fact]
    public void The_second_document_wins_for_a_key_both_set()
    {
        content.With("StaticData/OrphanVariables.json", """{"spacing": 25, "link": "a"}""")
            .With("StaticData/OrphanVariablesEvent.json", """{"spacing": 40}""");

        // Paths are given without the .json extension, and their order decides which document
        // wins.
        Start(b => b.resourcePaths = ["StaticData/OrphanVariables", "StaticData/OrphanVariablesEvent"]);

        var variables = ServiceProvider.DefaultProvider.GetService<IVariableProvider>();
        // spacing goes from 25 to 40, while link, set only in the first document, survives.
        Assert.Equal(40, variables.GetInt("spacing", 0));
        Assert.Equal("a", variables.GetString("link", null));
    }

    [Fact]
    public void Without_any_document_it_is_ready_and_answers_fallbacks()
    {
        // A missing document must not keep the bootstrap from becoming ready, or Start would fail.
        Start();

        var variables = ServiceProvider.DefaultProvider.GetService<IVariableProvider>();
        Assert.Equal(3, variables.GetInt("spacing", 3));
        Assert.True(Log.Contains("[OrphanVariables] Could not find orphan variables dictionary at resource path \"StaticData/OrphanVariables\"", LogLevel.Error));
    }

    [Fact]
    public void An_unreadable_document_is_logged_and_skipped()
    {
        content.With("StaticData/OrphanVariables.json", "{ not json");

        var bootstrap = Start();

        Assert.Equal(SystemStatus.ready, bootstrap.systemStatus);
        // Text that does not parse ends in the same message as a missing document.
        Assert.True(Log.Contains("Could not find orphan variables dictionary"));
    }
}
