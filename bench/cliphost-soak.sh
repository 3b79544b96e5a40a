#!/usr/bin/env bash
# The standalone clip host (the ClipHost program, Release, with its request log on) over a long run
# of realistic requests: whole clips, byte ranges, HEAD, conditional GETs, bad and unknown-unit
# ranges, missing files and paths outside the folders, adverts, downloads dropped half way and
# connections closed before the answer, kept-alive and new connections, 4 at once
# (bench/lib/cliphost_soak.py). After a warm-up of 2,000 requests, and every 2,000 requests after
# it, prints the host's resident memory and thread count (/proc/PID/status) and its managed heap
# (its "memory:" line on SIGUSR1), then a line with the change from the warm-up to the end.
#
# usage: bench/cliphost-soak.sh [REQUESTS=20000]
#   VJ_CLIPHOST="dotnet path/to/ClipHost.dll" to measure another build (default: this checkout's Release build)
#   VJ_SOAK_WORKERS=N requests at once (default 4); VJ_SOAK_LOG=0 leaves the request log off;
#   the host gets this environment (DOTNET_* settings pass through).
set -euo pipefail
cd "$(dirname "$0")/.."
requests="${1:-20000}"
if [ -z "${VJ_CLIPHOST:-}" ]; then
  dotnet build -c Release -v quiet -nologo src/ClipHost/ClipHost.csproj >/dev/null
  VJ_CLIPHOST="dotnet $PWD/src/ClipHost/bin/Release/net10.0/ClipHost.dll"
fi
content="${VJ_CONTENT:-$PWD/content}"
[ -d "$content/clips" ] || { echo "cliphost-soak: no clips in $content (set VJ_CONTENT)" >&2; exit 2; }
d=$(mktemp -d /tmp/vj-soak-XXXXXX)
pid=
cleanup() { [ -n "$pid" ] && kill "$pid" 2>/dev/null && wait "$pid" 2>/dev/null; rm -rf "$d"; }
trap cleanup EXIT
log=--log; [ "${VJ_SOAK_LOG:-1}" = 0 ] && log=
$VJ_CLIPHOST --content "$content" --port 0 $log > "$d/out" 2> "$d/err" &
pid=$!
base=
for _ in $(seq 1 100); do
  base=$(grep -o 'http://[0-9.]*:[0-9]*/' "$d/out" | head -1 || true)
  [ -n "$base" ] && break
  kill -0 "$pid" 2>/dev/null || { cat "$d/err" >&2; exit 1; }
  sleep 0.1
done
[ -n "$base" ] || { echo "cliphost-soak: the host did not start" >&2; exit 1; }
echo "clip host at $base (pid $pid), $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
SOAK_CLIPS="$content/clips" python3 bench/lib/cliphost_soak.py "$base" "$pid" "$d/out" "$requests" \
  --workers "${VJ_SOAK_WORKERS:-4}"
echo "request log: $(grep -c ' ms$' "$d/out") lines; load average $(cut -d' ' -f1-3 /proc/loadavg)"
