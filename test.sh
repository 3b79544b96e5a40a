#!/usr/bin/env bash
# Runs every test: installs what is missing, builds, generates the content the end-to-end
# tests play, then runs the test projects (the window tests use SDL's offscreen video and
# dummy audio drivers, so no display or sound card is needed).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
echo "test: building"
dotnet build -c Release -v quiet -nologo VideoJigsaw.slnx
echo "test: code layout (dotnet format --verify-no-changes)"
if ! dotnet format VideoJigsaw.slnx --verify-no-changes --no-restore; then
  echo "test: the code's layout differs from .editorconfig: run 'dotnet format VideoJigsaw.slnx'" >&2
  exit 1
fi
echo "test: translations (template up to date, catalogues complete, msgfmt -c and i18nspector clean)"
bash scripts/po.sh --check
bash scripts/content.sh
export VJ_CONTENT="${VJ_CONTENT:-$PWD/content}"
# The window tests pick SDL's offscreen video and dummy audio drivers themselves.
log=$(mktemp)
status=0
for proj in tests/*/*.csproj; do
  echo "test: $proj"
  dotnet test -c Release --no-build -nologo "$proj" 2>&1 | tee -a "$log" || status=1
done
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "tests: $passed passed, $failed failed"
exit $status
