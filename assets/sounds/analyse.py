#!/usr/bin/env python3
"""Measures a recording of the game's sound output (the host's --record-audio) and the music loops.

    python3 assets/sounds/analyse.py RECORDING.wav [--seams LOOP]

For the recording: its length, the samples at full scale (clipped), the peak, and the RMS of every
quarter of a second (its quietest and loudest, and how many quarters are near silence). For each
loop of music/: the jump between its last and first sample against the largest jump inside it.
With --seams LOOP (a recording where LOOP plays alone, e.g. a level left untouched): where in the
recording the loop wraps, found by matching the loop against it, and the sample jump there against
the largest jump elsewhere in the recording.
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


def seams(path, loop_name):
    rate, rec = read_pcm16(path)
    loop = read_mulaw(os.path.join(HERE, "music", loop_name + ".wav"))
    # The game plays the loop at the mixer's rate, interpolating across the seam.
    up = [loop[i // 2] if i % 2 == 0 else (loop[i // 2] + loop[(i // 2 + 1) % len(loop)]) / 2 for i in range(2 * len(loop))]
    n = len(up)
    if len(rec) < 2 * n:
        raise SystemExit(f"{path}: too short to find the seams of {loop_name} (two loops at least)")
    # The last loop's length of the recording (past any crossfade): found first by the loudness of
    # blocks of 441 samples against the loop's, then to the sample by the least difference.
    block = 441
    start = len(rec) - n - 1
    count = n // block

    def envelope(xs, at):
        return [math.sqrt(sum(xs[(at + k * block + j) % len(xs)] ** 2 for j in range(block)) / block) for k in range(count)]

    rec_env, loop_env = envelope(rec, start), envelope(up, 0)
    rec_mean, loop_mean = sum(rec_env) / count, sum(loop_env) / count

    def likeness(shift):
        return sum((rec_env[k] - rec_mean) * (loop_env[(k + shift) % count] - loop_mean) for k in range(count))

    # A loop's bars look alike by loudness: the few likeliest places are each tried to the sample.
    candidates = sorted(range(count), key=likeness, reverse=True)[:8]

    def fit(k, taps):
        window = rec[start:start + taps]
        seg = [up[(k + j) % n] for j in range(taps)]
        gain = sum(x * y for x, y in zip(window, seg)) / max(1e-12, sum(y * y for y in seg))
        return gain, math.sqrt(sum((x - gain * y) ** 2 for x, y in zip(window, seg)) / taps)

    best = min((k % n for c in candidates for k in range(c * block - block, c * block + block)), key=lambda k: fit(k, 600)[1])
    gain, rest = fit(best, 4000)
    # Recording sample r plays loop sample (r - start + best) mod n: the loop wraps where that is 0.
    first = (start - best) % n
    wraps = list(range(first, len(rec) - 1, n))
    jumps = [abs(rec[i] - rec[i - 1]) for i in range(1, len(rec))]
    at_seams = [abs(rec[w] - rec[w - 1]) for w in wraps if w > 0]
    seam_set = set(wraps)
    elsewhere = max(j for i, j in enumerate(jumps, start=1) if i not in seam_set)
    print(f"  {loop_name} plays in the recording at gain {gain:.3f} (what is left over: RMS {rest:.5f});"
          f" it wraps at {', '.join(f'{w / rate:.2f} s' for w in wraps)}")
    print(f"  sample jumps at those seams {', '.join(f'{j:.4f}' for j in at_seams)}; largest jump elsewhere {elsewhere:.4f}"
          f" -> {'seamless' if all(j <= elsewhere for j in at_seams) else 'CLICK'}")


if __name__ == "__main__":
    args = sys.argv[1:]
    seam_loop = None
    if "--seams" in args:
        k = args.index("--seams")
        seam_loop = args[k + 1]
        del args[k:k + 2]
    for arg in args:
        recording(arg)
        if seam_loop:
            seams(arg, seam_loop)
    loops()
