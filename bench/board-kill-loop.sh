#!/usr/bin/env bash
# Boards in progress under kill -9: the game is killed with SIGKILL at random moments while it
# plays a 5x5 board with a hint every 30 frames (each hint changes the board and saves it);
# every other kill waits for the moment a save starts, so many land inside a write. Each run resumes the board the run before left; a solved
# board starts again fresh. After every kill:
#   - the saved board must be whole (or absent because the level was just solved),
#   - the drops lost are the changes the game had handed to its writer (VJ_BOARD_TRACE, an
#     unbuffered line per save) minus those in the file: at most the one in flight,
#   - the next start must resume exactly the board on the disk ("board resumed" = the file).
#
#   bench/board-kill-loop.sh [KILLS=120] [WORKERS=4]
#
# Prints one line per worker and a summary: kills, kills inside a write (a temporary file was
# left), unreadable boards, drops lost in all and at most in one kill, resumes that did not
# match the file, failed starts.
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-120}; workers=${2:-4}
dll=src/Desktop/bin/Release/net10.0/VideoJigsaw.dll
[ -f "$dll" ] || dotnet build -c Release -v quiet -nologo src/Desktop >/dev/null
content=${VJ_CONTENT:-$PWD/content}
root=$(mktemp -d /tmp/vj-boardkill-XXXXXX)
script=$root/hints.txt
# The first level of the 5x5 tab, then hints (the first ones may come before the board shows: they do nothing).
{ echo "200 mousedown 180 1390"; echo "+2 mouseup 180 1390"; for i in $(seq 40); do echo "+30 key hint"; done; } > "$script"

starts() { local c; c=$(grep -c 'startup:' "$1/game.log" 2>/dev/null) || true; echo "${c:-0}"; }

worker() {
  local w=$1 n=$2 dir=$root/w$1 hit=0 bad=0 lost=0 maxlost=0 mismatch=0 badstart=0 solved=0 resumed=0
  mkdir -p "$dir"
  { echo "# video jigsaw preferences v1"; echo "amountCompleted=0"; echo "curDiffId=4"; echo "isRated=1"; echo "musicStatus=0"; echo "end"; } > "$dir/prefs.txt"
  local file=$dir/board-L224.txt prev=""
  for k in $(seq "$n"); do
    : > "$dir/trace"
    local before; before=$(starts "$dir")
    SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy VJ_BOARD_TRACE="$dir/trace" dotnet "$dll" --data-dir "$dir" --content "$content" --no-ads \
      --input-script "$script" >/dev/null 2>"$dir/stderr" &
    local pid=$! t=0
    until [ "$(starts "$dir")" -gt "$before" ]; do
      sleep 0.05; t=$((t+1)); if [ $t -gt 600 ]; then badstart=$((badstart+1)); break; fi
    done
    sleep "$(awk -v s="$RANDOM$k$w" 'BEGIN{srand(s); printf "%.3f", 3.5 + rand()*11.0}')"
    if [ $((k % 2)) -eq 0 ]; then
      # Every other kill aims at a write: it comes the moment the game hands a board to its
      # writer (a new trace line), while the temporary file is being written and flushed.
      local lines; lines=$(wc -l < "$dir/trace"); t=0
      while [ "$(wc -l < "$dir/trace")" -le "$lines" ] && [ $t -lt 400 ]; do sleep 0.005; t=$((t+1)); done
    fi
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    ls "$dir"/.board-L224.txt.*.tmp >/dev/null 2>&1 && hit=$((hit+1))
    # What the game had handed to the writer last, and what is on the disk.
    local last; last=$(tail -n 1 "$dir/trace" 2>/dev/null || true)
    local on_disk=-1 order=""
    if [ -f "$file" ]; then
      if [ "$(head -1 "$file")" != "video jigsaw board v1" ] || [ "$(tail -1 "$file")" != "end" ]; then bad=$((bad+1)); else
        on_disk=$(( $(awk '/^moves /{print $2}' "$file") + $(awk '/^hints /{print $2}' "$file") ))
        order=$(awk '/^order /{sub(/^order /,""); print}' "$file")
      fi
    fi
    local l=0
    case "$last" in
      save*) local want; want=$(echo "$last" | awk '{print $2}')
             if [ "$on_disk" -lt 0 ]; then l=$want; else l=$(( want - on_disk )); [ $l -lt 0 ] && l=0; fi ;;
      solved) solved=$((solved+1)); [ -n "$order" ] || l=0 ;;
    esac
    lost=$((lost + l)); [ $l -gt $maxlost ] && maxlost=$l
    # The start of this run resumed the board the previous kill left (when its line reached the log).
    local line; line=$(grep 'board resumed: level 225' "$dir/game.log" 2>/dev/null | tail -n +$((resumed+1)) | head -1 || true)
    if [ -n "$line" ]; then
      resumed=$((resumed+1))
      [ "${line##*order }" = "$prev" ] || mismatch=$((mismatch+1))
    fi
    prev=$order
  done
  echo "worker $w: kills $n, inside-write $hit, unreadable $bad, drops-lost $lost, max-lost-per-kill $maxlost, resumes $resumed, resume-mismatch $mismatch, solved $solved, failed-starts $badstart"
}

start=$(date +%s)
per=$(( (kills + workers - 1) / workers ))
for w in $(seq "$workers"); do worker "$w" "$per" > "$root/w$w.out" & done
wait
cat "$root"/w*.out
awk '{k+=$4; h+=$6; u+=$8; l+=$10; if ($12>m) m=$12; r+=$14; x+=$16; s+=$18; f+=$20} END {printf "total: kills %d, inside a write %d, unreadable boards %d, drops lost %d (at most %d in one kill), resumes %d, resumes not matching the file %d, solves %d, failed starts %d\n", k, h, u, l, m, r, x, s, f}' "$root"/w*.out
echo "time: $(( $(date +%s) - start )) s"
[ -n "${KEEP:-}" ] || rm -rf "$root"
