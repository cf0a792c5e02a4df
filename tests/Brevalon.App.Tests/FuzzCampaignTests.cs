/*
 * Tests the content reader under damaged input in two ways. The campaign test starts several
 * copies of the fuzz program through RunCampaign, waits for them together under one time limit,
 * then reads each summary line with the Summary pattern and adds up the outcomes. The regression
 * test replays the saved case files inside the test process, against a scratch copy made from the
 * content folder.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Brevalon.Engine;
using Brevalon.Fuzz;

namespace Brevalon.App.Tests;

/// <summary>
/// The content reader under fuzzing: a short mutation campaign over the shipped content (a few thousand
/// cases, in four processes side by side), and every saved crash case of fuzz/regressions replayed.
/// </summary>
public sealed partial class FuzzCampaignTests
{
    /// <summary>
    /// Four processes of 500 cases give 2000 cases in all; the range checks on the totals are
    /// computed from these two numbers.
    /// </summary>
    private const int Processes = 4;
    private const int CasesEach = 500;

    [Fact]
    public async Task A_short_campaign_over_the_shipped_content_finds_no_crash_and_no_hang()
    {
        var content = ContentLocator.Require();
        var crashes = Path.Combine(Path.GetTempPath(), "brevalon-fuzz-crashes-" + Guid.NewGuid().ToString("N"));
        // Seeds run from 20261223 to 20261226, so each process draws its own mutations and a
        // failure can be repeated from its seed. ToArray runs the lazy Select here, which starts
        // all four processes before the wait.
        var runs = Enumerable.Range(0, Processes).Select(k => RunCampaign(content, crashes, seed: 20261223 + k)).ToArray();
        var all = Task.WhenAll(runs);
        // WhenAny gives back whichever task ended first, so any result other than the campaign's
        // own task means the three minutes ran out.
        Assert.True(await Task.WhenAny(all, Task.Delay(TimeSpan.FromMinutes(3))) == all, "the campaign hung");
        int loaded = 0, refused = 0;
        foreach (var (code, output) in await all)
        {
            // The summary is checked before the exit code, so a process that ended without
            // printing one fails with its whole output as the message.
            var m = Summary().Match(output);
            Assert.True(m.Success, output);
            Assert.True(code == 0, $"the campaign found a crash or a hang (saved in {crashes}):\n{output}");
            Assert.Equal(CasesEach, int.Parse(m.Groups["cases"].Value));
            Assert.Equal(("0", "0"), (m.Groups["crashes"].Value, m.Groups["hangs"].Value));
            loaded += int.Parse(m.Groups["loaded"].Value);
            refused += int.Parse(m.Groups["refused"].Value);
        }
        // Both outcomes occur, or the mutations do not reach the reader.
        Assert.InRange(loaded, 1, Processes * CasesEach - 1);
        // The upper bound is 1999: were all 2000 cases refused, none would have loaded, and the
        // reverse.
        Assert.InRange(refused, 1, Processes * CasesEach - 1);
    }

    [Fact]
    public void Every_saved_crash_case_is_refused_or_loads()
    {
        var content = ContentLocator.Require();
        var cases = Directory.GetFiles(Path.Combine(Path.GetDirectoryName(content)!, "fuzz", "regressions"), "*.case");
        Assert.NotEmpty(cases);
        using var scratch = new ScratchContent(content);
        var runner = new ContentCaseRunner(scratch);
        foreach (var file in cases)
        {
            var (outcome, error, line) = runner.Run(FuzzCase.Load(file));
            Assert.True(outcome is CaseOutcome.Refused or CaseOutcome.Loaded or CaseOutcome.Stopped, $"{Path.GetFileName(file)}: {outcome} {error}");
            if (outcome == CaseOutcome.Refused) Assert.StartsWith("content/", line);
        }
    }

    private static async Task<(int Code, string Output)> RunCampaign(string content, string crashes, int seed)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Brevalon.Fuzz.dll"), "campaign", "--cases", CasesEach.ToString(), "--seed", seed.ToString(), "--content", content, "--crashes", crashes })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; waiting for the exit first could block
        // for good once a full pipe stops the child from writing.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        return (p.ExitCode, await output + await error);
    }

    [GeneratedRegex(@"(?<cases>\d+) cases in [\d.]+ s: (?<loaded>\d+) loaded, (?<refused>\d+) refused, \d+ stopped by the module guard, (?<crashes>\d+) crashes, (?<hangs>\d+) hangs")]
    private static partial Regex Summary();
}
