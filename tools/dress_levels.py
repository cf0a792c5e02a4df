#!/usr/bin/env python3
"""Dresses the shipped level scenes with what happens on the way and at the sofa.

Writes the snack, pickup-effect, walking-figure and scenery prefabs, adds the later levels (Level5 to
Level8) to the build list, and puts into every level scene: snacks along each throw's arc, the finish at
the sofa (numbered snack models revealed one by one, the napping pose and its puff, the collected-snacks
win), a rug fitted under the route, and from Level3 on walking figures with their bounds and jump volumes, scenery that turns
see-through once passed, and spinning decorations.

It can be run again at any time (after the chairs of a level change, say): it first takes out what it
added before (the roots "Snacks", "FinishReveal", "Finish", "Obstacles", "Decor" and its additions to the
player), then adds them afresh from the chairs and the sofa it finds.

    python3 tools/dress_levels.py [content-folder]
"""
import copy
import json
import math
import os
import re
import sys

G = 9.81
ROOT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
ADDED_ROOTS = {"Snacks", "FinishReveal", "Finish", "Obstacles", "Decor"}
PLAYER_CHILDREN = {"NapPose", "NapPuff"}
SNACK_KINDS = ["Pizza", "Cola", "Popcorn", "Remote"]


def read(rel):
    text = open(os.path.join(ROOT, rel)).read()
    header = []
    lines = text.split("\n")
    while lines and lines[0].startswith("//"):
        header.append(lines.pop(0)[2:].strip())
    return json.loads("\n".join(lines)), "\n".join(header)


def write(rel, obj, header=None):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    text = json.dumps(obj, indent=2)
    if header:
        text = "// " + "\n// ".join(header.split("\n")) + "\n" + text
    open(path, "w").write(text + "\n")


def mesh(name, kind, pos, scale, color, rot=None, shader=None, shadows=True):
    fields = {"primitive": kind, "color": color}
    if shader:
        fields["shader"] = shader
    if not shadows:
        fields["castShadows"] = False
    o = {"name": name, "position": pos, "scale": scale, "components": [{"type": "MeshRenderer", "fields": fields}]}
    if rot:
        o["rotation"] = rot
    return o


def particle(name, pos, burst, color, end, speed, lifetime, size, seed, gravity=0.0, spread=80, duration=0.4):
    return {"name": name, "position": pos, "components": [{"type": "ParticleEffect", "fields": {
        "playOnAwake": False, "looping": False, "duration": duration, "burstCount": burst, "emissionRate": 0,
        "lifetime": lifetime, "speed": speed, "size": size, "gravity": gravity, "spreadAngle": spread,
        "startColor": color, "endColor": end, "randomSeed": seed}}]}


# ---------------- prefabs ----------------

