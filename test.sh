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
# The tests (and the games and tools they start) get a temporary folder of their own, which
# must be empty when they are done: a test that leaves a file or folder behind fails the run.
# (Only the test processes get it, through the run settings: dotnet test's own scratch folders
# stay in the usual place.)
scratch=$(mktemp -d "${TMPDIR:-/tmp}/vj-test-tmp.XXXXXX")
# Others may pass through it (not list it): the two-users test runs the game as a second user in there.
chmod 0711 "$scratch"
settings="$scratch.runsettings"
trap 'rm -rf "$scratch" "$settings" "$log"' EXIT
printf '<RunSettings><RunConfiguration><EnvironmentVariables><TMPDIR>%s</TMPDIR></EnvironmentVariables></RunConfiguration></RunSettings>\n' "$scratch" > "$settings"
status=0
for proj in tests/*/*.csproj; do
  echo "test: $proj"
  dotnet test -c Release --no-build -nologo --settings "$settings" "$proj" 2>&1 | tee -a "$log" || status=1
done
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
left=$(find "$scratch" -mindepth 1 -maxdepth 1 -printf '%f\n' | sort)
if [ -n "$left" ]; then
  echo "tests: left behind in their temporary folder $scratch:" >&2
  printf '  %s\n' $left >&2
  status=1
else
  echo "tests: nothing left in the temporary folder"
fi
exit $status
