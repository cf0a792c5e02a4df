/*
 * Turns one seeded random generator into a stream of fuzz cases. Next picks a target among the
 * content's JSON files, then either returns a case with no bytes for a link, pipe or folder, or
 * passes the file's shipped text through Edit one to three times. The edits change one
 * StringBuilder in place, so later ones work on the result of earlier ones. A case depends on the
 * draws before it, so getting it again takes the same seed, content and order of calls.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Brevalon.Fuzz;

/// <summary>
/// Makes fuzz cases from the shipped content: mostly one to three edits of one file's bytes (bytes flipped,
/// cut or copied; numbers swapped for extremes; texts swapped for hostile ones; arrays blown up), and now and
/// then the file replaced by a link out of the folder, a device, a pipe or a folder.
/// </summary>
public sealed partial class Mutator(ScratchContent content, int seed)
{
    /// <summary>
    /// Bare JSON numbers, some just past a limit: 2147483648 is one above the largest int,
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold exactly, and 1e400 is beyond a
    /// double's range.
    /// </summary>
    private static readonly string[] s_numbers =
    [
        "1e30", "-3.4e38", "3.4e38", "1e308", "-1e308", "5e-324", "1e-7", "0", "-0", "-1", "20000000", "2147483648", "-2147483649",
        "9007199254740993", "0.0000001", "1e6", "1000001", "-1e6", "65536", "1e400",
    ];

    /// <summary>
    /// Whole JSON values, with their quotes, because TextToken matches the quotes too; the unquoted
    /// ones change the value's type.
    /// </summary>
    private static readonly string[] s_texts =
    [
        "\"\"", "\"\\ud800\"", "\"\\udc00x\"", "\"a\\u0000b\"", "\"Chair\\u0000\"", "\"a\\nb\"", "\"\\u001b[2J\"", "\"../../outside\"", "\"../outside\"",
        "\"/dev/zero\"", "\"/etc/passwd\"", "\"C:\\\\x\"", "\"Levels/Level1\"", "\"LevelRig\"", "\"Chair\"", "\"Player\"", "\"Boot\"", "\"Sofa/Seat\"",
        "\"#GG0000\"", "\"Angry, Calm\"", "\"" + new string('n', 600) + "\"", "null", "{}", "[]", "true", "{ \"ref\": \"Player\" }",
        "{ \"prefab\": \"Chair\" }", "{ \"asset\": \"../../outside\" }", "{ \"layers\": [31, 32] }",
    ];

    private static readonly string[] s_snippets =
    [
        "\\ud800", "\\u0000", "\xff", "\xc3", "\xed\xa0\x80", "\xf4\x90\x80\x80", "\0", "\"", "{", "}", "[", "]", ",", ":", "//", "/*",
        new string('[', 100), "{ \"prefab\": \"LevelRig\" }, ", "{ \"type\": \"SphereCollider\", \"fields\": { \"radius\": 1e30 } }, ",
    ];

    private readonly Random _random = new(seed);
    /// <summary>
    /// JsonFiles is sorted, so the same draw names the same file on each run over the same content.
    /// </summary>
    private readonly string[] _targets = content.JsonFiles
        .Where(f => f == "build.json" || f.StartsWith("scenes/", StringComparison.Ordinal) || f.StartsWith("prefabs/", StringComparison.Ordinal) || f.StartsWith("resources/", StringComparison.Ordinal))
        .ToArray();

    public FuzzCase Next()
    {
        var target = _targets[_random.Next(_targets.Length)];
        int roll = _random.Next(100);
        // The thresholds are cumulative: 0 and 1 give the outside link, 2 the device, 3 the pipe,
        // 4 the folder, and 5 to 99 go on to byte edits.
        if (roll < 2) return new FuzzCase(target, CaseKind.LinkOutside, []);
        if (roll < 3) return new FuzzCase(target, CaseKind.LinkDevZero, []);
        if (roll < 4) return new FuzzCase(target, CaseKind.Fifo, []);
        if (roll < 5) return new FuzzCase(target, CaseKind.Folder, []);
        var text = Encoding.Latin1.GetString(content.Original(target));
        var sb = new StringBuilder(text);
        int edits = 1 + _random.Next(3);
        for (int i = 0; i < edits; i++) Edit(sb);
        return new FuzzCase(target, CaseKind.Bytes, Encoding.Latin1.GetBytes(sb.ToString()));
    }

    // The text is handled as Latin-1, one char per byte, so that byte-level edits (invalid UTF-8) are possible.
    private void Edit(StringBuilder sb)
    {
        if (sb.Length < 2) return;
        int at = _random.Next(sb.Length);
        // Capped at the end of the text: at offset 95 of 100, a drawn length of 16 becomes 5.
        int len = Math.Min(1 + _random.Next(16), sb.Length - at);
        switch (_random.Next(8))
        {
            case 0:
                sb[at] = (char)_random.Next(256);
                break;
            case 1:
                sb.Remove(at, len);
                break;
            case 2:
                sb.Insert(at, sb.ToString(at, len));
                break;
            case 3:
                sb.Insert(at, s_snippets[_random.Next(s_snippets.Length)]);
                break;
            case 4:
            case 5:
                // Two of the eight draws land here, so numbers are swapped twice as often as
                // texts.
                ReplaceToken(sb, NumberToken(), s_numbers);
                break;
            case 6:
                ReplaceToken(sb, TextToken(), s_texts);
                break;
            default:
                BlowUpArray(sb);
                break;
        }
    }

    private void ReplaceToken(StringBuilder sb, Regex token, string[] choices)
    {
        var s = sb.ToString();
        // Matches come from the raw text, not from parsed JSON: a number may be the 3 in "Level3",
        // and a text may be a property name.
        var matches = token.Matches(s);
        if (matches.Count == 0) return;
        var m = matches[_random.Next(matches.Count)];
        sb.Remove(m.Index, m.Length).Insert(m.Index, choices[_random.Next(choices.Length)]);
    }

    /// <summary>Repeats the items of a random array many times: objects, components and colliders multiply.</summary>
    private void BlowUpArray(StringBuilder sb)
    {
        var s = sb.ToString();
        int open = s.IndexOf('[', _random.Next(s.Length));
        if (open < 0) return;
        int depth = 0, close = -1;
        bool inText = false;
        for (int i = open; i < s.Length; i++)
        {
            char ch = s[i];
            if (inText)
            {
                // Skips the escaped character, so that \" does not end the text.
                if (ch == '\\') i++;
                else if (ch == '"') inText = false;
                continue;
            }
            if (ch == '"') inText = true;
            else if (ch is '[' or '{') depth++;
            else if (ch is ']' or '}')
            {
                // Both bracket kinds share one counter, and brackets inside texts are not counted:
                // in [1,[2],{"a":"]"}] the depth goes 1, 2, 1, 2, 1, 0 and close is the last
                // character.
                if (--depth == 0)
                {
                    close = i;
                    break;
                }
            }
        }
        if (close < 0) return;
        var items = s[(open + 1)..close].Trim();
        if (items.Length == 0 || items.Length > 20_000) return;
        // Half the time 2 to 9 copies, otherwise 2 to 201; with the limit above, one call writes
        // about 4 million characters at most.
        int copies = 2 + _random.Next(_random.Next(2) == 0 ? 8 : 200);
        var blown = string.Join(", ", Enumerable.Repeat(items, copies));
        sb.Remove(open + 1, close - open - 1).Insert(open + 1, blown);
    }

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberToken();

    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex TextToken();

}
