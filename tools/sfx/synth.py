#!/usr/bin/env python3
"""Synthesises the game's sound effects into assets/Sounds/Se/ as 44.1 kHz mono 16-bit WAV.

Standard library only, seeded, so a run reproduces the committed files byte for byte:

    python3 tools/sfx/synth.py            # writes every clip
    python3 tools/sfx/synth.py pop_in     # writes the named ones

One-shots (ink_goal, level_complete) start and end in silence. The four loops (flow_*, pop_*) are built
on a circle: every bubble that runs past the end wraps round to the start and the noise bed is filtered
round the circle until it settles, so the last sample leads into the first like any other pair; each loop
begins at rest (in silence or at a gentle zero crossing), since it is started from silence every time.
"""

import math
import os
import random
import struct
import sys
import wave

RATE = 44100
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "Sounds", "Se")
TAU = 2.0 * math.pi


# ---- building blocks -------------------------------------------------------------------------------

def silence(seconds):
    return [0.0] * int(round(seconds * RATE))


def envelope(i, n, attack, release):
    """Raised-cosine attack and release (in samples) so a tone never starts or stops with a step."""
    g = 1.0
    if i < attack:
        g *= 0.5 - 0.5 * math.cos(math.pi * i / attack)
    if i >= n - release:
        g *= 0.5 - 0.5 * math.cos(math.pi * (n - i) / release)
    return g


def add(buf, start, samples, wrap=False):
    n = len(buf)
    for k, s in enumerate(samples):
        j = start + k
        if wrap:
            j %= n
        elif j >= n:
            break
        buf[j] += s


def bell(freq, seconds, amp, decay, partials=((1.0, 1.0), (2.0, 0.35), (3.01, 0.18), (4.2, 0.08))):
    """A struck bell: near-harmonic partials, higher ones dying faster."""
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        s = 0.0
        for ratio, weight in partials:
            s += weight * math.exp(-t * decay * (0.6 + 0.4 * ratio)) * math.sin(TAU * freq * ratio * t)
        out.append(amp * s * envelope(i, n, int(0.002 * RATE), int(0.03 * RATE)))
    return out


def horn(freq, seconds, amp, attack=0.02, release=0.08, vibrato=0.0):
    """A soft brass-like note: a few odd-leaning harmonics with a gentle swell and optional vibrato."""
    n = int(seconds * RATE)
    out = []
    phase = 0.0
    for i in range(n):
        t = i / RATE
        f = freq * (1.0 + vibrato * math.sin(TAU * 5.5 * t) * min(1.0, t / 0.25))
        phase += TAU * f / RATE
        s = math.sin(phase) + 0.45 * math.sin(2 * phase) + 0.25 * math.sin(3 * phase) + 0.1 * math.sin(4 * phase)
        out.append(amp * s * envelope(i, n, int(attack * RATE), int(release * RATE)))
    return out


def bubble(f0, f1, seconds, amp, decay):
    """A bubble: a sine gliding from f0 to f1 (exponentially) under a quick decay."""
    n = int(seconds * RATE)
    out = []
    phase = 0.0
    for i in range(n):
        x = i / n
        f = f0 * (f1 / f0) ** x
        phase += TAU * f / RATE
        out.append(amp * math.sin(phase) * math.exp(-decay * i / RATE) * envelope(i, n, int(0.003 * RATE), int(0.008 * RATE)))
    return out


def biquad_bandpass(freq, q):
    w = TAU * freq / RATE
    alpha = math.sin(w) / (2 * q)
    a0 = 1 + alpha
    return (alpha / a0, 0.0, -alpha / a0, -2 * math.cos(w) / a0, (1 - alpha) / a0)


def biquad_lowpass(freq, q=0.7071):
    w = TAU * freq / RATE
    alpha = math.sin(w) / (2 * q)
    cw = math.cos(w)
    a0 = 1 + alpha
    return ((1 - cw) / 2 / a0, (1 - cw) / a0, (1 - cw) / 2 / a0, -2 * cw / a0, (1 - alpha) / a0)


