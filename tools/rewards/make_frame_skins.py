#!/usr/bin/env python3
"""Writes the picture-frame skins laid round the level (assets/PaintFrames/Frame*.template.json) and the reward
data asset that lists them (assets/Data/Reward.json).

A skin lies flat on the table about the level root: four rails overlapping at the corners, an inner lip and a
corner ornament, all ProceduralMesh boxes, lathes and crosses built when the skin is created. Every object is on
PAINT_FRAME_LAYER, which the top-view camera does not see, so a frame never bevels the floors beside it.

    python3 tools/rewards/make_frame_skins.py
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
ASSETS = os.path.normpath(os.path.join(HERE, "..", "..", "assets"))

PAINT_FRAME_LAYER = 12
# Half the side of the square inside the frame: the levels are laid out within +-2.4.
INNER = 2.5
RAIL_Y = 0.06

# name, rail colour, lip colour, ornament colour, rail width, rail height, ornament kind, gloss
SKINS = [
    ("Oak", [0.62, 0.4, 0.24, 1], [0.95, 0.84, 0.62, 1], [0.5, 0.3, 0.17, 1], 0.22, 0.16, "block", 0.2),
    ("Gilded", [0.93, 0.72, 0.26, 1], [0.45, 0.22, 0.14, 1], [1.0, 0.86, 0.4, 1], 0.24, 0.2, "knob", 0.75),
    ("Mint", [0.56, 0.86, 0.76, 1], [1, 1, 1, 1], [1.0, 0.62, 0.7, 1], 0.2, 0.14, "block", 0.35),
    ("Berry", [0.86, 0.3, 0.45, 1], [1.0, 0.85, 0.88, 1], [1, 1, 1, 1], 0.22, 0.16, "knob", 0.45),
    ("Night", [0.3, 0.38, 0.72, 1], [1.0, 0.82, 0.3, 1], [1.0, 0.9, 0.45, 1], 0.22, 0.16, "star", 0.55),
]

KNOB = [(0.0, 0.0), (0.1, 0.0), (0.16, 0.05), (0.17, 0.12), (0.13, 0.2), (0.07, 0.24), (0.0, 0.25)]


def shape(name, position, fields, rotation=None):
    node = {
        "name": name, "layer": PAINT_FRAME_LAYER, "position": [round(v, 4) for v in position],
        "components": [{"type": "MeshFilter"}, {"type": "MeshRenderer"}, {"type": "ProceduralMesh", "fields": fields}],
    }
    if rotation is not None:
        node["rotation"] = rotation
    return node


def box(name, position, size, color, gloss):
    return shape(name, position, {"shape": "Box", "size": [round(v, 4) for v in size], "color": color, "glossiness": gloss})


def skin(index, name, rail, lip, ornament, width, height, kind, gloss):
    outer = INNER + width
    mid = INNER + width / 2
    children = [
        box("RailTop", (0, RAIL_Y, mid), (2 * outer, height, width), rail, gloss),
        box("RailBottom", (0, RAIL_Y, -mid), (2 * outer, height, width), rail, gloss),
        box("RailLeft", (-mid, RAIL_Y, 0), (width, height, 2 * INNER), rail, gloss),
        box("RailRight", (mid, RAIL_Y, 0), (width, height, 2 * INNER), rail, gloss),
    ]
    # A thin raised lip along the inside edge, so the frame reads as moulded rather than four planks.
    lip_w, lip_h = 0.06, height + 0.04
    lip_mid = INNER + lip_w / 2
    lip_y = RAIL_Y + 0.02
    children += [
        box("LipTop", (0, lip_y, lip_mid), (2 * (INNER + lip_w), lip_h, lip_w), lip, gloss),
        box("LipBottom", (0, lip_y, -lip_mid), (2 * (INNER + lip_w), lip_h, lip_w), lip, gloss),
        box("LipLeft", (-lip_mid, lip_y, 0), (lip_w, lip_h, 2 * INNER), lip, gloss),
        box("LipRight", (lip_mid, lip_y, 0), (lip_w, lip_h, 2 * INNER), lip, gloss),
    ]
    top = RAIL_Y + height / 2
    for i, (sx, sz) in enumerate([(-1, 1), (1, 1), (-1, -1), (1, -1)]):
        p = (sx * mid, top, sz * mid)
        if kind == "knob":
            children.append(shape(f"Corner{i}", p, {"shape": "Lathe", "profile": [c for pt in KNOB for c in pt],
                                                     "segments": 20, "color": ornament, "glossiness": gloss}))
        elif kind == "star":
            children.append(shape(f"Corner{i}", (p[0], top + 0.02, p[2]),
                                  {"shape": "Cross", "size": [width * 1.5, 0.06, width * 0.45], "color": ornament, "glossiness": gloss}))
        else:
            children.append(box(f"Corner{i}", (p[0], top + 0.02, p[2]), (width * 1.15, 0.06, width * 1.15), ornament, gloss))
    return {"root": {"name": f"PaintFrame_{name}", "layer": PAINT_FRAME_LAYER, "children": children}}


def main():
    paths = []
    for i, s in enumerate(SKINS):
        path = f"PaintFrames/Frame{i}"
        file = os.path.join(ASSETS, path + ".template.json")
        os.makedirs(os.path.dirname(file), exist_ok=True)
        with open(file, "w", encoding="utf-8") as f:
            json.dump(skin(i, *s), f, indent=2)
            f.write("\n")
        paths.append(path)
        print("wrote", file)
    data = os.path.join(ASSETS, "Data", "Reward.json")
    os.makedirs(os.path.dirname(data), exist_ok=True)
    with open(data, "w", encoding="utf-8") as f:
        json.dump({"paintFrameSkins": paths}, f, indent=2)
        f.write("\n")
    print("wrote", data)


if __name__ == "__main__":
    main()
