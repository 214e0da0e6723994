#!/usr/bin/env python3
"""Synthesises the game's base track, a calm loop of soft pads, a low bass and sparse bells.

Run from anywhere: python3 tools/make-music.py [--wav]
Writes assets/audio/BaseTrack.ogg through oggenc (Debian's vorbis-tools) when it is on the
path, else (or with --wav) assets/audio/BaseTrack.wav; the game reads either, the OGG first.
Everything is synthesised here from sines; nothing is sampled. The output is deterministic
(the bell pattern uses a fixed seed).

The track loops without a click: every sound is written into a circular buffer one loop long,
so a note that rings past the end carries on at the start, and the delay and the filters run
round the loop twice so that their state at the start is the state the end leaves. The loop
is 16 bars of 4 beats at 63 beats a minute, a whole number of samples a beat.

A lossy encoder codes the two ends of a file with errors of their own, which would meet as a
step at the seam. So the file holds the loop followed by its first OVERLAP frames once more,
and the game blends that overlap into the loop's start (the decoded stream is continuous
from the loop's last frame into the overlap). The loop's length in frames is written to
"loopLength" of the base track in assets/data/AudioData.json.
"""
import math
import random
import re
import shutil
import struct
import subprocess
import sys
import tempfile
import wave
from pathlib import Path

RATE = 22050
BPM = 63
BEAT = RATE * 60 // BPM          # 21000 samples
BARS = 16
LENGTH = BEAT * 4 * BARS        # 1,344,000 samples, 60.95 s
OVERLAP = 8192                  # frames repeated after the loop, 0.37 s
PEAK = 0.70                     # -3.1 dBFS, room for the encoder's overshoot
ROOT = Path(__file__).resolve().parent.parent
OUT = ROOT / "assets" / "audio"
AUDIO_DATA = ROOT / "assets" / "data" / "AudioData.json"

# Two bars per chord, D major; notes as MIDI numbers.
CHORDS = [
    ("D", [50, 57, 61, 64, 66]),        # Dmaj9
    ("B", [47, 54, 57, 62, 64]),        # Bm7 add 11
    ("G", [43, 50, 54, 57, 59]),        # Gmaj9
    ("A", [45, 52, 57, 59, 61]),        # A add 9
    ("F#", [42, 57, 61, 62, 66]),       # Dmaj7 over F#
    ("E", [40, 47, 50, 54, 55]),        # Em9
    ("G", [43, 47, 54, 59, 62]),        # Gmaj7
    ("A", [45, 52, 54, 59, 62]),        # A6 sus 4, back to D
]
PENTATONIC = [62, 64, 66, 69, 71, 74, 76, 78, 81]  # D E F# A B over two octaves, from D4


def freq(midi):
    return 440.0 * 2.0 ** ((midi - 69) / 12.0)


def add_tone(buf, start, length, f, harmonics, envelope, gain):
    """Adds a tone of fundamental f with harmonics [(number 1..3, amplitude)] shaped by
    envelope(n) into buf, wrapping round its end."""
    n_total = len(buf)
    w = 2.0 * math.pi * f / RATE
    cr, sr = math.cos(w), math.sin(w)
    c, s = 1.0, 0.0
    a1 = a2 = a3 = 0.0
    for number, amplitude in harmonics:
        if number == 1:
            a1 = amplitude
        elif number == 2:
            a2 = amplitude
        else:
            a3 = amplitude
    i = start % n_total
    for n in range(length):
        # sin(2x) = 2 sin x cos x, sin(3x) = sin x (3 - 4 sin^2 x)
        value = s * (a1 + 2.0 * a2 * c + a3 * (3.0 - 4.0 * s * s))
        buf[i] += gain * envelope(n) * value
        c, s = c * cr - s * sr, s * cr + c * sr
        i += 1
        if i == n_total:
            i = 0


def raised_cosine(x):
    return 0.5 - 0.5 * math.cos(math.pi * x)


