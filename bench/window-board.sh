#!/usr/bin/env bash
# Board benchmark in the real window: a 5 × 5 board on the generated test pattern, a few
# thousand frames of scripted dragging, dropping and sliding (several fingers), in Xvfb
# (or, with BENCH_VIDEO=offscreen, under SDL's offscreen driver).
# Prints the main thread's time and allocations per frame as the game measures them.
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-3600}"
dotnet build -c Release -v quiet -nologo src/Desktop/Desktop.csproj >/dev/null
d=$(mktemp -d)
printf '# video jigsaw preferences v1\ncurDiffId=4\nend\n' > "$d/prefs.txt"
python3 - "$frames" > "$d/script.txt" <<'PY'
import random, sys
frames = int(sys.argv[1]); rnd = random.Random(7)
# 5 x 5 board laid out for a 1080 x 1920 picture: 1036 x 1554 units from (22, 183)
cw, ch, ox, oy = 1036 / 5, 1554 / 5, 22, 183
def centre(c, r): return ox + cw * (c + 0.5), oy + ch * (r + 0.5)
f = 90
while f < frames - 40:
    finger = rnd.randrange(3)
    a = centre(rnd.randrange(5), rnd.randrange(5)); b = centre(rnd.randrange(5), rnd.randrange(5))
    print(f"{f} down {finger} {a[0]:.1f} {a[1]:.1f}")
    for i in range(1, 9):
        t = i / 8
        print(f"{f + i} move {finger} {a[0] + (b[0] - a[0]) * t:.1f} {a[1] + (b[1] - a[1]) * t:.1f}")
    print(f"{f + 9} up {finger} {b[0]:.1f} {b[1]:.1f}")
    f += 9 + rnd.randrange(4, 30)
PY
if [ "${BENCH_VIDEO:-xvfb}" = offscreen ]; then run=(env SDL_VIDEO_DRIVER=offscreen); else run=(xvfb-run -a -s "-screen 0 1280x1024x24"); fi
SDL_AUDIO_DRIVER=dummy "${run[@]}" dotnet src/Desktop/bin/Release/net10.0/VideoJigsaw.dll \
  --data-dir "$d" --content "${VJ_CONTENT:-$PWD/content}" --test-pattern --seed 1 --frames "$frames" --input-script "$d/script.txt" >/dev/null 2>&1 || true
grep -E 'frame time|window:' "$d/game.log" | sed 's/^[0-9-]* [0-9:.]* //'
rm -rf "$d"
