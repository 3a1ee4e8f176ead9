#!/usr/bin/env python3
"""Draws the HUD and tutorial sprites from signed distance fields: level digits, the gauge track and frame,
separators, the level badge, the objective picture frame, the four frames of the tapping hand and its bubble, and
the colour symbols (one bold white shape with a dark rim per ink, for colour-blind players).

Pure Python (no imaging library); writes PNGs under assets/UI. Sizes are the canvas units the widget templates
use (1080 × 1920 reference), so bars are not stretched.

    python3 tools/ui/make_ui_sprites.py
"""
import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "..", "assets", "UI"))

INK = (0.36, 0.22, 0.17)  # outlines: warm dark brown
WHITE = (1.0, 1.0, 1.0)
SKIN = (1.0, 0.86, 0.74)
SKIN_SHADE = (0.96, 0.74, 0.6)
SLEEVE = (0.33, 0.62, 0.93)


# ---- PNG ----

def write_png(path, width, height, pixels):
    """pixels: rows top first, each a list of (r, g, b, a) floats 0..1."""
    raw = bytearray()
    for row in pixels:
        raw.append(0)
        for r, g, b, a in row:
            raw += bytes((to_byte(r), to_byte(g), to_byte(b), to_byte(a)))

    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(bytes(raw), 9)))
        f.write(chunk(b"IEND", b""))


def to_byte(v):
    return max(0, min(255, int(round(v * 255))))


# ---- distance fields (y up, units = pixels) ----

def sd_circle(p, c, r):
    return math.hypot(p[0] - c[0], p[1] - c[1]) - r


def sd_segment(p, a, b):
    px, py = p[0] - a[0], p[1] - a[1]
    bx, by = b[0] - a[0], b[1] - a[1]
    h = max(0.0, min(1.0, (px * bx + py * by) / (bx * bx + by * by)))
    return math.hypot(px - bx * h, py - by * h)


def sd_round_box(p, c, half, r):
    qx = abs(p[0] - c[0]) - half[0] + r
    qy = abs(p[1] - c[1]) - half[1] + r
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r


def sd_arc(p, c, r, a0, a1):
    """Distance to the arc running counter-clockwise from a0 to a1 degrees."""
    ang = math.degrees(math.atan2(p[1] - c[1], p[0] - c[0]))
    sweep = (a1 - a0) % 360 or 360
    if (ang - a0) % 360 <= sweep:
        return abs(math.hypot(p[0] - c[0], p[1] - c[1]) - r)
    e0 = (c[0] + r * math.cos(math.radians(a0)), c[1] + r * math.sin(math.radians(a0)))
    e1 = (c[0] + r * math.cos(math.radians(a1)), c[1] + r * math.sin(math.radians(a1)))
    return min(math.hypot(p[0] - e0[0], p[1] - e0[1]), math.hypot(p[0] - e1[0], p[1] - e1[1]))


def sd_triangle(p, a, b, c):
    def dot(u, v):
        return u[0] * v[0] + u[1] * v[1]

    e = [(b[0] - a[0], b[1] - a[1]), (c[0] - b[0], c[1] - b[1]), (a[0] - c[0], a[1] - c[1])]
    v = [(p[0] - a[0], p[1] - a[1]), (p[0] - b[0], p[1] - b[1]), (p[0] - c[0], p[1] - c[1])]
    s = 1 if e[0][0] * e[2][1] - e[0][1] * e[2][0] > 0 else -1
    d = float("inf")
    sign = 1
    inside = True
    for ei, vi in zip(e, v):
        h = max(0.0, min(1.0, dot(vi, ei) / dot(ei, ei)))
        d = min(d, math.hypot(vi[0] - ei[0] * h, vi[1] - ei[1] * h))
        cross = s * (vi[0] * ei[1] - vi[1] * ei[0])
        if cross > 0:
            inside = False
    return -d if inside else d


def sd_polygon(p, points):
    """Signed distance to a simple polygon (either winding)."""
    d = float("inf")
    inside = False
    n = len(points)
    for i in range(n):
        a, b = points[i], points[(i + 1) % n]
        d = min(d, sd_segment(p, a, b))
        if (a[1] > p[1]) != (b[1] > p[1]) and p[0] < a[0] + (p[1] - a[1]) * (b[0] - a[0]) / (b[1] - a[1]):
            inside = not inside
    return -d if inside else d


def coverage(d):
    return max(0.0, min(1.0, 0.5 - d))


# ---- compositing ----

class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = [[(0.0, 0.0, 0.0, 0.0)] * w for _ in range(h)]

    def layer(self, sdf, color, alpha=1.0):
        """Paints colour over the picture where sdf < 0 (anti-aliased)."""
        for row in range(self.h):
            y = self.h - row - 0.5
            line = self.px[row]
            for x in range(self.w):
                a = coverage(sdf((x + 0.5, y))) * alpha
                if a <= 0:
                    continue
                r, g, b, da = line[x]
                out = a + da * (1 - a)
                mix = lambda s, t: (s * a + t * da * (1 - a)) / out
                line[x] = (mix(color[0], r), mix(color[1], g), mix(color[2], b), out)

    def outlined(self, sdf, fill, outline=INK, width=5.0):
        self.layer(lambda p: sdf(p) - width, outline)
        self.layer(sdf, fill)

    def save(self, name):
        write_png(os.path.join(OUT, name + ".png"), self.w, self.h, self.px)
        print("wrote", name)


