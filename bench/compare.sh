#!/usr/bin/env bash
# The game against the floor, back to back in the same window: the game's 5 × 5 board on the
# 1080 × 1920 clip of level 280 (a minute of scripted drags after the menu and the level's load,
# as bench/play-5x5.sh) and the floor program (bench/Floor) drawing the same board from the
# same clip through the same ffmpeg pipe, in the same Xvfb server (and on the real display too
# when DISPLAY names one that answers), REPS times each (default 2).
#
# For each run it prints main-thread time per frame and present-to-present intervals (median,
# p95, p99, max; the game's whole run after its first 60 frames, level load included, and its
# playing part alone), the CPU of the process and of its children (the ffmpeg decoder) and of
# the X server while playing, and the game/floor ratios.
#   BENCH_VSYNC="1 0"   vsync settings to run (default "1", as the game ships; 0 = VJ_VSYNC=0)
#   BENCH_GRID=5        board size (3, 4 or 5; the floor draws the same)
#   BENCH_WINDOW=WxH    window size for both (e.g. 1920x1080: a landscape window, where the game
#                       draws its background beside the canvas and its side panels with the live
#                       picture, and the floor draws the same); default: the game's own window
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/lib/bench.sh
reps="${1:-2}"
grid="${BENCH_GRID:-5}"
case "$grid" in 3) tab=0; id=055 ;; 4) tab=2; id=167 ;; 5) tab=4; id=279 ;; *) echo "BENCH_GRID must be 3, 4 or 5" >&2; exit 2 ;; esac
window="${BENCH_WINDOW:-}"
case "$window" in ""|[0-9]*x[0-9]*) ;; *) echo "BENCH_WINDOW must be WxH, e.g. 1920x1080" >&2; exit 2 ;; esac
bench_build
out=$(mktemp -d)
clip="${BENCH_CLIP:-$CONTENT/clips/279.mp4}"
content="$CONTENT"
if [ "$id" != 279 ] || [ -n "${BENCH_CLIP:-}" ]; then content="$out/content"; bench_content_overlay "$content" "$clip" "$id"; fi

displays=()
if [ -n "${DISPLAY:-}" ] && xdpyinfo >/dev/null 2>&1; then displays+=("$DISPLAY"); fi
real_display="${DISPLAY:-}"
# The X screen must hold the window.
if [ -n "$window" ]; then
  ww=${window%x*}; wh=${window#*x}
  export BENCH_XVFB_SCREEN="$(( ww > 1280 ? ww : 1280 ))x$(( wh > 1024 ? wh : 1024 ))"
fi
bench_xvfb_start
displays=("$DISPLAY" "${displays[@]}")

run_pair() { # display vsync rep
  local disp=$1 vs=$2 rep=$3 tag="$out/$1-v$2-$3" watch=()
  [ "$disp" = "$DISPLAY" ] && watch=(--watch "$XVFB_PID")
  local d="$tag.data"; mkdir -p "$d"
  bench_prefs "$d" "$tab"
  # In a window of its own size the pointer must be over the level list for the script's wheel.
  { [ -n "$window" ] && printf '1 resize %s %s\n190 mousemove 540 900\n' "${window%x*}" "${window#*x}"; bench_play_script "$grid" "$grid" 4200 "$tag.png"; } > "$d/script.txt"
  DISPLAY=$disp VJ_VSYNC=$vs VJ_FRAME_LOG="$tag.game.frames" SDL_AUDIO_DRIVER=dummy \
    python3 bench/lib/measure.py --skip 14 "${watch[@]}" --json "$tag.game.cpu" -- \
    dotnet "$GAME_DLL" --data-dir "$d" --content "$content" --seed 4 --no-ads --input-script "$d/script.txt" >/dev/null 2>&1 || true
  DISPLAY=$disp VJ_VSYNC=$vs SDL_AUDIO_DRIVER=dummy \
    python3 bench/lib/measure.py --skip 2 "${watch[@]}" --json "$tag.floor.cpu" -- \
    dotnet "$FLOOR_DLL" "$clip" --grid "$grid" --frames 3600 --frame-log "$tag.floor.frames" ${window:+--window "$window"} >/dev/null 2>&1 || true
  grep -E 'window:' "$d/game.log" | head -1 | sed 's/^[0-9-]* [0-9:.]* /  game /'
}

for disp in "${displays[@]}"; do
  for vs in ${BENCH_VSYNC:-1}; do
    for rep in $(seq 1 "$reps"); do
      name=Xvfb; [ "$disp" = "$real_display" ] && name="display $disp"
      echo "== $name, vsync $([ "$vs" = 0 ] && echo off || echo on), run $rep (${grid}x${grid}, $(basename "$clip")${window:+, window $window})"
      run_pair "$disp" "$vs" "$rep"
      python3 bench/lib/report.py "$out/$disp-v$vs-$rep"
    done
  done
done
if [ -n "${BENCH_KEEP:-}" ]; then mkdir -p "$BENCH_KEEP"; cp -r "$out"/. "$BENCH_KEEP"/; fi
rm -rf "$out"
