using System.Text.Json.Nodes;
using static Brevalon.App.Levels.LevelJson;

namespace Brevalon.App.Levels;

/// <summary>Where a room is built: the level's route along Z and where its sofa stands.</summary>
/// <param name="FirstZ">Z of the first chair.</param>
/// <param name="Lo">Near end of the floor (behind the first chair).</param>
/// <param name="Hi">Far end of the floor (behind the sofa).</param>
/// <param name="Left">Smallest X of the chairs and the sofa.</param>
/// <param name="Right">Largest X of the chairs and the sofa.</param>
/// <param name="SofaX">X of the sofa.</param>
/// <param name="SofaZ">Z of the sofa.</param>
public readonly record struct RoomSpan(double FirstZ, double Lo, double Hi, double Left, double Right, double SofaX, double SofaZ)
{
    public double Length => Hi - Lo;

    /// <summary>Length of a side wall (it reaches 10 behind the first chair and 10 past the back wall's line).</summary>
    public double WallLength => Hi - FirstZ + 20;

    public double WallMidZ => (FirstZ + Hi) / 2;
}

/// <summary>
/// The rooms a level can be set in (the description's <c>room</c>): the floor under the route, the walls,
/// the props along them, the light and the sky. Everything a room adds is scenery: meshes and prefabs
/// without colliders, kept to the walls (|x| of 8 and more, where no throw flies), so a room never blocks
/// or changes a throw. The living room is the rooms' first look and every level's default.
/// </summary>
public static class LevelRooms
{
    public const string Default = "livingroom";

    public static readonly string[] Names = [Default, "kitchen", "garden", "office"];

    /// <summary>Inner face of the side walls.</summary>
    private const double WallX = 13.8;

    /// <summary>What covers the floor of a room (the floor's collider and fail detector are the generator's).</summary>
    public static JsonArray Floor(string room, RoomSpan s) => room switch
    {
        "kitchen" => FloorNode(
            // Terracotta with pale grout: the white line of an aim that lands nowhere stays readable on it.
            Mesh("Tiles", "Box", Vec(0, 0, 0), Vec(80, 1, s.Length), "#C4916E"),
            Grout(s, 2.0, "#F2E6D8")),
        "garden" => FloorNode(
            Mesh("Grass", "Box", Vec(0, 0, 0), Vec(80, 1, s.Length), "#7DB35A"),
            Mesh("Path", "Box", Vec(R((s.Left + s.Right) / 2), 0.51, 0), Vec(Math.Max(5, R(s.Right - s.Left + 3.5)), 0.02, s.Length - 10), "#A8967A")),
        "office" => FloorNode(
            Mesh("Carpet", "Box", Vec(0, 0, 0), Vec(80, 1, s.Length), "#8C96A0"),
            Mesh("Runner", "Box", Vec(R((s.Left + s.Right) / 2), 0.51, 0), Vec(Math.Max(6, R(s.Right - s.Left + 4.5)), 0.02, s.Length - 10), "#3D5A80")),
        _ => FloorNode(
            Mesh("Boards", "Box", Vec(0, 0, 0), Vec(80, 1, s.Length), "#D9B38C"),
            // The rug runs under the chairs and the sofa, wide enough for levels whose chairs zig-zag far to the sides.
            Mesh("Rug", "Box", Vec(R((s.Left + s.Right) / 2), 0.51, 0), Vec(Math.Max(6, R(s.Right - s.Left + 4.5)), 0.02, s.Length - 10), "#B56576")),
    };

    private static JsonArray FloorNode(params JsonNode[] children) => new(children);

    /// <summary>Thin grout lines over the floor between the walls, <paramref name="tile"/> apart, that make it a tiled floor.</summary>
    private static JsonObject Grout(RoomSpan s, double tile, string color)
    {
        var lines = new JsonArray();
        int n = 0;
        for (double x = -WallX + tile; x < WallX; x += tile)
            lines.Add(Mesh($"Along{++n}", "Box", Vec(R(x), 0.505, 0), Vec(0.06, 0.012, s.Length), color));
        n = 0;
        for (double z = s.Lo + tile; z < s.Hi; z += tile)
            lines.Add(Mesh($"Across{++n}", "Box", Vec(0, 0.505, R(z - (s.Lo + s.Hi) / 2)), Vec(2 * WallX, 0.012, 0.06), color));
        return new JsonObject { ["name"] = "Grout", ["children"] = lines };
    }

