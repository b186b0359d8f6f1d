#!/usr/bin/env python3
# Compares the status figures of two folders of runs (tools/countdown-runs.sh, --status), frame times aside.
# usage: status-compare.py BEFORE_DIR AFTER_DIR
import json, sys, os, glob
a, b = sys.argv[1], sys.argv[2]
bad = 0
for f in sorted(glob.glob(os.path.join(a, '*.json'))):
    x = json.load(open(f)); y = json.load(open(os.path.join(b, os.path.basename(f))))
    keys = sorted(set(x) | set(y))
    diff = [(k, x.get(k), y.get(k)) for k in keys if not k.startswith('frameMs') and x.get(k) != y.get(k)]
    print(os.path.basename(f), 'identical' if not diff else diff, f"({len([k for k in keys if not k.startswith('frameMs')])} figures)")
    bad += len(diff)
print('DIFFERENCES', bad)
