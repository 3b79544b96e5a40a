#!/usr/bin/env bash
# The floor program (bench/Floor) on the clip and window of bench/play-5x5.sh: the 1080 × 1920
# clip of level 280, a 5 × 5 board, the game's default window in Xvfb (1280 × 1024 screen),
# the game's vsync setting (VJ_VSYNC=0 turns it off). Prints the floor's main-thread time per
# frame in the game's log format, and its present-to-present intervals.
#   bash bench/floor.sh [frames] [grid]
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/lib/bench.sh
frames="${1:-3600}"; grid="${2:-5}"
dotnet build -c Release -v quiet -nologo bench/Floor/Floor.csproj >/dev/null
log=$(mktemp)
SDL_AUDIO_DRIVER=dummy xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$FLOOR_DLL" "${BENCH_CLIP:-$CONTENT/clips/279.mp4}" \
  --frames "$frames" --grid "$grid" --frame-log "$log" 2>/dev/null | grep -E 'window:|frame time'
python3 bench/lib/framestats.py "$log" | grep intervals | sed -E 's/^intervals +([0-9]+) :/present to present: \1 intervals:/'
rm -f "$log"
