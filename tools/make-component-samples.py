#!/usr/bin/env python3
"""Writes the sample themes that show one family of components each: scene files, animator
controllers and textures.

The outputs are committed, so building the samples needs no Python; run this again only to change
them. Everything is made here from arithmetic (the pond and fluid variants start from the committed
pond and fluid scenes): nothing is downloaded or copied from elsewhere.
  samples/gyro-bits/     GyroDisplacement, GyroDirectionTest, InputGyroscope, rotObj, LookAt
  samples/lock-states/   CardboardRocket_Controller, CartoonCatsController, Aztec_Controller, AztechController
  samples/lock-openers/  KoiFishController, TransformerController, TransformerDualScreenController
  samples/emission/      PC_Emission_Controller_Script
  samples/tap-tests/     OnTapTest, doubleTapTest, MedusaController
  samples/frame-rate/    QualityLevel, TargetFramerate (with FPSCounter, FPSDisplay, QualityManager)
  samples/fluid-arrows/  FluidsSimulator with its finger trace and velocity arrows on
  samples/pond-stone/    Controller and MouseDragging on the pond's water
"""
import importlib.util
import json
import math
import os
import re
import shutil

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", "samples"))

_spec = importlib.util.spec_from_file_location("scenery_samples", os.path.join(HERE, "make-aquarium-scenery-samples.py"))
_lib = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(_lib)
write_png, write_json, obj, comp, ref, mesh = _lib.write_png, _lib.write_json, _lib.obj, _lib.comp, _lib.ref, _lib.mesh


# ---- scene pieces -------------------------------------------------------------------------------

def camera(background, position=(0, 0, -10), **fields):
    return obj("cam", "Main Camera", tag="MainCamera", position=position,
               components=[comp("Camera", BackgroundColor=background, **fields)])


def sun(rotation=(35, -25, 0), intensity=1.1):
    return obj("sun", "Sun", rotation=rotation, components=[comp("Light", Kind="Directional", Intensity=intensity, Shadows=False)])


def canvas(objects):
    objects.append(obj("canvas", "Canvas", components=[comp("UiCanvas", referenceResolution=[1080, 1920])]))


def label(objects, id, text, top, size=30, color="#C8CCD6", height=None):
    """A line of text across the screen, its top edge `top` reference pixels below the screen's top."""
    h = height or int(size * 1.5)
    objects.append(obj(id, id[0].upper() + id[1:], parent="canvas", components=[
        comp("UiRect", anchorMin=[0, 1], anchorMax=[1, 1], pivot=[0.5, 1.0], sizeDelta=[-40, h], anchoredPosition=[0, -top]),
        comp("TextLabel", text=text, fontSize=size, alignment="UpperCenter", color=color, wrap=True)]))


def bottom_label(objects, id, text, bottom, size=30, color="#C8CCD6"):
    h = int(size * 1.5)
    objects.append(obj(id, id[0].upper() + id[1:], parent="canvas", components=[
        comp("UiRect", anchorMin=[0, 0], anchorMax=[1, 0], pivot=[0.5, 0.0], sizeDelta=[-40, h], anchoredPosition=[0, bottom]),
        comp("TextLabel", text=text, fontSize=size, alignment="LowerCenter", color=color, wrap=True)]))


def caption(objects, id, text, x, bottom, size=24, color="#8A93A6", width=340):
    """A short caption centred at `x` (0 left .. 1 right of the screen), `bottom` reference pixels above the bottom."""
    h = int(size * 1.5)
    objects.append(obj(id, id[0].upper() + id[1:], parent="canvas", components=[
        comp("UiRect", anchorMin=[x, 0], anchorMax=[x, 0], pivot=[0.5, 0.0], sizeDelta=[width, h * 2], anchoredPosition=[0, bottom]),
        comp("TextLabel", text=text, fontSize=size, alignment="LowerCenter", color=color, wrap=True)]))


def part(objects, id, parent, primitive, material, position=(0, 0, 0), scale=(1, 1, 1), rotation=None, name=None, extra=()):
    objects.append(obj(id, name or id, parent=parent, position=position, rotation=rotation, scale=scale,
                       components=[mesh(primitive, material, shadows=False)] + list(extra)))


def lit(id, colour, emission=None, gloss=0.4, shader="Lit"):
    m = {"id": id, "shader": shader, "colors": {"_Color": colour}, "floats": {"_Glossiness": gloss}}
    if emission is not None:
        m["colors"]["_EmissionColor"] = emission
    return m


# ---- animator controllers -----------------------------------------------------------------------

def keys(*pairs):
    return [{"Time": t, "Value": list(v) if isinstance(v, (list, tuple)) else [v]} for t, v in pairs]


def curve(path, prop, *pairs, interp="Smooth"):
    return {"Path": path, "Property": prop, "Interpolation": interp, "Keys": keys(*pairs)}


def glow(path, *pairs):
    """The emission colour of the renderer's material at `path` (each animated object has a material of its own)."""
    return {"Path": path, "Component": "MeshRenderer", "Member": "SharedMaterial", "MaterialProperty": "_EmissionColor", "Keys": keys(*pairs)}


def clip(name, length, curves, loop=False, events=()):
    c = {"Name": name, "Length": length, "Loop": loop, "Curves": curves}
    if events:
        c["Events"] = [{"Time": t, "Operation": op, "Argument": "None"} for t, op in events]
    return c


def state(name, clip_name, *transitions, speed=None):
    s = {"Name": name, "Clip": clip_name, "Transitions": list(transitions)}
    if speed:
        s["SpeedParameter"] = speed
    return s


def after(to, exit_time=1):
    return {"To": to, "HasExitTime": True, "ExitTime": exit_time}


def when(to, parameter, mode, threshold=None):
    c = {"Parameter": parameter, "Mode": mode}
    if threshold is not None:
        c["Threshold"] = threshold
    return {"To": to, "Conditions": [c]}


def controller(parameters, clips, *layers):
    return {"Parameters": [{"Name": n, "Type": t, "Default": d} for n, t, d in parameters],
            "Clips": clips,
            "Layers": [{"DefaultState": default, "States": states, "AnyStateTransitions": []} for default, states in layers]}


def open_close(param, opened, closed, opening, closing, default_open, extra_states=(), speed="closeSpeed"):
    """The states of a thing a bool opens and closes, eased by a float speed (Closed, Opening, Open, Closing)."""
    return (("Open" if default_open else "Closed"), [
        state("Closed", closed, when("Opening", param, "If")),
        state("Opening", opening, when("Closing", param, "IfNot"), after("Open"), speed=speed),
        state("Open", opened, when("Closing", param, "IfNot")),
        state("Closing", closing, when("Opening", param, "If"), after("Closed"), speed=speed),
    ] + list(extra_states))


# ---- textures -----------------------------------------------------------------------------------

def layers_texture(x, y):
    """Three depth layers in the red, green and blue channels: near hills, far hills, stars."""
    w, h = 256, 128
    u, v = x / w, 1 - y / h
    near = 255 if v < 0.28 + 0.08 * math.sin(u * 9.0 + 1.0) else 0
    mid = 255 if v < 0.5 + 0.1 * math.sin(u * 5.0) + 0.04 * math.sin(u * 17.0) else 0
    star = 255 if ((x * 73 + y * 151) % 97 == 0 and v > 0.45) or (x * 7 + y * 13) % 211 == 0 else 0
    return (near, mid, star)


