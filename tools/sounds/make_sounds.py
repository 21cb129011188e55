#!/usr/bin/env python3
"""Synthesises the game's sound effects into assets/sounds/ (16-bit mono PCM WAV).
Only the standard library; a fixed seed keeps the files identical from run to run.
    python3 tools/sounds/make_sounds.py
"""
import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "sounds"))
rng = random.Random(7)


def write(name, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = 0.85 / peak if peak > 0.85 else 1.0
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s * scale)) * 32767)) for s in samples))
    print(f"{name}: {len(samples) / RATE:.2f} s")


def env(t, attack, decay):
    return min(1.0, t / attack) * math.exp(-t / decay) if attack > 0 else math.exp(-t / decay)


def click():
    n = int(RATE * 0.06)
    return [(math.sin(2 * math.pi * 1800 * i / RATE) * 0.6 + (rng.random() * 2 - 1) * 0.25)
            * env(i / RATE, 0.001, 0.012) for i in range(n)]


def footsteps():
    # Two soft steps per loop; the loop length is a whole number of steps so it repeats seamlessly.
    length = 0.9
    n = int(RATE * length)
    out = [0.0] * n
    lp = 0.0
    for start in (0.0, length / 2):
        s0 = int(start * RATE)
        for i in range(int(RATE * 0.18)):
            t = i / RATE
            noise = rng.random() * 2 - 1
            lp += (noise - lp) * 0.08  # low-passed thud
            thump = math.sin(2 * math.pi * 90 * t) * 0.5
            out[(s0 + i) % n] += (lp * 1.8 + thump) * env(t, 0.004, 0.045)
    return out


def bell(freqs, note_len, gap):
    total = len(freqs) * gap + note_len
    out = [0.0] * int(RATE * total)
    for k, f in enumerate(freqs):
        s0 = int(k * gap * RATE)
        for i in range(int(note_len * RATE)):
            t = i / RATE
            e = env(t, 0.003, 0.35)
            v = math.sin(2 * math.pi * f * t) + 0.4 * math.sin(2 * math.pi * f * 2.76 * t) * math.exp(-t / 0.1) \
                + 0.25 * math.sin(2 * math.pi * f * 5.4 * t) * math.exp(-t / 0.05)
            out[s0 + i] += v * e * 0.5
    return out


def sting(chord, length, rise):
    n = int(RATE * length)
    out = []
    for i in range(n):
        t = i / RATE
        e = min(1.0, t / rise) * (1 - t / length) ** 1.5
        v = 0.0
        for j, f in enumerate(chord):
            wob = 1 + 0.004 * math.sin(2 * math.pi * (4 + j) * t)
            v += math.sin(2 * math.pi * f * wob * t) + 0.3 * math.sin(2 * math.pi * 2 * f * wob * t)
        out.append(v * e / len(chord))
    return out


def ambience():
    n = int(RATE * 4.0)
    out = []
    lp = 0.0
    for i in range(n):
        t = i / RATE
        lp += ((rng.random() * 2 - 1) - lp) * 0.02
        # Fades kept periodic so the loop has no seam.
        hum = 0.15 * math.sin(2 * math.pi * 55 * t) * (0.6 + 0.4 * math.sin(2 * math.pi * t / 4.0))
        out.append(lp * 0.6 + hum)
    return out


def main():
    os.makedirs(OUT, exist_ok=True)
    write("click.wav", click())
    write("footsteps.wav", footsteps())
    write("doorbell.wav", bell([659.25, 523.25], 1.2, 0.45))
    write("sting1.wav", sting([220.0, 277.18, 329.63], 2.2, 0.15))
    write("sting2.wav", sting([196.0, 233.08, 293.66, 349.23], 2.8, 0.6))
    write("ambience.wav", ambience())


if __name__ == "__main__":
    main()
