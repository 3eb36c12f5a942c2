#!/usr/bin/env python3
"""Writes the aquarium and scenery sample themes: scene files, animator controllers and textures.

The outputs are committed, so building the samples needs no Python; run this again only to change
them. Everything is made here from arithmetic: no file is downloaded or copied.
  samples/aquarium/      Aquarium (fish on paths fleeing a press, an idle swimmer, a drifting
                         jellyfish, a turtle crossing on a double tap)
  samples/clownfish/     ClownFish (the clown fish pair on their paths)
  samples/scenery/       Scenery (slideshow, flipbooks, scrolling, switchers)
  samples/space-flight/  SpaceFlight (the double-tap camera flight)
  samples/camera-corner/ CameraCorner (back camera, sparkle tuning, face-camera, preset camera turns)
Each is a package of its own, because the host loads only the first scene of a package.
"""
import json
import math
import os
import random
import struct
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "samples"))


def write_png(path, width, height, pixel):
    """pixel(x, y) -> (r, g, b[, a]), y from the top; 8-bit RGBA, no interlace."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            p = pixel(x, y)
            if len(p) == 3:
                p = (p[0], p[1], p[2], 255)
            rows += bytes(max(0, min(255, int(c))) for c in p)

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def write_json(path, header, data, one_line_keys=("objects", "templates", "materials")):
    """A scene or controller file: a comment header, then one object per line in the big lists."""
    lines = ["// " + h for h in header]
    if isinstance(data, dict) and any(k in data for k in one_line_keys):
        lines.append("{")
        keys = list(data.keys())
        for ki, k in enumerate(keys):
            lines.append('  "%s": [' % k)
            for item in data[k]:
                lines.append("    " + json.dumps(item) + ",")
            lines.append("  ]" + ("," if ki < len(keys) - 1 else ""))
        lines.append("}")
    else:
        lines.append(json.dumps(data, indent=2))
    with open(path, "w") as f:
        f.write("\n".join(lines) + "\n")


def r3(v):
    return [round(c, 3) for c in v]


def obj(id, name=None, parent=None, position=None, rotation=None, scale=None, tag=None, active=None, components=None):
    o = {"id": id}
    if name is not None:
        o["name"] = name
    if tag is not None:
        o["tag"] = tag
    if active is not None:
        o["active"] = active
    if parent is not None:
        o["parent"] = parent
    if position is not None:
        o["position"] = r3(position)
    if rotation is not None:
        o["rotation"] = r3(rotation)
    if scale is not None:
        o["scale"] = r3(scale)
    o["components"] = components or []
    return o


def comp(type, **fields):
    c = {"type": type}
    if fields:
        c["fields"] = fields
    return c


def ref(id, component=None):
    r = {"ref": id}
    if component:
        r["component"] = component
    return r


def mesh(primitive, material, shadows=True):
    f = {"Mesh": {"primitive": primitive}, "SharedMaterials": [{"material": material}]}
    if not shadows:
        f["CastShadows"] = False
    return comp("MeshRenderer", **f)


def points(objects, id, name, pts):
    objects.append(obj(id, name))
    for i, p in enumerate(pts):
        objects.append(obj("%s_%d" % (id, i), "%s %d" % (name, i), parent=id, position=p))


# ---- aquarium -------------------------------------------------------------------------------------

def water(x, y):
    t = y / 255.0
    top, low = (40, 140, 190), (6, 34, 66)
    c = [top[i] + (low[i] - top[i]) * t for i in range(3)]
    # Soft light shafts from the surface.
    shaft = 0.5 + 0.5 * math.sin(x * 0.09 + y * 0.02)
    k = max(0.0, 1.0 - t * 1.4) * shaft * 28
    return (c[0] + k, c[1] + k, c[2] + k)


def sand(rng):
    def pixel(x, y):
        n = rng.random() * 26
        ripple = 10 * math.sin(x * 0.2 + math.sin(y * 0.1) * 2)
        return (196 + n + ripple, 172 + n + ripple, 120 + n)
    return pixel


FISH_CONTROLLER = {
    "Parameters": [],
    "Clips": [
        {"Name": "swim", "Length": 0.6, "Loop": True,
         "Curves": [{"Path": "Tail", "Property": "localEulerAngles", "Interpolation": "Smooth",
                     "Keys": [{"Time": 0, "Value": [0, -28, 0]}, {"Time": 0.3, "Value": [0, 28, 0]}, {"Time": 0.6, "Value": [0, -28, 0]}]}]}
    ],
    "Layers": [{"DefaultState": "Swim", "States": [{"Name": "Swim", "Clip": "swim"}]}],
}

AQUARIUM_CONTROLLER = {
    "Parameters": [{"Name": "DoubleTap", "Type": "Bool"}],
    "Clips": [
        {"Name": "idle", "Length": 1, "Loop": True},
        # Long enough for the whole crossing (out at 2 units/s, 0.5 s there, back at 1): then ResetBool.
        {"Name": "turtleTime", "Length": 16, "Loop": False, "Events": [{"Time": 15.9, "Operation": "ResetBool"}]},
    ],
    "Layers": [{"DefaultState": "Idle", "States": [
        {"Name": "Idle", "Clip": "idle", "Transitions": [{"To": "TurtleTime", "Conditions": [{"Parameter": "DoubleTap", "Mode": "If"}]}]},
        {"Name": "TurtleTime", "Clip": "turtleTime", "Transitions": [{"To": "Idle", "Conditions": [{"Parameter": "DoubleTap", "Mode": "IfNot"}]}]},
    ]}],
}


def tank(objects, materials):
    """Camera, light, the tank's back and floor, and the wall points the fish keep away from."""
    objects.append(obj("cam", "Main Camera", tag="MainCamera", position=(0, 0, -14),
                       components=[comp("Camera", FieldOfView=60, BackgroundColor="#06223F", FarClipPlane=60)]))
    objects.append(obj("sun", "Sunlight", rotation=(55, -20, 0),
                       components=[comp("Light", Kind="Directional", Color="#CFEFFF", Intensity=1.1)]))
    objects.append(obj("back", "Back", position=(0, 0, 6.5), scale=(14, 24, 1), components=[mesh("Quad", "water", shadows=False)]))
    # Colliders around the water keep swimmers in and give the escaping ones something to bounce off;
    # there is none at the front, so a press reaches the fish.
    objects.append(obj("backWall", "Back Wall", position=(0, 0, 5.5), scale=(10, 16, 0.4), components=[comp("BoxCollider")]))
    objects.append(obj("floor", "Sand", position=(0, -7.2, 0), scale=(10, 0.8, 12), components=[comp("BoxCollider"), mesh("Cube", "sand")]))
    objects.append(obj("left", "Left Glass", position=(-5.1, 0, 0), scale=(0.4, 16, 12), components=[comp("BoxCollider")]))
    objects.append(obj("right", "Right Glass", position=(5.1, 0, 0), scale=(0.4, 16, 12), components=[comp("BoxCollider")]))
    objects.append(obj("surface", "Surface", position=(0, 7.6, 0), scale=(10, 0.4, 12), components=[comp("BoxCollider")]))
    for i, (x, y) in enumerate([(-4.4, -5.2), (4.4, -5.2), (-4.4, 5.2), (4.4, 5.2), (0, -6.2), (0, 6.4)]):
        objects.append(obj("wallPoint%d" % i, "Wall Point %d" % i, position=(x, y, 1.5)))
    # Rocks on the sand.
    for i, (x, s) in enumerate([(-3.2, 1.6), (2.6, 1.2), (0.4, 0.8)]):
        objects.append(obj("rock%d" % i, "Rock %d" % i, position=(x, -6.6, 2.5 - i), scale=(s * 1.4, s, s),
                           components=[comp("SphereCollider"), mesh("Sphere", "rock")]))
    materials += [
        {"id": "water", "shader": "Unlit", "textures": {"_MainTex": {"asset": "assets/water.png"}}},
        {"id": "sand", "shader": "Lit", "textures": {"_MainTex": {"asset": "assets/sand.png", "scale": [3, 3]}}, "floats": {"_Glossiness": 0.1}},
        {"id": "rock", "shader": "Lit", "colors": {"_Color": "#5F6B73"}, "floats": {"_Glossiness": 0.2}},
        {"id": "fin", "shader": "Lit", "colors": {"_Color": "#FFFFFF", "_EmissionColor": "#202020"}},
        {"id": "eye", "shader": "Unlit", "colors": {"_Color": "#101010"}},
    ]


