using System.Text.Json.Nodes;
using Brevalon.Engine;
using static Brevalon.App.Levels.LevelJson;

namespace Brevalon.App.Levels;

/// <summary>
/// Turns a <see cref="LevelDescription"/> into the level's generated prefab: the shared rig (placed once,
/// with the finish camera moved to this level's sofa), the room fitted around the route, the chairs, the
/// sofa, the player, snacks along each throw's arc, the finish reveal, and the figures, scenery and
/// decorations the description asks for.
/// </summary>
public sealed class LevelGenerator(ThrowGeometry geometry)
{
    private static readonly string[] s_snackKinds = ["Pizza", "Cola", "Popcorn", "Remote"];

    /// <summary>Where along a throw (horizontally) its snacks hang, by how many it carries.</summary>
    private static readonly double[][] s_snackFractions = [[], [0.5], [0.35, 0.65], [0.28, 0.5, 0.72]];

    /// <summary>Where the snacks of a throw hang when they are turned off its line: later, where the turned line is furthest from the straight one.</summary>
    private static readonly double[][] s_turnedSnackFractions = [[], [0.75], [0.65, 0.85], [0.55, 0.7, 0.85]];

    /// <summary>How far the chair rotator's tween takes it per unit of its authored turn.</summary>
    private const double TurnSpeed = 0.5;

    /// <summary>Throws aimed more than this many degrees off straight need a seat of at least <see cref="SteepSeat"/> (measured with the throw sweep).</summary>
    private const double SteepAim = 12, SteepSeat = 0.85;

    /// <summary>Height of a walking figure's middle, and of the top of its head (the figure prefab's capsule is 1.7 tall).</summary>
    private const double FigureY = 0.87, FigureTop = FigureY + 0.85;

    /// <summary>Widest aim a chair can be asked for (its rotation limit is 30 degrees).</summary>
    private const double AimLimit = 29;

