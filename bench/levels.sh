#!/usr/bin/env bash
# Level loads in a row in the real window (Xvfb) against the embedded clip host: tap level N,
# let the board play a few seconds, back to the menu, N+1, ... Prints the resident memory the
# game logs every 1,200 frames after a full collection (it must not grow), the frame-time
# summary, and where the load time went (median and maximum of each phase the game logs per
# load: fade, network, download, first frame, board), and the frames of the loads themselves
# (from each tap until 60 frames after its board is shown): their maximum, how many are over
# 33 ms, and the steps of the slowest (bench/lib/loadframes.py); then the trend of each memory
# figure after the first 6,000 frames (bench/lib/memtrend.py).
#   BENCH_KEEP=DIR  keeps the game's log and frame log there
set -euo pipefail
cd "$(dirname "$0")/.."
loads="${1:-50}"
. bench/lib/bench.sh
[ -n "${BENCH_GAME_DLL:-}" ] || dotnet build -c Release -v quiet -nologo src/Desktop/Desktop.csproj >/dev/null
d=$(mktemp -d)
python3 - "$loads" > "$d/script.txt" <<'PY'
import sys
loads = int(sys.argv[1])
# level buttons of the first tab: four to a row, first row 1390 units up, rows 260 apart
f = 200
for i in range(loads):
    k = i % 16
    x, y = 180 + 240 * (k % 4), 1390 - 260 * (k // 4)
    print(f"{f} mousedown {x} {y}"); print(f"{f + 2} mouseup {x} {y}")
    f += 2 + 240           # fade, download, prepare, then some seconds of play
    print(f"{f} key back")
    f += 60
print(f"{f} quit")
PY
VJ_FRAME_LOG="$d/frames.txt" VJ_MEMCHECK=1 SDL_AUDIO_DRIVER=dummy xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$GAME_DLL" \
  --data-dir "$d" --content "${VJ_CONTENT:-$PWD/content}" --seed 2 --no-ads --input-script "$d/script.txt" >/dev/null 2>&1 || true
grep -E 'memory:|frame time|present to|quit after' "$d/game.log" | sed 's/^[0-9-]* [0-9:.]* //'
python3 - "$d/game.log" <<'PY'
import re, sys
rows = [list(map(int, m.groups())) for m in (re.search(r"loaded in (\d+) ms: fade (\d+) ms, network (\d+) ms, download (\d+) ms \(\d+ bytes\), first frame (\d+) ms, board (\d+) ms", l) for l in open(sys.argv[1])) if m]
if rows:
    names = ["whole load", "fade", "network", "download", "first frame", "board"]
    cols = list(zip(*rows))
    print(f"level loads: {len(rows)}; " + ", ".join(f"{n} median {sorted(c)[len(c) // 2]} ms, max {max(c)} ms" for n, c in zip(names, cols)))
PY
python3 bench/lib/loadframes.py "$d/game.log" "$d/frames.txt" || true
python3 bench/lib/memtrend.py "$d/game.log" || true
if [ -n "${BENCH_KEEP:-}" ]; then mkdir -p "$BENCH_KEEP"; cp "$d/game.log" "$d/frames.txt" "$BENCH_KEEP"/ 2>/dev/null || true; fi
rm -rf "$d"
