#!/usr/bin/env python3
"""The per-emergency countdown table from autopilot runs.

usage: countdown-table.py RUNS COUNTDOWNS.jsonl
  RUNS        the folder tools/countdown-runs.sh filled (seed-N/analytics/events*.jsonl)
  COUNTDOWNS  `dotnet run --project bench -c Release -- countdowns` of the same build

Margin is the seconds left at delivery over the site's countdown. A markdown table on standard output, then the
whole run's figures.
"""
import glob
import json
import os
import re
import statistics
import sys
from collections import defaultdict


def load_countdowns(path):
    table = {}
    with open(path) as f:
        for line in f:
            line = line.strip()
            if not line.startswith("{"):
                continue
            row = json.loads(line)
            table[(row["seed"], row["mission"])] = row["countdown"]
    return table


def events_of(seed_dir):
    files = glob.glob(os.path.join(seed_dir, "analytics", "events*.jsonl"))
    # Rotated files (events.N.jsonl) are older the larger N; the live file is newest.
    def age(path):
        m = re.search(r"events\.(\d+)\.jsonl$", path)
        return -int(m.group(1)) if m else 0
    for path in sorted(files, key=age):
        with open(path) as f:
            for line in f:
                if line.strip():
                    yield json.loads(line)


def main():
    if len(sys.argv) != 3:
        print(__doc__, file=sys.stderr)
        return 2
    runs, countdown_file = sys.argv[1], sys.argv[2]
    countdowns = load_countdowns(countdown_file)
    per = defaultdict(lambda: {"offered": 0, "completed": 0, "failed": 0, "left": [], "margin": [], "stars": [0, 0, 0], "causes": defaultdict(int)})
    seeds = 0
    for seed_dir in sorted(glob.glob(os.path.join(runs, "seed-*"))):
        seed = int(seed_dir.rsplit("-", 1)[1])
        seeds += 1
        for e in events_of(seed_dir):
            p = dict(e.get("params", []))
            if "mission" not in p:
                continue
            m = int(p["mission"])
            row = per[m]
            if e["event"] == "call_offered":
                row["offered"] += 1
            elif e["event"] == "mission_completed":
                row["completed"] += 1
                left = int(p["seconds_left"])
                row["left"].append(left)
                c = countdowns.get((seed, m))
                if c:
                    row["margin"].append(left / c)
                row["stars"][int(p["stars"]) - 1] += 1
            elif e["event"] == "mission_failed":
                row["failed"] += 1
                row["causes"][p.get("cause", "unknown")] += 1

    print(f"{seeds} runs\n")
    print("| emergency | offered | completed | failed | left min / median / max (s) | margin min / median | stars 1 / 2 / 3 |")
    print("|---:|---:|---:|---:|---:|---:|---:|")
    total = {"offered": 0, "completed": 0, "failed": 0, "left": [], "margin": [], "stars": [0, 0, 0]}
    for m in sorted(per):
        r = per[m]
        for k in ("offered", "completed", "failed"):
            total[k] += r[k]
        total["left"] += r["left"]
        total["margin"] += r["margin"]
        total["stars"] = [a + b for a, b in zip(total["stars"], r["stars"])]
        print(line(str(m), r))
    print(line("all", total))
    causes = defaultdict(int)
    for r in per.values():
        for k, v in r["causes"].items():
            causes[k] += v
    if causes:
        print("\nfailures: " + ", ".join(f"{k} {v}" for k, v in sorted(causes.items())))
    return 0


def line(name, r):
    left = r["left"]
    margin = r["margin"]
    lefts = f"{min(left)} / {statistics.median(left):g} / {max(left)}" if left else "-"
    margins = f"{100 * min(margin):.0f} % / {100 * statistics.median(margin):.0f} %" if margin else "-"
    stars = " / ".join(str(s) for s in r["stars"])
    return f"| {name} | {r['offered']} | {r['completed']} | {r['failed']} | {lefts} | {margins} | {stars} |"


if __name__ == "__main__":
    sys.exit(main())
