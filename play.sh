#!/usr/bin/env bash
# Plays the game: installs what is missing, builds, generates the content, then starts the
# game with its own clip host on loopback (so it plays with no other network).
# Extra arguments go to the game (see ./play.sh --help).
# A second run is quick: the build is skipped when no source is newer than the program, and
# the content when its stamp (scripts/content.sh) still matches its generators.
# Each step prints one line; bench/play-startup.sh measures the time to the window.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh > /dev/null
dll=src/Desktop/bin/Release/net10.0/VideoJigsaw.dll
# The build's inputs: every file of src/ outside the build folders, and the build settings.
newer=""
if [ -f "$dll" ]; then
  newer=$(find src Directory.Build.props Directory.Packages.props global.json \( -name bin -o -name obj \) -prune -o \
    -type f -newer "$dll" -print -quit)
fi
if [ ! -f "$dll" ] || [ -n "$newer" ]; then
  echo "play: building${newer:+ ($newer changed)}"
  dotnet build -c Release -v quiet -nologo src/Desktop/Desktop.csproj > /dev/null
  touch "$dll" # the build leaves an unchanged output's time alone: this marks the inputs as seen
else
  echo "play: build up to date"
fi
# --help and --version need no content.
case " $* " in
  *" --help "*|*" -h "*|*" -? "*|*" --version "*) ;;
  *) bash scripts/content.sh ;;
esac
# Two glibc malloc arenas from the first allocation on keep the resident size ~60 MiB lower
# (the game also limits them itself, but only after the runtime has made its first threads).
export MALLOC_ARENA_MAX="${MALLOC_ARENA_MAX:-2}"
# The moment the game itself starts: its start-up log line counts from here, not from this
# script's start (exec keeps the process, and with it the build's time in its start time).
export VJ_EXEC_TIME="$(date +%s.%N)"
exec dotnet "$dll" --content "${VJ_CONTENT:-$PWD/content}" "$@"