def die_texture(x, y):
    """A die face: five pips on ivory, with a dark rim, so turning shows."""
    s = 64
    if x < 3 or y < 3 or x >= s - 3 or y >= s - 3:
        return (40, 40, 50)
    for cx, cy in ((16, 16), (48, 16), (32, 32), (16, 48), (48, 48)):
        if (x - cx) ** 2 + (y - cy) ** 2 < 36:
            return (200, 40, 50)
    return (240, 232, 214)


def bars_frame(k):
    def pixel(x, y):
        level = [0.3, 0.7, 0.5, 0.9, 0.4, 0.6, 0.8, 0.35]
        col = x // 8
        height = level[(col + k * 3) % len(level)]
        return (230, 230, 240) if (64 - y) / 64 < height and x % 8 < 6 else (20, 22, 30)
    return pixel


# ---- the samples --------------------------------------------------------------------------------

def gyro_bits():
    objects, materials = [camera("#10141C"), sun()], []
    canvas(objects)
    label(objects, "title", "Gyro Bits", 40, 64, "#FFCC66")
    label(objects, "hint", "run with --phone gyroscope; Left Alt + arrows tilt the phone, R puts it back", 130, 28)
    label(objects, "hint2", "drag the die to turn it", 174, 28)
    # The layered picture: GyroDisplacement integrates the phone's turn into two shader values.
    objects.append(obj("card", "Displacement Card", position=(0, 2.3, 0), scale=(5.2, 2.6, 1),
                       components=[mesh("Quad", "layers", shadows=False), comp("GyroDisplacement", displacementMaterial={"material": "layers"})]))
    materials.append({"id": "layers", "shader": "Themes/Displacement", "colors": {"_Color": "#FFFFFF"}, "textures": {"_MainTex": {"asset": "assets/layers.png"}}})
    bottom_label(objects, "cardLabel", "GyroDisplacement: the layers lean as the phone turns", 1090, 24, "#8A93A6")
    # The rate needle: GyroDirectionTest adds the rotation rate to its angles (and logs it).
    # The needle points out of the screen, so a turn about x or y swings its tip on the screen.
    objects.append(obj("needle", "Rate Needle", position=(-2.3, -0.6, 0), rotation=(25, -25, 0), components=[comp("GyroDirectionTest")]))
    part(objects, "needleBar", "needle", "Cube", "needle", position=(0, 0, -0.8), scale=(0.18, 0.18, 1.6))
    part(objects, "needleTip", "needle", "Sphere", "needleTip", position=(0, 0, -1.6), scale=(0.4, 0.4, 0.4))
    part(objects, "needleHub", "needle", "Sphere", "needle", scale=(0.3, 0.3, 0.3))
    materials += [lit("needle", "#C8CCD6"), lit("needleTip", "#E5484D", "#401010")]
    caption(objects, "needleLabel", "GyroDirectionTest", 0.16, 900)
    # The die that a drag turns (rotObj).
    objects.append(obj("die", "Die", position=(0, -0.6, 0), rotation=(20, 30, 0), scale=(1.3, 1.3, 1.3),
                       components=[mesh("Cube", "die"), comp("BoxCollider"), comp("rotObj")]))
    materials.append({"id": "die", "shader": "Lit", "colors": {"_Color": "#FFFFFF"}, "textures": {"_MainTex": {"asset": "assets/die.png"}}, "floats": {"_Glossiness": 0.3}})
    caption(objects, "dieLabel", "rotObj", 0.5, 1060)
    # The pointer that always faces the ball (LookAt); its bar lies along its forward axis.
    objects.append(obj("pointer", "Pointer", position=(2.3, -0.6, 0), components=[comp("LookAt", target=ref("ball"))]))
    part(objects, "pointerBar", "pointer", "Cube", "pointer", position=(0, 0, 0.7), scale=(0.16, 0.16, 1.4))
    part(objects, "pointerHub", "pointer", "Sphere", "pointer", scale=(0.4, 0.4, 0.4))
    materials.append(lit("pointer", "#49C46A", "#0A2A12"))
    caption(objects, "pointerLabel", "LookAt: faces the ball", 0.84, 900)
    # The ball in its box: a jerk of the phone (a jump of gravity) pushes it (InputGyroscope).
    objects.append(obj("ball", "Ball", position=(0, -3.0, 0), scale=(0.8, 0.8, 0.8),
                       components=[mesh("Sphere", "ball"), comp("SphereCollider"), comp("RigidBody", mass=1, drag=0.3),
                                   comp("InputGyroscope", force=6)]))
    materials.append(lit("ball", "#F2C94C", "#2A2008", 0.7))
    for id, p, s in (("floor", (0, -4.2, 0), (6.4, 0.4, 2)), ("roof", (0, -1.6, 0), (6.4, 0.2, 2)),
                     ("wallL", (-3.2, -2.9, 0), (0.4, 2.8, 2)), ("wallR", (3.2, -2.9, 0), (0.4, 2.8, 2)),
                     ("back", (0, -2.9, 1.1), (6.4, 2.8, 0.2)), ("front", (0, -2.9, -1.1), (6.4, 2.8, 0.2))):
        objects.append(obj(id, id, position=p, scale=s, components=([mesh("Cube", "box")] if id not in ("front", "roof") else []) + [comp("BoxCollider")]))
    materials.append(lit("box", "#2A3140"))
    bottom_label(objects, "ballLabel", "InputGyroscope: roll the phone quickly (Left Alt + Z or C) and the ball jumps", 40, 24, "#8A93A6")
    header = [
        "Gyro bits: the small gyroscope components. The layered card leans as the phone turns (GyroDisplacement",
        "integrates the rotation rate into \"_DisplacementPowerX/Y\", drawn by \"Themes/Displacement\"); the red",
        "needle adds the rotation rate to its angles and logs it (GyroDirectionTest); a drag turns the die",
        "(rotObj); the ball jumps when the phone is jerked (InputGyroscope) and the green pointer faces it (LookAt).",
        "Run with --phone gyroscope.",
    ]
    files = {"assets/layers.png": (256, 128, layers_texture), "assets/die.png": (64, 64, die_texture)}
    return "gyro-bits", "GyroBits", header, {"objects": objects, "materials": materials}, files, {}


def cat(objects, materials, id, x, fur):
    objects.append(obj(id, id, parent="cats", position=(x, 0, 0)))
    part(objects, id + "Body", id, "Sphere", id + "Fur", position=(0, 0, 0), scale=(1.1, 0.8, 0.8), name="Body")
    part(objects, id + "Head", id, "Sphere", id + "Fur", position=(0, 0.65, -0.1), scale=(0.7, 0.62, 0.62), name="Head")
    part(objects, id + "EarL", id + "Head", "Cube", id + "Fur", position=(-0.28, 0.45, 0), rotation=(0, 0, 45), scale=(0.3, 0.3, 0.2), name="EarL")
    part(objects, id + "EarR", id + "Head", "Cube", id + "Fur", position=(0.28, 0.45, 0), rotation=(0, 0, 45), scale=(0.3, 0.3, 0.2), name="EarR")
    part(objects, id + "Eyes", id + "Head", "Cube", id + "Eyes", position=(0, 0.08, -0.46), scale=(0.62, 0.12, 0.1), name="Eyes")
    materials += [lit(id + "Fur", fur), lit(id + "Eyes", "#101010", "#60FF60")]


