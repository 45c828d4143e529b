#!/usr/bin/env python3
"""Synthesises the game's short sound effects as small WAV files and writes the masters that
name the menu sounds.

Menu sounds ("Tap", "Select", ...) are what the sound manager plays by name; each gets a sound
master in content/Assets/Model/SE/. The battle sounds under Sounds/SE/Battle/ are named by the
battle effect animations (tools/icons/render-effects.mjs writes those masters). The craft sounds
under Sounds/SE/Craft/ are named by the craft result animation's layout (no master); those under
Sounds/SE/Replay/ by the battle record kinds the battle replay plays them for (no master). Everything is
seeded, so a run gives the same files. Run from the checkout root:

    python3 tools/sounds/make_sounds.py
"""
import json
import math
import os
import random
import struct
import wave

RATE = 22050
ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
SOUND_DIR = os.path.join(ROOT, "content", "Sounds", "SE")
ASSET_DIR = os.path.join(ROOT, "content", "Assets", "Model", "SE")


def silence(seconds):
    return [0.0] * int(seconds * RATE)


def tone(buf, start, seconds, f0, f1=None, kind="sine", volume=0.5, attack=0.005, decay=None):
    """Adds a tone gliding from f0 to f1 with a short attack and an exponential (or linear) fall."""
    f1 = f0 if f1 is None else f1
    n = int(seconds * RATE)
    s = int(start * RATE)
    phase = 0.0
    for i in range(n):
        if s + i >= len(buf):
            break
        t = i / n
        f = f0 + (f1 - f0) * t
        phase += f / RATE
        p = phase % 1.0
        if kind == "square":
            v = 1.0 if p < 0.5 else -1.0
        elif kind == "triangle":
            v = 4.0 * abs(p - 0.5) - 1.0
        elif kind == "saw":
            v = 2.0 * p - 1.0
        else:
            v = math.sin(2 * math.pi * p)
        a = min(1.0, i / max(1, attack * RATE))
        env = a * ((1 - t) if decay is None else math.exp(-t * decay))
        buf[s + i] += volume * env * v


def noise(buf, start, seconds, volume=0.5, smooth=0.0, rise=False, seed=1, decay=3.0):
    """Adds noise; smooth (0..1) is a one-pole low-pass, rise swells instead of falling."""
    rng = random.Random(seed)
    n = int(seconds * RATE)
    s = int(start * RATE)
    last = 0.0
    for i in range(n):
        if s + i >= len(buf):
            break
        t = i / n
        x = rng.random() * 2 - 1
        last = last * smooth + x * (1 - smooth)
        env = math.sin(math.pi * t) if rise else math.exp(-t * decay) * min(1.0, i / (0.003 * RATE))
        buf[s + i] += volume * env * last


def sweep_noise(buf, start, seconds, volume, s0, s1, seed):
    """Noise whose low-pass opens or closes over the sound: a whoosh."""
    rng = random.Random(seed)
    n = int(seconds * RATE)
    s = int(start * RATE)
    last = 0.0
    for i in range(n):
        t = i / n
        smooth = s0 + (s1 - s0) * t
        last = last * smooth + (rng.random() * 2 - 1) * (1 - smooth)
        buf[s + i] += volume * math.sin(math.pi * t) * last


def chord(buf, start, seconds, freqs, kind="triangle", volume=0.2, decay=4.0):
    for f in freqs:
        tone(buf, start, seconds, f, kind=kind, volume=volume, decay=decay)


def note(n):
    return 440.0 * 2 ** ((n - 69) / 12)


def menu():
    out = {}
    b = silence(0.07); tone(b, 0, 0.07, 1500, 900, volume=0.5, decay=6); out["Tap"] = b
    b = silence(0.14); tone(b, 0, 0.06, 880, kind="triangle", volume=0.5); tone(b, 0.05, 0.09, 1320, kind="triangle", volume=0.5); out["Select"] = b
    b = silence(0.45)
    for i, n in enumerate((88, 91, 96)):
        tone(b, i * 0.06, 0.3, note(n), kind="square", volume=0.16, decay=6)
    out["Sell"] = b
    b = silence(0.75)
    for i, n in enumerate((60, 64, 67, 72, 76)):
        tone(b, i * 0.09, 0.35, note(n), kind="square", volume=0.18, decay=4)
    chord(b, 0.45, 0.3, [note(72), note(76), note(79)], volume=0.12)
    out["LevelUP"] = b
    b = silence(0.95)
    for i, n in enumerate((72, 76, 79, 84, 79, 84, 88)):
        tone(b, i * 0.07, 0.25, note(n), kind="triangle", volume=0.25, decay=5)
    chord(b, 0.5, 0.45, [note(72), note(79), note(84), note(88)], volume=0.1, decay=3)
    noise(b, 0.5, 0.4, volume=0.04, smooth=0.2, seed=5)
    out["Reward"] = b
    b = silence(0.14); tone(b, 0, 0.06, 660, kind="triangle", volume=0.5); tone(b, 0.05, 0.09, 440, kind="triangle", volume=0.5); out["Close"] = b
    b = silence(0.2); sweep_noise(b, 0, 0.2, 0.25, 0.95, 0.6, 7); tone(b, 0.02, 0.16, 500, 1000, volume=0.25); out["ShowDialog"] = b
    return out


