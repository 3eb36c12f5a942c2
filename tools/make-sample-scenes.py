#!/usr/bin/env python3
"""Writes generated files of the clock and video sample themes: models and textures under
samples/*/assets/ and the scene files whose many placed objects (dial marks, digit glyphs, seats)
are easier to compute than to type.

The outputs are committed, so building the samples needs no Python; run this again only to change
them. Everything is made here from arithmetic: no file is downloaded or copied.
  samples/pendulum/assets/hand.obj       clock hand, pivot at the origin, pointing +y, length 1, width 1
  samples/pendulum/assets/dial.obj       dial disc, radius 1, depth 1 (scaled flat in the scene)
  samples/pendulum/assets/bezel.obj      torus about the z axis, major radius 1, minor radius 0.05
  samples/pendulum/scenes/Pendulum.scene the two analog clocks, the pendulum and the labels
  samples/quartz/assets/digit0..9.obj    seven-segment digits, 1 x 2 cell centred on the origin
  samples/quartz/scenes/Quartz.scene     the digital clock, the digit watch and the calendar card
  samples/reel/assets/nosignal.png       128 x 72 colour bars, the screen's picture until the video plays
  samples/reel/scenes/Reel.scene         a television on a sideboard whose screen plays reel.mp4
The video itself is made at build time by tools/make-sample-video.sh.
Model files are right-handed with counter-clockwise outward faces, as OBJ files are.
"""
import json
import math
import os
import struct
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "samples"))


# ---- models ----------------------------------------------------------------------------------

class ObjWriter:
    """Collects flat-shaded triangles and writes them as one OBJ mesh."""

    def __init__(self, title):
        self.title = title
        self.v, self.vn, self.f = [], [], []

    def tri(self, a, b, c):
        ux, uy, uz = b[0] - a[0], b[1] - a[1], b[2] - a[2]
        wx, wy, wz = c[0] - a[0], c[1] - a[1], c[2] - a[2]
        nx, ny, nz = uy * wz - uz * wy, uz * wx - ux * wz, ux * wy - uy * wx
        length = math.sqrt(nx * nx + ny * ny + nz * nz)
        if length < 1e-12:
            return
        self.vn.append((nx / length, ny / length, nz / length))
        n = len(self.vn)
        base = len(self.v)
        self.v += [a, b, c]
        self.f.append((base + 1, base + 2, base + 3, n))

    def prism(self, outline, z0, z1, dx=0.0, dy=0.0):
        """A convex outline (counter-clockwise in x/y) extruded from z0 to z1 (z0 < z1), moved by (dx, dy)."""
        pts = [(x + dx, y + dy) for x, y in outline]
        n = len(pts)
        for k in range(1, n - 1):
            a, b, c = pts[0], pts[k], pts[k + 1]
            self.tri((a[0], a[1], z1), (b[0], b[1], z1), (c[0], c[1], z1))  # front, +z
            self.tri((a[0], a[1], z0), (c[0], c[1], z0), (b[0], b[1], z0))  # back, -z
        for k in range(n):
            a, b = pts[k], pts[(k + 1) % n]
            self.tri((a[0], a[1], z0), (b[0], b[1], z0), (b[0], b[1], z1))
            self.tri((a[0], a[1], z0), (b[0], b[1], z1), (a[0], a[1], z1))

    def write(self, path):
        with open(path, "w") as out:
            out.write("# %s made by tools/make-sample-scenes.py\n" % self.title)
            for p in self.v:
                out.write("v %.5f %.5f %.5f\n" % p)
            for p in self.vn:
                out.write("vn %.5f %.5f %.5f\n" % p)
            for a, b, c, n in self.f:
                out.write("f %d//%d %d//%d %d//%d\n" % (a, n, b, n, c, n))


def hand(path):
    # Tapered blade from a short tail behind the pivot to a point at y = 1; width 1 at the pivot.
    outline = [(-0.5, -0.18), (0.5, -0.18), (0.28, 0.9), (0.0, 1.0), (-0.28, 0.9)]
    obj = ObjWriter("clock hand")
    obj.prism(outline, -0.5, 0.5)
    obj.write(path)


def dial(path, sides=72):
    outline = [(math.cos(2 * math.pi * k / sides), math.sin(2 * math.pi * k / sides)) for k in range(sides)]
    obj = ObjWriter("dial disc")
    obj.prism(outline, -0.5, 0.5)
    obj.write(path)


