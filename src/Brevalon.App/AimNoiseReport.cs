using System.Diagnostics;
using System.Globalization;
using Brevalon.Autoplay;

namespace Brevalon.App;

/// <summary>
/// <c>validate --aim-noise SIGMA[,SIGMA...] --runs N [--seed S]</c>: every level played N times by the
/// autoplayer with a Gaussian heading error of SIGMA degrees per throw and human reaction times, and a table
/// of win rates and of what ended the lost runs. With several sigmas, one table each and a summary of win
/// rates by sigma. Runs are seeded from S, the level and the run number, so a sweep replays exactly.
/// </summary>
public static class AimNoiseReport
{
    private static readonly string[] Causes = [LevelRun.Floor, LevelRun.Figure, LevelRun.OtherHazard, LevelRun.Countdown];

    /// <summary>The sigmas of an <c>--aim-noise</c> value ("2" or "1,2,3"), or null and the reason.</summary>
    public static IReadOnlyList<double>? ParseSigmas(string text, out string? problem)
    {
        var sigmas = new List<double>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0 || s > 90)
            {
                problem = $"--aim-noise takes degrees from 0 to 90, one or several separated by commas (as in 1,2,3), not '{text}'.";
                return null;
            }
            sigmas.Add(s);
        }
        problem = null;
        return sigmas;
    }

    /// <summary>One level's runs at one sigma.</summary>
    public sealed record LevelTally(string Level, int Runs, int Won, IReadOnlyDictionary<string, int> Lost, double WonSeconds)
    {
        public double WinRate => Runs == 0 ? 0 : (double)Won / Runs;
    }

    /// <summary>
    /// The levels of <paramref name="catalogue"/> named by <c>--level</c> values (each one name, or several
    /// separated by commas), in the catalogue's order; all of them when there are none; null and the reason
    /// when a name is not a level of the build list.
    /// </summary>
    public static IReadOnlyList<string>? PickLevels(IReadOnlyList<string> catalogue, IReadOnlyList<string> names, out string? problem)
    {
        problem = null;
        if (names.Count == 0) return catalogue;
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in names.SelectMany(n => n.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)))
        {
            if (!catalogue.Contains(name))
            {
                problem = $"--level: the build list has no level named '{name}' (its levels: {string.Join(", ", catalogue)}).";
                return null;
            }
            wanted.Add(name);
        }
        if (wanted.Count == 0)
        {
            problem = "--level takes a level's name, as in --level Level12.";
            return null;
        }
        return catalogue.Where(wanted.Contains).ToList();
    }

    /// <summary>
    /// Plays the sweep and prints its tables. With <paramref name="jobs"/> above 1 each level and sigma is
    /// played by a child process of this program (the engine keeps one world per process), up to
    /// <paramref name="jobs"/> at once; the figures are the same as played here, since every run is seeded
    /// from the sweep's seed, the level's place in <paramref name="catalogue"/> and the run's number. Only
    /// the levels in <paramref name="levels"/> are played (a subset of the catalogue, in its order): each one's
    /// row is the row it has in a sweep of the whole catalogue.
    /// </summary>
    public static int Run(string contentRoot, IReadOnlyList<string> catalogue, IReadOnlyList<string> levels, IReadOnlyList<double> sigmas, int runs, int seed, int jobs, TextWriter stdout, TextWriter stderr)
    {
        bool progress = !Console.IsErrorRedirected;
        var clock = Stopwatch.StartNew();
        var places = levels.Select(l => catalogue.ToList().IndexOf(l)).ToArray();
        if (places.Any(p => p < 0)) throw new ArgumentException("Every level swept is one of the catalogue's.", nameof(levels));
        int total = levels.Count * runs * sigmas.Count, done = 0;
        var gate = new object();
        void Done(int n)
        {
            lock (gate)
            {
                done += n;
                if (progress) stderr.Write(string.Format(CultureInfo.InvariantCulture, "\r{0} of {1} runs ({2:0} s)   ", done, total, clock.Elapsed.TotalSeconds));
            }
        }

        var tallies = new LevelTally[sigmas.Count, levels.Count];
        var work = new List<(int S, int L)>();
        for (int s = 0; s < sigmas.Count; s++)
            for (int l = 0; l < levels.Count; l++) work.Add((s, l));
        if (jobs <= 1)
        {
            var runner = new LevelRunner(contentRoot);
            foreach (var (s, l) in work)
                tallies[s, l] = Tally(runner, levels[l], sigmas[s], runs, RunSeed(seed, sigmas[s], places[l]), () => Done(1));
        }
        else
        {
            string? failure = null;
            Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, item =>
            {
                var (s, l) = item;
                var t = TallyInChild(contentRoot, levels[l], sigmas[s], runs, RunSeed(seed, sigmas[s], places[l]), out var problem);
                if (t is null) lock (gate) failure ??= problem;
                else
                {
                    tallies[s, l] = t;
                    Done(runs);
                }
            });
            if (failure is not null)
            {
                if (progress) stderr.WriteLine();
                stderr.WriteLine(failure);
                return ExitCodes.Failed;
            }
        }
        if (progress) stderr.Write("\r" + new string(' ', 40) + "\r");

        var all = new List<List<LevelTally>>();
        for (int s = 0; s < sigmas.Count; s++)
        {
            var table = Enumerable.Range(0, levels.Count).Select(l => tallies[s, l]).ToList();
            all.Add(table);
            Print(stdout, sigmas[s], runs, seed, table);
        }
        if (sigmas.Count > 1) PrintSummary(stdout, sigmas, runs, seed, all);
        stderr.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} runs in {1:0.0} s.", total, clock.Elapsed.TotalSeconds));
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The child's side: plays one level at one sigma, seeded with <paramref name="seed"/> as given, and writes
    /// its tally as one line: <c>won seconds floor figure other countdown</c>.
    /// </summary>
    public static int TallyOne(string contentRoot, string level, double sigma, int runs, int seed, TextWriter stdout)
    {
        var t = Tally(new LevelRunner(contentRoot), level, sigma, runs, seed);
        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} {1:R} {2} {3} {4} {5}", t.Won, t.WonSeconds,
            t.Lost[LevelRun.Floor], t.Lost[LevelRun.Figure], t.Lost[LevelRun.OtherHazard], t.Lost[LevelRun.Countdown]));
        return ExitCodes.Ok;
    }

    private static LevelTally? TallyInChild(string contentRoot, string level, double sigma, int runs, int seed, out string? problem)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The program's own executable when that is what runs; else (started as "dotnet Brevalon.App.dll",
        // or from a test host) the runtime with the program's assembly.
        var self = Environment.ProcessPath;
        var assembly = typeof(AimNoiseReport).Assembly.Location;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == Path.GetFileNameWithoutExtension(assembly)) start.FileName = self;
        else
        {
            start.FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
                : self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
            start.ArgumentList.Add(assembly);
        }
        foreach (var a in new[] { "validate", "--content", contentRoot, "--aim-noise", sigma.ToString("R", CultureInfo.InvariantCulture),
                     "--runs", runs.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--tally-level", level })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var line = child.StandardOutput.ReadToEnd().Trim();
        child.WaitForExit();
        var f = line.Split(' ');
        if (child.ExitCode != 0 || f.Length != 6)
        {
            problem = $"The sweep of {level} at {sigma} degrees stopped (exit {child.ExitCode}): {errors.Result.Trim()}";
            return null;
        }
        problem = null;
        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        var lost = new Dictionary<string, int> { [LevelRun.Floor] = I(2), [LevelRun.Figure] = I(3), [LevelRun.OtherHazard] = I(4), [LevelRun.Countdown] = I(5) };
        return new LevelTally(level, runs, I(0), lost, double.Parse(f[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Plays <paramref name="level"/> <paramref name="runs"/> times with errors of <paramref name="sigma"/> degrees.</summary>
    public static LevelTally Tally(LevelRunner runner, string level, double sigma, int runs, int seed, Action? afterEach = null)
    {
        int won = 0;
        double wonSeconds = 0;
        var lost = Causes.ToDictionary(c => c, _ => 0);
        for (int i = 0; i < runs; i++)
        {
            var run = runner.Play(level, new AimNoise(sigma, unchecked(seed * 7919 + i)));
            if (run.Won)
            {
                won++;
                wonSeconds += run.Seconds;
            }
            else
            {
                lost[run.LossCause ?? LevelRun.OtherHazard]++;
            }
            afterEach?.Invoke();
        }
        return new LevelTally(level, runs, won, lost, won == 0 ? 0 : wonSeconds / won);
    }

    private static int RunSeed(int seed, double sigma, int level) => unchecked(seed * 1_000_003 + (int)Math.Round(sigma * 1000) * 97 + level * 31);

    private static void Print(TextWriter stdout, double sigma, int runs, int seed, List<LevelTally> table)
    {
        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "Aim noise {0} degrees, {1} runs per level, seed {2}:", sigma, runs, seed));
        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,6}  {2,6}  {3,6}  {4,6}  {5,12}  {6,9}  {7,8}", "level", "won", "win", "floor", "figure", "other hazard", "countdown", "win time"));
        foreach (var t in table)
        {
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,6}  {2,5:0.0}%  {3,6}  {4,6}  {5,12}  {6,9}  {7,6:0.0} s",
                t.Level, t.Won, 100 * t.WinRate, t.Lost[LevelRun.Floor], t.Lost[LevelRun.Figure], t.Lost[LevelRun.OtherHazard], t.Lost[LevelRun.Countdown], t.WonSeconds));
        }
        stdout.WriteLine();
    }

    private static void PrintSummary(TextWriter stdout, IReadOnlyList<double> sigmas, int runs, int seed, List<List<LevelTally>> all)
    {
        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "Win rate by aim noise, {0} runs per level, seed {1}:", runs, seed));
        stdout.WriteLine("level           " + string.Concat(sigmas.Select(s => string.Format(CultureInfo.InvariantCulture, "{0,9}", $"{s} deg"))));
        for (int l = 0; l < all[0].Count; l++)
        {
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16}", all[0][l].Level)
                + string.Concat(all.Select(t => string.Format(CultureInfo.InvariantCulture, "{0,8:0.0}%", 100 * t[l].WinRate))));
        }
        stdout.WriteLine();
    }
}
