#!/usr/bin/env python3
"""Draws the game screen's own pictures: the level-complete ribbon (the words are a label laid over it, so the
ribbon carries no text) and the pause screen's panel and button (white, tinted by the widgets). Uses the shape
helpers of make_ui_sprites.py; writes PNGs under assets/UI/Screen at the canvas size the screens give them on the
1080 x 1920 reference screen (ribbon 900 x 260, panel 760 x 1030, button 600 x 150).

    python3 tools/ui/make_screen_sprites.py
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_ui_sprites import INK, WHITE, Canvas, sd_round_box  # noqa: E402

RIBBON = (1.0, 0.5, 0.56)
RIBBON_FOLD = (0.84, 0.33, 0.43)
RIBBON_SHINE = (1.0, 0.7, 0.74)


def union(*sdfs):
    return lambda p: min(f(p) for f in sdfs)


def make_banner():
    w, h = 900, 260
    c = Canvas(w, h)

    # Tails hang below and behind each end; a notch cut into the outer edge of each.
    def tail(side):
        x0, x1 = (20, 200) if side < 0 else (w - 200, w - 20)
        outer, inner = (x0, x1) if side < 0 else (x1, x0)
        body = lambda p: sd_round_box(p, ((x0 + x1) / 2, 95), ((x1 - x0) / 2, 62), 10)
        # A wedge 70 deep, 150 tall at the edge: inside where the depth from the edge is under its half-height.
        notch = lambda p: ((p[0] - outer) * -side + abs(p[1] - 95) * (70 / 75) - 70) / 1.37
        return lambda p: max(body(p), -notch(p))

    tails = union(tail(-1), tail(1))
    c.outlined(tails, RIBBON_FOLD, width=6.0)
    body = lambda p: sd_round_box(p, (w / 2, 140), (330, 82), 34)
    c.outlined(body, RIBBON, width=6.0)
    # A soft highlight along the top edge of the ribbon.
    c.layer(lambda p: sd_round_box(p, (w / 2, 192), (290, 14), 14), RIBBON_SHINE, alpha=0.8)
    c.save(os.path.join("Screen", "LevelCompleteBanner"))


def make_pause_panel():
    w, h = 760, 1030
    c = Canvas(w, h)
    c.outlined(lambda p: sd_round_box(p, (w / 2, h / 2), (w / 2 - 8, h / 2 - 8), 56), WHITE, width=6.0)
    c.save(os.path.join("Screen", "PausePanel"))


def make_pause_button():
    w, h = 600, 150
    c = Canvas(w, h)
    face = lambda p: sd_round_box(p, (w / 2, h / 2), (w / 2 - 7, h / 2 - 7), 48)
    c.outlined(face, (0.82, 0.82, 0.82), outline=INK, width=5.0)
    # The face sits on a darker lip along the bottom, as the reward buttons do.
    c.layer(lambda p: max(face(p), sd_round_box(p, (w / 2, h / 2 + 9), (w / 2 - 7, h / 2 - 16), 40)), WHITE)
    c.save(os.path.join("Screen", "PauseButton"))


if __name__ == "__main__":
    make_banner()
    make_pause_panel()
    make_pause_button()
