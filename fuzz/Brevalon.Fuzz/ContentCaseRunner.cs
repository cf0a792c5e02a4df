using System.Text.RegularExpressions;
using Brevalon.Engine;

namespace Brevalon.Fuzz;

/// <summary>How one case ended.</summary>
public enum CaseOutcome
{
    /// <summary>The content loaded and played its frames.</summary>
    Loaded,

    /// <summary>The content was refused with a content error (what the program exits 3 for).</summary>
    Refused,

    /// <summary>A module's step failed and the run was ended with its one line (exit 3 in the program).</summary>
    Stopped,

    /// <summary>Anything else escaped: a crash.</summary>
    Crashed,
}

/// <summary>
/// Runs cases in this process: the changed content is started as the game starts it (a session on the
/// scratch copy, no data folder), the scene that reads the changed file is loaded (the boot scene for the
/// build list; for a prefab or asset, a scene that reaches it), and a few frames are stepped so that the
/// values reach the physics and the behaviours.
/// </summary>
public sealed class ContentCaseRunner
{
    public const int Frames = 20;

    private readonly ScratchContent _content;
    private readonly Dictionary<string, string> _sceneFor = new(StringComparer.Ordinal);

    public ContentCaseRunner(ScratchContent content)
    {
        _content = content;
        MapScenes();
    }

    /// <summary>Behaviour exceptions logged (and survived) during the cases run so far.</summary>
    public int BehaviourErrors { get; private set; }

    /// <summary>The first few of them, for the report.</summary>
    public List<string> BehaviourErrorSamples { get; } = new();

    /// <summary>The scene a case on <paramref name="target"/> loads ("" for the boot scene, build index 0).</summary>
    public string SceneFor(string target) => _sceneFor.GetValueOrDefault(target, "");

    public (CaseOutcome Outcome, Exception? Error, string? Line) Run(FuzzCase c)
    {
        _content.Apply(c);
        try
        {
            return RunApplied(SceneFor(c.Target));
        }
        finally
        {
            _content.Restore();
        }
    }

    private (CaseOutcome, Exception?, string?) RunApplied(string scene)
    {
        GameSession session;
        try
        {
            session = GameSession.Start(new GameSessionOptions { ContentRoot = _content.Root, ConsoleLogLevel = null });
        }
        catch (ContentException e)
        {
            return (CaseOutcome.Refused, null, e.Message);
        }
        catch (Exception e)
        {
            return (CaseOutcome.Crashed, e, null);
        }
        using (session)
        {
            try
            {
                string? failedLoad = null;
                session.Scenes.SceneLoadFailed += (name, message) =>
                {
                    failedLoad ??= message;
                    session.World.RequestQuit();
                };
                if (session.Scenes.BuildList.Count == 0) return (CaseOutcome.Refused, null, "empty build list");
                if (scene.Length > 0 && session.Scenes.BuildList.Find(scene) is not null) session.Scenes.LoadScene(scene);
                else session.Scenes.LoadScene(0);
                session.Host.Run(Frames);
                CountBehaviourErrors(session.Host.LogRing);
                if (session.World.Failure is { } failure) return (CaseOutcome.Stopped, null, failure.Message);
                return failedLoad is null ? (CaseOutcome.Loaded, null, null) : (CaseOutcome.Refused, null, failedLoad);
            }
            catch (ContentException e)
            {
                return (CaseOutcome.Refused, null, e.Message);
            }
            catch (Exception e)
            {
                return (CaseOutcome.Crashed, e, null);
            }
        }
    }

    private void CountBehaviourErrors(MemoryLogSink ring)
    {
        foreach (var m in ring.Messages(LogLevel.Error))
        {
            if (!m.Contains("Exception in ", StringComparison.Ordinal)) continue;
            BehaviourErrors++;
            if (BehaviourErrorSamples.Count < 5) BehaviourErrorSamples.Add(m.Split('\n')[0]);
        }
    }

    // Which scene reads a prefab or asset: one whose file, or a prefab it places, names it.
    private void MapScenes()
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in _content.JsonFiles)
        {
            if (f.StartsWith("prefabs/", StringComparison.Ordinal) && f.EndsWith(".prefab.json", StringComparison.Ordinal)) names[f["prefabs/".Length..^".prefab.json".Length]] = f;
            else if (f.StartsWith("resources/", StringComparison.Ordinal) && f.EndsWith(".asset.json", StringComparison.Ordinal)) names[f["resources/".Length..^".asset.json".Length]] = f;
        }
        var mentions = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var f in _content.JsonFiles)
        {
            var text = System.Text.Encoding.UTF8.GetString(_content.Original(f));
            var set = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match m in Regex.Matches(text, "\"([^\"\\\\]+)\""))
            {
                if (names.TryGetValue(m.Groups[1].Value, out var file)) set.Add(file);
            }
            mentions[f] = set;
        }
        foreach (var scene in _content.JsonFiles.Where(f => f.StartsWith("scenes/", StringComparison.Ordinal)))
        {
            var name = Path.GetFileName(scene)[..^".scene.json".Length];
            _sceneFor[scene] = name;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var todo = new Stack<string>(mentions[scene]);
            while (todo.Count > 0)
            {
                var f = todo.Pop();
                if (!seen.Add(f)) continue;
                // The first level scene to reach a file is the one that loads it (the boot scene only when none does).
                if (!_sceneFor.ContainsKey(f) || _sceneFor[f] == "Boot") _sceneFor[f] = name;
                foreach (var next in mentions.GetValueOrDefault(f) ?? []) todo.Push(next);
            }
        }
    }
}
