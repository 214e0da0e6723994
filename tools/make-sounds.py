#!/usr/bin/env python3
"""Synthesises the game's short sound effects as 16-bit mono WAV files under assets/audio.

Run from anywhere: python3 tools/make-sounds.py
The output is deterministic (the noise uses a fixed seed), so re-running it reproduces the
committed files byte for byte.
"""
import math
import random
import struct
import wave
from pathlib import Path

RATE = 44100
OUT = Path(__file__).resolve().parent.parent / "assets" / "audio"


def block_click():
    """A soft wooden tick: a quickly decaying pitched body plus a very short noise transient."""
    rng = random.Random(20240611)
    length = int(RATE * 0.075)
    samples = []
    for n in range(length):
        t = n / RATE
        attack = min(1.0, t / 0.0015)
        body = math.exp(-t / 0.012) * (
            0.70 * math.sin(2 * math.pi * 1320 * t)
            + 0.25 * math.sin(2 * math.pi * 2640 * t + 0.6)
            + 0.12 * math.sin(2 * math.pi * 660 * t))
        noise = math.exp(-t / 0.002) * (rng.random() * 2 - 1) * 0.35
        value = attack * (body + noise)
        # Fade the last 5 ms to silence so that the clip never ends on a step.
        tail = (length - n) / (RATE * 0.005)
        samples.append(value * min(1.0, tail))
    return samples


def write(name, samples, gain=0.6):
    peak = max(abs(s) for s in samples) or 1.0
    frames = b"".join(struct.pack("<h", int(round(s / peak * gain * 32767))) for s in samples)
    OUT.mkdir(parents=True, exist_ok=True)
    path = OUT / name
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)
    print(f"wrote {path} ({len(samples) / RATE:.3f} s)")


if __name__ == "__main__":
    write("BlockClick.wav", block_click())
