#!/usr/bin/env python3
"""Load for bench/cliphost-soak.sh: a realistic mix of requests against a running clip host.

  cliphost_soak.py BASE_URL PID MEMORY_FILE REQUESTS [--warmup N] [--every N] [--workers N] [--game-log]

Makes N warm-up requests (default 2,000), then REQUESTS more in segments of --every (default
2,000), from --workers threads at once (default 4), for clips named in the folder SOAK_CLIPS
(environment). Between segments no request is running: it then reads VmRSS and Threads from
/proc/PID/status and the managed heap from a "memory:" line in MEMORY_FILE. The standalone
host (MEMORY_FILE: its standard output) prints that line when sent SIGUSR1; with --game-log,
MEMORY_FILE is the game's log, and the heap figure is from the game's next "memory:" line
(written every 20 s of frames), up to 20 s after the other two. It prints one line per sample
and, at the end, the change from the sample after the warm-up to the last. VJ_SOAK_SMAPS=DIR
keeps /proc/PID/smaps and the thread names at each sample.

The mix (weights out of 100): whole clips 22, byte ranges 20, HEAD 8, conditional GETs 8
(If-None-Match with the clip's ETag or an older one, If-Modified-Since with its Last-Modified,
If-Range), unknown range units and bad or unsatisfiable ranges 9, clips that are not there
and paths outside the folders 10, advert requests and their pictures 10, whole clips dropped
after the first 16 KiB 8, requests sent and the connection closed before the answer 5. After
each request a worker opens a new connection one time in three, else keeps its connection
alive. The random choices are seeded: every run makes the same requests in the same order.
"""
import http.client, os, random, re, signal, socket, sys, threading, time, urllib.parse
from concurrent.futures import ThreadPoolExecutor

MIX = [("whole", 22), ("range", 20), ("head", 8), ("conditional", 8), ("badrange", 9),
       ("missing", 10), ("advert", 10), ("dropped", 8), ("abandoned", 5)]
BAD_RANGES = ["items=0-10", "ITEMS=5-", "pages=1-2", "bytes=abc", "bytes=9-0", "bytes=999999999-",
              "bytes=0-9,20-29", "bytes", "=0-9", "bytes=-0"]
MISSING = ["/clips/999.mp4", "/clips/notes.txt", "/clips/../secret.mp4", "/clips/%2e%2e/x.mp4", "/favicon.ico",
           "/", "/ads", "/ads/creative/ad999.png", "/clips/sub/001.mp4", "/index.html"]


