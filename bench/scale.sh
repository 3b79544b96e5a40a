#!/usr/bin/env bash
# How the board's cost grows with pieces and with the clip's size, in the real window (Xvfb),
# vsync off (VJ_VSYNC=0, so main-thread time is work, not waiting for the display): the same
# scripted minute of drags as bench/play-5x5.sh on
#   3 × 3, 4 × 4 and 5 × 5 boards on the 1080 × 1920 clip of level 280, and
#   5 × 5 boards on that clip scaled to 540 × 960 and 720 × 1280 (made with ffmpeg, served in
#   place of the level's clip from a copy of the content folder).
# Prints per run the main thread's time per frame (median, p95, p99, max), its time before the
# present (the game's own work: the renderer rasterises inside the present), and CPU of the
# game and its decoder while playing; then 5×5 minus 3×3.
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/lib/bench.sh
bench_build
bench_xvfb_start
out=$(mktemp -d)
src="$CONTENT/clips/279.mp4"
for size in 540x960 720x1280; do
  ffmpeg -v error -y -i "$src" -vf "scale=${size/x/:}" -c:v libx264 -preset veryfast -pix_fmt yuv420p -an "$out/$size.mp4"
done
content="$out/content"
# level 56·tab + 56 of each tab shows the clip under test
bench_content_overlay "$content" "$src" 055 167
run() { # name grid clip
  local name=$1 grid=$2 clip=$3 tab id d
  case "$grid" in 3) tab=0; id=055 ;; 4) tab=2; id=167 ;; 5) tab=4; id=279 ;; esac
  rm -f "$content/clips/$id.mp4"; cp "$clip" "$content/clips/$id.mp4"
  d="$out/$name"; mkdir -p "$d"
  bench_prefs "$d" "$tab"
  bench_play_script "$grid" "$grid" 4200 "$d/shot.png" > "$d/script.txt"
  VJ_VSYNC=0 VJ_FRAME_LOG="$d/frames" SDL_AUDIO_DRIVER=dummy \
    python3 bench/lib/measure.py --skip 14 --watch "$XVFB_PID" --json "$d/cpu" -- \
    dotnet "$GAME_DLL" --data-dir "$d" --content "$content" --seed 4 --no-ads --input-script "$d/script.txt" >/dev/null 2>&1 || true
  python3 - "$d" "$name" <<'PY'
import json, subprocess, sys, os
d, name = sys.argv[1], sys.argv[2]
s = json.loads(subprocess.run([sys.executable, "bench/lib/framestats.py", d + "/frames", "--skip", "700", "--json"], capture_output=True, text=True).stdout)
c = json.load(open(d + "/cpu"))
f, w = s["frames"], s["before_present"]
print(f"{name:18s} main thread median {f['median']:6.2f} ms, p95 {f['p95']:6.2f}, p99 {f['p99']:6.2f}, max {f['max']:7.2f}; before the present median {w['median']:5.2f}, p99 {w['p99']:5.2f}  |  CPU game {c['process_pct']:5.1f} %, decoder {c['children_pct']:5.1f} %")
json.dump(s, open(d + "/summary", "w"))
PY
}
run "3x3 on 1080x1920" 3 "$src"
run "4x4 on 1080x1920" 4 "$src"
run "5x5 on 1080x1920" 5 "$src"
run "5x5 on 720x1280" 5 "$out/720x1280.mp4"
run "5x5 on 540x960" 5 "$out/540x960.mp4"
python3 - "$out" <<'PY'
import json, sys
a = json.load(open(sys.argv[1] + "/5x5 on 1080x1920/summary")); b = json.load(open(sys.argv[1] + "/3x3 on 1080x1920/summary"))
for k, what in (("frames", "main thread"), ("before_present", "main thread before the present")):
    print(f"5x5 minus 3x3, {what}: median {a[k]['median'] - b[k]['median']:+.2f} ms, p99 {a[k]['p99'] - b[k]['p99']:+.2f} ms")
PY
rm -rf "$out"
