using System.Globalization;
using Brevalon.Engine;
using Brevalon.Fuzz;
using SharpFuzz;

// Fuzzing the content reader. Commands:
//   campaign [--cases N] [--seconds S] [--seed N] [--content DIR] [--crashes DIR]   mutation campaign in this process
//   program  [--cases N] [--jobs J] [--seed N] [--content DIR] [--app DLL] [--crashes DIR]   the same through the program
//   replay FILE...                                                                  run saved cases (regressions)
//   afl [--target FILE] [--content DIR]                                             coverage-guided target for afl-fuzz (SharpFuzz); inputs: the bytes of --target (default the Level3 design)
var options = new Dictionary<string, string>(StringComparer.Ordinal);
var files = new List<string>();
string command = args.Length > 0 ? args[0] : "";
for (int i = 1; i < args.Length; i++)
{
    if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length) options[args[i]] = args[++i];
    else files.Add(args[i]);
}
int? Int(string name) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : null;
var content = options.GetValueOrDefault("--content") ?? ContentLocator.Require();
var crashes = options.GetValueOrDefault("--crashes") ?? Path.Combine(Directory.GetCurrentDirectory(), "fuzz-crashes");

switch (command)
{
    case "campaign":
    {
        int? cases = Int("--cases");
        TimeSpan? time = Int("--seconds") is { } s ? TimeSpan.FromSeconds(s) : null;
        if (cases is null && time is null) cases = 1000;
        var result = Campaign.RunInProcess(content, cases, time, Int("--seed") ?? 1, crashes, Console.Error);
        Report(result);
        return result.Crashes + result.Hangs == 0 ? 0 : 1;
    }
    case "program":
    {
        var app = options.GetValueOrDefault("--app") ?? Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Brevalon.App", "bin", "Debug", "net10.0", "Brevalon.App.dll");
        if (!File.Exists(app))
        {
            Console.Error.WriteLine($"The program '{app}' does not exist: build src/Brevalon.App or name it with --app.");
            return 2;
        }
        var result = Campaign.RunThroughProgram(content, Path.GetFullPath(app), Int("--cases") ?? 100, Int("--jobs") ?? Math.Max(1, Environment.ProcessorCount / 2), Int("--seed") ?? 1, crashes, Console.Error);
        Report(result);
        return result.Crashes + result.Hangs == 0 ? 0 : 1;
    }
    case "replay":
    {
        using var scratch = new ScratchContent(content);
        var runner = new ContentCaseRunner(scratch);
        int bad = 0;
        foreach (var f in files)
        {
            var c = FuzzCase.Load(f);
            var (outcome, error, line) = runner.Run(c);
            Console.WriteLine($"{f}: {outcome}{(line is null ? "" : ": " + line)}{(error is null ? "" : ": " + error)}");
            if (outcome == CaseOutcome.Crashed) bad++;
        }
        return bad == 0 ? 0 : 1;
    }
    case "afl":
    {
        // Each input is the bytes of one content file (default: a level scene); afl-fuzz sees a crash when an
        // exception other than a content refusal escapes.
        var target = options.GetValueOrDefault("--target") ?? "prefabs/Levels/Level3.prefab.json";
        using var scratch = new ScratchContent(content);
        var runner = new ContentCaseRunner(scratch);
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            var (outcome, error, _) = runner.Run(new FuzzCase(target, CaseKind.Bytes, buffer.ToArray()));
            if (outcome == CaseOutcome.Crashed) throw new InvalidOperationException("the content reader crashed", error);
        });
        return 0;
    }
    default:
        Console.Error.WriteLine("usage: campaign [--cases N] [--seconds S] [--seed N] [--content DIR] [--crashes DIR] | program [--cases N] [--jobs J] [--app DLL] | replay FILE... | afl [--target FILE]");
        return 2;
}

static void Report(CampaignResult result)
{
    Console.WriteLine(result);
    foreach (var n in result.Notes.Take(40)) Console.WriteLine("  " + n);
    foreach (var f in result.CrashFiles) Console.WriteLine("  saved " + f);
}
