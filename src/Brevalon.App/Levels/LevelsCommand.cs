/*
 * Defines the `levels` command tree and the handlers behind it, which turn exceptions and findings
 * into console lines and exit codes. `Create` wires each subcommand to a static handler, and the
 * writers it is given reach every handler, so all output goes through them. `Build`, `Check` and
 * `New` first resolve the content root, and `LevelTool` does the generating and comparing. `New`
 * writes a starter description and then hands over to `Build`. `Format` stands apart: it works on
 * the paths it is given and needs neither a content root nor a `LevelTool`.
 */
using System.CommandLine;
using Brevalon.Engine;

namespace Brevalon.App.Levels;

/// <summary>The <c>levels</c> command of the program: <c>levels build</c>, <c>levels check</c>, <c>levels new NAME</c>.</summary>
public static class LevelsCommand
{
    /// <summary>Exit code of <c>levels check</c> when a generated file is not current.</summary>
    public const int ExitStale = ExitCodes.Failed;

    /// <summary>
    /// The same `content` option instance is added to `build`, `check` and `new`, because
    /// `parse.GetValue(content)` looks the value up by that instance. `format` does not take it,
    /// since its files are named directly.
    /// </summary>
    public static Command Create(Option<string?> content, TextWriter stdout, TextWriter stderr)
    {
        var levels = new Command("levels", "The level tool: generate each level's prefab from its description under content/levels/.");

        var build = new Command("build", "Write every generated level prefab that is not current, and a scene for a level that has none.");
        build.Options.Add(content);
        build.SetAction(parse => Build(parse.GetValue(content), stdout, stderr));
        levels.Subcommands.Add(build);

        var check = new Command("check", "Exit 0 when every generated level file is current (building again would give the same bytes), 1 otherwise.");
        check.Options.Add(content);
        check.SetAction(parse => Check(parse.GetValue(content), stdout, stderr));
        levels.Subcommands.Add(check);

        var name = new Argument<string>("NAME") { Description = "The new level's name, such as Level9 (the scene's name: letters and digits)." };
        var create = new Command("new", "Start a level: write content/levels/NAME.level.json with two chairs and a sofa, then build it.");
        create.Arguments.Add(name);
        create.Options.Add(content);
        create.SetAction(parse => New(parse.GetValue(name)!, parse.GetValue(content), stdout, stderr));
        levels.Subcommands.Add(create);

        var files = new Argument<string[]>("FILE") { Arity = ArgumentArity.OneOrMore, Description = "Scene, prefab or description files to lay out." };
        var format = new Command("format", "Rewrite hand-edited content files in the content layout (vectors on one line, trees opened up); keeps the comment lines at the top, refuses a file with comments further down.");
        format.Arguments.Add(files);
        format.SetAction(parse => Format(parse.GetValue(files)!, stdout, stderr));
        levels.Subcommands.Add(format);
        return levels;
    }

    public static int Build(string? contentOption, TextWriter stdout, TextWriter stderr)
    {
        var root = ContentCommands.ResolveContent(contentOption, stderr);
        if (root is null) return ExitCodes.Content;
        try
        {
            var tool = LevelTool.Open(root);
            var outputs = tool.Generate();
            // Generation runs once and its result serves the write, the count and the later stale
            // check, so all three speak of the same outputs.
            var written = tool.Build(outputs);
            foreach (var w in written) stdout.WriteLine($"wrote {w}");
            stdout.WriteLine($"{outputs.Count} level(s) built; {(written.Count == 0 ? "every file was already current" : $"{written.Count} file(s) written")}.");
            // Compares again after the write; whatever `Stale` still lists goes to stderr and
            // leaves the exit code at Ok.
            foreach (var p in tool.Stale(outputs)) stderr.WriteLine(p);
            return ExitCodes.Ok;
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return ExitCodes.Content;
        }
    }

    /// <summary>
    /// Writes no files. Stale files give `ExitStale`, while an unresolved root or a
    /// `ContentException` gives `ExitCodes.Content`, so a caller can tell the two apart.
    /// </summary>
    public static int Check(string? contentOption, TextWriter stdout, TextWriter stderr)
    {
        var root = ContentCommands.ResolveContent(contentOption, stderr);
        if (root is null) return ExitCodes.Content;
        try
        {
            return Report(LevelTool.Open(root), stdout) ? ExitCodes.Ok : ExitStale;
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return ExitCodes.Content;
        }
    }

    /// <summary>Prints whether every generated file is current (and what to run when not); true when it is.</summary>
    public static bool Report(LevelTool tool, TextWriter stdout)
    {
        // A `ContentException` from generating is not caught here; the caller has to handle it, as
        // `Check` does.
        var outputs = tool.Generate();
        var stale = tool.Stale(outputs);
        if (stale.Count == 0)
        {
            stdout.WriteLine($"levels       ok: {outputs.Count} generated level file(s) current");
            return true;
        }
        foreach (var s in stale) stdout.WriteLine($"levels       FAILED: {s}");
        stdout.WriteLine($"  run: {LevelTool.BuildCommand}");
        return false;
    }