def fish(objects, id, name, position, body_material, component, fields, size=1.0):
    """A fish: the root carries the "Fish" collider, the rigid body, the animator and the swimmer; the
    body, eyes and tail are children (the tail is what the swim animation wags). The collider is a
    trigger: presses still find the fish, but fish on one route pass through each other (their
    repulsion keeps them apart) instead of jamming at a shared waypoint."""
    comps = [comp("SphereCollider", radius=0.6, isTrigger=True),
             comp("RigidBody", useGravity=False, constraints="FreezeRotation", angularDrag=0),
             comp("Animator", Controller={"asset": "assets/fish.controller"}),
             comp(component, **fields)]
    objects.append(obj(id, name, tag="Fish", position=position, scale=(size, size, size), components=comps))
    objects.append(obj(id + "Body", name + " Body", parent=id, scale=(0.45, 0.75, 1.3), components=[mesh("Sphere", body_material)]))
    objects.append(obj(id + "EyeL", "Eye", parent=id, position=(-0.2, 0.12, 0.42), scale=(0.1, 0.1, 0.1), components=[mesh("Sphere", "eye")]))
    objects.append(obj(id + "EyeR", "Eye", parent=id, position=(0.2, 0.12, 0.42), scale=(0.1, 0.1, 0.1), components=[mesh("Sphere", "eye")]))
    objects.append(obj(id + "Tail", "Tail", parent=id, position=(0, 0, -0.62)))
    objects.append(obj(id + "Fin", "Fin", parent=id + "Tail", position=(0, 0, -0.22), scale=(0.06, 0.7, 0.5), components=[mesh("Sphere", body_material)]))


def aquarium():
    objects, materials = [], []
    tank(objects, materials)
    paths = [
        [(-3.0, 3.0, 0.0), (0.0, 4.2, 2.0), (3.0, 3.0, 0.5), (0.5, 1.8, -1.5)],
        [(3.2, -0.5, 1.0), (0.0, 0.8, 3.0), (-3.2, -0.5, 1.0), (0.0, -1.8, -1.0)],
        [(-2.5, -3.5, 2.0), (2.5, -3.0, 0.0), (3.0, -4.6, 2.5), (-3.0, -4.4, 0.5)],
    ]
    colours = ["#FF9A1F", "#3FA7FF", "#FFD23F", "#E0569B", "#7BE36A"]
    for i, p in enumerate(paths):
        points(objects, "path%d" % i, "Path %d" % i, p)
        objects[-len(p) - 1]["components"] = [comp("PathVisualizer", pathColor=["#FFFFFF", "#FFD23F", "#7BE36A"][i])]
    # Escape points in open water, more than the fish's avoid distance from the wall points, so a
    # fleeing fish reaches each one and the five stay spread along the route once all have fled.
    points(objects, "escape", "Escape Points", [(-3.0, 3.5, 3.0), (2.8, 4.0, 0.5), (3.0, -1.0, 3.0), (-2.8, -2.5, 0.0), (0.5, -3.8, 3.5), (-0.5, 1.0, -1.0)])
    starts = [(-2.0, 3.0, 0.0), (2.0, 0.0, 2.0), (-1.0, -3.5, 1.0), (1.5, 3.5, 1.0), (-2.5, 0.0, 1.5)]
    fish_ids = []
    for i, s in enumerate(starts):
        fid = "fish%d" % i
        fish_ids.append(fid)
        materials.append({"id": "scales%d" % i, "shader": "Lit", "colors": {"_Color": colours[i], "_EmissionColor": "#141414"}, "floats": {"_Glossiness": 0.6}})
        fish(objects, fid, "Fish %d" % i, s, "scales%d" % i, "AirObjectMovement",
             {"moveSpeed": 2.2 + 0.3 * i, "rotateSpeed": 2.5, "avoidDistance": 2.0, "avoidStrength": 10})
    # The turtle crosses the sand from a start point to the right and back when the tank is double-tapped.
    objects.append(obj("turtle", "Turtle", position=(-3.8, -5.4, 0.5),
                       components=[comp("TurtleController", turtleFinalPoint=ref("turtleEnd"), turtleInitialPositions=ref("turtleStarts"), speed=2)]))
    objects.append(obj("shell", "Shell", parent="turtle", scale=(1.3, 0.55, 1.6), components=[mesh("Sphere", "shell")]))
    objects.append(obj("head", "Head", parent="turtle", position=(0, 0.05, 0.95), scale=(0.45, 0.4, 0.5), components=[mesh("Sphere", "skin")]))
    objects.append(obj("turtleEnd", "Turtle Final Point", position=(3.8, -5.4, 0.5)))
    points(objects, "turtleStarts", "Turtle Start", [(-3.8, -5.4, 0.5), (-3.6, -5.0, 2.5)])
    # A small idle swimmer near the rocks and a jellyfish drifting on its loop.
    points(objects, "idlePath0", "Idle Path 0", [(-1.5, -5.6, 3.0), (-0.5, -5.2, 2.6), (0.6, -5.6, 3.2)])
    points(objects, "idlePath1", "Idle Path 1", [(1.2, -5.4, 2.8), (2.0, -5.0, 2.4)])
    points(objects, "idleEscape", "Idle Escape Points", [(-3.0, -2.0, 3.0), (3.0, -2.0, 3.0)])
    objects.append(obj("idler", "Idle Fish", position=(-1.5, -5.6, 3.0), scale=(0.6, 0.6, 0.6),
                       components=[comp("SphereCollider", radius=0.5), comp("RigidBody", useGravity=False, constraints="FreezeRotation"),
                                   comp("Animator", Controller={"asset": "assets/fish.controller"}),
                                   comp("FishIdle", paths=[ref("idlePath0"), ref("idlePath1")], escapePointparent=ref("idleEscape"), rotationSpeed=2)]))
    objects.append(obj("idlerBody", "Idle Fish Body", parent="idler", scale=(0.45, 0.75, 1.3), components=[mesh("Sphere", "silver")]))
    objects.append(obj("idlerTail", "Tail", parent="idler", position=(0, 0, -0.62)))
    objects.append(obj("idlerFin", "Fin", parent="idlerTail", position=(0, 0, -0.22), scale=(0.06, 0.7, 0.5), components=[mesh("Sphere", "silver")]))
    points(objects, "jellyPath", "Jelly Path", [(3.4, 1.5, 3.5), (3.4, 5.0, 3.5), (2.0, 5.4, 3.5), (2.0, 1.2, 3.5)])
    objects.append(obj("jelly", "Jellyfish", position=(3.4, 1.5, 3.5),
                       components=[comp("SphereCollider", radius=0.4), comp("RigidBody", useGravity=False, isKinematic=False, constraints="FreezeRotation"),
                                   comp("PathFollower", path=ref("jellyPath"), speed=0.6, obstacleAvoidanceDistance=0.8), mesh("Sphere", "jelly")]))
    objects.append(obj("aquarium", "Aquarium",
                       components=[comp("Animator", Controller={"asset": "assets/aquarium.controller"}),
                                   comp("AquariumManager", anim=ref("aquarium", "Animator"), escapePointparent=ref("escape"), turtle=ref("turtle"),
                                        paths=[ref("path%d" % i) for i in range(3)], airObjects=[ref(f, "AirObjectMovement") for f in fish_ids],
                                        walls=[ref("wallPoint%d" % i) for i in range(6)]),
                                   comp("AquariumDoubleTapTrigger")]))
    materials += [
        {"id": "shell", "shader": "Lit", "colors": {"_Color": "#4E7A3A"}, "floats": {"_Glossiness": 0.4}},
        {"id": "skin", "shader": "Lit", "colors": {"_Color": "#8DB36B"}},
        {"id": "silver", "shader": "Lit", "colors": {"_Color": "#C9D4DC", "_EmissionColor": "#1A1A1A"}, "floats": {"_Glossiness": 0.8}},
        {"id": "jelly", "shader": "Transparent", "colors": {"_Color": "#FF9CF0A0", "_EmissionColor": "#5A2A55"}},
    ]
    header = [
        "Aquarium: five fish swim their random paths in a loop, keeping away from each other and the wall",
        "points; a press on a fish (a ray against the \"Fish\" colliders; the tag of whatever it hits is",
        "logged) makes it flee five times as fast for 4 s, after which it swims the escape points. A double",
        "tap shows the turtle (the scene's own AquariumDoubleTapTrigger) and it crosses the sand and back;",
        "the manager's animation then calls ResetBool. An idle swimmer noses about the rocks, a jellyfish",
        "drifts on its loop. The path lines show only in the editor profile.",
    ]
    return header, {"objects": objects, "materials": materials}