def cat_clips(key, cat_path):
    """The five states of one cat: double tap (a jump), lock (lies down, eyes shut), unlock (stands),
    the lock loop (breathing) and the dizzy shake (a spin, with the stars shown until its end)."""
    eyes = cat_path + "/Head/Eyes"
    body = cat_path
    return [
        clip("jump" + key, 0.8, [curve(body, "localPosition", (0, (X[key], 0, 0)), (0.4, (X[key], 0.9, 0)), (0.8, (X[key], 0, 0)))]),
        clip("lock" + key, 0.8, [curve(body, "localScale", (0, (1, 1, 1)), (0.8, (1.15, 0.55, 1))),
                                 glow(eyes, (0, (0.4, 1, 0.4, 1)), (0.8, (0, 0, 0, 1)))], events=[(0.8, "LockScreenLoopAnimation")]),
        clip("unlock" + key, 0.8, [curve(body, "localScale", (0, (1.15, 0.55, 1)), (0.8, (1, 1, 1))),
                                   glow(eyes, (0, (0, 0, 0, 1)), (0.8, (0.4, 1, 0.4, 1)))]),
        clip("sleep" + key, 2.0, [curve(body, "localScale", (0, (1.15, 0.55, 1)), (1, (1.2, 0.6, 1)), (2, (1.15, 0.55, 1)))], loop=True),
        clip("dizzy" + key, 1.2, [curve(body, "localEulerAngles", (0, (0, 0, 0)), (1.2, (0, 720, 0)), interp="Linear"),
                                  glow(eyes, (0, (1, 0.8, 0.1, 1)), (1.2, (0.4, 1, 0.4, 1)))], events=[(1.2, "TurnOffShakeObjects")]),
    ]


X = {"Orange": -2.2, "Grey": 0, "Black": 2.2}
CAT_STATES = {  # cat: (double tap, lock, unlock, lock loop, shake)
    "Orange": ("DoubleTap", "LockOrangeCat", "UnlockOrangeCat", "LockScreenLoop", "DizzyOrangeCat"),
    "Grey": ("DoubleTapGreyCat", "LockGreyCat", "UnlockGreyCat", "LockscreenLoopGreyCat", "DizzyGreyCat"),
    "Black": ("DoubleTapBlackCat", "LockBlackCat", "UnlockBlackCat", "LockScreenBlackCat", "DizzyBlackCat"),
}


def cats_controller():
    clips = [clip("idle", 1, [], loop=True)]
    states = [state("Idle", "idle")]
    for key, (tap, lock, unlock, loop_, dizzy) in CAT_STATES.items():
        clips += cat_clips(key, key)
        states += [state(tap, "jump" + key, after("Idle")), state(lock, "lock" + key), state(unlock, "unlock" + key, after("Idle")),
                   state(loop_, "sleep" + key), state(dizzy, "dizzy" + key, after("Idle"))]
    return controller([], clips, ("Idle", states))


def rocket_controller():
    slide = "Slider"
    clips = [
        clip("screen1", 1, [curve(slide, "localPosition", (0, (0, 0, 0)))], loop=True),
        clip("screen2", 1, [curve(slide, "localPosition", (0, (-6, 0, 0)))], loop=True),
        clip("toScreen2", 1.0, [curve(slide, "localPosition", (0, (0, 0, 0)), (1, (-6, 0, 0))),
                                curve(slide + "/Pad/Rocket", "localPosition", (0, (0, 0.4, 0)), (1, (0, 3, 0)))]),
        clip("toScreen1", 1.0, [curve(slide, "localPosition", (0, (-6, 0, 0)), (1, (0, 0, 0))),
                                curve(slide + "/Pad/Rocket", "localPosition", (0, (0, 3, 0)), (1, (0, 0.4, 0)))]),
        clip("lock", 0.8, [curve("Curtain", "localScale", (0, (6, 0.01, 0.05)), (0.8, (6, 2.6, 0.05))),
                           curve("Curtain", "localPosition", (0, (0, 1.3, -0.6)), (0.8, (0, 0, -0.6)))]),
        clip("locked", 1, [curve("Curtain", "localScale", (0, (6, 2.6, 0.05))), curve("Curtain", "localPosition", (0, (0, 0, -0.6)))], loop=True),
        clip("unlock", 0.8, [curve("Curtain", "localScale", (0, (6, 2.6, 0.05)), (0.8, (6, 0.01, 0.05))),
                             curve("Curtain", "localPosition", (0, (0, 0, -0.6)), (0.8, (0, 1.3, -0.6))),
                             curve(slide, "localPosition", (0, (0, 0, 0)))], events=[(0.8, "FallingStarAnimation")]),
        clip("dim", 1, [glow(slide + "/Space/Planet", (0, (0.02, 0.02, 0.05, 1)))], loop=True),
        clip("bright", 1, [glow(slide + "/Space/Planet", (0, (0.2, 0.5, 1.0, 1)))], loop=True),
    ]
    base = ("Screen1", [
        state("Screen1", "screen1"),
        state("Screen1_to_Screen2", "toScreen2", after("Screen2")),
        state("Screen2", "screen2"),
        state("Screen2_to_Screen1", "toScreen1", after("Screen1")),
        state("Lock", "lock", after("Locked")),
        state("Locked", "locked"),
        state("Unlock", "unlock", after("Screen1")),
    ])
    dim = ("Bright", [state("Bright", "bright", when("Dim", "isLock", "If")), state("Dim", "dim", when("Bright", "isLock", "IfNot"))])
    return controller([("isLock", "Bool", 0)], clips, base, dim)


def aztec_controller():
    blocks = {"LW1": [(-1.1, 0, 0), (1.1, 0, 0), (0, 0.9, 0)], "LW2": [(-2.4, 0.3, 0), (2.4, 0.3, 0), (0, -0.2, 0)]}
    sun_up, sun_down = (0, 1.9, 0.3), (0, -0.6, 0.3)

    def layout(k):
        return [curve("Block%d" % i, "localPosition", (0, blocks[k][i])) for i in range(3)]

    def move(a, b, t=1.0):
        return [curve("Block%d" % i, "localPosition", (0, blocks[a][i]), (t, blocks[b][i])) for i in range(3)]

    clips = [
        clip("lw1", 1, layout("LW1") + [curve("Sun", "localPosition", (0, sun_up))], loop=True),
        clip("lw2", 1, layout("LW2") + [curve("Sun", "localPosition", (0, sun_up))], loop=True),
        clip("toLw2", 1.0, move("LW1", "LW2")),
        clip("toLw1", 1.0, move("LW2", "LW1")),
        clip("lockWip", 1.2, [curve("Sun", "localPosition", (0, sun_up), (1.2, sun_down)), glow("Sun", (0, (1, 0.6, 0.1, 1)), (1.2, (0.1, 0.02, 0, 1)))] + layout("LW1")),
        clip("night", 1, [curve("Sun", "localPosition", (0, sun_down)), glow("Sun", (0, (0.1, 0.02, 0, 1)))], loop=True),
        clip("unlock", 1.2, [curve("Sun", "localPosition", (0, sun_down), (1.2, sun_up)), glow("Sun", (0, (0.1, 0.02, 0, 1)), (1.2, (1, 0.6, 0.1, 1)))]),
        clip("shake", 0.8, [curve("Block2", "localEulerAngles", (0, (0, 0, 0)), (0.2, (0, 0, 12)), (0.4, (0, 0, -12)), (0.6, (0, 0, 8)), (0.8, (0, 0, 0)))]),
        clip("shake2", 0.8, [curve("Block%d" % i, "localEulerAngles", (0, (0, 0, 0)), (0.2, (0, 0, 15)), (0.4, (0, 0, -15)), (0.8, (0, 0, 0))) for i in range(3)]),
    ]
    return controller([], clips, ("LW 1", [
        state("LW 1", "lw1"),
        state("Double Tap to LW 2", "toLw2", after("LW 2")),
        state("LW 2", "lw2"),
        state("Double Tap Back to LW 1", "toLw1", after("LW 1")),
        state("Lock WIP", "lockWip", after("Night")),
        state("Night", "night"),
        state("Unlock", "unlock", after("LW 1")),
        state("Shake", "shake", after("LW 1")),
        state("Shake_2", "shake2", after("LW 2")),
    ]))


