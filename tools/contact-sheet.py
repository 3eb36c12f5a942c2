#!/usr/bin/env python3
"""Contact sheet of the sample themes: runs every sample theme in a window (on a virtual display when
there is none), each with a short scripted interaction (a drag, a double tap, a shake, a lock, a tilt:
whatever the sample answers to), saves one screenshot per sample and puts them all on one montage.

    tools/contact-sheet.py [--out DIR] [--jobs N] [--only NAME ...]

Build first (./run.sh or `dotnet build LiveWallpaper.sln -c Release`). Writes DIR/<sample>.png for
every sample, plus DIR/test-exo-player.png (the video texture test scene, "runExoPlayerTest"), and
DIR/contact-sheet.png; DIR defaults to contact-sheet/ at the top of the repository. Needs only
Python's standard library, xvfb-run when there is no display, and the built program.
"""
import argparse
import concurrent.futures
import os
import shutil
import struct
import subprocess
import sys
import tempfile
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
PROGRAM = os.path.join(ROOT, "src", "App", "bin", "Release", "net10.0", "livewallpaper.dll")


# ---- what each sample is shown doing ------------------------------------------------------------
# Script lines run one per frame unless a "wait N" separates them; a drag therefore moves one step
# per frame. Coordinates are pixels from the bottom left of the 540 x 960 window.

