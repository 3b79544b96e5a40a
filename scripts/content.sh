#!/usr/bin/env bash
# Generates the game's content into ./content (art, music, sound effects, the 280 clips and
# their previews) with our own generators. Cached: each generator skips what it made before,
# and when a run finished with the generators as they are now, the stamp .content-stamp (a
# hash of the generators' sources) lets the next run skip both at once.

set -euo pipefail
cd "$(dirname "$0")/.."
out="${VJ_CONTENT:-$PWD/content}"
stamp="$out/.content-stamp"
# What the content depends on: the generators' sources and project files, and the package versions.
fingerprint() {
  find tools src/Cli \( -name bin -o -name obj \) -prune -o -type f \( -name '*.cs' -o -name '*.csproj' -o -name '*.json' -o -name '*.txt' \) -print \
    | LC_ALL=C sort | xargs sha256sum | cat - Directory.Packages.props Directory.Build.props | sha256sum | cut -d' ' -f1
}
complete() { [ -f "$out/art-manifest.txt" ] && [ -f "$out/clips/manifest.tsv" ] && [ -f "$out/clips/279.mp4" ] && [ -d "$out/ui" ]; }
now=$(fingerprint)
if [ -f "$stamp" ] && [ "$(cat "$stamp")" = "$now" ] && complete; then
  echo "content: up to date ($out)"
  exit 0
fi
mkdir -p "$out"
echo "content: art, icons, adverts, music and sound effects -> $out"
dotnet run -c Release --project tools/ArtGen -- --out "$out"
echo "content: clip pack (280 clips and previews) -> $out"
dotnet run -c Release --project tools/ClipGen -- --out "$out"
complete && echo "$now" > "$stamp"
echo "content: ready"
