#!/usr/bin/env bash
# Plays the game: installs what is missing, builds, generates the content, then starts the
# game with its own clip host on loopback (so it plays with no other network).
# Extra arguments go to the game (see ./play.sh --help).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
echo "play: building"
dotnet build -c Release -v quiet -nologo src/Desktop/Desktop.csproj
bash scripts/content.sh
# Two glibc malloc arenas from the first allocation on keep the resident size ~60 MiB lower
# (the game also limits them itself, but only after the runtime has made its first threads).
export MALLOC_ARENA_MAX="${MALLOC_ARENA_MAX:-2}"
exec dotnet src/Desktop/bin/Release/net10.0/VideoJigsaw.dll --content "${VJ_CONTENT:-$PWD/content}" "$@"