def snack_models():
    """The look of each snack, built around the origin, about 0.7 across."""
    return {
        "Pizza": [
            mesh("Crust", "Cylinder", [0, 0, 0], [0.8, 0.05, 0.8], "#D9A45B"),
            mesh("Cheese", "Cylinder", [0, 0.04, 0], [0.7, 0.03, 0.7], "#F6C453"),
            mesh("Pepperoni1", "Cylinder", [0.15, 0.07, 0.12], [0.16, 0.02, 0.16], "#B8322A"),
            mesh("Pepperoni2", "Cylinder", [-0.17, 0.07, 0.05], [0.16, 0.02, 0.16], "#B8322A"),
            mesh("Pepperoni3", "Cylinder", [0.02, 0.07, -0.18], [0.16, 0.02, 0.16], "#B8322A"),
            mesh("Basil", "Sphere", [-0.05, 0.08, 0.2], [0.08, 0.03, 0.08], "#3F8F3A"),
        ],
        "Cola": [
            mesh("Can", "Cylinder", [0, 0, 0], [0.34, 0.28, 0.34], "#C8102E"),
            mesh("Band", "Cylinder", [0, 0.02, 0], [0.35, 0.07, 0.35], "#F5F5F5"),
            mesh("Top", "Cylinder", [0, 0.3, 0], [0.3, 0.02, 0.3], "#C9CDD2"),
            mesh("Tab", "Box", [0.04, 0.33, 0], [0.1, 0.02, 0.05], "#9EA3A8"),
        ],
        "Popcorn": [
            mesh("Bucket", "Cylinder", [0, 0, 0], [0.42, 0.26, 0.42], "#F5F5F5"),
            mesh("Stripe1", "Box", [0, 0, 0.2], [0.1, 0.5, 0.03], "#D62828"),
            mesh("Stripe2", "Box", [0, 0, -0.2], [0.1, 0.5, 0.03], "#D62828"),
            mesh("Stripe3", "Box", [0.2, 0, 0], [0.03, 0.5, 0.1], "#D62828"),
            mesh("Stripe4", "Box", [-0.2, 0, 0], [0.03, 0.5, 0.1], "#D62828"),
            mesh("Pop1", "Sphere", [0.08, 0.3, 0.05], [0.16, 0.14, 0.16], "#FFF3C4"),
            mesh("Pop2", "Sphere", [-0.09, 0.31, -0.03], [0.15, 0.13, 0.15], "#FFE8A3"),
            mesh("Pop3", "Sphere", [0.0, 0.36, -0.1], [0.14, 0.12, 0.14], "#FFF3C4"),
            mesh("Pop4", "Sphere", [-0.03, 0.37, 0.1], [0.13, 0.12, 0.13], "#FFE8A3"),
        ],
        "Remote": [
            mesh("Body", "Box", [0, 0, 0], [0.2, 0.06, 0.62], "#26282B"),
            mesh("Power", "Sphere", [0, 0.04, 0.23], [0.06, 0.03, 0.06], "#E63946"),
            mesh("PadUp", "Box", [0, 0.035, 0.08], [0.06, 0.02, 0.05], "#8D99AE"),
            mesh("PadDown", "Box", [0, 0.035, -0.02], [0.06, 0.02, 0.05], "#8D99AE"),
            mesh("Keys", "Box", [0, 0.035, -0.17], [0.14, 0.015, 0.16], "#4A4E54"),
        ],
    }


