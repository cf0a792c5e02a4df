using System.Globalization;
using System.Text;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Tests.Game;

/// <summary>
/// The projector's line on shipped levels, for a table of chair headings from the rotation limit on one side
/// to the other: every drawn point, the colour and the seat it lands on are those recorded from the projector
/// before it learnt to skip samples that cannot reach a seat (Fixtures/projector-headings.txt).
/// </summary>
public class ProjectionHeadingsTests
{
    private static readonly float[] Headings = [-60f, -35f, -20f, -10f, -4f, -1f, 0f, 1f, 4f, 10f, 20f, 35f, 60f];

    [Theory]
    [InlineData(LevelStates.Lightest)]
    [InlineData("Level8")]
    public void The_line_and_its_landing_are_the_recorded_ones_at_every_heading(string level)
    {
        var expected = Recorded(level);
        var actual = Draw(level);
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], actual[i]);
    }

    /// <summary>One text block per heading: heading, colour, the seat marked (or "none"), the drawn points.</summary>
    public static List<string> Draw(string level)
    {
        using var session = LevelStates.Start(RepositoryContent.Root(), level, LevelState.Seated);
        var world = session.World;
        var projector = world.FindFirst<DrawProjection>()!;
        var chair = (ChairController)projector.CurrentChair!;
        var line = projector.GetComponent<LineRenderer>()!;
        var blocks = new List<string>();
        foreach (var heading in Headings)
        {
            chair.Transform.Rotation = MathEx.Euler(0f, heading, 0f);
            session.Host.Run(2);
            var b = new StringBuilder();
            string marked = "none";
            foreach (var seat in world.FindAll<ChairController>())
            {
                if (seat.indicator.IsAlive() && seat.indicator!.ActiveSelf) marked = seat.SceneObject.Name;
            }
            foreach (var sofa in world.FindAll<FinalSittingPoint>())
            {
                if (sofa.indicator.IsAlive() && sofa.indicator!.ActiveSelf) marked = sofa.SceneObject.Name;
            }
            b.Append(CultureInfo.InvariantCulture, $"heading {heading} colour {line.startColor} lands {marked} points {line.PositionCount}\n");
            for (int i = 0; i < line.PositionCount; i++)
            {
                var p = line.GetPosition(i);
                b.Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                    .Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                    .Append(p.Z.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
            }
            blocks.Add(b.ToString());
        }
        LevelStates.Require(session, LevelState.Seated);
        return blocks;
    }

    private static List<string> Recorded(string level)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "projector-headings.txt")).Replace("\r\n", "\n");
        var blocks = new List<string>();
        var section = text.Split("level " + level + "\n")[1].Split("level ")[0];
        foreach (var block in section.Split("heading ", StringSplitOptions.RemoveEmptyEntries)) blocks.Add("heading " + block);
        return blocks;
    }
}
