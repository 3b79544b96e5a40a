"""Loudness of the game's sounds and of a recorded play-through, read with ffmpeg's ebur128.

  loudness.py files CONTENT_DIR      every music track and effect: integrated loudness (LUFS),
                                     loudest 400 ms (momentary max), true peak (dBFS)
  loudness.py raw FILE [RATE CH]     a raw float32 recording (SDL's disk audio driver):
                                     sample peak, true peak, samples at full scale, loudness
"""
import glob, math, os, re, struct, subprocess, sys

MUSIC_SOURCE_VOLUME = 0.6  # the game plays the music at this volume, effects at 1


def channels(path):
    out = subprocess.run(["ffprobe", "-v", "error", "-select_streams", "a:0", "-show_entries",
                          "stream=channels", "-of", "csv=p=0", path], capture_output=True, text=True, check=True)
    return int(out.stdout.strip() or 2)


def ebur128(args, mono=False):
    """Runs ffmpeg's ebur128 over an input; returns (integrated, momentary max, true peak).
    A mono effect is measured as the game plays it: the same signal on both sides."""
    chain = ("pan=stereo|c0=c0|c1=c0," if mono else "") + "apad=pad_dur=0.4,ebur128=peak=true:framelog=info"
    cmd = ["ffmpeg", "-hide_banner", "-nostats", *args, "-af", chain, "-f", "null", "-"]
    out = subprocess.run(cmd, capture_output=True, text=True, check=True).stderr
    moments = [float(m) for m in re.findall(r"\bM:\s*(-?[\d.]+|-inf)", out) if m != "-inf"]
    summary = out[out.rfind("Summary:"):]
    i = float(re.search(r"I:\s*(-?[\d.]+)", summary).group(1))
    tp = float(re.search(r"Peak:\s*(-?[\d.]+|-inf)", summary).group(1))
    return i, (max(moments) if moments else float("-inf")), tp


def files(content):
    gain = 20 * math.log10(MUSIC_SOURCE_VOLUME)
    rows = []
    for path in sorted(glob.glob(os.path.join(content, "music", "*.ogg"))):
        rows.append(("music", os.path.basename(path)[:-4], *ebur128(["-i", path])))
    for path in sorted(glob.glob(os.path.join(content, "sounds", "*.ogg"))):
        rows.append(("effect", os.path.basename(path)[:-4], *ebur128(["-i", path], mono=channels(path) == 1)))
    app, end = (os.path.join(content, "sounds", n + ".ogg") for n in ("applause", "end"))
    if os.path.exists(app) and os.path.exists(end):
        # The completion plays both at once (the fanfare with the fireworks' launch).
        up = lambda k, f: f"[{k}]" + ("pan=stereo|c0=c0|c1=c0" if channels(f) == 1 else "anull") + f"[s{k}]"
        graph = (f"{up(0, app)};{up(1, end)};[s0][s1]amix=inputs=2:normalize=0,"
                 "apad=pad_dur=0.4,ebur128=peak=true:framelog=info")
        cmd = ["ffmpeg", "-hide_banner", "-nostats", "-i", app, "-i", end, "-filter_complex", graph, "-f", "null", "-"]
        out = subprocess.run(cmd, capture_output=True, text=True, check=True).stderr
        summary = out[out.rfind("Summary:"):]
        moments = [float(m) for m in re.findall(r"\bM:\s*(-?[\d.]+)", out)]
        rows.append(("both", "completion", float(re.search(r"I:\s*(-?[\d.]+)", summary).group(1)),
                     max(moments) if moments else float("-inf"), float(re.search(r"Peak:\s*(-?[\d.]+|-inf)", summary).group(1))))
    music = [r[2] for r in rows if r[0] == "music"]
    in_game = sum(music) / len(music) + gain if music else float("nan")
    print(f"{'kind':7} {'name':10} {'LUFS':>7} {'M max':>7} {'peak dBTP':>9} {'vs music in game':>17}")
    for kind, name, i, m, tp in rows:
        rel = (i + gain if kind == "music" else (m if name in ("button", "pick", "drop", "join") else i)) - in_game
        print(f"{kind:7} {name:10} {i:7.1f} {m:7.1f} {tp:9.1f} {rel:+16.1f} LU")
    if music:
        print(f"music: {min(music):.1f} to {max(music):.1f} LUFS, spread {max(music) - min(music):.1f} LU; "
              f"in the game (volume {MUSIC_SOURCE_VOLUME}) about {in_game:.1f} LUFS")
    print("(effects: integrated loudness against the music in the game, mono ones as played on both sides;"
          " clicks by their loudest 400 ms)")


def raw(path, rate=48000, ch=2):
    data = open(path, "rb").read()
    n = len(data) // 4
    samples = struct.unpack(f"<{n}f", data[: n * 4])
    full = sum(1 for s in samples if abs(s) >= 1.0)
    peak = max((abs(s) for s in samples), default=0.0)
    i, m, tp = ebur128(["-f", "f32le", "-ar", str(rate), "-ac", str(ch), "-i", path])
    print(f"recording: {n // ch / rate:.1f} s, {n} samples")
    print(f"sample peak {20 * math.log10(peak) if peak > 0 else float('-inf'):.2f} dBFS, true peak {tp:.1f} dBTP, "
          f"samples at full scale {full}, integrated {i:.1f} LUFS, loudest 400 ms {m:.1f} LUFS")


if __name__ == "__main__":
    if len(sys.argv) >= 3 and sys.argv[1] == "files":
        files(sys.argv[2])
    elif len(sys.argv) >= 3 and sys.argv[1] == "raw":
        raw(sys.argv[2], *(int(a) for a in sys.argv[3:5]))
    else:
        print(__doc__, file=sys.stderr)
        sys.exit(2)
