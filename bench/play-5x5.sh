#!/usr/bin/env bash
# A 5 × 5 board on a 1080 × 1920 clip (level 280) in the real window (Xvfb), with the embedded
# clip host and real decoding: a minute of play with scripted drags. Prints the main thread's
# time per frame and the share spent drawing, as the game logs them.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release -v quiet -nologo src/Desktop/Desktop.csproj >/dev/null
d=$(mktemp -d)
printf '# video jigsaw preferences v1\ncurDiffId=4\nend\n' > "$d/prefs.txt"
python3 > "$d/script.txt" <<'PY'
import random
rnd = random.Random(3)
print("200 wheel -20")                      # scroll the 5x5 list to its end
print("220 mousedown 900 350"); print("222 mouseup 900 350")   # level 280
cw, ch, ox, oy = 1036 / 5, 1554 / 5, 22, 183
f = 700
while f < 4200:
    a = (ox + cw * (rnd.randrange(5) + .5), oy + ch * (rnd.randrange(5) + .5))
    b = (ox + cw * (rnd.randrange(5) + .5), oy + ch * (rnd.randrange(5) + .5))
    print(f"{f} down 0 {a[0]:.0f} {a[1]:.0f}")
    for i in range(1, 9): print(f"{f+i} move 0 {a[0]+(b[0]-a[0])*i/8:.0f} {a[1]+(b[1]-a[1])*i/8:.0f}")
    print(f"{f+9} up 0 {b[0]:.0f} {b[1]:.0f}")
    f += 40
print(f"{f} screenshot {__import__('os').environ.get('SHOT', '/tmp/play-5x5.png')}")
print(f"{f+1} quit")
PY
SDL_AUDIO_DRIVER=dummy xvfb-run -a -s "-screen 0 1280x1024x24" dotnet src/Desktop/bin/Release/net10.0/VideoJigsaw.dll \
  --data-dir "$d" --content "${VJ_CONTENT:-$PWD/content}" --seed 4 --no-ads --input-script "$d/script.txt" >/dev/null 2>&1 || true
grep -E 'frame time|quit after' "$d/game.log" | sed 's/^[0-9-]* [0-9:.]* //'
rm -rf "$d"
