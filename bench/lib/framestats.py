#!/usr/bin/env python3
"""Summarises a frame log (the game's VJ_FRAME_LOG or the floor's --frame-log).

  framestats.py LOG [--skip N] [--json] [--slow MS]

Columns are named by the log's header line: ms (main-thread time per frame), interval_ms
(present to present of frames presented in a row; -1: this frame or the one before was not presented) and, in the game's log, gc (oldest generation collected in the frame,
0 = none) and the milliseconds of each step of the frame. The first N frames (default 60, as
the game's own summary) are left out. --slow lists every frame over MS milliseconds with
its steps, so a slow frame can be told from its cause.
"""
import json, sys


def pct(v, q):
    v = sorted(v)
    return v[min(len(v) - 1, int(len(v) * q))] if v else float("nan")


def load(path):
    cols, rows = None, []
    with open(path) as f:
        for line in f:
            if line.startswith("#"):
                cols = line[1:].split()
                continue
            if line.strip():
                rows.append([float(x) for x in line.split()])
    return cols, rows


def summary(vals):
    return {"median": pct(vals, 0.5), "p95": pct(vals, 0.95), "p99": pct(vals, 0.99), "max": max(vals) if vals else float("nan"), "n": len(vals)}


def main():
    a = sys.argv[1:]
    path, skip, as_json, slow = a[0], 60, False, None
    i = 1
    while i < len(a):
        if a[i] == "--skip": skip = int(a[i + 1]); i += 2
        elif a[i] == "--json": as_json = True; i += 1
        elif a[i] == "--slow": slow = float(a[i + 1]); i += 2
        else: sys.exit(f"framestats.py: unknown option {a[i]}")
    cols, rows = load(path)
    rows = rows[skip:]
    c = {n: k for k, n in enumerate(cols)}
    # interval -1: the frame or the one before it was not presented (nothing changed on screen)
    res = {"frames": summary([r[c["ms"]] for r in rows]), "intervals": summary([r[c["interval_ms"]] for r in rows if r[c["interval_ms"]] >= 0])}
    res["unchanged_frames"] = sum(1 for r in rows if r[c["interval_ms"]] < 0)
    for extra in ("draw", "present"):
        if extra in c: res[extra] = summary([r[c[extra]] for r in rows])
    if "present" in c:
        res["presented"] = sum(1 for r in rows if r[c["present"]] > 0)
        # the main thread's own work: everything but the present (where the renderer rasterises and waits for the display)
        res["before_present"] = summary([r[c["ms"]] - r[c["present"]] for r in rows])
    if "gc" in c:
        res["gc_frames"] = {g: sum(1 for r in rows if r[c["gc"]] == k) for k, g in ((1, "gen0"), (2, "gen1"), (3, "gen2"))}
    if as_json:
        print(json.dumps(res))
    else:
        for k in ("frames", "intervals", "draw", "present", "before_present"):
            if k in res:
                s = res[k]
                print(f"{k:14s} {s['n']} : median {s['median']:.2f} ms, p95 {s['p95']:.2f} ms, p99 {s['p99']:.2f} ms, max {s['max']:.2f} ms")
        if "gc_frames" in res: print("frames with a collection:", res["gc_frames"])
        if res["unchanged_frames"]: print("frames without an interval (unchanged, or after one):", res["unchanged_frames"])
    if slow is not None:
        for k, r in enumerate(rows):
            if r[c["ms"]] > slow:
                print(f"frame {k + skip}: " + ", ".join(f"{n} {r[j]:g}" for n, j in c.items()))


main()
