#!/usr/bin/env python3
"""Resident memory over a run, from the game's "memory:" lines (every 1,200 frames).

  memtrend.py GAME_LOG [--warmup FRAMES]

For each figure the line holds — resident, the runtime's committed heap, resident minus that heap (native memory and
mapped files), the live managed heap after the line's full collection, malloc's free bytes, mapped files — prints the first sample after the warm-up
(default: after 6,000 frames, about the 20th level load of bench/levels.sh), the last, the
range after the warm-up and the least-squares slope in MiB per 1,000 frames and over the
whole run after the warm-up. Frames rather than loads: bench/levels.sh loads a level every
302 frames.
"""
import re, sys


def slope(xs, ys):
    n = len(xs)
    if n < 2: return float("nan")
    mx, my = sum(xs) / n, sum(ys) / n
    d = sum((x - mx) ** 2 for x in xs)
    return sum((x - mx) * (y - my) for x, y in zip(xs, ys)) / d if d else float("nan")


def main():
    a = sys.argv[1:]
    warm = int(a[a.index("--warmup") + 1]) if "--warmup" in a else 6000
    samples = []
    for line in open(a[0]):
        if "memory:" not in line: continue
        f = {}
        m = re.search(r"memory: (\d+) MiB resident", line); f["resident"] = int(m.group(1)) if m else None
        m = re.search(r"committed (\d+)\)", line); f["managed committed"] = int(m.group(1)) if m else None
        m = re.search(r"managed heap (\d+) MiB", line); f["managed live"] = int(m.group(1)) if m else None
        m = re.search(r"free (\d+) MiB", line); f["malloc free"] = int(m.group(1)) if m else None
        m = re.search(r"files (\d+) MiB", line); f["mapped files"] = int(m.group(1)) if m else None
        if f["resident"] is not None and f["managed committed"] is not None: f["resident - managed"] = f["resident"] - f["managed committed"]
        m = re.search(r"after (\d+) frames", line)
        if m and f["resident"] is not None: samples.append((int(m.group(1)), f))
    after = [(fr, f) for fr, f in samples if fr >= warm]
    if len(after) < 2:
        print("memory trend: too few samples"); return
    span = after[-1][0] - after[0][0]
    print(f"memory after the warm-up ({len(after)} samples, frames {after[0][0]}–{after[-1][0]}), MiB:")
    for k in ("resident", "resident - managed", "managed committed", "managed live", "malloc free", "mapped files"):
        pts = [(fr, f[k]) for fr, f in after if f.get(k) is not None]
        if len(pts) < 2: continue
        xs, ys = [p[0] for p in pts], [p[1] for p in pts]
        s = slope(xs, ys)
        print(f"  {k:19s} first {ys[0]}, last {ys[-1]}, range {min(ys)}–{max(ys)}, median {sorted(ys)[len(ys) // 2]}; "
              f"slope {s * 1000:+.2f} per 1,000 frames ({s * span:+.1f} over the {span} frames)")


main()
