#!/usr/bin/env python3
"""Synthesises the game's short sound effects as 16-bit mono WAV files under assets/audio:
the block click, the button click and the puzzle-complete chime. Everything is made here from
sines and seeded noise; nothing is sampled.

Run from anywhere: python3 tools/make-sounds.py
The output is deterministic (the noise uses a fixed seed), so re-running it reproduces the
committed files byte for byte. The music is made by tools/make-music.py.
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


def button_click():
    """A soft, round pop: a sine gliding down from 880 Hz to 620 Hz over a few milliseconds,
    gone in about a tenth of a second; lower and rounder than the block's wooden tick."""
    length = int(RATE * 0.11)
    samples = []
    phase = 0.0
    for n in range(length):
        t = n / RATE
        f = 620 + 260 * math.exp(-t / 0.008)
        phase += 2 * math.pi * f / RATE
        attack = 0.5 - 0.5 * math.cos(math.pi * min(1.0, t / 0.002))
        body = math.exp(-t / 0.022) * (math.sin(phase) + 0.18 * math.sin(2 * phase))
        tail = (length - n) / (RATE * 0.01)
        samples.append(attack * body * min(1.0, tail))
    return samples


def puzzle_complete():
    """A calm rising chime in D major (D5, F#5, A5, D6), each bell a little after the last,
    over a soft D and A swell; it rings out in under two seconds."""
    length = int(RATE * 1.9)
    samples = [0.0] * length
    bells = [(587.33, 0.00, 1.0), (739.99, 0.11, 0.9), (880.00, 0.22, 0.85), (1174.66, 0.36, 0.8)]
    for f, start, gain in bells:
        first = int(start * RATE)
        for n in range(length - first):
            t = n / RATE
            attack = 0.5 - 0.5 * math.cos(math.pi * min(1.0, t / 0.004))
            value = (math.exp(-t / 0.55) * math.sin(2 * math.pi * f * t)
                     + 0.22 * math.exp(-t / 0.25) * math.sin(2 * math.pi * 2 * f * t + 0.4)
                     + 0.06 * math.exp(-t / 0.12) * math.sin(2 * math.pi * 3 * f * t + 1.1))
            samples[first + n] += gain * attack * value
    for f in (293.66, 440.00):
        for n in range(length):
            t = n / RATE
            swell = math.sin(math.pi * min(1.0, t / 1.6)) ** 2
            samples[n] += 0.18 * swell * math.sin(2 * math.pi * f * t)
    fade = int(RATE * 0.15)
    for n in range(length - fade, length):
        x = (length - n) / fade
        samples[n] *= 0.5 - 0.5 * math.cos(math.pi * x)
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
    write("ButtonClick.wav", button_click(), gain=0.55)
    write("PuzzleComplete.wav", puzzle_complete(), gain=0.7)
