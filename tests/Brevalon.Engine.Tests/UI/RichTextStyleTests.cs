/*
 * Checks how RichText.Parse turns size, bold and italic tags into styled runs, and that Strip
 * drops the same tags. Markup that is not understood stays as visible text, while a closing tag
 * with nothing to close disappears.
 */
namespace Brevalon.Engine.Tests.UI;

public class RichTextStyleTests
{
    private static readonly Color White = Color.White;

    /// <summary>
    /// Sizes build on the enclosing one: 150% of 40 is 60, and +4 inside it gives 64. A reduction
    /// below zero stops at 0.
    /// </summary>
    public static TheoryData<string, string> Sizes => new()
    {
        // markup around "x" at a base size of 40 -> the size of "x"; literal text stays
        { "<size=20>x</size>", "20" },
        { "<size=+8>x</size>", "48" },
        { "<size=-8>x</size>", "32" },
        { "<size=-80>x</size>", "0" },
        { "<size=50%>x</size>", "20" },
        { "<size=150%><size=+4>x</size></size>", "64" },
        { "<size=+-3>x</size>", "<size=+-3>x:40" },
        { "<size=1e3>x</size>", "<size=1e3>x:40" },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Size_tags_set_grow_shrink_and_scale_the_current_size(string markup, string expected)
    {
        var runs = RichText.Parse(markup, White, 40);
        // A run that is exactly "x" is shown as its size alone; others keep their text, which
        // exposes a rejected tag.
        var shown = string.Join("|", runs.Select(r => r.Text == "x" ? r.Size.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{r.Text}:{r.Size}"));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Bold_and_italic_mark_their_runs_nest_and_unknown_tags_stay_text()
    {
        var runs = RichText.Parse("a<b>b<i>c</i></b><i>d</i></b><u>e</u><color=#00FF00>f</color>", White, 40);
        Assert.Equal(
            [
                new TextRun("a", White, 40),
                new TextRun("b", White, 40, Bold: true),
                new TextRun("c", White, 40, Bold: true, Italic: true),
                new TextRun("d", White, 40, Italic: true),
                new TextRun("<u>e</u>", White, 40),
                new TextRun("f", new Color(0, 1, 0), 40),
            ],
            runs);
        Assert.Equal("abcd<u>e</u>f", RichText.Strip("a<b>b<i>c</i></b><i>d</i></b><u>e</u><color=#00FF00>f</color>"));
    }
}
