#!/usr/bin/env bash
# Regenerates tone.ogg: 0.5 s of a 440 Hz sine, stereo, 22050 Hz, made here so the test data is our own.
# Needs python3 and oggenc (Debian package vorbis-tools).
set -euo pipefail
cd "$(dirname "$0")"
python3 - <<'PY'
import math, struct, wave
rate, seconds = 22050, 0.5
with wave.open("tone.wav", "wb") as w:
    w.setnchannels(2); w.setsampwidth(2); w.setframerate(rate)
    frames = b"".join(struct.pack("<hh", int(12000 * math.sin(2 * math.pi * 440 * i / rate)), 0) for i in range(int(rate * seconds)))
    w.writeframes(frames)
PY
oggenc -Q -q 2 -o tone.ogg tone.wav
rm tone.wav
