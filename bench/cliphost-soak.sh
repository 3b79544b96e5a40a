#!/usr/bin/env bash
# The clip host over a long run of realistic requests: whole clips, byte ranges, HEAD,
# conditional GETs, bad and unknown-unit ranges, missing files and paths outside the folders,
# adverts, downloads dropped half way and connections closed before the answer, kept-alive and
# new connections, 4 at once (bench/lib/cliphost_soak.py). After a warm-up of 2,000 requests, and
# every 2,000 requests after it, prints the host's resident memory and thread count
# (/proc/PID/status) and its managed heap, then a line with the change from the warm-up to the end.
#
# usage: bench/cliphost-soak.sh [REQUESTS=20000] [standalone|embedded]
#   standalone (the default): the ClipHost program (Release) with its request log on; its
#     managed heap from the "memory:" line it prints on SIGUSR1.
#   embedded: the game (offscreen window, no sound, sitting in the menu) with its own clip host,
#     found by its listening port; the figures are the whole game process's, the managed heap
#     from the game log's next "memory:" line (every 20 s of frames). The game runs with
#     --no-ads, so that its own advert loads (its HTTP client, loaded on the first) do not
#     count as the host's; the host then answers advert requests with "no fill".
#   VJ_CLIPHOST="dotnet path/to/ClipHost.dll" / VJ_GAME="dotnet path/to/VideoJigsaw.dll" measure
#     other builds (default: this checkout's Release build); a ClipHost build must print the
#     memory line on SIGUSR1.
#   VJ_SOAK_WORKERS=N requests at once (default 4); VJ_SOAK_LOG=0 leaves the standalone host's
#   request log off; the host gets this environment (DOTNET_* settings pass through).
set -euo pipefail
cd "$(dirname "$0")/.."
requests="${1:-20000}"
mode="${2:-standalone}"
[[ "$requests" =~ ^[0-9]+$ ]] || { echo "cliphost-soak: REQUESTS must be a whole number, not '$requests'" >&2; exit 2; }
case "$mode" in standalone|embedded) ;; *) echo "cliphost-soak: mode must be standalone or embedded, not '$mode'" >&2; exit 2 ;; esac
content="${VJ_CONTENT:-$PWD/content}"
[ -d "$content/clips" ] || { echo "cliphost-soak: no clips in $content (set VJ_CONTENT)" >&2; exit 2; }
d=$(mktemp -d /tmp/vj-soak-XXXXXX)
pid=
cleanup() { if [ -n "$pid" ]; then kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; fi; rm -rf "$d"; }
trap cleanup EXIT

# The port a process listens on, from the sockets among its open files (/proc/net/tcp).
listen_port() {
  python3 - "$1" <<'PY'
import os, sys
pid = sys.argv[1]
try:
    inodes = {os.readlink(f"/proc/{pid}/fd/{f}")[8:-1] for f in os.listdir(f"/proc/{pid}/fd")}
except OSError:
    sys.exit(0)
for table in ("/proc/net/tcp", "/proc/net/tcp6"):
    for line in list(open(table))[1:]:
        f = line.split()
        if f[3] == "0A" and f[9] in inodes:
            print(int(f[1].rsplit(":", 1)[1], 16)); sys.exit(0)
PY
}

if [ "$mode" = standalone ]; then
  if [ -z "${VJ_CLIPHOST:-}" ]; then
    dotnet build -c Release -v quiet -nologo src/ClipHost/ClipHost.csproj >/dev/null
    VJ_CLIPHOST="dotnet $PWD/src/ClipHost/bin/Release/net10.0/ClipHost.dll"
  fi
  log=--log; [ "${VJ_SOAK_LOG:-1}" = 0 ] && log=
  $VJ_CLIPHOST --content "$content" --port 0 $log > "$d/out" 2> "$d/err" &
  pid=$!
  memory="$d/out"; memflag=
else
  if [ -z "${VJ_GAME:-}" ]; then
    dotnet build -c Release -v quiet -nologo src/Desktop/Desktop.csproj >/dev/null
    VJ_GAME="dotnet $PWD/src/Desktop/bin/Release/net10.0/VideoJigsaw.dll"
  fi
    # Frames enough for any run; the game is stopped with SIGTERM at the end.
  SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy $VJ_GAME --data-dir "$d/data" --content "$content" \
    --frames 360000 --no-ads > "$d/out" 2> "$d/err" &
  pid=$!
  memory="$d/data/game.log"; memflag=--game-log
fi
base=
for _ in $(seq 1 300); do
  if [ "$mode" = standalone ]; then
    base=$(grep -o 'http://[0-9.]*:[0-9]*/' "$d/out" | head -1 || true)
  else
    port=$(listen_port "$pid"); [ -n "$port" ] && base="http://127.0.0.1:$port/"
  fi
  [ -n "$base" ] && break
  kill -0 "$pid" 2>/dev/null || { cat "$d/err" >&2; exit 1; }
  sleep 0.1
done
[ -n "$base" ] || { echo "cliphost-soak: the host did not start" >&2; exit 1; }
# The game: its first "memory:" line (after 1,200 frames), so the first sample has a heap figure too.
if [ "$mode" = embedded ]; then
  for _ in $(seq 1 600); do grep -q 'memory:' "$memory" 2>/dev/null && break; sleep 0.1; done
fi
echo "$mode clip host at $base (pid $pid), $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
SOAK_CLIPS="$content/clips" python3 bench/lib/cliphost_soak.py "$base" "$pid" "$memory" "$requests" \
  --workers "${VJ_SOAK_WORKERS:-4}" $memflag
if [ "$mode" = standalone ]; then
  echo "request log: $(grep -c ' ms$' "$d/out" || true) lines; load average $(cut -d' ' -f1-3 /proc/loadavg)"
else
  echo "game log: $(grep -c 'clip host: ' "$memory" || true) request lines; load average $(cut -d' ' -f1-3 /proc/loadavg)"
fi
