#!/usr/bin/env python3
"""Compares two screenshots (8-bit RGB/RGBA PNGs) and says whether they show the same picture.

Usage: pngdiff.py EXPECTED ACTUAL      exit 0 when they match, 1 when not (one line says why)
Standard library only, so a fresh machine can run it.
"""
import struct
import sys
import zlib


def decode(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path}: not a PNG")
    pos, idat, width = 8, [], 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(f"{path}: only 8-bit RGB or RGBA, not interlaced")
            bpp = 4 if colour == 6 else 3
        elif kind == b"IDAT":
            idat.append(body)
        pos += 12 + length
    raw = zlib.decompress(b"".join(idat))
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        if f == 1:
            for i in range(bpp, stride):
                line[i] = (line[i] + line[i - bpp]) & 255
        elif f == 2:
            for i in range(stride):
                line[i] = (line[i] + prev[i]) & 255
        elif f == 3:
            for i in range(stride):
                left = line[i - bpp] if i >= bpp else 0
                line[i] = (line[i] + ((left + prev[i]) >> 1)) & 255
        elif f == 4:
            for i in range(stride):
                a = line[i - bpp] if i >= bpp else 0
                b = prev[i]
                c = prev[i - bpp] if i >= bpp else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    # RGB only: the alpha of a screenshot says nothing about the picture.
    rgb = bytearray()
    for line in rows:
        if bpp == 4:
            del line[3::4]
        rgb += line
    return width, height, rgb


def main():
    expected, actual = sys.argv[1], sys.argv[2]
    we, he, a = decode(expected)
    wa, ha, b = decode(actual)
    if (we, he) != (wa, ha):
        print(f"size {wa}x{ha}, expected {we}x{he}")
        return 1
    colours = len(set(bytes(b[i:i + 3]) for i in range(0, len(b), 3 * 7)))
    if colours < 64:
        print(f"only {colours} colours: a blank or broken picture")
        return 1
    pixels = we * he
    off = 0
    total = 0
    for i in range(0, len(a), 3):
        d = max(abs(a[i] - b[i]), abs(a[i + 1] - b[i + 1]), abs(a[i + 2] - b[i + 2]))
        total += d
        if d > 24:
            off += 1
    share = off / pixels
    mean = total / pixels
    print(f"{share * 100:.2f}% of pixels differ, mean difference {mean:.2f}/255, {colours}+ colours")
    # A few edge pixels may round differently between builds; a wrong or missing picture moves many.
    return 0 if share < 0.01 and mean < 2.0 else 1


if __name__ == "__main__":
    sys.exit(main())
