using System.Text.Json.Nodes;
using Brevalon.Engine;

namespace Brevalon.App.Levels;

/// <summary>One chair of a level description: where it stands on the floor and how it throws.</summary>
/// <param name="X">Floor position across the room (world X).</param>
/// <param name="Z">Floor position along the room (world Z, the route runs toward +Z).</param>
/// <param name="TurnTo">Heading in degrees the chair turns to when the character lands in it; null: it does not turn.</param>
/// <param name="Tilt">Tilt of the throw in degrees from straight up; null: the tool solves it so that the throw lands on the next seat.</param>
/// <param name="Countdown">Seconds before the chair throws by itself; null: the level's countdown.</param>
/// <param name="Seat">Size of the seat against the chair prefab's (1: as authored; 0.8: a catch of 0.8 times the radius and a cushion as much narrower, and a green band fitted to it).</param>
/// <param name="Slide">The chair slides to and fro while the character sits in it; null: it stands still.</param>
/// <param name="Sway">The chair's heading sways while the character sits in it; null: only the player turns it.</param>
/// <param name="SnackHeading">Degrees the snacks of this chair's throw are turned off its line (on the arc of a throw that many degrees to the side); 0: on the line.</param>
public sealed record ChairPlan(double X, double Z, double? TurnTo, double? Tilt, double? Countdown,
    double Seat = 1, SlidePlan? Slide = null, SwayPlan? Sway = null, double SnackHeading = 0);

/// <summary>A chair's slide: along world X or Z, <paramref name="Distance"/> end to end, once there and back every <paramref name="Period"/> seconds.</summary>
public sealed record SlidePlan(string Axis, double Distance, double Period);

/// <summary>A chair's sway: <paramref name="Angle"/> degrees each way, once there and back every <paramref name="Period"/> seconds.</summary>
public sealed record SwayPlan(double Angle, double Period);

/// <summary>
/// A walking figure's beat: under which throws figures pace, how fast, how far to each side, where along
/// the throw they cross it (<paramref name="At"/>, a share of its length), and whether they leap into the
/// flight when the character passes over their jump volume (<paramref name="Jump"/>).
/// </summary>
public sealed record FigurePlan(IReadOnlyList<int> Throws, double Speed, double HalfBeat, double At = 0.5, bool Jump = false);

/// <summary>A piece of scenery that turns see-through once passed, standing before a chair, beside the view.</summary>
public sealed record SceneryPlan(int Chair, string Kind);