def lock_states():
    objects, materials = [camera("#0E1118"), sun()], []
    canvas(objects)
    label(objects, "title", "Lock States", 30, 60, "#FFCC66")
    label(objects, "hint", "double tap: next screen, next cat, other layout", 110, 28)
    label(objects, "hint2", "lock: run with --android, F3 (or 'lock'); S: dizzy cat; Space: stars; right click: shake", 150, 24)
    # Shakes (with --phone accelerometer) make the current cat dizzy and shake the Aztec blocks.
    objects.append(obj("detector", "ShakeDetector", components=[comp("AccelerometerShakeDetector",
        OnMediumShakeDetected=[{"target": "cats", "component": "CartoonCatsController", "operation": "ShakeAnimation"},
                               {"target": "aztec", "component": "Aztec_Controller", "operation": "ShakeFunctionality"}],
        OnBigShakeDetected=[{"target": "cats", "component": "CartoonCatsController", "operation": "ShakeAnimation"},
                            {"target": "aztec", "component": "Aztec_Controller", "operation": "ShakeFunctionality"}])]))

    # The rocket: two screens side by side in a sliding strip; the curtain drops while locked.
    objects.append(obj("rocket", "Rocket", position=(0, 2.6, 0), components=[
        comp("Animator", Controller={"asset": "assets/rocket.controller"}),
        comp("CardboardRocket_Controller", anim=ref("rocket"), FallingStars=ref("stars"))]))
    objects.append(obj("slider", "Slider", parent="rocket"))
    objects.append(obj("pad", "Pad", parent="slider"))
    part(objects, "padBase", "pad", "Cube", "cardboard", position=(0, -0.9, 0), scale=(2.4, 0.3, 1), name="Base")
    objects.append(obj("rocketShip", "Rocket", parent="pad", position=(0, 0.4, 0)))
    part(objects, "hull", "rocketShip", "Capsule", "hull", scale=(0.5, 0.8, 0.5), name="Hull")
    part(objects, "nose", "rocketShip", "Sphere", "flame", position=(0, -0.85, 0), scale=(0.35, 0.3, 0.35), name="Flame")
    objects.append(obj("space", "Space", parent="slider", position=(6, 0, 0)))
    part(objects, "planet", "space", "Sphere", "planet", position=(0.8, 0, 0.5), scale=(1.5, 1.5, 1.5), name="Planet")
    part(objects, "ship2", "space", "Capsule", "hull", position=(-1.2, 0.4, 0), rotation=(0, 0, -60), scale=(0.35, 0.55, 0.35), name="Ship")
    part(objects, "curtain", "rocket", "Cube", "curtain", position=(0, 1.3, -0.6), scale=(6, 0.01, 0.05), name="Curtain")
    objects.append(obj("stars", "FallingStars", parent="rocket", position=(0, 1.4, -0.8), components=[
        comp("ParticleSystem", RateOverTime=14, StartLifetime={"Min": 1.2, "Max": 1.8}, StartSpeed={"Min": 1.5, "Max": 2.5},
             StartSize={"Min": 0.08, "Max": 0.16}, StartColor="#FFE9A0", GravityScale=0.3, SimulationSpace="World",
             Shape={"Kind": "Box", "BoxSize": [5, 0.1, 0.1]}, ColorOverLifetime={"Keys": [{"Time": 0, "Color": "#FFFFFFFF"}, {"Time": 1, "Color": "#FFFFFF00"}]})]))
    materials += [lit("cardboard", "#B0854F"), lit("hull", "#E8E8EE", "#101014", 0.7), lit("flame", "#FF9A3A", "#FF6A10"),
                  lit("planet", "#3A6FD2", "#3380FF"), lit("curtain", "#1A1D2A")]

    # The cats: one animator and controller for all three; the stars show while one is dizzy.
    objects.append(obj("cats", "Cats", position=(0, -0.3, 0), components=[
        comp("Animator", Controller={"asset": "assets/cats.controller"}),
        comp("CartoonCatsController", anim=ref("cats"), shakeObjects=[ref("dizzyStars")])]))
    for key, fur in (("Orange", "#F28A2E"), ("Grey", "#9AA0A8"), ("Black", "#2A2A30")):
        cat(objects, materials, key, X[key], fur)
    objects.append(obj("dizzyStars", "DizzyStars", parent="cats", position=(0, 1.6, -0.4), active=False))
    for i in range(5):
        a = i / 5 * math.tau
        part(objects, "dizzy%d" % i, "dizzyStars", "Sphere", "star", position=(2.6 * math.cos(a), 0.25 * math.sin(a), 0), scale=(0.22, 0.22, 0.22))
    materials.append(lit("star", "#FFE066", "#FFC800"))

    # The Aztec layouts: three blocks and a sun.
    objects.append(obj("aztec", "Aztec", position=(0, -3.6, 0), components=[
        comp("Animator", Controller={"asset": "assets/aztec.controller"}), comp("Aztec_Controller", anim=ref("aztec")), comp("AztechController")]))
    for i in range(3):
        part(objects, "block%d" % i, "aztec", "Cube", "stone%d" % i, position=(0, 0, 0), scale=(1.4, 0.8, 0.8), name="Block%d" % i)
        materials.append(lit("stone%d" % i, ["#8C7A5A", "#A08A62", "#7A6A4E"][i]))
    part(objects, "sunDisc", "aztec", "Sphere", "aztecSun", position=(0, 1.9, 0.3), scale=(0.8, 0.8, 0.8), name="Sun")
    materials.append(lit("aztecSun", "#FFB030", (1, 0.6, 0.1)))
    header = [
        "Lock states: the controllers that play named states on lock, unlock and double tap. The rocket",
        "(CardboardRocket_Controller) slides from its pad to space on a double tap and back on the next; a",
        "curtain drops while the phone is locked and the stars fall again after the unlock (Space starts",
        "them too). The cats (CartoonCatsController): a double tap makes the current cat jump and passes to",
        "the next; locking lays it down asleep; S or a shake makes it dizzy under a ring of stars. The Aztec",
        "blocks (Aztec_Controller, with the empty AztechController beside it) switch layout on a double tap;",
        "the sun sets while locked; a right click or a shake shakes them. Locking needs --android (F3 or 'lock').",
    ]
    ctrls = {"assets/rocket.controller": (["The rocket's screens, its curtain and the planet dimmed while locked on the second screen (bool \"isLock\")."], rocket_controller()),
             "assets/cats.controller": (["Three cats, each with its double-tap, lock, unlock, lock-loop and dizzy states."], cats_controller()),
             "assets/aztec.controller": (["The Aztec blocks' two layouts, the setting sun of the lock and the two shakes."], aztec_controller())}
    return "lock-states", "LockStates", header, {"objects": objects, "materials": materials}, {}, ctrls


