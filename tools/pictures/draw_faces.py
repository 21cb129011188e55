#!/usr/bin/env python3
"""Draws the creatures' mood pictures as small PNG faces (standard library only).

Usage: python3 tools/pictures/draw_faces.py [output folder]   (default: assets/pictures)
"""
import math
import os
import struct
import sys
import zlib

SIZE = 128


class Canvas:
    def __init__(self, size=SIZE):
        self.size = size
        self.px = [[(0, 0, 0, 0)] * size for _ in range(size)]

    def _blend(self, x, y, rgba, cover):
        if not (0 <= x < self.size and 0 <= y < self.size) or cover <= 0:
            return
        r, g, b, a = rgba
        a = a / 255.0 * min(cover, 1.0)
        br, bg, bb, ba = self.px[y][x]
        ba /= 255.0
        out_a = a + ba * (1 - a)
        if out_a <= 0:
            return
        mix = lambda s, d: int(round((s * a + d * ba * (1 - a)) / out_a))
        self.px[y][x] = (mix(r, br), mix(g, bg), mix(b, bb), int(round(out_a * 255)))

    def shape(self, inside, rgba, box):
        """Fills the pixels whose centre sample is inside; 4x4 supersampling smooths the edges."""
        x0, y0, x1, y1 = (max(0, int(v)) for v in box)
        for y in range(y0, min(self.size, y1 + 2)):
            for x in range(x0, min(self.size, x1 + 2)):
                hits = 0
                for sy in range(4):
                    for sx in range(4):
                        if inside(x + (sx + 0.5) / 4, y + (sy + 0.5) / 4):
                            hits += 1
                self._blend(x, y, rgba, hits / 16.0)

    def ellipse(self, cx, cy, rx, ry, rgba):
        self.shape(lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1.0, rgba,
                   (cx - rx - 1, cy - ry - 1, cx + rx + 1, cy + ry + 1))

    def circle(self, cx, cy, r, rgba):
        self.ellipse(cx, cy, r, r, rgba)

    def line(self, ax, ay, bx, by, width, rgba):
        def inside(x, y):
            dx, dy = bx - ax, by - ay
            length2 = dx * dx + dy * dy or 1e-9
            t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / length2))
            px, py = ax + t * dx, ay + t * dy
            return (x - px) ** 2 + (y - py) ** 2 <= (width / 2) ** 2
        pad = width
        self.shape(inside, rgba, (min(ax, bx) - pad, min(ay, by) - pad, max(ax, bx) + pad, max(ay, by) + pad))

    def arc(self, cx, cy, r, start_deg, end_deg, width, rgba, steps=24):
        """Degrees measured with y pointing down the picture: 0 is right, 90 is below the centre."""
        pts = []
        for i in range(steps + 1):
            a = math.radians(start_deg + (end_deg - start_deg) * i / steps)
            pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
        for (ax, ay), (bx, by) in zip(pts, pts[1:]):
            self.line(ax, ay, bx, by, width, rgba)

    def png(self):
        raw = b"".join(b"\x00" + b"".join(struct.pack("BBBB", *p) for p in row) for row in self.px)

        def chunk(kind, data):
            body = kind + data
            return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

        header = struct.pack(">IIBBBBB", self.size, self.size, 8, 6, 0, 0, 0)
        return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


INK = (40, 30, 30, 255)
WHITE = (255, 255, 255, 255)
MOUTH = (150, 40, 50, 255)
BLUSH = (255, 130, 140, 150)
DROP = (90, 170, 255, 255)


def face(skin, rim):
    c = Canvas()
    c.circle(64, 66, 58, rim)
    c.circle(64, 66, 54, skin)
    return c


def open_eyes(c, r=9):
    for x in (44, 84):
        c.circle(x, 56, r + 3, WHITE)
        c.circle(x, 57, r - 2, INK)
        c.circle(x + 3, 53, 2.5, WHITE)


def happy_eyes(c):
    for x in (44, 84):
        c.arc(x, 60, 9, 200, 340, 4, INK)


def shut_eyes(c):
    for x in (44, 84):
        c.arc(x, 52, 10, 30, 150, 4, INK)


