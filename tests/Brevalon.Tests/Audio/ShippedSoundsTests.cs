using Brevalon.Audio;
using Brevalon.Engine;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Audio;

/// <summary>The shipped content asks only for sounds the game makes, and every level has the sounds of a level.</summary>
public sealed class ShippedSoundsTests : GameTest
{
    [Fact]
    public void Every_scene_of_the_build_list_names_known_sounds_and_every_level_hears_its_events()
    {
        var scenes = RepositoryContent.Attach(World);
        GameSounds.Install(World);
        var known = GameSounds.All.Select(c => c.Name).ToHashSet();
        var kinds = new[] { typeof(GameEventSound), typeof(PickupChime), typeof(CountdownTicks), typeof(ButtonClickSounds) };
        for (int i = 0; i < scenes.BuildList.Count; i++)
        {
            var scene = scenes.LoadScene(i);
            var sources = World.FindAll<AudioSource>(includeInactive: true).Where(s => s.SceneObject.Scene == scene).ToArray();
            Assert.All(sources, s => Assert.True(known.Contains(s.clip), $"{scene.Name}: '{s.SceneObject.GetPath()}' plays '{s.clip}'"));
            if (!scene.Name.Contains("Level", StringComparison.Ordinal)) continue;
            foreach (var kind in kinds) Assert.True(sources.Any(s => s.GetType() == kind), $"{scene.Name} has no {kind.Name}");
            Host.Step(2);
            // The music goes on from the first level: one player, kept alive, whatever the level brought.
            var music = Assert.Single(World.FindAll<MusicPlayer>());
            Assert.True(music.SceneObject.Scene.IsPersistent);
            Assert.True(music.IsPlaying);
        }
        Assert.DoesNotContain(Errors, e => e.Contains("sound", StringComparison.OrdinalIgnoreCase));
    }
}
