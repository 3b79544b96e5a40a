#!/usr/bin/env python3
"""Prints one compare.sh run: the game and the floor side by side, with their ratios.

  report.py TAG    (reads TAG.game.frames, TAG.floor.frames, TAG.game.cpu, TAG.floor.cpu)
"""
import json, os, subprocess, sys

tag = sys.argv[1]
here = os.path.dirname(__file__)


def stats(path, skip):
    if not os.path.exists(path): return None
    r = subprocess.run([sys.executable, os.path.join(here, "framestats.py"), path, "--skip", str(skip), "--json"], capture_output=True, text=True)
    return json.loads(r.stdout) if r.returncode == 0 else None


def cpu(path):
    try:
        with open(path) as f: return json.load(f)
    except (OSError, ValueError):
        return None


rows = [("game, whole run", stats(tag + ".game.frames", 60)),
        ("game, playing", stats(tag + ".game.frames", 700)),
        ("floor", stats(tag + ".floor.frames", 60))]
print(f"  {'':18s} {'main thread ms: median':>22s} {'p95':>7s} {'p99':>7s} {'max':>8s} | {'present-to-present: median':>26s} {'p95':>7s} {'p99':>7s} {'max':>8s}")
for name, s in rows:
    if not s: print(f"  {name:18s} (no figures)"); continue
    f, i = s["frames"], s["intervals"]
    print(f"  {name:18s} {f['median']:22.2f} {f['p95']:7.2f} {f['p99']:7.2f} {f['max']:8.2f} | {i['median']:26.2f} {i['p95']:7.2f} {i['p99']:7.2f} {i['max']:8.2f}   ({f['n']} frames, {f['n'] - s.get('unchanged_frames', 0)} presented in a row)")
for name, s in rows:
    if s and "before_present" in s:
        w = s["before_present"]
        print(f"  {name:18s} main thread before the present (its own work; the renderer rasterises in the present): median {w['median']:.2f} ms, p99 {w['p99']:.2f} ms, max {w['max']:.2f} ms")
g, gp, fl = rows[0][1], rows[1][1], rows[2][1]
if g and fl:
    def ratio(a, b, k, q): return a[k][q] / b[k][q] if b[k][q] > 0 else float("nan")
    print(f"  ratio game/floor   main thread: median {ratio(g, fl, 'frames', 'median'):.2f}, p99 {ratio(g, fl, 'frames', 'p99'):.2f} (playing only: median {ratio(gp, fl, 'frames', 'median'):.2f}, p99 {ratio(gp, fl, 'frames', 'p99'):.2f});"
          f" intervals p99 {ratio(g, fl, 'intervals', 'p99'):.2f}")
    if "gc_frames" in g: print(f"  game frames with a collection: {g['gc_frames']}")
gc, fc = cpu(tag + ".game.cpu"), cpu(tag + ".floor.cpu")
for name, c in (("game (playing)", gc), ("floor", fc)):
    if c:
        print(f"  CPU {name:15s} process {c['process_pct']:6.1f} %, children {c['children_pct']:5.1f} % {c['by_name']}, X server {c['watched_pct']:5.1f} %  (over {c['wall_s']} s)")
        if c.get("threads"): print(f"      threads: " + ", ".join(f"{k} {v}" for k, v in c["threads"].items()))
if gc and fc and "rss_max_mib" in gc and "rss_max_mib" in fc:
    print(f"  resident memory     game {gc['rss_last_mib']:.0f} MiB at the end (largest {gc['rss_max_mib']:.0f}), floor {fc['rss_last_mib']:.0f} MiB (largest {fc['rss_max_mib']:.0f})")
# The first frame that shows the clip: the game's board frame ("level N frames: ..., board F" in
# its log, frame F of the frame log) and the two before it, the floor's first frame (its video texture, target and
# first upload are made before it, so the frames around it are shown as well).
def first_frames():
    import glob, re
    out = []
    logs = glob.glob(tag + ".data/game.log")
    if logs:
        boards = [int(m.group(1)) for m in (re.search(r"level \d+ frames: tap \d+, board (\d+)", l) for l in open(logs[0])) if m]
        rows = [l.split() for l in open(tag + ".game.frames") if l.strip() and not l.startswith("#")] if os.path.exists(tag + ".game.frames") else []
        if boards and boards[0] <= len(rows):
            b = boards[0]
            # the two frames before it: the render target made, then the video texture and the first upload
            out.append(f"game board frame {float(rows[b - 1][0]):.2f} ms (the frame before it, the first upload: {float(rows[b - 2][0]):.2f} ms; "
                       f"two before, the target: {float(rows[b - 3][0]):.2f} ms)")
    if os.path.exists(tag + ".floor.frames"):
        rows = [l.split() for l in open(tag + ".floor.frames") if l.strip() and not l.startswith("#")]
        if rows: out.append("floor first frames " + ", ".join(f"{float(r[0]):.2f}" for r in rows[:3]) + " ms")
    if out: print("  first frame of the clip: " + "; ".join(out))
first_frames()
# CPU per presented frame: the CPU window starts 14 s (game) / 2 s (floor) in, about where the
# playing frames (from 700) and the floor's frames after its first 120 begin; per frame it does
# not depend on how fast a loaded machine let each program run.
gw, fw = stats(tag + ".game.frames", 700), stats(tag + ".floor.frames", 120)
per = {}
for name, c, w in (("game", gc, gw), ("floor", fc, fw)):
    if c and w and w.get("presented"):
        frames_per_s = w["presented"] / max(1e-9, c["wall_s"])
        per[name] = (c["process_pct"] + c["children_pct"]) * 10.0 / max(1e-9, frames_per_s)
if len(per) == 2:
    print(f"  CPU per presented frame (process + children): game {per['game']:.1f} ms, floor {per['floor']:.1f} ms, ratio {per['game'] / per['floor']:.2f}")
if gc and fc and fc["process_pct"] + fc["children_pct"] > 0:
    print(f"  CPU ratio game/floor: process {gc['process_pct'] / max(1e-9, fc['process_pct']):.2f}, process + children {(gc['process_pct'] + gc['children_pct']) / (fc['process_pct'] + fc['children_pct']):.2f}")
