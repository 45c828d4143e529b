#!/usr/bin/env python3
"""Synthesises the game's background music as small loopable WAV files and writes the
music masters that name them.

Each piece is a few bars of chiptune: a seeded melody over a chord progression, a bass line
and a soft drum tick, rendered in whole bars with every note's envelope closed before the bar
ends, so the file loops without a click. Run from the checkout root:

    python3 tools/music/make_music.py          # writes content/Sounds/BGM/*.wav and
                                               # content/Assets/Model/BGM/*.asset
"""
import json
import math
import os
import random
import struct
import wave

RATE = 16000
ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
SOUND_DIR = os.path.join(ROOT, "content", "Sounds", "BGM")
ASSET_DIR = os.path.join(ROOT, "content", "Assets", "Model", "BGM")

MAJOR = [0, 2, 4, 5, 7, 9, 11]
MINOR = [0, 2, 3, 5, 7, 8, 10]

# name: (tonic midi, scale, bpm, progression as scale degrees, bars, lead wave, seed, loop)
PIECES = {
    "Title":         (60, MAJOR, 96,  [0, 5, 3, 4], 8, "triangle", 11, True),
    "Field1":        (62, MAJOR, 108, [0, 3, 4, 0], 8, "square",   21, True),
    "Field2":        (57, MINOR, 100, [0, 5, 6, 4], 8, "square",   22, True),
    "MainAdventure": (64, MINOR, 120, [0, 6, 5, 4], 4, "square",   31, True),
    "Adventure1":    (60, MAJOR, 116, [0, 4, 5, 3], 4, "square",   41, True),
    "Adventure2":    (62, MAJOR, 122, [0, 3, 5, 4], 4, "square",   42, True),
    "Adventure3":    (64, MAJOR, 128, [0, 5, 3, 4], 4, "square",   43, True),
    "Adventure4":    (65, MAJOR, 134, [0, 4, 3, 4], 4, "square",   44, True),
    "Adventure5":    (67, MAJOR, 140, [0, 5, 4, 3], 4, "square",   45, True),
    "Battle":        (57, MINOR, 150, [0, 0, 5, 6], 4, "square",   51, True),
    "Boss1":         (55, MINOR, 156, [0, 5, 3, 4], 4, "saw",      61, True),
    "Boss2":         (53, MINOR, 162, [0, 6, 5, 6], 4, "saw",      62, True),
    "Boss3":         (52, MINOR, 168, [0, 1, 0, 6], 4, "saw",      63, True),
    "Boss4":         (50, MINOR, 174, [0, 5, 1, 4], 4, "saw",      64, True),
    "BattleWin":     (67, MAJOR, 140, [0, 3, 4, 0], 2, "square",   71, False),
    "BattleLose":    (57, MINOR, 80,  [0, 3, 4, 0], 2, "triangle", 72, False),
}


def freq(midi):
    return 440.0 * 2 ** ((midi - 69) / 12)


def osc(kind, phase):
    p = phase % 1.0
    if kind == "square":
        return 1.0 if p < 0.5 else -1.0
    if kind == "pulse":
        return 1.0 if p < 0.25 else -1.0
    if kind == "saw":
        return 2.0 * p - 1.0
    return 4.0 * abs(p - 0.5) - 1.0  # triangle


def add_note(buf, start, length, midi, kind, volume):
    """Adds one note with a short attack and a release that ends inside its own length."""
    f = freq(midi)
    attack = min(int(0.01 * RATE), length // 4)
    release = min(int(0.05 * RATE), length // 3)
    for i in range(length):
        if start + i >= len(buf):
            break
        env = 1.0
        if i < attack:
            env = i / attack
        elif i >= length - release:
            env = (length - i) / release
        buf[start + i] += volume * env * osc(kind, f * i / RATE)


def add_tick(buf, start, length, volume, rng):
    length = min(length, int(0.04 * RATE))
    for i in range(length):
        if start + i >= len(buf):
            break
        buf[start + i] += volume * (1 - i / length) ** 2 * (rng.random() * 2 - 1)


def degree_note(tonic, scale, degree):
    octave, step = divmod(degree, len(scale))
    return tonic + 12 * octave + scale[step]


def render(name, spec):
    tonic, scale, bpm, progression, bars, lead, seed, loop = spec
    rng = random.Random(seed)
    beat = int(RATE * 60 / bpm)
    bar = beat * 4
    total = bar * bars
    buf = [0.0] * total
    eighth = beat // 2
    previous = 7
    for b in range(bars):
        chord = progression[b % len(progression)]
        last_bar = b == bars - 1
        start = b * bar
        # Bass: root on beats 1 and 3, fifth on 2 and 4.
        for q in range(4):
            deg = chord if q % 2 == 0 else chord + 4
            add_note(buf, start + q * beat, beat - beat // 8, degree_note(tonic - 24, scale, deg), "triangle", 0.22)
        # Chord pad on the off-beats.
        for q in range(4):
            for tone in (0, 2, 4):
                add_note(buf, start + q * beat + eighth, eighth - eighth // 6,
                         degree_note(tonic - 12, scale, chord + tone), "pulse", 0.035)
        # Drums: a tick every eighth, heavier on the beat.
        for e in range(8):
            add_tick(buf, start + e * eighth, eighth, 0.12 if e % 2 == 0 else 0.05, rng)
        # Lead: a walk over the scale that leans on chord tones; the piece's last bar closes on the tonic.
        e = 0
        while e < 8:
            span = rng.choice([1, 1, 2, 2, 2, 4]) if not last_bar else 2
            span = min(span, 8 - e)
            if last_bar and e + span >= 8:
                target = 7
            elif rng.random() < 0.15 and e > 0:
                e += span
                continue
            else:
                candidates = [chord + t + o for t in (0, 2, 4) for o in (0, 7)]
                candidates += [previous - 1, previous + 1]
                target = min(candidates, key=lambda d: abs(d - previous) + rng.random() * 3)
                target = max(3, min(12, target))
            add_note(buf, start + e * eighth, span * eighth - eighth // 5,
                     degree_note(tonic, scale, target), lead, 0.16)
            previous = target
            e += span
    if not loop:
        # A jingle rings out: one held tonic chord after the bars, fading to silence.
        tail = [0.0] * (bar * 2)
        for tone in (0, 2, 4, 7):
            add_note(tail, 0, len(tail), degree_note(tonic, scale, tone), lead, 0.08)
        for i in range(len(tail)):
            tail[i] *= (1 - i / len(tail))
        buf += tail
    peak = max(1e-9, max(abs(x) for x in buf))
    gain = 0.85 / peak
    frames = b"".join(struct.pack("<h", int(max(-1, min(1, x * gain)) * 32767)) for x in buf)
    path = os.path.join(SOUND_DIR, name + ".wav")
    with wave.open(path, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(frames)
    return len(buf) / RATE


def main():
    os.makedirs(SOUND_DIR, exist_ok=True)
    os.makedirs(ASSET_DIR, exist_ok=True)
    for name, spec in PIECES.items():
        seconds = render(name, spec)
        asset = {"class": "MusicMaster", "audioClip": "Sounds/BGM/" + name + ".wav"}
        with open(os.path.join(ASSET_DIR, name + ".asset"), "w", encoding="utf-8") as out:
            json.dump(asset, out, indent=2)
            out.write("\n")
        print(f"{name}: {seconds:.1f} s")


if __name__ == "__main__":
    main()