    public JsonObject Generate(LevelDescription level)
    {
        var chairs = level.Chairs;
        var sofa = (X: level.SofaX, Y: ThrowGeometry.SofaHeight, Z: level.SofaZ);
        var landings = chairs.Select(c => geometry.LandingPoint(c.X, c.Z)).ToList();
        var targets = landings.Skip(1).Append(sofa).ToList();

        var tilts = new double[chairs.Count];
        var arcs = new Arc[chairs.Count];
        var snackArcs = new Arc[chairs.Count];
        for (int i = 0; i < chairs.Count; i++)
        {
            var c = chairs[i];
            var aim = ThrowGeometry.Aim(c.X, c.Z, targets[i]);
            if (Math.Abs(aim) > AimLimit)
                throw new ContentException(level.File, null, $"chairs[{i}]", $"the throw to the {(i + 1 < chairs.Count ? $"next chair" : "sofa")} needs an aim of {aim:0.0} degrees, beyond the chair's limit of {AimLimit}; move it closer in line");
            tilts[i] = c.Tilt ?? geometry.SolveTilt(c.X, c.Z, targets[i])
                ?? throw new ContentException(level.File, null, $"chairs[{i}]", $"no throw at power {geometry.Power} reaches the {(i + 1 < chairs.Count ? "next chair" : "sofa")}; move it closer");
            arcs[i] = geometry.ArcTo(c.X, c.Z, targets[i], tilts[i]);
            if (c.Slide is { Axis: "x" } slide)
            {
                foreach (double end in new[] { -slide.Distance / 2, slide.Distance / 2 })
                {
                    var endAim = ThrowGeometry.Aim(c.X + end, c.Z, targets[i]);
                    if (Math.Abs(endAim) > AimLimit)
                        throw new ContentException(level.File, null, $"chairs[{i}].slide", $"at the end of its slide ({c.X + end:0.##}) the throw needs an aim of {endAim:0.0} degrees, beyond the chair's limit of {AimLimit}; slide less far or stand the chair more in line");
                }
            }
            if (c.SnackHeading != 0 && Math.Abs(aim + c.SnackHeading) > AimLimit)
                throw new ContentException(level.File, null, $"chairs[{i}].snackHeading", $"the snacks' line needs an aim of {aim + c.SnackHeading:0.0} degrees, beyond the chair's limit of {AimLimit}");
            snackArcs[i] = c.SnackHeading == 0 ? arcs[i] : geometry.ArcTurned(c.X, c.Z, targets[i], tilts[i], c.SnackHeading);
        }

        var seats = new SeatPlan?[chairs.Count];
        for (int i = 0; i < chairs.Count; i++)
        {
            if (chairs[i].Seat >= 1) continue;
            if (i == 0) throw new ContentException(level.File, null, "chairs[0].seat", "the first chair takes the character dropped into it, not a throw: its seat keeps its size");
            var f = new SeatFit(geometry).Fit(chairs[i - 1].X, chairs[i - 1].Z, tilts[i - 1], chairs[i].X, chairs[i].Z, chairs[i].Seat);
            if (Math.Abs(f.Aim) > SteepAim && chairs[i].Seat < SteepSeat)
                throw new ContentException(level.File, null, $"chairs[{i}].seat", $"the throw into this chair comes {Math.Abs(f.Aim):0.0} degrees off straight; beyond {SteepAim} degrees a seat smaller than {SteepSeat} misses on green lines at the outer edge (the arm takes the body first): make it {SteepSeat} or more, or stand the chair more in line");
            seats[i] = new SeatPlan(f.X, f.Y, f.Z, f.CatchRadius, chairs[i].Seat);
        }

        var children = new JsonArray
        {
            Rig(level),
            Floor(level),
            LevelRooms.Room(level.Room, Span(level)),
            new JsonObject { ["name"] = "Chairs", ["children"] = new JsonArray(chairs.Select((c, i) => (JsonNode)Chair(level, c, i, tilts[i], seats[i], i + 1 < chairs.Count ? seats[i + 1] : null)).ToArray()) },
            new JsonObject
            {
                ["prefab"] = "Sofa", ["name"] = "Sofa", ["position"] = Vec(sofa.X, sofa.Y, sofa.Z),
                ["children"] = new JsonArray(new JsonObject { ["prefab"] = "Celebration", ["position"] = Vec(0, 0.4, 0) }),
            },
            Player(landings[0]),
            Snacks(level, snackArcs),
            new JsonObject { ["prefab"] = "FinishReveal", ["position"] = Vec(sofa.X + RevealShift.X, sofa.Y + RevealShift.Y, sofa.Z + RevealShift.Z) },
            new JsonObject
            {
                ["name"] = "Finish",
                ["components"] = new JsonArray(
                    Component("PlayerFinishSystem", new JsonObject
                    {
                        ["finishedPlayerPose"] = Ref("Player/NapPose"),
                        ["playerNormalPose"] = Ref("Player/Model"),
                        ["changePuffParticle"] = Ref("Player/NapPuff", "ParticleEffect"),
                    }),
                    new JsonObject { ["type"] = "ObjectFallDownSpawner" }),
            },
        };
        if (level.Figures is not null || level.Scenery.Count > 0) children.Add(Obstacles(level, arcs));
        if (level.Decor) children.Add(Decor(level));
        return new JsonObject { ["name"] = level.Name, ["children"] = children };
    }

    /// <summary>The finish reveal's root stands this far from the sofa (in front and below), so that the finish camera frames the sofa above the end-screen card.</summary>
    private static readonly (double X, double Y, double Z) RevealShift = (0, -0.5, 2.0);

    private static JsonObject Rig(LevelDescription level)
    {
        var overrides = new JsonArray(new JsonObject { ["path"] = "Cameras/FinishCam", ["position"] = Vec(level.SofaX + 2.5, 3.2, level.SofaZ - 6) });
        foreach (var o in LevelRooms.RigOverrides(level.Room)) overrides.Add(o);
        return new JsonObject { ["prefab"] = "LevelRig", ["overrides"] = overrides };
    }

    private static RoomSpan Span(LevelDescription level)
    {
        double firstZ = level.Chairs[0].Z;
        var xs = level.Chairs.Select(c => c.X).Append(level.SofaX).ToList();
        return new RoomSpan(firstZ, firstZ - 15, level.SofaZ + 8, xs.Min(), xs.Max(), level.SofaX, level.SofaZ);
    }

    private static JsonObject Floor(LevelDescription level)
    {
        var span = Span(level);
        var floor = new JsonObject
        {
            ["name"] = "Floor", ["position"] = Vec(0, -0.5, (span.Lo + span.Hi) / 2),
            ["components"] = new JsonArray(Component("BoxCollider", new JsonObject { ["size"] = Vec(80, 1, span.Length) }), new JsonObject { ["type"] = "FailDetector" }),
        };
        floor["children"] = LevelRooms.Floor(level.Room, span);
        return floor;
    }

    /// <summary>A narrower seat: the chair's target point (chair frame), its catch radius, and its size.</summary>
    private sealed record SeatPlan(double X, double Y, double Z, double CatchRadius, double Size);