def pad_envelope(length, attack, release):
    held = length - release

    def env(n):
        if n < attack:
            return raised_cosine(n / attack)
        if n < held:
            return 1.0
        return raised_cosine((length - n) / release)
    return env


def pad(left, right):
    chord_length = BEAT * 8
    attack, release = int(2.5 * RATE), int(3.5 * RATE)
    for index, (_, notes) in enumerate(CHORDS):
        start = index * chord_length
        length = chord_length + release
        env = pad_envelope(length, attack, release)
        for k, midi in enumerate(notes):
            f = freq(midi)
            gain = 0.085 if midi >= 52 else 0.06
            # Slightly detuned in each ear for a slow, wide shimmer.
            detune = 1.0 + 0.0009 * (1 if k % 2 else -1)
            add_tone(left, start, length, f * detune, [(1, 1.0), (2, 0.18), (3, 0.05)], env, gain)
            add_tone(right, start, length, f / detune, [(1, 1.0), (2, 0.18), (3, 0.05)], env, gain)


def bass(left, right):
    chord_length = BEAT * 8
    release = int(2.0 * RATE)
    for index, (_, notes) in enumerate(CHORDS):
        # The chord's lowest note, moved into the octave from A1 to G#2.
        root = notes[0]
        while root > 44:
            root -= 12
        while root < 33:
            root += 12
        for half in range(2):
            start = index * chord_length + half * BEAT * 4
            length = BEAT * 4 + release
            attack = int(0.25 * RATE)

            def env(n, length=length, attack=attack):
                if n < attack:
                    return raised_cosine(n / attack)
                decay = 0.55 + 0.45 * math.exp(-(n - attack) / (1.2 * RATE))
                tail = min(1.0, (length - n) / release)
                return decay * raised_cosine(tail)
            gain = 0.16 if half == 0 else 0.11
            add_tone(left, start, length, freq(root), [(1, 1.0), (2, 0.22)], env, gain)
            add_tone(right, start, length, freq(root), [(1, 1.0), (2, 0.22)], env, gain)


def bells(left, right):
    rng = random.Random(20250301)
    chord_length = BEAT * 8
    eighth = BEAT // 2
    length = int(3.2 * RATE)
    attack = int(0.006 * RATE)
    for index, (_, notes) in enumerate(CHORDS):
        chord_classes = {m % 12 for m in notes}
        # Prefer bell notes that belong to the chord.
        choices = [m for m in PENTATONIC if m % 12 in chord_classes] or PENTATONIC
        positions = sorted(rng.sample(range(16), 3 if index % 2 == 0 else 2))
        for position in positions:
            midi = rng.choice(choices)
            velocity = 0.55 + 0.45 * rng.random()
            pan = 0.25 + 0.5 * rng.random()
            start = index * chord_length + position * eighth

            def env(n):
                if n < attack:
                    return raised_cosine(n / attack)
                t = (n - attack) / RATE
                tail = min(1.0, (length - n) / (0.3 * RATE))
                return math.exp(-t / 0.9) * raised_cosine(tail)
            gain = 0.13 * velocity
            harmonics = [(1, 1.0), (2, 0.12), (3, 0.04)]
            add_tone(left, start, length, freq(midi), harmonics, env, gain * math.sqrt(1 - pan))
            add_tone(right, start, length, freq(midi), harmonics, env, gain * math.sqrt(pan))


def ping_pong_delay(left, right, delay, feedback, mix, cutoff):
    """A softened ping-pong echo, run round the loop twice so the echoes wrap across the seam."""
    n_total = len(left)
    k = 1.0 - math.exp(-2.0 * math.pi * cutoff / RATE)
    wet_l = [0.0] * n_total
    wet_r = [0.0] * n_total
    lp_l = lp_r = 0.0
    for _ in range(2):
        j = n_total - delay
        for i in range(n_total):
            # Each ear hears the other's echo, low-passed, plus its own input.
            lp_l += k * (wet_r[j] - lp_l)
            lp_r += k * (wet_l[j] - lp_r)
            wet_l[i] = left[i] * 0.5 + feedback * lp_l
            wet_r[i] = right[i] * 0.5 + feedback * lp_r
            j += 1
            if j == n_total:
                j = 0
    return ([left[i] + mix * wet_l[i] for i in range(n_total)],
            [right[i] + mix * wet_r[i] for i in range(n_total)])