def bezel(path, minor=0.05, seg=48, side=8):
    obj = ObjWriter("dial bezel")

    def point(i, j):
        a = 2 * math.pi * i / seg
        b = 2 * math.pi * j / side
        r = 1.0 + minor * math.cos(b)
        return (r * math.cos(a), r * math.sin(a), minor * math.sin(b))

    for i in range(seg):
        for j in range(side):
            p00, p10 = point(i, j), point(i + 1, j)
            p01, p11 = point(i, j + 1), point(i + 1, j + 1)
            obj.tri(p00, p10, p11)
            obj.tri(p00, p11, p01)
    obj.write(path)


SEGMENTS = {  # which of the seven segments (a top, b upper right, c lower right, d bottom, e lower left, f upper left, g middle) light
    0: "abcdef", 1: "bc", 2: "abdeg", 3: "abcdg", 4: "bcfg",
    5: "acdfg", 6: "acdefg", 7: "abc", 8: "abcdefg", 9: "abcdfg",
}


def segment_outline(length, thick, vertical):
    h, t = length / 2, thick / 2
    pts = [(-h, 0.0), (-h + t, -t), (h - t, -t), (h, 0.0), (h - t, t), (-h + t, t)]
    if vertical:
        pts = [(-y, x) for x, y in pts]  # turned a quarter, still counter-clockwise
    return pts


def digit(path, value, w=0.5, h=1.0, thick=0.2, gap=0.06):
    horizontal = segment_outline(2 * w - gap, thick, False)
    vertical = segment_outline(h - gap, thick, True)
    places = {"a": (0, h, False), "g": (0, 0, False), "d": (0, -h, False),
              "f": (-w, h / 2, True), "b": (w, h / 2, True), "e": (-w, -h / 2, True), "c": (w, -h / 2, True)}
    obj = ObjWriter("seven-segment digit %d" % value)
    for s in SEGMENTS[value]:
        x, y, v = places[s]
        obj.prism(vertical if v else horizontal, -0.06, 0.06, x, y)
    obj.write(path)


