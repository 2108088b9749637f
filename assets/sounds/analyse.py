#!/usr/bin/env python3
"""Measures a recording of the game's sound output (the host's --record-audio) and the music loops.

    python3 assets/sounds/analyse.py RECORDING.wav

For the recording: its length, the samples at full scale (clipped), the peak, and the RMS of every
quarter of a second (its quietest and loudest, and how many quarters are near silence). For each
loop of music/: the jump between its last and first sample against the largest jump inside it.
Only the standard library is used.
"""

import math
import os
import struct
import sys
import wave

HERE = os.path.dirname(os.path.abspath(__file__))


def read_pcm16(path):
    with wave.open(path, "rb") as w:
        if w.getsampwidth() != 2 or w.getnchannels() != 1:
            raise SystemExit(f"{path}: expected 16-bit mono")
        rate = w.getframerate()
        frames = w.readframes(w.getnframes())
    return rate, [s / 32768.0 for s in struct.unpack("<%dh" % (len(frames) // 2), frames)]


def read_mulaw(path):
    with open(path, "rb") as f:
        data = f.read()
    at = 12
    while at + 8 <= len(data):
        cid, size = data[at:at + 4], struct.unpack("<I", data[at + 4:at + 8])[0]
        if cid == b"data":
            body = data[at + 8:at + 8 + size]
            break
        at += 8 + size + (size & 1)
    out = []
    for b in body:
        u = ~b & 0xFF
        mag = ((((u & 0x0F) << 3) + 0x84) << ((u >> 4) & 7)) - 0x84
        out.append((-mag if u & 0x80 else mag) / 32768.0)
    return out


def recording(path):
    rate, s = read_pcm16(path)
    clipped = sum(1 for x in s if abs(x) >= 32767 / 32768.0)
    quarter = rate // 4
    rms = [math.sqrt(sum(x * x for x in s[i:i + quarter]) / quarter) for i in range(0, len(s) - quarter + 1, quarter)]
    print(f"{os.path.basename(path)}: {len(s) / rate:.1f} s at {rate} Hz, clipped samples {clipped}, "
          f"peak {max(abs(x) for x in s):.3f}")
    print(f"  RMS per quarter-second: min {min(rms):.3f}, median {sorted(rms)[len(rms) // 2]:.3f}, max {max(rms):.3f}; "
          f"quarters under 0.005 (silence): {sum(1 for r in rms if r < 0.005)} of {len(rms)}")


def loops():
    folder = os.path.join(HERE, "music")
    for name in sorted(os.listdir(folder)):
        s = read_mulaw(os.path.join(folder, name))
        inside = max(abs(s[i] - s[i - 1]) for i in range(1, len(s)))
        seam = abs(s[0] - s[-1])
        print(f"  loop {name}: {len(s) / 11025:.2f} s, seam jump {seam:.4f}, largest jump inside {inside:.4f}"
              f" -> {'seamless' if seam <= inside else 'CLICK'}")


if __name__ == "__main__":
    for arg in sys.argv[1:]:
        recording(arg)
    loops()
