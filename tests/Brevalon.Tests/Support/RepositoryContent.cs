using Brevalon.Engine;

namespace Brevalon.Tests.Support;

/// <summary>The repository's own content folder, for tests of the shipped scenes and prefabs.</summary>
public static class RepositoryContent
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json")) && File.Exists(Path.Combine(dir.FullName, "Brevalon.sln"))) return candidate;
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A scene manager over the shipped content, with every engine and game type registered.</summary>
    public static SceneManager Attach(World world)
    {
        var registry = new ComponentRegistry().RegisterAssembly(typeof(World).Assembly).RegisterAssembly(typeof(Brevalon.Framework.Screens.KhcBaseView).Assembly);
        return world.AddModule(new SceneManager(Root(), registry));
    }
}