    public static JsonObject Room(string room, RoomSpan s)
    {
        var children = room switch
        {
            "kitchen" => Kitchen(s),
            "garden" => Garden(s),
            "office" => Office(s),
            _ => LivingRoom(s),
        };
        return new JsonObject { ["name"] = "Room", ["children"] = children };
    }

    private static JsonArray Walls(RoomSpan s, string color) => new(
        Mesh("WallL", "Box", Vec(14, 2.5, s.WallMidZ), Vec(0.4, 5, s.WallLength), color),
        Mesh("WallR", "Box", Vec(-14, 2.5, s.WallMidZ), Vec(0.4, 5, s.WallLength), color),
        Mesh("WallBack", "Box", Vec(0, 2.5, s.Hi + 1), Vec(28, 5, 0.4), color));

    private static JsonArray LivingRoom(RoomSpan s)
    {
        var c = Walls(s, "#E8D5B7");
        c.Add(Mesh("Table", "Box", Vec(s.SofaX - 3.2, 0.4, s.SofaZ), Vec(1.2, 0.8, 1.2), "#8A5A3B"));
        c.Add(Mesh("Lamp", "Cylinder", Vec(s.SofaX + 3.2, 0.9, s.SofaZ - 0.3), Vec(0.25, 0.9, 0.25), "#6D597A"));
        c.Add(Mesh("Shade", "Cylinder", Vec(s.SofaX + 3.2, 1.9, s.SofaZ - 0.3), Vec(0.7, 0.25, 0.7), "#FFE8A3"));
        return c;
    }

    /// <summary>Z positions from behind the first chair to before the back wall, <paramref name="step"/> apart, starting <paramref name="offset"/> in.</summary>
    private static IEnumerable<(int Index, double Z)> AlongWalls(RoomSpan s, double step, double offset, double endMargin = 4)
    {
        int i = 0;
        for (double z = s.FirstZ - 8 + offset; z < s.Hi - endMargin; z += step) yield return (i++, R(z));
    }

    /// <summary>A prop against a side wall: at +X facing -X as authored, or at -X turned round.</summary>
    private static JsonObject AtWall(string prefab, string name, int side, double inset, double y, double z) => new()
    {
        ["prefab"] = prefab, ["name"] = name,
        ["position"] = Vec(side * (WallX - inset), y, z),
        ["rotation"] = Vec(0, side > 0 ? 0 : 180, 0),
    };

    private static JsonArray Kitchen(RoomSpan s)
    {
        var c = Walls(s, "#CFE3D4");
        c.Add(Mesh("SplashL", "Box", Vec(WallX - 0.02, 2.4, s.WallMidZ), Vec(0.04, 1.1, s.WallLength), "#F7F7F2"));
        c.Add(Mesh("SplashR", "Box", Vec(-WallX + 0.02, 2.4, s.WallMidZ), Vec(0.04, 1.1, s.WallLength), "#F7F7F2"));
        var props = new JsonArray();
        foreach (int side in new[] { 1, -1 })
        {
            var w = side > 0 ? "L" : "R";
            // Runs of two counters and a fridge, 12 apart; stools in front of the counters and a rail of pans above them.
            foreach (var (i, z) in AlongWalls(s, 12, side > 0 ? 0 : 6))
            {
                props.Add(AtWall("KitchenCounter", $"Counter{w}{2 * i + 1}", side, 0.6, 0, z));
                props.Add(AtWall("KitchenCounter", $"Counter{w}{2 * i + 2}", side, 0.6, 0, R(z + 3.05)));
                props.Add(AtWall("Fridge", $"Fridge{w}{i + 1}", side, 0.65, 0, R(z + 5.5)));
                props.Add(AtWall("Stool", $"Stool{w}{2 * i + 1}", side, 2.1, 0, R(z - 0.6)));
                props.Add(AtWall("Stool", $"Stool{w}{2 * i + 2}", side, 2.1, 0, R(z + 2.4)));
                props.Add(AtWall("HangingPans", $"Pans{w}{i + 1}", side, 2.6, 4.9, R(z + 1.5)));
            }
        }
        c.Add(new JsonObject { ["name"] = "Props", ["children"] = props });
        c.Add(Mesh("Table", "Box", Vec(s.SofaX - 3.2, 0.4, s.SofaZ), Vec(1.2, 0.8, 1.2), "#D8C3A5"));
        c.Add(Mesh("Lamp", "Cylinder", Vec(s.SofaX + 3.2, 0.9, s.SofaZ - 0.3), Vec(0.25, 0.9, 0.25), "#A7ADB3"));
        c.Add(Mesh("Shade", "Cylinder", Vec(s.SofaX + 3.2, 1.9, s.SofaZ - 0.3), Vec(0.7, 0.25, 0.7), "#F2C14E"));
        return c;
    }

