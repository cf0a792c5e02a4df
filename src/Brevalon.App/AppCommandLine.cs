using System.CommandLine;
using Brevalon.Engine;

namespace Brevalon.App;

/// <summary>The program's command line. Bad usage exits 2 with a one-line message.</summary>
public static class AppCommandLine
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;

    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;

        var headless = new Option<bool>("--headless") { Description = "Run without a window, at a fixed 1/60 s per frame." };
        var frames = CountOption("--frames", "Stop after N frames.");
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame of the window to this PNG file." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for progress, analytics and logs (default: the per-user data folder).", Recursive = true };

        var content = new Option<string?>("--content") { Description = "The content folder (default: the first content/ found from the program's folder upward)." };

        var root = new RootCommand("Brevalon: fling the character from chair to chair until it lands on the sofa.");
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(dataDir);
        root.Options.Add(content);
        root.Options.Add(screenshot);
        var start = new Option<bool>("--start") { Description = "Start each level as soon as it has loaded (standing in for the start screen); after a level, go on to the next or restart." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autoplayer play, through the same input a person uses (implies --start)." };
        var levels = CountOption("--levels", "Quit after N levels are won or failed (with --start, --autoplay or --input-script).");
        var inputScript = new Option<string?>("--input-script") { Description = "Play this recorded input script (implies --start)." };
        var record = new Option<string?>("--record") { Description = "With --autoplay: write what the autoplayer played to this file, as an input script." };
        root.Options.Add(record);
        root.Options.Add(start);
        root.Options.Add(autoplay);
        root.Options.Add(levels);
        root.Options.Add(inputScript);
        var validate = new Command("validate", "Autoplay every level headless; check throws with no power and at the rotation limits. Exit 0 only if all pass.");
        validate.Options.Add(content);
        validate.SetAction(parse => PlayCommands.Validate(parse.GetValue(content), stdout, stderr));
        root.Subcommands.Add(validate);

        var prefs = new Command("prefs", "Print every stored preference as one JSON object.");
        prefs.SetAction(parse => ContentCommands.PrintPreferences(parse.GetValue(dataDir) ?? DataFolder.Default(), stdout, stderr));
        root.Subcommands.Add(prefs);
        root.Subcommands.Add(StatsCommand.Create(dataDir, stdout, stderr));
        root.SetAction(parse =>
        {
            long? n = parse.GetValue(frames);
            var data = parse.GetValue(dataDir) ?? DataFolder.Default();
            var play = new PlayCommands.PlayOptions(parse.GetValue(start), parse.GetValue(autoplay), parse.GetValue(levels), parse.GetValue(inputScript), parse.GetValue(record));
            if (play.Any && !parse.GetValue(headless)) return PlayCommands.RunWindow(parse.GetValue(content), data, n, parse.GetValue(screenshot), play, stderr);
            if (play.Any)
            {
                if (!PlayCommands.TryReadScript(play, stderr, out var script)) return ExitUsage;
                Autoplay.Autoplayer? autoplayer = null;
                int code = ContentCommands.RunHeadless(parse.GetValue(content), data, n, stderr, w => autoplayer = PlayCommands.Setup(w, play, script));
                return PlayCommands.WriteRecording(play, autoplayer, code, stderr);
            }
            if (parse.GetValue(headless)) return ContentCommands.RunHeadless(parse.GetValue(content), data, n, stderr);
            return WindowRun.Run(n, parse.GetValue(screenshot), data, stderr);
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            stderr.WriteLine($"{result.Errors[0].Message} (see --help)");
            return ExitUsage;
        }
        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    /// <summary>An option taking a whole number of 0 or more, with a message that says so when it gets anything else.</summary>
    public static Option<long?> CountOption(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v)) return v;
            r.AddError($"{name} takes a whole number of 0 or more, not '{text}'.");
            return null;
        },
    };
}
