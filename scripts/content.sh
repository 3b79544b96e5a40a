#!/usr/bin/env bash
# Generates the game's content into ./content (art, music, sound effects, the 280 clips and
# their previews) with our own generators. Cached: a second run only checks stamps.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${VJ_CONTENT:-$PWD/content}"
mkdir -p "$out"
echo "content: art, icons, adverts, music and sound effects -> $out"
dotnet run -c Release --project tools/ArtGen -- --out "$out"
echo "content: clip pack (280 clips and previews) -> $out"
dotnet run -c Release --project tools/ClipGen -- --out "$out"
echo "content: ready"
