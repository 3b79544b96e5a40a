#!/usr/bin/env python3
"""Runs a command and measures the CPU it and its children use.

  measure.py [--skip S] [--watch PID] [--json FILE] -- COMMAND ...

Samples /proc four times a second: the command's own process ("process") and every
descendant ("children", e.g. the ffmpeg decoder), and optionally another process (--watch,
e.g. the X server). CPU is reported as % of one core over the window from S seconds after
the start to the last sample, so start-up can be left out. Writes a JSON object to FILE (or
stdout): wall seconds of the window, process %, children %, watched %, per child name, and
the process's own threads by name (digits dropped, so a pool's threads add up), and the
command's resident memory (VmRSS) over the window: its largest and its last sample, in MiB.
"""
import json, os, subprocess, sys, time

HZ = os.sysconf("SC_CLK_TCK")


def stat(pid):
    try:
        with open(f"/proc/{pid}/stat") as f:
            s = f.read()
    except OSError:
        return None
    name = s[s.index("(") + 1:s.rindex(")")]
    rest = s[s.rindex(")") + 2:].split()
    ppid = int(rest[1])
    ticks = int(rest[11]) + int(rest[12])  # utime + stime
    return name, ppid, ticks


def threads(pid):
    """(thread name with its digits dropped, ticks) of every thread of a process."""
    out = []
    try:
        tids = os.listdir(f"/proc/{pid}/task")
    except OSError:
        return out
    for t in tids:
        try:
            with open(f"/proc/{pid}/task/{t}/stat") as f:
                s = f.read()
        except OSError:
            continue
        name = s[s.index("(") + 1:s.rindex(")")]
        rest = s[s.rindex(")") + 2:].split()
        out.append((int(t), name.rstrip("0123456789 -_#") or name, int(rest[11]) + int(rest[12])))
    return out


def rss_kib(pid):
    try:
        with open(f"/proc/{pid}/status") as f:
            for line in f:
                if line.startswith("VmRSS:"): return int(line.split()[1])
    except (OSError, ValueError):
        pass
    return None


def descendants(root):
    kids = {}
    for d in os.listdir("/proc"):
        if d.isdigit():
            st = stat(int(d))
            if st:
                kids.setdefault(st[1], []).append(int(d))
    out, todo = [], [root]
    while todo:
        p = todo.pop()
        for c in kids.get(p, []):
            out.append(c)
            todo.append(c)
    return out


def main():
    a = sys.argv[1:]
    skip, watch, out = 0.0, None, None
    while a and a[0] != "--":
        if a[0] == "--skip": skip = float(a[1]); a = a[2:]
        elif a[0] == "--watch": watch = int(a[1]); a = a[2:]
        elif a[0] == "--json": out = a[1]; a = a[2:]
        else: sys.exit(f"measure.py: unknown option {a[0]}")
    cmd = a[1:]
    t0 = time.monotonic()
    p = subprocess.Popen(cmd)
    first, last = {}, {}      # pid -> (name, ticks) at window start / latest
    tfirst, tlast = {}, {}    # the command's own threads, the same way
    start_t = None
    rss_max = rss_last = None
    while p.poll() is None:
        now = time.monotonic() - t0
        r = rss_kib(p.pid)
        if r is not None and now >= skip:
            rss_last = r
            rss_max = max(rss_max or 0, r)
        pids = [("process", p.pid)] + [("child", c) for c in descendants(p.pid)]
        if watch: pids.append(("watched", watch))
        for tid, tname, ticks in threads(p.pid):
            key = ("thread", tid)
            if now < skip: tfirst[key] = (tname, ticks)
            else:
                tfirst.setdefault(key, (tname, 0))
                tlast[key] = (tname, ticks)
        for role, pid in pids:
            st = stat(pid)
            if not st: continue
            key = (role, pid)
            if now < skip:
                first[key] = (st[0], st[2])     # the value when the window opens
            else:
                if start_t is None: start_t = now
                first.setdefault(key, (st[0], 0 if role == "child" else st[2]))
                last[key] = (st[0], st[2], now)
        time.sleep(0.25)
    end_t = max((v[2] for v in last.values()), default=start_t or 0)
    wall = max(1e-9, end_t - (start_t if start_t is not None else end_t))
    res = {"wall_s": round(wall, 2), "process_pct": 0.0, "children_pct": 0.0, "watched_pct": 0.0, "by_name": {}, "exit": p.returncode}
    for key, (name, ticks, _) in last.items():
        base = first.get(key, (name, 0))[1]
        pct = 100.0 * (ticks - base) / HZ / wall
        role = key[0]
        res[role + ("_pct" if role != "child" else "ren_pct")] += pct
        if role == "child":
            res["by_name"][name] = round(res["by_name"].get(name, 0) + pct, 1)
    for k in ("process_pct", "children_pct", "watched_pct"): res[k] = round(res[k], 1)
    if rss_max is not None: res["rss_max_mib"], res["rss_last_mib"] = round(rss_max / 1024, 1), round(rss_last / 1024, 1)
    by_thread = {}
    for key, (name, ticks) in tlast.items():
        by_thread[name] = by_thread.get(name, 0) + 100.0 * (ticks - tfirst.get(key, (name, 0))[1]) / HZ / wall
    res["threads"] = {k: round(v, 1) for k, v in sorted(by_thread.items(), key=lambda kv: -kv[1]) if v >= 0.5}
    s = json.dumps(res)
    if out:
        with open(out, "w") as f: f.write(s + "\n")
    else:
        print(s)
    sys.exit(p.returncode)


main()
