#!/usr/bin/env python3
"""Writes the aquarium and scenery sample themes: scene files, animator controllers and textures.

The outputs are committed, so building the samples needs no Python; run this again only to change
them. Everything is made here from arithmetic: no file is downloaded or copied.
  samples/aquarium/   scenes Aquarium (fish on paths fleeing a press, an idle swimmer, a drifting
                      jellyfish, a turtle crossing on a double tap) and ClownFish (the second pair)
  samples/scenery/    scenes Scenery (slideshow, flipbooks, scrolling, switchers, small camera and
                      scene components) and SpaceFlight (the double-tap camera flight)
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
    body, eyes and tail are children (the tail is what the swim animation wags)."""
    comps = [comp("SphereCollider", radius=0.6),
             comp("RigidBody", useGravity=False, constraints="FreezeRotation", angularDrag=0),
             comp("Animator", Controller={"asset": "assets/fish.controller"}),
             comp(component, **fields)]
    objects.append(obj(id, name, tag="Fish", position=position, scale=(size, size, size), components=comps))
    objects.append(obj(id + "Body", name + " Body", parent=id, scale=(0.45, 0.75, 1.3), components=[mesh("Sphere", body_material)]))
    objects.append(obj(id + "EyeL", "Eye", parent=id, position=(-0.2, 0.12, 0.42), scale=(0.1, 0.1, 0.1), components=[mesh("Sphere", "eye")]))
    objects.append(obj(id + "EyeR", "Eye", parent=id, position=(0.2, 0.12, 0.42), scale=(0.1, 0.1, 0.1), components=[mesh("Sphere", "eye")]))
    objects.append(obj(id + "Tail", "Tail", parent=id, position=(0, 0, -0.62)))
    objects.append(obj(id + "Fin", "Fin", parent=id + "Tail", position=(0, 0, -0.25), scale=(0.06, 0.6, 0.5), components=[mesh("Cube", body_material)]))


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
    points(objects, "escape", "Escape Points", [(-4.0, 5.5, 3.5), (4.0, 5.5, 3.5), (4.0, -5.0, 3.5), (-4.0, -5.0, 3.5)])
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
    objects.append(obj("idlerFin", "Fin", parent="idlerTail", position=(0, 0, -0.25), scale=(0.06, 0.6, 0.5), components=[mesh("Cube", "silver")]))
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
    points(objects, "escape", "Escape Points", [(-4.0, 5.0, 3.5), (4.0, 5.0, 3.5), (0.0, -5.0, 4.0)])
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
    header, scene = clownfish()
    write_json(os.path.join(aq, "scenes", "ClownFish.scene"), header, scene)
    with open(os.path.join(aq, "package.json"), "w") as f:
        f.write('{ "scenes": ["scenes/Aquarium.scene", "scenes/ClownFish.scene"] }\n')


if __name__ == "__main__":
    main()