def write_png(path, width, height, pixel):
    """pixel(x, y) -> (r, g, b), y from the top; 8-bit RGB, no interlace."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)  # filter: none
        for x in range(width):
            rows += bytes(max(0, min(255, int(c))) for c in pixel(x, y))

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def colour_bars(x, y):
    bars = [(192, 192, 192), (192, 192, 0), (0, 192, 192), (0, 192, 0), (192, 0, 192), (192, 0, 0), (0, 0, 192)]
    if y < 50:
        return bars[x * 7 // 128]
    if y < 56:
        return bars[6 - x * 7 // 128] if (x * 7 // 128) % 2 == 0 else (16, 16, 16)
    return (16, 16, 16) if x < 96 else ((235, 235, 235) if x < 112 else (0, 0, 0))


# ---- scene writing ---------------------------------------------------------------------------

def r(v, digits=4):
    return round(v, digits) + 0.0


def obj(id_, name=None, parent=None, position=None, rotation=None, scale=None, components=None, active=None, tag=None):
    o = {"id": id_}
    if name is not None and name != id_:
        o["name"] = name
    if tag is not None:
        o["tag"] = tag
    if active is not None:
        o["active"] = active
    if parent is not None:
        o["parent"] = parent
    if position is not None:
        o["position"] = [r(c) for c in position]
    if rotation is not None:
        o["rotation"] = [r(c) for c in rotation]
    if scale is not None:
        o["scale"] = [r(c) for c in scale]
    if components:
        o["components"] = components
    return o


def renderer(mesh, material, shadows=True):
    fields = {"Mesh": mesh, "SharedMaterials": [{"material": material}]}
    if not shadows:
        fields["CastShadows"] = False
    return {"type": "MeshRenderer", "fields": fields}


def asset(path):
    return {"asset": path}


def prim(name):
    return {"primitive": name}


def ref(id_, component=None):
    d = {"ref": id_}
    if component:
        d["component"] = component
    return d


def label(text, size, anchor_y, height, color, anchored_y, alignment="UpperCenter", pivot_y=1.0):
    """A full-width text label placed by its top edge (or by pivot_y) at anchored_y from the anchor line."""
    return [
        {"type": "UiRect", "fields": {"anchorMin": [0, anchor_y], "anchorMax": [1, anchor_y], "pivot": [0.5, pivot_y],
                                      "sizeDelta": [0, height], "anchoredPosition": [0, anchored_y]}},
        {"type": "TextLabel", "fields": {"text": text, "fontSize": size, "alignment": alignment, "color": color}},
    ]


def write_scene(path, header, objects, materials):
    lines = ["// " + h for h in header]
    lines.append("// Written by tools/make-sample-scenes.py; change the tool and run it again rather than editing here.")
    lines.append("{")
    lines.append('  "objects": [')
    for o in objects:
        lines.append("    " + json.dumps(o, separators=(", ", ": ")) + ",")
    lines.append("  ],")
    lines.append('  "materials": [')
    for m in materials:
        lines.append("    " + json.dumps(m, separators=(", ", ": ")) + ",")
    lines.append("  ],")
    lines.append("}")
    with open(path, "w") as out:
        out.write("\n".join(lines) + "\n")


def lit(id_, color, gloss=0.3, emission=None):
    m = {"id": id_, "shader": "Lit", "colors": {"_Color": color}, "floats": {"_Glossiness": gloss}}
    if emission:
        m["colors"]["_EmissionColor"] = emission
    return m


def unlit(id_, color):
    return {"id": id_, "shader": "Unlit", "colors": {"_Color": color}}


# ---- the pendulum theme ----------------------------------------------------------------------

def dial_mark_position(cx, cy, radius, hour, z):
    # The camera looks along -z, so the screen's right is world -x: hour marks run clockwise on screen
    # when hour i sits at angle 30 i from +y towards -x.
    a = math.radians(30 * hour)
    return (cx - radius * math.sin(a), cy + radius * math.cos(a), z)


def clock_objects(prefix, cx, cy, radius, face_mat, mark_mat, hand_mats, marks_as_digits):
    """A dial with its bezel, twelve marks and three hands; answers the objects and the ids of hands and marks."""
    root = prefix
    face_depth = 0.12
    front = face_depth / 2
    objects = [
        obj(root, prefix.capitalize(), position=(cx, cy, 0)),
        obj(prefix + "Face", prefix.capitalize() + "Face", parent=root, scale=(radius, radius, face_depth),
            components=[renderer(asset("assets/dial.obj"), face_mat)]),
        obj(prefix + "Bezel", prefix.capitalize() + "Bezel", parent=root, position=(0, 0, front), scale=(radius * 1.02, radius * 1.02, 1.6),
            components=[renderer(asset("assets/bezel.obj"), "brass")]),
    ]
    mark_ids = []
    mark_z = front + 0.03
    for i in range(12):
        x, y, z = dial_mark_position(cx, cy, radius * 0.82, i, mark_z)
        mid = "%sMark%d" % (prefix, i)
        mark_ids.append(mid)
        big = i % 3 == 0
        if marks_as_digits:
            size = (0.1, 0.3, 0.05) if big else (0.06, 0.18, 0.05)
            mesh = prim("Cube")
        else:
            d = 0.16 if big else 0.09
            size = (d, d, 0.05)
            mesh = prim("Sphere")
        objects.append(obj(mid, "%sMark%d" % (prefix.capitalize(), i), position=(x, y, z), rotation=(0, 0, 30 * i), scale=size,
                           components=[renderer(mesh, mark_mat)]))
    # Marks are roots (their world positions are what digit aiming reads); the hands hang from the dial,
    # unturned, so that their local z angle is the angle shown.
    specs = [("Hour", 0.55, 0.16, 0.05, front + 0.05), ("Minute", 0.8, 0.11, 0.04, front + 0.1), ("Second", 0.86, 0.035, 0.02, front + 0.15)]
    hand_ids = []
    for (name, length, width, depth, z), mat in zip(specs, hand_mats):
        hid = prefix + name + "Hand"
        hand_ids.append(hid)
        objects.append(obj(hid, prefix.capitalize() + name + "Hand", parent=root, position=(0, 0, z),
                           components=[]))
        objects.append(obj(hid + "Blade", prefix.capitalize() + name + "Blade", parent=hid, scale=(width * radius, length * radius, depth),
                           components=[renderer(asset("assets/hand.obj"), mat)]))
    objects.append(obj(prefix + "Cap", prefix.capitalize() + "Cap", parent=root, position=(0, 0, front + 0.19), rotation=(90, 0, 0),
                       scale=(0.12, 0.03, 0.12), components=[renderer(prim("Cylinder"), "brass")]))
    return objects, hand_ids, mark_ids


def pendulum_scene(path):
    top = (0.0, 3.0, 1.45)      # digit-aimed clock: centre x, y, radius
    low = (0.0, -0.6, 1.15)     # plain-angle clock
    objects = [
        obj("cam", "Main Camera", tag="MainCamera", position=(0, 0.6, 13), rotation=(0, 180, 0),
            components=[{"type": "Camera", "fields": {"FieldOfView": 50, "BackgroundColor": "#120C08", "NearClipPlane": 0.1, "FarClipPlane": 100}}]),
        obj("sun", "Key Light", rotation=(32, 205, 0),
            components=[{"type": "Light", "fields": {"Kind": "Directional", "Color": "#FFF0DA", "Intensity": 1.05}}]),
        obj("lamp", "Lamp", position=(-2.2, 4.5, 4.0),
            components=[{"type": "Light", "fields": {"Kind": "Point", "Color": "#FFB060", "Intensity": 1.3, "Range": 12, "Shadows": False}}]),
        obj("wall", "Wall", position=(0, 0, -1.4), scale=(14, 18, 0.3), components=[renderer(prim("Cube"), "wall")]),
        obj("case", "Case", position=(0, -0.2, -0.8), scale=(3.8, 11.6, 0.5), components=[renderer(prim("Cube"), "walnut")]),
        obj("caseTop", "CaseCrown", position=(0, 5.5, -0.5), scale=(4.4, 0.5, 0.8), components=[renderer(prim("Cube"), "walnut")]),
    ]
    v2, v2_hands, v2_marks = clock_objects("upper", top[0], top[1], top[2], "enamel", "ink", ["ink", "ink", "crimson"], True)
    v1, v1_hands, _ = clock_objects("lower", low[0], low[1], low[2], "ivory", "brass", ["blued", "blued", "crimson"], False)
    objects += v2 + v1
    mark_z = 0.12 / 2 + 0.03
    objects.append(obj("upperCenter", "UpperCenter", position=(top[0], top[1], mark_z)))
    objects.append(obj("clocks", "Clocks", components=[
        {"type": "ClockAnalogV2", "fields": {
            "SecondsHand": ref(v2_hands[2]), "MinutesHand": ref(v2_hands[1]), "HourHand": ref(v2_hands[0]),
            "Digits": [ref(m) for m in v2_marks], "CenterPoint": ref("upperCenter"),
            "YPointingTo12": True, "RotZ": True}},
        {"type": "ClockAnalog", "fields": {
            "SecondsHand": ref(v1_hands[2]), "MinutesHand": ref(v1_hands[1]), "HourHand": ref(v1_hands[0]),
            "Digits": []}},
    ]))
    # The pendulum hangs behind the lower dial; its animator swings the pivot about z.
    pivot_y = low[1]
    rod = 2.7
    objects += [
        obj("pendulum", "Pendulum", position=(0, pivot_y, -0.35), components=[
            {"type": "Animator", "fields": {"Controller": asset("assets/pendulum.controller")}},
            {"type": "AnimatorReadout", "fields": {"stateLabel": ref("stateText", "TextLabel"), "statePrefix": "animator state: ",
                                                   "tickLabel": ref("tickText", "TextLabel"), "tickPrefix": "ticks: "}},
        ]),
        obj("rod", "Rod", parent="pendulum", position=(0, -rod / 2, 0), scale=(0.07, rod / 2, 0.07), components=[renderer(prim("Cylinder"), "brass")]),
        obj("bob", "Bob", parent="pendulum", position=(0, -rod, 0), scale=(0.42, 0.42, 0.16), components=[renderer(asset("assets/dial.obj"), "bobGold")]),
    ]
    objects += [
        obj("canvas", "Canvas", components=[{"type": "UiCanvas", "fields": {"referenceResolution": [1080, 1920]}}]),
        obj("title", "Title", parent="canvas", components=label("Pendulum", 84, 1, 140, "#F6E7C8", -40)),
        obj("upperCaption", "UpperCaption", parent="canvas", components=label("ClockAnalogV2: hands aimed at the hour marks", 32, 1, 60, "#D9C29A", -840)),
        obj("lowerCaption", "LowerCaption", parent="canvas", components=label("ClockAnalog: plain hand angles", 32, 1, 60, "#D9C29A", -1350)),
        obj("stateText", "StateText", parent="canvas", components=label("animator state: -", 40, 0, 60, "#FFD27A", 110, pivot_y=0.0)),
        obj("tickText", "TickText", parent="canvas", components=label("ticks: 0", 40, 0, 60, "#FFD27A", 50, pivot_y=0.0)),
    ]
    materials = [
        lit("wall", "#2A1B12", 0.1),
        lit("walnut", "#5A3A22", 0.35),
        lit("enamel", "#F3EEE2", 0.55),
        lit("ivory", "#E9DEC4", 0.4),
        lit("ink", "#1C1C22", 0.5),
        lit("blued", "#1F3A7A", 0.8),
        lit("crimson", "#C0282D", 0.5),
        lit("brass", "#C89B3C", 0.85),
        lit("bobGold", "#D4A642", 0.9, emission=[0, 0, 0]),
    ]
    write_scene(path, [
        "Pendulum: two analog clocks on a clock case and a swinging pendulum.",
        "The upper dial is a ClockAnalogV2 whose hands aim at its twelve hour marks (digit-position aiming); the",
        "lower one a ClockAnalog turning its hands by plain angles. The camera looks along -z, so positive z",
        "angles turn clockwise on screen. The pendulum's animator plays assets/pendulum.controller: its states",
        "carry StateEnterNotice (the state label) and its swing clip's events call AnimatorReadout.Tick.",
    ], objects, materials)


# ---- the quartz theme ------------------------------------------------------------------------

MONTHS = ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"]


def digit_set(prefix, parent, count, x, y, z, size, material, first=0):
    """Objects showing digits first..first+count-1 at one place, only digit 0 shown at first; answers objects and ids."""
    objects, ids = [], []
    for k in range(first, first + count):
        did = "%s%d" % (prefix, k)
        ids.append(did)
        objects.append(obj(did, "%s%d" % (prefix[0].upper() + prefix[1:], k), parent=parent, position=(x, y, z), scale=(size, size, 1),
                           active=(k == 0), components=[renderer(asset("assets/digit%d.obj" % k), material, shadows=False)]))
    return objects, ids


def ghost(id_, parent, x, y, z, size):
    return obj(id_, id_[0].upper() + id_[1:], parent=parent, position=(x, y, z), scale=(size, size, 1),
               components=[renderer(asset("assets/digit8.obj"), "lcdGhost", shadows=False)])


def quartz_scene(path):
    objects = [
        obj("cam", "Main Camera", tag="MainCamera", position=(0, 0, -10.8),
            components=[{"type": "Camera", "fields": {"FieldOfView": 50, "BackgroundColor": "#0A0E14", "NearClipPlane": 0.1, "FarClipPlane": 100}}]),
        obj("sun", "Key Light", rotation=(30, -25, 0), components=[{"type": "Light", "fields": {"Kind": "Directional", "Color": "#FFFFFF", "Intensity": 1.0}}]),
        obj("backdrop", "Backdrop", position=(0, 0, 1.5), scale=(12, 16, 0.2), components=[renderer(prim("Cube"), "nightWall")]),
    ]
    # The digit watch: hours and minutes on the plate, twelve month pips and the day below them.
    wy = 0.2
    objects.append(obj("watch", "Watch", position=(0, wy, 0)))
    objects.append(obj("plate", "Plate", parent="watch", position=(0, 0, 0.25), scale=(5.0, 2.9, 0.3), components=[renderer(prim("Cube"), "plateNavy")]))
    objects.append(obj("plateFrame", "PlateFrame", parent="watch", position=(0, 0, 0.35), scale=(5.2, 3.1, 0.2), components=[renderer(prim("Cube"), "frameSteel")]))
    size = 0.62
    row = 0.5
    places = {"hoursZeros": -1.75, "hoursDecimals": -0.85, "minsZeros": 0.85, "minsDecimals": 1.75}
    counts = {"hoursZeros": 3, "hoursDecimals": 10, "minsZeros": 6, "minsDecimals": 10}
    sets = {}
    for name, x in places.items():
        objects.append(ghost(name + "Ghost", "watch", x, row, 0.04, size))
        objs, ids = digit_set(name, "watch", counts[name], x, row, 0.0, size, "lcd")
        objects += objs
        sets[name] = ids
    for k, y in enumerate((row + 0.35, row - 0.35)):
        objects.append(obj("colon%d" % k, "Colon%d" % k, parent="watch", position=(0, y, 0), scale=(0.13, 0.13, 0.1),
                           components=[renderer(prim("Cube"), "lcd", shadows=False)]))
    pip_y = -0.85
    month_ids = []
    for m in range(12):
        x = -2.1 + m * 0.27
        objects.append(obj("pipDim%d" % m, "PipDim%d" % m, parent="watch", position=(x, pip_y, 0.04), scale=(0.14, 0.14, 0.05),
                           components=[renderer(prim("Sphere"), "lcdGhost", shadows=False)]))
        mid = "pip%d" % m
        month_ids.append(mid)
        objects.append(obj(mid, "Pip%d" % m, parent="watch", position=(x, pip_y, 0.0), scale=(0.2, 0.2, 0.08), active=(m == 0),
                           components=[renderer(prim("Sphere"), "lcdHot", shadows=False)]))
    day = {}
    for name, x, count in (("dayZeros", 1.45, 4), ("dayDecimals", 1.9, 10)):
        objects.append(ghost(name + "Ghost", "watch", x, pip_y, 0.04, 0.3))
        objs, ids = digit_set(name, "watch", count, x, pip_y, 0.0, 0.3, "lcdHot")
        objects += objs
        day[name] = ids
    objects.append(obj("watchLogic", "WatchLogic", components=[{"type": "DiamondsWatch", "fields": {
        "bG_Mesh": ref("plate", "MeshRenderer"),
        "_materials": [{"material": "plateNavy"}, {"material": "plateMoss"}, {"material": "plateWine"}],
        "hours_zeros": [ref(i) for i in sets["hoursZeros"]], "hours_decimals": [ref(i) for i in sets["hoursDecimals"]],
        "mins_zeros": [ref(i) for i in sets["minsZeros"]], "mins_decimals": [ref(i) for i in sets["minsDecimals"]],
        "months": [ref(i) for i in month_ids],
        "day_zeros": [ref(i) for i in day["dayZeros"]], "day_decimals": [ref(i) for i in day["dayDecimals"]],
    }}]))
    # The calendar card: the day's digits, set once at start, and the month's name as a text label.
    cy = -2.75
    objects.append(obj("card", "Card", position=(0, cy + 0.15, 0.25), scale=(2.7, 2.5, 0.25), components=[renderer(prim("Cube"), "cardPaper")]))
    objects.append(obj("cardBand", "CardBand", position=(0, cy + 1.05, 0.1), scale=(2.7, 0.6, 0.1), components=[renderer(prim("Cube"), "cardBand")]))
    card_sets = {}
    for name, x, count in (("cardTens", -0.42, 4), ("cardUnits", 0.42, 10)):
        objs, ids = digit_set(name, None, count, x, cy - 0.1, 0.0, 0.55, "cardInk")
        objects += objs
        card_sets[name] = ids
    objects.append(obj("canvas", "Canvas", components=[{"type": "UiCanvas", "fields": {"referenceResolution": [1080, 1920]}}]))
    objects.append(obj("clockText", "ClockText", parent="canvas", components=label("00:00", 230, 1, 280, "#EAF6FF", -60)))
    objects.append(obj("dateText", "DateText", parent="canvas", components=label("", 56, 1, 90, "#9FC3E6", -330)))
    objects.append(obj("stackText", "StackText", parent="canvas", components=[
        {"type": "UiRect", "fields": {"anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "sizeDelta": [200, 150], "anchoredPosition": [-40, -460]}},
        {"type": "TextLabel", "fields": {"text": "", "fontSize": 56, "alignment": "UpperRight", "color": "#6F8FB0"}}]))
    month_label_ids = []
    for m, name in enumerate(MONTHS):
        lid = "month%d" % m
        month_label_ids.append(lid)
        comps = label(name.upper(), 58, 0, 80, "#FFF8EE", 640, alignment="MiddleCenter", pivot_y=0.5)
        objects.append(obj(lid, "Month" + name, parent="canvas", active=(m == 0), components=comps))
    objects.append(obj("hint", "Hint", parent="canvas", components=label("double-tap: next panel colour", 34, 0, 60, "#7D93AA", 40, pivot_y=0.0)))
    objects.append(obj("clockLogic", "ClockLogic", components=[
        {"type": "ClockDigital", "fields": {"ClockText": ref("clockText", "TextLabel"), "DateText": ref("dateText", "TextLabel")}},
        {"type": "ClockDigital", "fields": {"showTwoLinesClock": True, "ClockText": ref("stackText", "TextLabel")}},
        {"type": "SetDateTime", "fields": {"zerosdigits": [ref(i) for i in card_sets["cardTens"]],
                                           "decimalDigits": [ref(i) for i in card_sets["cardUnits"]],
                                           "months": [ref(i) for i in month_label_ids]}},
        {"type": "ThemeControllerFireWatch", "fields": {
            "allMeshes": [ref("backdrop", "MeshRenderer"), ref("cardBand", "MeshRenderer")],
            "MorningMat": [{"material": "morningWall"}, {"material": "morningBand"}],
            "DayMat": [{"material": "dayWall"}, {"material": "dayBand"}],
            "EveningMat": [{"material": "eveningWall"}, {"material": "eveningBand"}],
            "NightMat": [{"material": "nightWall"}, {"material": "cardBand"}],
            "morningHours": [6, 7, 8, 9, 10], "dayHours": [11, 12, 13, 14, 15, 16],
            "eveningHours": [17, 18, 19, 20], "nightHours": [21, 22, 23, 0, 1, 2, 3, 4, 5]}},
    ]))
    materials = [
        lit("nightWall", "#141B2E", 0.1), lit("morningWall", "#E8B79A", 0.1), lit("dayWall", "#8FB8DE", 0.1), lit("eveningWall", "#7A3C5C", 0.1),
        lit("cardBand", "#8C1D24", 0.3), lit("morningBand", "#D9774A", 0.3), lit("dayBand", "#2F6DB0", 0.3), lit("eveningBand", "#5B2A86", 0.3),
        lit("plateNavy", "#0E1A2E", 0.7), lit("plateMoss", "#12261C", 0.7), lit("plateWine", "#2A0F18", 0.7),
        lit("frameSteel", "#7D8794", 0.9), lit("cardPaper", "#F4EFE6", 0.2), lit("cardInk", "#2B2B33", 0.4),
        unlit("lcd", "#7FF5FF"), unlit("lcdHot", "#FFC46B"), unlit("lcdGhost", "#1E3346"),
    ]
    write_scene(path, [
        "Quartz: the time and date as text labels (ClockDigital, one line and two lines), a digit watch whose",
        "seven-segment digits, month pips and day DiamondsWatch switches every frame (a double tap cycles the",
        "plate's material), a calendar card whose day digits and month label SetDateTime sets once at start, and",
        "ThemeControllerFireWatch giving the wall and the card's band the colours of the time of day.",
    ], objects, materials)


# ---- the reel theme --------------------------------------------------------------------------

def reel_scene(path):
    objects = [
        obj("cam", "Main Camera", tag="MainCamera", position=(0, 0.9, -9), rotation=(4, 0, 0),
            components=[{"type": "Camera", "fields": {"FieldOfView": 50, "BackgroundColor": "#07080C", "NearClipPlane": 0.1, "FarClipPlane": 100}}]),
        obj("sun", "Moon Light", rotation=(40, 30, 0), components=[{"type": "Light", "fields": {"Kind": "Directional", "Color": "#8FA6D8", "Intensity": 0.45}}]),
        # The screen's glow on the room, in the colour of the pattern's mean.
        obj("glow", "ScreenGlow", position=(0, 1.3, -1.6), components=[{"type": "Light", "fields": {"Kind": "Point", "Color": "#9FC8FF", "Intensity": 1.6, "Range": 8, "Shadows": False}}]),
        obj("lamp", "Lamp", position=(-2.6, 3.4, -1.5), components=[{"type": "Light", "fields": {"Kind": "Point", "Color": "#FFB46A", "Intensity": 0.9, "Range": 6, "Shadows": False}}]),
        obj("wall", "Wall", position=(0, 2, 1.2), scale=(14, 12, 0.2), components=[renderer(prim("Cube"), "wallpaper")]),
        obj("floor", "Floor", position=(0, -2.2, -3), scale=(1.4, 1, 1.0), components=[renderer(prim("Plane"), "floorboards")]),
        obj("sideboard", "Sideboard", position=(0, -1.35, 0.3), scale=(4.8, 1.7, 1.4), components=[renderer(prim("Cube"), "oak")]),
        obj("tv", "Television", position=(0, 1.25, 0.35)),
        obj("tvBody", "TvBody", parent="tv", scale=(4.3, 2.7, 0.5), components=[renderer(prim("Cube"), "bakelite")]),
        obj("screen", "Screen", parent="tv", position=(0, 0.05, -0.26), scale=(3.9, 2.19, 1), components=[
            renderer(prim("Quad"), "screen", shadows=False),
            {"type": "MediaPlayer", "fields": {"targetMaterial": {"material": "screen"}, "loop": True}},
            {"type": "VideoLoader", "fields": {"mediaPlayer": ref("screen", "MediaPlayer")}},
        ]),
        obj("stand", "Stand", parent="tv", position=(0, -1.55, 0), scale=(1.4, 0.2, 0.4), components=[renderer(prim("Cube"), "bakelite")]),
    ]
    # Two doors and their knobs on the sideboard's front.
    for k, x in enumerate((-1.2, 1.2)):
        objects.append(obj("door%d" % k, "Door%d" % k, position=(x, -1.3, -0.42), scale=(2.2, 1.4, 0.05), components=[renderer(prim("Cube"), "oakDark")]))
        objects.append(obj("knob%d" % k, "Knob%d" % k, position=(x * 0.15, -1.1, -0.48), scale=(0.12, 0.12, 0.12), components=[renderer(prim("Sphere"), "brassDark")]))
    objects += [
        obj("canvas", "Canvas", components=[{"type": "UiCanvas", "fields": {"referenceResolution": [1080, 1920]}}]),
        obj("title", "Title", parent="canvas", components=label("Reel", 84, 1, 140, "#E8EEF8", -60)),
        obj("subtitle", "Subtitle", parent="canvas", components=label("reel.mp4 beside the package, played by the screen's MediaPlayer", 32, 1, 60, "#93A4C0", -170)),
    ]
    materials = [
        {"id": "screen", "shader": "Unlit", "colors": {"_Color": "#FFFFFF"}, "textures": {"_MainTex": {"asset": "assets/nosignal.png"}}},
        lit("wallpaper", "#2C3140", 0.1), lit("floorboards", "#3B2A1E", 0.25), lit("oak", "#6B4A2B", 0.4),
        lit("bakelite", "#1A1512", 0.7), lit("brassDark", "#8C6A2E", 0.8),
        lit("oakDark", "#5A3C22", 0.5),
    ]
    write_scene(path, [
        "Reel: a television on a sideboard in a dark room. The screen is a quad whose material shows the",
        "theme's video: the host finds the scene's VideoLoader and hands it <wallpaper dir>/reel.mp4, which",
        "the MediaPlayer beside it plays into the material's main texture (colour bars until then).",
    ], objects, materials)


def main():
    pendulum = os.path.join(ROOT, "pendulum")
    quartz = os.path.join(ROOT, "quartz")
    for d in (pendulum, quartz):
        os.makedirs(os.path.join(d, "assets"), exist_ok=True)
        os.makedirs(os.path.join(d, "scenes"), exist_ok=True)
    hand(os.path.join(pendulum, "assets", "hand.obj"))
    dial(os.path.join(pendulum, "assets", "dial.obj"))
    bezel(os.path.join(pendulum, "assets", "bezel.obj"))
    pendulum_scene(os.path.join(pendulum, "scenes", "Pendulum.scene"))
    for k in range(10):
        digit(os.path.join(quartz, "assets", "digit%d.obj" % k), k)
    quartz_scene(os.path.join(quartz, "scenes", "Quartz.scene"))
    reel = os.path.join(ROOT, "reel")
    os.makedirs(os.path.join(reel, "assets"), exist_ok=True)
    os.makedirs(os.path.join(reel, "scenes"), exist_ok=True)
    write_png(os.path.join(reel, "assets", "nosignal.png"), 128, 72, colour_bars)
    reel_scene(os.path.join(reel, "scenes", "Reel.scene"))


if __name__ == "__main__":
    main()
