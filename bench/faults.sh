#!/usr/bin/env bash
# The real game against a misbehaving clip server, one game per fault, all at once, with the
# game's real pauses and time-outs. Each game taps level 1 after the logo, is left alone for
# two minutes, then the player presses the home button (by mouse) and waits 5 s.
#
#   bench/faults.sh [SECONDS=120]
#
# Per fault: requests in the first and the second minute after the first request, seconds
# from the first request to the loading screen's notice, the most clip files seen in the data
# folder at once while loading, files left after the home button, and whether the home button
# ended the requests (none in the last 4 s). The machine is shared: times are indicative.
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-120}
dll=src/Desktop/bin/Release/net10.0/VideoJigsaw.dll
[ -f "$dll" ] || dotnet build -c Release -v quiet -nologo src/Desktop >/dev/null
content=${VJ_CONTENT:-$PWD/content}
root=$(mktemp -d /tmp/vj-faults-XXXXXX)
modes=(503 404 reset stall stallmid html random truncated empty)
frames=$((170 + secs * 60))
printf '170 mousedown 180 1390\n+2 mouseup 180 1390\n%d mousedown 110 100\n+2 mouseup 110 100\n+300 quit\n' "$frames" > "$root/script.txt"
pids=()
for i in "${!modes[@]}"; do
  m=${modes[$i]}; port=$((18700 + i)); d=$root/$m
  mkdir -p "$d/data"; : > "$d/requests"
  python3 bench/faultserver.py "$m" "$port" "$content" "$d/requests" & echo $! > "$d/server.pid"
  sleep 0.2
  ( SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy dotnet "$dll" --data-dir "$d/data" --content "$content" --no-ads \
      --clip-base "http://127.0.0.1:$port/" --input-script "$root/script.txt" > "$d/stdout" 2> "$d/stderr"; echo $? > "$d/status" ) &
  pids+=($!)
  # Sample the data folder every second: the most clip files present at once.
  ( max=0; while [ ! -f "$d/status" ]; do n=$(ls "$d/data" | grep -cE '^v[0-9]+\.mp4' || true); [ "$n" -gt "$max" ] && max=$n; echo "$max" > "$d/maxfiles"; sleep 1; done ) &
done
wait "${pids[@]}"
sleep 1
printf '%-10s %8s %8s %10s %9s %10s %8s %6s\n' fault "req/min1" "req/min2" "notice_s" "max_files" "files_left" "home_ok" status
for m in "${modes[@]}"; do
  d=$root/$m
  kill "$(cat "$d/server.pid")" 2>/dev/null || true
  first=$(head -1 "$d/requests"); last_exit=$(stat -c %Y "$d/status")
  r1=$(awk -v f="$first" '$1 < f + 60' "$d/requests" | wc -l)
  r2=$(awk -v f="$first" '$1 >= f + 60 && $1 < f + 120' "$d/requests" | wc -l)
  late=$(awk -v e="$last_exit" '$1 > e - 4' "$d/requests" | wc -l)
  nl=$(grep -m1 "loading notice" "$d/data/game.log" | cut -c1-23 || true)
  if [ -n "$nl" ]; then notice=$(awk -v a="$(date -d "$nl" +%s.%N)" -v f="$first" 'BEGIN{printf "%.1f", a - f}'); else notice="none"; fi
  left=$(ls "$d/data" | grep -cE '^v[0-9]+\.mp4' || true)
  home=$([ "$late" -eq 0 ] && echo yes || echo no)
  printf '%-10s %8s %8s %10s %9s %10s %8s %6s\n' "$m" "$r1" "$r2" "$notice" "$(cat "$d/maxfiles")" "$left" "$home" "$(cat "$d/status")"
done
rm -rf "$root"