    public static int New(string name, string? contentOption, TextWriter stdout, TextWriter stderr)
    {
        // `All` is true for an empty string, hence the separate length test. Refusing separators
        // and dots matters because the name becomes part of a file path below.
        if (name.Length == 0 || !name.All(char.IsAsciiLetterOrDigit))
        {
            stderr.WriteLine($"'{name}' is not a level name: use letters and digits only, such as Level9.");
            return ExitCodes.Usage;
        }
        var root = ContentCommands.ResolveContent(contentOption, stderr);
        if (root is null) return ExitCodes.Content;
        var description = Path.Combine(root, LevelDescription.Folder, name + LevelDescription.Extension);
        // An existing description is never overwritten, as it may hold hand-made work.
        if (File.Exists(description))
        {
            stderr.WriteLine($"{LevelDescription.Folder}/{name}{LevelDescription.Extension} already exists; edit it and run '{LevelTool.BuildCommand}'.");
            return ExitCodes.Usage;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(description)!);
        File.WriteAllText(description, StarterDescription(name));
        stdout.WriteLine($"wrote {LevelDescription.Folder}/{name}{LevelDescription.Extension}");
        // Builds through the same path as `levels build`, with the resolved root as the option. If
        // that fails, the new description stays on disk, so the next step is to edit it and run
        // the build command, not `new` again.
        int code = Build(root, stdout, stderr);
        if (code == ExitCodes.Ok)
            stdout.WriteLine($"Add \"scenes/{name}.scene.json\" to content/{BuildList.FileName} where the level goes in the order, then play it: dotnet run --project src/Brevalon.App -- validate");
        return code;
    }

    /// <summary>
    /// Files are handled one by one: a failure sets the exit code and the loop goes on, and a later
    /// success does not reset it.
    /// </summary>
    public static int Format(IReadOnlyList<string> files, TextWriter stdout, TextWriter stderr)
    {
        int code = ExitCodes.Ok;
        foreach (var file in files)
        {
            try
            {
                var text = File.ReadAllText(file).Replace("\r\n", "\n");
                var lines = text.Split('\n');
                // Counts the unbroken run of lines starting with `//` at the very top. A blank or
                // indented line ends the run, so a comment after it belongs to the body.
                int body = 0;
                while (body < lines.Length && lines[body].StartsWith("//", StringComparison.Ordinal)) body++;
                // Strips the slashes and at most one space: `// note` and `//note` both give
                // `note`, and a bare `//` gives an empty line.
                var header = lines[..body].Select(l => l.Length > 2 && l[2] == ' ' ? l[3..] : l[2..]).ToList();
                var rest = string.Join('\n', lines[body..]);
                // Runs before the strict parse so that text it rejects is reported with its own
                // message, not as a misplaced comment.
                var node = ContentJson.Parse(rest, file);
                try
                {
                    // The result is discarded; only the exception counts. `JsonNode.Parse` rejects
                    // comments by default, and trailing commas are allowed so that they don't
                    // trigger the refusal.
                    System.Text.Json.Nodes.JsonNode.Parse(rest, documentOptions: new System.Text.Json.JsonDocumentOptions { AllowTrailingCommas = true });
                }
                catch (System.Text.Json.JsonException)
                {
                    stderr.WriteLine($"{file}: has comments below its first lines; laying it out would lose them, so it is left as it is.");
                    code = ExitCodes.Content;
                    continue;
                }
                var formatted = ContentJson.Write(node, header);
                // `text` already has its line endings normalised, so a file that differs only in
                // those is not rewritten.
                if (formatted != text)
                {
                    File.WriteAllText(file, formatted);
                    stdout.WriteLine($"laid out {file}");
                }
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine(e is ContentException ? e.Message : $"{file}: {e.Message}");
                code = ExitCodes.Content;
            }
        }
        return code;
    }

    /// <summary>
    /// With `$$`, single braces are literal JSON and only double braces insert the name. The final
    /// replace gives `\n` endings whatever endings the source file was saved with.
    /// </summary>
    public static string StarterDescription(string name) =>
        $$"""
        // {{name}}: describe the level here; 'levels build' turns it into prefabs/Levels/{{name}}.prefab.json.
        {
          "countdown": 6,
          "chairs": [
            { "at": [0, 0] },
            { "at": [0, 12] }
          ],
          "sofa": [0, 24],
          "snacksPerThrow": 1
        }

        """.Replace("\r\n", "\n");
}