    private static JsonArray Garden(RoomSpan s)
    {
        // Hedges for side walls and a picket fence across the back.
        var c = new JsonArray(
            new JsonObject { ["prefab"] = "Hedge", ["name"] = "WallL", ["position"] = Vec(14, 0, s.WallMidZ), ["scale"] = Vec(1, 1, R(s.WallLength / 4)) },
            new JsonObject { ["prefab"] = "Hedge", ["name"] = "WallR", ["position"] = Vec(-14, 0, s.WallMidZ), ["scale"] = Vec(1, 1, R(s.WallLength / 4)) });
        var fence = new JsonArray();
        for (int i = 0; i < 7; i++) fence.Add(new JsonObject { ["prefab"] = "GardenFence", ["name"] = $"Fence{i + 1}", ["position"] = Vec(-12 + 4 * i, 0, 0) });
        c.Add(new JsonObject { ["name"] = "WallBack", ["position"] = Vec(0, 0, s.Hi + 1), ["children"] = fence });
        var props = new JsonArray();
        foreach (int side in new[] { 1, -1 })
        {
            var w = side > 0 ? "L" : "R";
            foreach (var (i, z) in AlongWalls(s, 20, side > 0 ? 2 : 12))
                props.Add(new JsonObject { ["prefab"] = "GardenTree", ["name"] = $"Tree{w}{i + 1}", ["position"] = Vec(side * 10.8, 0, z) });
            foreach (var (i, z) in AlongWalls(s, 20, side > 0 ? 12 : 2, endMargin: 6))
                props.Add(new JsonObject { ["prefab"] = "GardenTree", ["name"] = $"FarTree{w}{i + 1}", ["position"] = Vec(side * 18, 0, z), ["scale"] = Vec(1.3, 1.4, 1.3) });
            foreach (var (i, z) in AlongWalls(s, 10, 5))
                props.Add(new JsonObject { ["prefab"] = "FlowerPot", ["name"] = $"Pot{w}{i + 1}", ["position"] = Vec(side * 8.5, 0, z) });
        }
        c.Add(new JsonObject { ["name"] = "Props", ["children"] = props });
        var sky = new JsonArray();
        foreach (var (i, z) in AlongWalls(s, 30, 10, endMargin: -40))
            sky.Add(new JsonObject { ["prefab"] = "Cloud", ["name"] = $"Cloud{i + 1}", ["position"] = Vec(i % 2 == 0 ? -16 : 18, 26 + 3 * (i % 3), R(z + 20)) });
        c.Add(new JsonObject { ["name"] = "Sky", ["children"] = sky });
        c.Add(Mesh("Table", "Box", Vec(s.SofaX - 3.2, 0.4, s.SofaZ), Vec(1.2, 0.8, 1.2), "#B07D48"));
        c.Add(Mesh("Lamp", "Cylinder", Vec(s.SofaX + 3.2, 0.9, s.SofaZ - 0.3), Vec(0.15, 0.9, 0.15), "#3A3F45"));
        c.Add(Mesh("Shade", "Sphere", Vec(s.SofaX + 3.2, 1.95, s.SofaZ - 0.3), Vec(0.5, 0.5, 0.5), "#FFE8A3"));
        return c;
    }

