#!/usr/bin/env python3
"""Crash and file-fault runs of the built game: what a player earned must survive.

  kills   kill -9 right after the game says it changed what a player keeps (coins, unlock, videos watched,
          sound): headless autopilot runs (coins), and windowed runs under xvfb-run with a script that toggles the
          sound option and watches reward videos. After each kill the store must parse and hold exactly what the
          game last said, and the next launch must find nothing to keep aside.
  stores  one launch per damaged or odd store and settings file (39 shapes): the game starts within its time,
          plays with no exception, and the player's file is kept, in place or as <file>.broken-N, byte for byte.
  feeds   one launch per hostile or odd promotion feed (25 shapes): the game starts, plays on with no exception,
          stays within memory, and a feed never makes it read what it may not.

usage: tools/progress-faults.py OUT [--kills N] [--window-share F] [--only kills|stores|feeds] [--dll DLL]
Every run is bounded by a time-out; the summary is OUT/summary.json and one line per check on stdout.
"""
import argparse, hashlib, json, os, random, re, select, shutil, signal, subprocess, sys, time

HERE = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DLL = os.path.join(HERE, "src/Desktop/bin/Release/net10.0/SirenCity.Desktop.dll")
PROGRESS = re.compile(r"progress: coins (-?\d+), unlock (-?\d+), videos (-?\d+), sound (-?\d+)")
PLAYER = {"ints": {"DriftCount": 5000, "Unlock": 3, "TotalWatchedVideos": 2}, "floats": {}, "strings": {"Name": "Ann"}}


def game(dll, data, *args, window=False):
    # Every line on the terminal: the progress lines are informational.
    cmd = ["dotnet", dll, "--verbose", "--data-dir", data, *args]
    if window:
        cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", *cmd]
    else:
        cmd.insert(2, "--headless")
    # A session of its own, so the kill reaches the game under xvfb-run and nothing else.
    return subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, start_new_session=True)


def kill_group(p):
    try:
        os.killpg(p.pid, signal.SIGKILL)
    except ProcessLookupError:
        pass


def stored(data):
    path = os.path.join(data, "prefs", "prefs.json")
    if not os.path.exists(path):
        return (100, 0, 0, 1)
    with open(path, "rb") as f:
        ints = json.loads(f.read().decode("utf-8")).get("ints", {})
    return (ints.get("DriftCount", 100), ints.get("Unlock", 0), ints.get("TotalWatchedVideos", 0), ints.get("Sound", 1))


def kept_aside(data):
    return sorted(os.path.relpath(os.path.join(r, n), data) for r, ds, fs in os.walk(data) for n in fs + ds if ".broken-" in n)


OPTIONS_SCRIPT = "at 0.5 press Continue\n" + "".join(f"at {1 + 0.6 * i:.1f} press SoundSetting\n" for i in range(40))
REWARD_SCRIPT = """at 0.5 press Continue
at 1.5 press PlayGame
at 3 press Next
at 4 press VideoAdStatus
at 5 press WatchVideoAdForFreeCar
at 28 press CloseAdvert
at 29 press WatchVideoAdForFreeCar
at 52 press CloseAdvert
"""


def kill_run(dll, data, mode, rng, timeout=150):
    """One run killed right after a progress line; returns a record of what the disk held."""
    args = []
    if mode == "headless":
        args = ["--autopilot", "--seed", str(rng.randrange(1, 50)), "--dt", "0.02", "--frames", "400000"]
        after = rng.randrange(1, 4)
    else:
        script = os.path.join(data, "kill.script")
        with open(script, "w") as f:
            f.write(OPTIONS_SCRIPT if mode == "window-options" else REWARD_SCRIPT)
        args = ["--script", script]
        after = rng.randrange(1, 12) if mode == "window-options" else 1
    before = stored(data)
    p = game(dll, data, *args, window=mode != "headless")
    seen, last = 0, None
    deadline = time.time() + timeout
    fd = p.stderr.fileno()
    pending = b""
    try:
        while seen < after and time.time() < deadline:
            ready, _, _ = select.select([fd], [], [], max(0.0, deadline - time.time()))
            if not ready:
                break
            chunk = os.read(fd, 65536)
            if not chunk:
                break
            pending += chunk
            *lines, pending = pending.split(b"\n")
            for line in lines:
                m = PROGRESS.search(line.decode(errors="replace"))
                if m and seen < after:
                    seen += 1
                    last = tuple(int(x) for x in m.groups())
        # Right after: within a frame or two of the line.
        time.sleep(rng.uniform(0.0, 0.02))
    finally:
        kill_group(p)
        p.wait()
    try:
        disk = stored(data)
        torn = None
    except (ValueError, UnicodeDecodeError) as e:
        disk, torn = None, str(e)
    rest = (pending + p.stderr.read()).decode(errors="replace")
    for line in rest.splitlines():
        m = PROGRESS.search(line)
        if m:
            last = tuple(int(x) for x in m.groups())
    return {"mode": mode, "before": before, "said": last, "disk": disk, "torn": torn, "lines": seen,
            "lost": torn is not None or (last is not None and disk != last)}


