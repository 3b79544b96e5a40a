#!/usr/bin/env bash
# The game killed with SIGKILL while it saves, again and again: every start must succeed and
# no completed level may be lost. The data folder is seeded with 100 completed levels; each run
# clicks the sound button every other frame once the menu shows (every click rewrites the
# preferences file) and is killed with SIGKILL at a random moment of that. After each kill the
# file must read back whole with all 100 levels, and the next start must reach its first frame.
#
#   bench/kill-loop.sh [KILLS=200] [WORKERS=6]
#
# Prints one line per worker and a summary: kills, kills that hit a write in progress (a
# temporary file was left), starts that failed, files unreadable, levels lost.
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-200}; workers=${2:-6}
dll=src/Desktop/bin/Release/net10.0/VideoJigsaw.dll
[ -f "$dll" ] || dotnet build -c Release -v quiet -nologo src/Desktop >/dev/null
content=${VJ_CONTENT:-$PWD/content}
root=$(mktemp -d /tmp/vj-kill-XXXXXX)
script=$root/clicks.txt
{ echo "150 mousedown 970 100"; echo "+1 mouseup 970 100"; for i in $(seq 400); do echo "+1 mousedown 970 100"; echo "+1 mouseup 970 100"; done; } > "$script"

worker() {
  local w=$1 n=$2 dir=$root/w$1 hit=0 badstart=0 unreadable=0 lost=0
  mkdir -p "$dir"
  { echo "# video jigsaw preferences v1"; echo "amountCompleted=100"; echo "curDiffId=0"; echo "isRated=1"; echo "musicStatus=1"
    for i in $(seq 0 99); do echo "L$i=1"; done; echo "end"; } > "$dir/prefs.txt"
  for k in $(seq "$n"); do
    : > "$dir/game.log.run"
    SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy dotnet "$dll" --data-dir "$dir" --content "$content" --no-ads \
      --input-script "$script" >/dev/null 2>"$dir/stderr" &
    local pid=$!
    # Wait for the first frame (the start must succeed), then kill during the clicking.
    local t=0
    until grep -q "startup:" "$dir/game.log" 2>/dev/null && [ "$(grep -c 'startup:' "$dir/game.log")" -ge "$k" ]; do
      sleep 0.05; t=$((t+1)); if [ $t -gt 400 ]; then badstart=$((badstart+1)); break; fi
    done
    sleep "$(awk -v s="$RANDOM" 'BEGIN{srand(s); printf "%.2f", 2.6 + rand()*1.4}')"
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    ls "$dir"/.prefs.txt.*.tmp >/dev/null 2>&1 && hit=$((hit+1))
    local f=$dir/prefs.txt
    if [ "$(head -1 "$f")" != "# video jigsaw preferences v1" ] || [ "$(tail -1 "$f")" != "end" ]; then unreadable=$((unreadable+1)); fi
    local have; have=$(grep -cE '^L([0-9]|[1-9][0-9])=1$' "$f" || true)
    [ "$have" -eq 100 ] || lost=$((lost + 100 - have))
  done
  echo "worker $w: kills $n, mid-write $hit, failed starts $badstart, unreadable $unreadable, levels lost $lost"
}

start=$(date +%s)
per=$(( (kills + workers - 1) / workers ))
for w in $(seq "$workers"); do worker "$w" "$per" > "$root/w$w.out" & done
wait
cat "$root"/w*.out
awk '{k+=$4; m+=$6; f+=$9; u+=$11; l+=$14} END {printf "total: kills %d, mid-write %d, failed starts %d, unreadable files %d, levels lost %d\n", k, m, f, u, l}' "$root"/w*.out
echo "time: $(( $(date +%s) - start )) s"
rm -rf "$root"