    private JsonObject Chair(LevelDescription level, ChairPlan c, int i, double tilt, SeatPlan? seat, SeatPlan? next)
    {
        double countdown = c.Countdown ?? level.Countdown;
        var chair = new JsonObject { ["prefab"] = "Chair", ["name"] = $"Chair{i + 1}", ["position"] = Vec(c.X, 0, c.Z) };
        var components = new JsonArray();
        if (c.TurnTo is { } turn)
            components.Add(Component("ChairRotator", new JsonObject { ["rotatespeed"] = TurnSpeed, ["finalRotation"] = Vec(0, turn / TurnSpeed, 0) }));
        if (c.Slide is not null || c.Sway is not null)
        {
            var motion = new JsonObject();
            if (c.Slide is { } slide)
            {
                motion["slideAxis"] = slide.Axis == "x" ? "X" : "Z";
                motion["slideDistance"] = slide.Distance;
                motion["slidePeriod"] = slide.Period;
            }
            if (c.Sway is { } sway)
            {
                motion["swayAngle"] = sway.Angle;
                motion["swayPeriod"] = sway.Period;
            }
            components.Add(Component("ChairSway", motion));
        }
        // The snacks of this chair's throw hang off its line: say so, for whoever aims through them.
        if (c.SnackHeading != 0) components.Add(Component("SnackLine", new JsonObject { ["degrees"] = c.SnackHeading }));
        if (components.Count > 0) chair["components"] = components;
        chair["overrides"] = new JsonArray(
            new JsonObject { ["path"] = "ShotPoint", ["rotation"] = Vec(tilt, 0, 0) },
            new JsonObject
            {
                ["path"] = "Countdown",
                ["components"] = new JsonArray(Component("CountDownTimer", new JsonObject { ["totalTime"] = countdown, ["colorLerpVal"] = Math.Round(1.0 / countdown, 4) })),
            });
        if (next is not null)
        {
            // A chair throwing into a narrower seat turns slower, in proportion to the seat, so that a full drag
            // stays about as long on the green band as it does for a full seat (validate's "green band" check).
            ((JsonArray)chair["overrides"]!).Add(new JsonObject { ["path"] = "", ["components"] = new JsonArray(Component("ChairController", new JsonObject { ["rotationSpeed"] = R(geometry.TurnSpeed * next.Size) })) });
        }
        if (seat is not null)
        {
            // The projector's target point moves with the catch, so that the green band is the band the catch takes.
            var overrides = (JsonArray)chair["overrides"]!;
            double k = seat.Size;
            overrides.Add(new JsonObject { ["path"] = "", ["components"] = new JsonArray(Component("SphereCollider", new JsonObject { ["center"] = Vec(seat.X, seat.Y, seat.Z) })) });
            overrides.Add(new JsonObject
            {
                ["path"] = "Cushion/Seat",
                ["components"] = new JsonArray(
                    Component("SphereCollider", new JsonObject { ["radius"] = seat.CatchRadius }),
                    Component("KorSphereGizmosDrawer", new JsonObject { ["_radius"] = seat.CatchRadius })),
            });
            overrides.Add(new JsonObject { ["path"] = "Cushion", ["components"] = new JsonArray(Component("BoxCollider", new JsonObject { ["size"] = Vec(R(1.3 * k), 0.1, R(1.3 * k)) })) });
            overrides.Add(new JsonObject { ["path"] = "Cushion/CushionMesh", ["scale"] = Vec(R(1.25 * k), 0.14, R(1.25 * k)) });
        }
        return chair;
    }

    private static JsonObject Player((double X, double Y, double Z) firstLanding) => new()
    {
        // Dropped over the first cushion's back half, like a throw's landing.
        ["prefab"] = "Player", ["name"] = "Player", ["position"] = Vec(Math.Round(firstLanding.X, 3), Math.Round(firstLanding.Y + 2.5, 3), Math.Round(firstLanding.Z, 3)),
        ["components"] = new JsonArray(Component("PlayerItemCollector", new JsonObject { ["ItemCollectedParticle"] = new JsonObject { ["prefab"] = "SnackPickup" } })),
        ["children"] = new JsonArray(new JsonObject { ["prefab"] = "NapPose", ["name"] = "NapPose" }, new JsonObject { ["prefab"] = "NapPuff", ["name"] = "NapPuff" }),
    };

