#!/usr/bin/env bash
# Tap → board for a level with a saved board (it is read, checked and restored) against a
# level without one (a fresh scatter), in the real game (SDL offscreen, the embedded clip host,
# real decoding). Each launch opens level 1, goes back to the menu, opens level 2 and quits;
# one of the two has a saved board on the disk (level 1 in odd launches, level 2 in even ones,
# so neither case always pays for the launch's first load). The game's own load line gives the time
# from the tap to the board on screen and its last step ("board": layout, cut, restore).
#
#   bench/board-resume.sh [LAUNCHES=6]
#
# Prints each launch's figures and the medians.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-6}
dll=src/Desktop/bin/Release/net10.0/VideoJigsaw.dll
[ -f "$dll" ] || dotnet build -c Release -v quiet -nologo src/Desktop >/dev/null
content=${VJ_CONTENT:-$PWD/content}
root=$(mktemp -d /tmp/vj-resume-XXXXXX)
trap 'rm -rf "$root"' EXIT
printf '%s\n' "200 mousedown 180 1390" "+2 mouseup 180 1390" "+300 key back" "+120 mousedown 420 1390" "+2 mouseup 420 1390" "+300 key back" "+60 quit" > "$root/script.txt"
: > "$root/figures"
for r in $(seq "$runs"); do
  dir=$root/run$r; mkdir -p "$dir"
  printf '%s\n' "# video jigsaw preferences v1" "amountCompleted=0" "curDiffId=0" "isRated=1" "musicStatus=0" "end" > "$dir/prefs.txt"
  if [ $((r % 2)) -eq 1 ]; then saved=1; other=2; else saved=2; other=1; fi
  printf '%s\n' "video jigsaw board v1" "level $saved" "grid 3x3" "order 4 0 8 2 7 1 3 5 6" "time 31.5" "moves 5" "hints 0" "end" > "$dir/board-L$((saved - 1)).txt"
  SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy timeout 120 dotnet "$dll" --data-dir "$dir" --content "$content" --no-ads --seed 5 \
    --input-script "$root/script.txt" >/dev/null 2>&1 || true
  grep -q "board resumed: level $saved, 3x3, order 4 0 8 2 7 1 3 5 6" "$dir/game.log" || { echo "run $r: level $saved did not resume its board"; exit 1; }
  res=$(grep -m1 "level $saved loaded in" "$dir/game.log" | sed -E 's/.*loaded in ([0-9]+) ms.*board ([0-9]+) ms.*/\1 \2/')
  fre=$(grep -m1 "level $other loaded in" "$dir/game.log" | sed -E 's/.*loaded in ([0-9]+) ms.*board ([0-9]+) ms.*/\1 \2/')
  echo "launch $r: resumed level: tap→board ${res% *} ms (board step ${res#* } ms); fresh level: tap→board ${fre% *} ms (board step ${fre#* } ms)"
  echo "$res $fre" >> "$root/figures"
done
python3 - "$root/figures" <<'PY'
import sys, statistics as s
rows = [list(map(int, l.split())) for l in open(sys.argv[1]) if l.strip()]
col = lambda i: s.median(r[i] for r in rows)
print(f"median over {len(rows)} launches: resumed {col(0):.0f} ms (board step {col(1):.0f} ms), fresh {col(2):.0f} ms (board step {col(3):.0f} ms)")
PY
