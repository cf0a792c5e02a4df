/*
 * Checks where two kinds of asset singleton get their Instance: ResourcesProbe from a resource
 * path, LoadedProbe from assets that are already loaded. The constructor writes an authored asset
 * for both and adds a SceneManager that knows the types, so the title tells an authored instance
 * from a fresh one.
 */
using Brevalon.Engine;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Foundation;

public sealed class KorAssetSingletonTests : GameTest
{
    private readonly ContentFolder _content = new();

    public KorAssetSingletonTests()
    {
        _content.Scenes("Boot")
            .Write("resources/Settings/Probe.asset.json", "{ \"type\": \"ResourcesProbe\", \"fields\": { \"title\": \"authored\" } }")
            .Write("resources/Loaded.asset.json", "{ \"type\": \"LoadedProbe\", \"fields\": { \"title\": \"authored\" } }");
        // The types have to be registered because the asset files refer to them by name.
        World.AddModule(new SceneManager(_content.Root, new ComponentRegistry().Register<ResourcesProbe>().Register<LoadedProbe>()));
    }

    [Fact]
    public void A_resources_singleton_is_the_authored_asset_at_its_path_and_not_initialised()
    {
        ResourcesProbe.LookIn("Settings");
        var probe = ResourcesProbe.Instance!;

        Assert.Equal("authored", probe.title);
        Assert.Equal("Settings/Probe", probe.ResourcePath);
        Assert.False(probe.IsInitialized);
        Assert.Same(probe, ResourcesProbe.Instance);
    }

    [Fact]
    public void Without_an_asset_at_its_path_a_resources_singleton_is_fresh_and_initialised()
    {
        // No file exists under this folder, so the title keeps its default. Unlike the authored
        // asset, this instance counts as initialised.
        ResourcesProbe.LookIn("Nowhere");
        var probe = ResourcesProbe.Instance!;

        Assert.Equal("default", probe.title);
        Assert.True(probe.IsInitialized);
    }

    [Fact]
    public void A_loaded_singleton_is_the_first_loaded_asset_else_a_fresh_one_not_initialised()
    {
        Assert.Equal("default", LoadedProbe.Instance!.title); // nothing loaded yet
        Assert.False(LoadedProbe.Instance.IsInitialized);

        // The first world has already handed out a fresh instance, so a new world is needed for
        // the lookup to run again. The asset is loaded before Instance is read.
        using var next = new HeadlessHost();
        next.World.AddModule(new SceneManager(_content.Root, new ComponentRegistry().Register<LoadedProbe>()));
        var authored = Resources.Load<LoadedProbe>("Loaded");
        Assert.NotNull(authored);
        Assert.Same(authored, LoadedProbe.Instance);
        Assert.False(authored.IsInitialized);
    }

    protected override void TearDown() => _content.Dispose();
}
