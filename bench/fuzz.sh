#!/usr/bin/env bash
# Fuzzes every parser that reads what a player or a file hands the game, with afl-fuzz and
# SharpFuzz: installs what it needs (Debian's afl++, the sharpfuzz tool), builds the targets
# (tools/Fuzz), instruments the game's assemblies they exercise, runs every target for SECONDS
# (default 60) from the seeds in tests/fuzz/seeds/TARGET, at most FUZZ_JOBS at once (default:
# the number of cores), then prints one line per target
#   fuzz TARGET: N runs, P paths, C crashes
# (runs: afl's execs_done; paths: its corpus; crashes: its saved crashes and hangs) and the
# paths of the crashing inputs, one a line. A target's words (tests/fuzz/dict/TARGET.dict) go
# to afl as its dictionary. Everything lives in out/fuzz (ignored by git).
# Usage: bench/fuzz.sh [SECONDS] [TARGET...]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-60}"
shift || true
[[ "$seconds" =~ ^[0-9]+$ && "$seconds" -gt 0 ]] || { echo "usage: bench/fuzz.sh [SECONDS] [TARGET...]" >&2; exit 2; }
jobs="${FUZZ_JOBS:-$(nproc)}"
root="$PWD"
work="$root/out/fuzz"
mkdir -p "$work"

if ! command -v afl-fuzz >/dev/null 2>&1; then
  echo "fuzz: installing afl++ (Debian)"
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq afl++ >/dev/null
else
  echo "fuzz: afl++ present ($(dpkg-query -W -f='${Version}' afl++ 2>/dev/null || echo 'not from Debian'))"
fi
tools="$work/tools"
if [ ! -x "$tools/sharpfuzz" ]; then
  echo "fuzz: installing the sharpfuzz tool (SharpFuzz.CommandLine 2.3.0)"
  dotnet tool install --tool-path "$tools" SharpFuzz.CommandLine --version 2.3.0 >/dev/null
else
  echo "fuzz: sharpfuzz tool present"
fi

echo "fuzz: building the targets"
bin="$work/bin"
rm -rf "$bin"
dotnet publish tools/Fuzz -c Release -v quiet -nologo -o "$bin" >/dev/null
echo "fuzz: instrumenting the game's assemblies"
for dll in Engine.dll Game.dll VideoJigsaw.Cli.dll VideoJigsaw.dll ClipHost.dll; do
  "$tools/sharpfuzz" "$bin/$dll" >/dev/null
done

if [ $# -gt 0 ]; then targets=("$@"); else mapfile -t targets < <(find tests/fuzz/seeds -mindepth 1 -maxdepth 1 -type d -printf '%f\n' | sort); fi
findings="$work/findings"
rm -rf "$findings" "$work/tmp"
mkdir -p "$findings"

export AFL_SKIP_BIN_CHECK=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1 AFL_NO_AFFINITY=1
export AFL_NO_UI=1 AFL_SKIP_CRASHES=1 AFL_FORKSRV_INIT_TMOUT=60000 DOTNET_CLI_TELEMETRY_OPTOUT=1
pids=()
stop() {
  for p in "${pids[@]}"; do kill -INT "$p" 2>/dev/null || true; done
  for p in "${pids[@]}"; do wait "$p" 2>/dev/null || true; done
}
trap stop EXIT
trap 'exit 130' INT TERM

echo "fuzz: running ${#targets[@]} targets for $seconds s each, $jobs at once"
running=0
for t in "${targets[@]}"; do
  [ -d "tests/fuzz/seeds/$t" ] || { echo "fuzz: no seeds for target $t (tests/fuzz/seeds/$t)" >&2; exit 2; }
  if [ "$running" -ge "$jobs" ]; then wait -n || true; running=$((running - 1)); fi
  mkdir -p "$work/tmp/$t"
  dict=(); [ -f "tests/fuzz/dict/$t.dict" ] && dict=(-x "tests/fuzz/dict/$t.dict")
  # Each target's temporary files stay in the work folder, even those of a child afl killed.
  # -t: 10 s an input (the clip host target may wait 3 s on a request that promised a body).
  TMPDIR="$work/tmp/$t" afl-fuzz -i "tests/fuzz/seeds/$t" -o "$findings/$t" "${dict[@]}" -t 10000 -m none -V "$seconds" \
    -- dotnet "$bin/Fuzz.dll" "$t" >"$findings/$t.log" 2>&1 &
  pids+=($!)
  running=$((running + 1))
done
for p in "${pids[@]}"; do wait "$p" || true; done
pids=()

field() { grep -E "^$2 +:" "$1" 2>/dev/null | awk '{print $3}' | head -1; }
crashing=()
for t in "${targets[@]}"; do
  s="$findings/$t/default/fuzzer_stats"
  if [ ! -f "$s" ]; then
    echo "fuzz $t: did not run (see $findings/$t.log)"
    continue
  fi
  runs=$(field "$s" execs_done); paths=$(field "$s" corpus_count)
  mapfile -t found < <(find "$findings/$t/default/crashes" "$findings/$t/default/hangs" -type f -name 'id:*' 2>/dev/null | sort)
  echo "fuzz $t: ${runs:-0} runs, ${paths:-0} paths, ${#found[@]} crashes"
  crashing+=("${found[@]}")
done
for f in "${crashing[@]}"; do echo "$f"; done
