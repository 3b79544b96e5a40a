#!/usr/bin/env bash
# CPU of screens where nothing or little moves, in the real window (Xvfb): the level menu with
# nothing moving, and a 5 × 5 board at rest on the 1080 × 1920 clip of level 280 (no drags:
# what a solved board costs too, since its clip goes on playing; only the clip's 25 frames a
# second change the picture). Each with the game as it is (frames that show nothing new are not
# drawn) and with VJ_REDRAW=always (every frame drawn and presented), back to back.
# Prints % of one core for the game process and its children (the decoder) and the X server,
# measured over the steady part (after start-up and the level's load).
#   bash bench/idle.sh [seconds]   (default 20 s of each screen)
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/lib/bench.sh
secs="${1:-20}"
bench_build
bench_xvfb_start
out=$(mktemp -d)
run() { # name redraw script-kind
  local d="$out/$1-$2"; mkdir -p "$d"
  local quit_at skip
  if [ "$3" = menu ]; then
    quit_at=$(( (4 + secs) * 60 )); skip=4
    echo "$quit_at quit" > "$d/script.txt"
  else
    bench_prefs "$d" 4
    quit_at=$(( (10 + secs) * 60 )); skip=10
    printf '200 wheel -20\n220 mousedown 900 350\n222 mouseup 900 350\n%s quit\n' "$quit_at" > "$d/script.txt"
  fi
  local env=(SDL_AUDIO_DRIVER=dummy)
  [ "$2" = always ] && env+=(VJ_REDRAW=always)
  env "${env[@]}" python3 bench/lib/measure.py --skip "$skip" --watch "$XVFB_PID" --json "$d/cpu.json" -- \
    dotnet "$GAME_DLL" --data-dir "$d" --content "$CONTENT" --seed 4 --no-ads --input-script "$d/script.txt" >/dev/null 2>&1 || true
  python3 - "$d/cpu.json" "$1" "$2" <<'PY'
import json, sys
c = json.load(open(sys.argv[1]))
print(f"{sys.argv[2]:14s} redraw {sys.argv[3]:9s} process {c['process_pct']:6.1f} %, children {c['children_pct']:5.1f} %, X server {c['watched_pct']:5.1f} % of a core (over {c['wall_s']} s)")
PY
}
for kind in menu board; do
  run "$kind" changed "$kind"
  run "$kind" always "$kind"
done
rm -rf "$out"
