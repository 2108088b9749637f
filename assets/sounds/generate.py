#!/usr/bin/env python3
"""Writes the game's sound effects and music loops as mono WAV files beside this script.

Every sound is synthesised here from sine waves and seeded noise, so the files are ours
and reproducible: run `python3 assets/sounds/generate.py` after changing a recipe.
Only the standard library is used.

Effects are 16-bit at 22050 Hz, each scaled to the same loudness (the RMS of its loudest tenth
of a second), so that no sound shouts over the others before the levels' own volumes apply.
Music loops (music/NAME.wav) are 8-bit mu-law at 11025 Hz to keep the repository small; every
note is written around a circle of the loop's length, so the end runs into the start without a seam.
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


# Every effect's loudest tenth of a second is brought to this RMS (about -16 dBFS), its peak kept under 0.9.
LOUDNESS = 0.16
LOUDNESS_WINDOW = 0.1


def loudness(samples, rate=RATE):
    """The RMS of the loudest window of LOUDNESS_WINDOW seconds (the whole sound when shorter)."""
    n = max(1, min(len(samples), int(LOUDNESS_WINDOW * rate)))
    squares = [s * s for s in samples]
    acc = sum(squares[:n])
    best = acc
    for i in range(n, len(squares)):
        acc += squares[i] - squares[i - n]
        best = max(best, acc)
    return math.sqrt(max(0.0, best) / n)


def write(name, samples):
    peak = max(1e-6, max(abs(s) for s in samples))
    scale = min(LOUDNESS / max(1e-6, loudness(samples)), 0.9 / peak)
    path = os.path.join(HERE, name + ".wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(round(s * scale * 32767))) for s in samples))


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


# ---- Music loops -------------------------------------------------------------------------------

MUSIC_RATE = 11025
# Each loop is brought to this RMS, its peak kept under MUSIC_PEAK; the game mixes music well below effects.
MUSIC_LOUDNESS = 0.12
MUSIC_PEAK = 0.7


def note_hz(name):
    """'A4' = 440 Hz, 'C#3', 'Bb2'..."""
    names = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = names[name[0]]
    rest = name[1:]
    if rest and rest[0] in "#b":
        semis += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    return 440.0 * 2.0 ** ((semis + 12 * (int(rest) - 4)) / 12.0)


class Loop:
    """A loop of `beats` beats at `bpm`, written around a circle: a note running past the end
    carries on at the start, so the last sample leads into the first as any two neighbours do."""

    def __init__(self, bpm, beats, seed):
        self.beat = 60.0 / bpm
        self.length = int(round(beats * self.beat * MUSIC_RATE))
        self.buf = [0.0] * self.length
        self.rng = random.Random(seed)

    def add(self, at_beat, samples):
        start = int(round(at_beat * self.beat * MUSIC_RATE))
        n = min(len(samples), self.length)
        for i in range(n):
            self.buf[(start + i) % self.length] += samples[i]

    def voice(self, freq, seconds, amp, attack, release_curve, partials, vibrato=0.0):
        out = []
        phase = 0.0
        n = int(seconds * MUSIC_RATE)
        for i in range(n):
            t = i / MUSIC_RATE
            f = freq * (1.0 + vibrato * math.sin(2 * math.pi * 5.0 * t))
            phase += 2 * math.pi * f / MUSIC_RATE
            env = min(1.0, t / attack) * (1.0 - i / n) ** release_curve
            out.append(amp * env * sum(w * math.sin(phase * h) for h, w in partials))
        return out

    def pluck(self, at, name, beats=1.0, amp=0.3):
        self.add(at, self.voice(note_hz(name), beats * self.beat, amp, 0.004, 2.5, ((1, 1.0), (2, 0.4), (3, 0.15))))

    def pad(self, at, names, beats, amp=0.12):
        for k, name in enumerate(names):
            self.add(at, self.voice(note_hz(name) * (1.0 + 0.0015 * (k - 1)), beats * self.beat, amp,
                                    0.35 * beats * self.beat, 0.7, ((1, 1.0), (2, 0.2)), vibrato=0.002))

    def bass(self, at, name, beats=1.0, amp=0.35):
        self.add(at, self.voice(note_hz(name), beats * self.beat * 0.9, amp, 0.008, 1.5, ((1, 1.0), (2, 0.3))))

    def bell(self, at, name, beats=2.0, amp=0.16):
        self.add(at, self.voice(note_hz(name), beats * self.beat, amp, 0.003, 3.0, ((1, 1.0), (2.76, 0.35), (5.4, 0.12))))

    def kick(self, at, amp=0.45):
        out = []
        phase = 0.0
        n = int(0.18 * MUSIC_RATE)
        for i in range(n):
            t = i / MUSIC_RATE
            phase += 2 * math.pi * (55.0 + 70.0 * math.exp(-t * 30.0)) / MUSIC_RATE
            out.append(amp * (1.0 - i / n) ** 2 * math.sin(phase))
        self.add(at, out)

    def hat(self, at, amp=0.06, seconds=0.05, bright=0.9):
        out = []
        low = 0.0
        n = int(seconds * MUSIC_RATE)
        for i in range(n):
            x = self.rng.uniform(-1.0, 1.0)
            low = bright * low + (1.0 - bright) * x
            out.append(amp * (1.0 - i / n) ** 3 * (x - low))
        self.add(at, out)

    def samples(self):
        rms = math.sqrt(sum(s * s for s in self.buf) / len(self.buf))
        peak = max(abs(s) for s in self.buf)
        scale = min(MUSIC_LOUDNESS / max(1e-6, rms), MUSIC_PEAK / max(1e-6, peak))
        return [s * scale for s in self.buf]


def menu_loop():
    # The loader and menus: a slow, soft Cmaj7 - Fmaj7 with a gentle arpeggio.
    m = Loop(88, 8, 21)
    chords = [("C3", "E3", "G3", "B3"), ("F2", "A2", "C3", "E3")]
    for bar, chord in enumerate(chords):
        m.pad(bar * 4, chord, 4.6)
        for k, n in enumerate([chord[0], chord[2], chord[3], chord[1]]):
            m.pluck(bar * 4 + k, n[:-1] + str(int(n[-1]) + 2), 1.5, 0.12)
    return m.samples()


def garden_loop():
    # Sunny and bouncy: C - F - G - C in major, two beats each, a pentatonic tune, a soft kick and off-beat ticks.
    m = Loop(112, 8, 22)
    roots = ["C3", "F2", "G2", "C3"]
    chords = [("E4", "G4", "C5"), ("F4", "A4", "C5"), ("D4", "G4", "B4"), ("E4", "G4", "C5")]
    tune = ["E5", "G5", "A5", "G5", "E5", "D5", "C5", "D5", "E5", "G5", "D5", "C5", "D5", "E5", "C5", None]
    for bar in range(4):
        for b in range(2):
            beat = bar * 2 + b
            m.bass(beat, roots[bar] if b == 0 else roots[bar][:-1] + str(int(roots[bar][-1]) + 1), 1.0, 0.28)
            m.kick(beat, 0.3 if beat % 2 == 0 else 0.18)
            m.hat(beat + 0.5, 0.05)
        m.pad(bar * 2, chords[bar], 2.4, 0.07)
    for k, n in enumerate(tune):
        if n:
            m.pluck(k * 0.5, n, 0.6, 0.16)
    return m.samples()


def warehouse_loop():
    # Cool and driving: A minor, a pulsing eighth-note bass, a four-on-the-floor kick, metal ticks.
    m = Loop(120, 8, 23)
    roots = ["A1", "A1", "F1", "G1"]
    pads = [("A3", "C4", "E4"), ("A3", "C4", "E4"), ("F3", "A3", "C4"), ("G3", "B3", "D4")]
    for bar in range(4):
        for e in range(4):
            at = bar * 2 + e * 0.5
            m.bass(at, roots[bar] if e != 3 else roots[bar][:-1] + "2", 0.5, 0.3)
            m.hat(at + 0.25, 0.035, 0.03, 0.5)
        for b in range(2):
            m.kick(bar * 2 + b, 0.38)
        m.hat(bar * 2 + 1, 0.08, 0.12, 0.7)
        m.pad(bar * 2, pads[bar], 2.3, 0.05)
    for at, n in [(0, "E5"), (0.75, "C5"), (1.5, "D5"), (4, "E5"), (4.75, "G5"), (5.5, "A5"), (7, "B4")]:
        m.pluck(at, n, 0.8, 0.08)
    return m.samples()


def rooftop_loop():
    # An evening on the roof: Dm9 - G13 pads, a walking bass, swung ticks and a bell.
    m = Loop(92, 8, 24)
    chords = [("F3", "A3", "C4", "E4"), ("F3", "B3", "E4", "A4")]
    walk = [["D2", "F2", "A2", "C3"], ["G2", "B2", "D3", "F2"]]
    for bar in range(2):
        m.pad(bar * 4, chords[bar], 4.5, 0.07)
        for b in range(4):
            m.bass(bar * 4 + b, walk[bar][b], 1.0, 0.3)
            m.hat(bar * 4 + b, 0.03)
            m.hat(bar * 4 + b + 0.66, 0.025)
    for at, n in [(0.5, "A5"), (2, "E5"), (3.5, "D5"), (4.5, "B5"), (6, "G5"), (7, "E5")]:
        m.bell(at, n, 1.5, 0.11)
    return m.samples()


def snow_loop():
    # A still, cold yard: E - C#m - A - B in bells over a wide pad, a faint shaker.
    m = Loop(80, 8, 25)
    chords = [("E3", "B3", "G#4"), ("C#3", "G#3", "E4"), ("A2", "E3", "C#4"), ("B2", "F#3", "D#4")]
    bells = ["B5", "G#5", "E5", "G#5", "C#5", "E5", "F#5", "D#5"]
    for bar in range(4):
        m.pad(bar * 2, chords[bar], 2.8, 0.09)
        m.bass(bar * 2, chords[bar][0][:-1] + str(int(chords[bar][0][-1]) - 1), 2.0, 0.22)
        for b in range(2):
            m.hat(bar * 2 + b + 0.5, 0.025, 0.09, 0.6)
    for k, n in enumerate(bells):
        m.bell(k, n, 2.0, 0.12 if k % 2 == 0 else 0.08)
    return m.samples()


MUSIC = {
    "menu": menu_loop,
    "garden": garden_loop,
    "warehouse": warehouse_loop,
    "rooftop": rooftop_loop,
    "snow": snow_loop,
}


def mulaw(x):
    """One sample -1..1 as a G.711 mu-law byte."""
    sample = int(round(max(-1.0, min(1.0, x)) * 32767))
    sign = 0x80 if sample < 0 else 0
    sample = min(abs(sample), 32635) + 0x84
    exponent = 7
    mask = 0x4000
    while not sample & mask and exponent > 0:
        exponent -= 1
        mask >>= 1
    mantissa = (sample >> (exponent + 3)) & 0x0F
    return ~(sign | (exponent << 4) | mantissa) & 0xFF


def write_mulaw(path, samples, rate):
    data = bytes(mulaw(s) for s in samples)
    fmt = struct.pack("<HHIIHHH", 7, 1, rate, rate, 1, 8, 0)
    body = (b"WAVE" + b"fmt " + struct.pack("<I", len(fmt)) + fmt
            + b"fact" + struct.pack("<II", 4, len(samples))
            + b"data" + struct.pack("<I", len(data)) + data + (b"\0" if len(data) % 2 else b""))
    with open(path, "wb") as f:
        f.write(b"RIFF" + struct.pack("<I", len(body)) + body)


if __name__ == "__main__":
    for sound_name, make in SOUNDS.items():
        write(sound_name, make())
    os.makedirs(os.path.join(HERE, "music"), exist_ok=True)
    for loop_name, make in MUSIC.items():
        write_mulaw(os.path.join(HERE, "music", loop_name + ".wav"), make(), MUSIC_RATE)