def clownfish():
    objects, materials = [], []
    tank(objects, materials)
    paths = [
        [(-2.5, 1.0, 1.0), (0.0, 2.5, 2.5), (2.5, 1.0, 1.0), (0.0, -0.5, -0.5)],
        [(-2.0, -3.0, 1.5), (2.0, -2.0, 0.5), (1.0, -4.5, 2.5)],
    ]
    for i, p in enumerate(paths):
        points(objects, "path%d" % i, "Path %d" % i, p)
    points(objects, "escape", "Escape Points", [(-2.8, 3.8, 3.0), (2.8, 3.2, 1.0), (0.0, -3.6, 3.0)])
    fish_ids = []
    for i, s in enumerate([(-1.5, 1.0, 1.0), (1.5, -2.5, 1.0), (0.0, 2.0, 2.0)]):
        fid = "clown%d" % i
        fish_ids.append(fid)
        fish(objects, fid, "Clown Fish %d" % i, s, "orange", "AirObjectsClownFish", {"moveSpeed": 2.4, "rotateSpeed": 2.5, "avoidDistance": 2.0}, size=0.8)
        for k, z in enumerate((0.25, -0.25)):
            objects.append(obj("%sStripe%d" % (fid, k), "Stripe", parent=fid, position=(0, 0, z), scale=(0.47, 0.7, 0.12), components=[mesh("Sphere", "white")]))
    # The anemone the clown fish live in: a ring of swaying stalks on a rock.
    objects.append(obj("anemone", "Anemone", position=(0, -6.3, 2.5), components=[mesh("Sphere", "rock")]))
    for k in range(8):
        a = k * math.pi / 4
        objects.append(obj("stalk%d" % k, "Stalk %d" % k, parent="anemone", position=(math.cos(a) * 0.5, 0.7, math.sin(a) * 0.5),
                           rotation=(math.sin(a) * 18, 0, -math.cos(a) * 18), scale=(0.16, 0.9, 0.16), components=[mesh("Capsule", "anemone")]))
    objects.append(obj("clownManager", "Clown Fish Manager",
                       components=[comp("Animator", Controller={"asset": "assets/aquarium.controller"}),
                                   comp("ClownFishManager", anim=ref("clownManager", "Animator"), escapePointparent=ref("escape"),
                                        paths=[ref("path0"), ref("path1")], airObjects=[ref(f, "AirObjectsClownFish") for f in fish_ids],
                                        walls=[ref("wallPoint%d" % i) for i in range(6)])]))
    materials += [
        {"id": "orange", "shader": "Lit", "colors": {"_Color": "#FF7A1A", "_EmissionColor": "#2A1000"}, "floats": {"_Glossiness": 0.6}},
        {"id": "white", "shader": "Lit", "colors": {"_Color": "#FFFFFF", "_EmissionColor": "#202020"}},
        {"id": "anemone", "shader": "Lit", "colors": {"_Color": "#D85FA8", "_EmissionColor": "#2A0A20"}},
    ]
    header = [
        "Clown fish: the second aquarium pair (ClownFishManager with AirObjectsClownFish). Three clown fish",
        "swim two paths around an anemone and flee a press like the aquarium's fish.",
    ]
    return header, {"objects": objects, "materials": materials}


# ---- scenery --------------------------------------------------------------------------------------

def hsv(h, s, v):
    i = int(h * 6) % 6
    f = h * 6 - int(h * 6)
    p, q, t = v * (1 - s), v * (1 - s * f), v * (1 - s * (1 - f))
    r, g, b = [(v, t, p), (q, v, p), (p, v, t), (p, q, v), (t, p, v), (v, p, q)][i]
    return (r * 255, g * 255, b * 255)


def slide(index):
    """Slides: a sky of its own hue over hills, with index + 1 suns."""
    def pixel(x, y):
        h = [0.58, 0.08, 0.8][index]
        horizon = 60 + 10 * math.sin(x * 0.06 + index)
        if y > horizon:
            return hsv(0.3 + 0.05 * index, 0.6, 0.35 + 0.2 * (y - horizon) / 40)
        c = hsv(h, 0.5, 0.95 - y / 200)
        for k in range(index + 1):
            cx, cy = 24 + k * 36, 22
            if (x - cx) ** 2 + (y - cy) ** 2 < 90:
                return (255, 236, 140)
        return c
    return pixel


