#!/usr/bin/env bash
# ./play.sh on a cached run: the time from starting the command to the game's window (the log's
# "window:" line) and to its first frame, over several runs, in a real X window (one Xvfb for all runs) with
# dummy audio. The first run warms the build and content checks (it may build or generate);
# the runs after it are the cached ones and are printed. Also times ./play.sh --help.
#
# usage: bench/play-startup.sh [RUNS]   (default 5)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
work=$(mktemp -d "${TMPDIR:-/tmp}/vj-play-startup.XXXXXX")
# One X server for every run, so its own start is not counted.
Xvfb -displayfd 3 -screen 0 1280x1067x24 -nolisten tcp 3> "$work/display" 2> "$work/xvfb.log" &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 1 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || { cat "$work/xvfb.log" >&2; echo "play-startup: Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$(cat "$work/display")" SDL_VIDEO_DRIVER=x11 SDL_AUDIO_DRIVER=dummy
ms_of() { date -d "$1" +%s%3N; }
echo "play-startup: warming up (build and content checks)"
./play.sh --version > "$work/warm.log" 2>&1 || { cat "$work/warm.log" >&2; exit 1; }
./play.sh --data-dir "$work/warm" --frames 5 > "$work/warm.log" 2>&1 || { cat "$work/warm.log" >&2; exit 1; }
for i in $(seq 1 "$runs"); do
  d="$work/run$i"
  t0=$(date +%s%3N)
  ./play.sh --data-dir "$d" --frames 5 > "$work/out$i" 2>&1 || { cat "$work/out$i" >&2; exit 1; }
  t1=$(date +%s%3N)
  win=$(sed -n 's/^\([0-9-]* [0-9:.]*\) INFO  window: .*/\1/p' "$d/game.log" | head -1)
  first=$(sed -n 's/^\([0-9-]* [0-9:.]*\) INFO  startup: .*/\1/p' "$d/game.log" | head -1)
  printf 'play-startup: run %d: window %5d ms, first frame %5d ms, whole run %5d ms; game: %s\n' "$i" \
    "$(( $(ms_of "$win") - t0 ))" "$(( $(ms_of "$first") - t0 ))" "$(( t1 - t0 ))" "$(grep -o 'startup: .*' "$d/game.log" | head -1)"
done
t0=$(date +%s%3N)
./play.sh --help > /dev/null
echo "play-startup: ./play.sh --help $(( $(date +%s%3N) - t0 )) ms"
