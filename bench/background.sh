#!/usr/bin/env bash
# CPU time of the game while the window is in front and while it is minimised: three runs of
# ten seconds of menu each way (offscreen driver), minus a run that only starts and shows one
# second of menu. Prints CPU seconds (user + system) per ten seconds.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
dotnet build -c Release -v quiet -nologo src/Desktop/Desktop.csproj >/dev/null
dll=src/Desktop/bin/Release/net10.0/VideoJigsaw.dll
content="${VJ_CONTENT:-$PWD/content}"
tmp=$(mktemp -d)
printf '60 minimise\n' > "$tmp/min.txt"
printf '60 key down\n' > "$tmp/front.txt"
cpu() { # frames script -> CPU seconds of one run
  local d; d=$(mktemp -d -p "$tmp")
  /usr/bin/time -f '%U %S' -o "$d/t" env SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
    dotnet "$dll" --data-dir "$d" --content "$content" --no-ads --frames "$1" ${2:+--input-script "$2"} >/dev/null 2>&1 || true
  awk '{ printf "%.2f", $1 + $2 }' "$d/t"
}
for i in $(seq 1 "$runs"); do
  base=$(cpu 60)
  front=$(cpu 660 "$tmp/front.txt")            # 1 s + 600 frames at 60 fps
  minimised=$(cpu 210 "$tmp/min.txt")          # 1 s + 150 frames at the paused 15 fps
  awk -v b="$base" -v f="$front" -v m="$minimised" \
    'BEGIN { printf "run: start+1 s %.2f s CPU; 10 s in front %.2f s CPU; 10 s minimised %.2f s CPU\n", b, f - b, m - b }'
done
rm -rf "$tmp"
