#!/usr/bin/env bash
# Start-up time of the installed build: process start to the first presented frame, as the game
# logs it ("startup: N ms"), over several runs in a real X window (Xvfb), for the packaged
# program (self-contained, trimmed) unpacked with dpkg-deb -x and started from /tmp.
#
# usage: bench/startup-installed.sh [runs=5] [dist folder with the two .deb files]
#   without a dist folder, the CI-sized package is built first (scripts/package.sh --ci)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
dist="${2:-}"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ -z "$dist" ]; then
  dist="$work/dist"
  bash scripts/package.sh --ci --content "${VJ_CONTENT:-$PWD/content}" --out "$dist" >/dev/null
fi
mkdir -p "$work/root"
for deb in "$dist"/videojigsaw_*_amd64.deb "$dist"/videojigsaw-data_*_all.deb; do dpkg-deb -x "$deb" "$work/root"; done
cd /tmp
for i in $(seq 1 "$runs"); do
  d=$(mktemp -d)
  env -u VJ_CONTENT SDL_AUDIO_DRIVER=dummy xvfb-run -a "$work/root/usr/games/videojigsaw" --data-dir "$d" --frames 5 >/dev/null 2>&1 || true
  grep -o 'startup: [0-9]* ms' "$d/game.log" | head -1
  rm -rf "$d"
done
