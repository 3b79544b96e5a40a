#!/usr/bin/env bash
# Start-up time: process start to the first presented frame, as the game logs it
# ("startup: N ms"), over several runs in a real X window (Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
. bench/lib/bench.sh
[ -n "${BENCH_GAME_DLL:-}" ] || dotnet build -c Release -v quiet -nologo src/Desktop/Desktop.csproj >/dev/null
dll="$GAME_DLL"
for i in $(seq 1 "$runs"); do
  d=$(mktemp -d)
  SDL_AUDIO_DRIVER=dummy xvfb-run -a dotnet "$dll" --data-dir "$d" --content "${VJ_CONTENT:-$PWD/content}" --frames 5 >/dev/null 2>&1 || true
  grep -o 'startup: .*' "$d/game.log" | head -1
  rm -rf "$d"
done
