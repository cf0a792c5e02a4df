/*
 * Checks loading by path from the resources folder: data assets, prefabs as templates, whole
 * folders and the errors in between. The constructor writes one set of files that the tests share,
 * and each test loads from it through Resources and compares identities as well as values, because
 * a path must give the same object each time within a world. Only the test of self-holding prefabs
 * adds scenes and goes through Manager.
 */
namespace Brevalon.Engine.Tests.Content;

public sealed class ResourcesTests : SceneTest
{
    /// <summary>
    /// The android asset refers to Defaults, so loading it brings in a second asset. Puff exists
    /// under both resources and prefabs with different speeds, which tells the two apart, and
    /// Broken has a text where a whole number belongs.
    /// </summary>
    public ResourcesTests()
    {
        Content.Write("resources/Monetization/Ads/AdUnitIds/KorAndroidAdUnitIds.asset.json",
                "{ 'type': 'Settings', 'fields': { 'title': 'android', 'fallback': { 'asset': 'Defaults' } } }")
            .Write("resources/Monetization/Ads/AdUnitIds/KorAndroidTestAdUnitIds.asset.json", "{ 'type': 'Settings', 'fields': { 'title': 'test' } }")
            .Write("resources/Defaults.asset.json", "{ 'type': 'Settings', 'fields': { 'lives': 9, 'prefab': { 'prefab': 'Puff' } } }")
            .Write("resources/Effects/Puff.prefab.json", "{ 'name': 'Puff', 'components': [ { 'type': 'Spinner', 'fields': { 'speed': 4 } } ] }")
            .Write("prefabs/Puff.prefab.json", "{ 'name': 'Puff', 'components': [ { 'type': 'Spinner' } ] }")
            .Write("resources/Broken.asset.json", "{ 'type': 'Settings', 'fields': { 'lives': 'many' } }");
    }

    [Fact]
    public void DataAssetsLoadByPathOncePerWorldWithTheirReferences()
    {
        // The path is relative to the resources folder and leaves out the .asset.json ending.
        var ids = Resources.Load<Settings>("Monetization/Ads/AdUnitIds/KorAndroidAdUnitIds")!;

        Assert.Equal("android", ids.title);
        Assert.Equal("KorAndroidAdUnitIds", ids.Name);
        Assert.Equal("Monetization/Ads/AdUnitIds/KorAndroidAdUnitIds", ids.ResourcePath);
        Assert.Same(ids, Resources.Load<Settings>("Monetization/Ads/AdUnitIds/KorAndroidAdUnitIds"));
        // The reference and a load by path must meet in one object, whichever came first.
        Assert.Same(Resources.Load<Settings>("Defaults"), ids.fallback);
        Assert.Equal(9, ids.fallback!.lives);
        Assert.Equal("Puff", ids.fallback.prefab!.Name);
        Assert.Same(ids, Resources.Load<DataAsset>("Monetization/Ads/AdUnitIds/KorAndroidAdUnitIds"));
        // "The first data asset of a type that the engine has loaded", in load order.
        Assert.Same(ids, Resources.FindLoaded<Settings>());
        // The asset asked for comes before the one it refers to, although that one had to be
        // loaded along with it.
        Assert.Equal([ids, ids.fallback], Resources.FindAllLoaded<Settings>());
    }

    [Fact]
    public void MissingOrMismatchedResourcesAreNullAndBadOnesAreContentErrors()
    {
        // A missing file, a prefab asked for as Settings and a data asset asked for as a
        // SceneObject all give null, and none of them leaves a loaded Settings behind. A path that
        // climbs out of the folder is the caller's mistake and throws.
        Assert.Null(Resources.Load<Settings>("Monetization/Ads/AdUnitIds/KorIPhonePlayerAdUnitIds"));
        Assert.Null(Resources.Load<Settings>("Effects/Puff"));
        Assert.Null(Resources.Load<SceneObject>("Defaults"));
        Assert.Null(Resources.FindLoaded<Settings>());
        Assert.Empty(Resources.LoadAll<Settings>("Nowhere"));
        Assert.Throws<ArgumentException>(() => Resources.Load<Settings>("../build"));

        var e = Assert.Throws<ContentException>(() => Resources.Load<Settings>("Broken"));
        Assert.Equal("content/resources/Broken.asset.json", e.File);
        Assert.Equal("Settings.lives", e.Field);
        // The asset that failed halfway is not kept as loaded.
        Assert.Null(Resources.FindLoaded<Settings>());
    }