    private static JsonArray Office(RoomSpan s)
    {
        var c = Walls(s, "#DCE3EA");
        c.Add(Mesh("SkirtL", "Box", Vec(WallX - 0.02, 0.15, s.WallMidZ), Vec(0.04, 0.3, s.WallLength), "#5A5F66"));
        c.Add(Mesh("SkirtR", "Box", Vec(-WallX + 0.02, 0.15, s.WallMidZ), Vec(0.04, 0.3, s.WallLength), "#5A5F66"));
        var props = new JsonArray();
        foreach (int side in new[] { 1, -1 })
        {
            var w = side > 0 ? "L" : "R";
            foreach (var (i, z) in AlongWalls(s, 8, side > 0 ? 0 : 4))
                props.Add(AtWall("OfficeDesk", $"Desk{w}{i + 1}", side, 0.8, 0, z));
            foreach (var (i, z) in AlongWalls(s, 24, side > 0 ? 4 : 16))
                props.Add(AtWall("Whiteboard", $"Board{w}{i + 1}", side, 0.05, 0, z));
            foreach (var (i, z) in AlongWalls(s, 24, side > 0 ? 16 : 4))
                props.Add(AtWall("WaterCooler", $"Cooler{w}{i + 1}", side, 0.4, 0, z));
            foreach (var (i, z) in AlongWalls(s, 8, 2))
                props.Add(new JsonObject { ["prefab"] = "CeilingLight", ["name"] = $"Light{w}{i + 1}", ["position"] = Vec(side * 10.5, 6, z) });
        }
        c.Add(new JsonObject { ["name"] = "Props", ["children"] = props });
        c.Add(Mesh("Table", "Box", Vec(s.SofaX - 3.2, 0.4, s.SofaZ), Vec(1.2, 0.8, 1.2), "#C9B08A"));
        c.Add(Mesh("Lamp", "Cylinder", Vec(s.SofaX + 3.2, 0.9, s.SofaZ - 0.3), Vec(0.25, 0.9, 0.25), "#5A5F66"));
        c.Add(Mesh("Shade", "Cylinder", Vec(s.SofaX + 3.2, 1.9, s.SofaZ - 0.3), Vec(0.7, 0.25, 0.7), "#FFFDF0"));
        return c;
    }

    /// <summary>The rig's light and sky for a room, as overrides of the level rig (none for the living room, which is the rig's own).</summary>
    public static IEnumerable<JsonObject> RigOverrides(string room)
    {
        var look = room switch
        {
            // rotation of the light, its colour and strength, sky and ground ambient, sky colour, fog
            "kitchen" => (Rot: Vec(58, 20, 0), Color: "#F2F6FF", Intensity: 0.95, Sky: "#B8C8D8", Ground: "#8A8272", Background: "#E4ECEE", Fog: 0.012),
            "garden" => (Rot: Vec(42, -40, 0), Color: "#FFF1D0", Intensity: 1.1, Sky: "#9CC3EE", Ground: "#5F7A45", Background: "#8EC5F0", Fog: 0.006),
            "office" => (Rot: Vec(70, 0, 0), Color: "#F4F7FF", Intensity: 0.9, Sky: "#C4CCD8", Ground: "#7C8088", Background: "#D9DEE4", Fog: 0.014),
            _ => default,
        };
        if (look.Color is null) yield break;
        yield return new JsonObject
        {
            ["path"] = "Light", ["rotation"] = look.Rot,
            ["components"] = new JsonArray(Component("DirectionalLight", new JsonObject
            {
                ["color"] = look.Color, ["intensity"] = look.Intensity, ["skyAmbient"] = look.Sky, ["groundAmbient"] = look.Ground,
            })),
        };
        yield return new JsonObject
        {
            ["path"] = "Main Camera",
            ["components"] = new JsonArray(Component("Camera", new JsonObject { ["backgroundColor"] = look.Background, ["fogDensity"] = look.Fog })),
        };
    }

    /// <summary>The decoration that turns over the middle of the route: a ceiling fan indoors, a pinwheel by the hedge in the garden.</summary>
    public static JsonObject Turning(string room, double midX, double midZ) => room == "garden"
        ? new JsonObject { ["prefab"] = "Pinwheel", ["name"] = "Fan", ["position"] = Vec(midX <= 0 ? 11.5 : -11.5, 0, midZ + 5) }
        : new JsonObject { ["prefab"] = "CeilingFan", ["name"] = "Fan", ["position"] = Vec(midX - 3, 6.5, midZ + 5) };
}

/// <summary>Small builders of the generated JSON, shared by the level tool's parts.</summary>
internal static class LevelJson
{
    public static JsonArray Vec(double x, double y, double z) => new(x, y, z);

    public static JsonArray Vec(Vector3d v) => new(v.X, v.Y, v.Z);

    public static double R(double v) => Math.Round(v, 3);

    public static JsonObject Component(string type, JsonObject fields) => new() { ["type"] = type, ["fields"] = fields };

    public static JsonObject Mesh(string name, string primitive, JsonArray position, JsonArray scale, string color) => new()
    {
        ["name"] = name, ["position"] = position, ["scale"] = scale,
        ["components"] = new JsonArray(Component("MeshRenderer", new JsonObject { ["primitive"] = primitive, ["color"] = color })),
    };
}
