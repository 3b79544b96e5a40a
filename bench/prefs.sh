#!/usr/bin/env bash
# The preferences store's cost (bench/PrefsBench): load time and the time one write takes on the
# thread that makes it, for the fullest file the game can write and for that file among
# 4.2 million keys the game never writes (about 55 MB).
#   bash bench/prefs.sh [runs] [writes]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release -v quiet -nologo bench/PrefsBench/PrefsBench.csproj >/dev/null
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
dotnet bench/PrefsBench/bin/Release/net10.0/PrefsBench.dll --runs "${1:-3}" --writes "${2:-20}"
