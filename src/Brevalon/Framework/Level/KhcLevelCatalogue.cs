using System.Globalization;
using System.Text.RegularExpressions;
using Brevalon.Engine;

namespace Brevalon.Framework.Level;

/// <summary>
/// The level scenes of a build list, as the level load service catalogues them, and the checks a start-up
/// and <c>validate</c> make of that catalogue before anything is played.
/// </summary>
public static class KhcLevelCatalogue
{
    public const string DefaultLevelPrefix = "Level";
    public const string DefaultTutorialPrefix = "TutorialLevel";
    public const string DefaultIndexRegex = @"\d+$";

    /// <summary>
    /// The catalogue of <paramref name="buildList"/>: every scene whose name carries the tutorial or the level
    /// prefix and a trailing number, in build order. Searched anywhere in the name, case-sensitively:
    /// "BonusLevel7" is level 7. Every tutorial name also matches the level expression, so the tutorial test goes first.
    /// </summary>
    /// <exception cref="FormatException">A level scene's number does not fit a 32-bit signed integer.</exception>
    public static List<KhcLevelScene> Build(BuildList buildList, string levelPrefix = DefaultLevelPrefix, string tutorialPrefix = DefaultTutorialPrefix, string indexRegex = DefaultIndexRegex)
    {
        ArgumentNullException.ThrowIfNull(buildList);
        var levelExpression = Expression(levelPrefix + indexRegex);
        var tutorialExpression = Expression(tutorialPrefix + indexRegex);
        var indexExpression = Expression(indexRegex);
        var scenes = new List<KhcLevelScene>();
        for (int buildIndex = 0; buildIndex < buildList.Count; buildIndex++)
        {
            var entry = buildList[buildIndex];
            bool isTutorial = tutorialExpression.IsMatch(entry.Name);
            if (!isTutorial && !levelExpression.IsMatch(entry.Name)) continue;
            scenes.Add(new KhcLevelScene
            {
                BuildIndex = buildIndex,
                IsTutorial = isTutorial,
                LevelIndex = ParseLevelIndex(indexExpression, entry),
                Name = entry.Name,
                Path = entry.Path,
            });
        }
        return scenes;
    }

    /// <summary>
    /// The catalogue of <paramref name="buildList"/>, refused with a <see cref="ContentException"/> on
    /// <paramref name="file"/> (the build list as messages name it) when a level number does not fit an integer
    /// or a level scene's number is not its position in the catalogue: the level record uses one number both
    /// to load a level and to choose the next, so a gap or a swap would load the wrong level or none.
    /// </summary>
    public static List<KhcLevelScene> Check(BuildList buildList, string file)
    {
        List<KhcLevelScene> scenes;
        try
        {
            scenes = Build(buildList);
        }
        catch (FormatException e)
        {
            throw new ContentException(file, null, "scenes", e.Message);
        }
        for (int position = 0; position < scenes.Count; position++)
        {
            var s = scenes[position];
            if (s.LevelIndex == position) continue;
            throw new ContentException(file, null, $"scenes[{s.BuildIndex}]",
                string.Format(CultureInfo.InvariantCulture,
                    "level scene '{0}' is numbered {1} but is level scene {2} in build order; level scenes must be numbered 0, 1, 2 … in build order, tutorials and levels in one sequence ({3})",
                    s.Name, s.LevelIndex, position, string.Join(", ", scenes.Select(l => l.Name))));
        }
        return scenes;
    }

    // Every level's start builds the catalogue again, and making the three expressions cost more than matching
    // them against the whole build list: each pattern is made once per process (they are safe to share).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Regex> s_expressions = new();

    private static Regex Expression(string pattern) => s_expressions.GetOrAdd(pattern, static p => new Regex(p, RegexOptions.CultureInvariant));

    private static int ParseLevelIndex(Regex indexExpression, BuildListEntry entry)
    {
        var digits = indexExpression.Match(entry.Name).Value;
        if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return index;
        throw new FormatException($"Level scene '{entry.Name}' (build index {entry.BuildIndex}, '{entry.Path}') ends in '{digits}', which is not a level index from 0 to {int.MaxValue}.");
    }
}
