#!/usr/bin/env python3
"""Compares two `figure-paths` recordings (bench/Brevalon.Bench figure-paths) figure by figure.

For every level, run and figure it prints the largest distance between the two recordings' positions on
the frames both sampled, the frames on which the figure turned in each, and the last frame each recorded.
Exit status 1 when a sampled position differs by more than --tolerance metres or the turn frames differ
by more than --turn-frames frames (default 0.03 m, 1 frame).

    python3 tools/compare-figure-paths.py before.txt after.txt [--tolerance M] [--turn-frames N] [--before-leap] [--quiet]
"""
import argparse
import math
import sys
from collections import defaultdict


def load(path):
    runs = defaultdict(dict)
    with open(path) as f:
        for line in f:
            level, run, figure, frame, x, y, z, speed = line.split()
            runs[(level, run, figure)][int(frame)] = (float(x), float(y), float(z), float(speed))
    return runs


def turns(samples):
    frames = sorted(samples)
    return [b for a, b in zip(frames, frames[1:]) if samples[a][3] != samples[b][3]]


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("before")
    ap.add_argument("after")
    ap.add_argument("--tolerance", type=float, default=0.03)
    ap.add_argument("--turn-frames", type=int, default=1)
    ap.add_argument("--quiet", action="store_true", help="print only the figures that differ and the summary")
    ap.add_argument("--before-leap", action="store_true",
                    help="compare only the frames before the figure first leaves its walking height in either recording")
    a = ap.parse_args()
    before, after = load(a.before), load(a.after)
    bad = 0
    worst = 0.0
    worst_turn = 0
    for key in sorted(set(before) | set(after)):
        b, f = before.get(key), after.get(key)
        if b is None or f is None:
            print(" ".join(key), "only in", "before" if f is None else "after")
            bad += 1
            continue
        common = sorted(set(b) & set(f))
        if a.before_leap:
            y0 = b[common[0]][1] if common else 0.0
            leap = next((k for k in common if abs(b[k][1] - y0) > 1e-3 or abs(f[k][1] - y0) > 1e-3), None)
            if leap is not None:
                common = [k for k in common if k < leap]
                b = {k: v for k, v in b.items() if k < leap}
                f = {k: v for k, v in f.items() if k < leap}
        d = max((math.dist(b[k][:3], f[k][:3]) for k in common), default=0.0)
        tb, tf = turns(b), turns(f)
        shift = max((abs(x - y) for x, y in zip(tb, tf)), default=0)
        ok = d <= a.tolerance and len(tb) == len(tf) and shift <= a.turn_frames
        worst = max(worst, d)
        worst_turn = max(worst_turn, shift)
        if not ok:
            bad += 1
        if not ok or not a.quiet:
            print(f"{' '.join(key):32} max {d * 100:7.3f} cm  turns {len(tb)}/{len(tf)} shift {shift} frames"
                  f"  last {max(b)}/{max(f)}{'' if ok else '  DIFFERS'}")
    print(f"{len(set(before) | set(after))} figure runs, largest distance {worst * 100:.3f} cm, largest turn shift {worst_turn} frames, {bad} differ")
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main())