# ---- digits: rounded strokes in a 40 × 70 box ----

def digit_strokes(d):
    L = lambda a, b: ("line", a, b)
    A = lambda c, r, a0, a1: ("arc", c, r, a0, a1)
    return {
        0: [("stadium", (20, 35), (20, 35), 20)],
        1: [L((20, 0), (20, 70)), L((20, 70), (8, 59))],
        2: [A((20, 50), 20, -30, 160), L((37.3, 40), (0, 0)), L((0, 0), (40, 0))],
        3: [A((20, 53), 17, -90, 150), A((20, 18), 18, -150, 90)],
        4: [L((30, 0), (30, 70)), L((30, 70), (0, 22)), L((0, 22), (40, 22))],
        5: [L((38, 70), (5, 70)), L((5, 70), (6.5, 38)), A((20, 22), 21, -140, 130)],
        6: [("circle", (20, 20), 20), A((42, 22), 42, 100, 180)],
        7: [L((0, 70), (40, 70)), L((40, 70), (14, 0))],
        8: [("circle", (20, 53), 16), ("circle", (20, 18), 19)],
        9: [("circle", (20, 50), 20), A((-2, 48), 42, -80, 0)],
    }[d]


def stroke_distance(strokes, p):
    d = float("inf")
    for s in strokes:
        kind = s[0]
        if kind == "line":
            d = min(d, sd_segment(p, s[1], s[2]))
        elif kind == "arc":
            d = min(d, sd_arc(p, s[1], s[2], s[3], s[4]))
        elif kind == "circle":
            d = min(d, abs(sd_circle(p, s[1], s[2])))
        elif kind == "stadium":
            d = min(d, abs(sd_round_box(p, s[1], s[2], s[3])))
    return d


def make_digits():
    half_width = 7.0
    margin_x, margin_y = 18, 18
    for n in range(10):
        strokes = digit_strokes(n)
        c = Canvas(40 + 2 * margin_x, 70 + 2 * margin_y)
        sdf = lambda p, s=strokes: stroke_distance(s, (p[0] - margin_x, p[1] - margin_y)) - half_width
        c.outlined(sdf, WHITE, width=5.5)
        c.save("Hud/Digit%d" % n)


# ---- gauge, badge, frame ----

GAUGE_W, GAUGE_H = 640, 56


def make_gauge():
    c = Canvas(GAUGE_W, GAUGE_H)
    c.layer(lambda p: sd_round_box(p, (GAUGE_W / 2, GAUGE_H / 2), (GAUGE_W / 2 - 2, GAUGE_H / 2 - 2), GAUGE_H / 2 - 2), WHITE)
    c.save("Hud/GaugeTrack")

    # The frame lies over the fill: a white ring whose inner edge rounds the fill's square corners away.
    c = Canvas(GAUGE_W, GAUGE_H)
    outer = lambda p: sd_round_box(p, (GAUGE_W / 2, GAUGE_H / 2), (GAUGE_W / 2 - 5, GAUGE_H / 2 - 5), GAUGE_H / 2 - 5)
    ring = lambda p: max(outer(p), -(outer(p) + 10))
    c.layer(lambda p: max(outer(p) - 4.5, -(outer(p) + 14)), INK)
    c.layer(ring, WHITE)
    c.save("Hud/GaugeFrame")

    c = Canvas(10, 40)
    c.layer(lambda p: sd_round_box(p, (5, 20), (3, 18), 3), WHITE)
    c.save("Hud/GaugeSeparator")

    c = Canvas(150, 150)
    c.layer(lambda p: sd_circle(p, (75, 75), 71), INK)
    c.layer(lambda p: sd_circle(p, (75, 75), 66), WHITE)
    c.layer(lambda p: sd_circle(p, (75, 75), 56), INK, alpha=1.0)
    c.layer(lambda p: sd_circle(p, (75, 75), 52), WHITE)
    c.save("Hud/LevelBadge")

    size = 280
    c = Canvas(size, size)
    outer = lambda p: sd_round_box(p, (size / 2, size / 2 + 3), (size / 2 - 10, size / 2 - 10), 40)
    shadow = lambda p: sd_round_box(p, (size / 2, size / 2 - 5), (size / 2 - 9, size / 2 - 9), 40)
    c.layer(lambda p: max(shadow(p), -(shadow(p) + 22)), (0, 0, 0), alpha=0.18)
    c.layer(lambda p: max(outer(p) - 4, -(outer(p) + 22)), INK)
    c.layer(lambda p: max(outer(p), -(outer(p) + 18)), WHITE)
    c.save("Hud/ObjectiveFrame")


# ---- tutorial hand and bubble ----

HAND_W, HAND_H = 200, 260