def drag(x0, y0, x1, y1, steps=8):
    lines = ["press %d %d" % (x0, y0)]
    for k in range(1, steps + 1):
        lines += ["wait 1", "move %d %d" % (x0 + (x1 - x0) * k // steps, y0 + (y1 - y0) * k // steps)]
    return lines + ["wait 1", "release %d %d" % (x1, y1)]


def double_tap(x=270, y=480):
    return ["press %d %d" % (x, y), "release %d %d" % (x, y), "wait 1", "press %d %d" % (x, y), "release %d %d" % (x, y)]


DEFAULT = ([], ["wait 40"] + double_tap() + ["wait 40"], 120)

SHOTS = {
    # sample: (options, script lines, frame of the screenshot)
    "aquarium": ([], ["wait 60", "press 270 600", "release 270 600", "wait 60"], 150),
    "camera-corner": (["--test-camera", "--phone", "accelerometer"], ["wait 20", "tilt 0 30 0.5", "wait 60"], 120),
    "clownfish": ([], ["wait 60", "press 270 480", "release 270 480", "wait 60"], 150),
    "debug-tools": ([], ["wait 30"] + drag(230, 830, 330, 830) + ["wait 30"], 100),
    "emission": (["--android", "--phone", "accelerometer"], ["wait 30", "shake medium", "wait 40"], 100),
    "flip-toy": ([], ["wait 30", "press 270 480", "release 270 480", "wait 30"], 80),
    "fluid": (["--touch"], ["wait 20"] + drag(120, 300, 420, 650, 12) + ["wait 20"], 70),
    "fluid-arrows": (["--touch"], ["wait 20"] + drag(120, 300, 420, 650, 12)[:-1] + ["wait 30", "release 420 650"], 60),
    "gyro-bits": (["--phone", "gyroscope"], ["wait 20", "tilt 20 25 0.6", "wait 30", "roll 40 0.2", "wait 20"] + drag(265, 430, 400, 520), 140),
    "gyro-room": (["--phone", "gyroscope"], ["wait 20", "tilt 15 30 1", "wait 60"], 110),
    "instruments": ([], ["wait 20", "heading 90 1", "wait 90"], 130),
    "lock-openers": (["--android"], ["wait 60"] + double_tap() + ["wait 80"], 160),
    "lock-robot": (["--android", "--phone", "accelerometer"], ["wait 30"] + double_tap() + ["wait 60", "lock", "wait 40"], 150),
    "lock-states": (["--android"], ["wait 30"] + double_tap() + ["wait 50", "lock", "wait 40"], 140),
    "motion-rig": (["--3d", "--phone", "gyroscope"], ["wait 20", "tilt 15 25 0.5", "wait 60"], 100),
    "pond": (["--touch"], ["wait 20"] + drag(150, 300, 400, 650, 12) + ["wait 20"], 70),
    "pond-stone": (["--touch"], ["wait 20"] + drag(370, 480, 170, 380, 10) + ["wait 20"], 70),
    "ragdoll": ([], ["wait 40"] + drag(270, 480, 420, 700, 6) + ["wait 30"], 100),
    "reel": ([], ["wait 150"], 160),
    "scenery": ([], ["wait 40"] + double_tap(270, 300) + ["wait 80"], 140),
    "shake": (["--phone", "accelerometer"], ["wait 30", "shake big", "wait 40"], 90),
    "shake-props": (["--phone", "accelerometer"], ["wait 40", "shake big", "wait 50"], 110),
    "space-flight": ([], ["wait 30"] + double_tap() + ["wait 150"], 200),
    "tap-tests": ([], ["wait 30", "press 160 720", "release 160 720", "wait 10"] + double_tap() + ["wait 20"], 75),
    "tap-toys": (["--phone", "accelerometer"], ["wait 30"] + double_tap() + ["wait 30", "shake big", "wait 30"], 120),
    "touch-fx": (["--touch-vfx", "--touch", "--background-vfx"], ["wait 30", "press 370 250", "wait 30"] + drag(370, 250, 200, 500, 6)[1:] + ["wait 5"], 90),
    "touch-overlay": (["--touch-vfx", "--touch"], ["wait 20"] + drag(150, 400, 400, 600, 10)[:-1] + ["wait 5"], 40),
    "widgets": ([], ["wait 10", "battery 35 charging", "wait 100"], 120),
    "window": (["--3d", "--phone", "gyroscope"], ["wait 20", "tilt 20 20 0.5", "wait 60"], 100),
    "frame-rate": (["--android"], ["wait 100"], 110),
}

# The video texture test scene is no theme package: the host command opens it in any run.
EXTRA = {"test-exo-player": ("orbits", ["--android"], ["wait 10", "runExoPlayerTest", "wait 60"], 90)}


def run_sample(name, shortname, options, script, frame, out_dir, env):
    shot = os.path.join(out_dir, name + ".png")
    with tempfile.NamedTemporaryFile("w", suffix=".script", delete=False) as f:
        f.write("# contact sheet: %s\n" % name + "\n".join(script) + "\n")
        script_file = f.name
    cmd = ["dotnet", PROGRAM, "run", "--shortname", shortname, "--no-stdin", "--frames", str(frame + 1),
           "--screenshot", shot, "--at-frame", str(frame), "--commands", script_file] + options
    try:
        result = subprocess.run(cmd, stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True, env=env, timeout=300)
    finally:
        os.unlink(script_file)
    ok = result.returncode == 0 and os.path.exists(shot)
    tail = (result.stderr.strip().splitlines() or [""])[-1]
    return name, ok, tail


# ---- PNG reading and writing (8-bit RGB or RGBA, not interlaced: what the player writes) ----------

def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(path + ": not a PNG file")
    pos, idat, width = 8, [], 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        chunk = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", chunk)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(path + ": only 8-bit RGB or RGBA PNG files without interlacing are read")
            bpp = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat.append(chunk)
    raw = zlib.decompress(b"".join(idat))
    stride = width * bpp
    rows, prev, p = [], bytearray(stride), 0
    for _ in range(height):
        kind, line = raw[p], bytearray(raw[p + 1:p + 1 + stride])
        p += 1 + stride
        if kind == 1:
            for x in range(bpp, stride):
                line[x] = (line[x] + line[x - bpp]) & 255
        elif kind == 2:
            for x in range(stride):
                line[x] = (line[x] + prev[x]) & 255
        elif kind == 3:
            for x in range(stride):
                line[x] = (line[x] + ((line[x - bpp] if x >= bpp else 0) + prev[x]) // 2) & 255
        elif kind == 4:
            for x in range(stride):
                a = line[x - bpp] if x >= bpp else 0
                b, c = prev[x], (prev[x - bpp] if x >= bpp else 0)
                pa, pb, pc = abs(b - c), abs(a - c), abs(a + b - 2 * c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else (b if pb <= pc else c))) & 255
        rows.append(line)
        prev = line
    return width, height, bpp, rows


def write_png(path, width, height, rgb):
    """rgb: a bytearray of width * height * 3, top row first."""
    raw = bytearray()
    for y in range(height):
        raw.append(0)
        raw += rgb[y * width * 3:(y + 1) * width * 3]

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(bytes(raw), 6)) + chunk(b"IEND", b""))


# A 3 x 5 pixel font for the captions: lowercase letters, digits and the hyphen.
GLYPHS = {
    "a": "010101111101101", "b": "110101110101110", "c": "011100100100011", "d": "110101101101110",
    "e": "111100110100111", "f": "111100110100100", "g": "011100101101011", "h": "101101111101101",
    "i": "111010010010111", "j": "001001001101010", "k": "101101110101101", "l": "100100100100111",
    "m": "101111111101101", "n": "110101101101101", "o": "010101101101010", "p": "110101110100100",
    "q": "010101101110011", "r": "110101110101101", "s": "011100010001110", "t": "111010010010010",
    "u": "101101101101111", "v": "101101101101010", "w": "101101111111101", "x": "101101010101101",
    "y": "101101010010010", "z": "111001010100111", "-": "000000111000000", " ": "000000000000000",
    "0": "111101101101111", "1": "010110010010111", "2": "110001010100111", "3": "110001010001110",
    "4": "101101111001001", "5": "111100110001110", "6": "011100111101111", "7": "111001010010010",
    "8": "111101111101111", "9": "111101111001110",
}


