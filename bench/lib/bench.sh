# Shared pieces of the benchmark commands (sourced, not run).
# shellcheck shell=bash
# BENCH_GAME_DLL / BENCH_FLOOR_DLL: run other builds (e.g. a copy of an earlier one) instead; then nothing is built.
GAME_DLL="${BENCH_GAME_DLL:-src/Desktop/bin/Release/net10.0/VideoJigsaw.dll}"
FLOOR_DLL="${BENCH_FLOOR_DLL:-bench/Floor/bin/Release/net10.0/Floor.dll}"
CONTENT="${VJ_CONTENT:-$PWD/content}"

bench_build() {
  [ -n "${BENCH_GAME_DLL:-}${BENCH_FLOOR_DLL:-}" ] && return 0
  dotnet build -c Release -v quiet -nologo src/Desktop/Desktop.csproj >/dev/null
  dotnet build -c Release -v quiet -nologo bench/Floor/Floor.csproj >/dev/null
}

# Starts one Xvfb (1280 × 1024, as xvfb-run in the other benchmarks; BENCH_XVFB_SCREEN=WxH for
# another size) for all runs of a
# command, so that the game and the floor draw into the same kind of window on the same
# server; sets DISPLAY and XVFB_PID. Stopped by bench_xvfb_stop (or the EXIT trap).
bench_xvfb_start() {
  local fifo; fifo=$(mktemp -u); mkfifo "$fifo"
  Xvfb -displayfd 3 -screen 0 "${BENCH_XVFB_SCREEN:-1280x1024}x24" -nolisten tcp 3>"$fifo" >/dev/null 2>&1 &
  XVFB_PID=$!
  local n; read -r n <"$fifo"; rm -f "$fifo"
  export DISPLAY=":$n"
  trap bench_xvfb_stop EXIT
}
bench_xvfb_stop() { [ -n "${XVFB_PID:-}" ] && kill "$XVFB_PID" 2>/dev/null; XVFB_PID=; }

# A content folder that is CONTENT with some clips replaced: bench_content_overlay DIR SRC ID...
# makes DIR/clips/ID.mp4 a copy of SRC for each ID and links everything else to CONTENT.
bench_content_overlay() {
  local dir=$1 src=$2; shift 2
  mkdir -p "$dir/clips"
  for e in "$CONTENT"/*; do [ "$(basename "$e")" = clips ] || ln -s "$e" "$dir/"; done
  for e in "$CONTENT"/clips/*; do ln -s "$e" "$dir/clips/"; done
  for id in "$@"; do rm -f "$dir/clips/$id.mp4"; cp "$src" "$dir/clips/$id.mp4"; done
}

# Input script: open the menu tab TAB (0 = 3×3, 2 = 4×4, 4 = 5×5: the tab the preferences
# select), scroll its list to the end, tap its last level (level 56·TAB + 56, clip id
# 56·TAB + 55) and drag pieces of the COLS × ROWS board from frame 700 until frame END, then
# take a screenshot SHOT and quit.  bench_play_script COLS ROWS END SHOT
bench_play_script() {
  python3 - "$@" <<'PY'
import random, sys
cols, rows, end, shot = int(sys.argv[1]), int(sys.argv[2]), int(sys.argv[3]), sys.argv[4]
rnd = random.Random(3)
print("200 wheel -20")                                   # scroll the list to its end
print("220 mousedown 900 350"); print("222 mouseup 900 350")   # its last level
# the board as laid out for a 1080 x 1920 clip: 1036 x 1554 units from (22, 183)
cw, ch, ox, oy = 1036 / cols, 1554 / rows, 22, 183
f = 700
while f < end:
    a = (ox + cw * (rnd.randrange(cols) + .5), oy + ch * (rnd.randrange(rows) + .5))
    b = (ox + cw * (rnd.randrange(cols) + .5), oy + ch * (rnd.randrange(rows) + .5))
    print(f"{f} down 0 {a[0]:.0f} {a[1]:.0f}")
    for i in range(1, 9): print(f"{f+i} move 0 {a[0]+(b[0]-a[0])*i/8:.0f} {a[1]+(b[1]-a[1])*i/8:.0f}")
    print(f"{f+9} up 0 {b[0]:.0f} {b[1]:.0f}")
    f += 40
print(f"{f} screenshot {shot}")
print(f"{f+1} quit")
PY
}

# Preferences that open the menu on difficulty tab TAB: bench_prefs DATA_DIR TAB
bench_prefs() { printf '# video jigsaw preferences v1\ncurDiffId=%s\nend\n' "$2" > "$1/prefs.txt"; }
