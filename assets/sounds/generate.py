#!/usr/bin/env python3
"""Writes the game's short sound effects as 16-bit mono WAV files beside this script.

Every sound is synthesised here from sine waves and seeded noise, so the files are ours
and reproducible: run `python3 assets/sounds/generate.py` after changing a recipe.
Only the standard library is used.
"""

import math
import os
import random
import struct
import wave

RATE = 22050
HERE = os.path.dirname(os.path.abspath(__file__))


def envelope(t, length, attack=0.005, curve=3.0):
    """Fast attack, then a power-law decay to silence at `length` seconds."""
    if t < attack:
        return t / attack
    rest = max(0.0, 1.0 - (t - attack) / max(1e-6, length - attack))
    return rest ** curve


def tone(length, freq_at, amp=0.6, attack=0.005, curve=3.0, harmonics=((1, 1.0),)):
    """A tone whose frequency follows freq_at(t); phase is integrated so sweeps stay clean."""
    out = []
    phase = 0.0
    for i in range(int(length * RATE)):
        t = i / RATE
        phase += 2.0 * math.pi * freq_at(t) / RATE
        s = sum(w * math.sin(phase * h) for h, w in harmonics)
        out.append(amp * envelope(t, length, attack, curve) * s)
    return out


def noise(length, seed, amp=0.6, smooth=0.0, curve=2.0, attack=0.002):
    """Seeded white noise through a one-pole low-pass (smooth 0 = bright, near 1 = dull)."""
    rng = random.Random(seed)
    out = []
    y = 0.0
    for i in range(int(length * RATE)):
        t = i / RATE
        x = rng.uniform(-1.0, 1.0)
        y = smooth * y + (1.0 - smooth) * x
        out.append(amp * envelope(t, length, attack, curve) * y)
    return out


def mix(*layers):
    n = max(len(layer) for layer in layers)
    return [sum(layer[i] for layer in layers if i < len(layer)) for i in range(n)]


def sequence(notes, note_length, amp=0.45):
    out = []
    for freq in notes:
        out.extend(tone(note_length, lambda t, f=freq: f, amp=amp, curve=2.0,
                        harmonics=((1, 1.0), (2, 0.3), (3, 0.1))))
    return out


def chime(freq):
    """A bright ding: a tone with some of its octave and twelfth, and a quick shimmer an octave up."""
    return mix(tone(0.45, lambda t: freq, amp=0.45, attack=0.003, curve=2.5,
                    harmonics=((1, 1.0), (2, 0.35), (3, 0.12))),
               tone(0.12, lambda t: freq * 2.0, amp=0.15, attack=0.002, curve=3.0))


def write(name, samples):
    peak = max(1e-6, max(abs(s) for s in samples))
    scale = min(1.0, 0.9 / peak)
    path = os.path.join(HERE, name + ".wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(s * scale * 32767)) for s in samples))


SOUNDS = {
    # A short, dry tick for buttons.
    "click": lambda: tone(0.04, lambda t: 1800.0, amp=0.5, curve=4.0),
    # The slingshot launch: a quick upward sweep with a breath of noise.
    "jump": lambda: mix(tone(0.28, lambda t: 300.0 + 1400.0 * t / 0.28, amp=0.5, curve=1.5),
                        noise(0.2, 11, amp=0.15, smooth=0.6)),
    # Touching down: a soft low thud.
    "land": lambda: mix(tone(0.12, lambda t: 140.0 - 300.0 * t, amp=0.7, curve=3.0),
                        noise(0.08, 12, amp=0.2, smooth=0.9)),
    # Possession: a wobbling bubbly pop that rises.
    "possess": lambda: tone(0.35, lambda t: 400.0 + 900.0 * t + 120.0 * math.sin(2 * math.pi * 18 * t),
                            amp=0.5, curve=2.0, harmonics=((1, 1.0), (2, 0.25))),
    # A gun shot: a bright noise crack over a falling tone.
    "shot": lambda: mix(noise(0.12, 13, amp=0.6, smooth=0.2, curve=4.0),
                        tone(0.12, lambda t: 900.0 - 5000.0 * t, amp=0.35, curve=3.0)),
    # An explosion: dull rumbling noise with a long tail.
    "explosion": lambda: mix(noise(0.7, 14, amp=0.9, smooth=0.93, curve=2.0),
                             tone(0.5, lambda t: 70.0 - 60.0 * t, amp=0.5, curve=2.0)),
    # Taking damage: a short punchy thump.
    "hit": lambda: mix(tone(0.15, lambda t: 220.0 - 700.0 * t, amp=0.6, curve=2.5),
                       noise(0.06, 15, amp=0.3, smooth=0.5)),
    # A character going down: a sagging tone that drops away under a puff of noise.
    "death": lambda: mix(tone(0.45, lambda t: 420.0 * (1.0 - 0.8 * t / 0.45), amp=0.55, curve=1.6,
                              harmonics=((1, 1.0), (2, 0.35), (3, 0.15))),
                         noise(0.3, 16, amp=0.25, smooth=0.85, curve=2.5)),
    # A flamethrower burst: a soft roaring hiss that swells and fades.
    "flame": lambda: noise(0.35, 17, amp=0.7, smooth=0.75, curve=1.2, attack=0.06),
    # Level won: a rising major arpeggio.
    "win": lambda: sequence([523.25, 659.25, 783.99, 1046.5], 0.16),
    # The win window's stars landing, one after another: a rising major triad of dings.
    "star1": lambda: chime(880.0),
    "star2": lambda: chime(1108.73),
    "star3": lambda: chime(1318.51),
    # Level failed: a falling minor line.
    "fail": lambda: sequence([392.0, 311.13, 261.63], 0.2),
}


if __name__ == "__main__":
    for sound_name, make in SOUNDS.items():
        write(sound_name, make())
