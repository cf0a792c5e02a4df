/*
 * Feeds mutated content files to the game and sorts each outcome into loaded, refused, stopped,
 * crashed or hung. RunInProcess hands cases one at a time to a single worker thread and waits for
 * each answer with a time limit. RunThroughProgram starts a separate process for each case from
 * several threads, and judges it by exit code and error output. Both apply each case to a scratch
 * copy that must be restored before the next one, and both collect counts, notes and saved case
 * files in a CampaignResult.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Brevalon.Engine;

namespace Brevalon.Fuzz;

/// <summary>What a campaign found.</summary>
public sealed class CampaignResult
{
    /// <summary>
    /// Each finished case raises this and exactly one of Loaded, Refused, Stopped, Crashes and
    /// Hangs, so those five add up to it.
    /// </summary>
    public int Cases;
    public int Loaded;
    public int Refused;
    public int Stopped;
    public int Crashes;
    public int Hangs;
    /// <summary>
    /// Counts logged exceptions, not cases, so it can exceed Cases. Only RunInProcess sets it,
    /// after its loop has ended.
    /// </summary>
    public int BehaviourErrors;
    public TimeSpan Elapsed;
    /// <summary>
    /// Holds the saved hangs as well as the crashes, and stays empty when no crash folder is given.
    /// </summary>
    public readonly List<string> CrashFiles = new();
    public readonly List<string> Notes = new();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Cases} cases in {Elapsed.TotalSeconds:0.0} s: {Loaded} loaded, {Refused} refused, {Stopped} stopped by the module guard, {Crashes} crashes, {Hangs} hangs; {BehaviourErrors} behaviour exceptions logged and survived");
}

/// <summary>
/// Mutation campaigns over a content folder: in this process (<see cref="RunInProcess"/>), or through the
/// program (<see cref="RunThroughProgram"/>), for a number of cases or a time. Every crash and hang is saved as
/// a <see cref="FuzzCase"/> in the crash folder, ready to become a regression case.
/// </summary>
public static class Campaign
{
    /// <summary>A case taking longer than this in process is a hang.</summary>
    public static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Stops at whichever limit is reached first; with both null only a hang ends it. The time is
    /// checked between cases, so a running case is never cut short by it.
    /// </summary>
    public static CampaignResult RunInProcess(string content, int? cases, TimeSpan? time, int seed, string? crashFolder, TextWriter? progress = null)
    {
        var result = new CampaignResult();
        var watch = Stopwatch.StartNew();
        using var scratch = new ScratchContent(content);
        var runner = new ContentCaseRunner(scratch);
        var mutator = new Mutator(scratch, seed);
        // One case is in flight at a time: the loop takes the answer before it asks the mutator
        // for the next case. By then the runner has restored the scratch content, so the two
        // threads do not use it at once.
        var work = new BlockingCollection<FuzzCase>(1);
        var done = new BlockingCollection<(CaseOutcome, Exception?, string?)>(1);
        // One worker thread runs the cases, so that a hang can be seen (and reported) from here.
        var worker = new Thread(() =>
        {
            // Waits for cases until CompleteAdding is called and the queue is empty. Being a
            // background thread, a worker stuck in a case cannot keep the process alive.
            foreach (var c in work.GetConsumingEnumerable()) done.Add(runner.Run(c));
        }) { IsBackground = true, Name = "fuzz cases" };
        worker.Start();
        while ((cases is null || result.Cases < cases) && (time is null || watch.Elapsed < time))
        {
            var c = mutator.Next();
            work.Add(c);
            // No answer within the limit counts as a hang. The campaign must end there, because
            // the only worker is still inside that case and a further one would never be picked
            // up.
            if (!done.TryTake(out var r, CaseLimit))
            {
                result.Hangs++;
                result.Cases++;
                Save(c, crashFolder, "hang", result);
                result.Notes.Add($"hang on {c}: the campaign stops here");
                break;
            }
            result.Cases++;
            switch (r.Item1)
            {
                case CaseOutcome.Loaded: result.Loaded++; break;
                case CaseOutcome.Refused:
                    result.Refused++;
                    // Checks the quality of the message; the case counts as refused either way. A
                    // single line containing "content/" passes, a message over two lines is noted,
                    // and "empty build list" is exempt because the runner produces that text
                    // itself and it names no file.
                    if (r.Item3 is { } line && (line.Contains('\n') || !line.Contains("content/", StringComparison.Ordinal) && !line.Contains("empty build list", StringComparison.Ordinal)))
                        result.Notes.Add($"refusal without the file or on two lines for {c}: {line}");
                    break;
                case CaseOutcome.Stopped: result.Stopped++; break;
                default:
                    result.Crashes++;
                    Save(c, crashFolder, "crash", result);
                    result.Notes.Add($"crash on {c}: {r.Item2}");
                    break;
            }
            if (progress is not null && result.Cases % 1000 == 0)
            {
                // ToString prints Elapsed, so it has to be brought up to date before each progress
                // line.
                result.Elapsed = watch.Elapsed;
                progress.WriteLine($"  {result}");
            }
        }
        // Lets the worker leave its loop and finish.
        work.CompleteAdding();
        result.BehaviourErrors = runner.BehaviourErrors;
        result.Notes.AddRange(runner.BehaviourErrorSamples.Select(s => "behaviour exception (logged, play went on): " + s));
        result.Elapsed = watch.Elapsed;
        return result;
    }

    /// <summary>
    /// Runs the program (<c>dotnet &lt;app&gt; --headless --autoplay --levels 1</c>) on mutated copies of the
    /// content, <paramref name="jobs"/> at a time, each with a data folder whose progress starts at the level
    /// that reads the changed file. Exit 0 or 3 with no stack trace is fine; anything else is a crash, and a
    /// run past the time limit a hang.
    /// </summary>
    public static CampaignResult RunThroughProgram(string content, string app, int cases, int jobs, int seed, string? crashFolder, TextWriter? progress = null)
    {
        var result = new CampaignResult();
        var watch = Stopwatch.StartNew();
        // Shared ticket counter: each thread takes the next number and stops once it exceeds the
        // case count, so 10 cases are tickets 1 to 10 however the threads are scheduled.
        int next = 0;
        // Guards the shared result, including the lists that Save and the notes add to, and the
        // progress output.
        var gate = new object();
        var threads = Enumerable.Range(0, jobs).Select(j => new Thread(() =>
        {
            // Every thread has its own scratch copy, because a case changes files on disk while
            // its program runs.
            using var scratch = new ScratchContent(content);
            // Used here only to find the scene for a changed file; the case itself runs in the
            // separate program.
            var runner = new ContentCaseRunner(scratch);
            // Gives each job its own seed: seed 7 with job 2 becomes 7002.
            var mutator = new Mutator(scratch, seed * 1000 + j);
            var levels = LevelIndexes(scratch.Root);
            while (Interlocked.Increment(ref next) <= cases)
            {
                var c = mutator.Next();
                var data = Path.Combine(Path.GetTempPath(), "brevalon-fuzz-data-" + Guid.NewGuid().ToString("N"));
                try
                {
                    var scene = runner.SceneFor(c.Target);
                    // The boot scene is not in the table and the first level has index 0, so
                    // neither gets a progress record.
                    if (levels.TryGetValue(scene, out int index) && index > 0)
                    {
                        // The store is closed at the end of this block, before the program is
                        // started on the same data folder.
                        using var store = new SqlitePreferencesStore(data);
                        store.SetString("LevelInfo", $"{{\"CurrentLevelIndex\":{index},\"FakeLevelIndex\":{index}}}");
                    }
                    scratch.Apply(c);
                    var (code, err, timedOut) = RunProgram(app, scratch.Root, data);
                    scratch.Restore();
                    lock (gate)
                    {
                        result.Cases++;
                        if (timedOut)
                        {
                            result.Hangs++;
                            Save(c, crashFolder, "hang", result);
                            result.Notes.Add($"program hang on {c}");
                        }
                        else if ((code is 0 or 3) && !err.Contains("Unhandled exception", StringComparison.Ordinal) && !err.Contains("   at ", StringComparison.Ordinal))
                        {
                            if (code == 0) result.Loaded++;
                            else if (err.Contains("The run stopped:", StringComparison.Ordinal)) result.Stopped++;
                            else result.Refused++;
                        }
                        else
                        {
                            result.Crashes++;
                            Save(c, crashFolder, "crash", result);
                            result.Notes.Add($"program exit {code} on {c}: {err[..Math.Min(err.Length, 600)]}");
                        }
                        if (progress is not null && result.Cases % 100 == 0)
                        {
                            result.Elapsed = watch.Elapsed;
                            progress.WriteLine($"  {result}");
                        }
                    }
                }
                finally
                {
                    // Covers an exception between Apply and the restore above. After a normal run
                    // it is the second call, so Restore has to accept having nothing left to undo.
                    scratch.Restore();
                    try { Directory.Delete(data, recursive: true); }
                    catch (IOException) { }
                }
            }
        })).ToList();
        // The ToList above matters: a lazy query would build new threads for the Join loop, and
        // those would never have been started.
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        result.Elapsed = watch.Elapsed;
        return result;
    }

    /// <summary>Level scene name to its position among the level scenes (the progress record's index).</summary>
    private static Dictionary<string, int> LevelIndexes(string content)
    {
        var list = BuildList.Load(content);
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        int i = 0;
        // Skips build index 0, the boot scene, so a list of Boot, A, B gives A index 0 and B index
        // 1.
        foreach (var e in list.Entries.Skip(1)) result[e.Name] = i++;
        return result;
    }

    /// <summary>
    /// Wall-clock limit for one whole process, start-up included.
    /// </summary>
    public static readonly TimeSpan ProgramLimit = TimeSpan.FromSeconds(90);

    private static (int Code, string Err, bool TimedOut) RunProgram(string app, string content, string data)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { app, "--headless", "--autoplay", "--levels", "1", "--frames", "2400", "--content", content, "--data-dir", data }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the program runs. A full pipe would block the child, and
        // the case would be mistaken for a hang.
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(ProgramLimit))
        {
            p.Kill(entireProcessTree: true);
            // Waits for the killed process to be gone before the caller restores the content and
            // deletes the data folder. The returned -1 and empty text carry no meaning, so the
            // caller must test TimedOut first.
            p.WaitForExit();
            return (-1, "", true);
        }
        return (p.ExitCode, err.Result, false);
    }

    /// <summary>
    /// Without a folder nothing is written, though the case has still been counted and noted.
    /// RunThroughProgram calls this while holding its lock, since it adds to the shared list.
    /// </summary>
    private static void Save(FuzzCase c, string? folder, string kind, CampaignResult result)
    {
        if (folder is null) return;
        var path = Path.Combine(folder, $"{kind}-{DateTime.UtcNow:yyyyMMddHHmmssfff}-{Path.GetFileName(c.Target)}.case");
        c.Save(path);
        result.CrashFiles.Add(path);
    }
}
