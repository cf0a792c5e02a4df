/*
 * Builds the whole command tree with System.CommandLine, parses the arguments against it and runs
 * the action of the command they name; with no subcommand, that action starts the game. The option
 * objects are locals of Run, and the actions capture them to read their values from the parse
 * result. Values are checked while parsing, by the custom parsers and validators made in the
 * helper methods, so a refused value ends the run before an action starts. What Run returns is the
 * process's exit code.
 */
using System.CommandLine;
using Brevalon.Engine;

namespace Brevalon.App;

/// <summary>The program's command line. Bad usage exits 2 with a one-line message.</summary>
public static class AppCommandLine
{
    /// <summary>
    /// Null writers fall back to the console. The writers must be settled before the tree is built,
    /// because the actions below capture them.
    /// </summary>
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;

        var headless = new Option<bool>("--headless") { Description = "Run without a window, at a fixed 1/60 s per frame; each level outcome is one JSON line on standard output." };
        // A count option that is left out reads as null, which stays distinct from a given 0;
        // --frames accepts 0, while --levels starts at 1.
        var frames = CountOption("--frames", "Stop after N frames.");
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame of the window to this PNG file." };
        // Recursive makes the option valid after subcommands too, which is what lets DataDir read
        // it for prefs and prefs set.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for progress, analytics and logs (default: the per-user data folder).", Recursive = true };

        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autoplayer play through the pointer: it presses the start screen, aims and releases from each chair, and taps next after a success and restart after a fail." };
        var levels = CountOption("--levels", "Stop after N level outcomes (with --autoplay, once the last end screen has been answered).", minimum: 1);
        levels.HelpName = "N";
        var inputScript = new Option<string?>("--input-script") { HelpName = "FILE", Description = "Play timed input from FILE: lines '<seconds> down <x> <y>', '<seconds> move <x> <y>', '<seconds> up', '<seconds> key <name>', in window pixels of the 540x960 layout." };
        // The custom parser replaces the library's own conversion, so a bad seed gets the message
        // from ParseSeed; the factory supplies 1 when the option is absent.
        var seed = new Option<int>("--seed") { HelpName = "N", Description = "Seed of the run's random choices (the autoplayer's and the scenes'); the same seed replays the same run.", DefaultValueFactory = _ => 1, CustomParser = ParseSeed };
        var gizmos = new Option<bool>("--gizmos") { Description = "Start with debug drawing on: colliders, figure bounds, snacks and the predicted throw drawn over the scene (F3 toggles it in the window)." };
        var content = new Option<string?>("--content") { Description = "The content folder (default: the first content/ found from the program's folder upward)." };

        foreach (var pathOption in new[] { screenshot, dataDir, inputScript, content }) RefuseOptionLikeValues(pathOption);
        // The data folder of every command: the option, else the per-user folder.
        string DataDir(ParseResult parse) => parse.GetValue(dataDir) ?? DataFolder.Default();