    private JsonObject Snacks(LevelDescription level, Arc[] arcs)
    {
        var counts = new int[s_snackKinds.Length];
        var children = new JsonArray();
        int n = 0;
        for (int i = 0; i < arcs.Length; i++)
        {
            var arc = arcs[i];
            var fractions = level.Chairs[i].SnackHeading == 0 ? s_snackFractions : s_turnedSnackFractions;
            foreach (var f in fractions[level.SnacksPerThrow])
            {
                int k = n++ % s_snackKinds.Length;
                var kind = s_snackKinds[k];
                children.Add(new JsonObject { ["prefab"] = kind, ["name"] = $"{kind}{++counts[k]}", ["position"] = Vec(geometry.PointOn(arc, f)) });
            }
        }
        return new JsonObject { ["name"] = "Snacks", ["children"] = children };
    }

    private JsonObject Obstacles(LevelDescription level, Arc[] arcs)
    {
        var children = new JsonArray();
        if (level.Figures is { } figures)
        {
            foreach (var t in figures.Throws.Distinct().Order())
            {
                var arc = arcs[t - 1];
                var mid = geometry.PointOn(arc, figures.At);
                var name = $"Figure{t}";
                double half = figures.HalfBeat;
                var figureParts = new JsonArray(Component("NPCWalkSystem", new JsonObject { ["walkSpeed"] = figures.Speed }));
                double jumpAt = 0.45;
                JsonObject? leapPart = null;
                if (figures.Jump)
                {
                    // High enough that the figure's head reaches the middle of the flying body, timed so that the
                    // top of the leap comes as the character passes over.
                    double leap = Math.Round(Math.Max(0.3, mid.Y - FigureTop), 3);
                    leapPart = Component("FigureLeap", new JsonObject { ["height"] = leap });
                    double rise = Math.Sqrt(2 * leap / geometry.Gravity);
                    double vh = geometry.Power * Math.Cos(arc.ElevationDegrees * Math.PI / 180);
                    jumpAt = Math.Max(0.05, figures.At - rise * vh / arc.Distance);
                }
                var figure = new JsonObject
                {
                    ["prefab"] = "WalkingFigure", ["name"] = name, ["position"] = Vec(Math.Round(mid.X + half / 3, 3), FigureY, mid.Z),
                    ["overrides"] = new JsonArray(new JsonObject { ["path"] = "", ["components"] = figureParts }),
                };
                if (leapPart is not null) figure["components"] = new JsonArray(leapPart);
                children.Add(figure);
                children.Add(new JsonObject { ["prefab"] = "FigureBound", ["name"] = $"{name}BoundL", ["position"] = Vec(Math.Round(mid.X - half, 3), 0, mid.Z) });
                children.Add(new JsonObject { ["prefab"] = "FigureBound", ["name"] = $"{name}BoundR", ["position"] = Vec(Math.Round(mid.X + half, 3), 0, mid.Z) });
                children.Add(new JsonObject
                {
                    ["prefab"] = "JumpVolume", ["name"] = $"{name}Jump", ["position"] = Vec(geometry.PointOn(arc, jumpAt)),
                    ["overrides"] = new JsonArray(new JsonObject { ["path"] = "", ["components"] = new JsonArray(Component("NPCJumpSys", new JsonObject { ["mainObject"] = Ref($"Obstacles/{name}") })) }),
                });
            }
        }
        // Scenery in the way: before a chair, beside the line of the view.
        foreach (var s in level.Scenery.OrderBy(s => s.Chair))
        {
            var c = level.Chairs[s.Chair - 1];
            double side = c.X <= 0 ? 1.6 : -1.6;
            bool shelf = s.Kind == "Bookshelf";
            children.Add(new JsonObject
            {
                ["prefab"] = s.Kind, ["name"] = $"{s.Kind}{s.Chair}", ["position"] = Vec(c.X + side, shelf ? 1.6 : 1.5, c.Z - 3.2),
                ["scale"] = shelf ? Vec(0.6, 3.2, 1.4) : Vec(0.9, 1.5, 0.9),
            });
        }
        return new JsonObject { ["name"] = "Obstacles", ["children"] = children };
    }

    private static JsonObject Decor(LevelDescription level)
    {
        var mid = level.Chairs[level.Chairs.Count / 2];
        return new JsonObject
        {
            ["name"] = "Decor",
            ["children"] = new JsonArray(
                LevelRooms.Turning(level.Room, mid.X, mid.Z),
                new JsonObject { ["prefab"] = "SnackSign", ["name"] = "Sign", ["position"] = Vec(level.SofaX + 5.5, 0, level.SofaZ - 2) }),
        };
    }

    // ----- small builders -----

    private static JsonObject Ref(string path, string? component = null)
    {
        var r = new JsonObject { ["ref"] = path };
        if (component is not null) r["component"] = component;
        return r;
    }
}