def make_hand():
    tip = (92, 222)
    presses = [0, 8, 16, 8]
    ripples = [(0, 0), (18, 0.75), (30, 0.5), (42, 0.25)]
    for frame, (dy, (radius, ripple_alpha)) in enumerate(zip(presses, ripples)):
        c = Canvas(HAND_W, HAND_H)
        if ripple_alpha > 0:
            c.layer(lambda p, r=radius: abs(sd_circle(p, tip, r)) - 4, WHITE, alpha=ripple_alpha)
        off = lambda p, d=dy: (p[0], p[1] + d)
        index = lambda p: sd_segment(off(p), (92, 120), (92, 205)) - 17
        palm = lambda p: sd_round_box(off(p), (106, 92), (44, 42), 24)
        thumb = lambda p: sd_segment(off(p), (66, 98), (48, 126)) - 14
        hand = lambda p: min(index(p), palm(p), thumb(p))
        c.outlined(hand, SKIN)
        for a, b, r in (((112, 116), (138, 116), 13), ((114, 92), (144, 92), 13), ((114, 69), (140, 69), 12)):
            c.outlined(lambda p, a=a, b=b, r=r: sd_segment(off(p), a, b) - r, SKIN, width=4.0)
        c.layer(lambda p: sd_round_box(off(p), (92, 196), (9, 8), 6), SKIN_SHADE, alpha=0.9)  # nail
        c.outlined(lambda p: sd_round_box(off(p), (110, 40), (44, 20), 9), SLEEVE)
        c.save("Tutorial/Hand%d" % frame)


def make_bubble():
    w, h = 300, 150
    c = Canvas(w, h)
    body = lambda p: sd_round_box(p, (w / 2, 86), (w / 2 - 12, 52), 40)
    tail = lambda p: sd_triangle(p, (w / 2 - 26, 44), (w / 2 + 26, 44), (w / 2, 10)) - 3
    shape = lambda p: min(body(p), tail(p))
    c.outlined(shape, WHITE)
    c.save("Tutorial/Bubble")


# ---- colour symbols: 128 × 128, the shape within a radius of about 44 around the middle ----

SYMBOL_SIZE = 128
SYMBOL_RIM = (0.09, 0.09, 0.14)  # near black: shows on the lightest inks, the white shape on the darkest
SYMBOL_RIM_WIDTH = 8.0


def star_points(c, outer, inner, count=5, turn=90.0):
    pts = []
    for i in range(count * 2):
        r = outer if i % 2 == 0 else inner
        a = math.radians(turn + i * 180.0 / count)
        pts.append((c[0] + r * math.cos(a), c[1] + r * math.sin(a)))
    return pts


def symbol_shapes():
    """Distance fields of the nine symbols, in the order of the game's ColorSymbol enumeration."""
    c = (SYMBOL_SIZE / 2, SYMBOL_SIZE / 2)
    cx, cy = c
    moon_cut = (cx + 22, cy + 16)
    heart = [(cx, cy - 40), (cx - 38, cy + 2), (cx + 38, cy + 2)]
    bolt = [(cx + 10, cy + 44), (cx - 26, cy - 2), (cx - 3, cy - 2), (cx - 12, cy - 44), (cx + 26, cy + 6), (cx + 3, cy + 6)]
    return [
        ("Circle", lambda p: sd_circle(p, c, 38)),
        ("Triangle", lambda p: sd_polygon(p, [(cx - 42, cy - 30), (cx + 42, cy - 30), (cx, cy + 42)]) - 3),
        ("Square", lambda p: sd_round_box(p, c, (34, 34), 6)),
        ("Diamond", lambda p: sd_polygon(p, [(cx, cy + 45), (cx + 36, cy), (cx, cy - 45), (cx - 36, cy)]) - 2),
        ("Star", lambda p: sd_polygon(p, star_points((cx, cy - 2), 46, 20)) - 2),
        ("Cross", lambda p: min(sd_segment(p, (cx - 28, cy - 28), (cx + 28, cy + 28)),
                                sd_segment(p, (cx - 28, cy + 28), (cx + 28, cy - 28))) - 12),
        ("Heart", lambda p: min(sd_circle(p, (cx - 19, cy + 12), 21), sd_circle(p, (cx + 19, cy + 12), 21),
                                sd_polygon(p, heart) - 1)),
        ("Moon", lambda p: max(sd_circle(p, c, 40), -sd_circle(p, moon_cut, 33))),
        ("Bolt", lambda p: sd_polygon(p, bolt) - 2),
    ]


def make_symbols():
    for name, sdf in symbol_shapes():
        c = Canvas(SYMBOL_SIZE, SYMBOL_SIZE)
        # A faint drop below lifts the shape off the ink it sits on.
        c.layer(lambda p, f=sdf: f((p[0], p[1] + 4)) - SYMBOL_RIM_WIDTH - 2, (0, 0, 0), alpha=0.28)
        c.outlined(sdf, WHITE, outline=SYMBOL_RIM, width=SYMBOL_RIM_WIDTH)
        c.save("Symbols/" + name)


if __name__ == "__main__":
    make_digits()
    make_gauge()
    make_hand()
    make_bubble()
    make_symbols()
