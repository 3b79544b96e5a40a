#!/usr/bin/env bash
# Rewrites VideoJigsaw.slnx from the projects in the tree (src, tools, tests, bench).
set -euo pipefail
cd "$(dirname "$0")/.."
{
  echo "<Solution>"
  for dir in src tools tests bench; do
    projs=$(find "$dir" -name '*.csproj' -not -path '*/bin/*' -not -path '*/obj/*' 2>/dev/null | sort)
    [ -z "$projs" ] && continue
    echo "  <Folder Name=\"/$dir/\">"
    for p in $projs; do echo "    <Project Path=\"$p\" />"; done
    echo "  </Folder>"
  done
  echo "</Solution>"
} > VideoJigsaw.slnx