def fixed_image(index):
    """The four fixed images: checker, rings, stripes and a diamond, each in its own colour."""
    base = [hsv(0.0, 0.7, 0.9), hsv(0.33, 0.7, 0.8), hsv(0.6, 0.7, 0.9), hsv(0.15, 0.8, 0.95)][index]

    def pixel(x, y):
        dx, dy = x - 64, y - 48
        on = [((x // 16) + (y // 16)) % 2 == 0,
              int(math.hypot(dx, dy) / 10) % 2 == 0,
              (x + y) // 12 % 2 == 0,
              abs(dx) + abs(dy) < 40][index]
        return base if on else (30, 30, 40)
    return pixel


def flip_frame(index, frames=4):
    """Flipbook frames: a ball at a quarter turn further round a ring on each frame."""
    a = index * 2 * math.pi / frames

    def pixel(x, y):
        bx, by = 32 + 20 * math.cos(a), 32 + 20 * math.sin(a)
        if (x - bx) ** 2 + (y - by) ** 2 < 40:
            return (255, 120, 40)
        r = math.hypot(x - 32, y - 32)
        return (70, 90, 140) if abs(r - 20) < 1.5 else (20, 24, 40)
    return pixel


def sheet_frame(index):
    """Sheet frames: 1, 2 or 3 bars."""
    def pixel(x, y):
        bar = x // 16
        if 1 <= bar <= index + 1 and y > 12:
            return hsv(0.1 * bar, 0.7, 0.95)
        return (24, 24, 30)
    return pixel


def belt(x, y):
    """A conveyor of chevrons, to scroll sideways."""
    on = (x + abs(y - 16)) // 8 % 2 == 0
    return (250, 200, 40) if on else (40, 40, 40)


def rain(x, y):
    on = (x * 2 + y) % 16 < 3
    return (140, 200, 255) if on else (16, 30, 60)


def hills(x, y):
    """The scrolling background sprite: one tile of hills under a pale sky (the left and right edges meet)."""
    h = 70 + 18 * math.sin(x * 2 * math.pi / 256) + 8 * math.sin(x * 6 * math.pi / 256)
    if y > 128 - h * 0.6:
        return (60, 110 + 20 * math.sin(x * 0.05), 70)
    return (170, 205, 235)


def emoji(index):
    """The image sequence: a face that turns from grey to yellow and from flat to a smile."""
    t = index / 3.0
    face = (150 + 105 * t, 150 + 80 * t, 150 - 110 * t)

    def pixel(x, y):
        dx, dy = x - 32, y - 32
        if dx * dx + dy * dy > 28 * 28:
            return (0, 0, 0, 0)
        if (dx + 10) ** 2 + (dy + 8) ** 2 < 16 or (dx - 10) ** 2 + (dy + 8) ** 2 < 16:
            return (30, 30, 30)
        mouth = 10 + t * 6 * (1 - (dx / 14.0) ** 2)
        if abs(dx) < 14 and abs(dy - mouth) < 2:
            return (90, 30, 30)
        return face
    return pixel


def dash(on, k):
    """Racing dashboard panels: dark when off, lit bars when on."""
    def pixel(x, y):
        lit = on and (x // 8) <= (2 + 2 * k)
        if 6 < y < 26 and x % 8 < 6:
            return hsv(0.33 - 0.11 * (x // 8) / 2, 0.8, 1.0) if lit else (50, 50, 55)
        return (12, 12, 16)
    return pixel


def rainbow(x, y):
    return hsv(x / 128.0, 0.8, 0.95)


SCENERY_CONTROLLERS = {
    "rope.controller": (["The Christmas rope sways; ChristmasWallpaper pauses and resumes it."], {
        "Parameters": [],
        "Clips": [{"Name": "sway", "Length": 2, "Loop": True, "Curves": [{"Path": "", "Property": "localEulerAngles", "Interpolation": "Smooth",
                   "Keys": [{"Time": 0, "Value": [0, 0, -15]}, {"Time": 1, "Value": [0, 0, 15]}, {"Time": 2, "Value": [0, 0, -15]}]}]}],
        "Layers": [{"DefaultState": "Sway", "States": [{"Name": "Sway", "Clip": "sway"}]}]}),
    "wall.controller": (["The Christmas wreath on the wall turns; ChristmasWallpaper pauses and resumes it."], {
        "Parameters": [],
        "Clips": [{"Name": "turn", "Length": 4, "Loop": True, "Curves": [{"Path": "", "Property": "localEulerAngles", "Interpolation": "Linear",
                   "Keys": [{"Time": 0, "Value": [0, 0, 0]}, {"Time": 2, "Value": [0, 0, 180]}, {"Time": 4, "Value": [0, 0, 360]}]}]}],
        "Layers": [{"DefaultState": "Turn", "States": [{"Name": "Turn", "Clip": "turn"}]}]}),
}


def quad(objects, id, name, position, scale, material, parent=None, extra=None, rotation=None):
    objects.append(obj(id, name, parent=parent, position=position, rotation=rotation, scale=scale,
                       components=[mesh("Quad", material, shadows=False)] + (extra or [])))


def tex_material(id, asset, shader="Unlit", **more):
    m = {"id": id, "shader": shader, "textures": {"_MainTex": {"asset": asset}}}
    m.update(more)
    return m


def scenery():
    objects, materials = [], []
    objects.append(obj("cam", "Main Camera", tag="MainCamera", position=(0, 0, -10),
                       components=[comp("Camera", FieldOfView=60, BackgroundColor="#20242E", FarClipPlane=100)]))
    # The car's lights set the sun to 2 (off) or 0.5 (on): its colour is dimmed to suit.
    objects.append(obj("sun", "Sun", rotation=(40, -25, 0), components=[comp("Light", Kind="Directional", Color="#7A808C", Intensity=2)]))
    # Endless hills along the top: two tiles side by side, scrolled by one tile width and put back.
    objects.append(obj("hills", "Hills", position=(0, 4.9, 0), components=[comp("BGScroller", scrollSpeed=0.6)]))
    for k in range(4):
        objects.append(obj("hillTile%d" % k, "Hill Tile %d" % k, parent="hills", position=(k * 2.56 - 2.56, 0, 0),
                           components=[comp("SpriteRenderer", Sprite={"asset": "assets/hills.png"})]))
    # Row 1: the slideshow (double taps cycle its modes), a timed flipbook and a per-frame sheet.
    quad(objects, "screen", "Slideshow", (-1.55, 3.0, 0), (2.4, 1.8, 1), "screen",
         extra=[comp("ScreenShow", screenImages=[{"asset": "assets/slide%d.png" % i} for i in range(3)], midSpeed=0.5, startSpeed=1,
                     imgs=[{"asset": "assets/fixed%d.png" % i} for i in range(4)])])
    quad(objects, "flipbook", "Flipbook", (1.0, 3.0, 0), (1.1, 1.1, 1), "flip",
         extra=[comp("TextureAnimation", frames=[{"asset": "assets/flip%d.png" % i} for i in range(4)], frameDuration=0.15, meshRenderer=ref("flipbook", "MeshRenderer"))])
    quad(objects, "sheet", "Sheet", (2.4, 3.0, 0), (1.1, 1.1, 1), "sheet",
         extra=[comp("TextureSheetAnimation", Textures=[{"asset": "assets/sheet%d.png" % i} for i in range(3)])])
    # Row 2: a belt scrolled sideways by its offset (wrapping in [0, 1]) and rain scrolled by game time.
    quad(objects, "belt", "Belt", (-1.2, 1.5, 0), (3.6, 0.6, 1), "belt", extra=[comp("ScrollMaterial", scrollSpeed=0.4)])
    quad(objects, "rain", "Rain", (2.1, 1.5, 0), (1.4, 1.2, 1), "rain", extra=[comp("ScrollTexture", scrollSpeed=0.5)])
    # Row 3: the emoji: the sequence screen plays its images forward or backward on a double tap while
    # the faces' "_blend" fades; presses are ignored while it plays. Beside it the rainbow plane.
    quad(objects, "sequence", "Sequence Screen", (-2.2, 0.0, 0), (1.3, 1.3, 1), "sequence")
    objects.append(obj("sequencer", "Sequencer", components=[comp("ImageSequenceSingleTexture",
                       textureSequence=[{"asset": "assets/emoji%d.png" % i} for i in range(4)], goMaterial={"material": "sequence"}, delay=0.15)]))
    for k, x in enumerate((-0.7, 0.4)):
        objects.append(obj("face%d" % k, "Emoji Face %d" % k, position=(x, 0.0, 0), scale=(0.9, 0.9, 0.9), components=[mesh("Sphere", "face")]))
    objects.append(obj("emoji", "Emoji", components=[comp("EmojiController", emojiesMeshes=[ref("face0", "MeshRenderer"), ref("face1", "MeshRenderer")],
                                                            _textureSequencer=ref("sequencer", "ImageSequenceSingleTexture"))]))
    quad(objects, "rainbowPlane", "Rainbow Plane", (2.1, 0.0, 0), (1.6, 1.2, 1), "black",
         extra=[comp("ChangeMaterial", rainbowPlane=ref("rainbowPlane", "MeshRenderer"), blackMat={"material": "black"}, rainbowMat={"material": "rainbow"})])
    # Row 4: the car. A double tap turns its lights on (headlights shown, paint, camera background and
    # fog in the lights-on colour, the sun dimmed, the garage lamp off) and the next one off again.
    objects.append(obj("car", "Car", position=(-1.7, -1.9, 0.5), rotation=(0, -25, 0), components=[comp("BronzeCarController", lights=ref("headlights"))]))
    objects.append(obj("carBody", "Car Body", parent="car", position=(0, 0, 0), scale=(1.6, 0.5, 0.8), components=[mesh("Cube", "paint")]))
    objects.append(obj("carTop", "Car Top", parent="car", position=(-0.1, 0.42, 0), scale=(0.9, 0.4, 0.75), components=[mesh("Cube", "paint")]))
    objects.append(obj("headlights", "Headlights", parent="car", active=False))
    for k, z in enumerate((-0.25, 0.25)):
        objects.append(obj("lamp%d" % k, "Headlight", parent="headlights", position=(0.82, 0.05, z), scale=(0.12, 0.12, 0.12), components=[mesh("Sphere", "lamp")]))
    objects.append(obj("garageLamp", "Garage Lamp", position=(-1.7, -0.8, -1.5), components=[comp("Light", Kind="Point", Color="#FFE2B0", Intensity=1.5, Range=5)]))
    objects.append(obj("scene", "Scene Lights", components=[comp("lightsController", _materialstoChange=[{"material": "paint"}],
                       _ColorofMaterialtoChange="#C8602A", _whiteColor="#4A5366", _cam=ref("cam", "Camera"), dLight=ref("sun", "Light"), pointLight=ref("garageLamp"))]))
    # Racing mode: a double tap swaps the three dashboard panels to their lit textures, lights the
    # highlight, shows the banner and ramps the wheel's spin up (and the dash light down).
    objects.append(obj("wheel", "Wheel", position=(0.45, -1.9, 0)))
    objects.append(obj("tyre", "Tyre", parent="wheel", rotation=(90, 0, 0), scale=(1.0, 0.15, 1.0), components=[mesh("Cylinder", "tyre")]))
    for k in range(3):
        objects.append(obj("spoke%d" % k, "Spoke", parent="wheel", position=(0, 0, -0.2), rotation=(0, 0, k * 60), scale=(0.95, 0.08, 0.05), components=[mesh("Cube", "chrome")]))
    for k in range(3):
        quad(objects, "panel%d" % k, "Panel %d" % k, (1.55 + k * 0.6, -1.65, 0), (0.55, 0.3, 1), "dash%d" % k)
    quad(objects, "highlight", "Highlight", (2.15, -2.15, 0), (1.7, 0.25, 1), "highlightOff")
    quad(objects, "pngs", "Racing Banner", (2.15, -2.55, 0), (1.7, 0.3, 1), "banner")
    objects[-1]["active"] = False
    objects.append(obj("dashLight", "Dash Light", position=(1.5, -1.2, -2), rotation=(20, 10, 0), components=[comp("Light", Kind="Directional", Color="#A0C8FF", Intensity=2)]))
    objects.append(obj("video", "Race Video", components=[comp("MediaPlayer", autoPlay=False)]))
    objects.append(obj("racing", "Racing Mode", components=[comp("AnimateTexture", videoPlayer=ref("video", "MediaPlayer"), objectToRotate=ref("wheel"),
                       one={"material": "dash0"}, two={"material": "dash1"}, three={"material": "dash2"},
                       one_on={"asset": "assets/dash0_on.png"}, one_off={"asset": "assets/dash0_off.png"},
                       two_on={"asset": "assets/dash1_on.png"}, two_off={"asset": "assets/dash1_off.png"},
                       three_on={"asset": "assets/dash2_on.png"}, three_off={"asset": "assets/dash2_off.png"},
                       highlight=ref("highlight", "MeshRenderer"), highlightOn={"material": "highlightOn"}, highlightOff={"material": "highlightOff"},
                       pngs=ref("pngs"), dirL=ref("dashLight", "Light"), maxspeed=360, minspeed=0, LightIntensityOn=1, LightIntensityOff=2, InterpolateDuration=2)]))
    # Row 5: the chameleon shifts "_blend" a quarter per double tap and its light through four colours;
    # the tongue takes its second material on the third tap. The Christmas rope and wreath pause and
    # resume on each double tap. A propeller spins a degree per frame.
    objects.append(obj("chameleon", "Chameleon", position=(-1.8, -3.7, 0)))
    for k, (x, sc, m) in enumerate([(0, (1.1, 0.7, 0.7), "cham1"), (0.7, (0.55, 0.5, 0.5), "cham2"), (-0.75, (0.6, 0.25, 0.25), "cham3")]):
        objects.append(obj("chamPart%d" % k, "Chameleon Part %d" % k, parent="chameleon", position=(x, 0, 0), scale=sc, components=[mesh("Sphere", m)]))
    quad(objects, "tongue", "Tongue", (0.65, -0.15, -0.3), (0.5, 0.08, 1), "tongue1", parent="chameleon")
    objects.append(obj("chamLight", "Chameleon Light", position=(-1.8, -3.0, -1.2), components=[comp("Light", Kind="Point", Color="#FFFFFF", Intensity=2, Range=3)]))
    objects.append(obj("chamController", "Chameleon Controller", components=[comp("ChamilionController", transitionSpeed=1,
                       mat1={"material": "cham1"}, mat2={"material": "cham2"}, mat3={"material": "cham3"},
                       ToungueMat1={"material": "tongue1"}, Tounguemat2={"material": "tongue2"}, ToungueMesh=ref("tongue", "MeshRenderer"),
                       dLight=ref("chamLight", "Light"), currentColor=["#FF4A4A", "#4AFF6A", "#4A8CFF", "#FFD84A"])]))
    objects.append(obj("ropeTop", "Rope", position=(0.5, -2.9, 0), components=[comp("Animator", Controller={"asset": "assets/rope.controller"})]))
    objects.append(obj("ropeLine", "Rope Line", parent="ropeTop", position=(0, -0.5, 0), scale=(0.04, 1.0, 0.04), components=[mesh("Cube", "rope")]))
    objects.append(obj("bauble", "Bauble", parent="ropeTop", position=(0, -1.05, 0), scale=(0.3, 0.3, 0.3), components=[mesh("Sphere", "bauble")]))
    objects.append(obj("wreath", "Wreath", position=(1.5, -3.7, 0.5), components=[comp("Animator", Controller={"asset": "assets/wall.controller"})]))
    for k in range(8):
        a = k * math.pi / 4
        objects.append(obj("leaf%d" % k, "Leaf", parent="wreath", position=(math.cos(a) * 0.4, math.sin(a) * 0.4, 0), scale=(0.22, 0.22, 0.22),
                           components=[mesh("Sphere", "bauble" if k == 0 else "leaf")]))
    objects.append(obj("christmas", "Christmas", components=[comp("ChristmasWallpaper", rope=ref("ropeTop", "Animator"), wall=ref("wreath", "Animator"))]))
    objects.append(obj("propeller", "Propeller", position=(2.6, -4.9, 0), rotation=(0, 90, 0), components=[comp("RotatePlane", speed=3)]))
    objects.append(obj("blade", "Blade", parent="propeller", scale=(0.08, 1.1, 0.12), components=[mesh("Cube", "chrome")]))
    # The rainbow buttons.
    objects.append(obj("canvas", "Canvas", components=[comp("UiCanvas", referenceResolution=[1080, 1920])]))
    for k, (label, op, x) in enumerate([("Rainbow", "EnableRainbow", 300), ("Black", "DisableRainbow", 420)]):
        objects.append(obj("button%d" % k, label + " Button", parent="canvas", components=[
            comp("UiRect", anchorMin=[0.5, 0.5], anchorMax=[0.5, 0.5], sizeDelta=[110, 56], anchoredPosition=[x, -175]),
            comp("UiImage", color="#FFFFFF30"),
            comp("UiButton", onClick=[{"target": "rainbowPlane", "component": "ChangeMaterial", "operation": op}])]))
        objects.append(obj("buttonText%d" % k, label, parent="button%d" % k, components=[
            comp("UiRect", anchorMin=[0, 0], anchorMax=[1, 1], sizeDelta=[0, 0]), comp("TextLabel", text=label, fontSize=26, alignment="MiddleCenter", color="#FFFFFF")]))
    objects.append(obj("hint", "Hint", parent="canvas", components=[
        comp("UiRect", anchorMin=[0, 0], anchorMax=[1, 0], pivot=[0.5, 0], sizeDelta=[0, 60], anchoredPosition=[0, 20]),
        comp("TextLabel", text="double-tap to switch", fontSize=36, alignment="MiddleCenter", color="#FFFFFFA0")]))
    materials += [
        {"id": "screen", "shader": "Unlit"},
        tex_material("flip", "assets/flip0.png"),
        {"id": "sheet", "shader": "Unlit"},
        tex_material("belt", "assets/belt.png", textures={"_MainTex": {"asset": "assets/belt.png", "scale": [4, 1]}}),
        tex_material("rain", "assets/rain.png"),
        {"id": "sequence", "shader": "Transparent", "colors": {"_Color": "#FFFFFF", "_EmissionColor": "#000000"}, "textures": {"_MainTex": {"asset": "assets/emoji0.png"}}},
        {"id": "face", "shader": "Themes/Blend", "colors": {"_Color": "#F2D04A"}, "floats": {"_blend": 0}},
        {"id": "black", "shader": "Unlit", "colors": {"_Color": "#101010"}},
        tex_material("rainbow", "assets/rainbow.png"),
        {"id": "paint", "shader": "Lit", "colors": {"_Color": "#4A5366", "_EmissionColor": "#000000"}, "floats": {"_Glossiness": 0.8}},
        {"id": "lamp", "shader": "Unlit", "colors": {"_Color": "#FFF6C0"}},
        {"id": "tyre", "shader": "Lit", "colors": {"_Color": "#202020"}},
        {"id": "chrome", "shader": "Lit", "colors": {"_Color": "#D8DDE4"}, "floats": {"_Glossiness": 0.9}},
        tex_material("dash0", "assets/dash0_off.png"), tex_material("dash1", "assets/dash1_off.png"), tex_material("dash2", "assets/dash2_off.png"),
        {"id": "highlightOff", "shader": "Unlit", "colors": {"_Color": "#303038"}},
        {"id": "highlightOn", "shader": "Unlit", "colors": {"_Color": "#FF3A2A"}},
        {"id": "banner", "shader": "Unlit", "colors": {"_Color": "#FFD000"}},
        {"id": "cham1", "shader": "Themes/Blend", "colors": {"_Color": "#6FCF5A"}, "floats": {"_blend": 0}},
        {"id": "cham2", "shader": "Themes/Blend", "colors": {"_Color": "#5ABF4A"}, "floats": {"_blend": 0}},
        {"id": "cham3", "shader": "Themes/Blend", "colors": {"_Color": "#4FAF40"}, "floats": {"_blend": 0}},
        {"id": "tongue1", "shader": "Unlit", "colors": {"_Color": "#FF7A9A"}},
        {"id": "tongue2", "shader": "Unlit", "colors": {"_Color": "#B03AFF"}},
        {"id": "rope", "shader": "Lit", "colors": {"_Color": "#B08A50"}},
        {"id": "bauble", "shader": "Lit", "colors": {"_Color": "#E0302A", "_EmissionColor": "#300000"}, "floats": {"_Glossiness": 0.9}},
        {"id": "leaf", "shader": "Lit", "colors": {"_Color": "#2E8A3A"}},
    ]
    header = [
        "Scenery: the switch board of small theme components. A double tap switches them all: the",
        "slideshow's mode (show, then four fixed images), the car's lights, racing mode, the chameleon's",
        "blend and light, the Christmas animations and the emoji sequence. Flipbooks, a scrolling belt,",
        "scrolling rain and endless hills run by themselves; the buttons swap the rainbow plane's material.",
        "The chameleon's and the emoji faces' \"_blend\" draws through the shader \"Themes/Blend\": each",
        "quarter turns the colour a quarter round the colour wheel.",
    ]
    return header, {"objects": objects, "materials": materials}


# The flight's five stops: planets at the camera event points, which the pivot moves to.
EVENT_POINTS = [(-326.6275, 3.935457, -69.02744), (-313.6565, -32.18665, 217.2873), (37.56721, 8.926677, -85.75583),
                (162.58624, -138.8167, 226.1425), (-158.5736, -137.3363, 386.0972)]


def look_angles(frm, to):
    dx, dy, dz = to[0] - frm[0], to[1] - frm[1], to[2] - frm[2]
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return pitch, yaw


def flight_controller():
    """The flight: five legs of 6 s; each ends 40 units in front of its planet with the camera event
    that re-centres the pivot there, then SetAnimatorSpeedToZero hands the pose over and stops."""
    start = (-120.0, 40.0, -320.0)
    stops = []
    prev = start
    for p in EVENT_POINTS:
        d = [p[i] - prev[i] for i in range(3)]
        n = math.sqrt(sum(c * c for c in d))
        stops.append(tuple(p[i] - d[i] / n * 40 for i in range(3)))
        prev = p
    pos_keys, rot_keys = [], []
    yaw_prev = None

    def add(t, position, target):
        nonlocal yaw_prev
        pitch, yaw = look_angles(position, target)
        if yaw_prev is not None:
            while yaw - yaw_prev > 180:
                yaw -= 360
            while yaw - yaw_prev < -180:
                yaw += 360
        yaw_prev = yaw
        pos_keys.append({"Time": t, "Value": r3(position)})
        rot_keys.append({"Time": t, "Value": r3((pitch, yaw, 0))})

    add(0, start, EVENT_POINTS[0])
    for k in range(5):
        t0 = 6 * k
        target_next = EVENT_POINTS[k]
        a = stops[k - 1] if k > 0 else start
        b = stops[k]
        mid = tuple((a[i] + b[i]) / 2 + (0, 25, 0)[i] for i in range(3))
        add(t0 + 3, mid, target_next)
        add(t0 + 6, b, target_next)
    events = [{"Time": 0.05, "Operation": "ResetAnimator"}]
    for k in range(5):
        events.append({"Time": 6 * (k + 1) - 0.02, "Operation": "SetCameraEventTracker", "Argument": "Int", "IntValue": k})
        events.append({"Time": 6 * (k + 1) - 0.01, "Operation": "SetAnimatorSpeedToZero" if k % 2 else "SetRotation"})
    return {
        "Parameters": [{"Name": "Speed", "Type": "Float", "Default": 0}],
        "Clips": [{"Name": "flight", "Length": 30, "Loop": False, "Curves": [
            {"Path": "FlyingCamera", "Property": "localPosition", "Interpolation": "Smooth", "Keys": pos_keys},
            {"Path": "FlyingCamera", "Property": "localEulerAngles", "Interpolation": "Smooth", "Keys": rot_keys}], "Events": events}],
        "Layers": [{"DefaultState": "Flight", "States": [{"Name": "Flight", "Clip": "flight", "SpeedParameter": "Speed"}]}],
    }, start


def space_flight():
    objects, materials = [], []
    ctrl, start = flight_controller()
    pitch, yaw = look_angles(start, EVENT_POINTS[0])
    objects.append(obj("sun", "Star Light", rotation=(20, 60, 0), components=[comp("Light", Kind="Directional", Color="#FFF2E0", Intensity=1.4)]))
    # The flight's animator and its events sit on one object; the flying camera is its child.
    objects.append(obj("flight", "Flight", components=[comp("Animator", Controller={"asset": "assets/flight.controller"}),
                                                       comp("SetAnimatorSpeed", _animator=ref("flight", "Animator"), _animatedCamera=ref("flyingCamera"),
                                                            _targetCamera=ref("targetCamera"), _gyroCamera=ref("pivot")),
                                                       comp("SpaceTravel", _spaceTravelAnimator=ref("flight", "Animator"), _animatedCamera=ref("flyingCamera"))]))
    objects.append(obj("flyingCamera", "FlyingCamera", parent="flight", position=start, rotation=(pitch, yaw, 0),
                       components=[{"type": "Camera", "enabled": False,
                                    "fields": {"FieldOfView": 55, "BackgroundColor": "#02030A", "FarClipPlane": 2000, "Depth": 1}}]))
    # The camera that stays: the main one, under the gyroscope pivot once the first stop is reached.
    objects.append(obj("pivot", "Gyro Pivot", components=[comp("GyroscopeRotation")]))
    objects.append(obj("targetCamera", "Main Camera", tag="MainCamera", position=start, rotation=(pitch, yaw, 0),
                       components=[comp("Camera", FieldOfView=55, BackgroundColor="#02030A", FarClipPlane=2000)]))
    palette = ["#C8643C", "#3C8CC8", "#D8B45A", "#8A5AC8", "#5AC88A"]
    for k, p in enumerate(EVENT_POINTS):
        objects.append(obj("planet%d" % k, "Planet %d" % k, position=p, scale=(14 + 3 * k,) * 3, components=[mesh("Sphere", "planet%d" % k)]))
        materials.append({"id": "planet%d" % k, "shader": "Lit", "colors": {"_Color": palette[k], "_EmissionColor": "#0A0A0A"}, "floats": {"_Glossiness": 0.3}})
    rng = random.Random(3)
    for k in range(60):
        d = [rng.uniform(-1, 1) for _ in range(3)]
        n = math.sqrt(sum(c * c for c in d)) or 1
        p = [c / n * 900 + (-100, -50, 100)[i] for i, c in enumerate(d)]
        objects.append(obj("star%d" % k, "Star", position=p, scale=(3, 3, 3), components=[mesh("Sphere", "star", shadows=False)]))
    materials.append({"id": "star", "shader": "Unlit", "colors": {"_Color": "#FFFFFF"}})
    objects.append(obj("canvas", "Canvas", components=[comp("UiCanvas", referenceResolution=[1080, 1920])]))
    objects.append(obj("hint", "Hint", parent="canvas", components=[
        comp("UiRect", anchorMin=[0, 0], anchorMax=[1, 0], pivot=[0.5, 0], sizeDelta=[0, 60], anchoredPosition=[0, 20]),
        comp("TextLabel", text="double-tap to fly to the next planet", fontSize=36, alignment="MiddleCenter", color="#FFFFFFA0")]))
    header = [
        "Space flight: a double tap starts the flight (SpaceTravel sets the animator's \"Speed\" to 1 and",
        "switches the flying camera on). Each leg ends at a planet: the clip's events re-centre the gyroscope",
        "pivot on that planet's camera event point and hand the flying camera's pose to the main camera,",
        "which then hangs from the pivot, and the flight stops until the next double tap.",
    ]
    return header, {"objects": objects, "materials": materials}, ctrl


def camera_corner():
    objects, materials = [], []
    objects.append(obj("cam", "Main Camera", tag="MainCamera", position=(0, 0, -8),
                       components=[comp("Camera", FieldOfView=60, BackgroundColor="#101018", FarClipPlane=100, ClearMode="Color"),
                                   comp("CameraController", Left=ref("presetLeft"), Right=ref("presetRight"), center=ref("presetCenter"))]))
    objects.append(obj("presetLeft", "Preset Left", rotation=(0, -20, 0)))
    objects.append(obj("presetRight", "Preset Right", rotation=(0, 20, 0)))
    objects.append(obj("presetCenter", "Preset Center"))
    objects.append(obj("sun", "Sun", rotation=(40, -25, 0), components=[comp("Light", Kind="Directional", Intensity=1.2)]))
    # The back camera's picture in a viewfinder at the top, kept at the picture's aspect ratio inside it.
    objects.append(obj("camCanvas", "Camera Canvas", components=[comp("UiCanvas", referenceResolution=[1080, 1920]),
                                                                 comp("PhoneCamera", background=ref("cameraImage", "RawImage"), fitter=ref("cameraImage", "AspectRatioFitter"))]))
    objects.append(obj("viewfinder", "Viewfinder", parent="camCanvas", components=[comp("UiRect", anchorMin=[0.5, 1], anchorMax=[0.5, 1], pivot=[0.5, 1], sizeDelta=[760, 620], anchoredPosition=[0, -60]),
                                                                                   comp("UiImage", color="#FFFFFF18")]))
    objects.append(obj("cameraImage", "Camera Picture", parent="viewfinder", components=[comp("UiRect", sizeDelta=[600, 600]),
                                                                                         comp("RawImage", color="#FFFFFF", texture={"asset": "assets/nocamera.png"}),
                                                                                         comp("AspectRatioFitter", aspectMode="FitInParent", aspectRatio=1)]))
    # A sparkle card tuned by the tilt and the sliders, and a lens cap that keeps in front of the camera.
    objects.append(obj("sparkle", "Sparkle", position=(0, -0.4, 0), scale=(3.0, 1.3, 1), components=[mesh("Quad", "sparkle", shadows=False)]))
    objects.append(obj("lens", "Lens Cap", scale=(0.18, 0.01, 0.18), components=[mesh("Cylinder", "cap"), comp("FaceCamera", cam=ref("cam", "Camera"), dist=4)]))
    objects.append(obj("canvas", "Canvas", components=[comp("UiCanvas", referenceResolution=[1080, 1920])]))
    sliders = [("speedSlider", "speedTxt", "Speed", 0, 20, 2, None), ("sensitivitySlider", "sensitivityTxt", "Sensitivity", 0, 400, 100, None),
               ("NoiseRotationSlider", "rotaionTxt", "Rotation", 0, 10, 0, "SetRotationOnChange"), ("NoiseScaleSlider", "noiseScaleTxt", "Noise scale", 0, 50, 0, "SetNoiseScaleOnChange"),
               ("IntensitySlider", "sparkleIntensityTxt", "Intensity", 0, 10, 0, "SetSparkleIntensityOnChange"), ("OffsetSlider", "sparkleOffsetTxt", "Offset", 0, 1, 0, "SetSparkleOffsetOnChange")]
    glitter = {}
    for k, (field, label_field, title, lo, hi, value, handler) in enumerate(sliders):
        y = -260 - k * 95
        sid, lid = "slider%d" % k, "label%d" % k
        fields = {"minValue": lo, "maxValue": hi, "value": value}
        if handler:
            fields["onValueChanged"] = [{"target": "sparkle", "component": "GyroInputForGlitter", "operation": handler, "eventArgument": True}]
        objects.append(obj(sid, title + " Slider", parent="canvas", components=[
            comp("UiRect", anchorMin=[0.5, 0.5], anchorMax=[0.5, 0.5], sizeDelta=[560, 40], anchoredPosition=[-120, y]),
            comp("UiImage", color="#FFFFFF40"), comp("UiSlider", **fields)]))
        objects.append(obj(sid + "Title", title, parent=sid, components=[
            comp("UiRect", anchorMin=[0, 1], anchorMax=[1, 1], pivot=[0, 0], sizeDelta=[0, 34], anchoredPosition=[0, 2]),
            comp("TextLabel", text=title, fontSize=26, alignment="LowerLeft", color="#FFFFFFC0")]))
        objects.append(obj(lid, title + " Value", parent="canvas", components=[
            comp("UiRect", anchorMin=[0.5, 0.5], anchorMax=[0.5, 0.5], sizeDelta=[200, 40], anchoredPosition=[280, y]),
            comp("TextLabel", text="", fontSize=30, alignment="MiddleLeft", color="#FFFFFF")]))
        glitter[field] = ref(sid, "UiSlider")
        glitter[label_field] = ref(lid, "TextLabel")
    objects[[o["id"] for o in objects].index("sparkle")]["components"].append(comp("GyroInputForGlitter", **glitter))
    for k, (label, op, x) in enumerate([("Left", "OnleftBtnClick", -300), ("Center", "OnCenterBtnClick", 0), ("Right", "OnrightBtnClick", 300)]):
        objects.append(obj("camButton%d" % k, label + " Button", parent="canvas", components=[
            comp("UiRect", anchorMin=[0.5, 0], anchorMax=[0.5, 0], sizeDelta=[220, 80], anchoredPosition=[x, 90]),
            comp("UiImage", color="#FFFFFF30"),
            comp("UiButton", onClick=[{"target": "cam", "component": "CameraController", "operation": op}])]))
        objects.append(obj("camButtonText%d" % k, label, parent="camButton%d" % k, components=[
            comp("UiRect", anchorMin=[0, 0], anchorMax=[1, 1], sizeDelta=[0, 0]), comp("TextLabel", text=label, fontSize=32, alignment="MiddleCenter", color="#FFFFFF")]))
    materials += [
        {"id": "sparkle", "shader": "Themes/Sparkle", "colors": {"_Color": "#8A6AD8", "_EmissionColor": "#20103A", "_sparkleColor": [1024, 900, 600, 1]},
         "floats": {"_gyrocontrol": 0, "_rotaionSpeed": 2, "_noiseScale": 20, "_sparkleIntensity": 3, "_sparkleOffset": 0.4, "_Glossiness": 0.9}},
        {"id": "cap", "shader": "Lit", "colors": {"_Color": "#E04040"}},
    ]
    header = [
        "Camera corner: the phone's back camera in a viewfinder (PhoneCamera; without a camera the log says",
        "\"No camera detected\" and the placeholder stays), a sparkle card fed by the tilt and tuned by sliders",
        "(GyroInputForGlitter; it logs the accelerometer every frame, as the theme does), a lens cap held in",
        "front of the camera (FaceCamera) and buttons that turn the camera to three presets (CameraController).",
    ]
    return header, {"objects": objects, "materials": materials}


def no_camera(x, y):
    on = ((x // 16) + (y // 16)) % 2 == 0
    return (40, 44, 56) if on else (30, 32, 42)


def write_scenery():
    sc = os.path.join(ROOT, "scenery")
    assets = os.path.join(sc, "assets")
    os.makedirs(os.path.join(sc, "scenes"), exist_ok=True)
    os.makedirs(assets, exist_ok=True)
    for i in range(3):
        write_png(os.path.join(assets, "slide%d.png" % i), 128, 96, slide(i))
        write_png(os.path.join(assets, "sheet%d.png" % i), 64, 64, sheet_frame(i))
    for i in range(4):
        write_png(os.path.join(assets, "fixed%d.png" % i), 128, 96, fixed_image(i))
        write_png(os.path.join(assets, "flip%d.png" % i), 64, 64, flip_frame(i))
        write_png(os.path.join(assets, "emoji%d.png" % i), 64, 64, emoji(i))
    for k in range(3):
        write_png(os.path.join(assets, "dash%d_on.png" % k), 64, 32, dash(True, k))
        write_png(os.path.join(assets, "dash%d_off.png" % k), 64, 32, dash(False, k))
    write_png(os.path.join(assets, "belt.png"), 64, 32, belt)
    write_png(os.path.join(assets, "rain.png"), 64, 64, rain)
    write_png(os.path.join(assets, "hills.png"), 256, 128, hills)
    write_png(os.path.join(assets, "rainbow.png"), 128, 16, rainbow)
    for name, (header, data) in SCENERY_CONTROLLERS.items():
        write_json(os.path.join(assets, name), header, data)
    header, scene = scenery()
    write_json(os.path.join(sc, "scenes", "Scenery.scene"), header, scene)
    write_package(sc, "Scenery")
    fl = theme_folder("space-flight")
    header, scene, ctrl = space_flight()
    write_json(os.path.join(fl, "scenes", "SpaceFlight.scene"), header, scene)
    write_json(os.path.join(fl, "assets", "flight.controller"), ["The camera flight: five legs, each ending with a camera event and a stop (see SpaceFlight.scene)."], ctrl)
    write_package(fl, "SpaceFlight")
    cc = theme_folder("camera-corner")
    write_png(os.path.join(cc, "assets", "nocamera.png"), 64, 64, no_camera)
    header, scene = camera_corner()
    write_json(os.path.join(cc, "scenes", "CameraCorner.scene"), header, scene)
    write_package(cc, "CameraCorner")


def theme_folder(name):
    folder = os.path.join(ROOT, name)
    os.makedirs(os.path.join(folder, "scenes"), exist_ok=True)
    os.makedirs(os.path.join(folder, "assets"), exist_ok=True)
    return folder


def write_package(folder, scene):
    with open(os.path.join(folder, "package.json"), "w") as f:
        f.write('{ "scenes": ["scenes/%s.scene"] }\n' % scene)


def main():
    rng = random.Random(14)
    aq = os.path.join(ROOT, "aquarium")
    os.makedirs(os.path.join(aq, "scenes"), exist_ok=True)
    os.makedirs(os.path.join(aq, "assets"), exist_ok=True)
    write_png(os.path.join(aq, "assets", "water.png"), 128, 256, water)
    write_png(os.path.join(aq, "assets", "sand.png"), 128, 128, sand(rng))
    write_json(os.path.join(aq, "assets", "fish.controller"), ["A fish's swim: the tail wags; the animator's speed makes a fleeing fish wag faster."], FISH_CONTROLLER)
    write_json(os.path.join(aq, "assets", "aquarium.controller"),
               ["The aquarium's own state: bool \"DoubleTap\" (set by the scene's trigger) plays the turtle's time,",
                "whose event calls AquariumManager.ResetBool at its end."], AQUARIUM_CONTROLLER)
    header, scene = aquarium()
    write_json(os.path.join(aq, "scenes", "Aquarium.scene"), header, scene)
    write_package(aq, "Aquarium")
    cf = theme_folder("clownfish")
    write_png(os.path.join(cf, "assets", "water.png"), 128, 256, water)
    write_png(os.path.join(cf, "assets", "sand.png"), 128, 128, sand(random.Random(14)))
    write_json(os.path.join(cf, "assets", "fish.controller"), ["A fish's swim: the tail wags; the animator's speed makes a fleeing fish wag faster."], FISH_CONTROLLER)
    write_json(os.path.join(cf, "assets", "aquarium.controller"),
               ["The clown fish's own state: bool \"DoubleTap\" (set by the scene's trigger), reset by",
                "ClownFishManager.ResetBool at the end of its time."], AQUARIUM_CONTROLLER)
    header, scene = clownfish()
    write_json(os.path.join(cf, "scenes", "ClownFish.scene"), header, scene)
    write_package(cf, "ClownFish")
    write_scenery()


if __name__ == "__main__":
    main()