def main():
    a = sys.argv[1:]
    def opt(name, default):
        return int(a[a.index(name) + 1]) if name in a else default
    base, pid, out, total = a[0], int(a[1]), a[2], int(a[3])
    warm, every, workers = opt("--warmup", 2000), opt("--every", 2000), opt("--workers", 4)
    game_log = "--game-log" in a
    u = urllib.parse.urlsplit(base)
    host, port = u.hostname, u.port
    clips = sorted(n for n in os.listdir(os.environ["SOAK_CLIPS"]) if re.fullmatch(r"\d{3}\.mp4", n))
    sizes = {n: os.path.getsize(os.path.join(os.environ["SOAK_CLIPS"], n)) for n in clips}
    rng = random.Random(22)
    local = threading.local()
    stats = {"requests": 0, "bytes": 0, "errors": 0}
    lock = threading.Lock()
    tags = {}
    kinds = [k for k, w in MIX for _ in range(w)]

    def conn(fresh):
        c = getattr(local, "c", None)
        if c is None or fresh:
            if c is not None: c.close()
            c = local.c = http.client.HTTPConnection(host, port, timeout=60)
        return c

    def one(job):
        kind, clip, x, fresh = job
        path = "/clips/" + clip
        headers = {}
        method = "GET"
        limit = None
        if kind == "range":
            start = int(x * sizes[clip]); headers["Range"] = f"bytes={start}-{start + 65535}"
        elif kind == "head":
            method = "HEAD"
        elif kind == "conditional":
            tag, modified = tags.get(clip, (None, None))
            if tag and x < 0.4: headers["If-None-Match"] = tag
            elif tag and x < 0.7: headers["If-Range"] = tag; headers["Range"] = "bytes=0-4095"
            elif modified and x < 0.9: headers["If-Modified-Since"] = modified
            else: headers["If-None-Match"] = '"an-older-version"'  # changed since: the whole clip
        elif kind == "badrange":
            headers["Range"] = BAD_RANGES[int(x * len(BAD_RANGES))]
        elif kind == "missing":
            path = MISSING[int(x * len(MISSING))]
        elif kind == "advert":
            path = "/ads/top-banner" if x < 0.5 else f"/ads/creative/ad{1 + int(x * 6) % 3}.png"
        elif kind == "dropped":
            limit = 16384
        if kind == "abandoned":
            s = socket.create_connection((host, port), timeout=60)
            s.sendall(f"GET {path} HTTP/1.1\r\nHost: {host}:{port}\r\n\r\n".encode())
            s.close()
            with lock: stats["requests"] += 1
            return
        for attempt in (0, 1):
            c = conn(fresh or attempt == 1)
            try:
                c.request(method, path, headers=headers)
                r = c.getresponse()
                if limit is None:
                    n = len(r.read())
                else:
                    n = len(r.read(limit)); c.close(); local.c = None
                if kind == "whole" and r.status == 200: tags[clip] = (r.getheader("ETag"), r.getheader("Last-Modified"))
                with lock: stats["requests"] += 1; stats["bytes"] += n
                return
            except (http.client.HTTPException, OSError):
                # A kept-alive connection the host closed meanwhile: once more on a new one.
                local.c = None
                if attempt == 1:
                    with lock: stats["errors"] += 1

    def jobs(n):
        return [(rng.choice(kinds), rng.choice(clips), rng.random(), rng.random() < 1 / 3) for _ in range(n)]

    pool = ThreadPoolExecutor(max_workers=workers)

    def run(n):
        list(pool.map(one, jobs(n)))

    seen = [0]

    def sample(label):
        line = None
        status = open(f"/proc/{pid}/status").read()
        if os.environ.get("VJ_SOAK_SMAPS"):
            open(os.path.join(os.environ["VJ_SOAK_SMAPS"], f"{stats['requests']:06d}"), "w").write(open(f"/proc/{pid}/smaps").read())
            names = sorted(open(f"/proc/{pid}/task/{t}/comm").read().strip() for t in os.listdir(f"/proc/{pid}/task"))
            open(os.path.join(os.environ["VJ_SOAK_SMAPS"], f"{stats['requests']:06d}.threads"), "w").write("\n".join(names))
        if game_log:
            # The game's next "memory:" line, at most 20 s of frames away.
            before = sum("memory:" in l for l in open(out, errors="replace"))
            for _ in range(800):
                lines = [l for l in open(out, errors="replace") if "memory:" in l]
                if len(lines) > before:
                    line = lines[-1].strip(); break
                time.sleep(0.05)
        else:
            before = seen[0]
            os.kill(pid, signal.SIGUSR1)
            for _ in range(200):
                lines = [l for l in open(out, errors="replace") if l.startswith("memory:")]
                if len(lines) > before:
                    line = lines[before].strip(); seen[0] = len(lines); break
                time.sleep(0.05)
        rss = int(re.search(r"VmRSS:\s+(\d+)", status).group(1)) // 1024
        threads = int(re.search(r"Threads:\s+(\d+)", status).group(1))
        heap = re.search(r"managed heap (\d+) MiB(?: \(committed (\d+))?", line or "")
        row = {"rss": rss, "threads": threads, "heap": int(heap.group(1)) if heap else None,
               "committed": int(heap.group(2)) if heap and heap.group(2) else None}
        h = f"managed heap {row['heap']} MiB" if heap else "managed heap n/a"
        if row["committed"] is not None: h += f" (committed {row['committed']} MiB)"
        print(f"{label:>22}: resident {rss} MiB, {h}, threads {threads}  [{stats['requests']} requests, "
              f"{stats['bytes'] >> 20} MiB sent, {stats['errors']} errors]", flush=True)
        return row

    t0 = time.time()
    sample("before any request")
    run(warm)
    time.sleep(0.5)
    rows = [sample(f"after warm-up ({warm})")]
    done = 0
    while done < total:
        n = min(every, total - done)
        run(n); done += n
        time.sleep(0.5)
        rows.append(sample(f"after {done}"))
    pool.shutdown()
    a, b = rows[0], rows[-1]
    def change(k, unit):
        if a[k] is None or b[k] is None: return f"{k} n/a"
        lo, hi = min(r[k] for r in rows), max(r[k] for r in rows)
        return f"{k} {a[k]} → {b[k]}{unit} ({b[k] - a[k]:+d}; range {lo}–{hi})"
    names = {"rss": "resident", "heap": "managed heap", "committed": "committed", "threads": "threads"}
    parts = [change(k, "" if k == "threads" else " MiB").replace(k, names[k], 1) for k in ("rss", "heap", "committed", "threads")]
    print(f"change over {total} requests after the warm-up: " + ", ".join(parts) +
          f"; {stats['errors']} errors; {time.time() - t0:.0f} s", flush=True)


if __name__ == "__main__":
    main()
