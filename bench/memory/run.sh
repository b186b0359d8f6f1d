#!/usr/bin/env bash
# Resident memory of the windowed game over a long autopilot run, as JSON lines: one sample every INTERVAL
# seconds of wall time ({"bench":"memory","t":seconds,"rssMb":..,"frame":..}), then a summary line with the
# growth after the first WARM minutes. Bounded: the run is stopped after MINUTES (plus a minute's grace).
# usage: bench/memory/run.sh [extra game options...]    MINUTES=60 INTERVAL=10 WARM=10 FAST=1 (no frame cap)
set -uo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Desktop -c Release -v q -nologo >/dev/null || { echo "build failed" >&2; exit 1; }
exe=${EXE:-src/Desktop/bin/Release/net10.0/SirenCity.Desktop.dll}
minutes=${MINUTES:-60} interval=${INTERVAL:-10} warm=${WARM:-10}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/data/prefs" "$work/data/settings"
# A returning player: the consent answered, no full-screen advert card (the banners still show).
echo '{"ints":{"PolicyCheck":1}}' >"$work/data/prefs/prefs.json"
echo '{"fillRate":{"interstitial":0}}' >"$work/data/settings/ads.json"
args=(--autopilot --seed "${SEED:-3}" --data-dir "$work/data")
# FAST=1 lifts the frame cap (the benchmark's mode) so more game time passes in an hour of wall time.
[ "${FAST:-0}" = 1 ] && args+=(--bench-render --frames 100000000 --dt 0.0166667)
timeout $((minutes * 60 + 60)) xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$exe" "${args[@]}" "$@" >"$work/out" 2>&1 &
runner=$!
pid=""
for _ in $(seq 1 100); do
  # The game itself, not the timeout or xvfb-run that carry the same arguments.
  for p in $(pgrep -f -- "--data-dir $work/data"); do
    [ "$(cat /proc/$p/comm 2>/dev/null)" = dotnet ] && pid=$p
  done
  [ -n "$pid" ] && break
  sleep 0.2
done
[ -n "$pid" ] || { echo '{"bench":"memory","error":"the game did not start"}'; exit 1; }
start=$(date +%s)
python3 - "$pid" "$minutes" "$interval" "$warm" "$start" "$work/data/logs" <<'PY'
import json, os, sys, time, glob
pid, minutes, interval, warm, start, logs = int(sys.argv[1]), float(sys.argv[2]), float(sys.argv[3]), float(sys.argv[4]), float(sys.argv[5]), sys.argv[6]
samples = []
def status():
    # Resident in all, and the game's own (anonymous) part: the mapped libraries' pages (file) come and go
    # with the machine's other work, so growth is read from the anonymous part.
    try:
        st = {l.split(":")[0]: int(l.split()[1]) / 1024.0 for l in open(f"/proc/{pid}/status") if l.startswith(("VmRSS:", "RssAnon:", "RssFile:"))}
        return st if "VmRSS" in st else None
    except OSError: return None
def frame():
    # The game logs its memory figures once a minute; the newest names the frame and the managed heap.
    best = {}
    for f in sorted(glob.glob(os.path.join(logs, "*.log"))):
        for line in open(f, errors="replace"):
            if "memory:" in line: best = {"log": line.strip().split("memory:", 1)[1].strip()}
    return best
while time.time() - start < minutes * 60:
    st = status()
    if st is None: break
    s = {"bench": "memory", "t": round(time.time() - start, 1), "rssMb": round(st["VmRSS"], 1), "anonMb": round(st.get("RssAnon", 0), 1),
         "fileMb": round(st.get("RssFile", 0), 1), "load1": float(open("/proc/loadavg").read().split()[0])}
    samples.append(s)
    print(json.dumps(s), flush=True)
    time.sleep(interval)
after = [s for s in samples if s["t"] >= warm * 60]
summary = {"bench": "memory", "summary": True, "minutes": round(samples[-1]["t"] / 60, 1) if samples else 0, "warmMinutes": warm}
if after:
    for k in ("rssMb", "anonMb"):
        summary[k + "AtWarm"] = after[0][k]
        summary[k + "End"] = after[-1][k]
        summary[k + "SpreadAfterWarm"] = round(max(s[k] for s in after) - min(s[k] for s in after), 1)
summary.update(frame())
print(json.dumps(summary), flush=True)
PY
kill "$pid" 2>/dev/null
wait "$runner" 2>/dev/null
grep -m1 -i "exception" "$work/out" >&2 || true
[ -n "${KEEP:-}" ] && mkdir -p "$KEEP" && cp -r "$work/data/logs" "$work/out" "$KEEP"/