def montage(shots, out_path, columns=6, scale=3, caption=22):
    """Every shot shrunk by `scale` (box filter), in a grid with its name under it."""
    cells = []
    for name, path in shots:
        w, h, bpp, rows = read_png(path)
        cells.append((name, w // scale, h // scale, shrink(w, h, bpp, rows, scale)))
        print("  montage: %s" % name, flush=True)
    cw = max(c[1] for c in cells)
    ch = max(c[2] for c in cells)
    gap = 8
    cols = min(columns, len(cells))
    lines = (len(cells) + cols - 1) // cols
    width, height = cols * (cw + gap) + gap, lines * (ch + caption + gap) + gap
    canvas = bytearray(bytes((24, 26, 32)) * (width * height))
    for i, (name, w, h, pixels) in enumerate(cells):
        x0 = gap + (i % cols) * (cw + gap)
        y0 = gap + (i // cols) * (ch + caption + gap)
        for y in range(h):
            start = ((y0 + y) * width + x0) * 3
            canvas[start:start + w * 3] = pixels[y * w * 3:(y + 1) * w * 3]
        text(canvas, width, x0 + 2, y0 + h + 5, name, 3)
    write_png(out_path, width, height, canvas)


def shrink(w, h, bpp, rows, s):
    nw, nh = w // s, h // s
    out = bytearray(nw * nh * 3)
    n = s * s
    for y in range(nh):
        src = rows[y * s:(y + 1) * s]
        for x in range(nw):
            r = g = b = 0
            for line in src:
                base = x * s * bpp
                for k in range(s):
                    o = base + k * bpp
                    r += line[o]
                    g += line[o + 1]
                    b += line[o + 2]
            o = (y * nw + x) * 3
            out[o], out[o + 1], out[o + 2] = r // n, g // n, b // n
    return out


def text(canvas, width, x, y, s, size):
    for ch in s.lower():
        glyph = GLYPHS.get(ch, GLYPHS[" "])
        for gy in range(5):
            for gx in range(3):
                if glyph[gy * 3 + gx] == "1":
                    for dy in range(size):
                        o = ((y + gy * size + dy) * width + x + gx * size) * 3
                        canvas[o:o + size * 3] = bytes((230, 232, 240)) * size
        x += 4 * size


def sample_names(env):
    result = subprocess.run(["dotnet", PROGRAM, "themes"], stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True, env=env)
    if result.returncode != 0:
        sys.exit("contact-sheet: 'livewallpaper themes' failed: " + result.stderr.strip())
    return sorted(line.split("\t")[0] for line in result.stdout.splitlines() if line.strip())


def main():
    parser = argparse.ArgumentParser(description="Screenshots of every sample theme with a short interaction each, and a montage of them.")
    parser.add_argument("--out", default=os.path.join(ROOT, "contact-sheet"), help="folder for the pictures (default: contact-sheet/)")
    parser.add_argument("--jobs", type=int, default=2, help="samples run at once (default 2; each is a window)")
    parser.add_argument("--only", nargs="*", help="just these samples")
    args = parser.parse_args()
    if not os.path.exists(PROGRAM):
        sys.exit("contact-sheet: %s is missing; build first: dotnet build LiveWallpaper.sln -c Release" % PROGRAM)
    if not os.environ.get("DISPLAY"):
        if not shutil.which("xvfb-run"):
            sys.exit("contact-sheet: no display and no xvfb-run (tools/install-deps.sh installs it)")
        # Run again on a virtual screen; every window of this run shares it.
        os.execvp("xvfb-run", ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", sys.executable] + sys.argv)
    os.makedirs(args.out, exist_ok=True)
    env = dict(os.environ)
    names = sample_names(env)
    runs = [(n, n) + SHOTS.get(n, DEFAULT) for n in names]
    runs += [(n,) + e for n, e in EXTRA.items()]
    if args.only:
        runs = [r for r in runs if r[0] in args.only]
        if not runs:
            sys.exit("contact-sheet: none of %s is a sample (samples: %s)" % (", ".join(args.only), ", ".join(names)))
    print("contact-sheet: %d samples into %s" % (len(runs), args.out), flush=True)
    failed = []
    with concurrent.futures.ThreadPoolExecutor(max_workers=max(1, args.jobs)) as pool:
        futures = [pool.submit(run_sample, r[0], r[1], r[2], r[3], r[4], args.out, env) for r in runs]
        for i, future in enumerate(concurrent.futures.as_completed(futures), 1):
            name, ok, tail = future.result()
            print("  [%d/%d] %s: %s" % (i, len(runs), name, "ok" if ok else "FAILED " + tail), flush=True)
            if not ok:
                failed.append(name)
    shots = [(r[0], os.path.join(args.out, r[0] + ".png")) for r in runs if r[0] not in failed]
    if shots:
        sheet = os.path.join(args.out, "contact-sheet.png")
        montage(shots, sheet)
        print("contact-sheet: wrote %s" % sheet)
    if failed:
        sys.exit("contact-sheet: no picture of " + ", ".join(failed))


if __name__ == "__main__":
    main()