def write_prefabs():
    models = snack_models()
    for kind in SNACK_KINDS:
        snack = {"name": kind, "components": [
            {"type": "SphereCollider", "fields": {"isTrigger": True, "radius": 0.55}},
            {"type": "Collectable", "fields": {"collectableType": kind}}],
            "children": [{"name": "Model", "rotation": [20, 0, 10],
                          "components": [{"type": "TargetRotator", "fields": {"AxisToRotate": "Y", "rotateSpeed": 1.5}}],
                          "children": models[kind]}]}
        write(f"prefabs/{kind}.prefab.json", snack,
              f"A {kind.lower()} hanging in the air along the route: a trigger the flying character picks it up through,\n"
              "and a model that turns slowly so that it catches the eye.")
    write("prefabs/SnackPickup.prefab.json",
          particle("SnackPickup", [0, 0, 0], 36, "#FFE066", "#FF8C4200", 4.0, 0.5, 0.12, 11, gravity=0.3, spread=180),
          "The pickup effect: the character makes one instance and moves it to every snack it takes.")

    figure = {"name": "WalkingFigure", "components": [
        {"type": "Rigidbody", "fields": {"useGravity": False, "constraints": "FreezeRotation", "mass": 60}},
        {"type": "CapsuleCollider", "fields": {"radius": 0.32, "height": 1.7}},
        {"type": "AnimationController", "fields": {"parameters": [{"name": "Jump", "type": "Trigger"}]}},
        {"type": "NPCWalkSystem", "fields": {"walkSpeed": 1.2}}],
        "children": [{"name": "Model", "children": [
            mesh("Legs", "Box", [0, -0.45, 0], [0.34, 0.8, 0.24], "#30343F"),
            mesh("Body", "Capsule", [0, 0.2, 0], [0.5, 0.3, 0.32], "#E4572E"),
            mesh("Head", "Sphere", [0, 0.68, 0], [0.3, 0.3, 0.3], "#C68B59"),
            mesh("Cap", "Cylinder", [0, 0.82, 0.03], [0.3, 0.05, 0.3], "#17BEBB"),
            mesh("Nose", "Sphere", [0, 0.68, 0.15], [0.07, 0.07, 0.07], "#B07A4C"),
            mesh("ArmL", "Box", [0.3, 0.2, 0], [0.1, 0.55, 0.12], "#E4572E"),
            mesh("ArmR", "Box", [-0.3, 0.2, 0], [0.1, 0.55, 0.12], "#E4572E")]}]}
    write("prefabs/WalkingFigure.prefab.json", figure,
          "A figure pacing along world X between bound markers; touching the flying character fails the level.\n"
          "Its body floats just above the floor (no gravity, it cannot tip over); its origin is its middle.")
    bound = {"name": "FigureBound", "components": [
        {"type": "BoxCollider", "fields": {"center": [0, 0.9, 0], "size": [0.5, 1.8, 0.9]}},
        {"type": "NPCBounds"},
        {"type": "FailDetector"}],
        "children": [mesh("Pot", "Cylinder", [0, 0.25, 0], [0.5, 0.25, 0.5], "#B5651D"),
                     mesh("Leaves", "Sphere", [0, 0.95, 0], [0.7, 1.1, 0.7], "#4F9D69"),
                     mesh("Top", "Sphere", [0.1, 1.55, 0], [0.4, 0.5, 0.4], "#3E7D52")]}
    write("prefabs/FigureBound.prefab.json", bound,
          "A potted plant that ends a walking figure's beat: the figure turns around when it bumps into it.\n"
          "A character that lands on it has hit the floor furniture: the level fails.")
    write("prefabs/JumpVolume.prefab.json",
          {"name": "JumpVolume", "components": [
              {"type": "BoxCollider", "fields": {"isTrigger": True, "size": [4, 3, 1]}},
              {"type": "NPCJumpSys"}]},
          "A volume across a throw's arc: the first time the character flies through it, its figure jumps.")
    write("prefabs/Bookshelf.prefab.json",
          {"name": "Bookshelf", "components": [
              {"type": "MeshRenderer", "fields": {"primitive": "Box", "color": "#7B4B2A"}},
              {"type": "DisableObjectAfterPassed", "fields": {"transparencyShader": "SeeThrough"}}]},
          "A tall bookshelf standing where it hides the next chair; once the character is past it, it turns\n"
          "see-through so that it does not hide the character from the following camera. Scale sets its size.")
    write("prefabs/TallPlant.prefab.json",
          {"name": "TallPlant", "components": [
              {"type": "MeshRenderer", "fields": {"primitive": "Capsule", "color": "#5E9E5E"}},
              {"type": "DisableObjectAfterPassed", "fields": {"transparencyShader": "SeeThrough"}}]},
          "A tall plant; like the bookshelf it turns see-through once the character has flown past it.")
    fan = {"name": "CeilingFan", "children": [
        mesh("Rod", "Cylinder", [0, 0.6, 0], [0.08, 0.5, 0.08], "#5C5C5C"),
        {"name": "Hub", "components": [{"type": "Rotate"}], "children": [
            mesh("Motor", "Cylinder", [0, 0, 0], [0.35, 0.12, 0.35], "#8C8C8C"),
            mesh("Blade1", "Box", [0.7, 0, 0], [1.1, 0.03, 0.22], "#A0785A"),
            mesh("Blade2", "Box", [-0.7, 0, 0], [1.1, 0.03, 0.22], "#A0785A"),
            mesh("Blade3", "Box", [0, 0, 0.7], [0.22, 0.03, 1.1], "#A0785A"),
            mesh("Blade4", "Box", [0, 0, -0.7], [0.22, 0.03, 1.1], "#A0785A")]}]}
    write("prefabs/CeilingFan.prefab.json", fan, "A ceiling fan turning at 100 degrees a second.")
    write("prefabs/NapPose.prefab.json", nap_pose(),
          "The character asleep on the sofa: placed under the player, hidden until the finish swaps it for the\n"
          "normal model. It is tipped back like the seated model, so that it lies along the sofa.")
    write("prefabs/NapPuff.prefab.json",
          particle("NapPuff", [0, 0, 0], 40, "#FFFFFFEE", "#DDE6F000", 1.8, 0.8, 0.2, 9, gravity=-0.15, spread=120),
          "The puff that hides the change to the napping pose.")
    sign = {"name": "SnackSign", "children": [
        mesh("Pole", "Cylinder", [0, 1.0, 0], [0.1, 1.0, 0.1], "#5C5C5C"),
        {"name": "Board", "position": [0, 2.4, 0],
         "components": [{"type": "TargetRotator", "fields": {"AxisToRotate": "Y", "rotateSpeed": 1}}],
         "children": [mesh("Panel", "Box", [0, 0, 0], [1.2, 0.7, 0.08], "#FFD23F"),
                      mesh("CanL", "Cylinder", [-0.3, 0, 0.06], [0.25, 0.2, 0.06], "#C8102E"),
                      mesh("PizzaR", "Cylinder", [0.3, 0, 0.06], [0.35, 0.03, 0.35], "#F6C453", rot=[90, 0, 0])]}]}
    write("prefabs/SnackSign.prefab.json", sign, "A turning snack-bar sign on a pole.")


