#!/usr/bin/env python3
"""Draws the boot screen's pictures into app/Resources (plain Python: PNG written with zlib)."""
import math, os, random, struct, zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "app", "Resources")


def png(path, w, h, pixel):
    rows = bytearray()
    for y in range(h):
        rows.append(0)
        for x in range(w):
            r, g, b, a = pixel(x, y)
            rows += bytes((max(0, min(255, int(r))), max(0, min(255, int(g))), max(0, min(255, int(b))), max(0, min(255, int(a)))))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def smooth(e0, e1, x):
    t = max(0.0, min(1.0, (x - e0) / (e1 - e0)))
    return t * t * (3 - 2 * t)


def background(path, top, bottom, glow, seed):
    w, h = 640, 360
    rnd = random.Random(seed)
    orbs = [(rnd.uniform(0, w), rnd.uniform(0, h), rnd.uniform(18, 70), rnd.uniform(0.04, 0.12)) for _ in range(14)]
    gx, gy = w * 0.68, h * 0.32
    def pixel(x, y):
        t = y / (h - 1)
        c = [top[i] + (bottom[i] - top[i]) * t for i in range(3)]
        d = math.hypot((x - gx) / w, (y - gy) / h)
        k = max(0.0, 1 - d / 0.55) ** 2
        c = [c[i] + glow[i] * k * 0.55 for i in range(3)]
        for ox, oy, r, a in orbs:
            dd = math.hypot(x - ox, y - oy)
            if dd < r + 2:
                s = a * (1 - smooth(r * 0.6, r, dd))
                c = [c[i] + (255 - c[i]) * s for i in range(3)]
        # Faint ridges: a far mountain line in the lower third.
        ridge = h * 0.72 + 18 * math.sin(x / 57.0 + seed) + 9 * math.sin(x / 23.0 + seed * 2)
        if y > ridge:
            c = [c[i] * 0.72 for i in range(3)]
        return (*c, 255)
    png(path, w, h, pixel)


def rounded(path, size, radius):
    def pixel(x, y):
        cx = min(max(x + 0.5, radius), size - radius)
        cy = min(max(y + 0.5, radius), size - radius)
        d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
        return (255, 255, 255, 255 * (1 - smooth(radius - 1, radius, d)))
    png(path, size, size, pixel)


def glow(path, size):
    def pixel(x, y):
        d = math.hypot(x + 0.5 - size / 2, y + 0.5 - size / 2) / (size / 2)
        return (255, 255, 255, 255 * max(0.0, 1 - d) ** 2.2)
    png(path, size, size, pixel)


def shade(path):
    png(path, 4, 256, lambda x, y: (0, 0, 0, 235 * smooth(0, 1, y / 255) ** 1.4))


def ring(path, size=128):
    def pixel(x, y):
        dx, dy = x + 0.5 - size / 2, y + 0.5 - size / 2
        d = math.hypot(dx, dy)
        band = 1 - smooth(5, 6.5, abs(d - size * 0.38))
        angle = (math.atan2(dy, dx) + math.pi / 2) % (2 * math.pi) / (2 * math.pi)
        a = band * (0.18 + 0.82 * angle ** 1.5)
        return (255, 255, 255, 255 * a)
    png(path, size, size, pixel)


def dots(path, size=128):
    centres = [(size / 2 + size * 0.34 * math.cos(i * math.pi / 4), size / 2 + size * 0.34 * math.sin(i * math.pi / 4), 0.2 + 0.8 * i / 7) for i in range(8)]
    def pixel(x, y):
        a = 0.0
        for cx, cy, k in centres:
            a = max(a, k * (1 - smooth(8, 10, math.hypot(x + 0.5 - cx, y + 0.5 - cy))))
        return (255, 255, 255, 255 * a)
    png(path, size, size, pixel)


if __name__ == "__main__":
    init = os.path.join(ROOT, "Assets", "Res", "Textures", "DynamicSingleTextures", "Init")
    background(os.path.join(init, "1.png"), (30, 52, 104), (6, 9, 20), (90, 140, 255), 1)
    background(os.path.join(init, "2.png"), (22, 70, 84), (4, 12, 18), (60, 200, 190), 2)
    background(os.path.join(init, "3.png"), (62, 36, 100), (9, 6, 20), (190, 120, 255), 3)
    ui = os.path.join(ROOT, "UI", "Init")
    rounded(os.path.join(ui, "panel.png"), 64, 18)
    rounded(os.path.join(ui, "pill.png"), 32, 16)
    glow(os.path.join(ui, "glow.png"), 256)
    shade(os.path.join(ui, "shade.png"))
    ring(os.path.join(ui, "ring.png"))
    dots(os.path.join(ui, "dots.png"))
