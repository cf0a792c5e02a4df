using Brevalon.App.Levels;
using Brevalon.Engine;

namespace Brevalon.App.Tests;

/// <summary>
/// What a level description can ask for beyond chairs and a sofa (rooms, narrow seats, moving chairs,
/// figures that jump, snacks off the line), each on a small fixture level built by the level tool and
/// loaded or played by the game.
/// </summary>
public sealed class LevelFeatureTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-features-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    /// <summary>A two-chair fixture level; <paramref name="extra"/> is more keys of the description.</summary>
    private static string Fixture(string extra = "", string chair2 = "") => $$"""
        {
          "countdown": 8,
          "chairs": [{ "at": [0, 0] }, { "at": [1, 12]{{chair2}} }],
          "sofa": [0, 24],
          "snacksPerThrow": 1{{extra}}
        }
        """;

    /// <summary>A copy of the shipped content whose Level1 is <paramref name="description"/>, built by the tool.</summary>
    private string Build(string description)
    {
        var to = Copy(description);
        Assert.True(AppCommandLine.Run(["levels", "build", "--content", to], _out, _err) == ExitCodes.Ok, _err.ToString());
        return to;
    }

    private string Copy(string description)
    {
        var shipped = RepositoryContent.Root();
        var to = Path.Combine(_root, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(to, "levels", "Level1.level.json"), description);
        return to;
    }

    /// <summary>The rig's light colour (the light's own default).</summary>
    private static readonly Color RigLight = new(1f, 0.96f, 0.9f, 1f);

    private static Transform LoadLevel1(GameSession session)
        => session.Scenes.LoadScene("Level1").GetRootObjects().Single(o => o.Name == "Level1").Transform;

    [Fact]
    public void Every_room_builds_and_loads_its_look_with_no_collider_that_could_touch_a_throw()
    {
        foreach (var room in LevelRooms.Names)
        {
            var content = Build(Fixture($", \"room\": \"{room}\", \"decor\": true"));
            using var session = GameSession.Start(new GameSessionOptions { ContentRoot = content, ConsoleLogLevel = LogLevel.Error });
            var level = LoadLevel1(session);
            var roomNode = level.Find("Room")!;
            Assert.True(roomNode.SceneObject.GetComponentsInChildren<MeshRenderer>().Length >= 4, room);
            // Scenery only: the room, the floor's covering and the turning decoration carry no collider at all.
            Assert.Empty(roomNode.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(level.Find("Decor/Fan")!.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true));
            var floor = level.Find("Floor")!;
            Assert.Single(floor.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true));

            var light = level.Find("LevelRig/Light")!.SceneObject.GetComponent<DirectionalLight>()!;
            var camera = level.Find("LevelRig/Main Camera")!.SceneObject.GetComponent<Camera>()!;
            if (room == LevelRooms.Default)
            {
                // The living room is the rig's own light and sky.
                Assert.Equal(RigLight, light.color);
                Assert.Equal(new Color(0xF4 / 255f, 0xE9 / 255f, 0xDC / 255f), camera.backgroundColor);
            }
            else
            {
                Assert.NotEqual(RigLight, light.color);
                Assert.NotEqual(new Color(0xF4 / 255f, 0xE9 / 255f, 0xDC / 255f), camera.backgroundColor);
            }
            session.Dispose();
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void An_unknown_room_is_refused_naming_the_key_and_the_rooms()
    {
        var content = Copy(Fixture(", \"room\": \"attic\""));
        Assert.Equal(ExitCodes.Content, AppCommandLine.Run(["levels", "build", "--content", content], _out, _err));
        Assert.Contains("levels/Level1.level.json, field 'room': expected one of livingroom, kitchen, garden, office, found \"attic\"", _err.ToString());
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