def battle():
    out = {}
    b = silence(0.3); sweep_noise(b, 0, 0.25, 0.9, 0.3, 0.9, 11); tone(b, 0, 0.12, 2400, 1200, volume=0.15, decay=8); out["Slash"] = b
    b = silence(0.25); noise(b, 0, 0.08, 0.6, smooth=0.2, seed=12, decay=8); tone(b, 0.02, 0.15, 300, 120, volume=0.4, decay=6); out["Pierce"] = b
    b = silence(0.35); tone(b, 0, 0.1, 220, 180, kind="triangle", volume=0.4, decay=10); sweep_noise(b, 0.05, 0.28, 0.5, 0.9, 0.5, 13); out["Shot"] = b
    b = silence(0.3); tone(b, 0, 0.25, 140, 50, volume=0.8, decay=7); noise(b, 0, 0.1, 0.4, smooth=0.6, seed=14, decay=10); out["Blunt"] = b
    b = silence(0.6); noise(b, 0, 0.55, 0.7, smooth=0.75, seed=15, decay=2.5)
    rng = random.Random(16)
    for _ in range(14):
        noise(b, rng.random() * 0.45, 0.02, 0.5, seed=rng.randint(0, 999), decay=12)
    out["Fire"] = b
    b = silence(0.6)
    for i, f in enumerate((2093, 2637, 3136, 2349, 2794)):
        tone(b, i * 0.06, 0.35, f, volume=0.15, decay=6)
    noise(b, 0, 0.3, 0.15, smooth=0.1, seed=17, decay=6)
    out["Ice"] = b
    b = silence(0.7); noise(b, 0, 0.15, 0.9, smooth=0.0, seed=18, decay=6); noise(b, 0.05, 0.6, 0.6, smooth=0.93, seed=19, decay=3); out["Thunder"] = b
    b = silence(0.6); sweep_noise(b, 0, 0.6, 0.8, 0.97, 0.85, 20); out["Wind"] = b
    b = silence(0.6); tone(b, 0, 0.5, 70, 45, kind="triangle", volume=0.6, decay=3); noise(b, 0, 0.55, 0.5, smooth=0.95, seed=21, decay=2.5); out["Earth"] = b
    b = silence(0.8); chord(b, 0, 0.75, [note(76), note(83), note(88), note(95)], kind="sine", volume=0.12, decay=2.5); out["Holy"] = b
    b = silence(0.7)
    for f in (55, 58.3, 82.4):
        tone(b, 0, 0.65, f, f * 0.9, kind="saw", volume=0.14, decay=3)
    out["Dark"] = b
    b = silence(0.5)
    for i, n in enumerate((81, 85, 88, 93)):
        tone(b, i * 0.05, 0.3, note(n), kind="triangle", volume=0.18, decay=5)
    out["Magic"] = b
    b = silence(0.8)
    for i, n in enumerate((72, 76, 79, 84, 88)):
        tone(b, i * 0.08, 0.4, note(n), volume=0.2, decay=4)
    out["Heal"] = b
    b = silence(0.45); tone(b, 0, 0.4, 300, 1200, kind="triangle", volume=0.3, decay=2); out["Buff"] = b
    b = silence(0.45); tone(b, 0, 0.4, 900, 200, kind="square", volume=0.12, decay=2); noise(b, 0, 0.4, 0.1, smooth=0.8, seed=22, decay=3); out["Debuff"] = b
    b = silence(0.4)
    for f in (1800, 2410, 3150):
        tone(b, 0, 0.35, f, volume=0.15, decay=7)
    noise(b, 0, 0.05, 0.5, seed=23, decay=10)
    out["Counter"] = b
    b = silence(0.45); sweep_noise(b, 0, 0.35, 0.4, 0.95, 0.7, 24); tone(b, 0.15, 0.3, note(84), volume=0.2, decay=5); out["Cast"] = b
    return out