    [Fact]
    public void LoadAllTakesAFolderAndEverythingBelowItInPathOrder()
    {
        Assert.Equal(["android", "test"], Resources.LoadAll<Settings>("Monetization").Select(s => s.title));
        // The path may also name a single asset instead of a folder.
        Assert.Equal(["android"], Resources.LoadAll<Settings>("Monetization/Ads/AdUnitIds/KorAndroidAdUnitIds").Select(s => s.title));
        // The empty path means the whole resources folder. Puff appears once, so the one under
        // prefabs is not counted, and Broken does no harm because it is not a SceneObject.
        Assert.Equal(["Puff"], Resources.LoadAll<SceneObject>("").Select(o => o.Name));

        // A malformed file anywhere in the folder is a content error, not a silent gap.
        Assert.Throws<ContentException>(() => Resources.LoadAll<Settings>(""));
        // With the broken file gone the same call succeeds in the same world. Defaults comes first
        // because its path sorts before Monetization.
        File.Delete(Path.Combine(Content.Root, "resources/Broken.asset.json"));
        Assert.Equal(["Defaults", "KorAndroidAdUnitIds", "KorAndroidTestAdUnitIds"], Resources.LoadAll<Settings>("").Select(s => s.Name));
    }

    [Fact]
    public void PrefabsLoadAsTemplatesThatNeverRunAndCloneIntoTheActiveScene()
    {
        var template = Resources.Load<SceneObject>("Effects/Puff")!;
        // Asking for a component type gives the component on the very same template.
        Assert.Same(template.GetComponent<Spinner>(), Resources.Load<Spinner>("Effects/Puff"));
        Assert.False(template.ActiveInHierarchy);
        // A template belongs to no scene that the world searches, so even a search that includes
        // inactive objects misses it.
        Assert.Null(World.FindFirst<Spinner>(includeInactive: true));
        Host.Step();

        var clone = EngineObject.Instantiate(template);
        Assert.Same(World.ActiveScene, clone.Scene);
        // Speed 4 comes from the file under resources; the one under prefabs sets none and would
        // give 1.
        Assert.Equal(4f, clone.GetComponent<Spinner>()!.speed);
        Assert.Same(clone.GetComponent<Spinner>(), World.FindFirst<Spinner>());
    }

    [Fact]
    public void APrefabMayHoldItselfAsATemplateAndABrokenTemplateIsNotKept()
    {
        // Spawner names itself in a field, which is a reference and not a child, so it does not
        // expand without end. Bad has a reference that leads nowhere. The scenes are loaded by
        // their index in the build list, 0 and 1.
        Content.Write("prefabs/Spawner.prefab.json", "{ 'name': 'Spawner', 'components': [ { 'type': 'Seat', 'fields': { 'spawn': { 'prefab': 'Spawner' } } } ] }")
            .Write("prefabs/Bad.prefab.json", "{ 'name': 'Bad', 'components': [ { 'type': 'Seat', 'fields': { 'next': { 'ref': 'Nowhere' } } } ] }")
            .Write("scenes/S.scene.json", "{ 'objects': [ { 'name': 'Holder', 'components': [ { 'type': 'Seat', 'fields': { 'spawn': { 'prefab': 'Spawner' } } } ] } ] }")
            .Write("scenes/B.scene.json", "{ 'objects': [ { 'name': 'Holder', 'components': [ { 'type': 'Seat', 'fields': { 'spawn': { 'prefab': 'Bad' } } } ] } ] }")
            .BuildList("scenes/S.scene.json", "scenes/B.scene.json");

        var holder = Manager.LoadScene(0).GetRootObjects()[0].GetComponent<Seat>()!;
        var template = holder.spawn!;
        // The template's own field leads back to the same template, not to a second copy.
        Assert.Same(template, template.GetComponent<Seat>()!.spawn);
        // As for any clone, a reference to the cloned tree's own root points at the clone.
        var clone = EngineObject.Instantiate(template);
        Assert.Same(clone, clone.GetComponent<Seat>()!.spawn);

        // The second attempt must fail like the first. Had the half-built template been kept, it
        // would be found and the load would go through.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var e = Assert.Throws<ContentException>(() => Manager.LoadScene(1));
            Assert.Equal("content/prefabs/Bad.prefab.json", e.File);
        }
    }

    [Fact]
    public void WithoutASceneManagerNothingIsFound()
    {
        // Defaults exists in this fixture's content, so the null shows that the new host, which
        // has no scene manager, is the one being asked. Loading a scene has no such empty answer
        // and throws.
        using var bare = new HeadlessHost();
        Assert.Null(Resources.Load<Settings>("Defaults"));
        Assert.Empty(Resources.LoadAll<Settings>(""));
        Assert.Throws<InvalidOperationException>(() => Scenes.LoadScene(0));
    }
}
