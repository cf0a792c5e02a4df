/*
 * Runs the level commands in process, through the same entry point as the command line, and checks
 * exit codes, messages and the files left behind. Tests that change anything work on a temporary
 * copy of the shipped content, passed with --content, so the repository stays untouched. They
 * follow the tool's cycle: a description in levels gives a generated prefab in prefabs/Levels, and
 * a hand-edited scene in scenes refers to that prefab. One test also loads the result in a game
 * session.
 */
using System.Numerics;
using Brevalon.App.Levels;
using Brevalon.Engine;

namespace Brevalon.App.Tests;

/// <summary>The level tool (<c>levels build</c>, <c>levels check</c>, <c>levels new</c>) on a copy of the shipped content.</summary>
public sealed class LevelToolTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-levels-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Both writers gather the text of every Run in a test, so a Contains check also sees what
    /// earlier commands printed.
    /// </summary>
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    private static string ShippedContent => RepositoryContent.Root();

    private int Run(params string[] args) => AppCommandLine.Run(args, _out, _err);

    /// <summary>A copy of the shipped content without its fonts (nothing here draws).</summary>
    private string CopyContent()
    {
        var to = Path.Combine(_root, "content");
        foreach (var file in Directory.EnumerateFiles(ShippedContent, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copying does not overwrite, so a second CopyContent in the same test would throw.
            File.Copy(file, target);
        }
        return to;
    }

    [Fact]
    public void The_shipped_generated_level_files_are_current()
    {
        Assert.Equal(ExitCodes.Ok, Run("levels", "check"));
        // The count is part of the expected text, so adding or removing a shipped level
        // description means changing it here.
        Assert.Contains("20 generated level file(s) current", _out.ToString());
    }

    [Fact]
    public void A_hand_edit_in_a_level_scene_survives_a_build_and_overrides_the_generated_level()
    {
        var content = CopyContent();
        var scene = Path.Combine(content, "scenes", "Level1.scene.json");
        // The designer moves a snack, recolours a wall and adds a plant, with an inline comment the engine accepts.
        var edited = """
            // Level1, with hand edits.
            {
              "objects": [
                { "prefab": "Levels/Level1", // the generated level
                  "overrides": [
                    { "path": "Snacks/Pizza1", "position": [0.5, 6.5, 4] },
                    { "path": "Room/WallL", "components": [{ "type": "MeshRenderer", "fields": { "color": "#336699" } }] }
                  ] },
                { "prefab": "TallPlant", "name": "MyPlant", "position": [6, 1.5, 10] }
              ]
            }
            """;
        // The scene holds only a reference to the prefab, with overrides by path, and one object
        // of its own. That is why the level can be regenerated without touching these edits.
        File.WriteAllText(scene, edited);
        // ... and changes the description: a chair moves, so the generated level is out of date.
        var description = Path.Combine(content, "levels", "Level1.level.json");
        // Replace changes nothing if the text is absent, so this depends on the shipped Level1
        // having a chair at exactly [1.5, 12]. Without that match the prefab would still be
        // current and the stale check below would fail.
        File.WriteAllText(description, File.ReadAllText(description).Replace("\"at\": [1.5, 12]", "\"at\": [1, 12]"));

        // Checked before building, because the build brings the prefab up to date; the same check
        // returns Ok afterwards.
        Assert.Equal(LevelsCommand.ExitStale, Run("levels", "check", "--content", content));
        Assert.Contains("prefabs/Levels/Level1.prefab.json is not what levels/Level1.level.json gives", _out.ToString());
        Assert.Contains(LevelTool.BuildCommand, _out.ToString());

        Assert.Equal(ExitCodes.Ok, Run("levels", "build", "--content", content));
        Assert.Contains("wrote prefabs/Levels/Level1.prefab.json", _out.ToString());
        // The whole text is compared, so even a reformatted scene or a lost comment would fail.
        Assert.Equal(edited, File.ReadAllText(scene));
        Assert.Equal(ExitCodes.Ok, Run("levels", "check", "--content", content));

        // The scene loads with the edits on top of the regenerated level.
        using var session = GameSession.Start(new GameSessionOptions { ContentRoot = content, ConsoleLogLevel = LogLevel.Error });
        var loaded = session.Scenes.LoadScene("Level1");
        var roots = loaded.GetRootObjects();
        var level = roots.Single(o => o.Name == "Level1").Transform;
        Assert.Equal(new Vector3(0.5f, 6.5f, 4f), level.Find("Snacks/Pizza1")!.LocalPosition);
        // The chair's new x of 1 comes from the changed description, while the snack's position
        // comes from the scene's override; together they show that both sources took effect.
        Assert.Equal(new Vector3(1f, 0f, 12f), level.Find("Chairs/Chair2")!.LocalPosition);
        // The colour #336699 is bytes 51, 102 and 153, which over 255 give 0.2, 0.4 and 0.6.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f), level.Find("Room/WallL")!.SceneObject.GetComponent<MeshRenderer>()!.color);
        Assert.Contains(roots, o => o.Name == "MyPlant");
    }

    [Fact]
    public void A_new_level_starts_from_a_description_and_the_tool_never_overwrites_a_file_it_does_not_own()
    {
        var content = CopyContent();
        Assert.Equal(ExitCodes.Ok, Run("levels", "new", "Level20", "--content", content));
        Assert.True(File.Exists(Path.Combine(content, "levels", "Level20.level.json")));
        Assert.True(LevelTool.IsGenerated(Path.Combine(content, "prefabs", "Levels", "Level20.prefab.json")));
        var scene = Path.Combine(content, "scenes", "Level20.scene.json");
        // The new scene carries no generated mark, unlike the prefab, since it is the file meant
        // for hand edits.
        Assert.False(LevelTool.IsGenerated(scene));
        Assert.Contains("\"prefab\": \"Levels/Level20\"", File.ReadAllText(scene));
        // The name is taken now, so asking for it again is a usage error.
        Assert.Equal(ExitCodes.Usage, Run("levels", "new", "Level20", "--content", content));

        // A person's file where a generated one would go is refused, not replaced.
        var mine = Path.Combine(content, "prefabs", "Levels", "Level20.prefab.json");
        // This text lacks the mark of a generated file, which is what makes the build refuse to
        // replace it.
        File.WriteAllText(mine, "{ \"name\": \"Mine\" }\n");
        Assert.Equal(ExitCodes.Content, Run("levels", "build", "--content", content));
        Assert.Contains("not marked as generated", _err.ToString());
        Assert.Equal("{ \"name\": \"Mine\" }\n", File.ReadAllText(mine));

        // A generated file whose description is gone is reported.
        File.Delete(mine);
        // With the unmarked file gone the build writes the prefab again; deleting its description
        // then leaves a generated file without a source.
        Assert.Equal(ExitCodes.Ok, Run("levels", "build", "--content", content));
        File.Delete(Path.Combine(content, "levels", "Level20.level.json"));
        Assert.Equal(LevelsCommand.ExitStale, Run("levels", "check", "--content", content));
        Assert.Contains("Level20.prefab.json is generated but no level description gives it", _out.ToString());
    }

    /// <summary>
    /// Each row is a description and a part of the expected message; null means it must build, as
    /// in the last row with its comment and trailing comma. In the figures row one chair and the
    /// sofa make a single throw, so throw 3 is outside 1 to 1. The sofa at [12, 12] lies 45 degrees
    /// off straight from the chair at [0, 0].
    /// </summary>
    [Theory]
    [InlineData("{ \"countdown\": 6, \"chairs\": [{ \"at\": [0, 0] }], \"sofa\": [0, 12], \"colour\": 1 }", "field 'colour': unknown key")]
    [InlineData("{ \"countdown\": 6, \"chairs\": [], \"sofa\": [0, 12] }", "field 'chairs'")]
    [InlineData("{ \"countdown\": 6, \"chairs\": [{ \"at\": [0] }], \"sofa\": [0, 12] }", "field 'chairs[0].at': expected a floor position [x, z]")]
    [InlineData("{ \"countdown\": 6, \"chairs\": [{ \"at\": [0, 0], \"tilt\": 80 }], \"sofa\": [0, 12] }", "field 'chairs[0].tilt': expected a number from 1 to 45")]
    [InlineData("{ \"countdown\": 6, \"chairs\": [{ \"at\": [0, 0] }], \"sofa\": [0, 12], \"figures\": { \"throws\": [3], \"speed\": 1, \"halfBeat\": 3 } }", "field 'figures.throws': expected throw numbers from 1 to 1")]
    [InlineData("{ \"countdown\": 6, \"chairs\": [{ \"at\": [0, 0] }, { \"at\": [0, 12] }], \"sofa\": [0, 24], \"scenery\": [{ \"chair\": 2, \"kind\": \"Piano\" }] }", "field 'scenery[0].kind'")]
    [InlineData("{ \"countdown\": 6, \"chairs\": [{ \"at\": [0, 0] }], \"sofa\": [12, 12] }", "beyond the chair's limit")]
    [InlineData("{ \"countdown\": 6, \"chairs\": [{ \"at\": [0, 0] }], \"sofa\": [0, 40] }", "no throw at power 12 reaches the sofa")]
    [InlineData("{ \"countdown\": 6, // comment\n \"chairs\": [{ \"at\": [0, 0] }], \"sofa\": [0, 12], }", null)]
    public void A_description_with_a_mistake_is_refused_naming_the_file_and_key(string text, string? message)
    {
        var content = CopyContent();
        var levels = Path.Combine(content, "levels");
        // The shipped descriptions and their prefabs are removed so that the row's text is the
        // only level the build sees, and its result depends on nothing else.
        foreach (var f in Directory.GetFiles(levels)) File.Delete(f);
        foreach (var f in Directory.GetFiles(Path.Combine(content, "prefabs", "Levels"))) File.Delete(f);
        File.WriteAllText(Path.Combine(levels, "Level1.level.json"), text);
        int code = Run("levels", "build", "--content", content);
        if (message is null)
        {
            Assert.Equal(ExitCodes.Ok, code);
            return;
        }
        Assert.Equal(ExitCodes.Content, code);
        Assert.Contains("levels/Level1.level.json", _err.ToString());
        Assert.Contains(message, _err.ToString());
    }

    public void Dispose()
    {
        // The test that only checks the shipped files makes no copy, so there the folder does not
        // exist.
        try { Directory.Delete(_root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
