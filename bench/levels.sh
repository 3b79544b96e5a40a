#!/usr/bin/env bash
# Level loads in a row in the real window (Xvfb) against the embedded clip host: tap level N,
# let the board play a few seconds, back to the menu, N+1, ... Prints the resident memory the
# game logs every 1,200 frames after a full collection (it must not grow) and the frame-time
# summary.
set -euo pipefail
cd "$(dirname "$0")/.."
loads="${1:-50}"
dotnet build -c Release -v quiet -nologo src/Desktop/Desktop.csproj >/dev/null
d=$(mktemp -d)
python3 - "$loads" > "$d/script.txt" <<'PY'
import sys
loads = int(sys.argv[1])
# level buttons of the first tab: four to a row, first row 1390 units up, rows 260 apart
f = 200
for i in range(loads):
    k = i % 16
    x, y = 180 + 240 * (k % 4), 1390 - 260 * (k // 4)
    print(f"{f} mousedown {x} {y}"); print(f"{f + 2} mouseup {x} {y}")
    f += 2 + 240           # fade, download, prepare, then some seconds of play
    print(f"{f} key back")
    f += 60
print(f"{f} quit")
PY
VJ_MEMCHECK=1 SDL_AUDIO_DRIVER=dummy xvfb-run -a -s "-screen 0 1280x1024x24" dotnet src/Desktop/bin/Release/net10.0/VideoJigsaw.dll \
  --data-dir "$d" --content "${VJ_CONTENT:-$PWD/content}" --seed 2 --no-ads --input-script "$d/script.txt" >/dev/null 2>&1 || true
grep -E 'memory:|frame time|quit after' "$d/game.log" | sed 's/^[0-9-]* [0-9:.]* //'
rm -rf "$d"