def koi_controller():
    petals = ["Lotus/Petal%d" % i for i in range(4)]

    def spread(angle):
        return [curve(p, "localEulerAngles", (0, (angle, 0, i * 90))) for i, p in enumerate(petals)]

    def open_(a, b):
        return [curve(p, "localEulerAngles", (0, (a, 0, i * 90)), (1, (b, 0, i * 90))) for i, p in enumerate(petals)]

    clips = [clip("open", 4, spread(-70) + [curve("Fish", "localEulerAngles", (0, (0, 0, 0)), (4, (0, 0, 360)), interp="Linear")], loop=True),
             clip("closed", 1, spread(0), loop=True), clip("opening", 1, open_(0, -70)), clip("closing", 1, open_(-70, 0))]
    return controller([("closeSpeed", "Float", 1), ("Open", "Bool", 1)], clips, open_close("Open", "open", "closed", "opening", "closing", True))


def transformer_controller():
    clips = [clip("closed", 1, [curve("LidL", "localEulerAngles", (0, (0, 0, 0))), curve("LidR", "localEulerAngles", (0, (0, 0, 0))),
                                curve("Head", "localPosition", (0, (0, -0.3, 0)))], loop=True),
             clip("opening", 1.2, [curve("LidL", "localEulerAngles", (0, (0, 0, 0)), (0.6, (0, 0, 110))),
                                   curve("LidR", "localEulerAngles", (0, (0, 0, 0)), (0.6, (0, 0, -110))),
                                   curve("Head", "localPosition", (0, (0, -0.3, 0)), (1.2, (0, 1.0, 0)))], events=[(1.2, "PlayLoopAnimation")]),
             clip("open", 1, [curve("LidL", "localEulerAngles", (0, (0, 0, 110))), curve("LidR", "localEulerAngles", (0, (0, 0, -110))),
                              curve("Head", "localPosition", (0, (0, 1.0, 0)))], loop=True),
             clip("loop", 2, [curve("LidL", "localEulerAngles", (0, (0, 0, 110))), curve("LidR", "localEulerAngles", (0, (0, 0, -110))),
                              curve("Head", "localPosition", (0, (0, 1.0, 0))),
                              curve("Head", "localEulerAngles", (0, (0, 0, 0)), (2, (0, 360, 0)), interp="Linear")], loop=True),
             clip("closing", 1, [curve("LidL", "localEulerAngles", (0, (0, 0, 110)), (1, (0, 0, 0))),
                                 curve("LidR", "localEulerAngles", (0, (0, 0, -110)), (1, (0, 0, 0))),
                                 curve("Head", "localPosition", (0, (0, 1.0, 0)), (0.6, (0, -0.3, 0))),
                                 curve("Head", "localEulerAngles", (0, (0, 0, 0)))])]
    default, states = open_close("Open", "open", "closed", "opening", "closing", False,
                                 extra_states=[state("Scene (2)", "loop", when("Closing", "Open", "IfNot"))])
    return controller([("closeSpeed", "Float", 1), ("Open", "Bool", 0)], clips, (default, states))


def dual_controller():
    clips = [clip("closed", 1, [curve("ScreenA", "localPosition", (0, (-0.55, 0, 0))), curve("ScreenB", "localPosition", (0, (0.55, 0, 0))),
                                glow("Core", (0, (0.02, 0.02, 0.04, 1)))], loop=True),
             clip("opening", 1, [curve("ScreenA", "localPosition", (0, (-0.55, 0, 0)), (1, (-1.9, 0, 0))),
                                 curve("ScreenB", "localPosition", (0, (0.55, 0, 0)), (1, (1.9, 0, 0))),
                                 glow("Core", (0, (0.02, 0.02, 0.04, 1)), (1, (0.2, 1.0, 0.6, 1)))]),
             clip("open", 1, [curve("ScreenA", "localPosition", (0, (-1.9, 0, 0))), curve("ScreenB", "localPosition", (0, (1.9, 0, 0))),
                              glow("Core", (0, (0.2, 1.0, 0.6, 1)))], loop=True),
             clip("closing", 1, [curve("ScreenA", "localPosition", (0, (-1.9, 0, 0)), (1, (-0.55, 0, 0))),
                                 curve("ScreenB", "localPosition", (0, (1.9, 0, 0)), (1, (0.55, 0, 0))),
                                 glow("Core", (0, (0.2, 1.0, 0.6, 1)), (1, (0.02, 0.02, 0.04, 1)))])]
    return controller([("closeSpeed", "Float", 1), ("Activate", "Bool", 0)], clips, open_close("Activate", "open", "closed", "opening", "closing", False))


def lock_openers():
    objects, materials = [camera("#0D1418"), sun()], []
    canvas(objects)
    label(objects, "title", "Lock Openers", 30, 60, "#7CE0C0")
    label(objects, "hint", "double tap: open or close the box (quick) and the screens", 110, 28)
    label(objects, "hint2", "lock: run with --android, F3 (or 'lock'): all close, leaves cover the pond", 150, 24)
    label(objects, "hint3", "--phone gyroscope: the pond turns with the phone while unlocked", 186, 24)

    # The koi pond: the lotus opens while unlocked; leaves cover it while locked and its
    # GyroscopeRotation stops.
    objects.append(obj("pond", "Pond", position=(0, 2.4, 0), components=[
        comp("Animator", Controller={"asset": "assets/koi.controller"}),
        comp("KoiFishController", anim=ref("pond"), _gyroscopeComponent=ref("pondRig", "GyroscopeRotation"), Enviroment=ref("leaves"))]))
    objects.append(obj("pondRig", "PondRig", parent="pond", components=[comp("GyroscopeRotation")]))
    part(objects, "pondWater", "pondRig", "Cylinder", "pondWater", position=(0, 0, 0.4), rotation=(90, 0, 0), scale=(3.4, 0.05, 3.4), name="Water")
    objects.append(obj("fish", "Fish", parent="pond"))
    for i, (x, y) in enumerate(((1.1, 0), (-1.1, 0.2))):
        part(objects, "koi%d" % i, "fish", "Capsule", "koi%d" % i, position=(x, y, 0.2), rotation=(0, 0, 90 * (1 if i else -1)), scale=(0.3, 0.45, 0.2), name="Koi%d" % i)
    objects.append(obj("lotus", "Lotus", parent="pond", position=(0, 0, -0.1)))
    for i in range(4):
        objects.append(obj("petalPivot%d" % i, "Petal%d" % i, parent="lotus", rotation=(0, 0, i * 90)))
        part(objects, "petal%d" % i, "petalPivot%d" % i, "Sphere", "petal", position=(0, 0.45, 0), scale=(0.45, 0.8, 0.12), name="Leaf")
    part(objects, "lotusCore", "lotus", "Sphere", "lotusCore", scale=(0.35, 0.35, 0.35), name="Core")
    objects.append(obj("leaves", "Leaves", parent="pond", position=(0, 0, -0.4)))
    for i, (x, y, s) in enumerate(((-0.9, 0.6, 1.3), (0.8, 0.7, 1.1), (0.1, -0.8, 1.5), (-1.2, -0.6, 0.9), (1.2, -0.5, 1.0))):
        part(objects, "leaf%d" % i, "leaves", "Cylinder", "leaf", position=(x, y, 0), rotation=(90, 0, 0), scale=(s, 0.04, s), name="Leaf%d" % i)
    materials += [lit("pondWater", "#14465A", "#051820"), lit("koi0", "#FF7A2A"), lit("koi1", "#F4F4F0"), lit("petal", "#F3A6C8", "#301020"),
                  lit("lotusCore", "#FFD84A", "#403008"), lit("leaf", "#2F8A3A")]

    # The transformer box: two lids open and a head rises, then turns in its loop ("Scene (2)").
    objects.append(obj("box", "Transformer", position=(0, -0.7, 0), components=[
        comp("Animator", Controller={"asset": "assets/transformer.controller"}), comp("TransformerController", anim=ref("box"))]))
    part(objects, "boxBody", "box", "Cube", "crate", position=(0, -0.5, 0), scale=(2.2, 1.0, 1.2), name="Body")
    objects.append(obj("lidL", "LidL", parent="box", position=(-1.1, 0, -0.0)))
    part(objects, "lidLPanel", "lidL", "Cube", "crateLid", position=(0.55, 0.05, 0), scale=(1.1, 0.1, 1.2), name="Panel")
    objects.append(obj("lidR", "LidR", parent="box", position=(1.1, 0, 0)))
    part(objects, "lidRPanel", "lidR", "Cube", "crateLid", position=(-0.55, 0.05, 0), scale=(1.1, 0.1, 1.2), name="Panel")
    objects.append(obj("head", "Head", parent="box", position=(0, -0.3, 0)))
    part(objects, "headCube", "head", "Cube", "robot", scale=(0.8, 0.6, 0.6), name="Face")
    part(objects, "headEye", "head", "Cube", "eye", position=(0, 0.05, -0.31), scale=(0.5, 0.12, 0.05), name="Eye")
    materials += [lit("crate", "#6A4A2A"), lit("crateLid", "#8A6238"), lit("robot", "#4A90E2", "#0A1830", 0.7), lit("eye", "#101010", "#FF4040")]

    # The dual screen: two panels slide apart and the core between them lights up.
    objects.append(obj("dual", "DualScreen", position=(0, -3.7, 0), components=[
        comp("Animator", Controller={"asset": "assets/dual.controller"}), comp("TransformerDualScreenController", anim=ref("dual"))]))
    part(objects, "core", "dual", "Cube", "core", position=(0, 0, 0.2), scale=(2.6, 1.4, 0.2), name="Core")
    part(objects, "screenA", "dual", "Cube", "panel", position=(-0.55, 0, 0), scale=(1.1, 1.5, 0.15), name="ScreenA")
    part(objects, "screenB", "dual", "Cube", "panel", position=(0.55, 0, 0), scale=(1.1, 1.5, 0.15), name="ScreenB")
    materials += [lit("core", "#101820", (0.02, 0.02, 0.04)), lit("panel", "#3A3F4A", None, 0.8)]
    header = [
        "Lock openers: the controllers that open and close a scene through animator parameters. The koi pond",
        "(KoiFishController): the lotus is open while unlocked and the pond turns with the phone (its",
        "GyroscopeRotation); while locked the lotus closes, lily leaves cover the pond and the turning stops,",
        "until 1.6 s after the unlock. The box (TransformerController, double tap within 0.3 s) opens its lids",
        "and lifts a head that then turns (\"Scene (2)\", started by an animation event). The dual screen",
        "(TransformerDualScreenController, double tap within 0.6 s) slides its panels apart. The lock closes",
        "both; the unlock opens them. Locking needs --android (F3 or 'lock').",
    ]
    ctrls = {"assets/koi.controller": (["The koi pond's lotus: bool \"Open\" opens it (and the fish circle), float \"closeSpeed\" paces it."], koi_controller()),
             "assets/transformer.controller": (["The transformer box: bool \"Open\"; the opening ends with the event PlayLoopAnimation, which plays \"Scene (2)\"."], transformer_controller()),
             "assets/dual.controller": (["The dual screen: bool \"Activate\" slides the panels apart and lights the core."], dual_controller())}
    return "lock-openers", "LockOpeners", header, {"objects": objects, "materials": materials}, {}, ctrls


