#!/usr/bin/env python3
"""The frames of level loads: from each tap until 60 frames after its board's first frame.

  loadframes.py GAME_LOG FRAME_LOG [--after N]

GAME_LOG gives the loads ("level N frames: tap F1, board F2", host frame numbers; frame F is
line F of the frame log, VJ_FRAME_LOG). Prints the main-thread time of those frames (median,
p99, max, how many over 33 ms; and of it the part before the present), the board's first frame alone (median and max, with its
engine step: the video texture, the render target and the first upload) and the steps of the
slowest load frame.
"""
import re, sys


def pct(v, q):
    v = sorted(v)
    return v[min(len(v) - 1, int(len(v) * q))] if v else float("nan")


def main():
    a = sys.argv[1:]
    log, frames, after = a[0], a[1], 60
    if "--after" in a: after = int(a[a.index("--after") + 1])
    loads = [(int(m.group(1)), int(m.group(2))) for m in (re.search(r"level \d+ frames: tap (\d+), board (\d+)", l) for l in open(log)) if m]
    cols, rows = None, []
    for line in open(frames):
        if line.startswith("#"): cols = line[1:].split(); continue
        if line.strip(): rows.append([float(x) for x in line.split()])
    if not loads or not rows:
        print("load frames: none found"); return
    c = {n: k for k, n in enumerate(cols)}
    inload, own, boards, worst = [], [], [], None
    for tap, board in loads:
        for f in range(max(1, tap), min(len(rows), board + after) + 1):
            r = rows[f - 1]
            inload.append(r[c["ms"]])
            if "present" in c: own.append(r[c["ms"]] - r[c["present"]])
            if worst is None or r[c["ms"]] > worst[1][c["ms"]]: worst = (f, r)
        if board <= len(rows): boards.append(rows[board - 1])
    ms = [r[c["ms"]] for r in boards]
    eng = [r[c["engine"]] for r in boards] if "engine" in c else []
    print(f"load frames ({len(loads)} loads, tap to {after} frames after the board, {len(inload)} frames): median {pct(inload, .5):.2f} ms, "
          f"p99 {pct(inload, .99):.2f} ms, max {max(inload):.2f} ms, over 33 ms: {sum(1 for v in inload if v > 33)}")
    if own:
        print(f"  of it before the present (the main thread's own work; the renderer rasterises in the present): median {pct(own, .5):.2f} ms, "
              f"p99 {pct(own, .99):.2f} ms, max {max(own):.2f} ms, over 16.7 ms: {sum(1 for v in own if v > 16.7)}")
    if ms:
        line = f"board's first frame: median {pct(ms, .5):.2f} ms, max {max(ms):.2f} ms"
        if eng: line += f"; its engine step (video texture, render target, upload) median {pct(eng, .5):.2f} ms, max {max(eng):.2f} ms"
        print(line)
    if worst:
        f, r = worst
        print(f"slowest load frame {f}: " + ", ".join(f"{n} {r[k]:g}" for n, k in c.items()))


main()
