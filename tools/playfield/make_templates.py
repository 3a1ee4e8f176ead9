#!/usr/bin/env python3
"""Writes the play field's object templates: the camera rig, the table under the level root, the pipette, and the
pop-up cross of a refused action. Shapes are profiles and sizes; ProceduralMesh builds the meshes at run time.

Run from the repository root: python3 tools/playfield/make_templates.py
"""
import json
import math
import os
import re

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "assets")


def quat_x(deg):
    h = math.radians(deg) / 2
    return [round(math.sin(h), 7), 0, 0, round(math.cos(h), 7)]


def quat_z(deg):
    h = math.radians(deg) / 2
    return [0, 0, round(math.sin(h), 7), round(math.cos(h), 7)]


def quat_mul(a, b):
    ax, ay, az, aw = a
    bx, by, bz, bw = b
    return [round(v, 7) for v in (aw * bx + ax * bw + ay * bz - az * by,
                                  aw * by - ax * bz + ay * bw + az * bx,
                                  aw * bz + ax * by - ay * bx + az * bw,
                                  aw * bw - ax * bx - ay * by - az * bz)]


def flat(points):
    return [round(v, 5) for p in points for v in p]


def mesh(shape, color, **fields):
    f = {"shape": shape, "color": color}
    for k, v in fields.items():
        f[k] = flat(v) if k in ("profile", "blendProfile") else v
    return {"type": "ProceduralMesh", "fields": f}


def renderer(skinned=False):
    return [{"type": "SkinnedMeshRenderer"}] if skinned else [{"type": "MeshFilter"}, {"type": "MeshRenderer"}]


# ---- the pipette, built about its own y axis with the tip at the origin ----

GLASS_OUTER = [(0.026, 0.0), (0.04, 0.08), (0.075, 0.26), (0.108, 0.40), (0.116, 0.50), (0.116, 1.27), (0.116, 1.27),
               (0.136, 1.29), (0.136, 1.33), (0.136, 1.33), (0.102, 1.35)]
GLASS_INNER = [(0.102, 1.35), (0.101, 0.50), (0.094, 0.41), (0.062, 0.27), (0.028, 0.09), (0.014, 0.02)]
GLASS = GLASS_OUTER + GLASS_INNER[1:]

INK = [(0.0, 0.022), (0.016, 0.03), (0.026, 0.09), (0.058, 0.27), (0.088, 0.41), (0.094, 0.50), (0.094, 1.10),
       (0.08, 1.135), (0.0, 1.145)]
# Empty: the column drains down into the tip.
INK_EMPTY = [(min(r, 0.004) * 0.5, 0.022 + (y - 0.022) * 0.02) for r, y in INK]

BULB = [(0.098, 1.26), (0.142, 1.27), (0.148, 1.33), (0.148, 1.40), (0.122, 1.45), (0.122, 1.45), (0.150, 1.52),
        (0.182, 1.62), (0.196, 1.72), (0.188, 1.83), (0.156, 1.92), (0.096, 1.985), (0.0, 2.0)]


def squeeze(r, y):
    if y <= 1.46:
        return (r, y)
    k = (y - 1.46) / (2.0 - 1.46)
    pinch = 0.52 + 0.48 * abs(2 * k - 1) ** 1.6   # thinnest through the middle of the bulb
    return (r * pinch, 1.46 + (y - 1.46) * 0.9)


BULB_SQUEEZED = [squeeze(r, y) for r, y in BULB]

RING = [(0.25, 0.016), (0.205, 0.016)]
RING_INNER = [(0.2, 0.012), (0.0, 0.012)]

PIPETTE_LEAN = 22

GLASS_COLOR = [0.88, 0.95, 1.0, 0.36]
RUBBER_COLOR = [0.91, 0.27, 0.31, 1]
FAIL_COLOR = [0.93, 0.16, 0.2, 1]