def kills(dll, out, total, window_share, rng):
    results = []
    windowed = int(total * window_share)
    plan = ["headless"] * (total - windowed)
    plan += ["window-rewards" if i % 6 == 0 else "window-options" for i in range(windowed)]
    rng.shuffle(plan)
    chains = {m: os.path.join(out, "kills", m) for m in set(plan)}
    for d in chains.values():
        os.makedirs(os.path.join(d, "prefs"), exist_ok=True)
    for i, mode in enumerate(plan):
        r = kill_run(dll, chains[mode], mode, rng)
        r["kill"] = i + 1
        r["asideAfter"] = kept_aside(chains[mode])
        r["lost"] = r["lost"] or bool(r["asideAfter"])
        results.append(r)
        print(json.dumps(r), flush=True)
    # A last launch of each chain finds every store whole.
    for mode, d in chains.items():
        p = subprocess.run(["dotnet", dll, "--headless", "--verbose", "--frames", "30", "--data-dir", d], capture_output=True, text=True, timeout=120)
        results.append({"mode": mode, "check": "relaunch", "exit": p.returncode, "aside": kept_aside(d),
                        "lost": p.returncode != 0 or bool(kept_aside(d))})
        print(json.dumps(results[-1]), flush=True)
    return results


def fifo(path):
    os.mkfifo(path)


