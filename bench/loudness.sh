#!/usr/bin/env bash
# The game's mix, measured with ffmpeg's ebur128 filter:
#  1. every music track and effect of the content folder ($VJ_CONTENT, else ./content):
#     integrated loudness, loudest 400 ms, true peak, and each effect against the music as the
#     game plays it (the music source at 0.6);
#  2. a play-through recorded from the sound device: the real game with SDL's disk audio driver
#     (which writes the device's final mix to a file) through the menu, a 3 × 3 level, its solve
#     and the celebration (tests/E2E.Tests MixTests); sample peak, true peak, samples at full
#     scale.
#   BENCH_NO_PLAY=1   only the files
set -euo pipefail
cd "$(dirname "$0")/.."
content="${VJ_CONTENT:-$PWD/content}"
echo "== files in $content"
python3 bench/lib/loudness.py files "$content"
[ "${BENCH_NO_PLAY:-}" = 1 ] && exit 0
echo "== play-through, SDL disk audio driver"
dotnet build -c Release -v quiet -nologo tests/E2E.Tests/E2E.Tests.csproj >/dev/null
# the end-to-end tests keep their screenshots and recordings beside their assembly
rec="$PWD/tests/E2E.Tests/bin/Release/net10.0/shots/playthrough.f32"
rm -f "$rec"
VJ_CONTENT="$content" dotnet test -c Release --no-build tests/E2E.Tests/E2E.Tests.csproj \
  --filter "FullyQualifiedName~MixTests.A_level_its_solve" >/dev/null || echo "(the play-through test failed; figures of what was recorded follow)"
[ -f "$rec" ] || { echo "no recording made" >&2; exit 1; }
python3 bench/lib/loudness.py raw "$rec" 48000 2
