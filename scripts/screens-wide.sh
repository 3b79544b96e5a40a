#!/usr/bin/env bash
# Screenshots of the menu, a board in the middle of a drag and a solved board in windows of
# 540x960, 1280x720, 1920x1080 and 3840x2160, taken by the end-to-end test that checks them
# (tests/E2E.Tests/WideScreenTests.cs: the real game in SDL's offscreen driver, real clips), put
# together as one sheet per window size under docs/screens/ (menu, drag, completion from left to
# right, 360 pixels high, 256 colours to keep them small).
# Needs generated content (VJ_CONTENT or ./content) and ffmpeg.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screens}"
export VJ_CONTENT="${VJ_CONTENT:-$PWD/content}"
# the end-to-end tests keep their screenshots beside their assembly
shots="$PWD/tests/E2E.Tests/bin/Release/net10.0/shots"
rm -f "$shots"/wide-*.png
dotnet build -c Release -v quiet -nologo tests/E2E.Tests/E2E.Tests.csproj >/dev/null
dotnet test -c Release --no-build tests/E2E.Tests/E2E.Tests.csproj --filter "FullyQualifiedName~WideScreenTests.Menu_board_mid_drag" >/dev/null \
  || { echo "screens-wide: the screenshot test failed (dotnet test tests/E2E.Tests --filter WideScreenTests)" >&2; exit 1; }
mkdir -p "$out"
for size in 540x960 1280x720 1920x1080 3840x2160; do
  ffmpeg -v error -y -i "$shots/wide-menu-$size.png" -i "$shots/wide-board-drag-$size.png" -i "$shots/wide-complete-$size.png" -filter_complex \
    "[0]scale=-2:360,pad=iw+12:ih:6:0:color=0x202028[a];[1]scale=-2:360,pad=iw+12:ih:6:0:color=0x202028[b];[2]scale=-2:360,pad=iw+12:ih:6:0:color=0x202028[c];\
[a][b][c]hstack=3,split[s0][s1];[s0]palettegen=max_colors=256[p];[s1][p]paletteuse=dither=sierra2_4a" "$out/wide-$size.png"
  echo "screens-wide: $out/wide-$size.png"
done