        var root = new RootCommand("Brevalon: fling the character from chair to chair until it lands on the sofa.");
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(dataDir);
        root.Options.Add(screenshot);
        root.Options.Add(content);
        var record = new Option<string?>("--record") { HelpName = "FILE", Description = "Write the run's pointer input to FILE as an input script; with --autoplay or --input-script, --input-script FILE replays it frame for frame." };
        RefuseOptionLikeValues(record);
        root.Options.Add(autoplay);
        root.Options.Add(levels);
        root.Options.Add(inputScript);
        root.Options.Add(record);
        root.Options.Add(seed);
        root.Options.Add(gizmos);
        var audioOut = new Option<string?>("--audio-out") { HelpName = "FILE", Description = "Write what the run played to FILE as WAV (16-bit mono, 44.1 kHz, the mix on the game's clock), with a marker named after each sound where it starts." };
        root.Options.Add(audioOut);
        // The function is passed rather than a path, because the folder is known only once the
        // arguments are parsed.
        root.Subcommands.Add(StatsCommand.Create(DataDir, stdout, stderr));
        var validate = new Command("validate", "Autoplay every level headless; check throws with no power and at the rotation limits. Exit 0 only if all pass.");
        // The same option object as on the root. It is not recursive, so validate has to list it
        // to accept --content after its own name.
        validate.Options.Add(content);
        var aimNoise = new Option<string?>("--aim-noise") { HelpName = "SIGMA[,SIGMA...]", Description = "Instead of the checks, play each level --runs times with a Gaussian heading error of SIGMA degrees per throw and human reaction times; print win rates and what ended the lost runs." };
        var runs = CountOption("--runs", "Runs per level and sigma with --aim-noise (default 200).", minimum: 1);
        // A separate object from the root's --seed, though the name is the same; the validate
        // action must read this one.
        var sweepSeed = new Option<int>("--seed") { HelpName = "S", Description = "Seed of the --aim-noise runs (default 1).", DefaultValueFactory = _ => 1, CustomParser = ParseSeed };
        var jobs = CountOption("--jobs", "Processes that play the --aim-noise runs side by side (default: half the processors).", minimum: 1);
        // One --level takes one value, so two levels are written --level A --level B or --level
        // A,B, not --level A B. AimNoiseReport.PickLevels splits the commas.
        var sweepLevels = new Option<string[]>("--level") { HelpName = "NAME", Description = "Play only this level (repeat it, or separate names with commas, for several); with --aim-noise each row is the one the whole sweep gives.", AllowMultipleArgumentsPerToken = false, Arity = ArgumentArity.OneOrMore };
        // Internal: one level of a sweep, played by a child process that prints its tally.
        var tallyLevel = new Option<string?>("--tally-level") { Hidden = true };
        // AimNoiseReport.TallyInChild starts this program again with validate, --content,
        // --aim-noise, --runs, --seed and --tally-level. Renaming one of them here without
        // changing it there makes the child exit with a usage error and the sweep fail.
        validate.Options.Add(aimNoise);
        validate.Options.Add(runs);
        validate.Options.Add(sweepSeed);
        validate.Options.Add(jobs);
        validate.Options.Add(sweepLevels);
        validate.Options.Add(tallyLevel);
        // Three ways out: with --aim-noise the sweep or one child's tally, with --runs alone a
        // usage error, and otherwise the checks. The defaults for --runs and --jobs are filled in
        // here, since a count option left out is null; that is how --runs alone can be told from
        // its default of 200. Half of one processor rounds down to 0, so Math.Max keeps the job
        // count at 1.
        validate.SetAction(parse => parse.GetValue(aimNoise) is { } noise
            ? PlayCommands.ValidateAimNoise(parse.GetValue(content), noise, (int)(parse.GetValue(runs) ?? 200), parse.GetValue(sweepSeed),
                (int)(parse.GetValue(jobs) ?? Math.Max(1, Environment.ProcessorCount / 2)), parse.GetValue(tallyLevel), parse.GetValue(sweepLevels) ?? [], stdout, stderr)
            : parse.GetValue(runs) is not null
                ? Refuse(stderr, "--runs goes with --aim-noise.")
                : PlayCommands.Validate(parse.GetValue(content), parse.GetValue(sweepLevels) ?? [], stdout, stderr));
        root.Subcommands.Add(validate);
        root.Subcommands.Add(Levels.LevelsCommand.Create(content, stdout, stderr));

        var prefs = new Command("prefs", "Print every stored preference as one JSON object.");
        // prefs has an action of its own as well as a subcommand: prefs alone prints, and prefs
        // set KEY VALUE stores.
        prefs.SetAction(parse => ContentCommands.PrintPreferences(DataDir(parse), stdout, stderr));
        var prefKey = new Argument<string>("key") { Description = "The preference's name." };
        var prefValue = new Argument<string>("value") { Description = "Its value: an integer, a float, or else text." };
        var prefsSet = new Command("set", "Store one preference (an integer, a float, or text); refused while a game runs on the data folder.");
        prefsSet.Arguments.Add(prefKey);
        prefsSet.Arguments.Add(prefValue);
        // Both arguments are required, so a missing one is a parse error and the action is not
        // reached with a null.
        prefsSet.SetAction(parse => ContentCommands.SetPreference(DataDir(parse), parse.GetValue(prefKey)!, parse.GetValue(prefValue)!, stdout, stderr));
        prefs.Subcommands.Add(prefsSet);
        root.Subcommands.Add(prefs);