def filtered(samples, low_cut, high_cut):
    """A one-pole high-pass (removes any offset) and a one-pole low-pass, run round the loop twice."""
    n_total = len(samples)
    kh = math.exp(-2.0 * math.pi * low_cut / RATE)
    kl = 1.0 - math.exp(-2.0 * math.pi * high_cut / RATE)
    out = [0.0] * n_total
    hp = previous = lp = 0.0
    for _ in range(2):
        for i in range(n_total):
            x = samples[i]
            hp = kh * (hp + x - previous)
            previous = x
            lp += kl * (hp - lp)
            out[i] = lp
    return out


def render():
    left = [0.0] * LENGTH
    right = [0.0] * LENGTH
    pad(left, right)
    bass(left, right)
    bells(left, right)
    left, right = ping_pong_delay(left, right, BEAT * 3 // 4, 0.38, 0.35, 2500.0)
    left = filtered(left, 25.0, 6000.0)
    right = filtered(right, 25.0, 6000.0)
    peak = max(max(abs(v) for v in left), max(abs(v) for v in right)) or 1.0
    scale = PEAK / peak
    return [v * scale for v in left], [v * scale for v in right]


def write_wav(path, left, right):
    frames = bytearray()
    for l, r in zip(left, right):
        frames += struct.pack("<hh", int(round(l * 32767)), int(round(r * 32767)))
    with wave.open(str(path), "wb") as w:
        w.setnchannels(2)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(frames))


def record_loop_length(clip_name):
    """Writes the loop's length and the clip's file name into the base track's entry of the effect table."""
    text = AUDIO_DATA.read_text(encoding="utf-8")
    text, lengths = re.subn(r'("loopLength"\s*:\s*)\d+', rf"\g<1>{LENGTH}", text, count=1)
    text, clips = re.subn(r'("baseTrack"\s*:\s*\{[^}]*?"audioClip"\s*:\s*)"[^"]*"', rf'\g<1>"{clip_name}"', text, count=1)
    if lengths != 1 or clips != 1:
        sys.exit(f"{AUDIO_DATA}: no baseTrack entry with audioClip and loopLength to update")
    AUDIO_DATA.write_text(text, encoding="utf-8")


def main():
    want_wav = "--wav" in sys.argv[1:]
    left, right = render()
    # The loop, then its start once more for the game to blend across the seam.
    left = left + left[:OVERLAP]
    right = right + right[:OVERLAP]
    OUT.mkdir(parents=True, exist_ok=True)
    encoder = None if want_wav else shutil.which("oggenc")
    if encoder is None:
        path = OUT / "BaseTrack.wav"
        write_wav(path, left, right)
        if not want_wav:
            print("oggenc not found (apt-get install vorbis-tools); wrote WAV instead")
    else:
        path = OUT / "BaseTrack.ogg"
        with tempfile.TemporaryDirectory() as folder:
            source = Path(folder) / "BaseTrack.wav"
            write_wav(source, left, right)
            subprocess.run([encoder, "--quiet", "-q", "4", "-s", "20250301", "-o", str(path), str(source)], check=True)
    stale = OUT / ("BaseTrack.wav" if path.suffix == ".ogg" else "BaseTrack.ogg")
    if stale.exists():
        stale.unlink()
    record_loop_length(path.name)
    print(f"wrote {path} (a loop of {LENGTH} frames, {LENGTH / RATE:.3f} s, then {OVERLAP} frames of overlap; {RATE} Hz stereo)")


if __name__ == "__main__":
    main()