# ---------------- geometry of a level ----------------

# Throws are aimed at the back half of the next chair's cushion, this far along it (in the cushion's frame),
# so that the body lands on the cushion and slides forward into the seat (see the chair prefab's note).
LAND_FWD = -0.55


def chair_geometry():
    chair, _ = read("prefabs/Chair.prefab.json")
    cushion = next(c for c in chair["children"] if c["name"] == "Cushion")
    seat = next(c for c in cushion["children"] if c["name"] == "Seat")
    controller = next(c for c in chair["components"] if c["type"] == "ChairController")
    return cushion["position"][1], cushion["rotation"][0], seat["position"][1], seat["position"][2], controller["fields"]["shootPower"]


CUSHION_Y, CUSHION_TILT, SEAT_UP, SEAT_FWD, POWER = None, None, None, None, None


def seat_offset(heading, fwd=None):
    """Where the character sits (or, with fwd, a point that far along the cushion) from the chair's origin."""
    fwd = SEAT_FWD if fwd is None else fwd
    t = math.radians(CUSHION_TILT)
    lx, ly, lz = 0.0, CUSHION_Y + SEAT_UP * math.cos(t) - fwd * math.sin(t), SEAT_UP * math.sin(t) + fwd * math.cos(t)
    h = math.radians(heading)
    return (lx * math.cos(h) + lz * math.sin(h), ly, -lx * math.sin(h) + lz * math.cos(h))


def find(objs, name):
    return next((o for o in objs if o.get("name") == name), None)


def override(inst, path):
    return next((o for o in inst.get("overrides", []) if o["path"] == path), None)


def arcs(scene):
    """Each throw as (launch point, horizontal unit direction, horizontal distance, elevation in degrees)."""
    objs = scene["objects"]
    chairs = find(objs, "Chairs")["children"]
    sofa = find(objs, "Sofa")["position"]
    seats = []
    for c in chairs:
        x, _, z = c["position"]
        so = seat_offset(c.get("rotation", [0, 0, 0])[1], LAND_FWD)
        seats.append((x + so[0], so[1], z + so[2]))
    targets = seats[1:] + [tuple(sofa)]
    result = []
    for c, (tx, ty, tz) in zip(chairs, targets):
        x, _, z = c["position"]
        aim = math.degrees(math.atan2(tx - x, tz - z))
        so = seat_offset(aim)
        lx, ly, lz = x + so[0], so[1], z + so[2]
        d = math.hypot(tx - lx, tz - lz)
        tilt = override(c, "ShotPoint")["rotation"][0]
        result.append(((lx, ly, lz), ((tx - lx) / d, (tz - lz) / d), d, 90.0 - tilt))
    return result


def point_on(arc, f):
    (lx, ly, lz), (dx, dz), d, elev = arc
    e = math.radians(elev)
    vh, vy = POWER * math.cos(e), POWER * math.sin(e)
    t = f * d / vh
    return [round(lx + dx * f * d, 3), round(ly + vy * t - 0.5 * G * t * t, 3), round(lz + dz * f * d, 3)]


