#!/usr/bin/env python3
"""Checks a recording of the game (16-bit WAV): sound is there, nothing clips, and nothing clicks where sound
stops or starts.

A click is a jump between two samples. Music and effects have steep slopes of their own, so the jump is
measured where it gives itself away: on the edges of every silence (3 ms or more below -74 dBFS), where a
stop without a ramp drops from its level to zero, and a start without one leaps from zero. The largest
step within a millisecond of each edge must stay under --edge-step; anywhere else under --any-step.
"""
import argparse
import array
import math
import sys
import wave


def load(path):
    with wave.open(path) as w:
        if w.getsampwidth() != 2:
            sys.exit(f"{path}: expected 16-bit samples")
        ch, rate = w.getnchannels(), w.getframerate()
        data = array.array("h", w.readframes(w.getnframes()))
    if sys.byteorder == "big":
        data.byteswap()
    mono = [data[i] / 32768.0 for i in range(0, len(data), ch)]
    return mono, rate


def db(x):
    return 20 * math.log10(max(x, 1e-9))


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("wav")
    ap.add_argument("--min-rms-db", type=float, default=-45.0)
    ap.add_argument("--max-peak-db", type=float, default=-1.0)
    ap.add_argument("--edge-step", type=float, default=0.02)
    ap.add_argument("--any-step", type=float, default=0.3)
    a = ap.parse_args()

    x, rate = load(a.wav)
    quiet = 10 ** (-74 / 20)
    loud = [i for i, s in enumerate(x) if abs(s) > quiet]
    if not loud:
        sys.exit(f"{a.wav}: silent: no sound reached the device")
    first, last = loud[0], loud[-1]
    body = x[first:last + 1]
    rms = math.sqrt(sum(s * s for s in body) / len(body))
    peak = max(abs(s) for s in body)
    steps = [abs(body[i + 1] - body[i]) for i in range(len(body) - 1)]
    biggest = max(steps) if steps else 0.0

    # Silences of 3 ms or more, and the start and end of the whole recording's sound.
    edges = []
    run = None
    min_run = int(0.003 * rate)
    for i, s in enumerate(x):
        if abs(s) <= quiet:
            if run is None:
                run = i
        elif run is not None:
            if i - run >= min_run:
                edges.append(("stop", run))
                edges.append(("start", i))
            run = None
    if run is not None and len(x) - run >= min_run:
        edges.append(("stop", run))
    ms = max(1, rate // 1000)
    worst = (0.0, "", 0)
    for kind, i in edges:
        lo, hi = (max(1, i - ms), i + 1) if kind == "stop" else (max(1, i), min(len(x), i + ms + 1))
        step = max((abs(x[k] - x[k - 1]) for k in range(lo, hi)), default=0.0)
        if step > worst[0]:
            worst = (step, kind, i)

    print(f"{a.wav}: {len(body) / rate:.1f} s of sound, RMS {db(rms):.1f} dBFS, peak {db(peak):.1f} dBFS, "
          f"{len(edges)} stop/start edges, largest edge step {worst[0]:.4f} ({db(worst[0]):.0f} dBFS)"
          + (f" at a {worst[1]} {worst[2] / rate:.3f} s" if worst[1] else "")
          + f", largest step anywhere {biggest:.4f}")
    failures = []
    if db(rms) < a.min_rms_db:
        failures.append(f"too quiet: RMS {db(rms):.1f} dBFS under {a.min_rms_db}")
    if db(peak) > a.max_peak_db:
        failures.append(f"too loud: peak {db(peak):.1f} dBFS over {a.max_peak_db}")
    if worst[0] > a.edge_step:
        failures.append(f"a click: a {worst[1]} at {worst[2] / rate:.3f} s steps {worst[0]:.4f} (limit {a.edge_step})")
    if biggest > a.any_step:
        failures.append(f"a click: a step of {biggest:.4f} (limit {a.any_step})")
    if failures:
        sys.exit("\n".join(failures))


if __name__ == "__main__":
    main()
