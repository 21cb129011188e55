#!/usr/bin/python3
"""Extracts WenQuanYi Micro Hei (CJK + Latin) from Debian's .ttc collection into a plain .ttf,
because raylib's font loader cannot read collections.

Run with Debian's python (python3-fonttools, fonts-wqy-microhei installed):
    /usr/bin/python3 tools/fonts/convert_wqy.py
"""
import os
import sys

from fontTools.ttLib import TTCollection

SRC = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
HERE = os.path.dirname(os.path.abspath(__file__))
FONTS = os.path.normpath(os.path.join(HERE, "..", "..", "assets", "fonts"))
OUT = os.path.join(FONTS, "wqy-microhei.ttf")
LICENCE_PARTS = ["/usr/share/doc/fonts-wqy-microhei/copyright", "/usr/share/common-licenses/Apache-2.0"]


def main() -> int:
    src = sys.argv[1] if len(sys.argv) > 1 else SRC
    collection = TTCollection(src)
    # Face 0 is the proportional "Micro Hei"; face 1 is the mono variant.
    font = collection.fonts[0]
    font.save(OUT)
    with open(os.path.join(FONTS, "LICENSE-wqy-microhei.txt"), "w", encoding="utf-8") as out:
        for part in LICENCE_PARTS:
            with open(part, encoding="utf-8") as f:
                out.write(f.read().rstrip() + "\n\n")
    print(f"{OUT}: {os.path.getsize(OUT)} bytes, {len(font.getBestCmap())} codepoints")
    return 0


if __name__ == "__main__":
    sys.exit(main())