def solve_tilt(d, dh):
    best = None
    for i in range(4500, 8900):
        a = math.radians(i / 100.0)
        y = d * math.tan(a) - G * d * d / (2 * POWER * POWER * math.cos(a) ** 2)
        if best is None or abs(y - dh) < best[0]:
            best = (abs(y - dh), i / 100.0)
    if best[0] > 0.02:
        raise SystemExit(f"no arc at power {POWER} covers {d:.2f} units; move the chairs closer")
    return 90.0 - best[1]


# ---------------- later levels ----------------

LATER_LEVELS = [
    ("Level5", [(0, 0, None), (5, 12.5, -28), (-0.5, 25.5, 28), (4.5, 38.5, -28), (-1.5, 51.5, 28), (4, 64.5, -28)], (-1, 77.5), 3,
     "Six chairs in wide zig-zags turned hard away; figures pace under two of the throws."),
    ("Level6", [(0, 0, None), (-5, 12.5, 28), (0.5, 25.5, -28), (-4.5, 38.5, 28), (1, 51.5, -28), (-4, 64.5, 28), (1.5, 77.5, -28)], (-3, 90.5), 3,
     "Seven chairs; figures under every other throw walk faster."),
    ("Level7", [(0, 0, None), (5.5, 12.5, -28), (0, 25.5, 28), (5.5, 38.5, -28), (0, 51.5, 28), (5.5, 64.5, -28), (0, 77.5, 28)], (4.5, 90.5), 2.75,
     "Seven chairs at the edge of the aim; shorter countdowns and a figure under most throws."),
    ("Level8", [(0, 0, None), (-5.5, 12.5, 28), (0, 25.5, -28), (-5.5, 38.5, 28), (0, 51.5, -28), (-5.5, 64.5, 28), (0, 77.5, -28), (-5, 90.5, 28)], (0, 103.5), 2.75,
     "Eight chairs, the longest room: a figure under every throw, see-through shelves in the way."),
]


def make_level(template, chairs, sofa_at, countdown):
    scene = copy.deepcopy(template)
    objs = scene["objects"]
    sx, sz = sofa_at
    x0, z0 = chairs[0][0], chairs[0][1]
    zmax = sz + 8
    cams = find(objs, "Cameras")
    find(cams["children"], "FollowCam")["position"] = [x0, 5, z0 - 9]
    find(cams["children"], "FinishCam")["position"] = [sx + 2.5, 3.2, sz - 6]
    floor = find(objs, "Floor")
    z_lo, z_hi = z0 - 15, zmax
    floor["position"] = [0, -0.5, (z_lo + z_hi) / 2]
    floor["components"][0]["fields"]["size"] = [80, 1, z_hi - z_lo]
    find(floor["children"], "Boards")["scale"] = [80, 1, z_hi - z_lo]
    find(floor["children"], "Rug")["scale"] = [6, 0.02, z_hi - z_lo - 10]
    room = find(objs, "Room")["children"]
    for wall, x in (("WallL", 14), ("WallR", -14)):
        find(room, wall)["position"] = [x, 2.5, (z0 + zmax) / 2]
        find(room, wall)["scale"] = [0.4, 5, zmax - z0 + 20]
    find(room, "WallBack")["position"] = [0, 2.5, zmax + 1]
    find(room, "Table")["position"] = [sx - 3.2, 0.4, sz]
    find(room, "Lamp")["position"] = [sx + 3.2, 0.9, sz - 0.3]
    find(room, "Shade")["position"] = [sx + 3.2, 1.9, sz - 0.3]
    template_chair = find(template["objects"], "Chairs")["children"][1]
    seats = []
    for x, z, _ in chairs:
        so = seat_offset(0, LAND_FWD)
        seats.append((x + so[0], so[1], z + so[2]))
    targets = seats[1:] + [(sx, 0.85, sz)]
    children = []
    for i, ((x, z, turn), (tx, ty, tz)) in enumerate(zip(chairs, targets)):
        aim = math.degrees(math.atan2(tx - x, tz - z))
        if abs(aim) > 29:
            raise SystemExit(f"chair {i + 1} would have to aim {aim:.1f} degrees, beyond its limit")
        so = seat_offset(aim)
        d = math.hypot(tx - (x + so[0]), tz - (z + so[2]))
        tilt = solve_tilt(d, ty - so[1])
        inst = copy.deepcopy(template_chair)
        inst["name"] = f"Chair{i + 1}"
        inst["position"] = [x, 0, z]
        inst["rotation"] = [0, 0, 0]
        override(inst, "ShotPoint")["rotation"] = [round(tilt, 2), 0, 0]
        timer = override(inst, "Countdown")["components"][0]["fields"]
        timer["totalTime"] = countdown
        timer["colorLerpVal"] = round(1.0 / countdown, 4)
        if turn is None:
            inst.pop("components", None)
        else:
            inst["components"] = [{"type": "ChairRotator", "fields": {"rotatespeed": 0.5, "finalRotation": [0, turn / 0.5, 0]}}]
        children.append(inst)
    find(objs, "Chairs")["children"] = children
    find(objs, "Sofa")["position"] = [sx, 0.85, sz]
    # Dropped over the first cushion's back half, like a throw's landing.
    first = seats[0]
    find(objs, "Player")["position"] = [first[0], first[1] + 2.5, first[2]]
    return scene


