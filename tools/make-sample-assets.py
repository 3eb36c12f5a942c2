#!/usr/bin/env python3
"""Writes the sample themes' generated assets (textures and models) into samples/*/assets/.

The outputs are committed, so building the samples needs no Python; run this again only to change
them. Everything is made here from arithmetic: no file is downloaded or copied.
  samples/orbits/assets/checker.png    256 x 256 floor tiles with soft grout lines
  samples/orbits/assets/ring.obj       torus, major radius 1, minor radius 0.18, normals and uvs
  samples/lanterns/assets/dusk.png     64 x 256 vertical dusk gradient with a little noise
  samples/lanterns/assets/paper.png    128 x 128 warm paper texture for the lanterns
  samples/lanterns/assets/gem.obj      faceted gem (flat normals), height 1.6
"""
import math
import os
import random
import struct
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "samples"))


def write_png(path, width, height, pixel):
    """pixel(x, y) -> (r, g, b), y from the top; 8-bit RGB, no interlace."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)  # filter: none
        for x in range(width):
            r, g, b = pixel(x, y)
            rows += bytes((max(0, min(255, int(r))), max(0, min(255, int(g))), max(0, min(255, int(b)))))

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def checker(x, y):
    tile = 64
    light = ((x // tile) + (y // tile)) % 2 == 0
    base = (206, 200, 188) if light else (120, 128, 140)
    gx, gy = x % tile, y % tile
    edge = min(gx, gy, tile - 1 - gx, tile - 1 - gy)
    shade = 0.72 if edge < 2 else (0.9 if edge < 4 else 1.0)
    return tuple(c * shade for c in base)


def dusk(rng):
    top, mid, low = (22, 26, 64), (120, 60, 110), (246, 160, 90)

    def pixel(x, y):
        t = y / 255.0
        if t < 0.6:
            a, b, u = top, mid, t / 0.6
        else:
            a, b, u = mid, low, (t - 0.6) / 0.4
        n = rng.uniform(-3, 3)
        return tuple(a[i] + (b[i] - a[i]) * u + n for i in range(3))

    return pixel


def paper(rng):
    grain = [[rng.uniform(-10, 10) for _ in range(128)] for _ in range(128)]

    def pixel(x, y):
        fibre = 6 * math.sin(x * 0.35 + math.sin(y * 0.11) * 3)
        n = grain[y][x] + fibre
        return (236 + n, 190 + n, 120 + n * 0.6)

    return pixel


def torus(path, major=1.0, minor=0.18, seg=32, side=12):
    v, vt, vn, f = [], [], [], []
    for i in range(seg + 1):
        a = 2 * math.pi * i / seg
        for j in range(side + 1):
            b = 2 * math.pi * j / side
            cx, cz = math.cos(a), math.sin(a)
            nx, ny, nz = cx * math.cos(b), math.sin(b), cz * math.cos(b)
            v.append(((major + minor * math.cos(b)) * cx, minor * math.sin(b), (major + minor * math.cos(b)) * cz))
            vn.append((nx, ny, nz))
            vt.append((i / seg, j / side))
    for i in range(seg):
        for j in range(side):
            a = i * (side + 1) + j + 1
            b = (i + 1) * (side + 1) + j + 1
            # Counter-clockwise seen from outside, as OBJ files have it.
            f.append((a, b + 1, b))
            f.append((a, a + 1, b + 1))
    with open(path, "w") as out:
        out.write("# torus made by tools/make-sample-assets.py\n")
        for p in v:
            out.write("v %.5f %.5f %.5f\n" % p)
        for t in vt:
            out.write("vt %.5f %.5f\n" % t)
        for n in vn:
            out.write("vn %.5f %.5f %.5f\n" % n)
        for tri in f:
            out.write("f " + " ".join("%d/%d/%d" % (k, k, k) for k in tri) + "\n")


def gem(path, sides=8, radius=0.6, crown=0.5, pavilion=1.1):
    top, bottom = (0.0, crown, 0.0), (0.0, -pavilion, 0.0)
    ring = [(radius * math.cos(2 * math.pi * k / sides), 0.0, radius * math.sin(2 * math.pi * k / sides)) for k in range(sides)]
    tris = []
    for k in range(sides):
        a, b = ring[k], ring[(k + 1) % sides]
        tris.append((top, b, a))
        tris.append((bottom, a, b))
    with open(path, "w") as out:
        out.write("# faceted gem made by tools/make-sample-assets.py\n")
        n = 0
        for tri in tris:
            (ax, ay, az), (bx, by, bz), (cx, cy, cz) = tri
            ux, uy, uz = bx - ax, by - ay, bz - az
            wx, wy, wz = cx - ax, cy - ay, cz - az
            nx, ny, nz = uy * wz - uz * wy, uz * wx - ux * wz, ux * wy - uy * wx
            length = math.sqrt(nx * nx + ny * ny + nz * nz) or 1.0
            for p in tri:
                out.write("v %.5f %.5f %.5f\n" % p)
            out.write("vn %.5f %.5f %.5f\n" % (nx / length, ny / length, nz / length))
            n += 1
            base = (n - 1) * 3
            out.write("f %d//%d %d//%d %d//%d\n" % (base + 1, n, base + 2, n, base + 3, n))


def main():
    rng = random.Random(20261231)
    orbits = os.path.join(ROOT, "orbits", "assets")
    lanterns = os.path.join(ROOT, "lanterns", "assets")
    os.makedirs(orbits, exist_ok=True)
    os.makedirs(lanterns, exist_ok=True)
    write_png(os.path.join(orbits, "checker.png"), 256, 256, checker)
    torus(os.path.join(orbits, "ring.obj"))
    write_png(os.path.join(lanterns, "dusk.png"), 64, 256, dusk(rng))
    write_png(os.path.join(lanterns, "paper.png"), 128, 128, paper(rng))
    gem(os.path.join(lanterns, "gem.obj"))


if __name__ == "__main__":
    main()
