#!/usr/bin/env bash
# Resident memory of the windowed game over a long autopilot run, as JSON lines: one sample every INTERVAL
# seconds of wall time ({"bench":"memory","t":seconds,"rssMb":..,"anonMb":..,"fileMb":..,"shmemMb":..,"log":..}),
# then a summary line with each part's spread and trend after the first WARM minutes. Bounded: the run is
# stopped after MINUTES (plus a minute's grace). "log" is the game's newest memory line (managed and C heap).
# usage: bench/memory/run.sh [extra game options...]    MINUTES=60 INTERVAL=10 WARM=10 FAST=1 (no frame cap)
#        EXE=other/SirenCity.Desktop.dll LABEL=name (another build, named in every line); EXE may be a program to run
#        as it is, such as an installed game's PREFIX/bin/siren-city launcher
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
run=(dotnet "$exe")
case $exe in *.dll) ;; *) run=("$exe") ;; esac
timeout $((minutes * 60 + 60)) xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}" "${args[@]}" "$@" >"$work/out" 2>&1 &
runner=$!
pid=""
for _ in $(seq 1 100); do
  # The game itself, not the timeout or xvfb-run that carry the same arguments.
  for p in $(pgrep -f -- "--data-dir $work/data"); do
    case $(cat /proc/$p/comm 2>/dev/null) in dotnet|SirenCity.Deskt*) pid=$p ;; esac
  done
  [ -n "$pid" ] && break
  sleep 0.2
done
[ -n "$pid" ] || { echo '{"bench":"memory","error":"the game did not start"}'; exit 1; }
start=$(date +%s)
python3 - "$pid" "$minutes" "$interval" "$warm" "$start" "$work/data/logs" "${LABEL:-}" <<'PY'
import json, os, sys, time, glob
pid, minutes, interval, warm, start, logs, label = int(sys.argv[1]), float(sys.argv[2]), float(sys.argv[3]), float(sys.argv[4]), float(sys.argv[5]), sys.argv[6], sys.argv[7]
samples = []
def status():
    # Resident in all, and the game's own (anonymous) part: the mapped libraries' pages (file) come and go
    # with the machine's other work, so growth is read from the anonymous part.
    try:
        st = {l.split(":")[0]: int(l.split()[1]) / 1024.0 for l in open(f"/proc/{pid}/status") if l.startswith(("VmRSS:", "RssAnon:", "RssFile:", "RssShmem:"))}
        # Minor faults: pages the process touched afresh (a heap that hands pages back faults them in again).
        st["minflt"] = int(open(f"/proc/{pid}/stat").read().rsplit(")", 1)[1].split()[7])
        return st if "VmRSS" in st else None
    except OSError: return None
def frame():
    # The game logs its memory figures once a minute; the newest names the frame, the managed and the C heap.
    best = {}
    for f in sorted(glob.glob(os.path.join(logs, "*.log"))):
        for line in open(f, errors="replace"):
            if "memory:" in line: best = {"log": line.strip().split("memory:", 1)[1].strip()}
    return best
def trend(rows, k):
    # Least-squares slope in MB an hour.
    n = len(rows)
    if n < 2: return 0.0
    mt = sum(r["t"] for r in rows) / n
    mv = sum(r[k] for r in rows) / n
    var = sum((r["t"] - mt) ** 2 for r in rows)
    return round(sum((r["t"] - mt) * (r[k] - mv) for r in rows) / var * 3600, 1) if var else 0.0
while time.time() - start < minutes * 60:
    st = status()
    if st is None: break
    s = {"bench": "memory", "build": label, "t": round(time.time() - start, 1), "rssMb": round(st["VmRSS"], 1), "anonMb": round(st.get("RssAnon", 0), 1),
         "fileMb": round(st.get("RssFile", 0), 1), "shmemMb": round(st.get("RssShmem", 0), 1), "minorFaults": st["minflt"],
         "load1": float(open("/proc/loadavg").read().split()[0])}
    s.update(frame())
    samples.append(s)
    print(json.dumps(s), flush=True)
    time.sleep(interval)
after = [s for s in samples if s["t"] >= warm * 60]
summary = {"bench": "memory", "build": label, "summary": True, "minutes": round(samples[-1]["t"] / 60, 1) if samples else 0, "warmMinutes": warm}
if after:
    for k in ("rssMb", "anonMb", "fileMb", "shmemMb"):
        summary[k + "AtWarm"] = after[0][k]
        summary[k + "End"] = after[-1][k]
        summary[k + "MinMaxAfterWarm"] = [min(s[k] for s in after), max(s[k] for s in after)]
        summary[k + "SpreadAfterWarm"] = round(max(s[k] for s in after) - min(s[k] for s in after), 1)
        summary[k + "TrendMbPerHour"] = trend(after, k)
    span = after[-1]["t"] - after[0]["t"]
    if span > 0: summary["minorFaultsPerSecondAfterWarm"] = round((after[-1]["minorFaults"] - after[0]["minorFaults"]) / span)
summary.update(frame())
print(json.dumps(summary), flush=True)
PY
kill "$pid" 2>/dev/null
wait "$runner" 2>/dev/null
grep -m1 -i "exception" "$work/out" >&2 || true
[ -n "${KEEP:-}" ] && mkdir -p "$KEEP" && cp -r "$work/data/logs" "$work/out" "$KEEP"/