def fan_controller():
    clips = [clip("spin", 1.0, [curve("Blades", "localEulerAngles", (0, (0, 0, 0)), (1, (0, 0, -360)), interp="Linear")], loop=True),
             clip("unlock", 0.6, [curve("Blades", "localScale", (0, (0.6, 0.6, 1)), (0.6, (1, 1, 1)))]),
             clip("still", 1, [], loop=True)]
    return controller([("fanSpeed", "Float", 1), ("isLocked", "Bool", 0)], clips, ("Spin", [
        state("Spin", "spin", when("Locked", "isLocked", "If"), speed="fanSpeed"),
        state("Locked", "still", when("Spin", "isLocked", "IfNot")),
        state("Unlock", "unlock", after("Spin")),
    ]))


def emission():
    objects, materials = [camera("#0A0C12"), sun(intensity=0.6)], []
    canvas(objects)
    label(objects, "title", "Emission", 30, 60, "#B08CFF")
    label(objects, "hint", "double tap: glow and fan off or on; K (or a shake): next colour", 110, 28)
    label(objects, "hint2", "lock: run with --android, F3 (or 'lock'): the sparks stop", 150, 24)
    objects.append(obj("detector", "ShakeDetector", components=[comp("AccelerometerShakeDetector",
        OnMediumShakeDetected=[{"target": "pc", "component": "PC_Emission_Controller_Script", "operation": "OnShakeEvent"}],
        OnBigShakeDetected=[{"target": "pc", "component": "PC_Emission_Controller_Script", "operation": "OnShakeEvent"}])]))
    objects.append(obj("pc", "PC", components=[
        comp("PC_Emission_Controller_Script", anim=ref("fan"), materials=[{"material": "stripA"}, {"material": "stripB"}, {"material": "ring"}],
             colors=["#6A0F38", "#0F4A6A", "#2A6A0F", "#6A3A0A"], particle=ref("sparks"), textureAnimation=ref("screen", "TextureAnimation"),
             glassMaterial={"material": "glass"})]))
    part(objects, "case", None, "Cube", "case", position=(0, -0.4, 1.0), scale=(4.2, 6.0, 1.6), name="Case")
    part(objects, "stripL", None, "Cube", "stripA", position=(-1.75, -0.4, 0.1), scale=(0.12, 5.4, 0.1), name="StripL")
    part(objects, "stripR", None, "Cube", "stripB", position=(1.75, -0.4, 0.1), scale=(0.12, 5.4, 0.1), name="StripR")
    objects.append(obj("fan", "Fan", position=(0, 0.9, 0.1), components=[comp("Animator", Controller={"asset": "assets/fan.controller"})]))
    part(objects, "ring", "fan", "Cylinder", "ring", rotation=(90, 0, 0), scale=(2.3, 0.05, 2.3), name="Ring")
    objects.append(obj("blades", "Blades", parent="fan", position=(0, 0, -0.1)))
    for i in range(5):
        part(objects, "blade%d" % i, "blades", "Cube", "blade", rotation=(0, 0, i * 72), position=(0.5 * math.cos(math.radians(i * 72 + 90)), 0.5 * math.sin(math.radians(i * 72 + 90)), 0), scale=(0.3, 0.9, 0.05), name="Blade%d" % i)
    part(objects, "screen", None, "Quad", "screen", position=(0, -2.3, 0.05), scale=(2.6, 1.3, 1), name="Screen",
         extra=[comp("TextureAnimation", frames=[{"asset": "assets/bars%d.png" % k} for k in range(3)], frameDuration=0.25, meshRenderer=ref("screen", "MeshRenderer"))])
    part(objects, "glassPane", None, "Cube", "glass", position=(0, -0.4, -0.25), scale=(3.9, 5.7, 0.05), name="Glass")
    objects.append(obj("sparks", "Sparks", position=(0, -1.4, -0.1), components=[
        comp("ParticleSystem", RateOverTime=30, StartLifetime={"Min": 1.0, "Max": 1.8}, StartSpeed={"Min": 0.6, "Max": 1.4},
             StartSize={"Min": 0.06, "Max": 0.14}, SimulationSpace="World", PlayOnActivation=False,
             Shape={"Kind": "Box", "BoxSize": [3.2, 0.2, 0.1]}, ColorOverLifetime={"Keys": [{"Time": 0, "Color": "#FFFFFFFF"}, {"Time": 1, "Color": "#FFFFFF00"}]})]))
    materials += [lit("case", "#15171F", None, 0.5), lit("stripA", "#202020", (0, 0, 0)), lit("stripB", "#202020", (0, 0, 0)),
                  lit("ring", "#202020", (0, 0, 0)), lit("blade", "#2A2D38", None, 0.6),
                  {"id": "screen", "shader": "Lit", "colors": {"_Color": "#FFFFFF", "_EmissionColor": "#000000"}, "textures": {"_MainTex": {"asset": "assets/bars0.png"}}, "floats": {"_Glossiness": 0.1}},
                  {"id": "glass", "shader": "Transparent", "colors": {"_Color": "#A0B0FF22", "_EmissionColor": "#000000"}}]
    header = [
        "Emission: the glowing PC (PC_Emission_Controller_Script). The strips, the fan ring and the screen glow in",
        "one of four colours, the glass at twice the glow, the sparks in the same colour; the fan spins at",
        "\"fanSpeed\". A double tap (two presses within 0.6 s and 50 pixels) turns glow, sparks and fan off, the",
        "next one on again; K or a shake moves to the next colour (only while the fan runs and unlocked); the",
        "lock stops the sparks and the fan (bool \"isLocked\"), the unlock plays \"Unlock\". Locking needs --android.",
    ]
    files = {"assets/bars%d.png" % k: (64, 64, bars_frame(k)) for k in range(3)}
    ctrls = {"assets/fan.controller": (["The fan: \"Spin\" at the speed \"fanSpeed\"; bool \"isLocked\" stops it; \"Unlock\" swells the blades back."], fan_controller())}
    return "emission", "Emission", header, {"objects": objects, "materials": materials}, files, ctrls