def filter_circular(buf, coeffs, passes=3):
    """Runs a biquad round the loop several times and keeps the last lap: the start-up transient dies
    away in the earlier laps, so the output is periodic and the seam is as smooth as the rest."""
    b0, b1, b2, a1, a2 = coeffs
    x1 = x2 = y1 = y2 = 0.0
    out = [0.0] * len(buf)
    for _ in range(passes):
        for i, x in enumerate(buf):
            y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
            x2, x1, y2, y1 = x1, x, y1, y
            out[i] = y
    return out


def start_at_rest(buf, window=0.04):
    """Turns a loop round so it begins at the gentlest zero crossing in the middle of its quietest stretch.
    A loop starts from silence every time it is played, and a player may stop or restart it a little early
    or late at the wrap; around the seam it should be quiet. Turning a circle keeps the seam smooth."""
    n = len(buf)
    w = int(window * RATE)
    energy = sum(s * s for s in buf[:w])
    quietest, at = energy, 0
    for i in range(1, n):
        energy += buf[(i + w - 1) % n] ** 2 - buf[i - 1] ** 2
        if energy < quietest:
            quietest, at = energy, i
    best = None
    for k in range(at + w // 4, at + 3 * w // 4):
        i = k % n
        a, b = buf[i - 1], buf[i]
        if (a <= 0.0 < b) or (a >= 0.0 > b) or b == 0.0:
            cost = abs(b) + abs(b - a)
            if best is None or cost < best[0]:
                best = (cost, i)
    start = best[1] if best else at
    return buf[start:] + buf[:start]


def normalise(buf, peak):
    top = max(abs(s) for s in buf) or 1.0
    return [s * peak / top for s in buf]


def fade_edges(buf, seconds=0.01):
    n = len(buf)
    m = int(seconds * RATE)
    for i in range(m):
        g = 0.5 - 0.5 * math.cos(math.pi * i / m)
        buf[i] *= g
        buf[n - 1 - i] *= g
    buf[0] = buf[-1] = 0.0
    return buf


# ---- the clips -------------------------------------------------------------------------------------

def ink_goal():
    """Bright two-note chime (a rising fifth) with a high sparkle: a floor filled with its own colour."""
    buf = silence(1.1)
    add(buf, 0, bell(1046.5, 1.0, 0.5, 4.0))                       # C6
    add(buf, int(0.07 * RATE), bell(1568.0, 1.0, 0.45, 4.5))       # G6
    add(buf, int(0.12 * RATE), bell(2093.0, 0.6, 0.12, 7.0))       # C7 sparkle
    buf = filter_circular(buf, biquad_lowpass(9000), passes=1)
    return fade_edges(normalise(buf, 0.5), 0.02)


def level_complete():
    """Short fanfare: a quick rising arpeggio into a held major chord with a bell on top."""
    buf = silence(1.75)
    notes = (523.25, 659.25, 783.99)                                # C5 E5 G5
    step = 0.11
    for k, f in enumerate(notes):
        add(buf, int(k * step * RATE), horn(f, 0.16, 0.3, attack=0.01, release=0.05))
    chord_at = int(len(notes) * step * RATE)
    for f in (523.25, 659.25, 783.99, 1046.5):                      # C major, C6 on top
        add(buf, chord_at, horn(f, 1.3, 0.18, attack=0.03, release=0.45, vibrato=0.004))
    add(buf, chord_at, bell(2093.0, 1.1, 0.2, 3.5))
    add(buf, chord_at + int(0.09 * RATE), bell(2637.0, 0.9, 0.12, 4.0))
    buf = filter_circular(buf, biquad_lowpass(7000), passes=1)
    return fade_edges(normalise(buf, 0.6), 0.02)


def liquid_loop(seed, seconds, rising, bed_freq, bubbles_per_second, bubble_band):
    """Soft bubbling over a gently swelling noise bed; every part wraps round the loop."""
    rnd = random.Random(seed)
    n = int(seconds * RATE)
    noise = [rnd.uniform(-1.0, 1.0) for _ in range(n)]
    bed = filter_circular(noise, biquad_bandpass(bed_freq, 0.9))
    # Two low-pass stages: the bed should murmur, not hiss.
    bed = filter_circular(bed, biquad_lowpass(bed_freq * 2.0))
    bed = filter_circular(bed, biquad_lowpass(bed_freq * 2.0))
    # Swell at whole cycles per loop so the modulation also closes the circle.
    bed = [s * (0.65 + 0.35 * math.sin(TAU * 2 * i / n)) for i, s in enumerate(bed)]
    bed = normalise(bed, 0.12)

    bub = [0.0] * n
    count = int(bubbles_per_second * seconds)
    lo, hi = bubble_band
    for k in range(count):
        start = int((k + rnd.uniform(0.0, 0.8)) * n / count)
        f = rnd.uniform(lo, hi)
        f0, f1 = (f, f * rnd.uniform(1.6, 2.2)) if rising else (f * rnd.uniform(1.5, 1.9), f)
        length = rnd.uniform(0.05, 0.1)
        add(bub, start, bubble(f0, f1, length, rnd.uniform(0.5, 1.0), rnd.uniform(25, 45)), wrap=True)
    bub = filter_circular(bub, biquad_lowpass(2500))
    bub = normalise(bub, 0.3)
    return start_at_rest(normalise([a + b for a, b in zip(bed, bub)], 0.42))


def flow_in():
    """Ink drawn up the pipette: a low slurp with rising gurgles."""
    return liquid_loop(11, 2.0, True, 420.0, 9, (260.0, 520.0))


def flow_out():
    """Ink squeezed out: a pouring wash with falling glugs."""
    return liquid_loop(23, 2.0, False, 650.0, 8, (300.0, 600.0))


def pop_loop(seed, seconds, pops, band, rising):
    """A string of round bubbly pops (fast pitch sweeps) wrapping round the loop."""
    rnd = random.Random(seed)
    n = int(seconds * RATE)
    buf = [0.0] * n
    lo, hi = band
    for k in range(pops):
        start = int((k + rnd.uniform(0.0, 0.5)) * n / pops)
        f = rnd.uniform(lo, hi)
        f0, f1 = (f, f * 2.4) if rising else (f * 2.0, f * 0.9)
        add(buf, start, bubble(f0, f1, rnd.uniform(0.045, 0.07), rnd.uniform(0.7, 1.0), rnd.uniform(45, 70)), wrap=True)
    buf = filter_circular(buf, biquad_lowpass(3500))
    return normalise(buf, 0.45)


def pop_in():
    """Sucking as bubbles: quick upward pops."""
    return pop_loop(37, 1.2, 7, (420.0, 700.0), True)


def pop_out():
    """Inserting as bubbles: rounder, lower plops."""
    return pop_loop(41, 1.2, 6, (300.0, 480.0), False)


CLIPS = {
    "ink_goal": ink_goal,
    "level_complete": level_complete,
    "flow_in": flow_in,
    "flow_out": flow_out,
    "pop_in": pop_in,
    "pop_out": pop_out,
}


def write(name, samples):
    os.makedirs(OUT, exist_ok=True)
    path = os.path.join(OUT, name + ".wav")
    frames = b"".join(struct.pack("<h", max(-32767, min(32767, int(round(s * 32767))))) for s in samples)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)
    peak = max(abs(s) for s in samples)
    rms = math.sqrt(sum(s * s for s in samples) / len(samples))
    print(f"{name}: {len(samples) / RATE:.2f} s, peak {20 * math.log10(peak):.1f} dBFS, rms {20 * math.log10(rms):.1f} dBFS")


def main(names):
    for name in names or CLIPS:
        if name not in CLIPS:
            sys.exit(f"unknown clip {name}; known: {', '.join(CLIPS)}")
        write(name, CLIPS[name]())


if __name__ == "__main__":
    main(sys.argv[1:])
