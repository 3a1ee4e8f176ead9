#!/usr/bin/env python3
"""Builds the game's UI font: a subset of WenQuanYi Micro Hei (Apache-2.0) holding Latin, the kana blocks,
CJK punctuation and every CJK character found in the given text files (design documents, string tables).

Writes assets/Fonts/WenQuanYiMicroHei-Subset.ttf and assets/Fonts/charset.txt (the code points the game
loads into its glyph atlas). Needs fonttools (Debian: python3-fonttools) and fonts-wqy-microhei.

    /usr/bin/python3 tools/fonts/make_font_subset.py DOC.md [MORE.txt ...]
"""
import argparse
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

HERE = os.path.dirname(os.path.abspath(__file__))
ASSETS = os.path.normpath(os.path.join(HERE, "..", "..", "assets", "Fonts"))
SOURCE = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"

FIXED_RANGES = [
    (0x20, 0x7E),      # ASCII
    (0xA0, 0xFF),      # Latin-1
    (0x2010, 0x2027),  # dashes, quotes, ellipsis
    (0x2030, 0x203B),
    (0x2190, 0x2193),  # arrows
    (0x2460, 0x2473),  # circled numbers
    (0x25A0, 0x25CF),  # shapes
    (0x2605, 0x2606),  # stars
    (0x3000, 0x303F),  # CJK punctuation
    (0x3040, 0x309F),  # hiragana
    (0x30A0, 0x30FF),  # katakana
    (0xFF01, 0xFF5E),  # full-width forms
]


def is_cjk(cp):
    return cp >= 0x2E80


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("texts", nargs="+", help="UTF-8 files whose CJK characters the font must hold")
    parser.add_argument("--source", default=SOURCE, help="the full font collection")
    parser.add_argument("--out", default=ASSETS)
    args = parser.parse_args()

    wanted = set()
    for lo, hi in FIXED_RANGES:
        wanted.update(range(lo, hi + 1))
    for path in args.texts:
        with open(path, encoding="utf-8") as f:
            wanted.update(ord(c) for c in f.read() if is_cjk(ord(c)))

    font = TTCollection(args.source).fonts[0]  # proportional face; [1] is the mono one
    cmap = font.getBestCmap()
    missing = sorted(cp for cp in wanted if cp not in cmap and is_cjk(cp) and not 0x3000 <= cp <= 0x30FF)
    if missing:
        print("not in the font:", "".join(chr(c) for c in missing), file=sys.stderr)
    kept = sorted(cp for cp in wanted if cp in cmap)

    options = subset.Options()
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.hinting = False
    options.layout_features = ["*"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=kept)
    subsetter.subset(font)

    os.makedirs(args.out, exist_ok=True)
    font.save(os.path.join(args.out, "WenQuanYiMicroHei-Subset.ttf"))
    with open(os.path.join(args.out, "charset.txt"), "w", encoding="utf-8") as f:
        f.write("".join(chr(c) for c in kept))
    print(f"{len(kept)} code points kept")


if __name__ == "__main__":
    main()