        var soundsFolder = new Argument<string>("folder") { Description = "Where to write the WAV files." };
        var sounds = new Command("sounds", "Write every sound the game makes to a folder as WAV (16-bit mono, 44.1 kHz) and print its length and loudness.");
        sounds.Arguments.Add(soundsFolder);
        sounds.SetAction(parse => SoundsCommand.Write(parse.GetValue(soundsFolder)!, stdout, stderr));
        root.Subcommands.Add(sounds);
        // Runs when no subcommand is named. It only copies parsed values into GameRunOptions;
        // options left out arrive as null, false or their default, and DataDirectory is already
        // resolved to a folder.
        root.SetAction(parse =>
        {
            long? n = parse.GetValue(frames);
            return GameRun.Run(new GameRunOptions
            {
                Headless = parse.GetValue(headless),
                Autoplay = parse.GetValue(autoplay),
                Levels = parse.GetValue(levels),
                Frames = n,
                InputScript = parse.GetValue(inputScript),
                Screenshot = parse.GetValue(screenshot),
                DataDirectory = DataDir(parse),
                Content = parse.GetValue(content),
                Seed = parse.GetValue(seed),
                Record = parse.GetValue(record),
                AudioOut = parse.GetValue(audioOut),
                Gizmos = parse.GetValue(gizmos),
            }, stdout, stderr);
        });

        // Parsing runs the custom parsers and validators but no action, so the tree must be
        // complete by this line.
        var result = root.Parse(args);
        // Checked before Invoke, which would otherwise report the errors in the library's own way,
        // with the help text and exit code 1. When several values are wrong, only the first error
        // in the list is shown.
        if (result.Errors.Count > 0)
        {
            stderr.WriteLine($"{result.Errors[0].Message} (see --help)");
            return ExitCodes.Usage;
        }
        // The configuration sends what the library itself prints, such as help, to the same
        // writers that the actions use.
        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    /// <summary>
    /// Returns the exit code so that a refusal can stand as one branch of an action's conditional
    /// expression. It is for rules between options, which the check of a single value cannot see.
    /// </summary>
    private static int Refuse(TextWriter stderr, string message)
    {
        stderr.WriteLine(message);
        return ExitCodes.Usage;
    }

    /// <summary>An option taking a whole number of <paramref name="minimum"/> or more, with a message that says so when it gets anything else.</summary>
    public static Option<long?> CountOption(string name, string description, long minimum = 0) => new(name)
    {
        Description = description,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // NumberStyles.None admits digits only, so "+5", "-5", " 5" and "1,000" are refused
            // while "007" gives 7. A number too large for a long fails the same way, and with a
            // minimum of 1 a "0" parses but fails the range test.
            if (long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= minimum) return v;
            r.AddError($"{name} takes a whole number of {minimum} or more, not '{text}'.");
            // No action sees this null: the error just added makes Run stop after parsing.
            return null;
        },
    };

    /// <summary>
    /// An option naming a file or folder. A value that looks like an option ("--data-dir --autoplay") is
    /// refused rather than taken as a name: it is nearly always a forgotten value.
    /// </summary>
    private static void RefuseOptionLikeValues(Option<string?> option)
    {
        var name = option.Name;
        option.Validators.Add(r =>
        {
            foreach (var token in r.Tokens)
            {
                // A lone "-" passes. "-shot.png" is refused, and "./-shot.png" names the same file
                // and is accepted.
                if (token.Value.StartsWith('-') && token.Value.Length > 1)
                    r.AddError($"{name} takes the name of a file or folder, not '{token.Value}' (to name one that starts with '-', write ./{token.Value}).");
            }
        });
    }

    private static int ParseSeed(System.CommandLine.Parsing.ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Unlike the counts, a seed may be negative. "1.5" and "3000000000", which is above the
        // int range, are refused.
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v)) return v;
        r.AddError($"--seed takes a whole number, not '{text}'.");
        // Only fills the return value; the added error keeps a run from starting with seed 0.
        return 0;
    }
}