def pipette():
    return {
        "id": 10, "name": "Dropper", "position": [0, 0, -3.2],
        "components": [{
            "type": "Dropper",
            "fields": {
                "dropFailIndicatorTemplate": {"asset": "Effect/DropFailIndicator"},
                "content": {"ref": 16, "component": "DropperContent"},
                "dropIndicator": {"ref": 11},
                "dropFailIndicator": {"ref": 12},
                "pippetAnchor": {"ref": 14},
                "gameCamera": {"ref": 2, "component": "Camera"},
                "rubberSkinnedMeshRenderer": {"ref": 17, "component": "SkinnedMeshRenderer"},
                "anchorOffset": 0.75, "upDownSpeed": 3.5, "outSpeed": 1, "inSpeed": 1.5,
            },
        }],
        "children": [
            {
                "id": 11, "name": "DropIndicator",
                "components": renderer() + [mesh("Lathe", [1, 1, 1, 0.7], shader="Unlit/Color", profile=RING, segments=48, transparent=True, sortingOrder=1)],
                "children": [{
                    "name": "Shadow",
                    "components": renderer() + [mesh("Lathe", [0.2, 0.22, 0.3, 0.14], shader="Unlit/Color", profile=RING_INNER, segments=48, transparent=True)],
                }],
            },
            {
                "id": 12, "name": "FailIndicator", "active": False, "position": [0, 0.38, 0],
                "components": renderer() + [mesh("Cross", FAIL_COLOR, size=[0.85, 0.08, 0.2], glossiness=0.5)],
            },
            {
                # The anchor rises along this pivot's local x, which points up, leaning away from the camera so the
                # pipette shows its length rather than its bulb.
                "name": "Pivot", "rotation": quat_mul(quat_x(PIPETTE_LEAN), quat_z(90)),
                "children": [{
                    "id": 14, "name": "Anchor", "position": [0.75, 0, 0],
                    # What a press must hit to grab the pipette: its body from tip to bulb, along the anchor's x.
                    "components": [{"type": "BoxCollider", "fields": {"center": [1.3, 0, 0], "size": [2.6, 0.5, 0.5]}}],
                    "children": [{
                        "name": "Model", "rotation": quat_z(-90), "scale": [1.3, 1.3, 1.3],
                        "children": [
                            {
                                "id": 16, "name": "Ink",
                                "components": renderer(skinned=True) + [
                                    mesh("Lathe", [1, 1, 1, 1], profile=INK, blendProfile=INK_EMPTY, blendShapeName="Empty", segments=28, glossiness=0.6),
                                    {"type": "DropperContent", "fields": {"_skinnedMeshRenderer": {"ref": 16, "component": "SkinnedMeshRenderer"}}},
                                ],
                            },
                            {
                                "id": 17, "name": "Rubber",
                                "components": renderer(skinned=True) + [
                                    mesh("Lathe", RUBBER_COLOR, profile=BULB, blendProfile=BULB_SQUEEZED, blendShapeName="Squeeze", segments=32, glossiness=0.55),
                                ],
                            },
                            {
                                "name": "Glass",
                                "components": renderer() + [mesh("Lathe", GLASS_COLOR, profile=GLASS, segments=32, transparent=True, sortingOrder=2, glossiness=0.9)],
                            },
                        ],
                    }],
                }],
            },
        ],
    }


def play_field():
    return {
        "root": {
            "name": "PlayField",
            "components": [{
                "type": "PlayField",
                "fields": {
                    "cameraRig": {"ref": 1}, "gameCamera": {"ref": 2, "component": "Camera"},
                    "levelRoot": {"ref": 3}, "table": {"ref": 4}, "dropper": {"ref": 10, "component": "Dropper"},
                },
            }],
            "children": [
                {
                    # The rig turns about the middle of the picture and carries the slant, so the completion's
                    # tilt to 85 degrees swings the camera over the picture to look almost straight down on it.
                    "id": 1, "name": "CameraRig", "position": [0, 0, 0.2], "rotation": quat_x(60),
                    "children": [{
                        # Looks down at the table at a slant, the whole picture in a portrait view.
                        "id": 2, "name": "GameCamera", "position": [0, 0, -13.39],
                        "components": [{"type": "Camera", "fields": {
                            "fieldOfView": 38, "nearClipPlane": 0.1, "farClipPlane": 60,
                            "backgroundColor": [0.56, 0.76, 0.9, 1], "cullingMask": -1 & ~(1 << 11)}},
                            # Fits the frame and the pipette's reach to the window between the HUD and the banner.
                            {"type": "CameraFramer", "fields": {
                                "dropper": {"ref": 10, "component": "Dropper"}, "levelRoot": {"ref": 3}}}],
                    }],
                },
                {
                    "id": 3, "name": "LevelRoot",
                    "children": [{
                        "id": 4, "name": "Table", "layer": 9, "position": [0, -0.21, 3],
                        "components": renderer() + [{"type": "MeshCollider"}, mesh("Box", [0.96, 0.92, 0.85, 1], size=[14, 0.4, 18], glossiness=0.15)],
                    }],
                },
                pipette(),
            ],
        },
    }


def fail_indicator():
    return {
        "root": {
            "name": "DropFailIndicator",
            "components": [{"type": "FailIndicatorEffect"}],
            "children": [{
                # Above the basins' walls, so it shows over any floor.
                "name": "Cross", "position": [0, 0.38, 0],
                "components": renderer() + [mesh("Cross", FAIL_COLOR, size=[0.85, 0.08, 0.2], glossiness=0.5)],
            }],
        },
    }


def write(path, template):
    full = os.path.join(ROOT, path + ".template.json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8", newline="\n") as f:
        text = json.dumps(template, indent=2)
        # Number lists (vectors, profiles) on one line each.
        text = re.sub(r"\[\s*(-?[\d.e-]+(?:,\s*-?[\d.e-]+)*)\s*\]", lambda m: "[" + re.sub(r",\s*", ", ", m.group(1)) + "]", text)
        f.write(text + "\n")


if __name__ == "__main__":
    write("Play/PlayField", play_field())
    write("Effect/DropFailIndicator", fail_indicator())
