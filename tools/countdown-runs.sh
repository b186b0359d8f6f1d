#!/usr/bin/env bash
# Autopilot runs for the countdown table: one data folder per seed under OUT, a few runs at a time.
# usage: tools/countdown-runs.sh OUT [SEEDS=1-30] [DT=0.02] [MINUTES=20] [JOBS=4] [DLL]
set -euo pipefail
out=${1:?usage: countdown-runs.sh OUT [FIRST-LAST] [DT] [MINUTES] [JOBS] [DLL]}
range=${2:-1-30}
dt=${3:-0.02}
minutes=${4:-20}
jobs=${5:-4}
here=$(cd "$(dirname "$0")/.." && pwd)
dll=${6:-$here/src/Desktop/bin/Release/net10.0/SirenCity.Desktop.dll}
frames=$(python3 -c "print(round($minutes * 60 / $dt))")
mkdir -p "$out"
seq "${range%-*}" "${range#*-}" | xargs -P "$jobs" -I{} sh -c \
  'mkdir -p "$0/seed-{}" && dotnet "$1" --headless --autopilot --seed {} --dt "$2" --frames "$3" \
     --data-dir "$0/seed-{}" --status "$0/seed-{}/status.json" >"$0/seed-{}/stdout.txt" 2>&1' \
  "$out" "$dll" "$dt" "$frames"
echo "runs in $out"
