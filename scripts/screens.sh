#!/usr/bin/env bash
# Screenshots of the level menu and the loading screen, at the default window size and in a
# landscape 1920x1080 window, put together into docs/screens.png. The menu shows fourteen
# completed levels (their previews) beside fresh ones; the loading screen is held on screen by
# a clip server that never answers (bench/faultserver.py in stall mode, loopback only).
# Needs a built game (./play.sh builds it), generated content, python3 and ffmpeg.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screens.png}"
content="${VJ_CONTENT:-$PWD/content}"
work="$(mktemp -d)"
server=""
cleanup() { [ -n "$server" ] && kill "$server" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

# A free loopback port for the silent server (another program on a fixed port would answer instead).
port="$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
python3 bench/faultserver.py stall "$port" "$content" "$work/requests.log" &
server=$!
for _ in $(seq 50); do (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break; sleep 0.1; done
if ! kill -0 "$server" 2>/dev/null; then
  echo "screens: the silent clip server did not start on port $port" >&2
  exit 1
fi

mkdir -p "$work/data"
{
  echo "# video jigsaw preferences v1"
  echo "amountCompleted=14"
  echo "curDiffId=0"
  echo "isRated=0"
  echo "musicStatus=1"
  for i in $(seq 0 13); do echo "L$i=1"; done
  echo "end"
} > "$work/data/prefs.txt"

cat > "$work/script.txt" <<SCRIPT
300 screenshot $work/menu.png
+2 key down
+2 key right
+2 key enter
+150 screenshot $work/loading.png
+1 key back
+90 resize 1920 1080
+60 screenshot $work/menu-wide.png
+2 key down
+2 key right
+2 key enter
+150 screenshot $work/loading-wide.png
+1 quit
SCRIPT

SDL_VIDEO_DRIVER="${SDL_VIDEO_DRIVER:-offscreen}" SDL_AUDIO_DRIVER="${SDL_AUDIO_DRIVER:-dummy}" \
  dotnet src/Desktop/bin/Release/net10.0/VideoJigsaw.dll --data-dir "$work/data" --content "$content" \
  --clip-base "http://127.0.0.1:$port/" --no-ads --seed 1 --input-script "$work/script.txt" 2>"$work/game.err" \
  || { echo "screens: the game stopped early:" >&2; tail -n 20 "$work/game.err" >&2; exit 1; }

# Top row: the default window, menu and loading screen; bottom row: the same in 1920x1080.
ffmpeg -v error -y -i "$work/menu.png" -i "$work/loading.png" -i "$work/menu-wide.png" -i "$work/loading-wide.png" -filter_complex \
  "[0]scale=-1:960,pad=iw+24:ih:12:0:color=0x202028[a];[1]scale=-1:960,pad=iw+24:ih:12:0:color=0x202028[b];\
[a][b]hstack=2,pad=1944:ih+24:(ow-iw)/2:12:color=0x202028[top];\
[2]scale=948:-1,pad=iw+24:ih+24:12:12:color=0x202028[c];[3]scale=948:-1,pad=iw+24:ih+24:12:12:color=0x202028[d];\
[c][d]hstack=2[bot];[top][bot]vstack=2" "$out"
echo "screens: $out"
