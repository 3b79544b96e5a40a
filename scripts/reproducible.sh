#!/usr/bin/env bash
# Checks that the packages are reproducible: builds them twice with scripts/package.sh and the
# same SOURCE_DATE_EPOCH (default: the last commit's time) and compares the .deb files byte for
# byte. Prints "reproducible: <file> identical" for each package and exits 0, or names the
# files inside the packages that differ and exits 1.
#
# usage: scripts/reproducible.sh [package.sh options]   (default: --ci; e.g. --content DIR --no-screenshots)
set -euo pipefail
cd "$(dirname "$0")/.."
[ $# -gt 0 ] || set -- --ci
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct)}"
work=$(mktemp -d "${TMPDIR:-/tmp}/vj-reproducible.XXXXXX")
trap 'rm -rf "$work"' EXIT
for run in 1 2; do
  echo "reproducible: build $run (SOURCE_DATE_EPOCH=$SOURCE_DATE_EPOCH)"
  bash scripts/package.sh "$@" --no-screenshots --out "$work/$run" > "$work/log$run" 2>&1 || { cat "$work/log$run" >&2; exit 1; }
done
status=0
for deb in "$work"/1/*.deb; do
  name=$(basename "$deb")
  if cmp -s "$deb" "$work/2/$name"; then
    echo "reproducible: $name identical ($(stat -c %s "$deb") bytes)"
  else
    status=1
    echo "reproducible: $name DIFFERS between the two builds" >&2
    for run in 1 2; do mkdir -p "$work/x$run"; dpkg-deb -R "$work/$run/$name" "$work/x$run/$name"; done
    diff -rq "$work/x1/$name" "$work/x2/$name" >&2 || true
    for run in 1 2; do dpkg-deb --fsys-tarfile "$work/$run/$name" | tar -tv --full-time > "$work/list$run"; done
    diff "$work/list1" "$work/list2" | head -20 >&2 || true
  fi
done
exit $status
