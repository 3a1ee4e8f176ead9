#!/usr/bin/env python3
"""Draws the reward screens' soft shapes from distance functions: the turning shine, the claim flash, and the
rounded panel and button (white, tinted by the widgets that use them).

Writes PNGs under assets/UI/Reward. Sprites load at 100 pixels per unit, so the shine and flash are drawn at the
pixel sizes that give their world sizes on the presenter's stage (about 5.3 and 2.9 units across).

    python3 tools/rewards/make_reward_sprites.py
"""
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "ui"))
from make_ui_sprites import write_png  # noqa: E402

OUT = os.path.normpath(os.path.join(HERE, "..", "..", "assets", "UI", "Reward"))

SHINE_RAYS = 12


def smooth(outer, inner, r):
    """1 at r <= inner, 0 at r >= outer (either order), smooth between."""
    t = min(1.0, max(0.0, (r - inner) / (outer - inner)))
    return 1.0 - t * t * (3.0 - 2.0 * t)


def shine_alpha(size):
    def alpha(x, y):
        dx, dy = x - size / 2, y - size / 2
        r = math.sqrt(dx * dx + dy * dy) / (size / 2)
        if r >= 1.0:
            return 0.0
        ray = max(0.0, math.cos(math.atan2(dy, dx) * SHINE_RAYS / 2)) ** 3
        core = max(0.0, 1.0 - r * 2.2)
        return min(1.0, (ray * 0.55 + core * 0.8) * smooth(1.0, 0.35, r))
    return alpha


def flash_alpha(size):
    def alpha(x, y):
        dx, dy = x - size / 2, y - size / 2
        return smooth(1.0, 0.0, math.sqrt(dx * dx + dy * dy) / (size / 2))
    return alpha


def round_box(px, py, hx, hy, r):
    qx, qy = abs(px) - hx + r, abs(py) - hy + r
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r


def rounded_box(width, height, radius, shade, band=0.22):
    """Alpha and brightness: a slightly darker lower band (the given share of the height) under the face."""
    def alpha(x, y):
        d = round_box(x - width / 2, y - height / 2, width / 2 - 1, height / 2 - 1, radius)
        return min(1.0, max(0.0, 0.5 - d))

    def brightness(x, y):
        return 1.0 - shade if y < height * band else 1.0
    return alpha, brightness


def draw(name, width, height, alpha, brightness=lambda x, y: 1.0):
    rows = []
    # y counts up from the bottom row; the file runs top row first.
    for y in range(height - 1, -1, -1):
        row = []
        for x in range(width):
            v = brightness(x + 0.5, y + 0.5)
            row.append((v, v, v, alpha(x + 0.5, y + 0.5)))
        rows.append(row)
    write_png(os.path.join(OUT, name + ".png"), width, height, rows)


if __name__ == "__main__":
    draw("Shine", 533, 533, shine_alpha(533))
    draw("Flash", 291, 291, flash_alpha(291))
    # A thin lip only: the percentage label sits low on the panel and must not straddle the band's edge.
    draw("RewardPanel", 430, 220, *rounded_box(430, 220, 40, 0.06, band=0.08))
    draw("RewardButton", 310, 90, *rounded_box(310, 90, 40, 0.12))