def heavy_eyes(c):
    for x in (44, 84):
        c.ellipse(x, 58, 11, 6, WHITE)
        c.ellipse(x, 60, 6, 4, INK)
        c.line(x - 13, 55, x + 13, 55, 4, INK)


def star(c, cx, cy, r, rgba):
    pts = []
    for i in range(10):
        a = math.radians(-90 + 36 * i)
        rr = r if i % 2 == 0 else r * 0.45
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))

    def inside(x, y):
        # even-odd test against the star's outline
        hit = False
        for (ax, ay), (bx, by) in zip(pts, pts[1:] + pts[:1]):
            if (ay > y) != (by > y) and x < ax + (y - ay) * (bx - ax) / (by - ay):
                hit = not hit
        return hit
    c.shape(inside, rgba, (cx - r, cy - r, cx + r, cy + r))


def z_letter(c, x, y, s):
    c.line(x, y, x + s, y, 3, INK)
    c.line(x + s, y, x, y + s, 3, INK)
    c.line(x, y + s, x + s, y + s, 3, INK)


def cheeks(c):
    c.ellipse(30, 78, 8, 5, BLUSH)
    c.ellipse(98, 78, 8, 5, BLUSH)


def normal(c):
    open_eyes(c)
    cheeks(c)
    c.arc(64, 76, 14, 20, 160, 4, INK)


def hungry(c):
    open_eyes(c, 10)
    c.ellipse(64, 90, 11, 13, MOUTH)
    c.ellipse(72, 105, 4, 6, DROP)


def eat(c):
    happy_eyes(c)
    cheeks(c)
    c.ellipse(64, 88, 18, 11, MOUTH)
    c.ellipse(64, 84, 14, 4, WHITE)


def play(c):
    star(c, 44, 56, 13, INK)
    star(c, 84, 56, 13, INK)
    star(c, 44, 56, 5, (255, 230, 80, 255))
    star(c, 84, 56, 5, (255, 230, 80, 255))
    cheeks(c)
    c.ellipse(64, 86, 22, 14, MOUTH)
    c.ellipse(64, 78, 22, 7, c_skin(c))


def sleepy(c):
    heavy_eyes(c)
    c.circle(64, 90, 6, MOUTH)
    z_letter(c, 96, 20, 10)


def sleeping(c):
    shut_eyes(c)
    c.arc(64, 86, 6, 20, 160, 3, INK)
    z_letter(c, 92, 22, 12)
    z_letter(c, 108, 8, 8)


def hurt(c):
    for x in (44, 84):
        c.line(x - 8, 48, x + 8, 64, 4, INK)
        c.line(x + 8, 48, x - 8, 64, 4, INK)
    c.arc(64, 98, 14, 200, 340, 4, INK)
    c.line(20, 28, 54, 14, 12, (245, 235, 215, 255))
    c.line(30, 16, 44, 26, 2, (200, 60, 60, 255))
    c.line(44, 16, 30, 26, 2, (200, 60, 60, 255))


def c_skin(c):
    return c.px[40][64]


PETS = {
    "gubbo": ((255, 205, 90, 255), (200, 140, 40, 255)),
    "zarodovav": ((150, 205, 255, 255), (70, 120, 190, 255)),
}
MOODS = {"normal": normal, "hungry": hungry, "eat": eat, "play": play, "sleepy": sleepy, "sleeping": sleeping}
ADULT = ((230, 120, 90, 255), (150, 60, 40, 255))
ADULT_MOODS = {"hurt": hurt, "hungry": hungry}


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "assets", "pictures")
    os.makedirs(out, exist_ok=True)
    jobs = [(f"{pet}_{mood}.png", colours, draw) for pet, colours in PETS.items() for mood, draw in MOODS.items()]
    jobs += [(f"adult_{mood}.png", ADULT, draw) for mood, draw in ADULT_MOODS.items()]
    for name, (skin, rim), draw in jobs:
        c = face(skin, rim)
        draw(c)
        with open(os.path.join(out, name), "wb") as f:
            f.write(c.png())
        print(name)


if __name__ == "__main__":
    main()
