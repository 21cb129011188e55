#!/usr/bin/env python3
"""Draws the game's icon: the pet's happy face on a rounded purple tile, 256x256 (standard library only).
Writes the PNG (desktop entry, window icon) and an .ico holding the same PNG (Windows executable).

Usage: python3 tools/pictures/draw_icon.py [output folder]   (default: assets/icon)
"""
import os
import struct
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import draw_faces as faces  # noqa: E402

SIZE = 256
TILE = (59, 47, 92, 255)
TILE_EDGE = (36, 28, 58, 255)


class ScaledCanvas(faces.Canvas):
    """A canvas whose drawing calls use the faces' 128-pixel coordinates, offset and scaled."""

    def __init__(self, size, scale, offset):
        super().__init__(size)
        self.k = scale
        self.off = offset

    def shape(self, inside, rgba, box):
        k, o = self.k, self.off
        x0, y0, x1, y1 = box
        super().shape(lambda x, y: inside((x - o) / k, (y - o) / k), rgba,
                      (x0 * k + o, y0 * k + o, x1 * k + o + k, y1 * k + o + k))


def rounded_tile(c, margin, radius, rgba):
    lo, hi = margin, SIZE - margin

    def inside(x, y):
        cx = min(max(x, lo + radius), hi - radius)
        cy = min(max(y, lo + radius), hi - radius)
        return lo <= x <= hi and lo <= y <= hi and (x - cx) ** 2 + (y - cy) ** 2 <= radius ** 2
    faces.Canvas.shape(c, inside, rgba, (lo, lo, hi, hi))


def icon():
    # The face is drawn at 1.6x its picture size, centred on the tile.
    scale = 1.6
    c = ScaledCanvas(SIZE, scale, (SIZE - 128 * scale) / 2)
    rounded_tile(c, 4, 48, TILE_EDGE)
    rounded_tile(c, 12, 40, TILE)
    skin, rim = faces.PETS["gubbo"]
    c.circle(64, 66, 58, rim)
    c.circle(64, 66, 54, skin)
    faces.happy_eyes(c)
    faces.cheeks(c)
    c.ellipse(64, 88, 18, 11, faces.MOUTH)
    return c.png()


def ico(png):
    # One 256x256 entry stored as PNG (width and height bytes 0 mean 256).
    header = struct.pack("<HHH", 0, 1, 1)
    entry = struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(png), 6 + 16)
    return header + entry + png


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "assets", "icon")
    os.makedirs(out, exist_ok=True)
    png = icon()
    with open(os.path.join(out, "gubbo-256.png"), "wb") as f:
        f.write(png)
    with open(os.path.join(out, "gubbo.ico"), "wb") as f:
        f.write(ico(png))
    print("gubbo-256.png gubbo.ico")


if __name__ == "__main__":
    main()
