#!/usr/bin/env bash
# Network traffic of the idle menu: TCP connections per minute that the game opens to its clip
# host while the player only looks at the menu. The clip host here is a counting stand-in on
# loopback (every connection counted; HTTP requests answered 404, bare connections — reachability
# tries — closed), given to the game with --clip-base.
#
# usage: bench/idle-connections.sh [seconds=60] [runs=2]
#   VJ_GAME="dotnet path/to/VideoJigsaw.dll" to measure another build (default: this checkout's Release build)
set -euo pipefail
cd "$(dirname "$0")/.."
secs="${1:-60}"
runs="${2:-2}"
if [ -z "${VJ_GAME:-}" ]; then
  dotnet build -c Release -v quiet -nologo src/Desktop/Desktop.csproj >/dev/null
  VJ_GAME="dotnet $PWD/src/Desktop/bin/Release/net10.0/VideoJigsaw.dll"
fi
content="${VJ_CONTENT:-$PWD/content}"
for run in $(seq 1 "$runs"); do
  d=$(mktemp -d)
  python3 - "$d" <<'EOF' &
import socket, sys, threading, os
d = sys.argv[1]
s = socket.socket(); s.setsockopt(socket.SOL_SOCKET, socket.SO_REUSEADDR, 1)
s.bind(("127.0.0.1", 0)); s.listen(64)
open(os.path.join(d, "port"), "w").write(str(s.getsockname()[1]))
log = open(os.path.join(d, "conns"), "a", buffering=1)
def serve(c):
    c.settimeout(3)
    try:
        data = c.recv(4096)
        if data:
            log.write("http " + data.split(b"\r\n")[0].decode(errors="replace") + "\n")
            c.sendall(b"HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")
        else:
            log.write("bare\n")
    except OSError:
        log.write("bare\n")
    finally:
        c.close()
while True:
    c, _ = s.accept()
    threading.Thread(target=serve, args=(c,), daemon=True).start()
EOF
  server=$!
  for i in $(seq 1 50); do [ -s "$d/port" ] && break; sleep 0.1; done
  port=$(cat "$d/port")
  SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy $VJ_GAME --data-dir "$d/data" --content "$content" \
    --clip-base "http://127.0.0.1:$port/" --frames $((secs * 60)) >/dev/null 2>&1 || true
  sleep 1
  kill "$server" 2>/dev/null || true
  wait "$server" 2>/dev/null || true
  total=$(wc -l < "$d/conns" 2>/dev/null || echo 0)
  bare=$(grep -c '^bare' "$d/conns" 2>/dev/null || true)
  http=$(grep -c '^http' "$d/conns" 2>/dev/null || true)
  awk -v t="$total" -v b="${bare:-0}" -v h="${http:-0}" -v s="$secs" -v r="$run" \
    'BEGIN { printf "run %d: %d connections in %d s of idle menu = %.1f per minute (%d reachability tries, %d HTTP requests)\n", r, t, s, t * 60 / s, b, h }'
  grep '^http' "$d/conns" | sort | uniq -c | sed 's/^/    /' || true
  rm -rf "$d"
done