def tap_tests():
    objects, materials = [camera("#101218"), sun()], []
    canvas(objects)
    label(objects, "title", "Tap Tests", 30, 60, "#FF9A7A")
    label(objects, "hint", "tap the bell; double tap anywhere: Medusa's snakes", 110, 28)
    label(objects, "hint2", "double right-click: the next cat's jump", 150, 28)
    # The bell rings only when the tap's ray hits its own collider (OnTapTest).
    objects.append(obj("bell", "Bell", position=(-1.6, 2.6, 0), components=[
        mesh("Cylinder", "bell"), comp("BoxCollider"), comp("Animator", Controller={"asset": "assets/bell.controller"}), comp("OnTapTest")]))
    # Medusa: a double tap fades the snakes and the eyes in and straight out again ("Opacity" through
    # "Themes/Fade") and shakes the head ("AngreeAnim").
    objects.append(obj("medusa", "Medusa", position=(1.2, 1.8, 0), components=[
        comp("Animator", Controller={"asset": "assets/medusa.controller"}),
        comp("MedusaController", anim=ref("medusa"), Mat={"material": "eyes"}, snakeA={"material": "snakeA"}, snakeB={"material": "snakeB"},
             snakeC={"material": "snakeC"}, snakeD={"material": "snakeD"})]))
    part(objects, "face", "medusa", "Sphere", "face", scale=(1.5, 1.6, 1.4), name="Face")
    part(objects, "eyes", "medusa", "Cube", "eyes", position=(0, 0.15, -0.72), scale=(0.9, 0.16, 0.05), name="Eyes")
    for i, m in enumerate(("snakeA", "snakeB", "snakeC", "snakeD")):
        a = math.radians(40 + i * 33)
        part(objects, "snake%d" % i, "medusa", "Capsule", m, position=(1.1 * math.cos(a), 0.9 * math.sin(a) + 0.3, 0), rotation=(0, 0, math.degrees(a) - 90), scale=(0.22, 0.6, 0.22), name="Snake%d" % i)
    materials += [lit("bell", "#C89B3C", "#1A1206", 0.8), lit("face", "#7FA68A"),
                  {"id": "eyes", "shader": "Themes/Fade", "colors": {"_Color": "#FF3030"}, "floats": {"Opacity": 0}}]
    for i, m in enumerate(("snakeA", "snakeB", "snakeC", "snakeD")):
        materials.append({"id": m, "shader": "Themes/Fade", "colors": {"_Color": ["#3DBB6A", "#2E9D5B", "#49C46A", "#5AD07A"][i]}, "floats": {"Opacity": 0}})
    # The test cat of the double right-click (doubleTapTest), reusing the three cats' double-tap states.
    objects.append(obj("cats", "Cats", position=(0, -2.6, 0), components=[
        comp("Animator", Controller={"asset": "assets/cats.controller"}), comp("doubleTapTest", anim=ref("cats"))]))
    for key, fur in (("Orange", "#F28A2E"), ("Grey", "#9AA0A8"), ("Black", "#2A2A30")):
        cat(objects, materials, key, X[key], fur)
    bell = controller([], [clip("rest", 1, [curve("", "localEulerAngles", (0, (0, 0, 0)))], loop=True),
                           clip("ring", 1.2, [curve("", "localEulerAngles", (0, (0, 0, 0)), (0.2, (0, 0, 25)), (0.45, (0, 0, -20)), (0.7, (0, 0, 12)), (0.95, (0, 0, -6)), (1.2, (0, 0, 0))),
                                              glow("", (0, (0.6, 0.45, 0.1, 1)), (1.2, (0.1, 0.07, 0.02, 1)))])],
                      ("Rest", [state("Rest", "rest"), state("SingleTap", "ring", after("Rest"))]))
    medusa = controller([], [clip("calm", 1, [curve("", "localEulerAngles", (0, (0, 0, 0)))], loop=True),
                             clip("angry", 1.0, [curve("", "localEulerAngles", (0, (0, 0, 0)), (0.15, (0, 0, 10)), (0.3, (0, 0, -10)), (0.45, (0, 0, 8)), (0.6, (0, 0, -8)), (1.0, (0, 0, 0))),
                                                 curve("", "localScale", (0, (1, 1, 1)), (0.3, (1.12, 1.12, 1.12)), (1.0, (1, 1, 1)))])],
                        ("Calm", [state("Calm", "calm"), state("AngreeAnim", "angry", after("Calm"))]))
    header = [
        "Tap tests: the test twins of the tap scripts. The bell rings when a tap hits it (OnTapTest); a double",
        "tap anywhere (within 0.3 s) makes Medusa angry: her snakes and eyes fade in and straight out again",
        "(MedusaController tweens \"Opacity\", drawn by \"Themes/Fade\") while her head shakes (\"AngreeAnim\").",
        "A double click of the right mouse button makes the next cat jump (doubleTapTest: orange, grey, black).",
    ]
    ctrls = {"assets/bell.controller": (["The bell: \"SingleTap\" swings it and lights it up."], bell),
             "assets/medusa.controller": (["Medusa's head: \"AngreeAnim\" shakes and swells it."], medusa),
             "assets/cats.controller": (["Three cats, each with its double-tap, lock, unlock, lock-loop and dizzy states."], cats_controller())}
    return "tap-tests", "TapTests", header, {"objects": objects, "materials": materials}, {}, ctrls