/// <summary>
/// What a designer writes about a level (<c>content/levels/&lt;Level&gt;.level.json</c>): the chairs, the
/// sofa and which dressing it gets. The level tool computes everything else from it (snacks on the throws'
/// arcs, the room around the route, the finish, figures and scenery) with the game's own numbers.
/// </summary>
public sealed record LevelDescription(
    string Name,
    string File,
    double Countdown,
    IReadOnlyList<ChairPlan> Chairs,
    double SofaX,
    double SofaZ,
    int SnacksPerThrow,
    FigurePlan? Figures,
    IReadOnlyList<SceneryPlan> Scenery,
    bool Decor,
    string Room = LevelRooms.Default)
{
    public const string Extension = ".level.json";
    public const string Folder = "levels";

    public static readonly string[] Keys = ["countdown", "chairs", "sofa", "snacksPerThrow", "figures", "scenery", "decor", "room"];
    public static readonly string[] SceneryKinds = ["Bookshelf", "TallPlant"];
    public static readonly string[] ChairKeys = ["at", "turnTo", "tilt", "countdown", "seat", "slide", "sway", "snackHeading"];

    /// <summary>Reads a description file; every mistake is a <see cref="ContentException"/> naming the file and the key.</summary>
    public static LevelDescription Read(string fullPath, string display)
    {
        var name = Path.GetFileName(fullPath)[..^Extension.Length];
        return Parse(ContentJson.Read(fullPath, display), name, display);
    }

    public static LevelDescription Parse(JsonNode root, string name, string file)
    {
        if (root is not JsonObject o) throw new ContentException(file, null, null, "a level description is an object");
        foreach (var (key, _) in o)
        {
            if (Array.IndexOf(Keys, key) < 0) throw new ContentException(file, null, key, $"unknown key; a level description has {string.Join(", ", Keys)}");
        }
        double countdown = Number(o, "countdown", file, min: 0.5);
        if (o["chairs"] is not JsonArray chairsNode || chairsNode.Count == 0)
            throw new ContentException(file, null, "chairs", "expected a list of at least one chair, e.g. [{ \"at\": [0, 0] }, { \"at\": [0, 12] }]");
        var chairs = new List<ChairPlan>();
        for (int i = 0; i < chairsNode.Count; i++)
        {
            var where = $"chairs[{i}]";
            if (chairsNode[i] is not JsonObject c) throw new ContentException(file, null, where, "expected an object such as { \"at\": [0, 12] }");
            foreach (var (key, _) in c)
            {
                if (Array.IndexOf(ChairKeys, key) < 0)
                    throw new ContentException(file, null, $"{where}.{key}", $"unknown key; a chair has {string.Join(", ", ChairKeys)}");
            }
            var at = Pair(c["at"], file, $"{where}.at");
            chairs.Add(new ChairPlan(at.X, at.Z,
                Optional(c, "turnTo", file, where, -180, 180),
                Optional(c, "tilt", file, where, 1, 45),
                Optional(c, "countdown", file, where, 0.5, 60),
                Optional(c, "seat", file, where, 0.5, 1) ?? 1,
                ReadSlide(c["slide"], file, $"{where}.slide"),
                ReadSway(c["sway"], file, $"{where}.sway"),
                Optional(c, "snackHeading", file, where, -12, 12) ?? 0));
        }
        var sofa = Pair(o["sofa"], file, "sofa");
        int perThrow = o["snacksPerThrow"] is null ? 0 : (int)Number(o, "snacksPerThrow", file, min: 0, max: 3, whole: true);

        FigurePlan? figures = null;
        if (o["figures"] is JsonObject f)
        {
            foreach (var (key, _) in f)
            {
                if (key is not ("throws" or "speed" or "halfBeat" or "at" or "jump"))
                    throw new ContentException(file, null, $"figures.{key}", "unknown key; figures have throws, speed, halfBeat, at, jump");
            }
            if (f["throws"] is not JsonArray throwsNode) throw new ContentException(file, null, "figures.throws", "expected a list of throw numbers (1 is the throw from the first chair)");
            var throws = new List<int>();
            foreach (var t in throwsNode)
            {
                if (t is not JsonValue v || !v.TryGetValue(out double d) || d != Math.Floor(d) || d < 1 || d > chairs.Count)
                    throw new ContentException(file, null, "figures.throws", $"expected throw numbers from 1 to {chairs.Count}, found {t?.ToJsonString() ?? "null"}");
                throws.Add((int)d);
            }
            bool jump = false;
            if (f["jump"] is JsonValue jv && jv.TryGetValue(out bool jb)) jump = jb;
            else if (f["jump"] is not null) throw new ContentException(file, null, "figures.jump", "expected true or false");
            figures = new FigurePlan(throws, Number(f, "speed", file, "figures.speed", 0.1, 10), Number(f, "halfBeat", file, "figures.halfBeat", 0.5, 12),
                f["at"] is null ? 0.5 : Number(f, "at", file, "figures.at", 0.2, 0.9), jump);
        }
        else if (o["figures"] is not null) throw new ContentException(file, null, "figures", "expected an object { \"throws\": [2, 4], \"speed\": 1.2, \"halfBeat\": 3 }");

        var scenery = new List<SceneryPlan>();
        if (o["scenery"] is JsonArray sceneryNode)
        {
            for (int i = 0; i < sceneryNode.Count; i++)
            {
                var where = $"scenery[{i}]";
                if (sceneryNode[i] is not JsonObject s) throw new ContentException(file, null, where, "expected an object { \"chair\": 3, \"kind\": \"Bookshelf\" }");
                int chair = (int)Number(s, "chair", file, $"{where}.chair", 2, chairs.Count, whole: true);
                var kind = (s["kind"] as JsonValue)?.TryGetValue(out string? k) == true ? k : null;
                if (kind is null || Array.IndexOf(SceneryKinds, kind) < 0)
                    throw new ContentException(file, null, $"{where}.kind", $"expected one of {string.Join(", ", SceneryKinds)}");
                scenery.Add(new SceneryPlan(chair, kind));
            }
        }
        else if (o["scenery"] is not null) throw new ContentException(file, null, "scenery", "expected a list such as [{ \"chair\": 3, \"kind\": \"Bookshelf\" }]");

        bool decor = false;
        if (o["decor"] is JsonValue dv && dv.TryGetValue(out bool b)) decor = b;
        else if (o["decor"] is not null) throw new ContentException(file, null, "decor", "expected true or false");

        string room = LevelRooms.Default;
        if (o["room"] is JsonValue rv && rv.TryGetValue(out string? r) && Array.IndexOf(LevelRooms.Names, r) >= 0) room = r;
        else if (o["room"] is not null) throw new ContentException(file, null, "room", $"expected one of {string.Join(", ", LevelRooms.Names)}, found {o["room"]!.ToJsonString()}");

        return new LevelDescription(name, file, countdown, chairs, sofa.X, sofa.Z, perThrow, figures, scenery, decor, room);
    }

    private static SlidePlan? ReadSlide(JsonNode? node, string file, string where)
    {
        if (node is null) return null;
        if (node is not JsonObject o) throw new ContentException(file, null, where, "expected an object { \"axis\": \"x\", \"distance\": 2, \"period\": 3 }");
        foreach (var (key, _) in o)
        {
            if (key is not ("axis" or "distance" or "period")) throw new ContentException(file, null, $"{where}.{key}", "unknown key; a slide has axis, distance, period");
        }
        var axis = (o["axis"] as JsonValue)?.TryGetValue(out string? a) == true ? a : null;
        if (axis is not ("x" or "z")) throw new ContentException(file, null, $"{where}.axis", $"expected \"x\" or \"z\", found {o["axis"]?.ToJsonString() ?? "nothing"}");
        return new SlidePlan(axis, Number(o, "distance", file, $"{where}.distance", 0.1, 6), Number(o, "period", file, $"{where}.period", 0.5, 30));
    }

    private static SwayPlan? ReadSway(JsonNode? node, string file, string where)
    {
        if (node is null) return null;
        if (node is not JsonObject o) throw new ContentException(file, null, where, "expected an object { \"angle\": 10, \"period\": 3 }");
        foreach (var (key, _) in o)
        {
            if (key is not ("angle" or "period")) throw new ContentException(file, null, $"{where}.{key}", "unknown key; a sway has angle, period");
        }
        return new SwayPlan(Number(o, "angle", file, $"{where}.angle", 1, 25), Number(o, "period", file, $"{where}.period", 0.5, 30));
    }

    private static (double X, double Z) Pair(JsonNode? node, string file, string field)
    {
        if (node is JsonArray { Count: 2 } a && a[0] is JsonValue x && x.TryGetValue(out double dx) && a[1] is JsonValue z && z.TryGetValue(out double dz)
            && double.IsFinite(dx) && double.IsFinite(dz))
            return (dx, dz);
        throw new ContentException(file, null, field, $"expected a floor position [x, z], found {node?.ToJsonString() ?? "nothing"}");
    }

    private static double Number(JsonObject o, string key, string file, string? field = null, double min = double.MinValue, double max = double.MaxValue, bool whole = false)
    {
        field ??= key;
        if (o[key] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && d >= min && d <= max && (!whole || d == Math.Floor(d))) return d;
        var range = max == double.MaxValue ? $"of {min} or more" : $"from {min} to {max}";
        throw new ContentException(file, null, field, $"expected a {(whole ? "whole number" : "number")} {range}, found {o[key]?.ToJsonString() ?? "nothing"}");
    }

    private static double? Optional(JsonObject o, string key, string file, string where, double min, double max)
        => o[key] is null ? null : Number(o, key, file, $"{where}.{key}", min, max);
}
