using System.Globalization;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Toolkit.Extensions.RichText;

namespace Brevalon.Toolkit.Extensions;

/// <summary>
/// Shows the text helpers at work (the samples use it): once a second it writes its label from the rich-text
/// wrappers (bold, italic, relative and percent sizes, a colour), a string search and a flag test, with the
/// game time in seconds, so the label visibly updates.
/// </summary>
public class KorTextHelpersDemo : Behaviour
{
    [Flags]
    private enum Shown
    {
        Bold = 1,
        Italic = 2,
        Sizes = 4,
    }

    public TextLabel? label;

    private float next;

    protected override void Update()
    {
        if (World.Time.TimeSinceStart < next || !label.IsAlive()) return;
        next = (float)World.Time.TimeSinceStart + 1f;
        var shown = Shown.Bold | Shown.Italic | Shown.Sizes;
        string csv = "a,b,c,d";
        label!.Text = string.Join("\n",
            "Bold".ToBold() + " and " + "italic".ToItalic() + " and " + "both".ToItalic().ToBold(),
            "size " + "+16".ToSizeIncrement(16) + " " + "-16".ToSizeDecrement(16) + " " + "150%".ToSizePercent(150),
            "colour".ToColor(new Color(1f, 0.45f, 0.1f)) + " " + "#3070FF".ToColor("#3070FF"),
            $"third comma of \"{csv}\" at {csv.IndexOfNth(',', 3)}",
            $"flags bold+italic: {shown.HasFlags(Shown.Bold, Shown.Italic)}",
            string.Format(CultureInfo.InvariantCulture, "game time {0:0} s", World.Time.TimeSinceStart).ToSizePercent(80));
    }
}