def frame_rate():
    objects, materials = [camera("#12141A", position=(0, 0.5, -9)), sun()], []
    canvas(objects)
    label(objects, "title", "Frame Rate", 30, 60, "#7CC4FF")
    label(objects, "hint", "QualityLevel starts the theme at level 1; the panel switches levels", 110, 28)
    label(objects, "hint2", "TargetFramerate: run with --android for 30 fps, --editor for 20 fps", 150, 28)
    objects.append(obj("quality", "Quality", components=[comp("QualityLevel", QualityLevelIndex=1),
                                                         comp("TargetFramerate", EditorFPS=20, AndroidFPS=30), comp("QualityManager")]))
    objects.append(obj("fpsLabel", "FPS", parent="canvas", components=[
        comp("UiRect", anchorMin=[0.58, 1], anchorMax=[1, 1], pivot=[0.5, 1], sizeDelta=[0, 130], anchoredPosition=[0, -420]),
        comp("TextLabel", text="", fontSize=96, alignment="UpperCenter", color="#FFFFFF"),
        comp("FPSCounter", fpsText=ref("fpsLabel", "TextLabel")), comp("FPSDisplay", fpsLabel=ref("fpsLabel", "TextLabel"))]))
    objects.append(obj("fpsCaption", "FpsCaption", parent="canvas", components=[
        comp("UiRect", anchorMin=[0.58, 1], anchorMax=[1, 1], pivot=[0.5, 1], sizeDelta=[0, 44], anchoredPosition=[0, -560]),
        comp("TextLabel", text="frames per second", fontSize=28, alignment="UpperCenter", color="#8A93A6")]))
    # A wheel of spokes turning at a steady speed: the frame rate shows in how smoothly it turns.
    objects.append(obj("wheel", "Wheel", position=(1.9, -1.6, 0), scale=(0.75, 0.75, 0.75), components=[comp("RotatePlanet", speed=3)]))
    for i in range(12):
        a = i * 30
        part(objects, "spoke%d" % i, "wheel", "Cube", "spoke%d" % (i % 3), rotation=(0, 0, a),
             position=(1.3 * math.cos(math.radians(a)), 1.3 * math.sin(math.radians(a)), 0), scale=(1.0, 0.18, 0.18), name="Spoke%d" % i)
    part(objects, "hub", "wheel", "Sphere", "hub", scale=(0.6, 0.6, 0.6), name="Hub")
    materials += [lit("spoke0", "#E85D4A"), lit("spoke1", "#4AC2E8"), lit("spoke2", "#F2D64B"), lit("hub", "#D8DDE3", None, 0.9)]
    header = [
        "Frame rate: QualityLevel sets quality level 1 when the theme starts (the QualityManager panel shows the",
        "current level and switches it), TargetFramerate sets the frame rate on the phone (--android: 30) and in",
        "the editor (--editor: 20); elsewhere it leaves the rate alone. The counter shows the measured rate",
        "(FPSCounter, FPSDisplay) and the wheel turns a fixed angle per physics step.",
    ]
    return "frame-rate", "FrameRate", header, {"objects": objects, "materials": materials}, {}, {}


def strip_comments(text):
    return re.sub(r'^\s*//.*$', '', text, flags=re.M)


def fluid_arrows():
    src = os.path.join(ROOT, "fluid")
    with open(os.path.join(src, "scenes", "Fluid.scene")) as f:
        scene = json.loads(strip_comments(f.read()))
    for o in scene["objects"]:
        for c in o.get("components", []):
            if c["type"] == "FluidsSimulator":
                c["fields"].update({"showDebugTrace": True, "showVelocityField": True, "velocityGridSize": 16,
                                    "velocityArrowScale": 0.03, "velocityArrowWidth": 0.06, "debugTraceWidth": 0.08,
                                    "enableGUIController": False})
    # The fluid's own first-touch hint gives way to this sample's line, which stays.
    scene["objects"] = [o for o in scene["objects"] if o["id"] != "hint"]
    if not any(o["id"] == "canvas" for o in scene["objects"]):
        scene["objects"].append(obj("canvas", "Canvas", components=[comp("UiCanvas", referenceResolution=[1080, 1920])]))
    objects = scene["objects"]
    label(objects, "hint", "drag to stir: the yellow trace follows the finger, arrows show the flow", 40, 30, "#E8ECF4")
    header = [
        "Fluid arrows: the fluid simulation with its two debugging aids on: the yellow trace of the finger",
        "while it is held (showDebugTrace) and a 16 x 16 grid of arrows showing the velocity field, read back",
        "every frame (showVelocityField), scaled so a stir reads at a glance. Run it with --touch.",
    ]
    files = {"assets/" + n: os.path.join(src, "assets", n) for n in os.listdir(os.path.join(src, "assets"))}
    return "fluid-arrows", "FluidArrows", header, scene, files, {}


def pond_stone():
    src = os.path.join(ROOT, "pond")
    with open(os.path.join(src, "scenes", "Pond.scene")) as f:
        pond = json.loads(strip_comments(f.read()))
    keep = {"cam", "rippleCam", "sun", "water", "volume", "trail", "splash"}
    objects = [o for o in pond["objects"] if o["id"] in keep]
    # The whole pond stands up: its water faces the camera, so a drag in the screen's plane moves the
    # stone over the water.
    objects.insert(0, obj("world", "Pond", rotation=(-90, 0, 0)))
    for o in objects[1:]:
        o["parent"] = "world"
        if o["id"] == "trail":
            o["active"] = True
            o["components"][0]["fields"]["RateOverTime"] = 24
            o["components"][0]["fields"]["StartSize"] = {"Min": 0.5}
    objects.append(obj("stone", "Stone", parent="world", position=(1.5, 0.6, 1.0), scale=(0.7, 0.35, 0.55), components=[
        mesh("Sphere", "stone"), comp("SphereCollider"), comp("MouseDragging"), comp("Controller", ripple=ref("trail"))]))
    objects.append(obj("canvas", "Canvas", components=[comp("UiCanvas", referenceResolution=[1080, 1920])]))
    label(objects, "hint", "drag the stone: rings follow it; touch the water for a ring (run with --touch)", 40, 30, "#E8ECF4")
    materials = [m for m in pond["materials"] if m["id"] == "water"] + [lit("stone", "#8A8F98", None, 0.3)]
    header = [
        "Pond stone: the pond's older ripple maker. The stone follows a drag of the pointer (MouseDragging) and",
        "carries the ring emitter with it (Controller), so rings spread where it goes; a new touch on the water",
        "drops one big ring where it lands. The pond stands facing the camera, so the drag moves the stone in",
        "the water's plane. Run it with --touch.",
    ]
    files = {"assets/" + n: os.path.join(src, "assets", n) for n in ("pond.png", "makers.rendertexture")}
    return "pond-stone", "PondStone", header, {"objects": objects, "materials": materials}, files, {}


def write(sample):
    folder, scene_name, header, scene, files, ctrls = sample
    root = os.path.join(ROOT, folder)
    os.makedirs(os.path.join(root, "scenes"), exist_ok=True)
    os.makedirs(os.path.join(root, "assets"), exist_ok=True)
    for path, source in files.items():
        out = os.path.join(root, path)
        if isinstance(source, str):
            shutil.copyfile(source, out)
        else:
            w, h, pixel = source
            write_png(out, w, h, pixel)
    for path, (ctrl_header, data) in ctrls.items():
        write_json(os.path.join(root, path), ctrl_header, data)
    write_json(os.path.join(root, "scenes", scene_name + ".scene"), header, scene)
    with open(os.path.join(root, "package.json"), "w") as f:
        f.write('{ "scenes": ["scenes/%s.scene"] }\n' % scene_name)


def main():
    for make in (gyro_bits, lock_states, lock_openers, emission, tap_tests, frame_rate, fluid_arrows, pond_stone):
        write(make())


if __name__ == "__main__":
    main()