def replay():
    """The battle replay's own sounds, named after the record kinds that play them."""
    out = {}
    b = silence(0.22); noise(b, 0, 0.12, 0.7, smooth=0.3, seed=41, decay=9); tone(b, 0, 0.18, 180, 70, volume=0.5, decay=7); out["Damage"] = b
    b = silence(0.3); sweep_noise(b, 0, 0.28, 0.5, 0.9, 0.6, 42); out["Avoid"] = b
    b = silence(0.45); noise(b, 0, 0.1, 0.9, smooth=0.1, seed=43, decay=8); tone(b, 0.02, 0.3, 1400, 2600, kind="triangle", volume=0.3, decay=4)
    tone(b, 0, 0.3, 110, 55, volume=0.6, decay=5); out["Crit"] = b
    b = silence(0.35)
    for f in (900, 1350, 2025):
        tone(b, 0, 0.3, f, volume=0.16, decay=6)
    noise(b, 0, 0.04, 0.4, seed=44, decay=12)
    out["Shield"] = b
    b = silence(0.6)
    for i, n in enumerate((76, 79, 84, 88)):
        tone(b, i * 0.07, 0.3, note(n), kind="sine", volume=0.2, decay=4)
    out["HealHP"] = b
    b = silence(0.6)
    for i, n in enumerate((81, 84, 88, 93)):
        tone(b, i * 0.07, 0.3, note(n), kind="triangle", volume=0.18, decay=4)
    out["HealMP"] = b
    b = silence(0.7); tone(b, 0, 0.6, 330, 80, kind="saw", volume=0.2, decay=2.5); noise(b, 0.05, 0.5, 0.25, smooth=0.9, seed=45, decay=3); out["Death"] = b
    b = silence(0.2); sweep_noise(b, 0, 0.16, 0.5, 0.6, 0.95, 46); tone(b, 0.02, 0.1, 700, 350, kind="square", volume=0.1, decay=8); out["AttackMessage"] = b
    return out


def craft():
    """The craft result fanfares: a rising shimmer for Rare, a longer, brighter one for SuperRare."""
    out = {}
    b = silence(0.9)
    sweep_noise(b, 0, 0.35, 0.25, 0.97, 0.7, 31)
    for i, n in enumerate((67, 71, 74, 79)):
        tone(b, 0.1 + i * 0.07, 0.4, note(n), kind="triangle", volume=0.22, decay=4)
    chord(b, 0.4, 0.5, [note(79), note(83), note(86)], kind="sine", volume=0.12, decay=3)
    out["Rare"] = b
    b = silence(1.4)
    sweep_noise(b, 0, 0.5, 0.3, 0.98, 0.6, 32)
    for i, n in enumerate((72, 76, 79, 84, 88, 91)):
        tone(b, 0.12 + i * 0.06, 0.45, note(n), kind="triangle", volume=0.22, decay=4)
    chord(b, 0.55, 0.8, [note(84), note(88), note(91), note(96)], kind="sine", volume=0.11, decay=2.2)
    rng = random.Random(33)
    for _ in range(10):
        tone(b, 0.55 + rng.random() * 0.6, 0.12, note(rng.choice((96, 100, 103, 108))), volume=0.08, decay=8)
    noise(b, 0.55, 0.7, 0.05, smooth=0.3, seed=34, decay=3)
    out["SuperRare"] = b
    return out


def write(path, buf):
    peak = max(1e-9, max(abs(x) for x in buf))
    gain = min(1.0, 0.85 / peak)
    # A few samples of fade at the end, so the sound never stops on a click.
    tail = min(len(buf), int(0.004 * RATE))
    for i in range(tail):
        buf[len(buf) - tail + i] *= 1 - i / tail
    frames = b"".join(struct.pack("<h", int(max(-1, min(1, x * gain)) * 32767)) for x in buf)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with wave.open(path, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(frames)


def main():
    os.makedirs(ASSET_DIR, exist_ok=True)
    for name, buf in menu().items():
        write(os.path.join(SOUND_DIR, name + ".wav"), buf)
        asset = {"class": "SoundMaster", "audioClip": "Sounds/SE/" + name + ".wav"}
        with open(os.path.join(ASSET_DIR, name + ".asset"), "w", encoding="utf-8") as out:
            json.dump(asset, out, indent=2)
            out.write("\n")
        print(f"{name}: {len(buf) / RATE:.2f} s")
    for name, buf in battle().items():
        write(os.path.join(SOUND_DIR, "Battle", name + ".wav"), buf)
        print(f"Battle/{name}: {len(buf) / RATE:.2f} s")
    for name, buf in replay().items():
        write(os.path.join(SOUND_DIR, "Replay", name + ".wav"), buf)
        print(f"Replay/{name}: {len(buf) / RATE:.2f} s")
    for name, buf in craft().items():
        write(os.path.join(SOUND_DIR, "Craft", name + ".wav"), buf)
        print(f"Craft/{name}: {len(buf) / RATE:.2f} s")


if __name__ == "__main__":
    main()