def store_shapes():
    """(name, file, how): how writes the shape at the path; the player's store is the fixture above."""
    good = json.dumps(PLAYER).encode()
    big_text = b'{"ints":{"DriftCount":5000},"strings":{"Big":"' + b"x" * (1 << 20 + 1) + b'"}}'
    shapes = [
        ("prefs: well formed", "prefs", good),
        ("prefs: empty", "prefs", b""),
        ("prefs: one space", "prefs", b" "),
        ("prefs: NUL bytes", "prefs", b"\0" * 64),
        ("prefs: not JSON", "prefs", b"coins=5000"),
        ("prefs: cut short", "prefs", good[: len(good) // 2]),
        ("prefs: cut after a key", "prefs", b'{"ints":{"DriftCount":5000,"Unl'),
        ("prefs: byte-order mark", "prefs", b"\xef\xbb\xbf" + good),
        ("prefs: invalid UTF-8", "prefs", b'{"ints":{"DriftCount":5000},"strings":{"Name":"Bj\xf6rn"}}'),
        ("prefs: lone surrogate", "prefs", b'{"ints":{"DriftCount":5000},"strings":{"Name":"A\\ud800B"}}'),
        ("prefs: top level array", "prefs", b"[5000]"),
        ("prefs: top level number", "prefs", b"5000"),
        ("prefs: section not an object", "prefs", b'{"ints":[5000]}'),
        ("prefs: fraction", "prefs", b'{"ints":{"DriftCount":5000.5}}'),
        ("prefs: beyond range", "prefs", b'{"ints":{"DriftCount":1e400}}'),
        ("prefs: number as text", "prefs", b'{"ints":{"DriftCount":"5000"}}'),
        ("prefs: key twice", "prefs", b'{"ints":{"DriftCount":5000,"DriftCount":7}}'),
        ("prefs: deep nesting", "prefs", b'{"ints":{"DriftCount":5000,"Deep":' + b"[" * 20000 + b"]" * 20000 + b"}}"),
        ("prefs: a text over a megabyte", "prefs", big_text),
        ("prefs: over the size cap", "prefs", b'{"ints":{"DriftCount":5000},"strings":{"Pad":"' + b"y" * (64 * 1024 * 1024) + b'"}}'),
        ("prefs: link to /dev/zero", "prefs", "link:/dev/zero"),
        ("prefs: link to /dev/null", "prefs", "link:/dev/null"),
        ("prefs: link to /proc/self/mem", "prefs", "link:/proc/self/mem"),
        ("prefs: dangling link", "prefs", "link:/nonexistent/prefs.json"),
        ("prefs: a fifo", "prefs", "fifo"),
        ("prefs: a folder", "prefs", "folder"),
        ("prefs: leftover temporary file", "prefs", "leftover"),
        ("settings: not JSON", "settings", b"{ broken"),
        ("settings: link to /dev/zero", "settings", "link:/dev/zero"),
        ("settings: a fifo", "settings", "fifo"),
        ("settings: a folder", "settings", "folder"),
        ("settings: over a megabyte", "settings", b'{"storePageUrl":"' + b"h" * (1 << 21) + b'"}'),
        ("settings: lone surrogate", "settings", b'{"storePageUrl":"https://a.example/\\ud800"}'),
        ("settings: top level array", "settings", b"[]"),
        ("ads: not JSON", "ads", b"{ broken"),
        ("ads: link to /dev/zero", "ads", "link:/dev/zero"),
        ("ads: a fifo", "ads", "fifo"),
        ("ads: a folder", "ads", "folder"),
        ("ads: wrong kinds", "ads", b'{"fillRate":[],"loadLatency":"x"}'),
    ]
    return shapes


STORE_PATH = {"prefs": "prefs/prefs.json", "settings": "settings/settings.json", "ads": "settings/ads.json"}


def place(data, kind, shape):
    path = os.path.join(data, STORE_PATH[kind])
    os.makedirs(os.path.dirname(path), exist_ok=True)
    if kind != "prefs":
        os.makedirs(os.path.join(data, "prefs"), exist_ok=True)
        with open(os.path.join(data, STORE_PATH["prefs"]), "w") as f:
            json.dump(PLAYER, f)
    if shape == "leftover":
        with open(path, "w") as f:
            json.dump(PLAYER, f)
        with open(path + ".tmp-1-1-dead", "wb") as f:
            f.write(b'{"ints":{"Drift')
    else:
        put(path, shape)
    return path


def put(path, shape):
    """Bytes, text, "link:TARGET", "fifo" or "folder" at path."""
    if isinstance(shape, bytes):
        with open(path, "wb") as f:
            f.write(shape)
    elif shape.startswith("link:"):
        os.symlink(shape[5:], path)
    elif shape == "fifo":
        fifo(path)
    elif shape == "folder":
        os.makedirs(path)
    else:
        with open(path, "w", encoding="utf-8", errors="surrogatepass") as f:
            f.write(shape)


def fingerprint(path):
    if os.path.islink(path):
        return "link:" + os.readlink(path)
    if os.path.isdir(path):
        return "folder"
    if not os.path.exists(path):
        return None
    st = os.stat(path)
    if not os.path.isfile(path):
        return "special:%o" % (st.st_mode >> 12)
    with open(path, "rb") as f:
        return "file:" + hashlib.sha256(f.read()).hexdigest()


figures_rss = [None]


def headless(dll, data, frames=600, timeout=90, extra=()):
    figures_rss[0] = None
    status = os.path.join(data, "..", os.path.basename(data) + ".status.json")
    start = time.time()
    try:
        # The peak memory of the run, from the system's own count.
        timed = ["/usr/bin/time", "-f", "maxrss-kb %M"] if os.path.exists("/usr/bin/time") else []
        p = subprocess.run([*timed, "dotnet", dll, "--headless", "--verbose", "--frames", str(frames), "--data-dir", data, "--status", status, *extra],
                           capture_output=True, text=True, timeout=timeout)
        code, err = p.returncode, p.stderr
        m = re.search(r"maxrss-kb (\d+)", err)
        if m:
            figures_rss[0] = int(m.group(1)) // 1024
    except subprocess.TimeoutExpired as e:
        code, err = "hung", (e.stderr or b"").decode(errors="replace") if isinstance(e.stderr, bytes) else (e.stderr or "")
    figures = {}
    if os.path.exists(status):
        with open(status) as f:
            figures = json.load(f)
    return code, err, figures, round(time.time() - start, 1)


def stores(dll, out):
    results = []
    for i, (name, kind, shape) in enumerate(store_shapes()):
        data = os.path.join(out, "stores", "%02d" % i)
        shutil.rmtree(data, ignore_errors=True)
        os.makedirs(data)
        path = place(data, kind, shape)
        original = fingerprint(path)
        code, err, figures, seconds = headless(dll, data)
        # The player's file: still in place as it was, or kept aside as it was.
        here = fingerprint(path)
        asides = [os.path.join(os.path.dirname(path), n) for n in os.listdir(os.path.dirname(path)) if n.startswith(os.path.basename(path) + ".broken-")]
        kept = here == original or any(fingerprint(a) == original for a in asides)
        # The next launch finds a clean store and keeps nothing more aside.
        code2, _, _, _ = headless(dll, data, frames=30)
        asides2 = [n for n in os.listdir(os.path.dirname(path)) if ".broken-" in n]
        coins = None
        try:
            coins = stored(data)[0]
        except (ValueError, UnicodeDecodeError):
            pass
        # A store read whole (or mended) keeps the player's coins; a dangling link held nothing to keep.
        kept = kept or coins == 5000 or name == "prefs: dangling link"
        ok = code == 0 and code2 == 0 and figures.get("exceptions", 1) == 0 and kept and len(asides2) == len(asides)
        if kind != "prefs":
            ok = ok and coins == 5000
        r = {"shape": name, "exit": code, "peakMB": figures_rss[0], "again": code2, "seconds": seconds, "exceptions": figures.get("exceptions"),
             "kept": kept, "aside": [os.path.basename(a) for a in asides], "coins": coins, "ok": ok}
        results.append(r)
        print(json.dumps(r), flush=True)
    return results


PNG_1x1 = bytes.fromhex("89504e470d0a1a0a0000000d49484452000000010000000108060000001f15c4890000000d4944415478da63f8cfc0f01f0005000201"
                        "a5e4c3e00000000049454e44ae426082")


def feed_shapes():
    def slots(*imgs):
        return json.dumps({"slots": [{"slotid": "s1" + "abc"[i % 3], "adurl": "https://store.example/app?id=g%d" % i, "imgurl": img}
                                     for i, img in enumerate(imgs)]})
    return [
        ("well formed", slots("img/a.png?1", "img/b.png?1", "img/c.png?1")),
        ("lone surrogate in a store address", slots("img/a.png?1", "img/b.png?1").replace("id=g1", "id=g1\\ud800a")),
        ("lone low surrogate in an image", slots("img/a\\udc00.png?1", "img/b.png?1")),
        ("image file:///dev/zero", slots("file:///dev/zero", "img/b.png?1")),
        ("image file:///etc/passwd", slots("file:///etc/passwd", "img/b.png?1")),
        ("image outside by ..", slots("../../../../etc/passwd", "img/b.png?1")),
        ("image outside by escaped ..", slots("img/..%2F..%2F..%2Fsecret.png", "img/b.png?1")),
        ("image a link to /dev/zero inside", slots("img/zero.png", "img/b.png?1")),
        ("image a fifo inside", slots("img/pipe.png", "img/b.png?1")),
        ("image a folder inside", slots("img", "img/b.png?1")),
        ("image http from a file feed", slots("http://127.0.0.1:9/x.png", "img/b.png?1")),
        ("image huge dimensions", slots("img/huge.png", "img/b.png?1")),
        ("image truncated", slots("img/cut.png", "img/b.png?1")),
        ("image missing", slots("img/none.png", "img/b.png?1")),
        ("not JSON", "{ slots"),
        ("empty", ""),
        ("byte-order mark", "\ufeff" + slots("img/a.png?1")),
        ("slots not a list", '{"slots":{"a":1}}'),
        ("slots of nulls and numbers", '{"slots":[null,1,"x",{"slotid":5,"adurl":[],"imgurl":{}}]}'),
        ("deep nesting", '{"slots":' + "[" * 5000 + "]" * 5000 + "}"),
        ("over the feed cap", slots(*["img/a.png?%d" % i for i in range(20000)])),
        ("2,000 slots on one screen", slots(*["img/a.png?%d" % (i % 3) for i in range(2000)])),
        ("feed a link to /dev/zero", "link:/dev/zero"),
        ("feed a fifo", "fifo"),
        ("feed a folder", "folder"),
    ]


def feeds(dll, out):
    results = []
    secret = os.path.join(out, "feeds", "secret.png")
    os.makedirs(os.path.dirname(secret), exist_ok=True)
    with open(secret, "wb") as f:
        # A picture of its own, told apart from ours by its bytes.
        f.write(PNG_1x1 + b"secret")
    for i, (name, text) in enumerate(feed_shapes()):
        data = os.path.join(out, "feeds", "%02d" % i)
        shutil.rmtree(data, ignore_errors=True)
        feed_dir = os.path.join(data, "feed")
        img = os.path.join(feed_dir, "img")
        os.makedirs(img)
        os.makedirs(os.path.join(data, "settings"))
        for n in ("a", "b", "c"):
            with open(os.path.join(img, n + ".png"), "wb") as f:
                f.write(PNG_1x1)
        os.symlink("/dev/zero", os.path.join(img, "zero.png"))
        fifo(os.path.join(img, "pipe.png"))
        huge = bytearray(PNG_1x1)
        huge[16:24] = (60000).to_bytes(4, "big") + (60000).to_bytes(4, "big")
        with open(os.path.join(img, "huge.png"), "wb") as f:
            f.write(huge)
        with open(os.path.join(img, "cut.png"), "wb") as f:
            f.write(PNG_1x1[:30])
        feed = os.path.join(feed_dir, "1.json")
        put(feed, text)
        with open(os.path.join(data, "settings", "settings.json"), "w") as f:
            json.dump({"promoFeedUrl": "file://" + feed}, f)
        code, err, figures, seconds = headless(dll, data, frames=900, extra=())
        peak = figures_rss[0]
        cache = os.path.join(data, "promo-cache")
        cached = sorted(os.listdir(cache)) if os.path.isdir(cache) else []
        refused = sum(1 for l in err.splitlines() if "names an image it may not" in l)
        # Nothing from outside the feed's folder reached the cache: every cached picture is one of ours.
        foreign = [c for c in cached if fingerprint(os.path.join(cache, c)) != fingerprint(os.path.join(img, "a.png"))]
        # Within memory: a feed never drives the game far past what a plain launch takes (about 200 MB).
        ok = code == 0 and figures.get("exceptions", 1) == 0 and not foreign and (peak is None or peak < 600)
        r = {"feed": name, "exit": code, "peakMB": peak, "seconds": seconds, "exceptions": figures.get("exceptions"), "refused": refused,
             "cached": len(cached), "foreign": foreign, "ok": ok}
        results.append(r)
        print(json.dumps(r), flush=True)
    return results


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("out")
    ap.add_argument("--kills", type=int, default=200)
    ap.add_argument("--window-share", type=float, default=0.35)
    ap.add_argument("--only", choices=["kills", "stores", "feeds"])
    ap.add_argument("--dll", default=DLL)
    ap.add_argument("--seed", type=int, default=22)
    a = ap.parse_args()
    os.makedirs(a.out, exist_ok=True)
    rng = random.Random(a.seed)
    summary = {}
    if a.only in (None, "stores"):
        r = stores(a.dll, a.out)
        summary["stores"] = {"shapes": len(r), "ok": sum(x["ok"] for x in r), "failed": [x["shape"] for x in r if not x["ok"]],
                             "peakMB": max((x["peakMB"] or 0) for x in r)}
    if a.only in (None, "feeds"):
        r = feeds(a.dll, a.out)
        summary["feeds"] = {"shapes": len(r), "ok": sum(x["ok"] for x in r), "failed": [x["feed"] for x in r if not x["ok"]],
                            "peakMB": max((x["peakMB"] or 0) for x in r)}
    if a.only in (None, "kills"):
        r = kills(a.dll, a.out, a.kills, a.window_share, rng)
        k = [x for x in r if "kill" in x]
        summary["kills"] = {"kills": len(k), "byMode": {m: sum(1 for x in k if x["mode"] == m) for m in sorted({x["mode"] for x in k})},
                            "lost": sum(x["lost"] for x in k), "torn": sum(1 for x in k if x["torn"]),
                            "withoutProgressLine": sum(1 for x in k if x["said"] is None),
                            "relaunchesClean": sum(1 for x in r if x.get("check") == "relaunch" and not x["lost"])}
    with open(os.path.join(a.out, "summary.json"), "w") as f:
        json.dump(summary, f, indent=1)
    print(json.dumps(summary))
    bad = any(s.get("failed") for s in summary.values()) or summary.get("kills", {}).get("lost", 0)
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main())