# ---------------- dressing ----------------

def snacks(scene, level_no):
    per_arc = 1 if level_no == 0 else (2 if level_no < 3 else 3)
    fractions = {1: [0.5], 2: [0.35, 0.65], 3: [0.28, 0.5, 0.72]}[per_arc]
    counts = {k: 0 for k in SNACK_KINDS}
    children = []
    n = 0
    for arc in arcs(scene):
        for f in fractions:
            kind = SNACK_KINDS[n % 4]
            n += 1
            counts[kind] += 1
            children.append({"prefab": kind, "name": f"{kind}{counts[kind]}", "position": point_on(arc, f)})
    return {"name": "Snacks", "children": children}


FRAME_SHIFT = (0, -0.5, 2.0)


def reveal(sofa):
    sx, sy, sz = sofa
    # In front of the sofa (it faces +Z), where the finish camera looks back at it: two rows of cans on the
    # floor, a stack of pizzas and the popcorn buckets either side, the remotes on the cushion by the
    # napping character. Positions are from the sofa's origin (0.85 above the floor). Every item is one mesh.
    floor = -0.85
    pizzas = [mesh(str(i + 1), "Cylinder", [-1.2, floor + 0.03 + 0.06 * i, 1.9], [0.55, 0.025, 0.55], "#E9B35F" if i % 2 == 0 else "#C0392B")
              for i in range(10)]
    colas = [mesh(str(i + 1), "Cylinder", [-1.0 + 0.5 * (i % 5), floor + 0.16, 1.3 + 0.45 * (i // 5)], [0.22, 0.16, 0.22], "#C8102E")
             for i in range(10)]
    popcorns = [mesh(name, "Cylinder", [1.15 + dx, floor + 0.2, 1.9 + dz], [0.3, 0.2, 0.3], "#F5F5F5")
                for name, dx, dz in (("Bucket A", 0, 0), ("Bucket B", 0.25, 0.3), ("Bucket C", -0.25, 0.35))]
    remotes = [mesh(name, "Box", [dx, -0.1, 0.25], [0.16, 0.05, 0.45], "#26282B", rot=[0, ry, 0])
               for name, dx, ry in (("Big remote", -0.85, 20), ("Small remote", 0.85, -15))]
    # The root is what the finish camera centres and follows. It stands in front of the sofa and below its
    # seat (FRAME_SHIFT), so that the sofa, the nap and the items on the floor fill the upper part of the
    # screen and stay clear of the end-screen card at the bottom; the groups are moved back by as much, so
    # every item stays where it is described above.
    dx, dy, dz = FRAME_SHIFT
    back = [-dx, -dy, -dz]
    return {"name": "FinishReveal", "position": [sx + dx, sy + dy, sz + dz],
            "components": [{"type": "FinishRevealSystem", "fields": {
                "timeoutPerItem": 0.2,
                "pizzaPoint": {"ref": "FinishReveal/Pizzas"}, "popcornPoint": {"ref": "FinishReveal/Popcorns"},
                "colaPoint": {"ref": "FinishReveal/Colas"}, "remotePoint": {"ref": "FinishReveal/Remotes"},
                "revealedParticle": {"ref": "FinishReveal/RevealSparkle", "component": "ParticleEffect"}}}],
            "children": [{"name": "Pizzas", "position": back, "children": pizzas},
                         {"name": "Colas", "position": back, "children": colas},
                         {"name": "Popcorns", "position": back, "children": popcorns},
                         {"name": "Remotes", "position": back, "children": remotes},
                         particle("RevealSparkle", back, 28, "#FFF4B0", "#FFD23F00", 2.5, 0.6, 0.1, 5, gravity=-0.1, spread=70)]}


def frame_finish(objs):
    """The finish camera follows the reveal: from in front of the sofa and above, so the reveal and the nap fit."""
    cam = find(find(objs, "Cameras")["children"], "FinishCam")
    fields = cam["components"][0]["fields"]
    fields["followOffset"] = [0, 3.4, 6.6]
    fields["fieldOfView"] = 55


def nap_pose():
    # Authored tipped back like the seated model, so that it lies along the sofa once the character sits.
    return {"name": "NapPose", "rotation": [-90, 0, 0], "children": [
        mesh("Body", "Capsule", [0, -0.05, 0], [0.36, 0.4, 0.3], "#4C9F70", rot=[0, 0, 90]),
        mesh("Legs", "Box", [-0.55, -0.08, 0], [0.55, 0.16, 0.26], "#2F4858"),
        mesh("Head", "Sphere", [0.55, 0.02, 0], [0.3, 0.3, 0.3], "#F2C29B"),
        mesh("Hair", "Box", [0.66, 0.05, 0], [0.1, 0.26, 0.26], "#5B3A29"),
        mesh("Pillow", "Box", [0.62, -0.12, 0], [0.4, 0.1, 0.4], "#FFFFFF"),
        mesh("Z1", "Sphere", [0.75, 0.45, 0], [0.08, 0.08, 0.08], "#FFFFFF", shader="Unlit", shadows=False),
        mesh("Z2", "Sphere", [0.85, 0.65, 0], [0.11, 0.11, 0.11], "#FFFFFF", shader="Unlit", shadows=False),
        mesh("Z3", "Sphere", [0.97, 0.9, 0], [0.14, 0.14, 0.14], "#FFFFFF", shader="Unlit", shadows=False)]}


def finish():
    return {"name": "Finish", "components": [
        {"type": "PlayerFinishSystem", "fields": {
            "finishedPlayerPose": {"ref": "Player/NapPose"}, "playerNormalPose": {"ref": "Player/Model"},
            "changePuffParticle": {"ref": "Player/NapPuff", "component": "ParticleEffect"}}},
        {"type": "ObjectFallDownSpawner"}]}


def obstacles(scene, level_no):
    all_arcs = arcs(scene)
    chairs = find(scene["objects"], "Chairs")["children"]
    # Which throws get a figure: from Level3 on, more of them as the levels go on.
    every = {3: 3, 4: 2, 5: 2, 6: 2, 7: 1}.get(level_no, 1)
    speed = round(1.0 + 0.15 * (level_no - 3), 2)
    children = []
    for i, arc in enumerate(all_arcs):
        if i % every != (1 if every > 1 else 0):
            continue
        mid = point_on(arc, 0.5)
        x, z = mid[0], mid[2]
        name = f"Figure{i + 1}"
        half = 3.0 + 0.25 * min(level_no - 3, 4)
        children.append({"prefab": "WalkingFigure", "name": name, "position": [round(x + half / 3, 3), 0.87, z],
                         "overrides": [{"path": "", "components": [{"type": "NPCWalkSystem", "fields": {"walkSpeed": speed}}]}]})
        children.append({"prefab": "FigureBound", "name": f"{name}BoundL", "position": [round(x - half, 3), 0, z]})
        children.append({"prefab": "FigureBound", "name": f"{name}BoundR", "position": [round(x + half, 3), 0, z]})
        jump_at = point_on(arc, 0.45)
        children.append({"prefab": "JumpVolume", "name": f"{name}Jump", "position": jump_at,
                         "overrides": [{"path": "", "components": [{"type": "NPCJumpSys", "fields": {"mainObject": {"ref": f"Obstacles/{name}"}}}]}]})
    # Scenery in the way: in front of every other chair after the first, beside the line of the view.
    for i, c in enumerate(chairs[1:], start=1):
        if (i + level_no) % 2:
            continue
        x, _, z = c["position"]
        kind = "Bookshelf" if i % 4 == 1 or level_no >= 7 else "TallPlant"
        side = 1.6 if x <= 0 else -1.6
        scale = [0.6, 3.2, 1.4] if kind == "Bookshelf" else [0.9, 1.5, 0.9]
        y = 1.6 if kind == "Bookshelf" else 1.5
        children.append({"prefab": kind, "name": f"{kind}{i + 1}", "position": [x + side, y, z - 3.2], "scale": scale})
    return {"name": "Obstacles", "children": children}


def decor(scene):
    objs = scene["objects"]
    chairs = find(objs, "Chairs")["children"]
    sx, _, sz = find(objs, "Sofa")["position"]
    mid = chairs[len(chairs) // 2]["position"]
    return {"name": "Decor", "children": [
        {"prefab": "CeilingFan", "name": "Fan", "position": [mid[0] - 3, 6.5, mid[2] + 5]},
        {"prefab": "SnackSign", "name": "Sign", "position": [sx + 5.5, 0, sz - 2]}]}


def fit_rug(objs):
    """Widens the rug and centres it under the chairs and the sofa, so that the route runs along it in levels
    whose chairs zig-zag far to the sides (a narrow rug down the middle left chairs standing beside it)."""
    floor = find(objs, "Floor")
    rug = find(floor["children"], "Rug")
    xs = [c["position"][0] for c in find(objs, "Chairs")["children"]] + [find(objs, "Sofa")["position"][0]]
    lo, hi = min(xs), max(xs)
    rug["position"] = [round((lo + hi) / 2 - floor["position"][0], 3)] + rug["position"][1:]
    rug["scale"] = [max(6, round(hi - lo + 4.5, 3))] + rug["scale"][1:]


def dress(rel, level_no):
    scene, header = read(rel)
    objs = [o for o in scene["objects"] if o.get("name") not in ADDED_ROOTS]
    scene["objects"] = objs
    player = find(objs, "Player")
    player["components"] = [c for c in player.get("components", []) if c["type"] != "PlayerItemCollector"]
    player["components"].append({"type": "PlayerItemCollector", "fields": {"ItemCollectedParticle": {"prefab": "SnackPickup"}}})
    player["children"] = [c for c in player.get("children", []) if c["name"] not in PLAYER_CHILDREN]
    player["children"].append({"prefab": "NapPose", "name": "NapPose"})
    player["children"].append({"prefab": "NapPuff", "name": "NapPuff"})
    frame_finish(objs)
    fit_rug(objs)
    added = [snacks(scene, level_no), reveal(find(objs, "Sofa")["position"]), finish()]
    if level_no >= 3:
        added += [obstacles(scene, level_no), decor(scene)]
    scene["objects"] = objs + added
    write(rel, scene, header)
    return len(added[0]["children"])


def main():
    global CUSHION_Y, CUSHION_TILT, SEAT_UP, SEAT_FWD, POWER
    CUSHION_Y, CUSHION_TILT, SEAT_UP, SEAT_FWD, POWER = chair_geometry()
    write_prefabs()
    build, build_header = read("build.json")
    scenes = build["scenes"]
    template, _ = read("scenes/Level4.scene.json")
    for name, chairs, sofa_at, countdown, note in LATER_LEVELS:
        rel = f"scenes/{name}.scene.json"
        write(rel, make_level(template, chairs, sofa_at, countdown), note)
        if rel not in scenes:
            scenes.append(rel)
    write("build.json", build, build_header or None)
    for rel in scenes:
        m = re.search(r"Level(\d+)\.scene\.json$", rel)
        if m:
            print(f"{rel}: {dress(rel, int(m.group(1)))} snacks")


if __name__ == "__main__":
    main()
