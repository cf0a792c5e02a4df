/*
 * Damages a valid scene file with random edits and loads the result 400 times, to check that bad
 * content ends in a ContentException and not in another exception or an endless loop. Mutate
 * applies one to three edits to the text of Base.scene.json per pass, with ReplaceValue as one of
 * six kinds. The loads run in a task, so the test can give up waiting after two minutes.
 */
using System.Text;

namespace Brevalon.Engine.Tests.Content;

/// <summary>Mutated scene files: each one loads or is refused with a content error; none crashes or hangs the loader.</summary>
public sealed class SceneFuzzTests : SceneTest
{
    private static readonly string[] s_snippets =
    [
        "null", "true", "0", "-1", "1.5", "1e40", "-1e400", "\"\"", "\"Seat\"", "\"Angry, Calm\"", "[]", "[1, 2]", "[1, 2, 3, 4, 5]",
        "{}", "{ \"ref\": \"Chair1\" }", "{ \"ref\": \"Chair1/Anchor\", \"component\": \"Spinner\" }", "{ \"prefab\": \"Chair\" }",
        "{ \"asset\": \"Settings/Main\" }", "{ \"asset\": \"../../etc/passwd\" }", "{ \"prefab\": \"/tmp/x\" }", "{ \"layers\": [31, 32] }",
        "\"#GG0000\"", "\"../x\"", new string('[', 200) + new string(']', 200), "{ \"name\": \"a/b\" }",
    ];

    private static readonly string[] s_words = ["radius", "next", "prefab", "overrides", "path", "components", "fields", "children", "name", "type", "Seat", "Chair"];

    [Fact]
    public async Task HundredsOfMutatedScenesEachLoadOrAreRefused()
    {
        Content.Write("prefabs/Chair.prefab.json", SceneFileTests.ChairPrefab)
            .Write("resources/Settings/Main.asset.json", "{ 'type': 'Settings', 'fields': { 'lives': 5 } }")
            .Write("scenes/Base.scene.json", SceneFileTests.LevelScene)
            .BuildList("scenes/Base.scene.json", "scenes/Fuzz.scene.json");
        var original = File.ReadAllText(Path.Combine(Content.Root, "scenes/Base.scene.json"));
        // The fixed seed repeats the same edits on the next run, so the mutation number in a
        // failure message leads back to the same text.
        var random = new Random(20261222);
        int loaded = 0, refused = 0;

        var run = Task.Run(() =>
        {
            World.MakeCurrent();
            for (int i = 0; i < 400; i++)
            {
                var text = Mutate(original, random, 1 + random.Next(3));
                Content.Write("scenes/Fuzz.scene.json", text, quotes: false);
                // LoadScene replaces the loaded scenes by default, so a lower count after a
                // refusal would mean the old scene was dropped before the new file proved good.
                int scenesBefore = Manager.LoadedScenes.Count;
                try
                {
                    Manager.LoadScene("Fuzz");
                    loaded++;
                }
                catch (ContentException e)
                {
                    refused++;
                    Assert.StartsWith("content/", e.Message);
                    Assert.Equal(scenesBefore, Manager.LoadedScenes.Count);
                }
                catch (Exception e)
                {
                    throw new Xunit.Sdk.XunitException($"mutation {i} crashed the loader with {e}\n--- file ---\n{text}");
                }
                Host.Step();
            }
        });

        // WhenAny does not stop the loser: after a time-out the loop goes on in the background
        // while the test fails.
        var first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(2)));
        Assert.True(first == run, "the loader hung on a mutated file");
        // A task that failed also wins the race, so awaiting it here is what rethrows a crash or a
        // failed assertion from the loop.
        await run;
        Assert.Equal(400, loaded + refused);
        // Both outcomes happen, or the mutations are not exercising the loader.
        Assert.InRange(loaded, 1, 399);
    }

    private static string Mutate(string text, Random r, int count)
    {
        var sb = new StringBuilder(text);
        for (int n = 0; n < count && sb.Length > 2; n++)
        {
            int at = r.Next(sb.Length);
            // Length 1 to 12, cut at the end of the text: at 95 of 100 characters it is 5 at most.
            int len = Math.Min(1 + r.Next(12), sb.Length - at);
            switch (r.Next(6))
            {
                case 0:
                    sb.Remove(at, len);
                    break;
                case 1:
                    sb.Insert(at, sb.ToString(at, len));
                    break;
                case 2:
                    // The string holds 27 characters, matching Next(27); change the two together.
                    sb[at] = "{}[]\",:0123456789-.etfnab \\"[r.Next(27)];
                    break;
                case 3:
                    sb.Insert(at, s_snippets[r.Next(s_snippets.Length)]);
                    break;
                case 4:
                    ReplaceValue(sb, r);
                    break;
                default:
                    var word = s_words[r.Next(s_words.Length)];
                    // The search starts at a random place and may find nothing, which leaves the
                    // text as it was for this pass.
                    var idx = sb.ToString().IndexOf(word, r.Next(sb.Length), StringComparison.Ordinal);
                    if (idx >= 0) sb.Remove(idx, word.Length).Insert(idx, s_words[r.Next(s_words.Length)]);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Swaps the value after a random ':' for a snippet, keeping the JSON mostly well formed.</summary>
    private static void ReplaceValue(StringBuilder sb, Random r)
    {
        var s = sb.ToString();
        int colon = s.IndexOf(':', r.Next(s.Length));
        if (colon < 0) return;
        // The value ends at the first separator, even inside an array: with the snippet null,
        // "position": [1, 2, 3] becomes "position": null, 2, 3].
        int end = colon + 1;
        while (end < s.Length && s[end] is not (',' or '}' or ']' or '\n')) end++;
        sb.Remove(colon + 1, end - colon - 1).Insert(colon + 1, " " + s_snippets[r.Next(s_snippets.Length)]);
    }
}
